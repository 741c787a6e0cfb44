using System.Numerics;

namespace Frostline.Engine.Rendering;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;
}

/// <summary>
/// Simple camera-facing particles (snowfall, flames, avalanches): spawned at a rate inside a box
/// around the object, moved by velocity and gravity, faded out over their life. Seeded, so a
/// replay looks the same.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private float spawnDebt;
    private Random random = new(1);
    private bool playing;

    public bool PlayOnStart { get; set; } = true;
    public bool Looping { get; set; } = true;

    /// <summary>Seconds a non-looping emitter keeps emitting after Play.</summary>
    public float Duration { get; set; } = 1f;

    public float RatePerSecond { get; set; } = 50f;
    public int MaxParticles { get; set; } = 1000;
    public float Lifetime { get; set; } = 3f;
    public float StartSize { get; set; } = 0.05f;
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Velocity of a new particle in the object's space, plus a random part of up to <see cref="SpeedJitter"/>.</summary>
    public Vector3 StartVelocity { get; set; } = Vector3.UnitY;
    public float SpeedJitter { get; set; } = 0.2f;
    public Vector3 Gravity { get; set; } = Vector3.Zero;

    /// <summary>
    /// How quickly particles take up the world's <see cref="Wind"/> along the ground, per second:
    /// 0 ignores it (sparks in a room), a few for light flakes that go where the air goes.
    /// </summary>
    public float WindInfluence { get; set; }

    /// <summary>Size of the box (object space, centred) new particles appear in.</summary>
    public Vector3 SpawnBox { get; set; } = Vector3.Zero;

    public int Seed
    {
        set => random = new Random(value);
    }

    public bool IsPlaying => playing;
    public float PlayTime { get; private set; }
    public int ParticleCount => count;
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public void Play()
    {
        playing = true;
        PlayTime = 0;
    }

    /// <summary>Stops emitting; the particles already out live on.</summary>
    public void Stop() => playing = false;

    public void Clear() => count = 0;

    /// <summary>Spawns particles now, whether playing or not.</summary>
    public void Emit(int n)
    {
        for (var i = 0; i < n; i++) SpawnOne();
    }

    protected internal override void OnEnable() => World.GetSystem<RenderRegistry>().Add(this);
    protected internal override void OnDisable() => World.GetSystem<RenderRegistry>().Remove(this);

    protected internal override void Start()
    {
        if (PlayOnStart) Play();
    }

    protected internal override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Advances the particles by dt seconds (the frame loop calls it).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        var wind = WindInfluence > 0 ? World.GetSystem<Wind>() : null;
        var now = wind != null ? World.Time.TimeSinceStart : 0;
        var pull = MathF.Min(1f, WindInfluence * dt);
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.Velocity += Gravity * dt;
            if (wind != null)
            {
                var air = wind.At(p.Position, now);
                p.Velocity.X += (air.X - p.Velocity.X) * pull;
                p.Velocity.Z += (air.Z - p.Velocity.Z) * pull;
            }
            p.Position += p.Velocity * dt;
        }
        if (!playing) return;
        PlayTime += dt;
        if (!Looping && PlayTime > Duration)
        {
            playing = false;
            return;
        }
        spawnDebt += RatePerSecond * dt;
        while (spawnDebt >= 1f)
        {
            spawnDebt -= 1f;
            SpawnOne();
        }
    }

    private void SpawnOne()
    {
        if (count >= MaxParticles) return;
        if (particles.Length <= count) Array.Resize(ref particles, Math.Min(MaxParticles, Math.Max(16, particles.Length * 2)));
        var local = new Vector3(Rand() * SpawnBox.X, Rand() * SpawnBox.Y, Rand() * SpawnBox.Z);
        var jitter = new Vector3(Rand(), Rand(), Rand()) * (2 * SpeedJitter);
        particles[count++] = new Particle
        {
            Position = Transform.TransformPoint(local),
            Velocity = Transform.TransformDirection(StartVelocity + jitter),
            Lifetime = Lifetime * (0.75f + 0.5f * (float)random.NextDouble()),
            Size = StartSize,
            Color = StartColor,
        };
    }

    private float Rand() => (float)random.NextDouble() - 0.5f;
}
