namespace Frostline.Engine;

/// <summary>
/// A reference a component can't do its work without: the scene (or the template) must set it,
/// unless the component finds it itself when it wakes. A list or array must also hold at least
/// one entry and no empty one; a text must not be blank. On a plain object held by a component
/// (a route, a playlist entry) it applies wherever the component holds that object.
/// <see cref="ContentCheck"/> reports every such member left empty.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class RequiredAttribute : Attribute
{
    /// <summary>An empty list or array is fine; its entries must still be set.</summary>
    public bool AllowEmpty { get; init; }
}

/// <summary>
/// The saved game finds this component's record by its object's name, so two objects of one
/// level that carry it must not share a name. Components of one <see cref="Record"/> share a
/// namespace of names (every kind of controller keys the one list of controller records).
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class SavedByNameAttribute : Attribute
{
    public SavedByNameAttribute(string record)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(record);
        Record = record;
    }

    /// <summary>The saved list or value that holds the names.</summary>
    public string Record { get; }
}
