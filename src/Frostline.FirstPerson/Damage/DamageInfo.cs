using Frostline.Engine;

namespace Frostline.FirstPerson;

/// <summary>Kinds of damage; the game passes <see cref="Unspecified"/> everywhere but where the framework knows better.</summary>
public enum DamageType
{
    Unspecified = 0,
    Fall = 1,
}

/// <summary>
/// One hit: how much health it takes, what dealt it (<see cref="Source"/>: a bullet, a grenade,
/// an enemy's claw) and who caused it (<see cref="OriginalSource"/>: the same unless given).
/// </summary>
public sealed class DamageInfo
{
    public DamageInfo(float damage, Transform? source, DamageType type = DamageType.Unspecified)
        : this(damage, source, source, type)
    {
    }

    public DamageInfo(float damage, Transform? source, Transform? originalSource, DamageType type = DamageType.Unspecified)
    {
        Damage = damage;
        Source = source;
        OriginalSource = originalSource;
        Type = type;
    }

    public float Damage { get; }
    public Transform? Source { get; }
    public Transform? OriginalSource { get; }
    public DamageType Type { get; }

    public override string ToString() => $"DamageInfo({Damage} from {Source?.SceneObject.Name ?? "nothing"})";
}
