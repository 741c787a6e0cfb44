/*
 * Ties PlaySound to the click of the Button found at enabling and unties it at disabling.
 */
using Frostline.Engine;
using Frostline.Engine.UI;

namespace Frostline.Game.Audio;

/// <summary>Sounds the click of the button on its object; heard in paused menus too.</summary>
public sealed class ButtonSound : Component
{
    [Required]
    public SoundInfo? sound;

    private Button? button;
    private Action? onClick;

    /// <summary>
    /// Without an enabled AudioManager in the current world, the click is silent.
    /// </summary>
    public void PlaySound() => AudioManager.Current?.Play(sound, SceneObject, ignoreListenerPause: true);

    protected override void OnEnable()
    {
        button = GetComponent<Button>();
        if (button == null) return;
        // Made once and kept, so OnDisable hands RemoveListener the same delegate that AddListener
        // got.
        onClick ??= PlaySound;
        button.OnClick.AddListener(onClick);
    }

    protected override void OnDisable()
    {
        if (button != null && onClick != null) button.OnClick.RemoveListener(onClick);
        button = null;
    }
}
