using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Game.Core;

namespace Frostline.Game.Levels;

public enum DayNight { Day = 0, Night = 1 }

/// <summary>Whether the running game chose day; a world without a game manager is at night.</summary>
internal static class DayNightClock
{
    public static bool IsDay(World? world) =>
        world?.FindObjectsOfType<GameManager>(includeInactive: true).FirstOrDefault(g => g.IsInstance) is { } game && game.IsDay;

    /// <summary>A sky material's colour is the sky overhead, its emission colour the horizon.</summary>
    public static void ApplySky(RenderSettings settings, Material? sky)
    {
        if (sky == null) return;
        settings.SkyTopColor = sky.Color;
        settings.SkyHorizonColor = sky.EmissionColor;
    }
}

/// <summary>Shows its object only by day (<see cref="DayNight.Day"/>) or only by night.</summary>
public sealed class DayNightActive : Component
{
    public DayNight active;

    protected override void Start()
    {
        var day = DayNightClock.IsDay(World);
        SceneObject.SetActive(active == DayNight.Day ? day : !day);
    }
}

/// <summary>Lights a building's windows at night: the lit-window object is shown exactly then.</summary>
public sealed class BuildingWindow : Component
{
    public SceneObject? nightWindow;

    protected override void Start() => nightWindow?.SetActive(!DayNightClock.IsDay(World));
}

/// <summary>The first dungeon's daylight through its openings: the sun only by day, the lamp's glass by the hour.</summary>
public sealed class Dungeon1Lights : Component
{
    public Light? sun;
    public MeshRenderer? light;
    public Material? day;
    public Material? night;

    protected override void Start()
    {
        var isDay = DayNightClock.IsDay(World);
        if (sun != null) sun.Enabled = isDay;
        if (light != null) light.Material = isDay ? day : night;
    }
}

/// <summary>Tints the avalanche's snow for the hour each time it is enabled.</summary>
public sealed class ChangeAvalancheColor : Component
{
    public Color colorDay = Color.White;
    public Color colorNight = Color.White;

    protected override void OnEnable()
    {
        if (GetComponent<ParticleEmitter>() is { } particles)
            particles.StartColor = DayNightClock.IsDay(World) ? colorDay : colorNight;
    }
}
