using System.Collections;

namespace Frostline.Engine;

/// <summary>Something a routine can wait on. Built-in kinds below; custom ones override KeepWaiting.</summary>
public abstract class YieldInstruction
{
    /// <summary>Asked once per frame after Update; false resumes the routine.</summary>
    public abstract bool KeepWaiting(World world);

    internal virtual void Begin(World world) { }

    /// <summary>True when the wait ended in failure: the routine waiting on it ends there.</summary>
    internal virtual bool Failed => false;
}

/// <summary>Waits the given seconds of game time (frozen while the time scale is 0).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    private readonly float seconds;
    private double until;

    public WaitForSeconds(float seconds) => this.seconds = seconds;

    internal override void Begin(World world) => until = world.Time.TimeSinceStart + seconds;
    public override bool KeepWaiting(World world) => world.Time.TimeSinceStart < until - 1e-7;
}

/// <summary>Waits real seconds; goes on while the game is paused.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    private readonly float seconds;
    private double until;

    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;

    internal override void Begin(World world) => until = world.Time.UnscaledTime + seconds;
    public override bool KeepWaiting(World world) => world.Time.UnscaledTime < until - 1e-7;
}

public sealed class WaitUntil : YieldInstruction
{
    private readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
    public override bool KeepWaiting(World world) => !condition();
}

public sealed class WaitWhile : YieldInstruction
{
    private readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) => this.condition = condition;
    public override bool KeepWaiting(World world) => condition();
}

/// <summary>Resumes after every Update and LateUpdate of the frame.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
    public override bool KeepWaiting(World world) => false;
}

/// <summary>
/// A running frame routine. Yield null for one frame, a <see cref="YieldInstruction"/>, another
/// <see cref="Routine"/> (waits for it to end) or an IEnumerator (runs it nested, then goes on).
/// </summary>
public sealed class Routine : YieldInstruction
{
    private readonly Stack<IEnumerator> stack = new();
    private object? waitingOn;
    private int yieldFrame;
    private bool stepping;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    private Routine(Component owner)
    {
        Owner = owner;
        IsDone = true;
    }

    internal static Routine Finished(Component owner) => new(owner);

    public Component Owner { get; }
    public bool IsDone { get; private set; }
    internal bool AtEndOfFrame => waitingOn is WaitForEndOfFrame;

    public override bool KeepWaiting(World world) => !IsDone;

    public void Stop()
    {
        if (!IsDone)
        {
            IsDone = true;
            waitingOn = null;
            Owner.routines.Remove(this);
        }
        // A routine stopped from inside its own body ends its chain once that body has yielded.
        if (!stepping) EndChain();
    }

    // Disposes the iterators left, innermost first, so their finally blocks run as after a throw.
    private void EndChain()
    {
        try
        {
            while (stack.Count > 0)
            {
                if (stack.Pop() is not IDisposable iterator) continue;
                if (Owner.SceneObject.World is { } world) world.Guard(Owner, iterator.Dispose);
                else iterator.Dispose();
            }
        }
        finally
        {
            // Errors made loud (tests): the rest of the chain still ends.
            if (stack.Count > 0) EndChain();
        }
    }

    /// <summary>True when the routine's wait is over this frame.</summary>
    internal bool Ready(World world, bool endOfFrame)
    {
        if (IsDone) return false;
        if (waitingOn is WaitForEndOfFrame) return endOfFrame;
        // Every other wait resumes no earlier than the frame after the one it began in.
        if (endOfFrame || world.Time.FrameCount <= yieldFrame) return false;
        return waitingOn is not YieldInstruction y || !y.KeepWaiting(world);
    }

    private Action? stepAction;

    internal Action StepAction(World world) => stepAction ??= () => Step(world);

    /// <summary>Runs the routine up to its next wait.</summary>
    internal void Step(World world)
    {
        // A wait that failed ends the routine where an error thrown there would; the wait has told of it.
        if (waitingOn is YieldInstruction { Failed: true })
        {
            Stop();
            return;
        }
        waitingOn = null;
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            stepping = true;
            try
            {
                moved = top.MoveNext();
            }
            catch
            {
                stepping = false;
                Stop();
                throw;
            }
            stepping = false;
            if (IsDone)
            {
                // Stopped from inside its own body.
                EndChain();
                return;
            }
            if (!moved)
            {
                stack.Pop();
                continue;
            }
            var current = top.Current;
            if (current is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }
            if (current is Routine { IsDone: true }) continue;
            if (current is YieldInstruction y)
            {
                y.Begin(world);
                waitingOn = y;
            }
            yieldFrame = world.Time.FrameCount;
            return;
        }
        IsDone = true;
        Owner.routines.Remove(this);
    }
}

/// <summary>All running routines of a world, stepped by the frame loop.</summary>
public sealed class RoutineRunner
{
    private readonly World world;
    private readonly List<Routine> running = new();
    private Routine[] buffer = Array.Empty<Routine>();

    internal RoutineRunner(World world) => this.world = world;

    public int Count => running.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        owner.routines.Add(routine);
        running.Add(routine);
        world.Guard(owner, () => routine.Step(world));
        return routine;
    }

    internal void Resume(bool endOfFrame)
    {
        var n = running.Count;
        if (buffer.Length < n) buffer = new Routine[Math.Max(n, buffer.Length * 2)];
        running.CopyTo(buffer);
        for (var i = 0; i < n; i++)
        {
            var r = buffer[i];
            buffer[i] = null!;
            if (!r.Ready(world, endOfFrame)) continue;
            world.Guard(r.Owner, r.StepAction(world));
        }
        running.RemoveAll(r => r.IsDone);
    }
}
