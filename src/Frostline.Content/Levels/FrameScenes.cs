/*
 * Builds two staged views rather than playable levels: a blank one for loading and a dawn backdrop
 * for the endings. Each method makes its own main camera with an audio listener and finishes by
 * building its menu UI. The endings set is laid out in world coordinates around a helicopter at
 * (2, 0, 22), whose transform is passed on to the UI.
 */
using System.Numerics;
using Frostline.Content.Building;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using M = Frostline.Content.Building.LevelMaterials;

namespace Frostline.Content.Levels;

/// <summary>The loading screen's scene and the endings' backdrop.</summary>
public static class FrameScenes
{
    /// <summary>Nothing to see: a camera that clears to near black under the loading screen.</summary>
    public static void BuildLoading(LevelBuilder b)
    {
        var cam = new SceneObject(b.Claim("LoadingCamera")) { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.01f, 0.012f, 0.018f);
        camera.FarClipPlane = 10f;
        cam.AddComponent<Frostline.Engine.Audio.AudioListener>();

        // What the loading screen shows over it.
        Menus.LoadingUi.Build();
    }

    /// <summary>Dawn over the ice: the evacuation helicopter on its pad, flares burning, the glacier behind.</summary>
    public static void BuildEndings(LevelBuilder b)
    {
        // The camera stands about 21.6 m from the helicopter, just past FogStart, so the machine
        // stays clear while the slope behind it fades out towards 180 m.
        LightingBuilder.Apply(b, "Endings", LightingPreset.Day with
        {
            Fog = new Color(0.62f, 0.56f, 0.6f),
            FogStart = 20f,
            FogEnd = 180f,
            Ambient = new Color(0.35f, 0.33f, 0.4f),
            SkyTop = new Color(0.3f, 0.35f, 0.5f),
            SkyHorizon = new Color(0.85f, 0.62f, 0.5f),
            Sun = new Color(1f, 0.7f, 0.5f),
            SunIntensity = 0.55f,
            SunPitch = 8f,
            SunYaw = 70f,
        });
        // Relief is zero up to z = 50, then climbs 0.35 m per metre, reaching 35 m at the patch's
        // far edge, z = 150.
        var g = new Heightfield(707) { Drift = 2.5f, Relief = (x, z) => MathF.Max(0, z - 50) * 0.35f };
        g.Flatten(new Vector2(0, 20), new Vector2(14, 14), 0f, blend: 10f);
        Terrain.SnowPatch(b, "EndingsGround", g, new Vector2(0, 50), new Vector2(220, 200), 4f);

        var heli = b.Group("Helicopter", null, new Vector3(2, 0, 22), -30);
        var h = heli.Transform;
        // The matrices apply left to right: the 2.8 stretch acts on the upright capsule, the turn
        // lays it along Z, and only then is it lifted.
        b.VisualMesh(h, Shapes.Capsule, Matrix4x4.CreateScale(2.4f, 2.8f, 2.4f) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(90, 0, 0)) * Matrix4x4.CreateTranslation(0, 2f, 0), M.WallRed);
        b.Visual(h, new Vector3(0, 2.4f, -6f), new Vector3(0.5f, 0.6f, 6f), M.WallRed);
        b.Visual(h, new Vector3(0, 3.2f, -8.8f), new Vector3(0.2f, 1.8f, 0.8f), M.WallRed);
        b.Visual(h, new Vector3(0, 3.7f, 0), new Vector3(13f, 0.08f, 0.4f), M.DarkSteel, MathUtil.Euler(0, 20, 0));
        b.Visual(h, new Vector3(0, 3.7f, 0), new Vector3(13f, 0.08f, 0.4f), M.DarkSteel, MathUtil.Euler(0, 110, 0));
        b.Visual(h, new Vector3(0, 2.6f, 2.2f), new Vector3(1.6f, 0.9f, 0.6f), M.Glass, MathUtil.Euler(-20, 0, 0));
        foreach (var x in new[] { -1.2f, 1.2f })
            b.Visual(h, new Vector3(x, 0.1f, 0), new Vector3(0.12f, 0.12f, 4.5f), M.DarkSteel);
        // The slab's top is at 0.04, where the skids' undersides rest. It has no parent, so it
        // stays put if the helicopter moves.
        b.Visual(null, new Vector3(2, 0.02f, 22), new Vector3(14, 0.04f, 14), M.PackedSnow);
        for (var i = 0; i < 4; i++)
        {
            // The corners are x -6 or 10 and z 14 or 30, each 8 m from the pad's centre and so 1 m
            // beyond its edges.
            var p = new Vector3(-6 + (i % 2) * 16, 0.2f, 14 + (i / 2) * 16);
            b.Visual(null, p, new Vector3(0.15f, 0.3f, 0.15f), M.Lamp(M.RedLight, 2.5f));
            b.PointLight($"Flare{i + 1}", null, p + Vector3.UnitY * 0.4f, M.RedLight, 1.4f, 9f);
        }
        Props.RockField(b, "EndingsRock", null, g, new Vector2(0, 60), 90, 30, 708, 1.5f, 6f, allowed: p => p.Y > 40);

        var cam = new SceneObject(b.Claim("EndingsCamera")) { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(-10, 2.2f, 4);
        // The helicopter lies at a bearing of about 34 degrees, so a yaw of 28 sets it slightly
        // right of centre.
        cam.Transform.Rotation = MathUtil.Euler(2, 28, 0);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50;
        camera.FarClipPlane = 300;
        cam.AddComponent<Frostline.Engine.Audio.AudioListener>();

        Menus.EndingsUi.Build(h);
    }
}
