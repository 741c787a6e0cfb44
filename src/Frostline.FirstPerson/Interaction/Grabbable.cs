using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Engine.Input;

namespace Frostline.FirstPerson;

/// <summary>
/// A loose thing the player picks up with "Use" and carries before the view (a box). The base
/// does the bookkeeping: one thing carried at a time, the grab attempt, the carrying numbers, the
/// sounds, and letting go (the burden update: "Use" again, the player dead or gone, the thing
/// left too far behind). How the body is pulled along is the subclass's: it overrides
/// <see cref="StartHolding"/>, <see cref="StopHolding"/> and moves its <see cref="Body"/> on each
/// physics step while <see cref="IsHeld"/>, calling <see cref="UpdateBurden"/> after.
/// </summary>
public abstract class Grabbable : Interactable
{
    private static readonly WorldLocal<Dictionary<SceneObject, Grabbable>> carried = new(() => new(ReferenceEqualityComparer.Instance));
    private int grabbedFrame = -1;
    private int droppedFrame = -1;
    private Random? random;

    /// <summary>Where it is carried, from the hold point: along its right, up and forward axes.</summary>
    public Vector3 CarryingOffset { get; set; }

    /// <summary>How firmly it is held; subclasses turn it into the carried body's drag.</summary>
    public float Stiffness { get; set; } = 0.1f;

    /// <summary>Left this far (metres) from the player's view, it drops: it caught on something.</summary>
    public float BreakDistance { get; set; } = 3f;

    public AudioClip[] GrabSounds { get; set; } = Array.Empty<AudioClip>();
    public AudioClip[] DropSounds { get; set; } = Array.Empty<AudioClip>();

    /// <summary>Pitch of the grab and drop sounds, picked at random in this range.</summary>
    public Vector2 SoundPitchRange { get; set; } = new(0.9f, 1.1f);

    public bool IsHeld { get; protected set; }

    /// <summary>The player object carrying it, while held.</summary>
    public SceneObject? Holder { get; private set; }

    /// <summary>Its physics body (on its object), found when it wakes.</summary>
    public Rigidbody? Body { get; private set; }

    /// <summary>What the player object carries in the current world, if anything.</summary>
    public static Grabbable? CarriedBy(SceneObject player) =>
        player.World != null && carried.In(player.World).TryGetValue(player, out var g) && g.IsHeld ? g : null;

    protected override void Awake() => Body = GetComponent<Rigidbody>();

    /// <summary>
    /// The grab attempt: refused while it is held, without a body, on an inactive or dead player,
    /// while the player carries something else, or in the frame it was let go (the same press of
    /// "Use" must not pick it up again). Otherwise <see cref="StartHolding"/> runs and it is held.
    /// </summary>
    protected bool TryGrab(SceneObject player)
    {
        if (IsHeld || Body == null || !player.ActiveInHierarchy) return false;
        if (player.GetComponent<PlayerDamageHandler>() is { IsDead: true }) return false;
        if (CarriedBy(player) != null) return false;
        if (World.Time.FrameCount == droppedFrame) return false;
        Holder = player;
        grabbedFrame = World.Time.FrameCount;
        carried.In(World)[player] = this;
        StartHolding();
        IsHeld = true;
        return true;
    }

    /// <summary>Lets it go (nothing when it isn't held).</summary>
    public void Drop()
    {
        if (!IsHeld) return;
        droppedFrame = World.Time.FrameCount;
        StopHolding();
        IsHeld = false;
        if (Holder != null && carried.In(World).TryGetValue(Holder, out var g) && g == this) carried.In(World).Remove(Holder);
        Holder = null;
    }

    /// <summary>Picked up: set the body up for carrying. <see cref="IsHeld"/> is set after.</summary>
    protected virtual void StartHolding()
    {
    }

    /// <summary>Let go: give the body back its own physics. <see cref="IsHeld"/> is cleared after.</summary>
    protected virtual void StopHolding()
    {
    }

    /// <summary>The player's view: the controller's camera, or the player object.</summary>
    protected Transform? HolderView => Holder?.GetComponent<FirstPersonController>()?.CameraTransform ?? Holder?.Transform;

    /// <summary>Drops it when the player is gone or dead, or it was left beyond <see cref="BreakDistance"/>.</summary>
    protected virtual void UpdateBurden()
    {
        if (!IsHeld) return;
        if (Holder == null || Holder.IsDestroyed || !Holder.ActiveInHierarchy || Holder.GetComponent<PlayerDamageHandler>() is { IsDead: true })
        {
            Drop();
            return;
        }
        if (HolderView is { } view && Vector3.Distance(view.Position, Transform.Position) > BreakDistance) Drop();
    }

    /// <summary>"Use" again lets go (not in the frame it was picked up).</summary>
    protected override void Update()
    {
        if (!IsHeld || World.Time.FrameCount == grabbedFrame) return;
        if (World.TryGetSystem<InputRig>(out var rig) && rig.GetButtonDown("Use")) Drop();
    }

    protected override void OnDisable() => Drop();

    /// <summary>Plays one of the clips at random on the object's audio source, at a random pitch of the range.</summary>
    protected void PlayRandom(AudioClip[] clips)
    {
        if (clips.Length == 0 || GetComponent<AudioSource>() is not { } source) return;
        // Seeded, so a replayed run sounds the same.
        random ??= new Random(7919);
        source.Pitch = SoundPitchRange.X + (float)random.NextDouble() * (SoundPitchRange.Y - SoundPitchRange.X);
        source.PlayOneShot(clips[random.Next(clips.Length)]);
    }
}
