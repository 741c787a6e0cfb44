/*
 * Checks the pictures drawn for levels: the software view of a scene, the choice of viewpoint and
 * the finished level sprite. Stage and Box build small worlds with known colours, so single pixels
 * can be predicted from the light, sky and fog values. ChooseView is tested in its order of
 * preference: a dedicated camera object, then the start respawn point, then a view that frames the
 * buildings. The last test goes through LevelThumbnails and also checks that drawing leaves the
 * current world in place.
 */
using System.Numerics;
using Frostline.Content;
using Frostline.Content.Menus;
using Frostline.Content.Scenes;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Game.Levels;
using Frostline.Game.Player;

namespace Frostline.Game.Tests.Menus;

public class ThumbnailTests
{
    /// <summary>
    /// Both sky colours have more blue than red, which lets the tests tell sky from a red box or
    /// grey ground.
    /// </summary>
    private static readonly Color Sky = new(0.1f, 0.2f, 0.4f);
    private static readonly Color Horizon = new(0.5f, 0.55f, 0.6f);

    /// <summary>An empty world with a plain sky, an ambient light and a sun shining along +Z.</summary>
    private static World Stage(bool fog = false)
    {
        // The world has to exist first, since the scene objects made afterwards are not told which
        // world they belong to.
        var world = new World();
        var settings = world.GetSystem<RenderSettings>();
        settings.SkyTopColor = Sky;
        settings.SkyHorizonColor = Horizon;
        settings.AmbientColor = new Color(0.2f, 0.2f, 0.2f);
        settings.Fog = fog;
        settings.FogColor = new Color(0f, 1f, 0f);
        // With these distances, whatever stands 2 or more away is fully covered. They matter only
        // when the fog is switched on.
        settings.FogStartDistance = 0f;
        settings.FogEndDistance = 2f;
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Intensity = 0.8f;
        return world;
    }

    private static void Box(Vector3 at, Color color)
    {
        var obj = new SceneObject("Box");
        obj.Transform.Position = at;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(Vector3.One);
        r.Material = new Material("Red", color);
    }

    /// <summary>
    /// Looks level from the origin along +Z, so a box at positive Z lies ahead and one at negative
    /// Z lies behind.
    /// </summary>
    private static readonly ThumbnailView Level = new(Vector3.Zero, Quaternion.Identity, 60f);

    [Fact]
    public void A_box_in_front_of_the_view_is_drawn_lit_in_its_colour_over_the_sky()
    {
        var world = Stage();
        Box(new Vector3(0, 0, 3), new Color(1f, 0f, 0f));
        var t = ThumbnailRenderer.Render(world, Level, 64, 36, "Box");

        // The face toward the view is lit by the ambient light and the sun behind the viewer: red 0.2 + 0.8.
        var centre = t.GetPixel(32, 18);
        Assert.InRange(centre.R, 0.9f, 1f);
        Assert.InRange(centre.G, 0f, 0.02f);
        // Above the box, looking level, the sky goes from the horizon colour toward the top colour.
        var top = t.GetPixel(32, 0);
        // Red must lie below the horizon's 0.5 and above 0.7 · 0.1 = 0.07, between the two sky
        // colours with some slack, and blue must exceed it as in both of them.
        Assert.True(top.B > top.R && top.R < Horizon.R && top.R > Sky.R * 0.7f, top.ToString());
        Assert.Equal(1f, centre.A);
    }

    [Fact]
    public void Geometry_behind_the_view_or_across_the_near_plane_does_not_smear_over_the_picture()
    {
        var world = Stage();
        Box(new Vector3(0, 0, -3), new Color(1f, 0f, 0f));
        // A floor that runs under the viewer and far ahead: it is cut at the near plane, not dropped.
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -1, 0);
        var r = floor.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Plane(40, 40, 4, 4);
        r.Material = new Material("Snow", new Color(1f, 1f, 1f));

        var t = ThumbnailRenderer.Render(world, Level, 64, 36, "Behind");

        // Row 2 is near the top, where only sky belongs. The sky's red is at most 0.5, while a lit
        // box would come close to 1, so 0.6 separates them.
        Assert.True(Enumerable.Range(0, 64).All(x => t.GetPixel(x, 2).R < 0.6f), "no red from behind the viewer");
        // The floor faces up, away from the level sun: ambient grey, not the bluish sky.
        var below = t.GetPixel(32, 34);
        // White under an ambient light of 0.2 gives about 0.2 in each channel. Equal red and blue
        // rule out the sky, where blue leads by at least 0.1.
        Assert.True(below.R is > 0.12f and < 0.25f && MathF.Abs(below.R - below.B) < 0.01f, "the floor fills the bottom: " + below);
    }

    [Fact]
    public void Fog_covers_what_stands_beyond_its_end()
    {
        var world = Stage(fog: true);
        Box(new Vector3(0, 0, 6), new Color(1f, 0f, 0f));
        var centre = ThumbnailRenderer.Render(world, Level, 32, 18, "Fog").GetPixel(16, 9);
        // The box stands at 6, well past the fog's end at 2, so the pixel is nearly pure fog green
        // and the red is gone.
        Assert.InRange(centre.G, 0.85f, 1f);
        Assert.InRange(centre.R, 0f, 0.05f);
    }

    [Fact]
    public void A_level_may_choose_its_view_with_a_thumbnail_camera_object()
    {
        var world = Stage();
        var view = new SceneObject(ThumbnailRenderer.ViewObjectName);
        view.Transform.Position = new Vector3(3, 4, 5);
        // The object is switched off, and the view must still be found through it.
        view.SetActive(false);
        view.AddComponent<Camera>().FieldOfView = 40f;
        var chosen = ThumbnailRenderer.ChooseView(world, 16f / 9f);
        Assert.Equal(new Vector3(3, 4, 5), chosen.Position);
        Assert.Equal(40f, chosen.FieldOfView);
    }

    [Fact]
    public void Without_a_chosen_view_the_picture_is_what_the_player_first_sees_there()
    {
        var world = Stage();
        void Point(string name, PlayerRespawnType type, Vector3 at, float yaw)
        {
            var obj = new SceneObject(name);
            obj.Transform.Position = at;
            obj.Transform.Rotation = MathUtil.Euler(0, yaw, 0);
            obj.AddComponent<PlayerRespawn>().Configure(PlayerType.Human, type);
        }
        // Respawn points take their purpose while their scene is built.
        world.Scenes.Register("Points", _ =>
        {
            // The start point comes last on purpose of the check: picking simply the first respawn
            // point would return the wrong position.
            Point("RespawnTerminal", PlayerRespawnType.Terminal, new Vector3(9, 0, 9), 0);
            Point("RespawnTest", PlayerRespawnType.Test, new Vector3(5, 0, 5), 0);
            Point("RespawnStart", PlayerRespawnType.StartGame, new Vector3(1, 0.5f, 2), 90);
        });
        // Loading runs the builder registered above, so the points exist only from here on.
        world.Scenes.LoadScene("Points", LoadSceneMode.Additive);

        var view = ThumbnailRenderer.ChooseView(world, 16f / 9f);

        Assert.Equal(new Vector3(1, 0.5f + ThumbnailRenderer.EyeHeight, 2), view.Position);
        var forward = Vector3.Transform(Vector3.UnitZ, view.Rotation);
        // A yaw of 90 turns +Z toward +X. The square root is the length of the level part of a
        // unit vector, so the heading is judged apart from the downward tilt.
        Assert.True(forward.X > 0.99f * MathF.Sqrt(1 - forward.Y * forward.Y) && forward.Y < 0, "looks the way the point faces, a little down: " + forward);
    }

    [Fact]
    public void Without_a_chosen_view_or_a_respawn_point_the_buildings_fill_the_picture_rather_than_the_terrain()
    {
        var world = new World();
        ContentScenes.RegisterAll(world);
        world.Scenes.LoadScene(TestScene.Name);
        var view = ThumbnailRenderer.ChooseView(world, 16f / 9f);
        // A probe camera takes over the chosen view, so that world positions can be projected into
        // its picture.
        var camera = new SceneObject("Probe").AddComponent<Camera>();
        camera.Transform.Position = view.Position;
        camera.Transform.Rotation = view.Rotation;
        camera.FieldOfView = view.FieldOfView;
        foreach (var name in new[] { "Barracks", "Laboratory", "Generator" })
        {
            var p = camera.WorldToViewportPoint(world.AllObjects().First(o => o.Name == name).Transform.Position);
            // Positive Z means in front of the camera; X and Y run from 0 to 1 across the picture,
            // and the 0.05 margin keeps the buildings off its edges.
            Assert.True(p.Z > 0 && p.X is > 0.05f and < 0.95f && p.Y is > 0.05f and < 0.95f, name + " at " + p);
        }
    }

    [Fact]
    public void A_level_picture_is_drawn_in_a_world_of_its_own_and_the_callers_world_stays_current()
    {
        using var rig = new MenuRig();
        // Fetched before the drawing: the same sprite must later carry the finished texture, so a
        // screen already holding it shows the picture too.
        var sprite = LevelThumbnails.SpriteOf(LevelType.Test);
        LevelThumbnails.Draw(LevelType.Test);

        Assert.Same(rig.world, World.Current);
        Assert.True(LevelThumbnails.IsDrawn(LevelType.Test));
        Assert.Same(sprite, LevelThumbnails.SpriteOf(LevelType.Test));
        var texture = Assert.IsType<Texture>(sprite.Texture);
        Assert.NotSame(LevelThumbnails.Placeholder, texture);
        Assert.Equal((LevelThumbnails.Width, LevelThumbnails.Height), (texture.Width, texture.Height));
        // A real picture: the lit huts differ from the snow and the sky.
        var colours = new HashSet<Color>();
        for (var y = 0; y < texture.Height; y += 6)
            for (var x = 0; x < texture.Width; x += 6)
                colours.Add(texture.GetPixel(x, y));
        // Sampling every sixth pixel is enough: a blank or evenly filled texture would give far
        // fewer than 100 colours.
        Assert.True(colours.Count > 100, colours.Count + " colours");
    }
}
