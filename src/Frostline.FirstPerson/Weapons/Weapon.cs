using System.Collections;
using Frostline.Engine;
using Frostline.Engine.Audio;

namespace Frostline.FirstPerson;

/// <summary>How a view model moves when it fires.</summary>
public enum WeaponMotion
{
    /// <summary>Guns: a kick back and up.</summary>
    Kick,
    /// <summary>The axe: a diagonal chop.</summary>
    Swing,
    /// <summary>The flamethrower: a steady shake while it sprays.</summary>
    Spray,
    /// <summary>The grenade launcher: a heavy kick up.</summary>
    Lob,
}

/// <summary>
/// One weapon of the walking player: a view model object under the camera that the
/// <see cref="WeaponHandler"/> activates while it is wielded. It fires at its rate through its
/// <see cref="Shooter"/>, spends a round of its clip per shot when its item is a clip weapon, and
/// reloads from the inventory's units over <see cref="ReloadTime"/>. Nothing fires or reloads
/// while play is paused, while it is being drawn, or during a reload.
/// </summary>
public sealed class Weapon : Component
{
    private PlayerInventory? inventory;
    private AudioSource? audio;
    private Routine? reload;
    private double enabledAt = double.NegativeInfinity;
    private double lastShot = double.NegativeInfinity;
    private double lastDryFire = double.NegativeInfinity;

    /// <summary>The inventory kind this weapon stands for; wielding needs it in the inventory.</summary>
    [Required]
    public ItemType? ItemType { get; set; }

    /// <summary>The number key that wields it (1 to 6); 0 is the empty hands.</summary>
    public int Slot { get; set; }

    /// <summary>Shots per second at most.</summary>
    public float FireRate { get; set; } = 2f;

    /// <summary>Keeps firing while the trigger is held; otherwise one shot per press.</summary>
    public bool Automatic { get; set; }

    public float ReloadTime { get; set; } = 1.5f;

    /// <summary>Seconds from being wielded to the first shot.</summary>
    public float DrawTime { get; set; } = 0.35f;

    /// <summary>Seconds it takes to put away.</summary>
    public float HolsterTime { get; set; } = 0.25f;

    /// <summary>Pulling the trigger on an empty clip starts a reload when units are left.</summary>
    public bool AutoReload { get; set; } = true;

    public Shooter? Shooter { get; set; }

    /// <summary>Shown for <see cref="MuzzleFlashTime"/> after each shot.</summary>
    public SceneObject? MuzzleFlash { get; set; }

    public float MuzzleFlashTime { get; set; } = 0.05f;

    public WeaponMotion Motion { get; set; } = WeaponMotion.Kick;

    /// <summary>Degrees the view climbs with each shot.</summary>
    public float RecoilPitch { get; set; } = 1f;

    public AudioClip? FireSound { get; set; }
    public AudioClip? ReloadSound { get; set; }
    public AudioClip? EmptySound { get; set; }
    public AudioClip? DrawSound { get; set; }
    public float Volume { get; set; } = 1f;

    /// <summary>The clip weapon kind, or null for a weapon without a clip (the axe).</summary>
    public UnitBankType? Bank => ItemType as UnitBankType;

    public bool IsReloading { get; private set; }

    /// <summary>Put away by the handler: it can't fire while it goes down.</summary>
    public bool IsHolstering { get; internal set; }

    /// <summary>Drawn, not reloading, not going away.</summary>
    public bool IsReady => IsActiveAndEnabled && !IsReloading && !IsHolstering && World.Time.TimeSinceStart - enabledAt >= DrawTime - 1e-6;

    /// <summary>Game seconds since the last shot (infinite before the first).</summary>
    public float SinceLastShot => (float)(World.Time.TimeSinceStart - lastShot);

    /// <summary>Game seconds since it was wielded.</summary>
    public float SinceDrawn => (float)(World.Time.TimeSinceStart - enabledAt);

    /// <summary>Game seconds since the reload began; meaningful while <see cref="IsReloading"/>.</summary>
    public float SinceReloadStarted { get; private set; }

    /// <summary>Shots fired since the weapon came into being.</summary>
    public int ShotCount { get; private set; }

    public PlayerInventory? Inventory => inventory ??= GetComponentInParent<PlayerInventory>();

    /// <summary>A shot was fired.</summary>
    public event Action<Weapon>? Fired;

    /// <summary>A reload finished and put this many units into the clip.</summary>
    public event Action<Weapon, int>? Reloaded;

    protected override void Awake()
    {
        inventory = GetComponentInParent<PlayerInventory>();
        audio = GetComponent<AudioSource>();
    }

    protected override void OnEnable()
    {
        enabledAt = World.Time.TimeSinceStart;
        IsHolstering = false;
        if (MuzzleFlash != null) MuzzleFlash.SetActive(false);
        Play(DrawSound);
    }

    protected override void OnDisable()
    {
        // Put away mid-reload: the clip stays as it was.
        StopRoutine(reload);
        IsReloading = false;
        reload = null;
        if (MuzzleFlash != null) MuzzleFlash.SetActive(false);
    }

    protected override void Update()
    {
        if (IsReloading) SinceReloadStarted += Time.DeltaTime;
        if (MuzzleFlash != null && MuzzleFlash.ActiveSelf && SinceLastShot >= MuzzleFlashTime) MuzzleFlash.SetActive(false);
    }

    /// <summary>Rounds left in the clip; 0 for a weapon without a clip.</summary>
    public int Loaded => Bank is { } bank && Inventory is { } inv ? inv.GetLoaded(bank) : 0;

    /// <summary>Pulls the trigger once. True when a shot went off.</summary>
    public bool TryFire()
    {
        if (!IsReady || GameplayPause.IsPausedInCurrentWorld) return false;
        if (FireRate > 0 && SinceLastShot < 1f / FireRate - 1e-4f) return false;
        if (Bank is { } bank)
        {
            var inv = Inventory;
            if (inv == null || !inv.TryUseLoaded(bank))
            {
                DryFire();
                return false;
            }
        }
        lastShot = World.Time.TimeSinceStart;
        ShotCount++;
        // A player sensitive to flashes sees the shot's smoke and recoil without the burst of light.
        if (MuzzleFlash != null && !FirstPersonPreferences.ReduceFlashes) MuzzleFlash.SetActive(true);
        Play(FireSound);
        Shooter?.Shoot();
        Fired?.Invoke(this);
        return true;
    }

    private void DryFire()
    {
        if (AutoReload && TryReload()) return;
        // One click per trigger pull is plenty, even for an automatic held down.
        var now = World.Time.TimeSinceStart;
        if (now - lastDryFire < 0.3) return;
        lastDryFire = now;
        Play(EmptySound);
    }

    /// <summary>Starts a reload when it would move units into the clip. True when it started.</summary>
    public bool TryReload()
    {
        if (Bank is not { } bank || !IsActiveAndEnabled || IsReloading || IsHolstering || GameplayPause.IsPausedInCurrentWorld) return false;
        if (Inventory is not { } inv || !inv.CanReload(bank)) return false;
        IsReloading = true;
        SinceReloadStarted = 0;
        Play(ReloadSound);
        reload = StartRoutine(ReloadRoutine(bank));
        return true;
    }

    private IEnumerator ReloadRoutine(UnitBankType bank)
    {
        yield return new WaitForSeconds(ReloadTime);
        IsReloading = false;
        reload = null;
        var moved = Inventory?.Reload(bank) ?? 0;
        if (moved > 0) Reloaded?.Invoke(this, moved);
    }

    private void Play(AudioClip? clip)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        audio ??= GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        audio.PlayOneShot(clip, Volume);
    }
}
