using System.Numerics;
using Frostline.Engine;
using Frostline.Game.Core;
using Frostline.Game.Enemies;
using Frostline.Game.Goals;
using Frostline.Game.Levels;
using Frostline.Game.Menus;
using Frostline.Game.Persistence;
using Frostline.Game.Types;
using static Frostline.Game.Triggers.TriggerContacts;

namespace Frostline.Game.Triggers;

/// <summary>The way out of a level into the next.</summary>
public sealed class ChangeLevelTrigger : Component
{
    public LevelType nextLevel;

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsPlayer(other)) GameManager.Instance.ChangeLevelAsync(nextLevel);
    }
}

/// <summary>A blast that kills the enemies it reaches and throws them away from its middle.</summary>
public sealed class ExplosionTrigger : Component
{
    public float enemyExplosionForce;

    protected override void OnTriggerEnter(Collider other)
    {
        if (EnemyOf(other) is not { } enemy) return;
        if (!enemy.IsDead) enemy.SetState(EnemyState.Dead);
        var away = enemy.Transform.Position - Transform.Position;
        var direction = away.LengthSquared() > 1e-8f ? Vector3.Normalize(away) : Vector3.UnitY;
        enemy.mainRigidbody?.AddForce(direction * enemyExplosionForce, ForceMode.Impulse);
    }
}

public sealed class FlashlightActiveTrigger : Component
{
    public bool active;

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsPlayer(other)) EventBus.Default.Dispatch(new FlashlightActiveChanged(active));
    }
}

public sealed class SnowVisibleTrigger : Component
{
    public bool visible;

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsPlayer(other)) EventBus.Default.Dispatch(new SnowVisibleChanged(visible));
    }
}

/// <summary>The hangar's inside exists only while the player is in it (or this volume is off).</summary>
public sealed class HangarEnterTrigger : Component
{
    public SceneObject? hangarObjects;

    protected override void OnEnable() => hangarObjects?.SetActive(false);

    protected override void OnDisable() => hangarObjects?.SetActive(true);

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsPlayer(other)) hangarObjects?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsPlayer(other)) hangarObjects?.SetActive(false);
    }
}

/// <summary>Marks a hint (or the goal) done when one particular object arrives, then goes away.</summary>
public class HintDoneEnterTrigger : Component
{
    public GoalName goal;
    public HintName hint;
    public SceneObject? enterObject;
    public bool finishGoal;

    protected virtual bool Counts(Collider other) => enterObject != null && ReferenceEquals(other.SceneObject, enterObject);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Counts(other)) return;
        if (finishGoal) EventBus.Default.Dispatch(new GoalDoneEvent(goal));
        else EventBus.Default.Dispatch(new HintDoneEvent(goal, hint));
        SceneObject.SetActive(false);
    }
}

/// <summary>Marks a hint (or the goal) done when the player arrives, then goes away.</summary>
public sealed class HintDonePlayerEnterTrigger : HintDoneEnterTrigger
{
    protected override bool Counts(Collider other) => IsPlayer(other);
}

/// <summary>Tells the bus once per enabling that the player got here.</summary>
public sealed class LevelEventTrigger : EventTrigger
{
    public string eventName = "";

    protected override void TriggerEnter(Collider other)
    {
        base.TriggerEnter(other);
        if (!Enabled || !IsPlayer(other)) return;
        EventBus.Default.Dispatch(new LevelEvent(eventName));
        Enabled = false;
    }
}

/// <summary>Asks, behind a black screen, whether the player would rate the game; gone once passed.</summary>
public sealed class RateUsTrigger : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other) || !SettingsManager.Default.RateUsActive) return;
        EventBus.Default.Dispatch(new FadeFullShow(() => EventBus.Default.Dispatch(new RateUsMenuEvent(true))));
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsPlayer(other)) SceneObject.SetActive(false);
    }
}

/// <summary>A place the player comes back to after a fall, once it has been crossed.</summary>
public sealed class RespawnTrigger : Component
{
    public Transform? respawnPoint;

    private Action<RespawnTrigger> onRespawnChanged = Nothing;

    private static readonly Action<RespawnTrigger> Nothing = static _ => { };

    public Transform? RespawnPoint => respawnPoint;

    public event Action<RespawnTrigger> OnRespawnChanged
    {
        add => onRespawnChanged += value;
        remove => onRespawnChanged = (onRespawnChanged - value) ?? Nothing;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsPlayer(other)) onRespawnChanged(this);
    }
}

public sealed class ScreamerTrigger : Component
{
    public Screamer? screamer;

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsPlayer(other)) screamer?.StartScreamer();
    }
}

/// <summary>Wakes the level's spawners the first time the player gets here.</summary>
public sealed class StartRespawnEnemiesTrigger : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!Enabled || !IsPlayer(other)) return;
        EnemyManager.Current?.StartRespawnEnemies();
        Enabled = false;
    }
}
