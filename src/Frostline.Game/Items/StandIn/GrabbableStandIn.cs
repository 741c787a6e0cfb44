/*
 * Declares the contract for an interactable object that a player can grab, hold and drop. The
 * class is abstract, so only a concrete subclass can be instantiated. Every body throws
 * NotImplementedException, property accessors included, so code written against it compiles, but
 * even reading a setting fails at run time.
 */
using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Audio;

namespace Frostline.FirstPerson;

// Signatures only, until the framework's grab base arrives.
public abstract class Grabbable : Interactable
{
    public Vector3 CarryingOffset { get => throw new NotImplementedException(); set => throw new NotImplementedException(); }
    public float Stiffness { get => throw new NotImplementedException(); set => throw new NotImplementedException(); }
    public float BreakDistance { get => throw new NotImplementedException(); set => throw new NotImplementedException(); }
    public AudioClip[] GrabSounds { get => throw new NotImplementedException(); set => throw new NotImplementedException(); }
    public AudioClip[] DropSounds { get => throw new NotImplementedException(); set => throw new NotImplementedException(); }
    public Vector2 SoundPitchRange { get => throw new NotImplementedException(); set => throw new NotImplementedException(); }
    /// <summary>
    /// Readable everywhere but settable only here and in subclasses; outside code has Drop to call,
    /// not this flag to write.
    /// </summary>
    public bool IsHeld { get => throw new NotImplementedException(); protected set => throw new NotImplementedException(); }
    public SceneObject? Holder => throw new NotImplementedException();
    public Rigidbody? Body => throw new NotImplementedException();

    public static Grabbable? CarriedBy(SceneObject player) => throw new NotImplementedException();

    protected bool TryGrab(SceneObject player) => throw new NotImplementedException();

    public void Drop() => throw new NotImplementedException();

    /// <summary>
    /// Virtual, while TryGrab and Drop are not: a subclass can replace what starting a hold does,
    /// but not those entry points. An override that calls base gets the exception.
    /// </summary>
    protected virtual void StartHolding() => throw new NotImplementedException();

    protected virtual void StopHolding() => throw new NotImplementedException();

    protected Transform? HolderView => throw new NotImplementedException();

    protected virtual void UpdateBurden() => throw new NotImplementedException();

    protected void PlayRandom(AudioClip[] clips) => throw new NotImplementedException();
}
