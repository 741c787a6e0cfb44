/*
 * Decides at each opening whether the current hint can be read or must be paid for. OnEnable
 * compares the goal manager's hint with currentHint, the last one shown, and goes to ShowHintText
 * or ShowRevealButton. A click on the reveal button runs RevealHint, which takes one from the
 * player's hintCount before showing the text. Music is paused while the menu is enabled.
 */
using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Core;
using Frostline.Game.Persistence;
using Frostline.Game.Player;

namespace Frostline.Game.Goals;

/// <summary>
/// The hint viewer: the current hint's text costs one hint of the game's allowance; once shown it
/// stays readable for free until the current hint changes, and training hints are always free.
/// </summary>
public sealed class HintMenu : Component
{
    private static readonly Logger logger = Logger.Create();

    public Button? resumeButton;
    public Button? revealHintButton;
    public Text? hintText;
    public Text? hintLeftText;
    public string hintLeftTerm = "";
    /// <summary>
    /// Set only when a hint's text is shown, so closing the menu without revealing leaves the hint
    /// still to be paid for.
    /// </summary>
    public Hint? currentHint;
    public PlayerState? playerState;

    private readonly Subscriptions subscriptions = new();

    protected override void OnEnable()
    {
        playerState = StateManager.Default.GetPlayerState();
        var hint = GoalManager.Current?.GetCurrentHint();
        if (ReferenceEquals(currentHint, hint) || hint == null || hint.IsTraining) ShowHintText();
        else ShowRevealButton();
        ShowHintLeft();
        if (resumeButton != null) subscriptions.Add(resumeButton.OnClick(PlayerPauseHandler.Resume));
        if (revealHintButton != null) subscriptions.Add(revealHintButton.OnClick(RevealHint));
        EventBus.Default.Dispatch(new PauseMusicEvent(true));
    }

    protected override void OnDisable()
    {
        // Without this, each reopening would add another click handler and one click could spend
        // several hints.
        subscriptions.UnsubscribeAll();
        EventBus.Default.Dispatch(new PauseMusicEvent(false));
    }

    protected override void Update()
    {
        if (revealHintButton != null) revealHintButton.Interactable = playerState is { hintCount: > 0 };
    }

    public void RevealHint()
    {
        // With no player state or a count of 0, nothing is spent or shown. Each call that gets
        // past this costs a hint; ShowHintText hides the button, so a hint on screen is not
        // charged again.
        if (playerState is not { hintCount: > 0 } player) return;
        player.hintCount -= 1;
        logger.Log("hint revealed,", player.hintCount, "left");
        ShowHintText();
        ShowHintLeft();
    }

    private void ShowRevealButton()
    {
        revealHintButton?.SceneObject.SetActive(true);
        hintText?.SceneObject.SetActive(false);
        if (revealHintButton != null && revealHintButton.IsActiveAndEnabled) revealHintButton.Select();
    }

    private void ShowHintText()
    {
        revealHintButton?.SceneObject.SetActive(false);
        hintText?.SceneObject.SetActive(true);
        currentHint = GoalManager.Current?.GetCurrentHint();
        if (hintText != null) hintText.Value = currentHint?.GetHintText() ?? "";
        // The reveal button has just been hidden, so the selection moves to one that can still be
        // pressed.
        if (resumeButton != null && resumeButton.IsActiveAndEnabled) resumeButton.Select();
    }

    private void ShowHintLeft()
    {
        if (hintLeftText != null) hintLeftText.Value = Localization.Default.Format(hintLeftTerm, playerState?.hintCount ?? 0);
    }
}
