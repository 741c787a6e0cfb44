using Frostline.Content.Building;
using Frostline.Engine;
using System.Numerics;
using Frostline.Engine.Rendering;
using Frostline.Engine.Rendering.Baking;
using Frostline.Game.Core;
using Frostline.Game.Levels;

namespace Frostline.Content.Levels;

/// <summary>
/// The fog, ambient light and sky of a scene, applied to the world's render settings when the
/// scene loads. Lighting scenes carry one; levels without lighting scenes carry their own.
/// </summary>
public sealed class SceneLighting : Component
{
    public bool fog = true;
    public Color fogColor;
    public float fogStart;
    public float fogEnd;
    public Color ambient;
    public Color skyTop;
    public Color skyHorizon;

    protected override void Awake() => Apply();

    public void Apply()
    {
        var rs = World.GetSystem<RenderSettings>();
        rs.Fog = fog;
        rs.FogColor = fogColor;
        rs.FogStartDistance = fogStart;
        rs.FogEndDistance = fogEnd;
        rs.AmbientColor = ambient;
        rs.SkyTopColor = skyTop;
        rs.SkyHorizonColor = skyHorizon;
    }
}

/// <summary>One look of a scene: fog, ambient, sky and the directional light.</summary>
public sealed record LightingPreset(
    Color Fog, float FogStart, float FogEnd, Color Ambient, Color SkyTop, Color SkyHorizon,
    Color Sun, float SunIntensity, float SunPitch, float SunYaw)
{
    /// <summary>Pale overcast: white fog, soft daylight from high up.</summary>
    public static readonly LightingPreset Day = new(
        Fog: new Color(0.8f, 0.83f, 0.87f), FogStart: 20f, FogEnd: 170f,
        Ambient: new Color(0.52f, 0.55f, 0.6f),
        SkyTop: new Color(0.6f, 0.66f, 0.74f), SkyHorizon: new Color(0.82f, 0.85f, 0.88f),
        Sun: new Color(1f, 0.97f, 0.92f), SunIntensity: 0.6f, SunPitch: 42f, SunYaw: 35f);

    /// <summary>Polar night: dark blue fog close in, faint moonlight; the lamps do the work.</summary>
    public static readonly LightingPreset Night = new(
        Fog: new Color(0.05f, 0.07f, 0.12f), FogStart: 6f, FogEnd: 75f,
        Ambient: new Color(0.08f, 0.1f, 0.16f),
        SkyTop: new Color(0.01f, 0.015f, 0.04f), SkyHorizon: new Color(0.06f, 0.08f, 0.13f),
        Sun: new Color(0.5f, 0.6f, 0.85f), SunIntensity: 0.42f, SunPitch: 32f, SunYaw: -50f);

    /// <summary>Underground: no sky, a black fog and a little ambient so unlit walls are not pure black.</summary>
    public static readonly LightingPreset Underground = new(
        Fog: new Color(0.01f, 0.012f, 0.016f), FogStart: 4f, FogEnd: 38f,
        Ambient: new Color(0.065f, 0.065f, 0.075f),
        SkyTop: new Color(0f, 0f, 0f), SkyHorizon: new Color(0.01f, 0.012f, 0.016f),
        Sun: new Color(0f, 0f, 0f), SunIntensity: 0f, SunPitch: 90f, SunYaw: 0f);
}

/// <summary>Builds the objects that carry a scene's lighting.</summary>
public static class LightingBuilder
{
    /// <summary>The settings object and, when the preset has one, the directional light.</summary>
    public static SceneLighting Apply(LevelBuilder b, string prefix, LightingPreset p)
    {
        var obj = b.Empty(prefix + "Lighting", null, default);
        var s = obj.AddComponent<SceneLighting>();
        s.fogColor = p.Fog;
        s.fogStart = p.FogStart;
        s.fogEnd = p.FogEnd;
        s.ambient = p.Ambient;
        s.skyTop = p.SkyTop;
        s.skyHorizon = p.SkyHorizon;
        if (p.SunIntensity > 0)
        {
            var sun = b.Empty(prefix + "Sun", null, default);
            sun.Transform.Rotation = MathUtil.Euler(p.SunPitch, p.SunYaw, 0);
            var l = sun.AddComponent<Light>();
            l.Type = LightType.Directional;
            l.Color = p.Sun;
            l.Intensity = p.SunIntensity;
        }
        return s;
    }
}

/// <summary>Puts the baker's binder in a level: its day and night skies, and which one the level shows.</summary>
public static class LevelLightmaps
{
    public static LevelLightmapper Place(LevelBuilder b, LevelType level)
    {
        var obj = b.Empty(LevelScenes.MainScene(level) + "Lightmaps", null, default);
        // Set up before it wakes: waking, it starts reading the level's cached light.
        obj.SetActive(false);
        var mapper = obj.AddComponent<LevelLightmapper>();
        var day = LevelScenes.DayScene(level);
        if (day != null)
        {
            mapper.skies.Add(Sky("Day", LevelLighting.For(level, true)));
            mapper.skies.Add(Sky("Night", LevelLighting.For(level, false)));
            // The level shows the sky of the lighting scene the level manager loaded with it.
            mapper.CurrentSky = () => obj.World?.Scenes.LoadedScenes.Any(s => s.Name == day) == true ? "Day" : "Night";
        }
        var logger = Logger.Create();
        mapper.Warning += message => logger.Warn(message);
        obj.SetActive(true);
        return mapper;
    }

    /// <summary>
    /// Bakes (or finds in the cache) every level's lightmaps ahead of play, each level in a world
    /// of its own, and says for each how it went. False when a level could not be baked.
    /// </summary>
    public static bool BakeAll(string cacheFolder, Action<string> report)
    {
        var ok = true;
        foreach (var level in LevelScenes.StoryLevels)
        {
            EngineContext.Begin("bake");
            LightmapCache.Folder = cacheFolder;
            var world = new World();
            ContentScenes.RegisterAll(world);
            if (LevelScenes.NightScene(level) is { } night) world.Scenes.LoadScene(night, LoadSceneMode.Additive);
            world.Scenes.SetActiveScene(world.Scenes.LoadScene(LevelScenes.MainScene(level), LoadSceneMode.Additive));
            if (world.FindObjectOfType<LevelLightmapper>() is { } mapper)
            {
                mapper.Synchronous = true;
                world.Step(1f / 60f);
                report($"{level}: {mapper.State}" + (mapper.State is "baked" or "rebaked" ? $" in {mapper.BakeSeconds:0.0} s" : ""));
                ok &= mapper.State is "baked" or "rebaked" or "cached";
            }
            ok &= world.Errors.Count == 0;
        }
        return ok;
    }

    public static BakeSky Sky(string name, LightingPreset p)
    {
        var shines = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(p.SunPitch, p.SunYaw, 0));
        return new BakeSky(name, new Vector3(p.Ambient.R, p.Ambient.G, p.Ambient.B), shines, new Vector3(p.Sun.R, p.Sun.G, p.Sun.B) * p.SunIntensity);
    }
}
