using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Game.Core;
using Frostline.Game.Persistence;

namespace Frostline.Game.Settings;

/// <summary>
/// Applies the quality settings of the level being played to a scene's own camera, fog,
/// flashlight and snowfall, for scenes that have a camera of their own instead of a player
/// (the sandbox). Runs on the first frame and again on every quality change.
/// </summary>
public sealed class SceneQualityHandler : Component
{
    /// <summary>The camera to fit; the camera on this object when not set.</summary>
    public Camera? camera;

    public SceneObject? flashlight;

    /// <summary>The snowfall effect. The sandbox shows it by night too: it has no daylight variant.</summary>
    public SceneObject? snow;

    private readonly Subscriptions subscriptions = new();

    protected override void OnEnable() =>
        subscriptions.Add(EventBus.Default.Subscribe<QualityChanged>(_ => Apply()));

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    protected override void Start() => Apply();

    private void Apply()
    {
        var settings = QualityManager.Current.GetQualitySettings();
        Application.TargetFrameRate = settings.Fps;
        flashlight?.SetActive(settings.Flashlight);
        snow?.SetActive(settings.Snow);
        var target = camera ?? GetComponent<Camera>();
        if (target != null)
        {
            target.FarClipPlane = settings.LookDistance;
            target.ClearFlags = settings.CameraFlags;
            target.BackgroundColor = settings.CameraBackground;
        }
        var fog = World.GetSystem<RenderSettings>();
        fog.FogStartDistance = settings.StartFog;
        fog.FogEndDistance = settings.EndFog;
    }
}
