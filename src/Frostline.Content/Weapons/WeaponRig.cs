/*
 * Builds the view-model weapons as children of the camera and wires their components together.
 * AddTo makes the holder, runs one Add method per weapon, then puts the player-side components on
 * the root and sets the layer. An Add method follows a fixed order: Weapon creates the object and
 * its Model child, a model method fills that child, Shooter hangs a Muzzle on it, and only then
 * can flashes, flames or grenades look the muzzle up by name. Body materials and bullet templates
 * are static and shared between players, while weapon objects, grenades and flame volumes are made
 * anew per player.
 */
using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Content.Player;
using Frostline.Engine.Rendering;
using Frostline.FirstPerson;
using Frostline.Game.Player;
using Frostline.Game.Triggers;

namespace Frostline.Content.Weapons;

/// <summary>
/// Arms a walking player: the framework's inventory, weapon handler and interaction probe on the
/// player, the game's weapon handler and event relay beside them, and under the camera a view
/// model of each of the six weapons (the axe, pistol, shotgun, AK74, flamethrower and grenade
/// launcher) with its shooter, bullets, muzzle flash, sounds and golden skin. The player and all
/// its parts go on the local-player layer, which the bullets and the probe look through.
/// </summary>
public static partial class WeaponRig
{
    public const string WeaponsName = "Weapons";

    /// <summary>How far a shot is heard.</summary>
    public const float ShotNoiseRadius = 25f;

    /// <summary>
    /// Empty until the matching property is first read, and then kept for the life of the process.
    /// Read the property, not the field, which may still be null. If two threads make the first
    /// read together, the factory may run twice, but only one result is stored and both callers
    /// receive that one.
    /// </summary>
    private static Material? axeBody, pistolBody, shotgunBody, ak74Body, flamethrowerBody, grenadegunBody;
    private static Material? wood, grip, tank, bakelite, brass, pilot, grenadeShell;

    // One body material per weapon, shared by every copy of the player: the golden skin dresses it.
    public static Material AxeBody => LazyInitializer.EnsureInitialized(ref axeBody, () => Body("AxeBody", WeaponTextures.Blade));
    public static Material PistolBody => LazyInitializer.EnsureInitialized(ref pistolBody, () => Body("PistolBody"));
    public static Material ShotgunBody => LazyInitializer.EnsureInitialized(ref shotgunBody, () => Body("ShotgunBody"));
    public static Material AK74Body => LazyInitializer.EnsureInitialized(ref ak74Body, () => Body("AK74Body"));
    public static Material FlamethrowerBody => LazyInitializer.EnsureInitialized(ref flamethrowerBody, () => Body("FlamethrowerBody"));
    public static Material GrenadegunBody => LazyInitializer.EnsureInitialized(ref grenadegunBody, () => Body("GrenadegunBody"));

    /// <summary>Every weapon body material with its plain texture, for the golden skin.</summary>
    public static IEnumerable<(Material body, Texture plain)> Bodies => new[]
    {
        (AxeBody, WeaponTextures.Blade), (PistolBody, WeaponTextures.Gunmetal), (ShotgunBody, WeaponTextures.Gunmetal),
        (AK74Body, WeaponTextures.Gunmetal), (FlamethrowerBody, WeaponTextures.Gunmetal), (GrenadegunBody, WeaponTextures.Gunmetal),
    };

    private static Material Wood => LazyInitializer.EnsureInitialized(ref wood, () => new Material("GunWood") { MainTexture = WeaponTextures.Wood });
    private static Material Grip => LazyInitializer.EnsureInitialized(ref grip, () => new Material("GunGrip", new Color(0.08f, 0.08f, 0.09f)));
    private static Material Tank => LazyInitializer.EnsureInitialized(ref tank, () => new Material("FuelTankPaint") { MainTexture = WeaponTextures.Tank });
    private static Material Bakelite => LazyInitializer.EnsureInitialized(ref bakelite, () => new Material("Bakelite", new Color(0.45f, 0.2f, 0.08f)));
    private static Material Brass => LazyInitializer.EnsureInitialized(ref brass, () => new Material("Brass", new Color(0.75f, 0.58f, 0.25f)));
    private static Material GrenadeShell => LazyInitializer.EnsureInitialized(ref grenadeShell, () => new Material("GrenadeShell", new Color(0.28f, 0.33f, 0.2f)));
    /// <summary>
    /// Unlit and emissive, so the little flame keeps its blue in a dark scene instead of being
    /// shaded like the metal around it.
    /// </summary>
    private static Material Pilot => pilot ??= new Material("PilotLight", new Color(0.4f, 0.7f, 1f))
    {
        Unlit = true,
        EmissionColor = new Color(0.3f, 0.6f, 1f),
        EmissionStrength = 2f,
    };

    /// <summary>
    /// With no texture given the body is gunmetal, which is why just the axe passes one. The
    /// texture chosen here must agree with the plain one listed in Bodies and passed to Skin. The
    /// name matters too: WeaponParts.Build caches merged meshes by model and material name, so two
    /// materials of one name in the same model would end up drawing the same mesh.
    /// </summary>
    private static Material Body(string name, Texture? texture = null) => new(name) { MainTexture = texture ?? WeaponTextures.Gunmetal };

    /// <summary>
    /// Adds the weapons to a walking player (a template or a live object that is not yet active):
    /// <paramref name="root"/> carries the controller, <paramref name="camera"/> is its eye.
    /// </summary>
    public static void AddTo(SceneObject root, Transform camera)
    {
        // Being a child of the camera, the holder carries the weapons along with the view, and
        // their offsets below are measured from the eye.
        var holder = WeaponEffects.Child(camera.SceneObject, WeaponsName);
        AddAxe(holder, camera);
        AddPistol(holder, camera);
        AddShotgun(holder, camera);
        AddAK74(holder, camera);
        AddFlamethrower(holder, camera);
        AddGrenadegun(holder, camera);

        root.AddComponent<PlayerInventory>();
        root.AddComponent<WeaponHandler>();
        root.AddComponent<InteractionProbe>().ViewFrom = camera;
        root.AddComponent<FrameworkEventRelay>();
        root.AddComponent<PlayerWeaponHandler>();
        // The bare hands in view step aside while a weapon (which has the hands on it) is held.
        if (camera.Find(PlayerTemplates.HandsName) is { } hands) root.AddComponent<BareHands>().Hands = hands.SceneObject;
        // Has to stay last: the recursion reaches only objects that exist by now. A child added
        // after it would keep its own layer, and the player's own bullets or probe could then
        // strike it.
        FirstPersonLayers.SetLayerRecursively(root, FirstPersonLayers.LocalPlayer);
    }

    // ---- the weapons

    private static void AddAxe(SceneObject holder, Transform camera)
    {
        // Sits 0.25 to the right, 0.3 below and 0.44 ahead of the eye. The axe is the one weapon
        // given a tilt; the guns pass default and so point straight along the view.
        var (weapon, model) = Weapon(holder, "Axe", WeaponAssets.Axe, WeaponType.Axe, new Vector3(0.25f, -0.3f, 0.44f), new Vector3(22, -12, 10));
        AxeModel(model);
        Hands(WeaponType.Axe, weapon, model);
        weapon.FireRate = 1.6f;
        weapon.DrawTime = 0.3f;
        weapon.Motion = WeaponMotion.Swing;
        weapon.RecoilPitch = 0f;
        weapon.FireSound = WeaponSounds.AxeSwing;
        // The blade meets its target part way through the chop.
        var shooter = Shooter(weapon, model, camera, MuzzleOf(WeaponType.Axe), AxeBlow());
        shooter.FireDelay = 0.17f;
        // Just past the 2.2 range that AxeBlow gives its bullet, so the aim suits something within
        // reach. Change the two together.
        shooter.AimDistance = 2.5f;
        Skin(weapon, AxeBody, WeaponTextures.Blade);
    }

    private static void AddPistol(SceneObject holder, Transform camera)
    {
        var (weapon, model) = Weapon(holder, "Pistol", WeaponAssets.Pistol, WeaponType.Pistol, new Vector3(0.15f, -0.18f, 0.42f), default);
        PistolModel(model);
        Hands(WeaponType.Pistol, weapon, model);
        weapon.FireRate = 4f;
        weapon.ReloadTime = 1.3f;
        weapon.RecoilPitch = 1.2f;
        weapon.FireSound = WeaponSounds.PistolShot;
        weapon.ReloadSound = WeaponSounds.PistolReload;
        // These numbers count only when the template is first made, because Round keeps it by name
        // and hands the same one to later players.
        Shooter(weapon, model, camera, MuzzleOf(WeaponType.Pistol), Round("PistolBullet", damage: 2f, force: 80f));
        // Must follow the Shooter call, which creates the Muzzle child. The two MuzzleOf overloads
        // differ: by weapon type it gives the position for a new muzzle, by model it finds the
        // object already made.
        weapon.MuzzleFlash = WeaponEffects.MuzzleFlash(MuzzleOf(model), 0.06f, new Color(1f, 0.75f, 0.4f));
        Skin(weapon, PistolBody, WeaponTextures.Gunmetal);
    }

    private static void AddShotgun(SceneObject holder, Transform camera)
    {
        var (weapon, model) = Weapon(holder, "Shotgun", WeaponAssets.Shotgun, WeaponType.Shotgun, new Vector3(0.15f, -0.2f, 0.32f), default);
        ShotgunModel(model);
        Hands(WeaponType.Shotgun, weapon, model);
        weapon.FireRate = 1.1f;
        weapon.ReloadTime = 1.6f;
        weapon.RecoilPitch = 3f;
        weapon.FireSound = WeaponSounds.ShotgunShot;
        weapon.ReloadSound = WeaponSounds.ShotgunReload;
        var shooter = Shooter(weapon, model, camera, MuzzleOf(WeaponType.Shotgun), Round("ShotgunPellet", damage: 1f, force: 30f));
        // Damage and force are per pellet, so a shot that lands whole deals 8 × 1 = 8 damage with
        // 8 × 30 = 240 force, against 2 and 80 for a pistol bullet. Changing the count changes the
        // weapon's strength as well as its look.
        shooter.ProjectilesPerShot = 8;
        shooter.Spread = 5f;
        weapon.MuzzleFlash = WeaponEffects.MuzzleFlash(MuzzleOf(model), 0.12f, new Color(1f, 0.7f, 0.35f));
        Skin(weapon, ShotgunBody, WeaponTextures.Gunmetal);
    }

    private static void AddAK74(SceneObject holder, Transform camera)
    {
        var (weapon, model) = Weapon(holder, "AK74", WeaponAssets.AK74, WeaponType.AK74, new Vector3(0.15f, -0.19f, 0.3f), default);
        AK74Model(model);
        Hands(WeaponType.AK74, weapon, model);
        weapon.FireRate = 9f;
        weapon.Automatic = true;
        weapon.ReloadTime = 1.9f;
        weapon.RecoilPitch = 0.6f;
        weapon.FireSound = WeaponSounds.RifleShot;
        weapon.ReloadSound = WeaponSounds.RifleReload;
        // Weaker per bullet than the pistol but much faster: damage times fire rate is 1.5 × 9 =
        // 13.5 here against 2 × 4 = 8 there. Weigh both numbers when tuning either.
        var shooter = Shooter(weapon, model, camera, MuzzleOf(WeaponType.AK74), Round("MachinegunBullet", damage: 1.5f, force: 60f));
        shooter.Spread = 1.2f;
        weapon.MuzzleFlash = WeaponEffects.MuzzleFlash(MuzzleOf(model), 0.09f, new Color(1f, 0.72f, 0.38f));
        Skin(weapon, AK74Body, WeaponTextures.Gunmetal);
    }

    private static void AddFlamethrower(SceneObject holder, Transform camera)
    {
        var (weapon, model) = Weapon(holder, "Flamethrower", WeaponAssets.Flamethrower, WeaponType.Flamethrower, new Vector3(0.17f, -0.23f, 0.34f), default);
        FlamethrowerModel(model);
        Hands(WeaponType.Flamethrower, weapon, model);
        weapon.FireRate = 10f;
        weapon.Automatic = true;
        weapon.ReloadTime = 1.6f;
        weapon.RecoilPitch = 0f;
        weapon.Motion = WeaponMotion.Spray;
        weapon.ReloadSound = WeaponSounds.FlamethrowerReload;
        var shooter = Shooter(weapon, model, camera, MuzzleOf(WeaponType.Flamethrower), null);
        // Goes with the null bullet above: there is no template to copy, so the count must be
        // zero. The burning is done by the Firegun through its trigger volume, while the Shooter
        // still supplies the muzzle and the aim.
        shooter.ProjectilesPerShot = 0;

        var muzzle = MuzzleOf(model);
        var gun = weapon.SceneObject.AddComponent<Firegun>();
        gun.flame = WeaponEffects.Flame(muzzle);
        var lightObj = WeaponEffects.Child(muzzle, "FlameLight", new Vector3(0, 0.1f, 0.8f));
        var lamp = lightObj.AddComponent<Light>();
        lamp.Type = LightType.Point;
        lamp.Color = new Color(1f, 0.55f, 0.2f);
        lamp.Intensity = 2.5f;
        lamp.Range = 9f;
        // Starts dark. The Firegun is given the whole object rather than the Light, so it can
        // switch it on and off with the flame.
        lightObj.SetActive(false);
        gun.light = lightObj;
        var volume = WeaponEffects.Child(muzzle, "FlameVolume");
        var box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Half the box's length, so the unit box runs from 0 to 1 ahead of the muzzle and its back
        // face stays there when the object is scaled. A Z scale of 4, for example, makes it reach
        // from 0 to 4; centred on zero it would also reach 2 behind the muzzle, into the player.
        box.Center = new Vector3(0, 0, 0.5f);
        box.Size = Vector3.One;
        gun.damageTrigger = volume.AddComponent<EventTrigger>();
        gun.maxTriggerSize = new Vector3(1.1f, 1.1f, 4f);
        gun.flameDelay = 0.25f;
        gun.damage = 1f;
        // The flame's sound is a loop owned by the Firegun, so the weapon itself is given no
        // FireSound.
        gun.fireLoop = WeaponSounds.FlameLoop;
        Skin(weapon, FlamethrowerBody, WeaponTextures.Gunmetal);
    }

    private static void AddGrenadegun(SceneObject holder, Transform camera)
    {
        var (weapon, model) = Weapon(holder, "Grenadegun", WeaponAssets.Grenadegun, WeaponType.Grenadegun, new Vector3(0.16f, -0.21f, 0.32f), default);
        GrenadegunModel(model);
        Hands(WeaponType.Grenadegun, weapon, model);
        weapon.FireRate = 1f;
        weapon.ReloadTime = 1.7f;
        weapon.RecoilPitch = 4f;
        weapon.Motion = WeaponMotion.Lob;
        weapon.FireSound = WeaponSounds.GrenadeLaunch;
        weapon.ReloadSound = WeaponSounds.GrenadegunReload;
        var shooter = Shooter(weapon, model, camera, MuzzleOf(WeaponType.Grenadegun), null);
        // As with the flamethrower, no bullet and a count of zero: the Grenadegun component below
        // throws the round instead.
        shooter.ProjectilesPerShot = 0;

        var launcher = weapon.SceneObject.AddComponent<Grenadegun>();
        launcher.grenade = GrenadeTemplate(MuzzleOf(model));
        launcher.forceFly = 0.45f;
        launcher.destinationCamera = 15f;
        weapon.MuzzleFlash = WeaponEffects.MuzzleFlash(MuzzleOf(model), 0.1f, new Color(1f, 0.7f, 0.4f));
        Skin(weapon, GrenadegunBody, WeaponTextures.Gunmetal);
    }

    /// <summary>The grenade waiting in the launcher's muzzle: inactive, copied for each shot.</summary>
    private static Grenade GrenadeTemplate(SceneObject muzzle)
    {
        // The round, its two triggers and its explosion form one object tree, so a copy of the
        // root brings them all along, with the Grenade's references to its own parts.
        var obj = WeaponEffects.Child(muzzle, "Grenade", new Vector3(0, 0, 0.05f));
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = 0.25f;
        body.Drag = 0.05f;
        body.FreezeRotation = true;
        obj.AddComponent<SphereCollider>().Radius = 0.03f;
        var look = WeaponEffects.Child(obj, "Shell");
        GrenadeRound(look);

        var contact = WeaponEffects.Child(obj, "Contact");
        var contactShape = contact.AddComponent<SphereCollider>();
        contactShape.IsTrigger = true;
        // Wider than the solid shell's 0.03, so the contact trigger meets a surface about 0.04
        // before the shell does. If it were the smaller of the two, the shell could bounce off
        // before the contact was noticed.
        contactShape.Radius = 0.07f;
        var grenade = obj.AddComponent<Grenade>();
        grenade.collisionTrigger = contact.AddComponent<EventTrigger>();

        var blast = WeaponEffects.Child(obj, "Blast");
        var blastShape = blast.AddComponent<SphereCollider>();
        blastShape.IsTrigger = true;
        blastShape.Radius = 3.5f;
        grenade.damageTrigger = blast.AddComponent<EventTrigger>();
        // Off during flight, or the 3.5 radius would already take in whatever the grenade passes.
        // It sits on its own child so it can be switched separately from the contact trigger.
        blast.SetActive(false);

        grenade.explosionEffect = WeaponEffects.Explosion(obj);
        grenade.rotationOffset = 0f;
        grenade.playerDamage = 4f;
        grenade.playerExplosionForce = 8f;
        grenade.enemyExplosionForce = 12f;
        grenade.propsExplosionForce = 6f;
        // Switched off only after the parts are wired, so the waiting round does not fall or touch
        // anything at the muzzle.
        obj.SetActive(false);
        return grenade;
    }

    /// <summary>Builds the model of a weapon (as held in the view) under <paramref name="parent"/>: for pickups and displays.</summary>
    public static void BuildModel(WeaponType type, SceneObject parent)
    {
        switch (type)
        {
            case WeaponType.Axe: AxeModel(parent); break;
            case WeaponType.Pistol: PistolModel(parent); break;
            case WeaponType.Shotgun: ShotgunModel(parent); break;
            case WeaponType.AK74: AK74Model(parent); break;
            case WeaponType.Flamethrower: FlamethrowerModel(parent); break;
            // Takes the grenade launcher and also any value without a case above, so a new weapon
            // type needs its own case or it will appear as a launcher.
            default: GrenadegunModel(parent); break;
        }
    }

    // ---- parts shared by the weapons

    /// <summary>The weapon object (placed in the view) and its model child (the part that moves).</summary>
    private static (Weapon weapon, SceneObject model) Weapon(SceneObject holder, string name, ItemType type, WeaponType kind, Vector3 at, Vector3 euler)
    {
        var obj = WeaponEffects.Child(holder, name, at, euler);
        var model = WeaponEffects.Child(obj, "Model");
        var weapon = obj.AddComponent<Weapon>();
        weapon.ItemType = type;
        // Set here because Shooter, called later, derives its seed from the slot.
        weapon.Slot = WeaponAssets.SlotOf(kind);
        weapon.EmptySound = WeaponSounds.EmptyClick;
        weapon.DrawSound = WeaponSounds.Draw;
        obj.AddComponent<AudioSource>();
        // Its shots are heard by the enemies; the weapon is not the player, so they run to the shot.
        obj.AddComponent<Game.Enemies.WeaponSoundWave>().maxRadius = ShotNoiseRadius;
        obj.AddComponent<ViewModelMotion>();
        return (weapon, model);
    }

    private static Shooter Shooter(Weapon weapon, SceneObject model, Transform camera, Vector3 muzzleAt, SceneObject? bullet)
    {
        // Hung on the model, not on the weapon object, so the muzzle follows recoil and swing
        // along with whatever is attached to it.
        var muzzle = WeaponEffects.Child(model, "Muzzle", muzzleAt);
        var shooter = weapon.SceneObject.AddComponent<Shooter>();
        shooter.Muzzle = muzzle.Transform;
        // The aim is taken from the eye while the shot leaves from the muzzle, which lies off to
        // the side.
        shooter.AimFrom = camera;
        shooter.BulletTemplate = bullet;
        // A fixed seed per slot: slot 2 gives 202 and slot 3 gives 303, so weapons in different
        // slots do not share one spread sequence.
        shooter.Seed = weapon.Slot * 101;
        weapon.Shooter = shooter;
        return shooter;
    }

    /// <summary>
    /// Relies on Shooter having run for this model. Before that, Find has no Muzzle to return and
    /// this line throws.
    /// </summary>
    private static SceneObject MuzzleOf(SceneObject model) => model.Transform.Find("Muzzle")!.SceneObject;

    /// <summary>
    /// The body material is shared, so a texture put on it shows on all copies of that weapon, not
    /// just this player's. The plain texture has to be the one the body was made with, or taking
    /// the gold off would leave a different look.
    /// </summary>
    private static void Skin(Weapon weapon, Material body, Texture plain)
    {
        var skin = weapon.SceneObject.AddComponent<WeaponSkin>();
        skin.weaponBody = body;
        skin.defaultTexture = plain;
        skin.skinTexture = WeaponTextures.Gold;
    }

    /// <summary>
    /// Bullet templates by name, shared by all players, so nothing belonging to one player may be
    /// stored on them. Read and written only under the lock in Round.
    /// </summary>
    private static readonly Dictionary<string, SceneObject> rounds = new();
    private static SceneObject? axeBlow;

    /// <summary>A bullet of a gun: reaches 100 m, leaves a hole and a puff, thuds where it strikes.</summary>
    private static SceneObject Round(string name, float damage, float force)
    {
        // Held through the whole build, not just the lookup, so two players assembled at once
        // cannot both make the same round.
        lock (rounds)
        {
            // Found by name alone: asking for "PistolBullet" with damage 5 after it was made with
            // 2 still returns the one with 2. A different strength needs a different name.
            if (rounds.TryGetValue(name, out var cached)) return cached;
            var root = SceneObject.CreateTemplate(name);
            var bullet = root.AddComponent<HitscanBullet>();
            bullet.Damage = damage;
            bullet.Force = force;
            bullet.Range = 100f;
            bullet.impactMark = WeaponEffects.BulletHoleTemplate(name + "Hole", new Color(0.85f, 0.87f, 0.9f, 0.8f));
            var sound = root.AddComponent<AudioSource>();
            sound.Clip = WeaponSounds.BulletImpact;
            sound.SpatialBlend = 1f;
            sound.MaxDistance = 40f;
            // Eight pellets can strike together, so each is half as loud: 8 × 0.35 = 2.8 in sum
            // rather than 5.6. The test is on the name, so renaming the round in AddShotgun must
            // be matched here.
            sound.Volume = name == "ShotgunPellet" ? 0.35f : 0.7f;
            // Stored only when complete, so a failure part way leaves no half-built round in the
            // cache.
            rounds[name] = root;
            return root;
        }
    }

    /// <summary>The axe's blow: a bullet that reaches only arm's length, hits hard and leaves a gash.</summary>
    private static SceneObject AxeBlow()
    {
        // One template serves the axes of all players; later calls return it without building
        // anything.
        if (axeBlow != null) return axeBlow;
        var root = SceneObject.CreateTemplate("AxeBlow");
        var bullet = root.AddComponent<HitscanBullet>();
        bullet.Damage = 3f;
        bullet.Force = 40f;
        bullet.Range = 2.2f;
        bullet.impactMark = WeaponEffects.GashTemplate("AxeGash");
        var sound = root.AddComponent<AudioSource>();
        sound.Clip = WeaponSounds.AxeChop;
        sound.SpatialBlend = 1f;
        sound.MaxDistance = 25f;
        return axeBlow = root;
    }
}
