using System.Collections.Concurrent;
using System.Reflection;

namespace Frostline.Engine.Animation;

/// <summary>
/// Finds the method an animation event calls on a component type: by name, taking nothing or one
/// string, float or int. Lookups are cached per type and name; the cache is shared by every
/// running game, and holds only what reflection says about types.
/// </summary>
internal static class AnimationEventReceivers
{
    internal sealed class Receiver
    {
        public readonly MethodInfo Method;
        public readonly AnimationEventParameter Takes;

        public Receiver(MethodInfo method, AnimationEventParameter takes)
        {
            Method = method;
            Takes = takes;
        }
    }

    private static readonly ConcurrentDictionary<(Type type, string name, AnimationEventParameter given), Receiver?> cache = new();

    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static Receiver? Find(Type type, string name, AnimationEventParameter given) =>
        cache.GetOrAdd((type, name, given), static key => Look(key.type, key.name, key.given));

    private static Receiver? Look(Type type, string name, AnimationEventParameter given)
    {
        Receiver? best = null;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Instance | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                AnimationEventParameter takes;
                if (ps.Length == 0) takes = AnimationEventParameter.None;
                else if (ps.Length == 1 && ps[0].ParameterType == typeof(string)) takes = AnimationEventParameter.String;
                else if (ps.Length == 1 && ps[0].ParameterType == typeof(float)) takes = AnimationEventParameter.Float;
                else if (ps.Length == 1 && ps[0].ParameterType == typeof(int)) takes = AnimationEventParameter.Int;
                else continue;
                // The overload that takes what the event gives wins; the most derived one first.
                if (takes == given) return new Receiver(m, takes);
                best ??= new Receiver(m, takes);
            }
        }
        return best;
    }

    public static object?[]? Arguments(Receiver receiver, AnimationEvent e) => receiver.Takes switch
    {
        AnimationEventParameter.None => null,
        AnimationEventParameter.String => new object?[] { e.StringParameter ?? "" },
        AnimationEventParameter.Float => new object?[] { e.FloatParameter },
        _ => new object?[] { e.IntParameter },
    };
}
