using System.Collections;
using Frostline.Engine;
using Frostline.Game.Audio;
using Frostline.Game.Player;
using Frostline.Game.Triggers;

namespace Frostline.Game.Goals;

/// <summary>A line of text (and a sound, if set) a second after its cutscene has stopped and the player is back.</summary>
public class MessageAfterCutscene : AfterCutscene
{
    public SoundInfo? soundMessage;

    private LocalizedText? localized;

    protected override void OnEnable()
    {
        base.OnEnable();
        localized = GetComponent<LocalizedText>();
    }

    protected override void OnCutsceneStopped()
    {
        base.OnCutsceneStopped();
        StartRoutine(ShowMessage());
    }

    private IEnumerator ShowMessage()
    {
        while (PlayerManager.Current is not { } players || !players.IsActivePlayer()) yield return null;
        yield return new WaitForSeconds(1f);
        MessageManager.Current?.ShowMessage(new Message(localized?.Key ?? ""));
        if (soundMessage != null && PlayerManager.Current?.PlayerCamera is { } camera)
            AudioManager.Current?.Play(soundMessage, camera.SceneObject);
    }
}
