using System.Numerics;
using Frostline.Content.Building;
using Frostline.Content.Menus;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.FirstPerson;
using Frostline.Engine.UI;
using Frostline.Game.Items;
using Frostline.Game.Types;

namespace Frostline.Content.Items;

/// <summary>
/// The content of the pause menu's map page, built into the page it is given: the level's name
/// over the live map (drag to pan), the zoom slider beside it, or the placeholder without the map.
/// The slider takes the arrows and the gamepad's stick once focused.
/// </summary>
public static class MapPage
{
    public const string ContentName = "MapContent";

    private static readonly Color ViewBack = new(0.05f, 0.08f, 0.11f, 1f);

    public static MapContent Build(Transform page, Func<string, string>? claim = null)
    {
        PickupTexts.Register();
        string N(string name) => claim?.Invoke(name) ?? name;

        var root = MenuStyle.Fill(N(ContentName), page);
        // Wired while switched off: showing the page is what opens the map.
        root.SetActive(false);
        var content = root.AddComponent<MapContent>();
        content.levelNames = PickupAssets.LevelNames();
        content.levelName = MenuStyle.Label(N("MapLevelName"), root.Transform, Vector2.Zero, Vector2.Zero, new Vector2(560, 36), null, 26,
            MenuStyle.Accent, TextAnchor.MiddleLeft, bold: true, pivot: Vector2.Zero);

        var map = MenuStyle.Box(N("MapView"), root.Transform, Vector2.Zero, new Vector2(0, 40), new Vector2(580, 228), Vector2.Zero);
        MenuStyle.Image(map, ViewBack, raycast: true);
        var pictureObj = MenuStyle.Fill(N("MapPicture"), map.Transform, 2, 2, 2, 2);
        var picture = pictureObj.AddComponent<RawImage>();
        picture.TextureName = "MapCamera";
        picture.RaycastTarget = true;
        var drag = pictureObj.AddComponent<DragArea>();
        drag.UseDragThreshold = false;
        pictureObj.AddComponent<MapMove>();
        MenuStyle.Label(N("MapDragHint"), map.Transform, new Vector2(0, 1), new Vector2(10, -6), new Vector2(400, 26), PickupTexts.MapDrag, 18,
            MenuStyle.TextDim, TextAnchor.LowerLeft, pivot: new Vector2(0, 1));
        content.map = map;
        content.mapImage = picture;

        var empty = MenuStyle.Box(N("MapEmpty"), root.Transform, Vector2.Zero, new Vector2(0, 40), new Vector2(580, 228), Vector2.Zero);
        MenuStyle.Image(empty, new Color(1f, 1f, 1f, 0.04f));
        var emptyText = MenuStyle.Label(N("MapEmptyText"), empty.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540, 80), PickupTexts.MapEmpty, 24,
            MenuStyle.TextDim, TextAnchor.MiddleCenter);
        emptyText.Wrap = true;
        content.empty = empty;

        MenuStyle.Label(N("MapZoomLabel"), root.Transform, new Vector2(1, 0), new Vector2(0, 60), new Vector2(210, 30), PickupTexts.MapZoom, 22,
            MenuStyle.TextColor, TextAnchor.MiddleLeft, pivot: new Vector2(1, 0));
        content.sizeSlider = Slider(N, root.Transform, new Vector2(1, 0), new Vector2(0, 100), new Vector2(210, 36));
        root.SetActive(true);
        return content;
    }

    private static Slider Slider(Func<string, string> N, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = MenuStyle.Box(N("MapZoom"), parent, anchor, position, size, new Vector2(1, 0));
        MenuStyle.Image(obj, new Color(1f, 1f, 1f, 0.001f), raycast: true);
        var track = MenuStyle.Box(N("MapZoomTrack"), obj.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size.X - 20, 6));
        MenuStyle.Image(track, MenuStyle.Line);
        var fillArea = MenuStyle.Fill(N("MapZoomFillArea"), track.Transform);
        var fill = MenuStyle.Fill(N("MapZoomFill"), fillArea.Transform);
        MenuStyle.Image(fill, MenuStyle.Accent);
        var handleArea = MenuStyle.Fill(N("MapZoomHandleArea"), track.Transform);
        var handle = MenuStyle.Box(N("MapZoomHandle"), handleArea.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(20, 28));
        MenuStyle.Image(handle, MenuStyle.TextColor);
        var slider = obj.AddComponent<Slider>();
        slider.FillRect = fill.GetComponent<RectTransform>();
        slider.HandleRect = handle.GetComponent<RectTransform>();
        slider.Colors = MenuStyle.ColorsFor(MenuStyle.ButtonKind.Plain);
        return slider;
    }
}

/// <summary>
/// Each level's map camera: the object that follows the player when the map page opens, with the
/// range it may pan over and its zoom range. The camera that draws the map goes on this object.
/// </summary>
public static class LevelMaps
{
    public const string CameraName = "MapCamera";

    /// <summary>Places the map camera of the level, high above its middle and looking straight down.</summary>
    public static MapFollow Place(LevelBuilder b, LevelType level)
    {
        var (centre, half, height) = Bounds(level);
        var obj = b.Empty(CameraName, null, new Vector3(centre.X, height, centre.Y));
        // North up: looking straight down, the camera's up is the world's +z.
        obj.Transform.LocalRotation = MathUtil.Euler(90, 0, 0);
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = true;
        // The player's own body and the snow falling round it stay out of the map; its marker is in.
        camera.CullingMask = ~(1 << FirstPersonLayers.LocalPlayer);
        camera.UseOcclusionCulling = false;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.05f, 0.07f, 0.1f);
        camera.NearClipPlane = 1f;
        camera.FarClipPlane = height + 60f;
        // The map page's view is 576 by 224 points: the picture has its shape.
        camera.TargetTexture = new RenderTexture("MapCamera" + level, 720, 280);
        // Drawn only while the map page shows it.
        camera.Enabled = false;
        var follow = obj.AddComponent<MapFollow>();
        follow.minX = centre.X - half.X;
        follow.maxX = centre.X + half.X;
        follow.minZ = centre.Y - half.Y;
        follow.maxZ = centre.Y + half.Y;
        follow.minSize = 12f;
        follow.maxSize = MathF.Max(half.X, half.Y) + 10f;
        // Screen y grows downward while the map's north is up: a drag down moves the view north.
        follow.inverseX = true;
        follow.inverseY = false;
        return follow;
    }

    // Centre (x, z), half extents and the camera's height of each level's playable ground.
    private static (Vector2 centre, Vector2 half, float height) Bounds(LevelType level) => level switch
    {
        // Just over the highest roofs and masts: the fog thickens with the distance from the camera.
        LevelType.ResearchStation => (new Vector2(-5, -10), new Vector2(65, 60), 26f),
        LevelType.Gorge => (new Vector2(0, 0), new Vector2(40, 140), 40f),
        LevelType.DrillingStation => (new Vector2(0, 0), new Vector2(60, 60), 40f),
        LevelType.RadioTower => (new Vector2(0, 0), new Vector2(50, 50), 45f),
        _ => (new Vector2(0, 0), new Vector2(40, 40), 30f),
    };
}
