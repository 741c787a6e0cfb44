/*
 * Supplies the record that the JSON tests write and read. Its public instance fields, including
 * the inherited one, are stored; its properties and its readonly, static and private fields are
 * there to show that they are left out.
 */
namespace Frostline.Game.Tests.Persistence;

public enum SampleKind
{
    /// <summary>
    /// Value zero, which unreadable enumeration values fall back to.
    /// </summary>
    First = 0,
    Second = 1,
    Third = 2,
}

public class SampleBase
{
    public string? baseName;
}

/// <summary>A small record with one of everything the records use, and members that must not be stored.</summary>
public sealed class SampleRecord : SampleBase
{
    public string? name;
    public int count;
    public float level;
    public bool flag;
    public List<string> tags = new();
    public SampleKind kind;
    public SampleKind? optionalKind;

    public string Computed => name + "!";
    public string? Settable { get; set; }
    public readonly int fixedValue = 7;
    public static int shared = 1;
    private int hidden = 2;

    /// <summary>
    /// Lets a test see that the private field kept its 2 after a read.
    /// </summary>
    public int Hidden => hidden;

    /// <summary>
    /// Sets Settable too, so its absence from the JSON is not just a missing null.
    /// </summary>
    public static SampleRecord Filled() => new()
    {
        baseName = "base",
        name = "Снег \"A\\B\"\n",
        count = 3,
        level = -0.8f,
        flag = true,
        tags = { "é", "😀" },
        kind = SampleKind.Second,
        Settable = "not stored",
    };
}
