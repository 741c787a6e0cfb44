using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Persistence;
using Frostline.Game.Settings;
using Frostline.Game.Triggers;
using Frostline.Game.Types;

namespace Frostline.Game.Player;

/// <summary>
/// On each player object: fits the player's camera, fog, torch and snowfall to the quality
/// settings of the level being played, and the look to the player's sensitivity. Follows the
/// level's snow and torch volumes and changes of quality and sensitivity while enabled.
/// </summary>
public sealed class PlayerSettingsHandler : Component
{
    [Required]
    public SceneObject? flashlight;

    /// <summary>The snowfall effect around the player.</summary>
    [Required]
    public SceneObject? snow;

    private readonly Subscriptions subscriptions = new();
    private QualitySettings? currentSettings;

    // What the level's volumes last said about the snow. Kept so that a quality change indoors
    // doesn't bring the snow back under a roof.
    private bool snowVisible = true;

    public QualitySettings? CurrentSettings => currentSettings;

    protected override void OnEnable()
    {
        subscriptions.Add(EventBus.Default.Subscribe<SnowVisibleChanged>(OnSnowVisibleChanged));
        subscriptions.Add(EventBus.Default.Subscribe<FlashlightActiveChanged>(e => flashlight?.SetActive(e.isActive)));
        subscriptions.Add(EventBus.Default.Subscribe<QualityChanged>(_ => ApplyPlayerSettings()));
        subscriptions.Add(EventBus.Default.Subscribe<SensitivityChanged>(_ => ApplyLookSensitivity()));
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    protected override void Start()
    {
        ApplyPlayerSettings();
        ApplyLookSensitivity();
    }

    /// <summary>
    /// Whether the current player walks. Without a player manager (a player object on its own)
    /// the object's own kind answers: only the walking player has a first-person controller.
    /// </summary>
    public bool IsHuman => PlayerManager.Current?.Player is { } player
        ? player.Type == PlayerType.Human
        : GetComponent<FirstPersonController>() != null;

    public void ApplyPlayerSettings()
    {
        var quality = QualityManager.Current;
        currentSettings = quality.GetQualitySettings(quality.CurrentLevel());
        Application.TargetFrameRate = currentSettings.Fps;

        Camera? camera;
        if (IsHuman)
        {
            flashlight?.SetActive(currentSettings.Flashlight);
            camera = FrameworkCamera();
            if (camera != null)
            {
                camera.FarClipPlane = currentSettings.LookDistance;
                camera.ClearFlags = currentSettings.CameraFlags;
            }
        }
        else
        {
            camera = GetComponentInChildren<Camera>(includeInactive: true);
        }
        if (camera != null) camera.BackgroundColor = currentSettings.CameraBackground;

        SetActiveSnow(currentSettings.Snow && snowVisible);
        var fog = World.GetSystem<RenderSettings>();
        fog.FogStartDistance = currentSettings.StartFog;
        fog.FogEndDistance = currentSettings.EndFog;
    }

    /// <summary>Snow shows only by day, only when the quality allows it, and only where the level lets it.</summary>
    public void SetActiveSnow(bool isActive)
    {
        if (snow == null) return;
        var quality = QualityManager.Current;
        // A volume may speak before the first frame: the settings decide along with it.
        currentSettings ??= quality.GetQualitySettings(quality.CurrentLevel());
        snow.SetActive(quality.IsDay() && currentSettings.Snow && isActive);
    }

    private void OnSnowVisibleChanged(SnowVisibleChanged e)
    {
        snowVisible = e.isVisible;
        SetActiveSnow(e.isVisible);
    }

    public void ApplyLookSensitivity()
    {
        var input = GetComponent<FirstPersonInput>();
        if (input == null) return;
        var sensitivity = SettingsManager.Default.Sensitivity;
        input.HorizontalLookSensitivity = sensitivity;
        input.VerticalLookSensitivity = sensitivity;
    }

    private Camera? FrameworkCamera()
    {
        var controller = GetComponent<FirstPersonController>();
        return controller?.CameraTransform?.SceneObject.GetComponent<Camera>() ?? GetComponentInChildren<Camera>(includeInactive: true);
    }
}
