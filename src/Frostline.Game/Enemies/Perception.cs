using System.Collections;
using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.FirstPerson;
using Frostline.Game.Core;

namespace Frostline.Game.Enemies;

/// <summary>
/// The enemy's eyes: the player must be in range and in the view cone, and one of a small fan of
/// rays towards the player must reach the player's layer first.
/// </summary>
public sealed class EnemyLook : Component
{
    /// <summary>Every layer but ignore-raycast (2), the ragdolls (22), 24 and 27.</summary>
    public const int LookMask = unchecked((int)0xF6BFFFFB);

    public float deltaRayH = 12f;
    public float deltaRayV = 0.55f;
    public float deltaRayY = -0.5f;
    public Vector3 offsetLook;
    public int lookRays = 2;

    private Enemy? enemy;

    /// <summary>Rays cast by the last test (tools and tests count them).</summary>
    public int LastRayCount { get; private set; }

    protected override void Start() => enemy ??= GetComponentInParent<Enemy>();

    public bool LookingAtPlayer()
    {
        LastRayCount = 0;
        enemy ??= GetComponentInParent<Enemy>();
        if (enemy == null) return false;
        var distance = enemy.DistanceToPlayer;
        var range = enemy.LookDistance;
        if (!(distance < range)) return false;
        var toPlayer = enemy.PlayerDirection;
        if (enemy.LookAngle < 2f * AngleDegrees(toPlayer, Transform.Forward)) return false;

        var origin = Transform.Position + offsetLook;
        var aim = toPlayer - offsetLook + new Vector3(0, deltaRayY, 0);
        var seen = false;
        if (lookRays > 0)
        {
            var k = deltaRayH * 0.017453292f / MathF.Max(distance, 1e-4f);
            var side = Vector3.Cross(aim, Transform.Up);
            for (var i = 0; i < lookRays; i++)
            {
                seen |= Ray(origin, aim + i * k * side, range);
                if (i >= 1) seen |= Ray(origin, aim - i * k * side, range);
            }
        }
        if (lookRays >= 2)
        {
            for (var i = 1; i < lookRays; i++)
            {
                seen |= Ray(origin, aim + new Vector3(0, i * deltaRayV, 0), range);
                seen |= Ray(origin, aim - new Vector3(0, i * deltaRayV, 0), range);
            }
        }
        return seen;
    }

    // Triggers are not opaque: volumes, waves and other enemies' ears don't hide the player.
    // The ray's first hit is the player exactly when it reaches the player and nothing stands
    // nearer: asked in that order, a ray that misses the player walks only the player's branch
    // of the broad phase, and one that reaches it looks no farther than the player.
    private bool Ray(Vector3 origin, Vector3 direction, float range)
    {
        LastRayCount++;
        const int playerMask = LookMask & (1 << FirstPersonLayers.LocalPlayer);
        if (!Physics.Raycast(origin, direction, out var player, range, playerMask, QueryTriggers.Ignore)) return false;
        return !Physics.Raycast(origin, direction, out var nearer, player.Distance, LookMask, QueryTriggers.Ignore)
            || nearer.Collider.SceneObject.Layer == FirstPersonLayers.LocalPlayer;
    }

    private static float AngleDegrees(Vector3 a, Vector3 b)
    {
        var la = a.Length();
        var lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f)) * MathUtil.Rad2Deg;
    }
}

/// <summary>
/// The enemy's hearing: a trigger sphere of the enemy's hearing radius. A sound wave touching it
/// makes the enemy hear the wave's emitter for one second; a newer wave replaces it and starts
/// the second again.
/// </summary>
public sealed class EnemyEars : Component
{
    public const float HearingTime = 1f;

    private Enemy? enemy;
    private SphereCollider? earsCollider;
    private Transform? soundSource;

    /// <summary>The emitter heard now, or none (one that is gone is heard no more).</summary>
    public Transform? SoundSource => soundSource is { SceneObject.IsDestroyed: false } s ? s : null;

    public bool HearsSound(out Transform? source)
    {
        source = SoundSource;
        return source != null;
    }

    protected override void Awake()
    {
        enemy = GetComponentInParent<Enemy>();
        earsCollider = GetComponent<SphereCollider>();
    }

    protected override void OnEnable() => soundSource = null;

    protected override void Update()
    {
        // Setting the same radius again would make the physics look at the sphere anew each frame.
        if (enemy != null && earsCollider != null && earsCollider.Radius != enemy.HearingRadius) earsCollider.Radius = enemy.HearingRadius;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<SoundTrigger>() == null) return;
        StopAllRoutines();
        StartRoutine(Hear(other.Transform.Parent));
    }

    private IEnumerator Hear(Transform? source)
    {
        soundSource = source;
        yield return new WaitForSeconds(HearingTime);
        soundSource = null;
    }
}

/// <summary>Marks a collider as a sound wave.</summary>
public sealed class SoundTrigger : Component
{
}

/// <summary>
/// A noisy object: while its emitter plays it sends out invisible waves, trigger spheres that
/// grow to <see cref="maxRadius"/> in 0.3 seconds and vanish; enemies whose ears they touch hear it.
/// One wave at a time.
/// </summary>
public class SoundWave : Component
{
    public const string WaveName = "SoundTrigger";
    public const float WaveTime = 0.3f;

    public float maxRadius;

    protected readonly Subscriptions subscriptions = new();
    private AudioSource? source;
    private bool sourceLooked;
    private SceneObject? sphere;
    private Routine? wave;

    public AudioSource? Source
    {
        get
        {
            if (!sourceLooked)
            {
                source = GetComponent<AudioSource>();
                sourceLooked = true;
            }
            return source;
        }
    }

    public bool IsBusy { get; private set; }

    /// <summary>The growing wave, while there is one.</summary>
    public SceneObject? Sphere => sphere;

    protected override void Update()
    {
        if (Source is { IsPlaying: true } && !IsBusy) Emit(maxRadius);
    }

    protected void Emit(float radius)
    {
        IsBusy = true;
        wave = StartRoutine(CreateSoundSphere(radius));
    }

    protected IEnumerator CreateSoundSphere(float radius)
    {
        IsBusy = true;
        sphere = new SceneObject(WaveName, Transform) { Layer = LayerMask.IgnoreRaycast };
        sphere.Transform.LocalPosition = Vector3.Zero;
        sphere.AddComponent<SoundTrigger>();
        var ball = sphere.AddComponent<SphereCollider>();
        ball.IsTrigger = true;
        ball.Radius = 0f;
        var elapsed = 0f;
        while (elapsed < WaveTime)
        {
            ball.Radius = elapsed * radius / WaveTime;
            elapsed += Time.DeltaTime;
            yield return null;
        }
        Destroy(sphere);
        sphere = null;
        IsBusy = false;
        wave = null;
    }

    protected override void OnDisable()
    {
        subscriptions.UnsubscribeAll();
        IsBusy = false;
        StopRoutine(wave);
        wave = null;
        if (sphere == null) return;
        // Gone now, not at the end of the frame: no ear may hear it after this.
        sphere.SetActive(false);
        Destroy(sphere);
        sphere = null;
    }
}

/// <summary>
/// The player's noise, on the footsteps' emitter: a step is heard the further the faster the
/// player moves (at <see cref="SoundWave.maxRadius"/> at 7 m/s), a jump's landing steps at <see cref="jumpRadius"/>.
/// </summary>
public sealed class PlayerSoundWave : SoundWave
{
    public const float FullSpeed = 7f;

    public float jumpRadius;
    private bool isJump;
    private FirstPersonController? player;

    protected override void OnEnable()
    {
        player = GetComponentInParent<FirstPersonController>();
        if (player != null) player.Jumped += OnJump;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (player != null) player.Jumped -= OnJump;
    }

    private void OnJump(FirstPersonController _) => isJump = true;

    protected override void Update()
    {
        if (IsBusy || Source is not { IsPlaying: true }) return;
        if (isJump)
        {
            isJump = false;
            Emit(jumpRadius);
            return;
        }
        var speed = player?.Velocity.Length() ?? 0f;
        Emit(maxRadius / FullSpeed * speed);
    }
}

/// <summary>The noise of the player's shots, on each weapon: a shot whose sound plays sends one wave.</summary>
public sealed class WeaponSoundWave : SoundWave
{
    protected override void OnEnable() => subscriptions.Add(EventBus.Default.Subscribe<ShotEvent>(_ => OnShot()));

    protected override void Update()
    {
    }

    private void OnShot()
    {
        if (IsActiveAndEnabled && Source is { IsPlaying: true } && !IsBusy) Emit(maxRadius);
    }
}
