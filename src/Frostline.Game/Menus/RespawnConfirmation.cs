using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Core;
using Frostline.Game.Levels;
using Frostline.Game.Player;

namespace Frostline.Game.Menus;

/// <summary>
/// The come-back dialog after death, shown while lives are left: yes brings the player back
/// where they died, behind a full fade, for one life; no loads the newest save (a new game when
/// there is none). The text tells the lives left before this come-back.
/// </summary>
public sealed class RespawnConfirmation : Component
{
    private static readonly Logger logger = Logger.Create();

    [Required]
    public Button? yesButton;

    /// <summary>Loads the newest save; the sandbox, which has none, leaves it out and answers No itself.</summary>
    public Button? noButton;

    /// <summary>Localized key of the text, with "{0}" for the lives left.</summary>
    [Required]
    public string rebirthTerm = "";
    [Required]
    public Text? rebirthText;

    /// <summary>Set on the object, or the game's.</summary>
    public PlayerManager? playerManager;
    public FadeEffect? fadeEffect;

    private readonly Subscriptions subscriptions = new();

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);

    protected override void OnEnable()
    {
        if (yesButton != null) subscriptions.Add(yesButton.OnClick(ComeBack));
        if (noButton != null) subscriptions.Add(noButton.OnClick(LoadLastSave));
        var lives = Players?.RebirthCount ?? 0;
        if (rebirthText != null) rebirthText.Value = Localization.Default.Format(rebirthTerm, lives);
        logger.Log("show, lives", lives);
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    private void ComeBack()
    {
        var players = Players;
        if (players == null)
        {
            logger.Error("no player manager to come back with");
            return;
        }
        // A fade already running would drop the request and leave the player dead with the dialog gone.
        if (Fade is { } fade && fade.IsFadeProcessing()) return;
        Hide();
        EventBus.Default.Dispatch(new FadeFullShow(players.RespawnOnPointDeath));
        players.RebirthCount -= 1;
        logger.Log("come back, lives left", players.RebirthCount);
    }

    private void LoadLastSave()
    {
        logger.Log("load last save");
        GameManager.Instance.LoadLastSave();
    }

    private PlayerManager? Players => playerManager is { IsDestroyed: false } p ? p : PlayerManager.Current;

    private FadeEffect? Fade => fadeEffect is { IsDestroyed: false } f ? f
        : World.FindObjectOfType<GameManager>(includeInactive: true)?.fadeEffect;
}
