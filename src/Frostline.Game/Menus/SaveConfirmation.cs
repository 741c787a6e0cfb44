using System.Collections;
using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Core;
using Frostline.Game.Persistence;
using Frostline.Game.Player;

namespace Frostline.Game.Menus;

/// <summary>
/// The dialog a save terminal opens: yes makes the terminal's point the player's respawn point and
/// writes the "save" slot, shows that it worked and closes two seconds later; no closes it. Play
/// stands still while it is open. A save the disk refused is not reported as a success: the
/// player is told of the failure and the respawn point stays as it was. Outside a running game
/// (the sandbox), or for a point the level does not have, it saves nothing.
/// </summary>
public sealed class SaveConfirmation : Component
{
    private static readonly Logger logger = Logger.Create();

    [Required]
    public Button? yesButton;
    [Required]
    public Button? noButton;

    /// <summary>The name of the respawn point of the terminal that asked.</summary>
    public string respawn = "";

    /// <summary>Set on the object, or the game's.</summary>
    public PlayerManager? playerManager;

    private readonly Subscriptions subscriptions = new();
    private bool saving;

    /// <summary>True from a confirmed save until the dialog closes.</summary>
    public bool IsSaving => saving;

    public void Show(string respawn)
    {
        this.respawn = respawn;
        SceneObject.SetActive(true);
    }

    public void Close() => SceneObject.SetActive(false);

    protected override void OnEnable()
    {
        saving = false;
        SetButtons(true);
        PlayerPauseHandler.IsPaused = true;
        if (yesButton != null) subscriptions.Add(yesButton.OnClick(Save));
        if (noButton != null) subscriptions.Add(noButton.OnClick(Close));
    }

    protected override void OnDisable()
    {
        subscriptions.UnsubscribeAll();
        saving = false;
        PlayerPauseHandler.IsPaused = false;
    }

    private void Save()
    {
        // A second press while the success window shows must not write twice.
        if (saving) return;
        // Outside a game (the sandbox's terminals) there is no game to write over the player's save.
        if (World.FindObjectOfType<GameManager>(includeInactive: true) is not { IsInstance: true })
        {
            logger.Warn("no game running: nothing saved");
            Close();
            return;
        }
        // A save naming a point the level lacks would load nowhere: it is not written at all.
        if (!World.FindObjectsOfType<PlayerRespawn>(includeInactive: true).Any(r => r.Name == respawn))
        {
            logger.Error("no respawn point", respawn, "in the level: nothing saved");
            Close();
            return;
        }
        var players = playerManager is { IsDestroyed: false } p ? p : PlayerManager.Current;
        if (players == null)
        {
            logger.Error("no player manager to save the respawn point with");
            Close();
            return;
        }
        var before = players.State.respawn;
        players.SetCurrentRespawn(respawn);
        if (!StateManager.Default.TrySave(StateManager.SAVE_KEY))
        {
            players.SetCurrentRespawn(before ?? "");
            logger.Error("save at", respawn, "failed");
            Close();
            return;
        }
        logger.Log("saved at", respawn);
        saving = true;
        SetButtons(false);
        StartRoutine(AfterSave());
    }

    private IEnumerator AfterSave()
    {
        EventBus.Default.Dispatch(new InformationEvent(InformationType.SaveSuccess));
        yield return new WaitForSecondsRealtime(SettingsConst.SaveSuccessTime);
        Close();
    }

    private void SetButtons(bool on)
    {
        if (yesButton != null) yesButton.Interactable = on;
        if (noButton != null) noButton.Interactable = on;
    }
}
