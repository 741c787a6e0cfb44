using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Engine.Rendering;

namespace Frostline.Game.Vehicles;

public enum EngineAudioOptions
{
    Simple = 0,
    FourChannel = 1,
}

/// <summary>
/// The engine's sound from the revolutions: one loop (simple) or four (low and high revolutions,
/// each on and off the throttle) mixed by the revolutions and the throttle, pitched with the
/// revolutions. The loops exist only within <see cref="maxRolloffDistance"/> of the camera.
/// </summary>
public sealed class SnowmobileAudio : Component
{
    public EngineAudioOptions engineSoundStyle = EngineAudioOptions.FourChannel;
    public AudioClip? lowAccelClip;
    public AudioClip? lowDecelClip;
    public AudioClip? highAccelClip;
    public AudioClip? highDecelClip;
    /// <summary>The track on the snow, louder and higher with the speed (none: the engine alone).</summary>
    public AudioClip? trackClip;
    /// <summary>Metres per second at which the track sounds at full volume.</summary>
    public float trackFullSpeed = 15f;
    public float pitchMultiplier = 1f;
    public float lowPitchMin = 1f;
    public float lowPitchMax = 6f;
    public float highPitchMultiplier = 0.25f;
    public float maxRolloffDistance = 500f;
    public float dopplerLevel = 1f;
    public bool useDoppler = true;
    /// <summary>The mixer group the loops play in (effects).</summary>
    public string? outputGroup;

    private AudioSource? m_LowAccel;
    private AudioSource? m_LowDecel;
    private AudioSource? m_HighAccel;
    private AudioSource? m_HighDecel;
    private AudioSource? m_Track;
    private bool m_StartedSound;
    private SnowmobileController? m_CarController;
    private readonly Random random = new(4711);

    public bool Sounding => m_StartedSound;
    public AudioSource? LowAccel => m_LowAccel;
    public AudioSource? LowDecel => m_LowDecel;
    public AudioSource? HighAccel => m_HighAccel;
    public AudioSource? HighDecel => m_HighDecel;
    public AudioSource? Track => m_Track;

    /// <summary>Doppler share each loop would get (the mixer has no Doppler yet; kept for when it does).</summary>
    public float CurrentDoppler => useDoppler ? dopplerLevel : 0f;

    protected override void Awake() => m_CarController ??= GetComponent<SnowmobileController>();

    protected override void Update()
    {
        var camera = Camera.GetMain(World);
        if (camera == null || m_CarController == null) return;
        var sqr = Vector3.DistanceSquared(camera.Transform.Position, Transform.Position);
        var far = sqr > maxRolloffDistance * maxRolloffDistance;
        if (m_StartedSound && far) StopSound();
        if (!m_StartedSound && !far) StartSound();
        if (!m_StartedSound) return;

        if (m_Track != null)
        {
            var speed = m_CarController.CurrentSpeed / SnowmobileController.MphPerMetrePerSecond;
            var share = Math.Clamp(speed / MathF.Max(0.1f, trackFullSpeed), 0f, 1f);
            m_Track.Volume = share;
            m_Track.Pitch = 0.6f + 0.6f * share;
        }

        var revs = m_CarController.Revs;
        var pitch = MathF.Min(lowPitchMax, lowPitchMin * (1 - revs) + lowPitchMax * revs);
        if (engineSoundStyle == EngineAudioOptions.Simple)
        {
            if (m_HighAccel != null)
            {
                m_HighAccel.Pitch = pitch * pitchMultiplier * highPitchMultiplier;
                m_HighAccel.Volume = 1f;
            }
            return;
        }
        var x = MathF.Abs(m_CarController.AccelInput);
        var h = Math.Clamp((revs - 0.2f) / 0.6f, 0f, 1f);
        var accelFade = 1 - (1 - x) * (1 - x);
        var decelFade = 1 - x * x;
        var highFade = 1 - (1 - h) * (1 - h);
        var lowFade = 1 - h * h;
        Set(m_LowAccel, pitch * pitchMultiplier, lowFade * accelFade);
        Set(m_LowDecel, pitch * pitchMultiplier, lowFade * decelFade);
        Set(m_HighAccel, pitch * highPitchMultiplier * pitchMultiplier, highFade * accelFade);
        Set(m_HighDecel, pitch * highPitchMultiplier * pitchMultiplier, highFade * decelFade);
    }

    private static void Set(AudioSource? s, float pitch, float volume)
    {
        if (s == null) return;
        s.Pitch = pitch;
        s.Volume = volume;
    }

    private void StartSound()
    {
        m_HighAccel = SetUpEngineAudioSource(highAccelClip, "HighAccel");
        if (engineSoundStyle == EngineAudioOptions.FourChannel)
        {
            m_LowAccel = SetUpEngineAudioSource(lowAccelClip, "LowAccel");
            m_LowDecel = SetUpEngineAudioSource(lowDecelClip, "LowDecel");
            m_HighDecel = SetUpEngineAudioSource(highDecelClip, "HighDecel");
        }
        m_Track = SetUpEngineAudioSource(trackClip, "Track");
        m_StartedSound = true;
    }

    private void StopSound()
    {
        foreach (var s in GetComponentsInChildren<AudioSource>(includeInactive: true))
            if (s == m_LowAccel || s == m_LowDecel || s == m_HighAccel || s == m_HighDecel || s == m_Track)
                Destroy(s.SceneObject);
        m_LowAccel = m_LowDecel = m_HighAccel = m_HighDecel = m_Track = null;
        m_StartedSound = false;
    }

    // A loop of its own object, so it can go with its emitter alone.
    private AudioSource? SetUpEngineAudioSource(AudioClip? clip, string name)
    {
        if (clip == null) return null;
        var obj = new SceneObject("Engine" + name, SceneObject.Transform);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = 0;
        source.Loop = true;
        source.SpatialBlend = 1f;
        source.MinDistance = 5f;
        source.MaxDistance = maxRolloffDistance;
        source.OutputGroup = outputGroup;
        source.PlaybackTime = (float)(random.NextDouble() * clip.Length);
        source.Play();
        return source;
    }
}
