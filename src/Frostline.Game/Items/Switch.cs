using System.Collections;
using System.Numerics;
using Frostline.Engine;
using Frostline.FirstPerson;
using Frostline.Game.Audio;
using Frostline.Game.Core;
using Frostline.Game.Goals;
using Frostline.Game.Player;

namespace Frostline.Game.Items;

public enum SwitchState
{
    OPENING = 0,
    OPENED = 1,
    CLOSING = 2,
    CLOSED = 3,
}

/// <summary>
/// A part that moves between two local poses: a door, a hatch, a cover, a lever. The pose it is
/// built in is the authored state's; the other one is that pose moved by <see cref="positionDelta"/>
/// and turned by <see cref="rotationDelta"/>. Controllers put it back into a saved pose through the
/// quiet operations, which tell no one and play nothing.
/// </summary>
public class Switch : Component, InteractiveObject
{
    // Errors only: the moves of every door in a level would flood the log.
    internal static readonly Logger logger = Logger.Named(nameof(Switch), false);

    internal static readonly Action<SwitchState> Nothing = _ => { };

    public bool isLocked;
    public string lockedMessageKey = "GameMessages/DoorLock";
    public Vector3 positionDelta;

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 rotationDelta;

    /// <summary>Seconds an animated open or close takes.</summary>
    public float duration = 1f;

    public SoundInfo? openSound;
    public SoundInfo? closeSound;
    public SoundInfo? lockedSound;

    /// <summary>The authored starting state (<see cref="SwitchState.OPENED"/> or <see cref="SwitchState.CLOSED"/>), then the current one.</summary>
    public SwitchState state = SwitchState.CLOSED;

    /// <summary>Told every new state, once per change.</summary>
    public Action<SwitchState> onStateChange = Nothing;

    public Vector3 openedPosition;
    public Vector3 closedPosition;
    public Quaternion openedRotation = Quaternion.Identity;
    public Quaternion closedRotation = Quaternion.Identity;

    private bool hasPoses;
    private Routine? move;
    private (Vector3 position, Quaternion rotation, SwitchState state)? moveTarget;

    public SwitchState State => state;

    /// <summary>False when it was authored in a moving state: it then stays where it is.</summary>
    public bool HasPoses => hasPoses;

    public bool IsMoving => state is SwitchState.OPENING or SwitchState.CLOSING;

    /// <summary>Adds a listener to <see cref="onStateChange"/>; the handle removes it.</summary>
    public Subscription OnStateChange(Action<SwitchState> callback) => new SwitchStateChangeSubscription(this, callback);

    protected override void Awake()
    {
        var position = Transform.LocalPosition;
        var rotation = Transform.LocalRotation;
        var movedPosition = position + positionDelta;
        var movedRotation = rotation * MathUtil.Euler(rotationDelta);
        switch (state)
        {
            case SwitchState.CLOSED:
                (closedPosition, closedRotation, openedPosition, openedRotation) = (position, rotation, movedPosition, movedRotation);
                hasPoses = true;
                break;
            case SwitchState.OPENED:
                (openedPosition, openedRotation, closedPosition, closedRotation) = (position, rotation, movedPosition, movedRotation);
                hasPoses = true;
                break;
            default:
                logger.Error("Incorrect starting state for Switch:", this);
                break;
        }
    }

    // A move cut short by the object going inactive would leave the door half open and
    // "moving" for good, deaf to every later use: it ends where it was going instead.
    protected override void OnDisable()
    {
        if (moveTarget is { } target) Finish(target.position, target.rotation, target.state);
    }

    public virtual void Interact()
    {
        logger.Log("Interact", state);
        switch (state)
        {
            case SwitchState.CLOSED:
                Open();
                break;
            case SwitchState.OPENED:
                Close();
                break;
        }
    }

    public void Open()
    {
        logger.Log("Open", state);
        if (isLocked)
        {
            MessageManager.Current?.ShowMessage(new Message(lockedMessageKey, MessagePriority.Medium));
            AudioManager.Current?.Play(lockedSound, SceneObject);
            return;
        }
        if (state != SwitchState.CLOSED || !hasPoses) return;
        SetState(SwitchState.OPENING);
        StartMove(openedPosition, openedRotation, SwitchState.OPENED);
        if (openSound != null) AudioManager.Current?.Play(openSound, SceneObject);
    }

    public void Close()
    {
        logger.Log("Close", state);
        if (isLocked || state != SwitchState.OPENED || !hasPoses) return;
        SetState(SwitchState.CLOSING);
        StartMove(closedPosition, closedRotation, SwitchState.CLOSED);
        if (closeSound != null) AudioManager.Current?.Play(closeSound, SceneObject);
    }

    /// <summary>From <see cref="SwitchState.CLOSED"/>: opened at once, no notification, no sound.</summary>
    public void OpenQuietly()
    {
        if (state != SwitchState.CLOSED || !hasPoses) return;
        Transform.LocalPosition = openedPosition;
        Transform.LocalRotation = openedRotation;
        state = SwitchState.OPENED;
    }

    /// <summary>From <see cref="SwitchState.OPENED"/>: closed at once, no notification, no sound.</summary>
    public void CloseQuietly()
    {
        if (state != SwitchState.OPENED || !hasPoses) return;
        Transform.LocalPosition = closedPosition;
        Transform.LocalRotation = closedRotation;
        state = SwitchState.CLOSED;
    }

    protected void SetState(SwitchState value)
    {
        if (value == state) return;
        state = value;
        onStateChange(value);
    }

    private void StartMove(Vector3 position, Quaternion rotation, SwitchState target)
    {
        moveTarget = (position, rotation, target);
        move = StartRoutine(Move(position, rotation, target));
        // On an inactive object nothing runs: it is where it was going at once.
        if (move.IsDone && moveTarget != null) Finish(position, rotation, target);
    }

    private IEnumerator Move(Vector3 position, Quaternion rotation, SwitchState target)
    {
        var startPosition = Transform.LocalPosition;
        var startRotation = Transform.LocalRotation;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            var t = Math.Clamp(elapsed / duration, 0f, 1f);
            Transform.LocalPosition = startPosition + (position - startPosition) * t;
            Transform.LocalRotation = Quaternion.Slerp(startRotation, rotation, t);
            yield return null;
            elapsed += Time.DeltaTime;
        }
        Finish(position, rotation, target);
    }

    private void Finish(Vector3 position, Quaternion rotation, SwitchState target)
    {
        moveTarget = null;
        move = null;
        Transform.LocalPosition = position;
        Transform.LocalRotation = rotation;
        SetState(target);
    }

    public override string ToString() => $"Switch({Name}, {state})";
}

/// <summary>Uses the <see cref="Switch"/> on its own object.</summary>
public class SwitchInteractable : Interactable
{
    public Switch? target;

    protected override void Start()
    {
        base.Start();
        InteractCrosshair = WeaponItem.GameCrosshair(World);
        target ??= GetComponent<Switch>();
    }

    public override bool TryInteract(SceneObject player)
    {
        if (target == null) return false;
        target.Interact();
        return true;
    }
}

/// <summary>One listener on a switch's state changes.</summary>
public sealed class SwitchStateChangeSubscription : Subscription
{
    public readonly Switch target;
    public readonly Action<SwitchState> callback;

    public SwitchStateChangeSubscription(Switch target, Action<SwitchState> callback)
    {
        this.target = target;
        this.callback = callback;
        target.onStateChange += callback;
    }

    public void Unsubscribe() => target.onStateChange = (target.onStateChange - callback) ?? Switch.Nothing;
}
