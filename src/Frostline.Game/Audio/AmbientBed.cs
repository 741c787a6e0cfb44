using Frostline.Engine;
using Frostline.Engine.Audio;

namespace Frostline.Game.Audio;

/// <summary>
/// A loop that is always there under a place (wind, a room's hum, dripping), played from the
/// first frame on its own object's emitter. A bed of the open air follows the listener's
/// space: indoors it sinks to what the space lets in from outside and loses its highs.
/// </summary>
public sealed class AmbientBed : Component
{
    /// <summary>Cutoff of the open air heard through the thickest walls.</summary>
    public const float ShutInCutoff = 450f;

    /// <summary>How fast the bed follows a change of space, in shares of full level per second.</summary>
    public const float FollowRate = 1.5f;

    [Required]
    public SoundInfo? sound;

    /// <summary>The bed is the level's own (the open air, the caves): it follows how open the listener's space is to it.</summary>
    public bool outdoors;

    private AudioSource? source;
    private float exposure = 1f;
    private Task? making;

    public AudioSource? Source => source;

    /// <summary>How much of the open air reaches the listener now (1 outside).</summary>
    public float Exposure => exposure;

    protected override void Start()
    {
        if (sound == null) return;
        if (sound.IsClipReady)
        {
            Begin();
            return;
        }
        // Making a bed's loop takes a tenth of a second or more: not on the frame that opens the level.
        var wanted = sound;
        making = Task.Run(() => _ = wanted.clip);
    }

    private void Begin()
    {
        if (sound?.clip is not { } clip) return;
        source = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        sound.FillSource(source, ignoreListenerPause: false);
        source.Loop = true;
        exposure = Target();
        Apply();
        // Two rooms' hums from one clip must not beat against each other: each starts elsewhere in it.
        var spread = 0;
        foreach (var c in SceneObject.Name) spread = spread * 31 + c;
        source.PlaybackTime = (uint)spread % 997 / 997f * clip.Length;
        source.Play();
    }

    protected override void Update()
    {
        if (making is { IsCompleted: true } done)
        {
            making = null;
            if (done.Exception is { } e) EngineLog.Warning($"The bed '{sound?.name}' on '{SceneObject.Name}' could not be made: {e.InnerException?.Message ?? e.Message}");
            else Begin();
        }
        if (source == null || !outdoors) return;
        exposure = MathUtil.MoveTowards(exposure, Target(), World.Time.UnscaledDeltaTime * FollowRate);
        Apply();
    }

    private float Target() =>
        outdoors ? World.GetSystem<AudioSystem>().CurrentZone?.Exposure ?? 1f : 1f;

    private void Apply()
    {
        source!.Volume = (sound?.volume ?? 1f) * exposure;
        // Walls take the highs first: a hut that lets in a third of the wind lets in little above 600 Hz.
        source.LowPassCutoff = exposure >= 0.999f ? 0f : ShutInCutoff * MathF.Pow(18000f / ShutInCutoff, exposure * exposure);
    }
}
