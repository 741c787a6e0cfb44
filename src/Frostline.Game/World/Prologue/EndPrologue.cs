using Frostline.Engine;
using Frostline.Game.Core;
using Frostline.Game.Goals;
using Frostline.Game.Player;
using Frostline.Game.Types;

namespace Frostline.Game.Triggers;

/// <summary>
/// Out through the hatch: the bunker's weapons stay behind, the player comes up with full health,
/// and the game goes on at the research station.
/// </summary>
public sealed class EndPrologue : AfterCutscene
{
    private static readonly Logger logger = Logger.Create();

    protected override void OnCutsceneStopped()
    {
        base.OnCutsceneStopped();
        EventBus.Default.Dispatch(new GoalDoneEvent(GoalName.FindWayToSurface));
        var game = World.FindObjectsOfType<GameManager>(includeInactive: true).FirstOrDefault(g => g.IsInstance);
        if (game == null)
        {
            logger.Error("No game manager to go on to", LevelType.ResearchStation);
            return;
        }
        game.weaponManager?.ClearState();
        PlayerManager.Current?.ResetHealth();
        game.ChangeLevelAsync(LevelType.ResearchStation);
    }
}

/// <summary>Plays a cutscene once its switch (a hatch, a lever) has been worked all the way.</summary>
public sealed class CutsceneOnSwitch : Component
{
    public Items.Switch? target;
    public Cutscene? cutscene;

    private readonly Subscriptions subscriptions = new();

    protected override void OnEnable()
    {
        if (target != null) subscriptions.Add(target.OnStateChange(s =>
        {
            if (s == Items.SwitchState.OPENED) cutscene?.Play();
        }));
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();
}
