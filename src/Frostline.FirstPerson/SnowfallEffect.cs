using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Rendering;

namespace Frostline.FirstPerson;

/// <summary>
/// Snow falling around the player: sets up the <see cref="ParticleEmitter"/> on its object as a
/// wide box of slow flakes above the head, and fills the air at once when it is switched on, so
/// the snow doesn't start as a sheet coming down from the sky.
/// </summary>
public sealed class SnowfallEffect : Component
{
    private ParticleEmitter? emitter;

    /// <summary>Width and depth of the snowing area around the player, in metres.</summary>
    public float AreaSize { get; set; } = 24f;

    /// <summary>Height above the object where the flakes appear.</summary>
    public float Height { get; set; } = 7f;

    public float FallSpeed { get; set; } = 1.2f;
    public float FlakesPerSecond { get; set; } = 260f;
    public Vector3 Wind { get; set; } = new(0.35f, 0, 0.15f);
    public float FlakeSize { get; set; } = 0.07f;
    public Color FlakeColor { get; set; } = new(0.95f, 0.97f, 1f, 0.85f);

    public ParticleEmitter? Emitter => emitter;

    protected override void Awake()
    {
        emitter = GetComponent<ParticleEmitter>() ?? SceneObject.AddComponent<ParticleEmitter>();
        Configure(emitter);
    }

    protected override void OnEnable()
    {
        if (emitter == null) return;
        emitter.Clear();
        emitter.Play();
        KeepLevel();
        // Enough simulated time for the first flakes to reach the ground.
        var fall = Height / MathF.Max(0.1f, FallSpeed);
        for (var t = 0f; t < fall; t += 0.1f) emitter.Simulate(0.1f);
    }

    // The wind blows the same way however the player turns.
    protected override void LateUpdate() => KeepLevel();

    private void KeepLevel() => Transform.Rotation = Quaternion.Identity;

    private void Configure(ParticleEmitter e)
    {
        var fall = Height / MathF.Max(0.1f, FallSpeed);
        e.Looping = true;
        e.PlayOnStart = true;
        e.RatePerSecond = FlakesPerSecond;
        e.Lifetime = fall;
        e.MaxParticles = (int)MathF.Ceiling(FlakesPerSecond * fall * 1.3f);
        e.StartSize = FlakeSize;
        e.StartColor = FlakeColor;
        e.StartVelocity = new Vector3(Wind.X, -FallSpeed, Wind.Z);
        e.SpeedJitter = 0.25f;
        e.WindInfluence = 2.5f;
        e.Gravity = Vector3.Zero;
        e.SpawnBox = new Vector3(AreaSize, 0.5f, AreaSize);
        var local = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(local.X, Height, local.Z);
    }
}
