using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Core;

namespace Frostline.Game.Menus;

/// <summary>
/// Asks before a level is left for the main menu: yes goes (what was not saved is lost), no
/// stays. Outside a running game (the sandbox) there is no menu to go to: yes only closes it.
/// </summary>
public sealed class ExitConfirmation : Component
{
    private static readonly Logger logger = Logger.Create();

    [Required]
    public Button? yesButton;
    [Required]
    public Button? noButton;

    private readonly Subscriptions subscriptions = new();

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);

    protected override void OnEnable()
    {
        if (yesButton != null) subscriptions.Add(yesButton.OnClick(Exit));
        if (noButton != null) subscriptions.Add(noButton.OnClick(Hide));
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    private void Exit()
    {
        if (World.FindObjectsOfType<GameManager>(includeInactive: true).FirstOrDefault(g => g.IsInstance) is not { } game)
        {
            logger.Warn("no game running: no main menu to go to");
            Hide();
            return;
        }
        logger.Log("to the main menu");
        game.StartRoutine(game.LoadMenu());
    }
}
