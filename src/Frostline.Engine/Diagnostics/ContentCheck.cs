using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Frostline.Engine;

/// <summary>One fault of built content: where it is and what is wrong.</summary>
/// <param name="Scene">The scene of the object, or "(template)" for an object outside every scene.</param>
/// <param name="Path">The object's names from its root down, joined by '/'.</param>
public sealed record ContentProblem(string Scene, string Path, string Message)
{
    public override string ToString() => $"{Scene}: '{Path}': {Message}";
}

/// <summary>
/// Lints built content, as the content tests do for every scene and template: members marked
/// <see cref="RequiredAttribute"/> left empty, names that the saves key by
/// (<see cref="SavedByNameAttribute"/>) used twice, and the object templates that content
/// holds, so those get checked too; and occlusion portals set in no room. Reads only; nothing it
/// looks at changes.
/// </summary>
public static class ContentCheck
{
    public const string TemplateScene = "(template)";

    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, RequiredMember[]> requiredCache = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    private sealed record RequiredMember(string Name, Type Type, Func<object, object?> Read, RequiredAttribute Rule);

    /// <summary>The object's names from its root down, joined by '/'.</summary>
    public static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t != null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    public static string SceneOf(SceneObject obj) => obj.Scene?.Name ?? (obj.IsTemplate ? TemplateScene : "(no scene)");

    /// <summary>Every required member left empty on the components of these objects.</summary>
    public static List<ContentProblem> MissingReferences(IEnumerable<SceneObject> objects)
    {
        var problems = new List<ContentProblem>();
        foreach (var obj in objects)
        {
            foreach (var component in obj.Components)
            {
                if (component.IsDestroyed) continue;
                var visited = new HashSet<object>(ReferenceEqualityComparer.Instance) { component };
                foreach (var message in CheckRequired(component, component.GetType().Name, visited))
                    problems.Add(new ContentProblem(SceneOf(obj), PathOf(obj), message));
            }
        }
        return problems;
    }

    /// <summary>
    /// Objects that share a name with another object carrying a component saved in the same
    /// record: one problem for each of them, naming the others.
    /// </summary>
    public static List<ContentProblem> DuplicateSavedNames(IEnumerable<SceneObject> objects)
    {
        var keyed = new List<(string record, SceneObject obj)>();
        foreach (var obj in objects)
        {
            var records = new HashSet<string>(StringComparer.Ordinal);
            foreach (var component in obj.Components)
            {
                if (component.IsDestroyed) continue;
                if (component.GetType().GetCustomAttribute<SavedByNameAttribute>(inherit: true) is { } saved && records.Add(saved.Record))
                    keyed.Add((saved.Record, obj));
            }
        }
        var problems = new List<ContentProblem>();
        foreach (var group in keyed.GroupBy(k => (k.record, k.obj.Name)))
        {
            var holders = group.Select(k => k.obj).Distinct().ToList();
            if (holders.Count < 2) continue;
            foreach (var obj in holders)
            {
                var others = string.Join(", ", holders.Where(o => o != obj).Select(o => $"'{PathOf(o)}' in {SceneOf(o)}"));
                problems.Add(new ContentProblem(SceneOf(obj), PathOf(obj),
                    $"its name '{obj.Name}' keys the saved \"{group.Key.record}\" and is also the name of {others}"));
            }
        }
        return problems;
    }

    /// <summary>
    /// The object templates (roots of objects outside every scene) that the components of these
    /// objects hold, directly, in lists and arrays, or in plain objects they hold, and the
    /// templates that those templates hold in turn; each once, in the order found.
    /// </summary>
    /// <summary>
    /// Occlusion portals that touch no occlusion area among these objects: set in no room's wall,
    /// they never hide anything, which is a misplaced portal or a missing room.
    /// </summary>
    public static List<ContentProblem> LoosePortals(IEnumerable<SceneObject> objects)
    {
        var list = objects.ToList();
        var areas = list.SelectMany(o => o.Components.OfType<Rendering.OcclusionArea>()).Where(a => !a.IsDestroyed).ToList();
        var problems = new List<ContentProblem>();
        foreach (var portal in list.SelectMany(o => o.Components.OfType<Rendering.OcclusionPortal>()))
        {
            if (portal.IsDestroyed || areas.Any(a => Rendering.OcclusionCulling.Touches(portal, a))) continue;
            problems.Add(new ContentProblem(SceneOf(portal.SceneObject), PathOf(portal.SceneObject),
                "OcclusionPortal touches no OcclusionArea: it hides nothing (move it into a room's wall, or add the room)"));
        }
        return problems;
    }

    public static List<SceneObject> ReferencedTemplates(IEnumerable<SceneObject> objects)
    {
        var found = new List<SceneObject>();
        var seenTemplates = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        var visited = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var queue = new Queue<SceneObject>(objects);
        while (queue.Count > 0)
        {
            var obj = queue.Dequeue();
            foreach (var component in obj.Components)
            {
                if (component.IsDestroyed || !visited.Add(component)) continue;
                foreach (var field in AllFields(component.GetType()))
                    Collect(field.GetValue(component), depth: 0);
            }
        }
        return found;

        void Collect(object? value, int depth)
        {
            switch (value)
            {
                case null:
                case string:
                case Delegate:
                    return;
                case SceneObject o:
                    Found(o);
                    return;
                case Transform t:
                    Found(t.SceneObject);
                    return;
                case Component c:
                    if (c.Owner is { } owner) Found(owner);
                    return;
                case IList list when !IsValueList(list):
                    if (!visited.Add(list)) return;
                    foreach (var entry in list) Collect(entry, depth);
                    return;
            }
            // Plain objects a component holds (a route, a playlist entry) may hold templates too.
            var type = value.GetType();
            if (depth >= 2 || type.IsValueType || type.IsPrimitive || IsFrameworkType(type) || !visited.Add(value)) return;
            foreach (var field in AllFields(type)) Collect(field.GetValue(value), depth + 1);
        }

        void Found(SceneObject obj)
        {
            if (!obj.IsTemplate) return;
            var root = obj.Transform.Root.SceneObject;
            if (!seenTemplates.Add(root)) return;
            found.Add(root);
            foreach (var part in root.SelfAndDescendants()) queue.Enqueue(part);
        }
    }

    private static IEnumerable<string> CheckRequired(object holder, string label, HashSet<object> visited)
    {
        foreach (var member in RequiredMembers(holder.GetType()))
        {
            var name = $"{label}.{member.Name}";
            foreach (var message in CheckValue(member.Read(holder), name, member.Rule, visited))
                yield return message;
        }
    }

    private static IEnumerable<string> CheckValue(object? value, string name, RequiredAttribute rule, HashSet<object> visited)
    {
        switch (value)
        {
            case null:
                yield return $"{name} is not set";
                yield break;
            case string text:
                if (string.IsNullOrWhiteSpace(text)) yield return $"{name} is empty";
                yield break;
            case SceneObject or Component or Transform:
                if (DestroyedNote(value) is { } destroyed) yield return $"{name} {destroyed}";
                yield break;
            case ICollection collection:
            {
                if (collection.Count == 0 && !rule.AllowEmpty)
                {
                    yield return $"{name} is empty";
                    yield break;
                }
                if (collection is not IList list) yield break;
                for (var i = 0; i < list.Count; i++)
                {
                    var entry = list[i];
                    var entryName = $"{name}[{i}]";
                    if (entry == null)
                    {
                        yield return $"{entryName} is not set";
                        continue;
                    }
                    if (DestroyedNote(entry) is { } gone)
                    {
                        yield return $"{entryName} {gone}";
                        continue;
                    }
                    if (IsPlain(entry) && visited.Add(entry))
                        foreach (var m in CheckRequired(entry, entryName, visited)) yield return m;
                }
                yield break;
            }
        }
        if (IsPlain(value) && visited.Add(value))
            foreach (var m in CheckRequired(value, name, visited)) yield return m;
    }

    private static string? DestroyedNote(object value) => value switch
    {
        SceneObject { IsDestroyed: true } => "points to a destroyed object",
        Component { IsDestroyed: true } => "points to a destroyed component",
        Transform { SceneObject.IsDestroyed: true } => "points to a destroyed object",
        _ => null,
    };

    // Objects whose own members may be marked required: not the engine's scene parts, not texts or values.
    private static bool IsPlain(object value)
    {
        var type = value.GetType();
        return !type.IsValueType && value is not (string or SceneObject or Component or Transform or Delegate) && !IsFrameworkType(type);
    }

    private static bool IsFrameworkType(Type type) => type.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal));

    private static bool IsValueList(IList list) =>
        list.GetType() is var t && (t.IsArray ? t.GetElementType()! : t.IsGenericType ? t.GetGenericArguments()[0] : typeof(object)) is { IsValueType: true };

    private static RequiredMember[] RequiredMembers(Type type) => requiredCache.GetOrAdd(type, static t =>
    {
        var members = new List<RequiredMember>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var level = t; level != null && level != typeof(object) && level != typeof(Component); level = level.BaseType)
        {
            foreach (var field in level.GetFields(Members))
            {
                if (field.GetCustomAttribute<RequiredAttribute>(inherit: true) is not { } rule || !names.Add(field.Name)) continue;
                members.Add(new RequiredMember(field.Name, field.FieldType, field.GetValue, rule));
            }
            foreach (var property in level.GetProperties(Members))
            {
                if (property.GetMethod == null || property.GetIndexParameters().Length > 0) continue;
                if (Attribute.GetCustomAttribute(property, typeof(RequiredAttribute), inherit: true) is not RequiredAttribute rule || !names.Add(property.Name)) continue;
                members.Add(new RequiredMember(property.Name, property.PropertyType, property.GetValue, rule));
            }
        }
        return members.ToArray();
    });

    private static FieldInfo[] AllFields(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var level = t; level != null && level != typeof(object) && level != typeof(Component); level = level.BaseType)
            foreach (var field in level.GetFields(Members))
                if (!field.FieldType.IsValueType) fields.Add(field);
        return fields.ToArray();
    });
}
