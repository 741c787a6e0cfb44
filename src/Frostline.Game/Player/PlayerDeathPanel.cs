using System.Collections;
using Frostline.Engine;
using Frostline.Game.Core;
using Frostline.Game.Items;
using Frostline.Game.Levels;

namespace Frostline.Game.Player;

/// <summary>
/// The death screens: behind a fade the death picture comes up, stays a while, and then either
/// the come-back dialog opens or, with no come-back left (or a charge counting down, or a death
/// that allows none), the newest save is loaded.
/// </summary>
public sealed class PlayerDeathPanel : Component
{
    private static readonly Logger logger = Logger.Create();

    // Set on the object in the scene.
    [Required]
    public SceneObject? deathScreen;
    public float deathScreenShowTime = 3f;
    [Required]
    public SceneObject? respawnConfirm;

    /// <summary>Set on the object, or the game's.</summary>
    public FadeEffect? fadeEffect;
    public PlayerManager? playerManager;

    private readonly Subscriptions subscriptions = new();
    private Routine? screens;

    /// <summary>The death screens are running (from the death until the dialog or the load).</summary>
    public bool IsShowing => screens is { IsDone: false };

    protected override void OnEnable()
    {
        subscriptions.Add(EventBus.Default.Subscribe<PlayerDeathEvent>(OnDeath));
        subscriptions.Add(EventBus.Default.Subscribe<PlayerExploded>(_ => Show(true)));
        // The come-back's new player ends the death: the picture must not stay over the view.
        subscriptions.Add(EventBus.Default.Subscribe<PlayerCreateEvent>(_ =>
        {
            deathScreen?.SetActive(false);
        }));
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    private void OnDeath(PlayerDeathEvent e)
    {
        var lives = Players?.RebirthCount ?? 0;
        Show(e.onlyLoadSave || LeaveLevel.HasExplosion || lives <= 0);
    }

    private void Show(bool onlyLoadSave)
    {
        if (!IsActiveAndEnabled) return;
        // One death, one set of screens: a fall volume and the handler may both report it.
        if (IsShowing) return;
        logger.Log("death", onlyLoadSave ? "load last save" : "offer come-back");
        screens = StartRoutine(Screens(onlyLoadSave));
    }

    private IEnumerator Screens(bool onlyLoadSave)
    {
        var fade = Fade;
        if (fade == null) logger.Error("no screen fade for the death screens: shown without one");
        while (fade != null && fade.IsFadeProcessing()) yield return null;
        // The fade runs on its own object, so it never stops half way with this panel.
        if (fade != null) yield return fade.StartRoutine(fade.FadeIn());
        deathScreen?.SetActive(true);
        if (fade != null) yield return fade.StartRoutine(fade.FadeOut());
        yield return new WaitForSecondsRealtime(deathScreenShowTime);
        if (onlyLoadSave) GameManager.Instance.LoadLastSave();
        else respawnConfirm?.SetActive(true);
    }

    private PlayerManager? Players => playerManager is { IsDestroyed: false } p ? p : PlayerManager.Current;

    private FadeEffect? Fade => fadeEffect is { IsDestroyed: false } f ? f
        : World.FindObjectOfType<GameManager>(includeInactive: true)?.fadeEffect;
}
