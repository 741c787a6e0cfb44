using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Game.Core;
using Frostline.Game.Player;

namespace Frostline.Game.Items;

/// <summary>
/// The level's map camera: centred on the player each time the map page opens, panned by drags
/// (a twentieth of a unit per point) and zoomed by the page's slider, never beyond the level's edges.
/// </summary>
public sealed class MapFollow : Component
{
    /// <summary>Drag points per unit of camera travel.</summary>
    public const float PointsPerUnit = 20f;

    public float minX = -50f;
    public float maxX = 50f;
    public float minZ = -50f;
    public float maxZ = 50f;
    public float minSize = 10f;
    public float maxSize = 60f;
    public bool inverseX;
    public bool inverseY;

    private readonly Subscriptions subscriptions = new();
    private Camera? view;
    private float size = float.NaN;

    /// <summary>The camera on this object, looked up the first time it is needed.</summary>
    public Camera? Camera => view ??= GetComponent<Camera>();

    /// <summary>Half the height of the view in world units; the widest view until the slider says otherwise.</summary>
    public float OrthographicSize => float.IsNaN(size) ? maxSize : size;

    protected override void OnEnable()
    {
        if (Camera is { } camera) camera.OrthographicSize = OrthographicSize;
        subscriptions.Add(EventBus.Default.Subscribe<MapMoved>(e => Move(e.delta)));
        subscriptions.Add(EventBus.Default.Subscribe<MapOpened>(_ => Centre()));
        subscriptions.Add(EventBus.Default.Subscribe<MapSizeChanged>(e => SetSize(e.size)));
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    /// <summary>Puts the camera over (x, z), kept inside the level's range; its height stays.</summary>
    public void Place(Vector3 at) =>
        Transform.Position = new Vector3(Math.Clamp(at.X, minX, maxX), at.Y, Math.Clamp(at.Z, minZ, maxZ));

    /// <summary>Over the player's marker, when there is one.</summary>
    public void Centre()
    {
        if (PlayerManager.Current?.MinimapIcon is not { } icon) return;
        var p = icon.Transform.Position;
        Place(new Vector3(p.X, Transform.Position.Y, p.Z));
    }

    public void Move(Vector2 delta)
    {
        var p = Transform.Position;
        var dx = delta.X / PointsPerUnit * (inverseX ? -1f : 1f);
        var dz = delta.Y / PointsPerUnit * (inverseY ? -1f : 1f);
        Place(new Vector3(p.X + dx, p.Y, p.Z + dz));
    }

    /// <summary>0 is the widest view, 1 the closest.</summary>
    public void SetSize(float slider)
    {
        size = Math.Clamp(minSize + (1f - slider) * (maxSize - minSize), minSize, maxSize);
        if (Camera is { } camera && size > 0) camera.OrthographicSize = size;
    }

    /// <summary>Draws the map only while the map page shows it: a camera drawing every frame for nobody costs frame time.</summary>
    public void SetShown(bool shown)
    {
        if (Camera is { } camera) camera.Enabled = shown;
    }
}
