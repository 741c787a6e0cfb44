using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Engine.Input;
using Frostline.Engine.Rendering;
using Frostline.FirstPerson;
using Frostline.Game.Menus;
using Frostline.Game.Player;

namespace Frostline.Game.Settings;

/// <summary>
/// On the persistent managers: puts the desktop settings into the running game when it starts
/// and whenever they change (controls, look, comfort, the cap, volumes, language), keeps the
/// player's camera at the chosen field of view, and pauses and quiets the game while the window
/// is in the background.
/// </summary>
public sealed class DesktopSettingsHandler : Component
{
    private DesktopSettingsStore? store;
    private bool wasFocused = true;
    private bool mutedForFocus;
    private bool pausePending;

    public DesktopSettingsStore Store => store ??= DesktopSettingsStore.Default;

    protected override void Awake() => Apply(Store.Settings);

    protected override void OnEnable() => Store.Changed += Apply;

    protected override void OnDisable() => Store.Changed -= Apply;

    /// <summary>Everything the settings drive, at once.</summary>
    public void Apply(DesktopSettings s)
    {
        if (World.TryGetSystem<InputRig>(out var rig)) GameControls.Apply(rig, s);
        FirstPersonPreferences.ToggleRun = s.toggleRun;
        FirstPersonPreferences.ToggleCrouch = s.toggleCrouch;
        FirstPersonPreferences.HeadBob = s.headBob;
        FirstPersonPreferences.ScreenShake = s.screenShake;
        FirstPersonPreferences.ReduceFlashes = s.reduceFlashes;
        Application.PlayerFrameRate = s.frameRateCap;
        if (Localization.Default.Language != s.language) Localization.Default.Language = s.language;
        CaptionSettings.Subtitles = s.subtitles;
        CaptionSettings.Captions = s.captions;
        CaptionSettings.TextScale = s.captionTextScale;
        ApplyVolumes(s);
        ApplyFieldOfView(s);
    }

    private void ApplyVolumes(DesktopSettings s)
    {
        var mixer = World.GetSystem<AudioSystem>().Mixer;
        mixer.SetFloat(GameControls.MasterVolume, mutedForFocus ? -80f : DesktopSettings.ToDecibels(s.masterVolume));
        mixer.SetFloat(GameControls.VoiceVolume, DesktopSettings.ToDecibels(s.voiceVolume));
    }

    private static void ApplyFieldOfView(DesktopSettings s)
    {
        var camera = FirstPersonController.Current?.CameraTransform?.SceneObject.GetComponent<Camera>();
        if (camera != null && camera.FieldOfView != s.fieldOfView) camera.FieldOfView = s.fieldOfView;
    }

    protected override void Update()
    {
        var s = Store.Settings;
        ApplyFieldOfView(s);
        var focused = Application.IsFocused;
        // A fade or cutscene keeps the menu shut: the pause waits for it, still in the background.
        if (!focused && pausePending) pausePending = !PauseLevel();
        if (focused == wasFocused) return;
        wasFocused = focused;
        if (!focused)
        {
            // Walking on behind another window would be a death the player never saw.
            pausePending = !PauseLevel();
            mutedForFocus = s.muteInBackground;
        }
        else
        {
            pausePending = false;
            mutedForFocus = false;
        }
        ApplyVolumes(s);
    }

    /// <summary>
    /// Opens the pause menu when a level runs and nothing else holds the game still; false when
    /// it should be tried again (a fade, a load or a cutscene keeps the menus shut for now).
    /// </summary>
    public static bool PauseLevel()
    {
        if (PlayerPauseHandler.IsPaused) return true;
        var menus = World.Current?.FindObjectsOfType<GameMenuController>().FirstOrDefault();
        if (menus == null || menus.IsOpen) return true;
        if (!menus.CanOpen()) return false;
        PlayerPauseHandler.Pause();
        return true;
    }
}
