using System.Numerics;
using Frostline.Content.Audio;
using Frostline.Content.Weapons;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Engine.Rendering;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Player;

namespace Frostline.Content.Player;

/// <summary>
/// The player object templates. The walking player: a capsule at the feet with the first-person
/// controller, its camera at eye height with the torch, hands in view and a body below, the
/// snowfall around it, footsteps, and the settings handler that fits it all to the quality.
/// </summary>
public static class PlayerTemplates
{
    public const string PlayerName = "Player";
    public const string CameraName = "Camera";
    public const string FlashlightName = "Flashlight";
    public const string SnowName = "Snow";
    public const string BodyName = "Body";
    public const string HandsName = "Hands";
    public const string FootstepsName = "Footsteps";
    public const string MinimapIconName = "MinimapIcon";

    /// <summary>How far the steps are heard at a run of 7 m/s (a walk is heard at half that).</summary>
    public const float StepNoiseRadius = 10f;
    public const float JumpNoiseRadius = 6f;

    public const string PlayerBodyName = "playerBody";
    public const string PlayerHandsName = "playerHands";

    // The camouflage perk retextures these: they belong to the running game, not the process.
    private static readonly ContextLocal<Material> playerBody = new(() => new Material(PlayerBodyName) { MainTexture = PlayerTextures.DefaultBody });
    private static readonly ContextLocal<Material> playerHands = new(() => new Material(PlayerHandsName) { MainTexture = PlayerTextures.DefaultHands });
    private static Mesh? torso;
    private static readonly Lazy<Mesh> minimapArrow = new(() => MeshBuilder.Cone(1.6f, 4f, 3, "MinimapArrow"));
    private static readonly Lazy<Material> minimapMaterial = new(() => new Material("MinimapPlayer", new Color(0.3f, 0.9f, 1f)) { Unlit = true });

    /// <summary>The body's material, shared by every player object (the camouflage perk retextures it).</summary>
    public static Material PlayerBody => playerBody.Value;

    public static Material PlayerHands => playerHands.Value;

    /// <summary>
    /// Sets the player manager up as a level's scene would: the walking player's template (made
    /// once per manager), the shared body materials and the four looks. The snowmobile rigs come
    /// with the snowmobile.
    /// </summary>
    public static void Configure(PlayerManager manager)
    {
        manager.playerTemplate ??= CreateHuman();
        manager.playerBody = PlayerBody;
        manager.playerHands = PlayerHands;
        manager.defaultBody = PlayerTextures.DefaultBody;
        manager.defaultHands = PlayerTextures.DefaultHands;
        manager.camouflageBody = PlayerTextures.CamouflageBody;
        manager.camouflageHands = PlayerTextures.CamouflageHands;
        Vehicles.SnowmobileTemplates.Configure(manager);
    }

    /// <summary>The player's marker on the map: a bright arrow high above the roofs, drawn only by the map camera.</summary>
    private static void AddMinimapIcon(SceneObject root)
    {
        var icon = SceneObject.CreateTemplate(MinimapIconName, root);
        icon.Layer = LayerMask.MapOnly;
        icon.Transform.LocalPosition = new Vector3(0, 12f, 0);
        var r = icon.AddComponent<MeshRenderer>();
        r.Mesh = minimapArrow.Value;
        r.Material = minimapMaterial.Value;
        // The cone lies flat and points where the player looks.
        icon.Transform.LocalRotation = MathUtil.Euler(90, 0, 0);
        icon.AddComponent<Game.Items.MinimapIcon>();
    }

    /// <summary>The walking player, as a template outside every scene.</summary>
    public const string GrabTargetName = "GrabTarget";

    public static SceneObject CreateHuman()
    {
        var root = SceneObject.CreateTemplate(PlayerName);
        root.Tag = Tags.Player;

        var body = root.AddComponent<CharacterController>();
        body.Radius = 0.35f;
        body.StepOffset = 0.35f;
        body.SlopeLimit = 50f;
        root.AddComponent<FirstPersonInput>();
        Hud.PlayerHud.AddTo(root);

        var camObj = SceneObject.CreateTemplate(CameraName, root);
        camObj.Tag = Camera.MainCameraTag;
        camObj.Transform.LocalPosition = new Vector3(0, 1.65f, 0);
        var camera = camObj.AddComponent<Camera>();
        camera.FieldOfView = 65f;
        camera.NearClipPlane = 0.05f;
        camera.FarClipPlane = 300f;
        camObj.AddComponent<AudioListener>();

        var flashlight = SceneObject.CreateTemplate(FlashlightName, camObj);
        flashlight.Transform.LocalPosition = new Vector3(0.25f, -0.2f, 0.1f);
        var spot = flashlight.AddComponent<Light>();
        spot.Type = LightType.Spot;
        spot.Color = new Color(1f, 0.95f, 0.85f);
        spot.Intensity = 1.6f;
        spot.Range = 28f;
        spot.SpotAngle = 40f;
        flashlight.AddComponent<FlashlightToggle>();

        AddHands(camObj);
        // Where a carried box is pulled to: low before the eyes, at arm's length.
        SceneObject.CreateTemplate(GrabTargetName, camObj).AddComponent<Game.Items.FixedGrabTarger>().Transform.LocalPosition = new Vector3(0, -0.35f, 1.1f);
        var torsoObj = SceneObject.CreateTemplate(BodyName, root);
        torsoObj.Transform.LocalPosition = new Vector3(0, 0.72f, -0.05f);
        var torsoRenderer = torsoObj.AddComponent<MeshRenderer>();
        torsoRenderer.Mesh = torso ??= MeshBuilder.Capsule(0.3f, 1.4f, 16, 6, "PlayerTorso");
        torsoRenderer.Material = PlayerBody;

        var snow = SceneObject.CreateTemplate(SnowName, root);
        snow.AddComponent<ParticleEmitter>().Seed = 5;
        snow.AddComponent<SnowfallEffect>();

        var steps = SceneObject.CreateTemplate(FootstepsName, root);
        var footsteps = root.AddComponent<PlayerFootsteps>();
        footsteps.snowSteps = GameSounds.StepsSnow.ToArray();
        footsteps.metalSteps = GameSounds.StepsMetal.ToArray();
        footsteps.source = steps;
        root.AddComponent<FootstepEmitter>();

        // The controller wakes after the capsule, the input and the camera it picks up.
        root.AddComponent<FirstPersonController>();
        var settings = root.AddComponent<PlayerSettingsHandler>();
        settings.flashlight = flashlight;
        settings.snow = snow;
        Weapons.WeaponRig.AddTo(root, camObj.Transform);
        // After the rig puts everything of the player on the player's layer: the marker keeps the map's.
        AddMinimapIcon(root);
        // The noise the player makes, heard by the enemies: the steps' emitter sends the waves,
        // and its tag tells a hunting enemy that what it hears is the player.
        steps.Tag = Tags.Player;
        steps.AddComponent<AudioSource>().SpatialBlend = 1f;
        var noise = steps.AddComponent<Game.Enemies.PlayerSoundWave>();
        noise.maxRadius = StepNoiseRadius;
        noise.jumpRadius = JumpNoiseRadius;
        return root;
    }

    private static void AddHands(SceneObject camObj)
    {
        var hands = SceneObject.CreateTemplate(HandsName, camObj);
        // Low in the view, at the bottom edge when looking straight ahead: the right fist round
        // the torch, the left loose beside it.
        hands.Transform.LocalPosition = new Vector3(0, -0.22f, 0.46f);
        Vector3 Elbow(Vector3 inCamera) => inCamera - hands.Transform.LocalPosition;
        var parts = new WeaponParts("BareHands");
        FirstPersonArms.Add(parts, new Grip(TorchAt, Vector3.UnitZ, -Vector3.UnitX, 0.018f, false, Elbow(new Vector3(0.3f, -0.46f, 0.12f))) { Thumb = Thumb.Along, Curl = 0.95f }, PlayerHands, PlayerBody);
        FirstPersonArms.Add(parts, new Grip(new Vector3(-0.16f, -0.035f, -0.01f), new Vector3(0.25f, 0.1f, 1f), Vector3.UnitX, 0.02f, true, Elbow(new Vector3(-0.3f, -0.46f, 0.12f))) { Curl = 0.75f, IndexCurl = 0.6f }, PlayerHands, PlayerBody);
        parts.Build(hands);
        Torch(hands);
    }

    /// <summary>Where the torch sits in the bare hands' space: the right fist closes round its body.</summary>
    private static readonly Vector3 TorchAt = new(0.15f, 0.005f, 0.02f);

    private static readonly Lazy<Material> torchBody = new(() => new Material("TorchBody", new Color(0.07f, 0.07f, 0.075f)));
    private static readonly Lazy<Material> torchLens = new(() => new Material("TorchLens", new Color(1f, 0.96f, 0.85f)) { Unlit = true });

    // An expedition torch: knurled black body, a wider head, a pale lens.
    private static void Torch(SceneObject hands) =>
        new WeaponParts("Torch")
            .Tube(torchBody.Value, 0.0165f, 0.17f, TorchAt + new Vector3(0, 0, 0.01f), segments: 12)
            .Taper(torchBody.Value, TorchAt + new Vector3(0, 0, 0.095f), TorchAt + new Vector3(0, 0, 0.135f), 0.018f, 0.026f, segments: 14)
            .Tube(torchBody.Value, 0.018f, 0.012f, TorchAt + new Vector3(0, 0, -0.08f), segments: 12)
            .Tube(torchLens.Value, 0.022f, 0.003f, TorchAt + new Vector3(0, 0, 0.1365f), segments: 14)
            .Build(hands);
}
