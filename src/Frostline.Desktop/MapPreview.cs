using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Engine.UI;

namespace Frostline.Desktop;

/// <summary>
/// A look at the map camera without the map page (--map, with --scene): an orthographic camera
/// high above the view draws into a texture shown in the upper right corner, with a red marker
/// on the map-only layer a few metres ahead of the view, seen on the map and not in the view.
/// </summary>
internal static class MapPreview
{
    public const string CameraName = "MapPreviewCamera";
    public const string MarkerName = "MapPreviewMarker";

    public static void Add(World world)
    {
        var main = Camera.GetMain(world) ?? throw new InvalidOperationException("--map needs a camera to follow: use it with --scene");
        var texture = new RenderTexture("MapPreview", 320, 320);

        var mapObject = new SceneObject(CameraName);
        var map = mapObject.AddComponent<Camera>();
        map.Orthographic = true;
        map.OrthographicSize = 40;
        map.CullingMask = LayerMask.Everything;
        map.UseOcclusionCulling = false;
        map.ClearFlags = CameraClearFlags.SolidColor;
        map.BackgroundColor = new Color(0.05f, 0.06f, 0.08f);
        map.FarClipPlane = 400;
        map.TargetTexture = texture;

        var marker = new SceneObject(MarkerName) { Layer = LayerMask.MapOnly };
        var r = marker.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(new Vector3(4, 4, 4), MarkerName);
        r.Material = new Material("MapMarker") { Color = new Color(1f, 0.1f, 0.05f), Unlit = true };

        mapObject.AddComponent<FollowFromAbove>().Set(main.Transform, marker.Transform);

        var canvasObject = new SceneObject("MapPreviewCanvas");
        canvasObject.AddComponent<Canvas>().SortOrder = 50;
        var view = new SceneObject("MapPreviewImage", canvasObject.Transform);
        view.AddComponent<RectTransform>().Place(new Vector2(1, 0), new Vector2(-24, 110), new Vector2(320, 320));
        var image = view.AddComponent<RawImage>();
        image.Texture = texture;
        image.RaycastTarget = false;
    }

    /// <summary>Keeps the map camera over the view, looking straight down with north up, and the marker ahead of the view.</summary>
    private sealed class FollowFromAbove : Component
    {
        private Transform? view;
        private Transform? marker;

        public void Set(Transform follow, Transform ahead)
        {
            view = follow;
            marker = ahead;
            LateUpdate();
        }

        protected override void LateUpdate()
        {
            if (view == null || view.SceneObject.IsDestroyed) return;
            var p = view.Position;
            Transform.Position = new Vector3(p.X, p.Y + 150, p.Z);
            Transform.Rotation = MathUtil.Euler(90, 0, 0);
            if (marker == null) return;
            var flat = new Vector3(view.Forward.X, 0, view.Forward.Z);
            if (flat.LengthSquared() < 1e-6f) flat = Vector3.UnitZ;
            marker.Position = p + Vector3.Normalize(flat) * 8;
        }
    }
}
