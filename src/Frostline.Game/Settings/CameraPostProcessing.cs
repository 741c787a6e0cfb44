using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Game.Core;
using Frostline.Game.Persistence;

namespace Frostline.Game.Settings;

/// <summary>
/// Switches the camera's post-processing with the quality level, and sizes the film grain to the
/// screen so it reads the same on every resolution.
/// </summary>
public sealed class CameraPostProcessing : Component
{
    private static readonly Logger logger = Logger.Create();

    private readonly Subscriptions subscriptions = new();

    protected override void OnEnable() =>
        subscriptions.Add(EventBus.Default.Subscribe<QualityChanged>(_ => Apply()));

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    protected override void Start() => Apply();

    private void Apply()
    {
        var layer = GetComponent<PostProcessLayer>();
        var volume = GetComponent<PostProcessVolume>();
        if (layer == null || volume == null)
        {
            logger.Error("needs a post-processing layer and volume on", Name);
            return;
        }
        var settings = QualityManager.Current.GetQualitySettings();
        layer.Enabled = settings.Postprocessing;
        volume.Enabled = settings.Postprocessing;
        if (settings.Postprocessing) volume.Grain.Size = GrainSize(Screen.Width);
    }

    /// <summary>Grain size for a screen this many pixels wide: width × 0.08 / 100 + 0.1, to one decimal, halves to even.</summary>
    public static float GrainSize(int screenWidth) =>
        (float)Math.Round(screenWidth * 0.0008m + 0.1m, 1, MidpointRounding.ToEven);
}
