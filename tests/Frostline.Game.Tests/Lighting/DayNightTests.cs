/*
 * Tests the components that set a scene's look by the hour: objects and windows shown by day or
 * night, dungeon lights, avalanche colour, and fog, sky and lightmaps. Each test boots a flow rig
 * at a chosen hour, adds the components to new objects and fills in their fields. Only then does
 * it run a frame, because the components read both the fields and the hour when they start.
 */
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Engine.Rendering.Baking;
using Frostline.Game.Core;
using Frostline.Game.Levels;
using Frostline.Game.Tests.Core;
using Frostline.Game.Tests.Levels;

namespace Frostline.Game.Tests.Lighting;

public class DayNightTests
{
    // Day runs from 8 to 20: 21:00 is night, 12:00 is day.
    [Theory]
    [InlineData(21, false, true)]
    [InlineData(12, true, false)]
    [InlineData(8, true, false)]
    [InlineData(20, false, true)]
    public void Day_and_night_objects_show_for_the_hour_the_scene_started_in(int hour, bool dayShown, bool nightShown)
    {
        using var rig = new FlowRig(hour);
        rig.BootToMenu();
        var dayThing = new SceneObject("DayOnly");
        dayThing.AddComponent<DayNightActive>().active = DayNight.Day;
        var nightThing = new SceneObject("NightOnly");
        nightThing.AddComponent<DayNightActive>().active = DayNight.Night;
        var window = new SceneObject("Window");
        var lit = new SceneObject("LitWindow", window.Transform);
        // Starts in the opposite state to the one expected, so the window component has to switch
        // it for the test to pass.
        lit.SetActive(!nightShown);
        window.AddComponent<BuildingWindow>().nightWindow = lit;
        rig.Step();

        Assert.Equal((dayShown, nightShown, nightShown), (dayThing.ActiveSelf, nightThing.ActiveSelf, lit.ActiveSelf));

        // A later change of the clock does not change the scene.
        rig.SetTime(hour < 14 ? 23 : 11, 0);
        // The clock now stands on the other side of the day: starts at 8 or 12 moved to 23, starts
        // at 20 or 21 to 11. Even with the game's own state refreshed, objects already set must
        // stay as they were.
        rig.game.SetDayOrNight();
        rig.Step(3);
        Assert.Equal((dayShown, nightShown), (dayThing.ActiveSelf, nightThing.ActiveSelf));
    }

    [Theory]
    [InlineData(21)]
    [InlineData(10)]
    public void Dungeon_lights_and_avalanche_snow_follow_the_hour(int hour)
    {
        using var rig = new FlowRig(hour);
        rig.BootToMenu();
        // Includes 8 and excludes 20, the same limits as in the test above.
        var day = hour is >= 8 and < 20;
        var dayGlass = new Material("Day glass");
        var nightGlass = new Material("Night glass");
        var sun = new SceneObject("Sun").AddComponent<Light>();
        var lamp = new SceneObject("Lamp").AddComponent<MeshRenderer>();
        var lights = new SceneObject("Dungeon1Lights").AddComponent<Dungeon1Lights>();
        (lights.sun, lights.light, lights.day, lights.night) = (sun, lamp, dayGlass, nightGlass);
        var avalanche = new SceneObject("Avalanche");
        // Kept inactive until the colours are set. The particle colour is read with no frame after
        // activation, so the tint must be applied as the object becomes active.
        avalanche.SetActive(false);
        var particles = avalanche.AddComponent<ParticleEmitter>();
        var tint = avalanche.AddComponent<ChangeAvalancheColor>();
        tint.colorDay = new Color(1, 1, 1);
        tint.colorNight = new Color(0.2f, 0.3f, 0.5f);
        rig.Step();
        avalanche.SetActive(true);

        Assert.Equal(day, sun.Enabled);
        Assert.Same(day ? dayGlass : nightGlass, lamp.Material);
        Assert.Equal(day ? tint.colorDay : tint.colorNight, particles.StartColor);
    }

    [Fact]
    public void Day_and_night_change_with_no_delay_applies_in_the_first_frame_and_a_delay_waits()
    {
        using var rig = new FlowRig(21);
        rig.BootToMenu();
        var settings = rig.world.GetSystem<RenderSettings>();
        var dayMap = new Texture("day", 2, 2);
        var nightMap = new Texture("night", 2, 2);
        ChangeDayAndNight Make(string name, float delay)
        {
            var c = new SceneObject(name).AddComponent<ChangeDayAndNight>();
            // Set before any frame runs, so the component starts with the delay it is given.
            c.delayBeforeStart = delay;
            (c.lightmapDay, c.lightmapNight) = (dayMap, nightMap);
            c.fogColorDay = new Color(0.9f, 0.9f, 0.9f);
            c.fogColorNight = new Color(0.01f, 0.02f, 0.05f);
            c.skyboxNight = new Material("Night sky", new Color(0, 0, 0.1f)) { EmissionColor = new Color(0.05f, 0.05f, 0.1f) };
            return c;
        }

        var now = Make("Now", 0f);
        rig.Step();
        Assert.Equal(now.fogColorNight, settings.FogColor);
        Assert.Equal(new Color(0, 0, 0.1f), settings.SkyTopColor);
        Assert.Equal(new[] { nightMap }, rig.world.GetSystem<LightmapSettings>().Lightmaps.Select(l => l.Color));

        // The clock has moved to day by the time a delayed one looks.
        rig.SetTime(9, 0);
        // Made after the clock has moved to 9, with a delay of one second. At 0.5 seconds the
        // night fog still stands, which also shows that the first component does not follow the
        // clock; at 1.1 seconds the day values are in place.
        var later = Make("Later", 1f);
        rig.StepSeconds(0.5f);
        Assert.Equal(now.fogColorNight, settings.FogColor);
        rig.StepSeconds(0.6f);
        Assert.True(rig.game.IsDay);
        Assert.Equal(later.fogColorDay, settings.FogColor);
        Assert.Equal(new[] { dayMap }, rig.world.GetSystem<LightmapSettings>().Lightmaps.Select(l => l.Color));
    }
}
