using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Engine.Rendering;
using Frostline.FirstPerson;
using Frostline.Game.Audio;
using Frostline.Game.Core;

namespace Frostline.Game.Player;

/// <summary>A steel plate of the shooting range: rings when hit, tips over when its health runs out, stands up again.</summary>
public sealed class RangeTarget : Component
{
    [Required]
    public DamageHandler? handler;
    [Required]
    public Transform? plate;
    [Required]
    public AudioClip? ring;
    public float standUpAfter = 3f;

    private AudioSource? voice;
    private float down;
    private float deadFor;

    protected override void OnEnable()
    {
        voice = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        voice.SpatialBlend = 1f;
        voice.MaxDistance = 60f;
        if (handler != null) handler.Damaged += OnHit;
    }

    protected override void OnDisable()
    {
        if (handler != null) handler.Damaged -= OnHit;
    }

    private void OnHit(DamageHandler _, DamageInfo info)
    {
        if (ring != null) voice?.PlayOneShot(ring, 0.8f);
    }

    protected override void Update()
    {
        if (handler == null || plate == null) return;
        var dt = Time.DeltaTime;
        if (handler.IsDead)
        {
            deadFor += dt;
            if (deadFor >= standUpAfter)
            {
                handler.Revive();
                deadFor = 0;
            }
        }
        down = MathUtil.MoveTowards(down, handler.IsDead ? 1f : 0f, dt * (handler.IsDead ? 6f : 2f));
        plate.LocalRotation = MathUtil.Euler(-80f * down, 0, 0);
    }
}

/// <summary>
/// A straw-and-sack training dummy that stands in for an enemy: the flame sets it burning, a
/// blast knocks it flat, bullets and the axe wear it down; it gets up again a few seconds later.
/// </summary>
public sealed class RangeDummy : Component, IEnemyTarget
{
    public ParticleEmitter? fire;
    public Light? fireLight;
    public float burnTime = 4f;
    public float burnDamagePerSecond = 0.6f;
    public float getUpAfter = 5f;

    private DamageHandler? handler;
    private Rigidbody? body;
    private Vector3 standPosition;
    private Quaternion standRotation;
    private float burning;
    private float deadFor;

    public DamageHandler? DamageHandler => handler;
    public bool IsDead { get; private set; }
    public Rigidbody? MainRigidbody => body;
    public Vector3 Position => Transform.Position;
    public bool IsBurning => burning > 0;

    protected override void Awake()
    {
        handler = GetComponent<DamageHandler>();
        body = GetComponent<Rigidbody>();
    }

    protected override void OnEnable()
    {
        if (handler != null) handler.Died += OnDied;
    }

    protected override void OnDisable()
    {
        if (handler != null) handler.Died -= OnDied;
    }

    protected override void Start()
    {
        standPosition = Transform.Position;
        standRotation = Transform.Rotation;
        ShowFire(false);
    }

    public void StartDamageFire()
    {
        burning = burnTime;
        ShowFire(true);
    }

    public void Kill()
    {
        if (IsDead) return;
        IsDead = true;
        deadFor = 0;
        if (body != null)
        {
            body.IsKinematic = false;
            body.UseGravity = true;
            body.FreezeRotation = false;
            // Topple backwards even when nothing pushes it.
            body.AddTorque(Transform.Right * -3f, ForceMode.VelocityChange);
        }
        if (handler is { IsDead: false })
        {
            handler.CurrentHealth = 0;
            handler.Die();
        }
    }

    private void OnDied(DamageHandler _) => Kill();

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (burning > 0)
        {
            burning -= dt;
            handler?.Damage(burnDamagePerSecond * dt, Transform);
            if (fireLight != null) fireLight.Intensity = 1.6f + 0.6f * MathF.Sin((float)Time.TimeSinceStart * 23f);
            if (burning <= 0) ShowFire(false);
        }
        if (!IsDead) return;
        deadFor += dt;
        if (deadFor < getUpAfter) return;
        IsDead = false;
        burning = 0;
        ShowFire(false);
        if (body != null)
        {
            body.Stop();
            body.IsKinematic = true;
            body.FreezeRotation = true;
        }
        Transform.SetPositionAndRotation(standPosition, standRotation);
        handler?.Revive();
    }

    private void ShowFire(bool on)
    {
        if (fire != null)
        {
            if (on) fire.Play();
            else fire.Stop();
        }
        if (fireLight != null) fireLight.Enabled = on;
    }
}

/// <summary>A crate of one kind of ammunition: using it adds its rounds to the reserve, then it is restocked a little later.</summary>
public sealed class RangeAmmoCrate : Interactable
{
    public BulletsItemInfo? info;
    public int amount = 20;
    public float restockAfter = 4f;
    public SceneObject? contents;
    public SoundInfo? pickUpSound;

    private float empty;

    public override bool TryInteract(SceneObject player)
    {
        if (info == null || empty > 0 || WeaponManager.Current is not { } manager) return false;
        manager.AddBullets(info, amount);
        var voice = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        if (pickUpSound?.clip is { } clip) voice.PlayOneShot(clip);
        empty = restockAfter;
        contents?.SetActive(false);
        IsInteractable = false;
        return true;
    }

    protected override void Update()
    {
        if (empty <= 0) return;
        empty -= Time.DeltaTime;
        if (empty > 0) return;
        contents?.SetActive(true);
        IsInteractable = true;
    }
}

/// <summary>A fire to walk into: hurts the player every half second they stand in it.</summary>
public sealed class RangeFireHazard : Component
{
    public float damage = 0.5f;
    public float period = 0.5f;
    public Light? glow;

    private int playerInside;
    private float sinceHurt;

    public bool HasPlayer => playerInside > 0;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(Tags.Player)) return;
        if (playerInside++ == 0) Hurt();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.CompareTag(Tags.Player)) playerInside = Math.Max(0, playerInside - 1);
    }

    protected override void OnDisable() => playerInside = 0;

    protected override void Update()
    {
        if (glow != null) glow.Intensity = 2f + 0.5f * MathF.Sin((float)Time.TimeSinceStart * 17f) + 0.3f * MathF.Sin((float)Time.TimeSinceStart * 41f);
        if (!HasPlayer) return;
        sinceHurt += Time.DeltaTime;
        if (sinceHurt >= period) Hurt();
    }

    private void Hurt()
    {
        sinceHurt = 0;
        if (LocalPlayer.Exists && !LocalPlayer.IsDead) LocalPlayer.Damage(damage, Transform);
    }
}

/// <summary>Brings an object back some seconds after it was switched off (a board shot to pieces).</summary>
public sealed class RangeRespawner : Component
{
    [Required]
    public SceneObject? target;
    [Required]
    public DamageHandler? handler;
    public float after = 6f;

    private float gone;

    protected override void Update()
    {
        if (target == null || target.ActiveSelf)
        {
            gone = 0;
            return;
        }
        gone += Time.DeltaTime;
        if (gone < after) return;
        handler?.Revive();
        target.SetActive(true);
    }
}

/// <summary>
/// A stand of the sandbox that shows the golden skin: using it dresses every weapon in gold, or
/// back in steel. The skin a player owns comes from the profile; this only changes the look.
/// </summary>
public sealed class RangeSkinStand : Interactable
{
    public bool golden;

    /// <summary>The weapons' body materials, shared by every copy of the player, and the gold they wear.</summary>
    public Material[] bodies = Array.Empty<Material>();
    public Texture? gold;

    public override bool TryInteract(SceneObject player)
    {
        golden = !golden;
        // The player's skins would put the profile's look back each time a weapon is drawn: they rest meanwhile.
        foreach (var skin in player.GetComponentsInChildren<WeaponSkin>(includeInactive: true)) skin.Enabled = !golden;
        if (golden)
            foreach (var body in bodies)
                body.MainTexture = gold;
        return true;
    }
}
