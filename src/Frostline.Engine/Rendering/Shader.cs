using System.Collections.Concurrent;

namespace Frostline.Engine.Rendering;

/// <summary>
/// A shading program named the way the content names it ("VT/Diffuse"). The engine only carries
/// the name; each host decides how to draw a material with it.
/// </summary>
public sealed class Shader
{
    private static readonly ConcurrentDictionary<string, Shader> byName = new(StringComparer.Ordinal);

    private Shader(string name) => Name = name;

    public string Name { get; }

    /// <summary>The one shader object of this name, so materials can compare shaders by reference.</summary>
    public static Shader Find(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return byName.GetOrAdd(name, static n => new Shader(n));
    }

    public override string ToString() => $"Shader({Name})";
}
