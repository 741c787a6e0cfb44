using System.Numerics;
using Frostline.Content.Building;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using M = Frostline.Content.Building.LevelMaterials;

namespace Frostline.Content.Levels;

/// <summary>
/// The backdrop behind the main menu: the station seen from a rise, a few lit huts in the snow,
/// the radio mast's beacon, hills fading into the fog. "MenuDay" and "MenuNight" light it.
/// </summary>
public static class MenuScene
{
    public static readonly LightingPreset Day = LightingPreset.Day with { FogStart = 15f, FogEnd = 140f };
    public static readonly LightingPreset Night = LightingPreset.Night with { FogStart = 8f, FogEnd = 90f };

    public static readonly Heightfield Ground = MakeGround();

    private static Heightfield MakeGround()
    {
        var g = new Heightfield(606) { Drift = 2.2f, Relief = (x, z) => MathF.Max(0, z - 60) * 0.25f + MathF.Max(0, -z - 6) * 0.18f };
        g.Flatten(new Vector2(0, 30), new Vector2(26, 16), 0f, blend: 12f);
        return g;
    }

    public static void Build(LevelBuilder b)
    {
        // The first scene of the game brings the managers that outlive every scene; on a later
        // visit they already run and nothing is added.
        Boot.GameBoot.Compose(World.Current ?? throw new InvalidOperationException("The menu is built in no world"));

        var g = Ground;
        Terrain.SnowPatch(b, "MenuGround", g, new Vector2(0, 40), new Vector2(200, 160), 4f);
        Architecture.Build(b, new BuildingPlan("MenuBarracks", new Vector3(-8, 0, 32), 10, 14, 6, 3.2f) { Outer = M.WallRed }
            .Door(Side.South, -3).Windows(Side.South, 1, 4.5f).Room("MenuBarracks_Inside", 0, 0));
        Architecture.Build(b, new BuildingPlan("MenuLab", new Vector3(12, 0, 38), -15, 10, 8, 3.8f) { Outer = M.WallGrey, LampColor = M.ColdLight }
            .Door(Side.South, 0).Windows(Side.South, -3, 3).Room("MenuLab_Inside", 0, 0, color: M.ColdLight));
        Architecture.Build(b, new BuildingPlan("MenuShed", new Vector3(-22, 0, 42), 30, 6, 5, 3f) { Outer = M.WallGreen }
            .Door(Side.East, 0).Room("MenuShed_Inside", 0, 0));
        Props.Mast(b, "MenuMast", null, new Vector3(4, 0, 50), 24f, 1.2f);
        Props.LampPost(b, "MenuLamp1", null, g.At(-2, 24), M.SodiumLight);
        Props.LampPost(b, "MenuLamp2", null, g.At(14, 28), M.SodiumLight);
        LevelKit.Container(b, "MenuContainer", null, g.At(24, 26), 70, M.WallOrange);
        Props.Drums(b, "MenuDrums", null, g.At(-14, 24), 4, 131);
        Props.Fence(b, "MenuFence", null, g, 1.3f, new Vector2(-40, 16), new Vector2(-10, 12), new Vector2(30, 14), new Vector2(44, 22));
        LevelKit.Drifts(b, "MenuDrift", g, new Vector2(0, 20), 40, 14, 132, p => p.Y < 14);

        var cam = new SceneObject(b.Claim("MenuCamera")) { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(-4, 4.2f, -2);
        cam.Transform.Rotation = MathUtil.Euler(6, 8, 0);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 55;
        camera.FarClipPlane = 300;
        cam.AddComponent<Frostline.Engine.Audio.AudioListener>();

        // The menu's screens over the backdrop.
        Menus.MenuUi.Build();
    }
}
