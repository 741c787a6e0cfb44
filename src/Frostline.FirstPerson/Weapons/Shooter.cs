using System.Collections;
using System.Numerics;
using Frostline.Engine;

namespace Frostline.FirstPerson;

/// <summary>
/// Fires a weapon's shots: each shot spawns <see cref="ProjectilesPerShot"/> copies of
/// <see cref="BulletTemplate"/> at the muzzle, aimed at the point under the crosshair and spread
/// within a cone, and reports the shot once through <see cref="Shot"/>, however many projectiles
/// it spawned (a shotgun's pellets are one shot; a flamethrower's or launcher's shot spawns none).
/// </summary>
public sealed class Shooter : Component
{
    private Random random = new(1);

    /// <summary>The bullet object to copy for each projectile; none spawns nothing.</summary>
    public SceneObject? BulletTemplate { get; set; }

    /// <summary>Where projectiles appear; the shooter's own object when not set.</summary>
    public Transform? Muzzle { get; set; }

    /// <summary>The view the shots are aimed along (the player camera); without it they fly along the muzzle.</summary>
    public Transform? AimFrom { get; set; }

    public int ProjectilesPerShot { get; set; } = 1;

    /// <summary>Half-angle in degrees of the cone the projectiles scatter in.</summary>
    public float Spread { get; set; }

    /// <summary>Seconds from the trigger to the projectiles (the axe's swing reaching its target).</summary>
    public float FireDelay { get; set; }

    /// <summary>How far the aim looks for the point under the crosshair.</summary>
    public float AimDistance { get; set; } = 100f;

    /// <summary>Who the bullets belong to; the walking player above the shooter when not set.</summary>
    public SceneObject? Source { get; set; }

    /// <summary>Fixes the scatter, so a replay spreads the same way.</summary>
    public int Seed
    {
        get => seed;
        set
        {
            seed = value;
            random = new Random(value);
        }
    }

    private int seed = 1;

    /// <summary>One shot was fired.</summary>
    public event Action<Shooter>? Shot;

    /// <summary>Projectiles spawned by the last shot (tests and effects look at them).</summary>
    public IReadOnlyList<Bullet> LastProjectiles => lastProjectiles;

    private List<Bullet> lastProjectiles = new();

    protected override void Awake()
    {
        random = new Random(Seed);
        lastProjectiles = new List<Bullet>();
    }

    /// <summary>Fires one shot now.</summary>
    public void Shoot()
    {
        lastProjectiles.Clear();
        if (FireDelay > 0 && BulletTemplate != null && ProjectilesPerShot > 0) StartRoutine(SpawnLater(FireDelay));
        else SpawnProjectiles();
        Shot?.Invoke(this);
    }

    private IEnumerator SpawnLater(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        SpawnProjectiles();
    }

    private void SpawnProjectiles()
    {
        if (BulletTemplate == null || ProjectilesPerShot <= 0) return;
        var muzzle = Muzzle ?? Transform;
        var origin = muzzle.Position;
        var aim = muzzle.Forward;
        if (AimFrom != null)
        {
            var eye = AimFrom.Position;
            var look = AimFrom.Forward;
            var target = Physics.Raycast(eye, look, out var hit, AimDistance, FirstPersonLayers.BulletBlockers, QueryTriggers.Ignore)
                ? hit.Point
                : eye + look * AimDistance;
            // A muzzle poked through a wall fires from the eye instead, so shots never start behind the wall.
            if (Physics.Linecast(eye, origin, FirstPersonLayers.BulletBlockers, QueryTriggers.Ignore)) origin = eye;
            var toTarget = target - origin;
            aim = toTarget.LengthSquared() > 1e-6f ? Vector3.Normalize(toTarget) : look;
        }
        var source = Source ?? GetComponentInParent<FirstPersonController>()?.SceneObject;
        for (var i = 0; i < ProjectilesPerShot; i++)
        {
            var direction = Scatter(aim);
            var copy = World.Instantiate(BulletTemplate, origin, MathUtil.LookRotation(direction));
            var bullet = copy.GetComponent<Bullet>();
            if (bullet == null) continue;
            bullet.Source = source;
            lastProjectiles.Add(bullet);
        }
    }

    /// <summary>A direction within <see cref="Spread"/> degrees of the aim, evenly over the cone's disc.</summary>
    private Vector3 Scatter(Vector3 aim)
    {
        if (Spread <= 0) return aim;
        var angle = Spread * MathUtil.Deg2Rad * MathF.Sqrt((float)random.NextDouble());
        var around = 2f * MathF.PI * (float)random.NextDouble();
        var side = MathF.Abs(aim.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, aim)) : Vector3.UnitX;
        var up = Vector3.Cross(aim, side);
        var off = side * MathF.Cos(around) + up * MathF.Sin(around);
        return Vector3.Normalize(aim * MathF.Cos(angle) + off * MathF.Sin(angle));
    }
}
