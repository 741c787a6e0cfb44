using System.Collections;
using Frostline.Engine;

namespace Frostline.Game.Items;

/// <summary>Uses the <see cref="InteractiveObject"/> on its object every <see cref="interval"/> seconds (a door that keeps opening and shutting).</summary>
public sealed class InteractRepeating : Component
{
    public float interval = 2f;

    private Routine? repeating;

    protected override void OnEnable() => repeating = StartRoutine(Repeat());

    protected override void OnDisable()
    {
        StopRoutine(repeating);
        repeating = null;
    }

    private IEnumerator Repeat()
    {
        var target = GetComponent<InteractiveObject>();
        if (target == null) yield break;
        while (true)
        {
            yield return new WaitForSeconds(interval);
            target.Interact();
        }
    }
}
