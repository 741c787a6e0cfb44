using System.Numerics;
using Frostline.Content.Audio;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Engine.Rendering;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Player;
using Frostline.Game.Vehicles;

namespace Frostline.Content.Vehicles;

/// <summary>
/// The two ridden snowmobiles, as player templates: a body on four wheel colliders (two skis
/// that steer, the track's two wheels that drive and take the handbrake), the drive and the
/// rider's controls, the engine's sound, the lights, the enemy-killing bumper, and the rider's
/// view from the seat with gloved hands on the bar.
/// </summary>
public static class SnowmobileTemplates
{
    public const string SnowmobileName = "Snowmobile";
    public const string BigSnowmobileName = "BigSnowmobile";
    public const string CameraName = "Camera";
    public const string HeadLightName = "HeadLight";
    public const string BrakeLightName = "BrakeLight";
    public const string BumperName = "Bumper";
    public static readonly string[] WheelNames = { "WheelFL", "WheelFR", "WheelRL", "WheelRR" };

    /// <summary>Tuning of one kind of snowmobile.</summary>
    private sealed record Tuning(float Scale, float Mass, float Torque, float ReverseTorque, float Brake, float TopMph,
        float Steer, float SteerHelp, float Spring, float Damper);

    private static readonly Tuning Small = new(1f, 260f, 190f, 90f, 420f, 58f, 26f, 0.55f, 9000f, 1100f);
    private static readonly Tuning Big = new(1.3f, 480f, 330f, 160f, 800f, 46f, 22f, 0.65f, 16000f, 2000f);

    /// <summary>Gives the player manager its two snowmobile templates (made once per manager).</summary>
    public static void Configure(PlayerManager manager)
    {
        manager.snowmobilePlayerTemplate ??= Create(big: false);
        manager.bigSnowmobilePlayerTemplate ??= Create(big: true);
    }

    public static SceneObject Create(bool big)
    {
        var tune = big ? Big : Small;
        var root = SceneObject.CreateTemplate(big ? BigSnowmobileName : SnowmobileName);
        root.Tag = Tags.Player;
        var model = new SnowmobileModel((name, parent) => SceneObject.CreateTemplate(name, parent), tune.Scale);
        var s = tune.Scale;

        var body = root.AddComponent<Rigidbody>();
        body.Mass = tune.Mass;
        body.Drag = 0.08f;
        body.AngularDrag = 1.5f;
        var hull = root.AddComponent<BoxCollider>();
        hull.Center = new Vector3(0, 0.7f, 0.05f) * s;
        hull.Size = new Vector3(1.0f, 0.55f, 2.5f) * s;

        var paint = SnowmobileModel.Paint(big);
        var (headLens, brakeLens) = model.Body(root, "", paint);
        var treads = model.Track(root, "");

        var controller = root.AddComponent<SnowmobileController>();
        controller.m_DriveType = Game.Vehicles.DriveType.RearWheelDrive;
        controller.m_Torque = tune.Torque;
        controller.m_ReverseTorque = tune.ReverseTorque;
        controller.m_BrakeTorque = tune.Brake;
        controller.m_Topspeed = tune.TopMph;
        controller.m_SpeedUnit = SpeedUnit.MPH;
        controller.m_MaximumSteerAngle = tune.Steer;
        controller.m_SteerHelper = tune.SteerHelp;
        controller.m_Downforce = 60f * s;
        controller.m_CentreOfMassOffset = new Vector3(0, 0.45f, -0.1f) * s;
        controller.m_WheelMaterial = SnowmobileModel.Rubber;
        controller.m_material_offset_step = 6f * s;

        var positions = new[]
        {
            new Vector3(-model.SkiX, 0, model.SkiZ), new Vector3(model.SkiX, 0, model.SkiZ),
            new Vector3(-model.TrackX, 0, model.TrackZ), new Vector3(model.TrackX, 0, model.TrackZ),
        };
        for (var i = 0; i < 4; i++)
        {
            var ski = i < 2;
            var radius = ski ? model.SkiWheelRadius : model.TrackWheelRadius;
            const float travel = 0.3f;
            // The top of the travel sits so that the wheel at rest stands on y = 0.
            var rest = tune.Mass * 9.81f / 4f / tune.Spring;
            var top = radius + travel - rest;
            var w = SceneObject.CreateTemplate(WheelNames[i], root);
            w.Transform.LocalPosition = positions[i] + new Vector3(0, top, 0);
            var wheel = w.AddComponent<WheelCollider>();
            wheel.Radius = radius;
            wheel.SuspensionDistance = travel;
            wheel.Spring = tune.Spring;
            wheel.Damper = tune.Damper;
            wheel.Mass = ski ? 8f : 25f;
            // Skis slide along and grip across about as the track does, giving way a little sooner,
            // so a hard turn runs wide rather than spinning round; the track bites along.
            wheel.ForwardFriction = ski ? new WheelFrictionCurve(0.3f, 0.15f, 0.6f, 0.1f) : new WheelFrictionCurve(0.5f, 1.1f, 1.5f, 0.7f);
            wheel.SidewaysFriction = ski ? new WheelFrictionCurve(0.5f, 1.0f, 2f, 0.7f) : new WheelFrictionCurve(0.6f, 1.0f, 2.5f, 0.6f);
            // Snow and the track's own drag hold a coasting sled back and keep a parked one on a gentle slope.
            wheel.RollingResistance = ski ? 0.05f : 0.1f;
            // On snow the sideways speed bleeds away over a few steps: the sled drifts through a turn.
            wheel.SidewaysRelaxation = 0.2f;
            controller.m_WheelColliders[i] = wheel;

            var mesh = SceneObject.CreateTemplate(WheelNames[i] + "Mesh", root);
            mesh.Transform.LocalPosition = positions[i] + new Vector3(0, radius, 0);
            if (ski) model.Ski(mesh, "");
            else model.Bogie(mesh, "");
            controller.m_WheelMeshes[i] = mesh;
            if (!ski)
            {
                var spray = SceneObject.CreateTemplate(WheelNames[i] + "Spray", root);
                spray.Transform.LocalPosition = positions[i] + new Vector3(0, 0.1f, -0.5f * s);
                var emitter = spray.AddComponent<ParticleEmitter>();
                emitter.PlayOnStart = false;
                emitter.Looping = false;
                emitter.Lifetime = 0.7f;
                emitter.StartSize = 0.09f;
                emitter.StartColor = new Color(0.95f, 0.97f, 1f, 0.9f);
                emitter.StartVelocity = new Vector3(0, 1.6f, -2.2f);
                emitter.SpeedJitter = 0.6f;
                emitter.Gravity = new Vector3(0, -5f, 0);
                emitter.SpawnBox = new Vector3(0.3f, 0.05f, 0.2f);
                emitter.MaxParticles = 150;
                emitter.Seed = 91 + i;
                var effect = spray.AddComponent<WheelEffects>();
                effect.emitter = emitter;
                controller.m_WheelEffects[i] = effect;
            }
        }

        var track = root.AddComponent<SnowmobileTrack>();
        track.snowmobile = controller;
        track.treads = treads;
        track.scale = s;
        root.AddComponent<SnowmobileUserControl>().m_Car = controller;

        var audio = root.AddComponent<SnowmobileAudio>();
        audio.lowAccelClip = SnowmobileSounds.LowAccel;
        audio.lowDecelClip = SnowmobileSounds.LowDecel;
        audio.highAccelClip = SnowmobileSounds.HighAccel;
        audio.highDecelClip = SnowmobileSounds.HighDecel;
        audio.trackClip = SnowmobileSounds.TrackLoop;
        audio.outputGroup = GameAudio.EffectsGroup;
        audio.lowPitchMin = 0.9f;
        audio.lowPitchMax = big ? 2.4f : 2.8f;
        audio.highPitchMultiplier = 0.5f;

        var brake = brakeLens.AddComponent<SnowmobileBrakeLight>();
        brake.snowmobile = controller;
        var brakeGlow = SceneObject.CreateTemplate(BrakeLightName, brakeLens);
        var red = brakeGlow.AddComponent<Light>();
        red.Type = LightType.Point;
        red.Color = new Color(1f, 0.1f, 0.05f);
        red.Intensity = 0.9f;
        red.Range = 4f;
        brake.glow = red;

        var head = SceneObject.CreateTemplate(HeadLightName, root);
        head.Transform.LocalPosition = model.HeadLampPoint + new Vector3(0, 0, 0.05f);
        head.Transform.LocalRotation = MathUtil.Euler(8, 0, 0);
        var lamp = head.AddComponent<Light>();
        lamp.Type = LightType.Spot;
        lamp.Color = new Color(1f, 0.96f, 0.86f);
        lamp.Intensity = 2.2f;
        lamp.Range = 40f;
        lamp.SpotAngle = 55f;
        root.AddComponent<SnowmobileHeadLight>().headLight = head;
        _ = headLens;

        // A bumper a little ahead of the hull: what it meets is run over.
        var bumper = SceneObject.CreateTemplate(BumperName, root);
        bumper.Transform.LocalPosition = new Vector3(0, 0.8f, 1.35f) * s;
        var zone = bumper.AddComponent<BoxCollider>();
        zone.Size = new Vector3(1.4f, 1.4f, 0.9f) * s;
        zone.IsTrigger = true;
        root.AddComponent<SnowmobileKillEnemy>().m_Rigidbody = body;

        Rider(root, model);
        // The snow falling round the rider, and the quality's view distance, fog and frame rate,
        // as for the walking player; the rider carries no torch, so the handler's is an empty mount.
        var snow = SceneObject.CreateTemplate(Player.PlayerTemplates.SnowName, root);
        snow.AddComponent<ParticleEmitter>().Seed = 6;
        snow.AddComponent<SnowfallEffect>();
        var settings = root.AddComponent<PlayerSettingsHandler>();
        settings.snow = snow;
        settings.flashlight = SceneObject.CreateTemplate("NoFlashlight", root);
        // Everything of the ridden snowmobile is the player's: bullets and the probe look past it.
        FirstPersonLayers.SetLayerRecursively(root, FirstPersonLayers.LocalPlayer);
        return root;
    }

    // The rider's eyes on the seat, and the gloves on the bar below them.
    private static void Rider(SceneObject root, SnowmobileModel model)
    {
        var eye = SceneObject.CreateTemplate(CameraName, root);
        eye.Tag = Camera.MainCameraTag;
        eye.Transform.LocalPosition = model.EyePoint;
        // A rider looks down the track ahead, a little below the horizon.
        var look = eye.AddComponent<SnowmobileLook>();
        look.restPitch = -7f;
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 70f;
        camera.NearClipPlane = 0.05f;
        camera.FarClipPlane = 300f;
        eye.AddComponent<AudioListener>();

        foreach (var (side, x) in new[] { ("Left", -0.34f), ("Right", 0.34f) })
        {
            model.Part(root, "Glove" + side, new Vector3(x, 1.07f, 0.15f), new Vector3(0.1f, 0.07f, 0.13f), Player.PlayerTemplates.PlayerHands);
            model.Part(root, "Sleeve" + side, new Vector3(x * 0.9f, 1.13f, -0.02f), new Vector3(0.085f, 0.085f, 0.3f), Player.PlayerTemplates.PlayerBody,
                MathUtil.Euler(-18, x < 0 ? 8 : -8, 0));
        }
    }
}
