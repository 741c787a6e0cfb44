using Frostline.Content.Audio;
using Frostline.Engine.Audio;
using Frostline.Game.Audio;

namespace Frostline.Content.Goals;

/// <summary>
/// The goal panel's sounds, synthesised with fixed seeds: a soft swish as it slides down and a
/// rising one as it goes up, a pen's scratch with a low chime when a goal is ticked off, and a
/// clear chime when the next goal fades in.
/// </summary>
public static class GoalSounds
{
    private const int Rate = Synth.DefaultSampleRate;

    private static readonly Lazy<SoundInfo> moveDown = new(() => Flat("GoalPanelDown", () => Swish("goal_panel_down", 7101, 2600f, 700f)));
    private static readonly Lazy<SoundInfo> moveUp = new(() => Flat("GoalPanelUp", () => Swish("goal_panel_up", 7102, 700f, 2600f)));
    private static readonly Lazy<SoundInfo> complete = new(() => Flat("GoalComplete", () => Tick("goal_complete", 7103)));
    private static readonly Lazy<SoundInfo> next = new(() => Flat("GoalNext", () => Chime("goal_next", 7104, 74f, 81f)));

    public static SoundInfo MoveDownPanel => moveDown.Value;
    public static SoundInfo MoveUpPanel => moveUp.Value;
    public static SoundInfo CompleteGoal => complete.Value;
    public static SoundInfo NextGoal => next.Value;

    private static SoundInfo Flat(string name, Func<AudioClip> clip) =>
        new(name, clip) { output = GameAudio.EffectsGroup, spatialBlend = 0f, volume = 0.6f };

    private static AudioClip Swish(string name, int seed, float from, float to)
    {
        var s = new Synth(seed, Rate);
        var length = 0.32f;
        var air = s.Noise(NoiseColor.Pink, length).BandPass(t => from + (to - from) * Math.Clamp(t / length, 0f, 1f), 2.2f)
            .Envelope(new Adsr(0.08f, 0.1f, 0.6f, 0.12f));
        return air.FadeOut(0.03f).Normalize(0.5f).ToClip(name);
    }

    private static AudioClip Tick(string name, int seed)
    {
        var s = new Synth(seed, Rate);
        var x = s.Silence(0.9f);
        // Two quick strokes of a pen, then a low bell.
        x.Mix(s.Noise(NoiseColor.White, 0.05f).BandPass(3200f, 3f).Decay(0.012f), 0.7f);
        x.Mix(s.Noise(NoiseColor.White, 0.08f).BandPass(2600f, 3f).Decay(0.02f), 0.6f, 0.07f);
        var bell = s.Tone(Waveform.Sine, Dsp.Note(67f), 0.7f).Decay(0.18f);
        bell.Mix(s.Tone(Waveform.Sine, Dsp.Note(79f), 0.7f).Decay(0.12f), 0.35f);
        x.Mix(bell, 0.6f, 0.14f);
        return x.FadeOut(0.05f).Normalize(0.6f).ToClip(name);
    }

    private static AudioClip Chime(string name, int seed, float first, float second)
    {
        var s = new Synth(seed, Rate);
        var x = s.Silence(1f);
        x.Mix(s.Tone(Waveform.Sine, Dsp.Note(first), 0.8f).Decay(0.2f), 0.6f);
        x.Mix(s.Tone(Waveform.Sine, Dsp.Note(second), 0.8f).Decay(0.25f), 0.5f, 0.12f);
        return x.Reverb(0.2f, 0.3f, 0.1f, 0.15f).FadeOut(0.05f).Normalize(0.55f).ToClip(name);
    }
}
