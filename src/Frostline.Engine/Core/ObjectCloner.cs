/*
 * Copies a tree of scene objects in two passes. The first builds new objects with shallow
 * component copies and records each original with its copy in a map; the second uses that map to
 * point the copied components' reference fields at the new tree. Only then is the root placed and,
 * unless its scene is still being built, woken.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Frostline.Engine;

/// <summary>
/// Lets a helper object held by a component (an event list, a curve) make its own copy when the
/// component is instantiated, with references into the copied tree remapped.
/// </summary>
public interface ICloneForInstance
{
    /// <summary>
    /// The result is written straight into the field that held the helper, so it must be assignable
    /// to that field's type. A helper held by two fields is asked once for each.
    /// </summary>
    object CloneForInstance(IReadOnlyDictionary<object, object> map);
}

/// <summary>Deep copies of object trees: the template instantiation of the engine.</summary>
internal static class ObjectCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    public static SceneObject Clone(World world, SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation) =>
        Clone(world, original, parent, position, rotation, out _);

    public static SceneObject Clone(World world, SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation,
        out Dictionary<object, object> map)
    {
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component src, Component dst)>();
        var copyRoot = CopyTree(world, original, null, map, pairs);

        // Waits until the whole tree is copied, since a component may refer to an object that
        // comes later in it.
        foreach (var (_, dst) in pairs) RemapFields(dst, map);

        var t = copyRoot.Transform;
        if (parent != null) t.SetParent(parent, worldPositionStays: false);
        if (position.HasValue) t.Position = position.Value;
        if (rotation.HasValue) t.Rotation = rotation.Value;
        else if (parent == null && !position.HasValue)
        {
            // The copied local values alone would drop what the original's parents add: local x 1
            // under a plain parent at x 10 would land at 1, not 11.
            t.Position = original.Transform.Position;
            t.Rotation = original.Transform.Rotation;
        }

        if (!world.Scenes.IsDeferring(copyRoot)) world.WakeHierarchy(copyRoot); // a scene being built wakes its objects when done
        return copyRoot;
    }

    private static SceneObject CopyTree(World world, SceneObject src, SceneObject? dstParent,
        Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        // The copy stays inactive while it is assembled, so no lifecycle runs half-built.
        var dst = SceneObject.CreateForClone(src.Name, world, template: false);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        var wantActive = src.ActiveSelf;
        // Holding back the root is enough, because a child below it is inactive in the hierarchy
        // whatever its own flag says.
        if (dstParent == null) dst.SetActive(false);
        else dst.SetActive(wantActive);
        if (dstParent != null) dst.Transform.SetParent(dstParent.Transform, worldPositionStays: false);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;

        foreach (var c in src.Components)
        {
            // Gets no map entry, so a field that refers to it keeps pointing at the original.
            if (c.IsDestroyed) continue;
            var copy = c.ShallowClone();
            copy.ResetForClone(dst);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        // The list is shared by the whole recursion and also holds components of objects copied
        // earlier, hence the test for this object's own.
        foreach (var (_, d) in pairs)
            if (d.SceneObject == dst) dst.AddComponentSilently(d);

        foreach (var child in src.Transform.Children) CopyTree(world, child.SceneObject, dst, map, pairs);

        if (dstParent == null)
        {
            // Activate the finished copy without waking it: the caller wakes it once remapped.
            dst.SetActiveSilently(wantActive);
        }
        return dst;
    }

    private static void RemapFields(Component dst, Dictionary<object, object> map)
    {
        foreach (var field in Fields(dst.GetType()))
        {
            var value = field.GetValue(dst);
            if (value == null) continue;
            var mapped = Remap(value, field.FieldType, map);
            if (!ReferenceEquals(mapped, value)) field.SetValue(dst, mapped);
        }
    }

    /// <summary>
    /// Looks only one level deep. A list [a, x] with a in the tree and x outside becomes a new list
    /// [copy of a, x], while a list inside a list stays shared.
    /// </summary>
    private static object Remap(object value, Type declared, Dictionary<object, object> map)
    {
        if (map.TryGetValue(value, out var m)) return m;
        switch (value)
        {
            case ICloneForInstance own:
                return own.CloneForInstance(map);
            // An int[] or string[] fails this test and is returned as it is, shared with the
            // original.
            case Array array when IsRefCollectionElement(array.GetType().GetElementType()!):
            {
                var copy = (Array)array.Clone();
                for (var i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e != null && map.TryGetValue(e, out var me)) copy.SetValue(me, i);
                }
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var e in list) copy.Add(e != null && map.TryGetValue(e, out var me) ? me : e);
                return copy;
            }
            default:
                return value;
        }
    }

    private static bool IsRefCollectionElement(Type t) => !t.IsValueType && t != typeof(string);

    private static FieldInfo[] Fields(Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            // Each level is asked separately because a lookup on the derived type omits private
            // fields of its base classes. The walk stops before Component, whose own fields are
            // not remapped.
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsValueType) list.Add(f);
            cached = list.ToArray();
            fieldCache[type] = cached;
            return cached;
        }
    }
}
