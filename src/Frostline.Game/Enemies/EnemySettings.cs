/*
 * Turns a difficulty into factors that scale an enemy's base values. GetSettings picks the
 * subclass, and each subclass returns constants, so the objects carry no state. Ghost shares the
 * Easy set, where each factor is 1 and changes nothing. From Easy to Extreme no factor falls
 * except SpeedCast, which shrinks because it scales a period. A difficulty without a case throws
 * instead of falling back to a default.
 */
using Frostline.Game.Types;

namespace Frostline.Game.Enemies;

/// <summary>The multipliers a difficulty applies to the enemies and their spawners.</summary>
public abstract class EnemySettings
{
    public abstract float AttackPower { get; }
    public abstract float Health { get; }
    public abstract float LookingDistance { get; }
    public abstract float HearingDistance { get; }
    public abstract float SpeedHunting { get; }
    /// <summary>Multiplies the spawners' period: below 1 spawns more often.</summary>
    public abstract float SpeedCast { get; }
    /// <summary>
    /// A fraction, so a scaled count need not be whole: 4 at 1.2 gives 4.8, and the reader of this
    /// value has to settle the rounding.
    /// </summary>
    public abstract float MaxCount { get; }

    /// <summary>A new settings object for the difficulty.</summary>
    public static EnemySettings GetSettings(DifficultyType difficulty) => difficulty switch
    {
        DifficultyType.Ghost or DifficultyType.Easy => new EasyEnemySettings(),
        DifficultyType.Normal => new NormalEnemySettings(),
        DifficultyType.Hard => new HardEnemySettings(),
        DifficultyType.Extreme => new ExtremeEnemySettings(),
        _ => throw new NotImplementedException("Отсутствуют настройки для " + difficulty),
    };
}

public sealed class EasyEnemySettings : EnemySettings
{
    public override float AttackPower => 1f;
    public override float Health => 1f;
    public override float LookingDistance => 1f;
    public override float HearingDistance => 1f;
    public override float SpeedHunting => 1f;
    public override float SpeedCast => 1f;
    public override float MaxCount => 1f;
}

public sealed class NormalEnemySettings : EnemySettings
{
    public override float AttackPower => 1.25f;
    public override float Health => 1.2f;
    public override float LookingDistance => 1.3f;
    public override float HearingDistance => 2f;
    public override float SpeedHunting => 1.1f;
    /// <summary>
    /// A 10 s spawn period becomes 9 s.
    /// </summary>
    public override float SpeedCast => 0.9f;
    public override float MaxCount => 1.2f;
}

/// <summary>
/// Hearing and spawn period stay at the Normal values; the other factors rise.
/// </summary>
public sealed class HardEnemySettings : EnemySettings
{
    public override float AttackPower => 1.5f;
    public override float Health => 1.3f;
    public override float LookingDistance => 1.5f;
    public override float HearingDistance => 2f;
    public override float SpeedHunting => 1.15f;
    public override float SpeedCast => 0.9f;
    public override float MaxCount => 1.3f;
}

public sealed class ExtremeEnemySettings : EnemySettings
{
    public override float AttackPower => 2f;
    public override float Health => 1.65f;
    public override float LookingDistance => 2f;
    public override float HearingDistance => 3f;
    public override float SpeedHunting => 1.35f;
    /// <summary>
    /// A 10 s period becomes 8 s, which is 1.25 times the spawn rate.
    /// </summary>
    public override float SpeedCast => 0.8f;
    public override float MaxCount => 1.6f;
}
