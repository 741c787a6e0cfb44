/*
 * Helper components for the lifecycle and routine tests. Probe turns each callback into a
 * "label.Callback" line that tests compare in order, and Runner exposes StartRoutine so that a
 * test can start a routine from outside.
 */
using System.Collections;

namespace Frostline.Engine.Tests.Core;

/// <summary>Records every lifecycle call into a shared journal.</summary>
public class Probe : Component
{
    /// <summary>
    /// One list per instance, so a copied probe must end up with its own.
    /// </summary>
    public List<string> journal = new();
    public string label = "p";
    /// <summary>
    /// Not used by the probe itself; tests set it to see how references are copied.
    /// </summary>
    public Probe? other;

    private void Note(string what) => journal.Add(label + "." + what);

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

/// <summary>A component that only runs routines.</summary>
public class Runner : Component
{
    public Routine Run(IEnumerator body) => StartRoutine(body);
}
