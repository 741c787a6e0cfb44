using Frostline.Engine.Rendering;

namespace Frostline.FirstPerson;

/// <summary>
/// A kind of thing the player inventory holds; every weapon is one. A data asset: kinds are
/// compared by identity, and the name is what saves and lookups use.
/// </summary>
public class ItemType
{
    public ItemType(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>What the crosshair shows while this weapon is wielded; none keeps the probe's own.</summary>
    public Texture? Crosshair { get; set; }

    /// <summary>The picture of the fire control while this weapon is wielded.</summary>
    public Texture? FireIcon { get; set; }

    public override string ToString() => Name;
}

/// <summary>A kind of ammunition unit; its name is the unit name the saves store ("PistolBullet").</summary>
public sealed class UnitType
{
    public UnitType(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    public override string ToString() => Name;
}

/// <summary>A weapon with a clip that loads units of one kind.</summary>
public sealed class UnitBankType : ItemType
{
    private int capacity = 10;

    public UnitBankType(string name, UnitType unit) : base(name) => Unit = unit ?? throw new ArgumentNullException(nameof(unit));

    /// <summary>Units a full clip holds (at least 1).</summary>
    public int Capacity
    {
        get => capacity;
        set => capacity = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A clip holds at least one unit");
    }

    public UnitType Unit { get; }

    /// <summary>False for a clip that is never refilled from the inventory.</summary>
    public bool Reloadable { get; set; } = true;
}
