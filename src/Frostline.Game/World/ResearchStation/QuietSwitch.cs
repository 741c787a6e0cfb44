using System.Collections;
using Frostline.Engine;
using Frostline.Game.Items;

namespace Frostline.Game.Triggers;

/// <summary>
/// Puts a switch at its end without the move, as a loaded game shows what was done before. A
/// switch enabled after its controller has not taken its poses yet: it is placed once it has.
/// </summary>
internal static class QuietSwitch
{
    public static void Place(Component host, Switch? target, bool open)
    {
        if (target == null) return;
        if (target.HasPoses) Apply(target, open);
        else host.StartRoutine(WhenReady(target, open));
    }

    /// <summary>Moves a switch to its end with its sound and its report, once it can move.</summary>
    public static void Move(Component host, Switch? target, bool open)
    {
        if (target == null) return;
        if (target.HasPoses) Apply(target, open, animated: true);
        else host.StartRoutine(WhenReady(target, open, animated: true));
    }

    private static IEnumerator WhenReady(Switch target, bool open, bool animated = false)
    {
        while (!target.HasPoses && !target.IsDestroyed) yield return null;
        Apply(target, open, animated);
    }

    private static void Apply(Switch target, bool open, bool animated = false)
    {
        if (animated && open) target.Open();
        else if (animated) target.Close();
        else if (open) target.OpenQuietly();
        else target.CloseQuietly();
    }
}
