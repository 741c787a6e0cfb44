/*
 * Sets up the render settings and then builds the sandbox station from primitive meshes and
 * box-built huts, wiring lights, camera, HUD, snowfall and quality handling to one another. Build
 * runs the whole sequence and ends by handing the world and scene to the builders for weapons,
 * enemies, story, interactives and vehicles. GroundHeight is the shared definition of the terrain:
 * the ground mesh is shaped by it and the walking camera samples it for its footing. The
 * flashlight object also links several parts, since it hangs from the camera, is switched by the
 * HUD button and is handed to the quality handler. Parents are created before their children, so
 * the order of steps in Build matters.
 */
using System.Numerics;
using Frostline.Content.Generated;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Engine.Rendering;
using Frostline.Game.Settings;
using Frostline.Engine.UI;

namespace Frostline.Content.Scenes;

/// <summary>
/// The sandbox level: a small polar station at night on rolling snow, three huts with lit
/// doorways, a radio mast, fuel tanks and crates, fog, moonlight, and a free camera.
/// </summary>
public static class TestScene
{
    public const string Name = "Test";
    public const string Caption = "Polar station Frost-7 / Полярная станция «Мороз-7»";

    /// <summary>The caption as marked up on screen: the Russian half in a colour of its own.</summary>
    public const string CaptionMarkup = "<b>Polar station Frost-7</b>  /  <color=#bfe3ff>Полярная станция «Мороз-7»</color>";

    /// <summary>
    /// The seed is fixed, so the mesh and the walking camera sample the same field. Changing it
    /// reshapes the drifts under everything placed at hand-written heights.
    /// </summary>
    private static readonly Noise groundNoise = new(20240611);

    /// <summary>Snow height at (x, z): flat-ish in the station yard, drifts further out.</summary>
    public static float GroundHeight(float x, float z)
    {
        // Distance is measured from (0, 12), which is also the centre of the Barracks and of the
        // yard's collider, so these move together.
        var dist = Vector2.Distance(new Vector2(x, z), new Vector2(0, 12));
        // The blend is 0 up to 22 m from the yard centre and reaches 1 at 52 m; the clamp holds it
        // there on both sides.
        var t = Math.Clamp((dist - 22f) / 30f, 0f, 1f);
        // Smoothstep has zero slope at both ends, so the drifts begin and level off without a
        // crease. At 29.5 m, t is 0.25 and wild is 0.0625 * 2.5, about 0.16; at 37 m both are 0.5.
        var wild = t * t * (3 - 2 * t);
        // Small ripples that apply everywhere, the yard included; one unit of noise input spans 4
        // m of ground.
        var gentle = 0.12f * groundNoise.Sample(x * 0.25f, z * 0.25f);
        // The large shapes: one unit of noise input spans 40 m, and the result is scaled by 3.5
        // before the blend weights it.
        var drifts = groundNoise.Fractal(x * 0.025f + 3.7f, z * 0.025f - 1.3f, 4) * 3.5f;
        return gentle + wild * drifts;
    }

    public static void Build(World world, Scene scene)
    {
        var rs = world.GetSystem<RenderSettings>();
        rs.Fog = true;
        // The same colour is used for the sky's horizon and the camera's background, so distant
        // ground fades into what is drawn behind it. Change all of them together.
        rs.FogColor = new Color(0.36f, 0.42f, 0.52f);
        rs.FogStartDistance = 12f;
        rs.FogEndDistance = 110f;
        rs.AmbientColor = new Color(0.16f, 0.19f, 0.26f);
        rs.SkyTopColor = new Color(0.05f, 0.07f, 0.14f);
        rs.SkyHorizonColor = new Color(0.36f, 0.42f, 0.52f);

        var snow = new Material("Snow", new Color(0.92f, 0.95f, 1f)) { MainTexture = ContentTextures.Snow, TextureScale = new Vector2(60, 60) };
        // Same colour and texture as the ground snow, but without the 60 by 60 texture scale
        // chosen for the 240 m mesh.
        var roofSnow = new Material("RoofSnow", new Color(0.92f, 0.95f, 1f)) { MainTexture = ContentTextures.Snow };
        var red = new Material("WallRed", new Color(0.62f, 0.16f, 0.1f)) { MainTexture = ContentTextures.Corrugated, TextureScale = new Vector2(3, 1) };
        var grey = new Material("WallGrey", new Color(0.7f, 0.72f, 0.7f)) { MainTexture = ContentTextures.Corrugated, TextureScale = new Vector2(3, 1) };
        var green = new Material("WallGreen", new Color(0.25f, 0.38f, 0.27f)) { MainTexture = ContentTextures.Corrugated, TextureScale = new Vector2(2, 1) };
        var roof = new Material("Roof", new Color(0.22f, 0.23f, 0.25f));
        var floor = new Material("Floor", new Color(0.45f, 0.33f, 0.22f)) { MainTexture = ContentTextures.Planks, TextureScale = new Vector2(4, 4) };
        // Unlit and emissive, so the lamp box looks bright whatever light falls on it. The light
        // it seems to give comes from a separate Light that Hut adds beside it.
        var warmLamp = new Material("LampWarm", new Color(1f, 0.85f, 0.6f)) { EmissionColor = new Color(1f, 0.75f, 0.45f), EmissionStrength = 2f, Unlit = true };
        var redLamp = new Material("LampRed", new Color(1f, 0.2f, 0.15f)) { EmissionColor = new Color(1f, 0.15f, 0.1f), EmissionStrength = 2f, Unlit = true };
        var steel = new Material("Steel", new Color(0.55f, 0.57f, 0.6f));
        var tank = new Material("Tank", new Color(0.75f, 0.62f, 0.2f));
        var wood = new Material("Crate", new Color(0.55f, 0.4f, 0.25f)) { MainTexture = ContentTextures.Planks };
        var dome = new Material("Dome", new Color(0.85f, 0.86f, 0.88f));
        var orange = new Material("Marker", new Color(0.95f, 0.45f, 0.1f));
        var warm = new Color(1f, 0.72f, 0.45f);

        // Ground: 240 m of snow in 3 m cells, enough for the drifts and cheap for software rendering.
        var ground = Structures.Shape("Ground", null, Vector3.Zero,
            MeshBuilder.Plane(240, 240, 80, 80, GroundHeight, name: "SnowTerrain"), snow);
        // Shape adds a MeshRenderer to whatever it builds, so this lookup finds one.
        ground.GetComponent<MeshRenderer>()!.CastShadows = false;
        // The yard is flat to a few centimetres; a slab stands in for the snow there. The drifts
        // further out have no collider yet (physics has no height field).
        var yard = ground.AddComponent<BoxCollider>();
        // The centre lies half the slab's height below zero, which puts its top at y = 0. It
        // covers x from -22 to 22 and z from -10 to 34, the half-width matching the 22 m calm
        // radius in GroundHeight.
        yard.Center = new Vector3(0, -0.5f, 12);
        yard.Size = new Vector3(44, 1, 44);

        var hutA = new Structures.HutMaterials(red, roof, roofSnow, floor, warmLamp);
        // The door offset shifts the 1.3 m doorway to x from -2.65 to -1.35, leaving front pieces
        // 2.35 m and 6.35 m wide. On a 10 m hut the offset must stay within 4.35 m of the middle,
        // or one piece loses its width; the height must exceed DoorHeight for the piece above the
        // door.
        Structures.Hut("Barracks", new Vector3(0, 0, 12), 0, new Vector3(10, 3.6f, 6), hutA, warm, doorOffset: -2f);
        // The hut's root is kept because the radar dome is parented to it. The with expression
        // copies the material set and swaps the wall, leaving hutA as it was.
        var lab = Structures.Hut("Laboratory", new Vector3(-13, 0, 18), 25, new Vector3(8, 4.5f, 8),
            hutA with { Wall = grey }, new Color(0.8f, 0.9f, 1f));
        Structures.Hut("Generator", new Vector3(12, 0, 16), -20, new Vector3(6, 3.2f, 5),
            hutA with { Wall = green }, warm);
        // The position is local to the laboratory, so the dome follows its 25 degree turn. With a
        // 2 m radius the dome spans 3.6 m to 7.6 m, its lower part sunk through the roof, whose
        // snow tops out at 4.84 m.
        var radar = Structures.Shape("RadarDome", lab.Transform, new Vector3(0, 5.6f, 1), MeshBuilder.Sphere(2f, 24, 14, "Dome"), dome);
        // Unlike Block, Shape adds no collider, so one is added here with the mesh's radius
        // repeated by hand.
        radar.AddComponent<SphereCollider>().Radius = 2f;

        var mast = Structures.Shape("RadioMast", null, new Vector3(5, 7, 26), MeshBuilder.Cylinder(0.15f, 14f, 10, "Mast"), steel);
        var mastCollider = mast.AddComponent<CapsuleCollider>();
        mastCollider.Radius = 0.15f;
        mastCollider.Height = 14f;
        // The lamp's centre is half its own 0.3 m size above the mast's 7 m half-height, so it
        // rests on the tip.
        Structures.Block("MastLamp", mast.Transform, new Vector3(0, 7.15f, 0), new Vector3(0.3f, 0.3f, 0.3f), redLamp);
        var mastLight = new SceneObject("MastLight", mast.Transform);
        mastLight.Transform.LocalPosition = new Vector3(0, 7.1f, 0);
        var ml = mastLight.AddComponent<Light>();
        ml.Color = new Color(1f, 0.2f, 0.15f);
        ml.Intensity = 1.5f;
        ml.Range = 6f;
        // Left at its defaults, like the huts' interior lights, so this light goes out on the
        // lowest quality.
        mastLight.AddComponent<RealtimeLight>();

        var tankMesh = MeshBuilder.Capsule(1.1f, 5f, 20, 6, "FuelTank");
        for (var i = 0; i < 2; i++)
        {
            // Centres are 2.6 m apart and each tank is 2.2 m thick, which leaves a 0.4 m gap
            // between them.
            var t = Structures.Shape("FuelTank" + (i + 1), null, new Vector3(17 + i * 2.6f, 1.2f, 5), tankMesh, tank);
            // Lays the upright capsule along Z; the collider is on the same object and turns with
            // it.
            t.Transform.Rotation = MathUtil.Euler(90, 0, 0);
            var body = t.AddComponent<CapsuleCollider>();
            body.Radius = 1.1f;
            body.Height = 5f;
        }

        // Centres of 1 m cubes: 0.5 puts a crate on the ground, and the third at 1.5 rests across
        // the first two.
        var crates = new[] { new Vector3(-4, 0.5f, 7), new Vector3(-5.1f, 0.5f, 7.3f), new Vector3(-4.5f, 1.5f, 7.1f), new Vector3(6, 0.5f, 6) };
        for (var i = 0; i < crates.Length; i++)
        {
            var c = Structures.Block("Crate" + (i + 1), null, crates[i], Vector3.One, wood);
            c.Transform.Rotation = MathUtil.Euler(0, i * 17f, 0);
        }

        var cone = MeshBuilder.Cone(0.25f, 0.7f, 16, "Marker");
        for (var i = 0; i < 6; i++)
            Structures.Shape("Marker" + (i + 1), null, new Vector3(-9 + i * 3.6f, 0.3f, 2), cone, orange)
                .AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.7f, 0.4f);

        var moon = new SceneObject("Moon");
        // Pitch counts downward, so the light falls 35 degrees below the horizon. No position is
        // set, since a directional light has none that matters.
        moon.Transform.Rotation = MathUtil.Euler(35, -40, 0);
        var moonLight = moon.AddComponent<Light>();
        moonLight.Type = LightType.Directional;
        moonLight.Color = new Color(0.6f, 0.7f, 1f);
        moonLight.Intensity = 0.55f;
        var moonQuality = moon.AddComponent<RealtimeLight>();
        moonQuality.onShadows = true;
        // Keeps the moon lit on the lowest quality, as the huts' door lamps are.
        moonQuality.alwaysLightActive = true;

        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(-3, 1.8f, -10);
        // FreeCamera reads its starting yaw and pitch from this rotation in Start, then overwrites
        // the rotation on each Update. A later change to the transform's rotation alone would be
        // lost.
        cam.Transform.Rotation = MathUtil.Euler(4, 12, 0);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 65;
        camera.FarClipPlane = 300;
        camera.BackgroundColor = rs.FogColor;
        var fly = cam.AddComponent<FreeCamera>();
        // Gives walking mode the function that shaped the mesh. Without it FreeCamera assumes
        // ground at height 0 and would cut through the drifts.
        fly.GroundHeight = GroundHeight;

        cam.AddComponent<AudioListener>();
        var wind = new SceneObject("Wind").AddComponent<AudioSource>();
        wind.Clip = ContentSounds.Wind;
        wind.Loop = true;
        wind.Volume = 0.5f;
        wind.PlayOnAwake = true;

        var flashlight = new SceneObject("Flashlight", cam.Transform);
        flashlight.Transform.LocalPosition = new Vector3(0.25f, -0.2f, 0);
        var spot = flashlight.AddComponent<Light>();
        spot.Type = LightType.Spot;
        spot.Color = new Color(1f, 0.95f, 0.85f);
        spot.Intensity = 1.6f;
        spot.Range = 28f;
        spot.SpotAngle = 40f;

        BuildHud(flashlight);
        Hud.TestHud.Build(world, scene);

        var snowfall = new SceneObject("Snowfall", cam.Transform);
        // The offset is in the camera's space, so the emitter travels and turns with the view, 8 m
        // up and 8 m ahead.
        snowfall.Transform.LocalPosition = new Vector3(0, 8, 8);
        var flakes = snowfall.AddComponent<ParticleEmitter>();
        flakes.Seed = 5;
        flakes.RatePerSecond = 250;
        // The cap must stay above rate times lifetime, here 250 * 9 = 2250 live flakes, or it
        // would start to limit the snowfall.
        flakes.MaxParticles = 3000;
        // At 1.2 m/s a flake falls about 10.8 m in its life, enough to pass the camera from 8 m
        // above and reach the ground near the starting height.
        flakes.Lifetime = 9;
        flakes.StartSize = 0.08f;
        flakes.StartColor = new Color(0.95f, 0.97f, 1f, 0.9f);
        flakes.StartVelocity = new Vector3(0.4f, -1.2f, 0);
        flakes.SpeedJitter = 0.3f;
        flakes.SpawnBox = new Vector3(36, 2, 36);

        // Comes after the flashlight and snowfall exist, because the handler stores references to
        // both.
        AddQuality(cam, flashlight, snowfall);
        Weapons.ShootingRange.Build(world, scene);
        EnemyArena.Build(world, scene);
        Story.TestSceneStory.Build(world, scene);
        WorldObjects.InteractivesCorridor.Build(world, scene);
        Vehicles.TestSceneSnowmobiles.Build(world, scene);
    }

    /// <summary>The camera follows the quality level: view and fog distance, clear, film grain, flashlight and snowfall.</summary>
    private static void AddQuality(SceneObject cam, SceneObject flashlight, SceneObject snowfall)
    {
        cam.AddComponent<PostProcessLayer>();
        var volume = cam.AddComponent<PostProcessVolume>();
        volume.Grain.Intensity = 0.35f;
        cam.AddComponent<CameraPostProcessing>();
        var handler = cam.AddComponent<SceneQualityHandler>();
        handler.flashlight = flashlight;
        handler.snow = snowfall;
    }

    /// <summary>The sandbox's screen: the caption in both languages, a help line and a flashlight button.</summary>
    private static void BuildHud(SceneObject flashlight)
    {
        var hud = new SceneObject("Hud");
        hud.AddComponent<Canvas>();

        var band = new SceneObject("CaptionBand", hud.Transform);
        // The first argument picks the screen edge or corner from 0 to 1 with y upward, and the
        // offset points inward from it: here top centre, 28 units down.
        band.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -28), new Vector2(980, 64));
        band.AddComponent<Image>().Color = new Color(0.02f, 0.03f, 0.06f, 0.55f);
        var caption = new SceneObject("Caption", band.Transform);
        caption.AddComponent<RectTransform>().Fill(16, 0, 16, 0);
        var text = caption.AddComponent<Text>();
        text.Value = CaptionMarkup;
        text.FontSize = 30;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = new Color(0.95f, 0.96f, 1f);

        var help = new SceneObject("Help", hud.Transform);
        help.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(20, 16), new Vector2(900, 30));
        var helpText = help.AddComponent<Text>();
        // Written by hand, so it must be kept in step with FreeCamera's keys and the input
        // bindings.
        helpText.Value = "WASD move · right mouse look · Shift fast · Space / C up and down · V walk · F11 full screen";
        helpText.FontSize = 18;
        helpText.Color = new Color(0.85f, 0.88f, 0.95f, 0.8f);

        var buttonObj = new SceneObject("FlashlightButton", hud.Transform);
        buttonObj.AddComponent<RectTransform>().Place(new Vector2(1, 0), new Vector2(-20, 16), new Vector2(230, 46));
        var background = buttonObj.AddComponent<Image>();
        background.Color = new Color(0.16f, 0.2f, 0.28f, 0.85f);
        var button = buttonObj.AddComponent<Button>();
        button.Colors = new ColorBlock
        {
            NormalColor = new Color(0.75f, 0.78f, 0.85f),
            HighlightedColor = Color.White,
            PressedColor = new Color(0.5f, 0.52f, 0.58f),
            SelectedColor = new Color(0.9f, 0.92f, 1f),
            DisabledColor = new Color(0.5f, 0.5f, 0.5f, 0.6f),
            ColorMultiplier = 1f,
        };
        // Flips the object's own active flag, so the light goes off while the camera it hangs from
        // carries on.
        button.OnClick.AddListener(() => flashlight.SetActive(!flashlight.ActiveSelf));
        var label = new SceneObject("Label", buttonObj.Transform);
        label.AddComponent<RectTransform>().Fill();
        var labelText = label.AddComponent<Text>();
        labelText.Value = "Flashlight / Фонарь";
        labelText.FontSize = 20;
        labelText.Alignment = TextAnchor.MiddleCenter;
    }
}
