using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Player;
using Frostline.Game.Triggers;
using Frostline.Game.Types;

namespace Frostline.Game.Items;

/// <summary>
/// The level exit: using it plays the way out (the explosion's when a charge counts down) and
/// then moves on to <see cref="nextLevel"/>, which writes the autosave. An exit without a cutscene
/// moves on at once.
/// </summary>
public partial class LeaveLevel : Interactable, InteractableImageProvider
{
    protected static readonly Logger logger = Logger.Create();

    internal static readonly Action Nothing = static () => { };

    public Sprite? useImage;
    public LevelType nextLevel;
    public Cutscene? cutscene;
    public Cutscene? cutsceneExplosion;

    /// <summary>Told just before the level changes (hints and level scripts listen).</summary>
    public Action onBeforeChangeLevel = Nothing;

    private Subscription? stopped;
    private bool leaving;

    /// <summary>An explosion countdown runs in this level (the dynamite scripts set it, every exit clears it when the level starts).</summary>
    public static bool HasExplosion
    {
        get => hasExplosion.Value;
        set => hasExplosion.Value = value;
    }

    private static readonly WorldLocal<bool> hasExplosion = new(() => false);

    public Sprite? InteractImage => useImage;

    /// <summary>True once the way out has started; a second use then does nothing.</summary>
    public bool IsLeaving => leaving;

    protected override void Start()
    {
        base.Start();
        InteractCrosshair = WeaponItem.GameCrosshair(World);
        HasExplosion = false;
    }

    protected override void OnDisable()
    {
        stopped?.Unsubscribe();
        stopped = null;
    }

    public override bool TryInteract(SceneObject player)
    {
        StartExitCutscene();
        return true;
    }

    /// <summary>Plays the way out, then loads the next level.</summary>
    protected void StartExitCutscene()
    {
        // Pressing use again while the cutscene runs must not queue a second level change.
        if (leaving) return;
        leaving = true;
        var played = HasExplosion ? cutsceneExplosion : cutscene;
        if (played == null)
        {
            LoadNextLevel();
            return;
        }
        stopped = new CutsceneStoppedSubscription(played, LoadNextLevel);
        played.Play();
    }

    private void LoadNextLevel()
    {
        stopped?.Unsubscribe();
        stopped = null;
        // Asked before anything is told: a change the game can't make now leaves the exit usable
        // again, rather than the level scripts believing the player gone.
        var game = World.FindObjectOfType<GameManager>(includeInactive: true);
        if (game is not { IsInstance: true } || game.IsBusy)
        {
            logger.Error(game == null ? "no game manager to change the level to" : "the game is busy, no change to", nextLevel);
            leaving = false;
            return;
        }
        if (HasExplosion)
        {
            EventBus.Default.Dispatch(new SuccessfulExplosion());
            HasExplosion = false;
        }
        onBeforeChangeLevel();
        logger.Log("ChangeLevel", nextLevel);
        game.ChangeLevelAsync(nextLevel);
    }
}

/// <summary>An exit worked by a button: pressing it moves the button, and once it is fully pressed the way out plays.</summary>
public class LeaveLevelButton : LeaveLevel
{
    public Switch? button;

    private Subscription? pressed;

    protected override void OnEnable()
    {
        if (button != null) pressed = button.OnStateChange(s =>
        {
            if (s == SwitchState.OPENED) StartExitCutscene();
        });
    }

    protected override void OnDisable()
    {
        pressed?.Unsubscribe();
        pressed = null;
        base.OnDisable();
    }

    public override bool TryInteract(SceneObject player)
    {
        button?.Open();
        return true;
    }
}
