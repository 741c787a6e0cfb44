using Frostline.Game.Audio;
using Frostline.Game.Core;

namespace Frostline.Game.Enemies;

/// <summary>The behaviour an enemy is in; stored as a 32-bit integer.</summary>
public enum EnemyState
{
    Idle = 0,
    Patrol = 1,
    Hunting = 2,
    Attack = 3,
    Dead = 4,
    LookAround = 5,
}

public enum EnemySoundType
{
    Idle = 0,
    Attack = 1,
    Damage = 2,
    Scream = 3,
    Death = 4,
    Hunting = 5,
}

/// <summary>One attack of an enemy: the animation trigger that starts it and its sound.</summary>
public sealed class EnemyAttackSound
{
    public string attackName = "";
    public SoundInfo? attackSound;

    public EnemyAttackSound()
    {
    }

    public EnemyAttackSound(string attackName, SoundInfo? attackSound)
    {
        this.attackName = attackName;
        this.attackSound = attackSound;
    }

    public override string ToString() => attackName;
}

/// <summary>The father died (his damage handler says so; the level scripts put his body down).</summary>
public sealed class FatherKilled : Event
{
}
