namespace Frostline.Engine.Input;

/// <summary>
/// Ties an object's active flag to a rig switch: when the rig applies its switches the target is
/// active exactly when the switch is on (or off, with <see cref="ActiveWhenOn"/> false).
/// </summary>
public sealed class SwitchedObject : Component
{
    public string SwitchName { get; set; } = InputBindings.SnowmobileAction;
    public bool ActiveWhenOn { get; set; } = true;

    /// <summary>The object shown and hidden; none means this component's own object.</summary>
    public SceneObject? Target { get; set; }

    protected internal override void Awake()
    {
        // A control that arrives with a new scene takes its place at the next apply.
        World.GetSystem<InputRig>().MarkSwitchesDirty();
    }

    internal void Apply(bool switchOn)
    {
        var obj = Target ?? SceneObject;
        if (obj.IsDestroyed) return;
        obj.SetActive(switchOn == ActiveWhenOn);
    }
}
