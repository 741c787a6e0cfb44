using System.Numerics;

namespace Frostline.Engine.Audio;

/// <summary>One playing clip of a source (its main clip or a one-shot). Game thread only.</summary>
internal sealed class AudioVoice
{
    public AudioSource Source = null!;
    public AudioClip Clip = null!;
    public float VolumeScale = 1f;
    public bool OneShot;
    public double Position;
    public double StartPosition;
    public float Delay;
    public int StartFrame;
    public int Generation;
    public int Slot = -1;
    public long Id;
}

/// <summary>
/// Runs the sound of a world: moves every playing source's position on real time, ends clips that
/// ran out, and at the end of each frame hands the mixing side a snapshot of the voices (clip,
/// gains, pitch, pause). <see cref="Mix"/> turns that snapshot into stereo samples; it may run on
/// the device's thread, takes one lock and allocates nothing.
/// </summary>
public sealed class AudioSystem : WorldSystem, IAudioRenderer
{
    /// <summary>How far a sound hard to one side leaves the other ear (0 = not at all, 1 = silent).</summary>
    public const float PanWidth = 0.8f;

    /// <summary>How often a positioned source looks again for a wall between it and the listener.</summary>
    public const float OcclusionInterval = 0.25f;

    /// <summary>Share of a source's level a wall takes away (about −8 dB); the rest comes through dull.</summary>
    public const float OcclusionLoss = 0.6f;

    /// <summary>What is left of a sound's highs behind a wall, in hertz.</summary>
    public const float OccludedCutoff = 600f;

    private const float OpenCutoff = 18000f;

    /// <summary>Beyond this distance the air starts taking a sound's highs (snow and cold do).</summary>
    public const float AirAbsorptionStart = 20f;

    private const float FarthestCutoff = 1500f;

    // Mixing runs in blocks of this many frames, the size of the effects send.
    private const int SendBlock = 1024;

    private readonly List<AudioVoice> voices = new();
    private readonly List<AudioListener> listeners = new();
    private readonly List<ReverbZone> zones = new();
    private readonly RoomReverb reverb = new();
    private readonly float[] sendBuffer = new float[SendBlock];
    private ReverbPreset? reverbTarget;
    private int occlusionTurn;
    private readonly Stack<int> freeSlots = new();
    private readonly HashSet<string> warnedGroups = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private long nextId = 1;
    private bool warnedListeners;

    // Shared with the mixing thread, under the gate.
    private VoiceSnapshot[] snapshot = new VoiceSnapshot[16];
    private MixCursor[] cursors = new MixCursor[16];
    private int slotCount;
    private readonly List<(int slot, long id, double until, AudioSource source)> draining = new();

    /// <summary>Longest the mixer may lag the frame clock before a finished clip's slot is reused.</summary>
    private const double DrainSeconds = 0.5;

    /// <summary>Publishes after every system that moves objects in LateUpdate.</summary>
    public override int Order => 1000;

    public AudioMixer Mixer { get; set; } = AudioMixer.CreateDefault();

    /// <summary>The listener pause; see <see cref="AudioListener.Paused"/>.</summary>
    public bool ListenerPaused { get; set; }

    public AudioListener? ActiveListener => listeners.Count == 0 ? null : listeners[^1];

    /// <summary>The zone the listener stood in at the end of the last frame (the smallest of those around it), or none.</summary>
    public ReverbZone? CurrentZone { get; private set; }

    public IReadOnlyList<ReverbZone> Zones => zones;

    /// <summary>Layers of the geometry that muffles a sound behind it (the level's walls, floors and doors).</summary>
    public int OcclusionMask { get; set; } = 1 << LayerMask.Default;

    public IAudioOutput? Output { get; private set; }

    /// <summary>Voices (clips and one-shots) playing, scheduled or held.</summary>
    public int VoiceCount => voices.Count;

    /// <summary>
    /// Connects the sound device. An unavailable one (or none) is logged once as a warning and the
    /// game goes on silent: sources still play, nobody hears them.
    /// </summary>
    public void SetOutput(IAudioOutput? output)
    {
        Output?.Stop();
        Output = output;
        if (output == null) return;
        if (!output.IsAvailable)
        {
            var reason = output is SilentAudioOutput s ? s.Reason : output.Name + " is not available";
            EngineLog.Warning($"No sound ({reason}); the game runs silent");
            return;
        }
        output.Start(this);
    }

    // ---- game thread ----

    internal AudioVoice StartVoice(AudioSource source, AudioClip clip, float volumeScale, bool oneShot, float delay)
    {
        var voice = new AudioVoice
        {
            Source = source,
            Clip = clip,
            VolumeScale = float.IsNaN(volumeScale) ? 0 : Math.Max(0, volumeScale),
            OneShot = oneShot,
            Delay = delay,
            StartFrame = World.Time.FrameCount,
            Id = nextId++,
        };
        lock (gate)
        {
            if (freeSlots.Count > 0) voice.Slot = freeSlots.Pop();
            else
            {
                if (slotCount == snapshot.Length)
                {
                    Array.Resize(ref snapshot, slotCount * 2);
                    Array.Resize(ref cursors, slotCount * 2);
                }
                voice.Slot = slotCount++;
            }
        }
        voices.Add(voice);
        if (VoiceStarted is { } started) World.Guard(null, () => started(source, clip));
        return voice;
    }

    /// <summary>Told each time a source starts a clip (played or one-shot), so captions can say what is heard.</summary>
    public event Action<AudioSource, AudioClip>? VoiceStarted;

    /// <summary>
    /// Ends a voice. A clip that ran out is left to the mixer to finish (it runs a little behind
    /// the frame clock), so its tail isn't cut; a stopped one goes silent at once.
    /// </summary>
    internal void EndVoice(AudioVoice voice, bool ranOut = false)
    {
        if (voice.Slot < 0) return;
        lock (gate)
        {
            if (ranOut)
            {
                // A clip that ran out before the mixer ever saw it still gets heard.
                if (snapshot[voice.Slot].Id != voice.Id)
                    WriteSnapshot(voice, voice.Slot, Gains(voice.Source, new Ears(ActiveListener)));
                snapshot[voice.Slot].Loop = false;
                snapshot[voice.Slot].Paused = false;
                draining.Add((voice.Slot, voice.Id, World.Time.UnscaledTime + DrainSeconds, voice.Source));
            }
            else
            {
                snapshot[voice.Slot] = default;
                freeSlots.Push(voice.Slot);
            }
        }
        voice.Slot = -1;
        voices.Remove(voice);
        var source = voice.Source;
        if (source.main == voice) source.main = null;
        else source.oneShots.Remove(voice);
    }

    /// <summary>Cuts the finished clips of a source that the mixer is still playing out.</summary>
    internal void SilenceTails(AudioSource source)
    {
        lock (gate)
        {
            for (var i = draining.Count - 1; i >= 0; i--)
            {
                if (!ReferenceEquals(draining[i].source, source)) continue;
                snapshot[draining[i].slot] = default;
                freeSlots.Push(draining[i].slot);
                draining.RemoveAt(i);
            }
        }
    }

    internal void AddListener(AudioListener listener)
    {
        listeners.Remove(listener);
        listeners.Add(listener);
        if (listeners.Count > 1 && !warnedListeners)
        {
            warnedListeners = true;
            EngineLog.Warning($"{listeners.Count} audio listeners are enabled; '{listener.SceneObject.Name}' hears the scene");
        }
    }

    internal void RemoveListener(AudioListener listener) => listeners.Remove(listener);

    internal void AddZone(ReverbZone zone)
    {
        if (!zones.Contains(zone)) zones.Add(zone);
    }

    internal void RemoveZone(ReverbZone zone)
    {
        zones.Remove(zone);
        if (CurrentZone == zone) CurrentZone = null;
    }

    private ReverbZone? ZoneAt(Vector3 point)
    {
        ReverbZone? best = null;
        foreach (var z in zones)
        {
            if (z.IsDestroyed || !z.Contains(point)) continue;
            if (best == null || z.Volume < best.Volume) best = z;
        }
        return best;
    }

    /// <summary>
    /// Looks along the line from the listener to a positioned source for a wall, a few times a
    /// second (sources take turns, so a crowd doesn't cast all at once), and eases the source's
    /// muffling towards what it found.
    /// </summary>
    private void UpdateOcclusion(AudioSource s, in Ears ears, double now, float dt, PhysicsWorld? physics)
    {
        var blend = float.IsNaN(s.SpatialBlend) ? 0f : MathUtil.Clamp01(s.SpatialBlend);
        if (blend <= 0 || !ears.Present)
        {
            s.occlusion = s.occlusionTarget = 0;
            s.nextOcclusionCheck = -1;
            return;
        }
        var first = s.nextOcclusionCheck < 0;
        if (first || now >= s.nextOcclusionCheck)
        {
            // Past its maximum distance a source is not worth a ray: it keeps what it had.
            var far = Vector3.DistanceSquared(s.Transform.Position, ears.Position) > s.MaxDistance * s.MaxDistance;
            if (!far || first) s.occlusionTarget = physics != null && OcclusionMask != 0 && Blocked(s, ears.Position, physics) ? 1f : 0f;
            // Spread the checks over the interval, sources in turn, the same way every run.
            var stagger = first ? occlusionTurn++ % 8 / 8f * OcclusionInterval : 0f;
            s.nextOcclusionCheck = first ? now + stagger : now + OcclusionInterval;
        }
        s.occlusion = first ? s.occlusionTarget : MathUtil.MoveTowards(s.occlusion, s.occlusionTarget, dt * 5f);
    }

    private bool Blocked(AudioSource s, Vector3 ears, PhysicsWorld physics)
    {
        var to = s.Transform.Position;
        var d = to - ears;
        var length = d.Length();
        // The last stretch belongs to whatever makes the sound (a creature's body, a machine's casing).
        const float near = 0.4f;
        if (length <= near * 2) return false;
        var dir = d / length;
        if (!physics.Raycast(ears, dir, out var hit, length - near, OcclusionMask, QueryTriggers.Ignore)) return false;
        return !s.Transform.IsChildOf(hit.Transform);
    }

    private bool HeldByPause(AudioSource s) => s.paused || (ListenerPaused && !s.IgnoreListenerPause);

    protected internal override void BeforeUpdate()
    {
        var dt = World.Time.UnscaledDeltaTime;
        var frame = World.Time.FrameCount;
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            if (i >= voices.Count) continue;
            var v = voices[i];
            // Time before the frame a voice started in is not its own.
            if (v.StartFrame == frame || HeldByPause(v.Source)) continue;
            var run = dt;
            if (v.Delay > 0)
            {
                v.Delay -= run;
                if (v.Delay > 0) continue;
                run = -v.Delay;
                v.Delay = 0;
            }
            v.Position += run * Pitch(v.Source);
            var length = v.Clip.Length;
            if (v.Position < length) continue;
            if (!v.OneShot && v.Source.Loop && length > 0) v.Position %= length;
            else EndVoice(v, ranOut: true);
        }
    }

    protected internal override void EndOfFrame() => Publish();

    private static float Pitch(AudioSource s) => float.IsNaN(s.Pitch) ? 1f : Math.Clamp(s.Pitch, 0f, 4f);

    private readonly struct Ears
    {
        public readonly bool Present;
        public readonly Vector3 Position;
        public readonly Quaternion ToLocal;

        public Ears(AudioListener? listener)
        {
            Present = listener is { IsDestroyed: false };
            Position = Present ? listener!.Transform.Position : Vector3.Zero;
            ToLocal = Present ? Quaternion.Inverse(listener!.Transform.Rotation) : Quaternion.Identity;
        }
    }

    private struct VoiceGains
    {
        public float Left, Right, Send, Cutoff;
    }

    /// <summary>
    /// Volume × group gain × distance and pan, per ear, less what a wall takes; the reverb send
    /// (falling slower with distance than the direct sound) and the muffling cutoff. Flat when
    /// there is no listener.
    /// </summary>
    private VoiceGains Gains(AudioSource s, in Ears ears)
    {
        var gain = s.Mute || float.IsNaN(s.Volume) ? 0f : MathUtil.Clamp01(s.Volume) * GroupOf(Mixer, s).EffectiveGain;
        float l = 1, r = 1, send = 0;
        var cutoff = float.IsNaN(s.LowPassCutoff) ? 0f : Math.Max(0f, s.LowPassCutoff);
        var blend = float.IsNaN(s.SpatialBlend) ? 0f : MathUtil.Clamp01(s.SpatialBlend);
        if (blend > 0 && ears.Present)
        {
            var offset = s.Transform.Position - ears.Position;
            var distance = offset.Length();
            var att = s.Attenuation(distance);
            var pan = distance > 1e-4f ? Math.Clamp(Vector3.Transform(offset, ears.ToLocal).X / distance, -1f, 1f) * PanWidth : 0f;
            var muffle = s.occlusion * blend;
            var through = 1f - OcclusionLoss * muffle;
            l = (1 - blend + blend * att * Math.Min(1f, 1f - pan)) * through;
            r = (1 - blend + blend * att * Math.Min(1f, 1f + pan)) * through;
            var mix = float.IsNaN(s.ReverbZoneMix) ? 0f : Math.Clamp(s.ReverbZoneMix, 0f, 1.1f);
            send = gain * blend * mix * MathF.Sqrt(att) * through;
            if (muffle > 0)
            {
                var wall = OpenCutoff * MathF.Pow(OccludedCutoff / OpenCutoff, muffle);
                cutoff = cutoff > 0 ? Math.Min(cutoff, wall) : wall;
            }
            if (distance > AirAbsorptionStart)
            {
                // A creature far off in the snow is a dull sound as well as a quiet one.
                var air = Math.Max(FarthestCutoff, OpenCutoff * MathF.Pow(AirAbsorptionStart / distance, 1.5f * blend));
                cutoff = cutoff > 0 ? Math.Min(cutoff, air) : air;
            }
        }
        return new VoiceGains { Left = gain * l, Right = gain * r, Send = send, Cutoff = cutoff };
    }

    // Under the gate.
    private void WriteSnapshot(AudioVoice v, int slot, in VoiceGains g)
    {
        ref var snap = ref snapshot[slot];
        var clip = v.Clip;
        var s = v.Source;
        snap.Id = v.Id;
        snap.Active = true;
        snap.Data = clip.Data;
        snap.Channels = clip.Channels;
        snap.Frames = clip.Frames;
        snap.ClipRate = clip.SampleRate;
        snap.StartFrame = v.StartPosition * clip.SampleRate;
        snap.Generation = v.Generation;
        snap.Pitch = Pitch(s);
        snap.Loop = !v.OneShot && s.Loop;
        snap.Paused = HeldByPause(s) || v.Delay > 0;
        snap.GainL = g.Left * v.VolumeScale;
        snap.GainR = g.Right * v.VolumeScale;
        snap.Send = g.Send * v.VolumeScale;
        snap.Cutoff = g.Cutoff;
    }

    private void Publish()
    {
        var ears = new Ears(ActiveListener);
        var now = World.Time.UnscaledTime;
        var frame = World.Time.FrameCount;
        var dt = World.Time.UnscaledDeltaTime;
        World.TryGetSystem<PhysicsWorld>(out var physics);
        // Rays outside the gate: the mixing thread never waits on the physics.
        foreach (var v in voices)
        {
            var s = v.Source;
            if (s.occlusionFrame == frame) continue;
            s.occlusionFrame = frame;
            UpdateOcclusion(s, ears, now, dt, physics);
        }
        CurrentZone = ears.Present ? ZoneAt(ears.Position) : null;
        lock (gate)
        {
            reverbTarget = CurrentZone?.Preset;
            for (var i = draining.Count - 1; i >= 0; i--)
            {
                var (slot, id, until, _) = draining[i];
                var mixedOut = cursors[slot].Id == id && cursors[slot].Done;
                if (!mixedOut && now < until) continue;
                snapshot[slot] = default;
                freeSlots.Push(slot);
                draining.RemoveAt(i);
            }

            AudioSource? last = null;
            var gains = default(VoiceGains);
            foreach (var v in voices)
            {
                if (!ReferenceEquals(v.Source, last))
                {
                    last = v.Source;
                    gains = Gains(v.Source, ears);
                }
                WriteSnapshot(v, v.Slot, gains);
            }
        }
    }

    private AudioMixerGroup GroupOf(AudioMixer mixer, AudioSource s)
    {
        if (string.IsNullOrEmpty(s.OutputGroup)) return mixer.Master;
        var group = mixer.FindGroup(s.OutputGroup);
        if (group != null) return group;
        if (warnedGroups.Add(s.OutputGroup))
            EngineLog.Warning($"Audio source '{s.SceneObject.Name}' sends to unknown mixer group '{s.OutputGroup}'; it plays through {AudioMixer.MasterGroup}");
        return mixer.Master;
    }

    // ---- mixing thread ----

    private struct VoiceSnapshot
    {
        public long Id;
        public bool Active;
        public float[]? Data;
        public int Channels;
        public int Frames;
        public int ClipRate;
        public double StartFrame;
        public int Generation;
        public float Pitch;
        public bool Loop;
        public bool Paused;
        public float GainL;
        public float GainR;
        public float Send;
        public float Cutoff;
    }

    private struct MixCursor
    {
        public long Id;
        public int Generation;
        public double Frame;
        public float GainL;
        public float GainR;
        public float Send;
        public float LowL, LowR, LowL2, LowR2;
        public bool Done;
    }

    /// <summary>
    /// Overwrites the buffer with the next stretch of the world's sound. Each voice keeps its own
    /// cursor here, so sound stays continuous between frames; a new play or a seek restarts it
    /// from the game's position. Gain changes ramp over the buffer instead of clicking.
    /// </summary>
    public void Mix(Span<float> interleavedStereo, int sampleRate)
    {
        interleavedStereo.Clear();
        var frames = interleavedStereo.Length / 2;
        if (sampleRate <= 0 || frames == 0) return;
        lock (gate)
        {
            reverb.Target(reverbTarget);
            for (var start = 0; start < frames; start += SendBlock)
            {
                var n = Math.Min(SendBlock, frames - start);
                var block = interleavedStereo.Slice(2 * start, 2 * n);
                var send = sendBuffer.AsSpan(0, n);
                send.Clear();
                MixBlock(block, send, n, sampleRate);
                reverb.Process(send, block, sampleRate);
            }
        }
        for (var i = 0; i < interleavedStereo.Length; i++)
        {
            var x = interleavedStereo[i];
            interleavedStereo[i] = x > 1f ? 1f : x < -1f ? -1f : x;
        }
    }

    // Under the gate.
    private void MixBlock(Span<float> interleavedStereo, Span<float> send, int frames, int sampleRate)
    {
        for (var i = 0; i < slotCount; i++)
        {
            ref var v = ref snapshot[i];
            if (!v.Active || v.Data == null) continue;
            ref var c = ref cursors[i];
            if (c.Id != v.Id || c.Generation != v.Generation)
            {
                c.Id = v.Id;
                c.Generation = v.Generation;
                c.Frame = v.StartFrame;
                c.GainL = v.GainL;
                c.GainR = v.GainR;
                c.Send = v.Send;
                c.LowL = c.LowR = c.LowL2 = c.LowR2 = 0;
                c.Done = false;
            }
            if (c.Done || v.Paused) continue;
            MixVoice(ref v, ref c, interleavedStereo, send, frames, sampleRate);
        }
    }

    private static void MixVoice(ref VoiceSnapshot v, ref MixCursor c, Span<float> output, Span<float> send, int frames, int sampleRate)
    {
        var data = v.Data!;
        var n = v.Frames;
        if (n == 0)
        {
            c.Done = true;
            return;
        }
        var step = (double)v.ClipRate / sampleRate * v.Pitch;
        if (v.GainL == 0 && v.GainR == 0 && v.Send == 0 && c.GainL == 0 && c.GainR == 0 && c.Send == 0)
        {
            // Out of earshot (a far room's hum, a muted bed): keep the place, skip the sums.
            var end = c.Frame + step * frames;
            if (end >= n && !v.Loop) c.Done = true;
            c.Frame = v.Loop ? end % n : Math.Min(end, n);
            return;
        }
        var stereo = v.Channels == 2;
        var pos = c.Frame;
        float gl = c.GainL, gr = c.GainR;
        var dl = (v.GainL - gl) / frames;
        var dr = (v.GainR - gr) / frames;
        var sg = c.Send;
        var ds = (v.Send - sg) / frames;
        var sends = v.Send > 0 || sg > 0;
        // A wall between: two one-pole low-passes (12 dB an octave) dull the sound.
        var filtered = v.Cutoff > 0;
        var a = filtered ? 1f - MathF.Exp(-MathF.Tau * Math.Min(v.Cutoff, sampleRate * 0.45f) / sampleRate) : 1f;
        float zl = c.LowL, zr = c.LowR, zl2 = c.LowL2, zr2 = c.LowR2;
        for (var f = 0; f < frames; f++)
        {
            if (pos >= n)
            {
                if (!v.Loop)
                {
                    c.Done = true;
                    break;
                }
                pos %= n;
            }
            var i0 = (int)pos;
            var frac = (float)(pos - i0);
            var i1 = i0 + 1 < n ? i0 + 1 : v.Loop ? 0 : i0;
            gl += dl;
            gr += dr;
            float l, r;
            if (stereo)
            {
                l = data[2 * i0] + (data[2 * i1] - data[2 * i0]) * frac;
                r = data[2 * i0 + 1] + (data[2 * i1 + 1] - data[2 * i0 + 1]) * frac;
                if (filtered)
                {
                    zl += (l - zl) * a;
                    zl2 += (zl - zl2) * a;
                    zr += (r - zr) * a;
                    zr2 += (zr - zr2) * a;
                    l = zl2;
                    r = zr2;
                }
            }
            else
            {
                l = data[i0] + (data[i1] - data[i0]) * frac;
                if (filtered)
                {
                    zl += (l - zl) * a;
                    zl2 += (zl - zl2) * a;
                    l = zl2;
                }
                r = l;
            }
            output[2 * f] += l * gl;
            output[2 * f + 1] += r * gr;
            if (sends)
            {
                sg += ds;
                send[f] += (l + r) * 0.5f * sg;
            }
            pos += step;
        }
        c.Frame = pos;
        c.GainL = v.GainL;
        c.GainR = v.GainR;
        c.Send = v.Send;
        c.LowL = zl;
        c.LowR = zr;
        c.LowL2 = zl2;
        c.LowR2 = zr2;
    }
}
