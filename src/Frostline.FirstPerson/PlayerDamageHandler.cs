using Frostline.Engine;

namespace Frostline.FirstPerson;

/// <summary>
/// The walking player's health and death. Health may go past <see cref="DamageHandler.MaxHealth"/>
/// (a perk adds without a cap), but a hit never leaves more than the maximum. The game reads and
/// writes the values through <see cref="LocalPlayer"/>, and builds its own hit and death handling
/// on <see cref="DamageHandler.Damage(DamageInfo)"/> and <see cref="Die(bool)"/>.
/// <para>
/// A hit with a source turns the view a little away from it. Landing faster than
/// <see cref="FallDamageSpeed"/> hurts while <see cref="AllowFallDamage"/> is set.
/// </para>
/// </summary>
public class PlayerDamageHandler : DamageHandler
{
    private FirstPersonController? controller;

    /// <summary>Whether landing hard hurts; volumes that kill the player on their own switch it off.</summary>
    public bool AllowFallDamage { get; set; } = true;

    /// <summary>Downward speed (m/s) a landing takes without harm.</summary>
    public float FallDamageSpeed { get; set; } = 11f;

    /// <summary>Health lost per m/s of landing speed above <see cref="FallDamageSpeed"/>.</summary>
    public float FallDamagePerSpeed { get; set; } = 1.5f;

    /// <summary>Degrees a hit turns the view.</summary>
    public float HitLookKick { get; set; } = 3f;

    protected override void Awake()
    {
        controller = GetComponent<FirstPersonController>();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (controller != null) controller.Landed += OnLanded;
    }

    protected override void OnDisable()
    {
        if (controller != null) controller.Landed -= OnLanded;
        base.OnDisable();
    }

    public override void Damage(DamageInfo info)
    {
        var before = CurrentHealth;
        base.Damage(info);
        if (CurrentHealth < before) KickView(info);
    }

    /// <summary>The flag-less death (health ran out) offers a come-back.</summary>
    public override void Die() => Die(false);

    /// <summary>Death; with <paramref name="onlyLoadSave"/> there is no come-back, only the newest save.</summary>
    public virtual void Die(bool onlyLoadSave) => base.Die();

    private void KickView(DamageInfo info)
    {
        if (controller == null || info.Source == null || HitLookKick == 0) return;
        var away = Transform.InverseTransformDirection(Transform.Position - info.Source.Position);
        if (away.LengthSquared() < 1e-6f) return;
        var side = MathF.Sign(away.X);
        controller.SetLook(controller.Yaw + side * HitLookKick, controller.Pitch - HitLookKick * 0.5f);
    }

    private void OnLanded(FirstPersonController _, float speed)
    {
        if (!AllowFallDamage || speed <= FallDamageSpeed) return;
        Damage(new DamageInfo((speed - FallDamageSpeed) * FallDamagePerSpeed, Transform, DamageType.Fall));
    }
}
