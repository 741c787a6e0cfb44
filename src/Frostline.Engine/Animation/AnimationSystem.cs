using System.Runtime.ExceptionServices;

namespace Frostline.Engine.Animation;

/// <summary>
/// Evaluates the world's enabled animators once a frame, after Update and LateUpdate, so what the
/// game set this frame (a trigger, a speed) shows in this frame's pose.
/// </summary>
public sealed class AnimationSystem : WorldSystem
{
    private readonly List<Animator> animators = new();
    private Animator[] buffer = Array.Empty<Animator>();

    /// <summary>After the UI, before sound takes the frame's positions.</summary>
    public override int Order => 500;

    /// <summary>Enabled animators of the world.</summary>
    public int Count => animators.Count;

    internal void Add(Animator animator)
    {
        if (!animators.Contains(animator)) animators.Add(animator);
    }

    internal void Remove(Animator animator) => animators.Remove(animator);

    protected internal override void AfterLateUpdate()
    {
        var n = animators.Count;
        if (n == 0) return;
        if (buffer.Length < n) buffer = new Animator[Math.Max(n, buffer.Length * 2)];
        animators.CopyTo(buffer);
        for (var i = 0; i < n; i++)
        {
            var a = buffer[i];
            buffer[i] = null!;
            // An event or behaviour earlier in the frame may have switched it off.
            if (!a.IsActiveAndEnabled) continue;
            try
            {
                a.EvaluateFrame();
            }
            catch (Exception e) when (!World.RethrowErrors)
            {
                // Recorded and logged like any frame error; the other animators still run.
                World.Guard(a, () => ExceptionDispatchInfo.Throw(e));
            }
        }
    }
}
