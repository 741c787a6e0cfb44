using System.Collections;
using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Audio;

namespace Frostline.FirstPerson;

/// <summary>
/// Something loose the player can pick up and carry in front of them: "Use" takes it, "Use" again
/// (or carrying it too far from the hands, or the player's death) lets it go. Subclasses decide how
/// it follows the hands and what taking and dropping it change; this keeps the common part: the
/// held flag, who holds it, the fetch into the hands, the burden check and the grab and drop sounds.
/// </summary>
public abstract class Grabbable : Interactable
{
    private readonly Random pitches = new(23);

    private Routine? fetching;

    /// <summary>Where the carried object sits from the hands: x to the right, y up, z forward.</summary>
    public Vector3 CarryingOffset { get; set; } = new(0f, 0f, 0.4f);

    /// <summary>How firmly it is held; its drag while carried is this times 60.</summary>
    public float Stiffness { get; set; } = 0.15f;

    /// <summary>Farther than this from where it should be (caught behind a wall) and it is dropped.</summary>
    public float MaxCarryDistance { get; set; } = 1.6f;

    /// <summary>Seconds the fetch into the hands takes.</summary>
    public float FetchTime { get; set; } = 0.25f;

    public AudioClip[] GrabSounds { get; set; } = Array.Empty<AudioClip>();
    public AudioClip[] DropSounds { get; set; } = Array.Empty<AudioClip>();

    /// <summary>Each grab or drop sound plays at a random pitch in this range.</summary>
    public Vector2 PitchRange { get; set; } = new(0.9f, 1.1f);

    public bool IsHeld { get; private set; }

    /// <summary>The player carrying it, while held.</summary>
    public SceneObject? Holder { get; private set; }

    /// <summary>0 when just taken, 1 once in the hands.</summary>
    public float FetchProgress { get; protected set; } = 1f;

    public bool IsFetching => fetching is { IsDone: false };

    public override bool TryInteract(SceneObject player) => TryGrab(player);

    /// <summary>The grab attempt: takes it when free, lets it go when this player carries it. False when it can't be taken.</summary>
    public virtual bool TryGrab(SceneObject player)
    {
        if (IsHeld)
        {
            if (!ReferenceEquals(Holder, player)) return false;
            Release();
            return true;
        }
        if (player.GetComponent<PlayerDamageHandler>() is { IsDead: true }) return false;
        // One thing at a time in the hands.
        foreach (var other in player.World!.FindObjectsOfType<Grabbable>())
            if (other.IsHeld && ReferenceEquals(other.Holder, player)) return false;
        Holder = player;
        IsHeld = true;
        OnStartHolding(player);
        return true;
    }

    /// <summary>Lets it go, if held.</summary>
    public void Release()
    {
        if (!IsHeld) return;
        IsHeld = false;
        OnStopHolding(Holder!);
        Holder = null;
    }

    protected abstract void OnStartHolding(SceneObject player);

    protected abstract void OnStopHolding(SceneObject player);

    protected override void OnDisable() => Release();

    /// <summary>The fetch into the hands: the progress climbs from 0 to 1 over <see cref="FetchTime"/>.</summary>
    protected void StartFetch()
    {
        if (IsFetching) return;
        fetching = StartRoutine(Fetch());
    }

    protected void CompleteFetch()
    {
        StopRoutine(fetching);
        fetching = null;
        FetchProgress = 1f;
    }

    private IEnumerator Fetch()
    {
        FetchProgress = 0f;
        while (FetchProgress < 1f)
        {
            yield return null;
            FetchProgress = FetchTime <= 0 ? 1f : MathF.Min(1f, FetchProgress + Time.DeltaTime / FetchTime);
        }
        fetching = null;
    }

    /// <summary>Drops it when it has fallen too far behind <paramref name="target"/>, or its holder died.</summary>
    protected void BurdenUpdate(Vector3 target)
    {
        if (!IsHeld) return;
        if (Holder is not { IsDestroyed: false } holder || holder.GetComponent<PlayerDamageHandler>() is { IsDead: true }
            || Vector3.Distance(Transform.Position, target) > MaxCarryDistance)
            Release();
    }

    protected void PlayRandom(AudioClip[] clips)
    {
        if (clips.Length == 0) return;
        var source = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        source.SpatialBlend = 1f;
        source.Pitch = PitchRange.X + (PitchRange.Y - PitchRange.X) * (float)pitches.NextDouble();
        source.PlayOneShot(clips[pitches.Next(clips.Length)]);
    }
}
