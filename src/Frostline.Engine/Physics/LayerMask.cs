namespace Frostline.Engine;

/// <summary>
/// A set of the 32 object layers as bits, and the engine's table of layer names. The table
/// starts with the built-in names; the game registers its own with <see cref="SetLayerName"/>.
/// </summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    /// <summary>Markers drawn only by cameras that ask for them (the map camera): see <c>Camera.DefaultCullingMask</c>.</summary>
    public const int MapOnly = 27;

    private static readonly string?[] names = new string?[32];
    private static readonly object gate = new();

    static LayerMask() => ResetNames();

    public LayerMask(int value) => Value = value;

    public int Value { get; }

    public static LayerMask Everything => new(~0);
    public static LayerMask Nothing => new(0);

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    public static int FromLayer(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0..31");
        return 1 << layer;
    }

    /// <summary>The mask of the named layers. A name nobody registered is a mistake in the caller, so it throws.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer < 0) throw new ArgumentException($"No layer is named '{name}'", nameof(layerNames));
            mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>The layer of this name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        lock (gate)
        {
            for (var i = 0; i < 32; i++)
                if (names[i] == name) return i;
        }
        return -1;
    }

    /// <summary>The name of the layer, or "" when it has none.</summary>
    public static string LayerToName(int layer)
    {
        if (layer is < 0 or > 31) return "";
        lock (gate) return names[layer] ?? "";
    }

    /// <summary>Names a layer; null or "" removes the name. One name names one layer only.</summary>
    public static void SetLayerName(int layer, string? name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0..31");
        lock (gate)
        {
            if (!string.IsNullOrEmpty(name))
            {
                for (var i = 0; i < 32; i++)
                    if (i != layer && names[i] == name)
                        throw new ArgumentException($"Layer {i} is already named '{name}'", nameof(name));
            }
            names[layer] = string.IsNullOrEmpty(name) ? null : name;
        }
    }

    /// <summary>Back to the built-in names only (tests, a fresh game).</summary>
    public static void ResetNames()
    {
        lock (gate)
        {
            Array.Clear(names);
            names[Default] = "Default";
            names[TransparentFX] = "TransparentFX";
            names[IgnoreRaycast] = "IgnoreRaycast";
            names[Water] = "Water";
            names[UI] = "UI";
            names[MapOnly] = "MapOnly";
        }
    }

    public bool Equals(LayerMask other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is LayerMask m && m.Value == Value;
    public override int GetHashCode() => Value;
    public override string ToString() => $"LayerMask(0x{Value:X8})";
}
