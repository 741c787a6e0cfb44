using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.FirstPerson;
using Frostline.Game.Core;

namespace Frostline.Game.Player;

/// <summary>
/// The walking player's damage handler as the game uses it. Every hit announces the health that
/// is left (saved with the game at once) and flashes the blood overlay, and the player cries out
/// with one of <see cref="damageSounds"/>. Death takes the controls away and announces where the
/// player fell, so the death screens can offer the come-back there.
/// </summary>
public sealed class PlayerDamage : PlayerDamageHandler
{
    // One sequence for every player, so a replayed run cries out the same way.
    private static readonly Random cries = new(29);

    /// <summary>Set on the object: the pain sounds, one picked at random per hit.</summary>
    [Required]
    public AudioClip[] damageSounds = Array.Empty<AudioClip>();

    public float damageSoundVolume = 1f;

    /// <summary>
    /// A hit. The framework takes the health (nothing while already dead); the events and the cry
    /// follow every hit, also one on a dead player.
    /// </summary>
    public override void Damage(DamageInfo info)
    {
        base.Damage(info);
        EventBus.Default.Dispatch(new PlayerHealthChanged(CurrentHealth));
        EventBus.Default.Dispatch(new ShowBloodScreen());
        var emitter = GetComponent<AudioSource>();
        var clips = damageSounds.Where(c => c != null).ToArray();
        if (emitter != null && clips.Length > 0) emitter.PlayOneShot(clips[cries.Next(clips.Length)], damageSoundVolume);
    }

    /// <summary>
    /// Death. Only the first one counts: a second (a blast reaching the body) must not run the
    /// death screens again over the ones already shown.
    /// </summary>
    public override void Die(bool onlyLoadSave)
    {
        var first = !IsDead;
        base.Die(onlyLoadSave);
        if (!first || !IsActiveAndEnabled) return;
        if (GetComponent<FirstPersonController>() is { } controller) controller.AllowGameplayInput = false;
        EventBus.Default.Dispatch(new PlayerDeathEvent(Transform, onlyLoadSave));
    }
}
