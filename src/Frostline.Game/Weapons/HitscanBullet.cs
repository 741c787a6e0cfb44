using System.Collections;
using System.Numerics;
using System.Reflection;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Engine.Rendering;
using Frostline.FirstPerson;

namespace Frostline.Game.Player;

/// <summary>How a bullet hurts what it hits.</summary>
public enum BulletDamageMode
{
    /// <summary>Calls the method named by the bullet's message on the hit object's components.</summary>
    Message,
    /// <summary>Goes through the hit collider's <see cref="DamageHandler"/>.</summary>
    DamageHandler,
    Both,
}

/// <summary>
/// The bullet the shooter spawns for each projectile: at the end of its first frame it looks
/// along its forward axis for something to hit, moves to the hit point facing out of the
/// surface, replays its sound, pushes the body it hit (three times as hard for an enemy) and hurts
/// it. A bullet that shows an impact mark stays as that mark; one whose sound still plays goes
/// once the sound has; any other goes at once.
/// </summary>
public sealed class HitscanBullet : Bullet
{
    private static readonly Dictionary<(Type, string), MethodInfo?> messageMethods = new();

    /// <summary>0: a ray up to the range; 1: a line test over the range; anything else counts as a hit without a test.</summary>
    public int scanType;

    public BulletDamageMode damageMode = BulletDamageMode.DamageHandler;
    public string damageMessage = "Damage";

    /// <summary>Left on the surface it hits (a hole, a chip of ice), facing out of it, for <see cref="impactMarkLifetime"/> seconds.</summary>
    public SceneObject? impactMark;
    public float impactMarkLifetime = 20f;

    private bool started;
    private Routine? hitting;
    private Routine? latePush;

    /// <summary>What it hit, once it has.</summary>
    public RaycastHit? LastHit { get; private set; }

    protected override void Start()
    {
        started = true;
        hitting = StartRoutine(HitRoutine());
    }

    protected override void OnEnable()
    {
        if (started) hitting = StartRoutine(HitRoutine());
    }

    // Switched off and on again, one shot must not hit twice.
    protected override void OnDisable()
    {
        StopRoutine(hitting);
        hitting = null;
    }

    private IEnumerator HitRoutine()
    {
        yield return WaitForEndOfFrame.Instance;
        if (TryHit()) yield break;
        yield return null;
        Destroy(SceneObject);
    }

    private bool TryHit()
    {
        var origin = Transform.Position;
        var direction = Transform.Forward;
        var mask = Source is { Layer: FirstPersonLayers.LocalPlayer } ? FirstPersonLayers.BulletBlockers : FirstPersonLayers.IgnoreWalkThrough;
        RaycastHit hit;
        switch (scanType)
        {
            case 0:
                if (!Physics.Raycast(origin, direction, out hit, Range, mask, QueryTriggers.Ignore)) return false;
                break;
            case 1:
                if (!Physics.Linecast(origin, origin + direction * Range, out hit, mask, QueryTriggers.Ignore)) return false;
                break;
            default:
                StartRoutine(Finish());
                return true;
        }
        OnHit(hit, direction);
        return true;
    }

    private void OnHit(RaycastHit hit, Vector3 direction)
    {
        LastHit = hit;
        Transform.Position = hit.Point;
        if (hit.Normal.LengthSquared() > 1e-6f) Transform.Rotation = MathUtil.LookRotation(hit.Normal);
        if (GetComponent<AudioSource>() is { Clip: not null } sound)
        {
            sound.Pitch = Time.TimeScale;
            sound.Stop();
            sound.Play();
        }
        LeaveMark(hit);
        ApplyForce(hit, direction);
        ApplyDamage(hit);
        StartRoutine(Finish());
    }

    private void LeaveMark(RaycastHit hit)
    {
        if (impactMark == null) return;
        var mark = World.Instantiate(impactMark, hit.Point, Transform.Rotation);
        mark.SetActive(true);
        // Carried along by what it marks, and gone with it.
        mark.Transform.SetParent(hit.Collider.Transform, worldPositionStays: true);
        Destroy(mark, impactMarkLifetime);
    }

    private void ApplyForce(RaycastHit hit, Vector3 direction)
    {
        var body = hit.Collider.AttachedRigidbody;
        if (body == null) return;
        var isEnemy = body.GetComponentInParent<IEnemyTarget>() != null;
        if (!body.IsKinematic)
        {
            Push(body, hit.Point, direction, Force * (isEnemy ? 3f : 1f));
            return;
        }
        if (!isEnemy) return;
        // A body that turns into a ragdoll on this very hit still flies.
        StopRoutine(latePush);
        latePush = StartRoutine(LatePush(body, hit.Point, direction));
    }

    private IEnumerator LatePush(Rigidbody body, Vector3 at, Vector3 direction)
    {
        var waited = 0f;
        while (!body.IsDestroyed && body.IsKinematic && waited < 0.1f)
        {
            yield return null;
            waited += Time.DeltaTime;
        }
        latePush = null;
        if (!body.IsDestroyed && !body.IsKinematic) Push(body, at, direction, Force * 3f);
    }

    private void Push(Rigidbody body, Vector3 at, Vector3 direction, float force)
    {
        // Slow motion must not make a shot weaker; a stopped clock pushes nothing.
        var scale = Time.TimeScale;
        if (scale <= 0) return;
        body.AddForceAtPosition(direction * (force / scale), at);
    }

    private void ApplyDamage(RaycastHit hit)
    {
        if (damageMode is BulletDamageMode.Message or BulletDamageMode.Both) SendDamageMessage(hit.Collider.SceneObject);
        if (damageMode is BulletDamageMode.DamageHandler or BulletDamageMode.Both)
            DamageHandler.Find(hit.Collider)?.Damage(new DamageInfo(Damage, Source?.Transform, DamageType.Unspecified));
    }

    // The hit object's components hear the message if they have a method of that name taking the damage; none need to.
    private void SendDamageMessage(SceneObject target)
    {
        foreach (var component in target.Components.ToArray())
        {
            var method = MessageMethod(component.GetType(), damageMessage);
            method?.Invoke(component, new object[] { Damage });
        }
    }

    private static MethodInfo? MessageMethod(Type type, string name)
    {
        lock (messageMethods)
        {
            if (messageMethods.TryGetValue((type, name), out var cached)) return cached;
            var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, new[] { typeof(float) });
            messageMethods[(type, name)] = method;
            return method;
        }
    }

    private IEnumerator Finish()
    {
        // A late push needs its bullet alive a moment longer.
        while (latePush is { IsDone: false }) yield return null;
        if (GetComponent<MeshRenderer>() is { Enabled: true }) yield break;
        while (GetComponent<AudioSource>() is { IsPlaying: true }) yield return new WaitForSeconds(1f);
        Destroy(SceneObject);
    }
}
