/*
 * Loads the game's scenes without a window and inspects the objects in them. Load gives each test
 * a world of its own with the content registered and one scene loaded, but runs no frame; tests
 * that need physics or settled components call Run themselves. InScene then collects components of
 * one type from that scene. The expected names, routes and lighting come from the LevelScenes,
 * LevelRoutes and LevelLighting tables, so a change to a table and to its scenes has to be made
 * together.
 */
using Frostline.Content;
using Frostline.Content.Levels;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Game.Levels;
using Frostline.Game.Player;

namespace Frostline.Game.Tests.Content;

/// <summary>Builds every scene of the game headless and checks what the flows and the saves rely on.</summary>
public class LevelContentTests
{
    /// <summary>
    /// Passes names, not scenes, so every case builds its scene afresh in its own world.
    /// </summary>
    public static TheoryData<string> AllScenes() => new(LevelScenes.All.Select(e => e.Name));

    public static TheoryData<LevelType> StoryLevels() => new(LevelScenes.StoryLevels);

    /// <summary>
    /// Takes the scenes whose role in the catalogue is day or night, which includes any lighting
    /// scene added later.
    /// </summary>
    public static TheoryData<string> LightingScenes() =>
        new(LevelScenes.All.Where(e => e.Role is SceneRole.Day or SceneRole.Night).Select(e => e.Name));

    private static (World world, Scene scene) Load(string name)
    {
        var world = new World { RethrowErrors = true };
        ContentScenes.RegisterAll(world);
        var scene = world.Scenes.LoadScene(name);
        return (world, scene);
    }

    /// <summary>
    /// Searches the given scene only, so objects from other scenes loaded beside it do not count. T
    /// may also be a base class.
    /// </summary>
    private static List<T> InScene<T>(Scene scene) where T : class =>
        scene.AllObjects().SelectMany(o => o.Components).OfType<T>().ToList();

    [Theory]
    [MemberData(nameof(AllScenes))]
    public void Every_scene_builds_and_runs_with_unique_names_and_nothing_missing(string name)
    {
        var (world, scene) = Load(name);
        world.Run(3);

        Assert.Empty(world.Errors);
        var objects = scene.AllObjects().ToList();
        // Names have to be unique within a scene; the message lists at most ten offenders.
        var duplicates = objects.GroupBy(o => o.Name).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.True(duplicates.Count == 0, $"{name} has duplicate names: {string.Join(", ", duplicates.Take(10))}");
        foreach (var r in InScene<MeshRenderer>(scene))
        {
            // The pattern fails for a null mesh as well as for one without triangles.
            Assert.True(r.Mesh is { TriangleCount: > 0 }, $"{name}: renderer '{r.Name}' has no mesh");
            Assert.True(r.Material != null, $"{name}: renderer '{r.Name}' has no material");
        }
        // A directional light needs no range; any other type with a range of 0 would reach
        // nothing.
        foreach (var l in InScene<Light>(scene))
            Assert.True(l.Intensity > 0 && (l.Type == LightType.Directional || l.Range > 0), $"{name}: light '{l.Name}' gives no light");
        foreach (var c in InScene<BoxCollider>(scene))
        {
            // Size is multiplied by the world scale, so a mirrored parent shows up: a size of 2
            // under a scale of -1 gives -2 and fails.
            var s = c.Size * c.Transform.LossyScale;
            Assert.True(s.X > 0 && s.Y > 0 && s.Z > 0, $"{name}: collider '{c.Name}' is flat or inside out ({s})");
        }
    }

    [Theory]
    [MemberData(nameof(StoryLevels))]
    public void Each_level_has_the_respawn_points_the_flows_need(LevelType level)
    {
        var (_, scene) = Load(LevelScenes.MainScene(level));
        var points = InScene<PlayerRespawn>(scene);

        Assert.Equal(points.Count, points.Select(p => p.Name).Distinct().Count());
        var starts = points.Count(p => p.respawnType == PlayerRespawnType.StartGame);
        // Only the prologue may hold a start point, and exactly one, so a new game has a single
        // place to begin.
        Assert.Equal(level == LevelType.Prologue ? 1 : 0, starts);
        Assert.Single(points, p => p.respawnType == PlayerRespawnType.Test);
        Assert.Contains(points, p => p.respawnType == PlayerRespawnType.Terminal && p.playerType == PlayerType.Human);

        // One change-level point for every level whose exits lead here, and none for any other.
        var arrivals = points.Where(p => p.respawnType == PlayerRespawnType.ChangeLevel).ToList();
        // Both lists are sorted and keep duplicates, so a missing arrival point, an extra one and
        // a second one for the same level all fail.
        var expected = LevelRoutes.ArrivalsTo(level).OrderBy(l => l).ToList();
        Assert.Equal(expected, arrivals.Select(p => p.levelFrom).OrderBy(l => l).ToList());
        foreach (var from in expected)
            Assert.Equal(LevelRoutes.ArrivalName(from), Assert.Single(arrivals, p => p.levelFrom == from).Name);
    }

    [Theory]
    [MemberData(nameof(StoryLevels))]
    public void Each_level_has_an_exit_for_every_route_out_of_it(LevelType level)
    {
        // Exits are found by object name alone, so renaming one in a scene without changing
        // LevelRoutes fails here.
        var (_, scene) = Load(LevelScenes.MainScene(level));
        var names = scene.AllObjects().Select(o => o.Name).ToHashSet();
        foreach (var to in LevelRoutes.ExitsFrom(level))
            Assert.Contains(LevelRoutes.ExitName(to), names);
    }

    [Theory]
    [MemberData(nameof(StoryLevels))]
    public void Players_stand_on_solid_ground_at_every_respawn_point(LevelType level)
    {
        var (world, scene) = Load(LevelScenes.MainScene(level));
        // One frame runs before the scene's physics is queried.
        world.Run(1);
        foreach (var p in InScene<PlayerRespawn>(scene))
        {
            var feet = p.Transform.Position;
            // The ray starts 1.2 m above the feet and ends 1.8 m below them, so it also finds
            // ground that lies a little higher than the point.
            Assert.True(Physics.Raycast(feet + System.Numerics.Vector3.UnitY * 1.2f, -System.Numerics.Vector3.UnitY, out var hit, 3f),
                $"{level}: nothing under '{p.Name}' at {feet}");
            // The absolute value allows 0.6 m either way, whether the point floats or is sunk into
            // the ground.
            Assert.True(MathF.Abs(hit.Point.Y - feet.Y) < 0.6f, $"{level}: '{p.Name}' stands {feet.Y - hit.Point.Y:0.00} m off the ground");
            // Room to stand: no solid at head height right over the point.
            Assert.False(Physics.Raycast(feet + System.Numerics.Vector3.UnitY * 0.3f, System.Numerics.Vector3.UnitY, 1.5f),
                $"{level}: '{p.Name}' has no headroom");
        }
    }

    [Theory]
    [MemberData(nameof(LightingScenes))]
    public void Lighting_scenes_bring_a_directional_light_and_fog(string name)
    {
        var (world, scene) = Load(name);
        var lights = InScene<Light>(scene);
        Assert.Contains(lights, l => l.Type == LightType.Directional && l.Intensity > 0);
        var fog = world.GetSystem<RenderSettings>();
        // Fog has to end farther away than it starts, or there is no distance over which it could
        // thicken.
        Assert.True(fog.Fog && fog.FogEndDistance > fog.FogStartDistance, $"{name} sets no fog");
        Assert.NotNull(Assert.Single(InScene<SceneLighting>(scene)));
    }

    [Fact]
    public void Night_is_darker_than_day_in_every_lit_level_and_the_menu()
    {
        // Levels without a day scene, such as the prologue, have nothing to compare and drop out;
        // the menu's pair is added by hand. A level that has a day scene is taken to have a night
        // scene too.
        var pairs = LevelScenes.StoryLevels.Where(l => LevelScenes.DayScene(l) != null)
            .Select(l => (LevelScenes.DayScene(l)!, LevelScenes.NightScene(l)!))
            .Append((LevelScenes.MenuDay, LevelScenes.MenuNight));
        foreach (var (day, night) in pairs)
        {
            // Day and night each load into a separate world, so neither scene's settings overwrite
            // the other's before they are compared.
            var (dw, _) = Load(day);
            var dayFog = dw.GetSystem<RenderSettings>();
            var (nw, _) = Load(night);
            var nightFog = nw.GetSystem<RenderSettings>();
            // A plain sum of the channels is enough, as it is only used to compare two colours.
            // With a day sum of 1.2 the night must stay below 0.6.
            float Lum(Color c) => c.R + c.G + c.B;
            Assert.True(Lum(nightFog.AmbientColor) < Lum(dayFog.AmbientColor) / 2, $"{night} is not much darker than {day}");
            Assert.True(Lum(nightFog.FogColor) < Lum(dayFog.FogColor) / 2, $"{night}'s fog is not darker than {day}'s");
        }
    }

    [Fact]
    public void A_level_loads_over_its_lighting_as_the_game_loads_it_and_lamps_light_it()
    {
        var world = new World { RethrowErrors = true };
        ContentScenes.RegisterAll(world);
        // The order matters: the loading scene comes first by itself, then the lighting, and the
        // level last, so a level that set its own fog would overwrite the night's and be caught
        // below.
        world.Scenes.LoadScene(LevelScenes.Loading);
        world.Scenes.LoadScene("GorgeNight", LoadSceneMode.Additive);
        var main = world.Scenes.LoadScene("Gorge", LoadSceneMode.Additive);
        world.Scenes.SetActiveScene(main);
        world.Run(2);

        Assert.Empty(world.Errors);
        // The night fog stays: the main scene does not bring its own lighting.
        Assert.Equal(LevelLighting.For(LevelType.Gorge, false).Fog, world.GetSystem<RenderSettings>().FogColor);
        Assert.Contains(InScene<Light>(main), l => l.Type == LightType.Point);
        // With the loading scene gone no main camera may remain, which shows that neither the
        // level nor its lighting brings one.
        world.Scenes.UnloadScene(LevelScenes.Loading);
        world.Run(1);
        Assert.Null(Camera.GetMain(world));
    }

    [Theory]
    [InlineData("Menu")]
    [InlineData("Loading")]
    [InlineData("Endings")]
    public void Frame_scenes_have_their_own_main_camera(string name)
    {
        var (world, scene) = Load(name);
        world.Run(1);
        var main = Camera.GetMain(world);
        Assert.NotNull(main);
        // The camera must belong to the loaded scene itself.
        Assert.Equal(scene, main.SceneObject.Scene);
    }

    [Fact]
    public void The_catalogue_names_every_scene_of_every_level_and_registers_them()
    {
        var world = new World();
        ContentScenes.RegisterAll(world);
        // Test is left out of the loop and checked by its scene name below.
        foreach (var level in Enum.GetValues<LevelType>().Where(l => l != LevelType.Test))
        {
            Assert.True(world.Scenes.IsRegistered(LevelScenes.MainScene(level)), level.ToString());
            // A level may lack a day or night scene; only a name that exists has to be registered.
            if (LevelScenes.DayScene(level) is { } d) Assert.True(world.Scenes.IsRegistered(d), d);
            if (LevelScenes.NightScene(level) is { } n) Assert.True(world.Scenes.IsRegistered(n), n);
        }
        foreach (var n in new[] { "Menu", "MenuDay", "MenuNight", "Loading", "Endings", "Test" })
            Assert.True(world.Scenes.IsRegistered(n), n);
        // Two fixed entries guard the catalogue itself, since the loop above would accept a null
        // or a wrong but registered name.
        Assert.Null(LevelScenes.DayScene(LevelType.Prologue));
        Assert.Equal("ResearchNight", LevelScenes.NightScene(LevelType.ResearchStation));
    }

    [Fact]
    public void Building_a_scene_twice_gives_the_same_objects_in_the_same_places()
    {
        // Each call builds the scene in a new world, so a match shows that building does not
        // depend on leftover state or unseeded randomness.
        static List<string> Snapshot()
        {
            var (_, scene) = Load("DrillingStation");
            // Positions are written to three decimals in the invariant culture, which hides tiny
            // float differences. The lists are compared in order, so the order of the objects has
            // to repeat as well.
            return scene.AllObjects().Select(o => FormattableString.Invariant($"{o.Name} {o.Transform.Position.X:0.000} {o.Transform.Position.Y:0.000} {o.Transform.Position.Z:0.000}")).ToList();
        }
        Assert.Equal(Snapshot(), Snapshot());
    }
}
