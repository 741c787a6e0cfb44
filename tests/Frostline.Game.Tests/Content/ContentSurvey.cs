using System.Reflection;
using Frostline.Content;
using Frostline.Engine;
using Frostline.Game.Levels;

namespace Frostline.Game.Tests.Content;

/// <summary>
/// Builds content headless the way the game loads it and lists what is broken, one line per
/// fault naming the scene and the object's path: errors while building or running, required
/// references left empty, names the saves key by used twice, and object templates that can't
/// be instantiated. Each inspection has a world of its own.
/// </summary>
internal static class ContentSurvey
{
    /// <summary>Frames run after a load or an instantiation: wake, first frame, a frame of play.</summary>
    public const int Frames = 3;

    /// <summary>
    /// The ways the game puts scenes together: each level's main scene over each of its lighting
    /// scenes (as a level load does), then every other registered scene on its own.
    /// </summary>
    public static List<(string name, string[] scenes)> SceneSets()
    {
        var registered = Registered();
        var sets = new List<(string, string[])>();
        var covered = new HashSet<string>(StringComparer.Ordinal);
        foreach (var level in Enum.GetValues<LevelType>())
        {
            if (level.GetSceneName() is not { } main || !registered.Contains(main)) continue;
            covered.Add(main);
            var lit = false;
            foreach (var (lighting, when) in new[] { (level.GetSceneDay(), "by day"), (level.GetSceneNight(), "by night") })
            {
                if (lighting == null || !registered.Contains(lighting)) continue;
                lit = true;
                covered.Add(lighting);
                sets.Add(($"{main} {when}", new[] { lighting, main }));
            }
            if (!lit) sets.Add((main, new[] { main }));
        }
        foreach (var name in registered.Order(StringComparer.Ordinal))
            if (covered.Add(name)) sets.Add((name, new[] { name }));
        return sets;
    }

    /// <summary>Every public builder of Content that takes nothing and returns an object: a template builder.</summary>
    public static List<MethodInfo> TemplateBuilders() =>
        typeof(ContentScenes).Assembly.GetExportedTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(m => m.ReturnType == typeof(SceneObject) && m.GetParameters().All(p => p.IsOptional) && !m.IsGenericMethodDefinition)
            .OrderBy(m => m.DeclaringType!.FullName, StringComparer.Ordinal).ThenBy(m => m.Name, StringComparer.Ordinal)
            .ToList();

    public static string NameOf(MethodInfo builder) => $"{builder.DeclaringType!.Name}.{builder.Name}";

    private static HashSet<string> Registered()
    {
        var world = new World();
        ContentScenes.RegisterAll(world);
        return world.Scenes.RegisteredNames.ToHashSet(StringComparer.Ordinal);
    }

    /// <summary>
    /// Loads the scenes into the world in order (the first alone, the rest added, the last
    /// active), runs a few frames and lists every fault of everything loaded, then instantiates
    /// each template that the loaded objects hold.
    /// </summary>
    public static List<string> InspectScenes(World world, IReadOnlyList<string> scenes)
    {
        var problems = new List<string>();
        Scene? last = null;
        foreach (var name in scenes)
        {
            try
            {
                last = world.Scenes.LoadScene(name, last == null ? LoadSceneMode.Single : LoadSceneMode.Additive);
            }
            catch (Exception e)
            {
                problems.Add($"{name}: does not build: {Describe(e)}");
                return problems;
            }
        }
        if (last != null) world.Scenes.SetActiveScene(last);
        var errors = world.Errors.Count;
        RunFrames(world);
        problems.AddRange(world.Errors.Skip(errors).Select(e => $"{string.Join("+", scenes)}: error in a frame: {Describe(e)}"));

        var objects = world.AllObjects().ToList();
        problems.AddRange(ContentCheck.MissingReferences(objects).Select(p => p.ToString()));
        problems.AddRange(ContentCheck.DuplicateSavedNames(objects).Select(p => p.ToString()));
        problems.AddRange(ContentCheck.LoosePortals(objects).Select(p => p.ToString()));
        foreach (var template in ContentCheck.ReferencedTemplates(objects))
            problems.AddRange(InspectTemplate(world, template));
        return problems;
    }

    /// <summary>
    /// Instantiates the template in the world's active scene, runs a few frames and lists the
    /// errors and the faults of the copy; the copy is destroyed again.
    /// </summary>
    public static List<string> InspectTemplate(World world, SceneObject template)
    {
        var problems = new List<string>();
        var name = $"template '{ContentCheck.PathOf(template)}'";
        var errors = world.Errors.Count;
        SceneObject copy;
        try
        {
            copy = world.Instantiate(template);
            RunFrames(world);
        }
        catch (Exception e)
        {
            problems.Add($"{name} cannot be instantiated: {Describe(e)}");
            return problems;
        }
        problems.AddRange(world.Errors.Skip(errors).Select(e => $"{name} cannot be instantiated: {Describe(e)}"));
        if (!copy.IsDestroyed)
        {
            problems.AddRange(ContentCheck.MissingReferences(copy.SelfAndDescendants()).Select(p => $"copy of {name}: {p}"));
            World.Destroy(copy);
            world.Run(1);
        }
        return problems;
    }

    private static void RunFrames(World world)
    {
        // A frame that throws stops there: the error is the finding, the rest of the frames would add nothing.
        try
        {
            world.Run(Frames);
        }
        catch (Exception e) when (world.RethrowErrors && world.Errors.Contains(e))
        {
        }
    }

    private static string Describe(Exception e)
    {
        while (e is TargetInvocationException { InnerException: { } inner }) e = inner;
        var at = e.StackTrace?.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.Length > 0);
        return $"{e.GetType().Name}: {e.Message}{(at == null ? "" : " (" + at + ")")}";
    }
}
