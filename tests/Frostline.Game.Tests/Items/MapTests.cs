/*
 * Tests the map page together with the level camera that draws its picture. OpenPage pauses the
 * game, builds the page on a canvas of its own and returns it with the camera's MapFollow. The
 * tests then show and hide the page, drag across its image or set its zoom slider, and read the
 * outcome from the camera. Whether the map has been picked up before the page is shown decides
 * between the map and its placeholder.
 */
using System.Numerics;
using Frostline.Content.Items;
using Frostline.Content.Menus;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Engine.UI;
using Frostline.FirstPerson;
using Frostline.Game.Items;
using Frostline.Game.Player;

namespace Frostline.Game.Tests.Items;

/// <summary>
/// The map page's content over the research station's map camera, shown as the pause menu's map
/// tab shows it: the game held still and the pointer free.
/// </summary>
public class MapTests
{
    /// <summary>
    /// Needs a rig whose level is already loaded, because the camera is looked up there by name.
    /// </summary>
    private static (MapContent page, MapFollow camera) OpenPage(ItemsRig rig)
    {
        PlayerPauseHandler.IsPaused = true;
        var canvas = MenuStyle.Canvas("MapTestCanvas", 40);
        var host = MenuStyle.Box("MapTestPage", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 270));
        // Built under an inactive host, the page is first shown when it is complete, and two
        // frames then let it settle.
        host.SetActive(false);
        var page = MapPage.Build(host.Transform);
        host.SetActive(true);
        rig.Step(2);
        return (page, rig.Object(LevelMaps.CameraName).GetComponent<MapFollow>()!);
    }

    [Fact]
    public void Without_the_levels_map_the_page_shows_the_placeholder_and_the_levels_name_and_with_it_the_map_centred_on_the_player()
    {
        using var rig = new ItemsRig();
        var (page, camera) = OpenPage(rig);
        Assert.False(page.map!.ActiveSelf);
        Assert.True(page.empty!.ActiveSelf);
        Assert.Equal("Research station", page.levelName!.Value);
        // The page announces its opening even though the map has not been found yet.
        Assert.Single(rig.events.OfType<MapOpened>());

        rig.Game.mapManager!.PickUpMap(PickupAssets.MapOf(LevelType.ResearchStation));
        var height = camera.Transform.Position.Y;
        // Moves the camera away from the player, so that the centring checked below can only come
        // from showing the page again.
        camera.Transform.Position = new Vector3(30, height, 30);
        // The page was already open when the map was picked up; hiding and showing it makes it
        // choose its content anew. No frame passes before the checks, so this happens during
        // activation.
        page.SceneObject.SetActive(false);
        page.SceneObject.SetActive(true);

        Assert.True(page.map.ActiveSelf);
        Assert.False(page.empty.ActiveSelf);
        var player = LocalPlayer.SceneObject!.Transform.Position;
        // Only X and Z are taken from the player; the camera keeps its own height.
        Assert.Equal(new Vector3(player.X, height, player.Z), camera.Transform.Position);
        // The page shows what the map camera draws, and the camera draws only while it is shown.
        Assert.True(camera.Camera!.Enabled);
        Assert.Same(camera.Camera.TargetTexture, page.mapImage!.Texture);
        Assert.Equal(camera.OrthographicSize, camera.Camera.OrthographicSize);
        // The player's marker and an enemy's radar dot: on the map, not in the player's own view.
        var enemy = rig.World.Instantiate(Frostline.Content.Enemies.EnemyTemplates.Small(), player + new Vector3(0, 0, 30), Quaternion.Identity);
        var dot = enemy.GetComponentInChildren<Frostline.Game.Enemies.EnemyMinimap>(includeInactive: true)!.SceneObject;
        foreach (var marker in new[] { rig.Game.playerManager!.MinimapIcon!.SceneObject, dot })
        {
            Assert.True(camera.Camera.DrawsLayer(marker.Layer), marker.Name + " is not on the map");
            Assert.False(Camera.GetMain(rig.World)!.DrawsLayer(marker.Layer), marker.Name + " shows in the player's own view");
        }
        page.SceneObject.SetActive(false);
        Assert.False(camera.Camera.Enabled);
    }

    /// <summary>
    /// Each row gives the drag in points, the two inversion flags and the expected move. 40 points
    /// / 20 = 2 units, and an inverted axis changes the sign: 40 points with inverseX give -2. The
    /// last row checks that both axes move in one drag.
    /// </summary>
    [Theory]
    [InlineData(40f, 0f, false, false, 2f, 0f)]
    [InlineData(40f, 0f, true, false, -2f, 0f)]
    [InlineData(0f, 40f, false, false, 0f, 2f)]
    [InlineData(0f, 40f, false, true, 0f, -2f)]
    [InlineData(-20f, 60f, false, false, -1f, 3f)]
    public void A_drag_moves_the_map_camera_a_twentieth_of_a_unit_per_point(float dx, float dy, bool inverseX, bool inverseY, float movedX, float movedZ)
    {
        using var rig = new ItemsRig();
        // Picked up before the page opens, so the map image is there to be dragged.
        rig.Game.mapManager!.PickUpMap(PickupAssets.MapOf(LevelType.ResearchStation));
        var (page, camera) = OpenPage(rig);
        camera.inverseX = inverseX;
        camera.inverseY = inverseY;
        var start = camera.Transform.Position;

        var from = UiLayout.ScreenRectOf(page.mapImage!.SceneObject).Center;
        // Drag returns the number of frames its script takes; one more lets the last movement be
        // handled.
        rig.Step(rig.Input.Drag(from, from + new Vector2(dx, dy), 4) + 1);

        var end = camera.Transform.Position;
        Assert.Equal(start.X + movedX, end.X, 3);
        Assert.Equal(start.Z + movedZ, end.Z, 3);
        Assert.Equal(start.Y, end.Y);
    }

    [Fact]
    public void A_drag_never_takes_the_map_camera_beyond_the_levels_edge()
    {
        using var rig = new ItemsRig();
        rig.Game.mapManager!.PickUpMap(PickupAssets.MapOf(LevelType.ResearchStation));
        var (page, camera) = OpenPage(rig);
        camera.inverseX = false;
        // Starts 1 unit inside the greatest X and 0.5 inside the least Z. The 60-point drag asks
        // for 3 units on each axis, which would overshoot by 2 and 2.5, so both must stop at the
        // edge.
        camera.Transform.Position = new Vector3(camera.maxX - 1f, camera.Transform.Position.Y, camera.minZ + 0.5f);
        var from = UiLayout.ScreenRectOf(page.mapImage!.SceneObject).Center;
        // Inverted, the same positive drag leads towards the least Z, so one drag tests an upper
        // and a lower limit.
        camera.inverseY = true;
        rig.Step(rig.Input.Drag(from, from + new Vector2(60, 60), 4) + 1);
        Assert.Equal(camera.maxX, camera.Transform.Position.X, 4);
        Assert.Equal(camera.minZ, camera.Transform.Position.Z, 4);
    }

    /// <summary>
    /// The second number is the share of the way from minSize to maxSize, which is 1 minus the
    /// slider. With sizes of 10 and 30, a slider at 0.25 would give 10 + 0.75 * 20 = 25.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0.25f, 0.75f)]
    public void The_zoom_slider_sets_the_orthographic_size_between_the_widest_at_0_and_the_closest_at_1(float slider, float share)
    {
        using var rig = new ItemsRig();
        var (page, camera) = OpenPage(rig);
        // The page's first showing puts the slider half way.
        Assert.Equal(0.5f, page.sizeSlider!.Value);
        Assert.Equal((camera.minSize + camera.maxSize) / 2, camera.OrthographicSize, 4);

        // The size is read with no frame in between, so the slider has to pass its value on at
        // once.
        page.sizeSlider.Value = slider;
        Assert.Equal(camera.minSize + share * (camera.maxSize - camera.minSize), camera.OrthographicSize, 4);
    }
}
