using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Enemies;

namespace Frostline.Game.Levels;

/// <summary>A fuel tank that blows up when shot through: its bang, its debris and fire, and the news for the level's explosion script.</summary>
public sealed class TankDamageHandler : DamageHandler
{
    private AudioSource? emitter;
    private Transform? source;
    private bool exploded;

    public bool HasExploded => exploded;

    protected override void Awake() => emitter = GetComponent<AudioSource>();

    public override void Damage(DamageInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (IsActiveAndEnabled && CurrentHealth > 0) source = info.OriginalSource ?? info.Source ?? source;
        base.Damage(info);
    }

    public override void Die()
    {
        // A tank switched off is scenery: it neither bursts nor tells anyone.
        if (!IsActiveAndEnabled || exploded) return;
        exploded = true;
        EnemyDamageHandler.DeathEffects(this, emitter, source);
        EventBus.Default.Dispatch(new TankExploded());
        if (DeactivateOnDeath) SceneObject.SetActive(false);
    }
}
