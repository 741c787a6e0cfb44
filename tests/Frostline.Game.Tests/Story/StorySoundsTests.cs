/*
 * Measures the samples of the story's sounds directly, without a running game. The tests check
 * loudness and range, the mixer route, the moment of the flashback's hit and the rhythm of the
 * radio voice, mostly by cutting a clip into short windows and comparing their levels.
 */
using Frostline.Content.Audio;
using Frostline.Content.Story;
using Frostline.Engine.Audio;
using Frostline.Game.Tests.Audio;

namespace Frostline.Game.Tests.Story;

public sealed class StorySoundsTests
{
    /// <summary>
    /// The radio message is not reached through the list of sounds, so it is appended here to be
    /// measured with the rest; the mixer check below walks the list only.
    /// </summary>
    private static IEnumerable<AudioClip> Clips() => StorySounds.All.Select(s => s.clip!).Append(StorySounds.RadioMessage);

    [Fact]
    public void Every_story_clip_is_audible_finite_within_full_scale_and_plays_through_the_sound_volume()
    {
        foreach (var clip in Clips())
        {
            var s = clip.Samples;
            Assert.All(s.ToArray(), x => Assert.True(float.IsFinite(x) && MathF.Abs(x) <= 1f, $"{clip.Name} has a sample {x}"));
            Assert.True(SoundAnalysis.Db(SoundAnalysis.Rms(s)) > -40f, $"{clip.Name} is all but silent");
        }
        var mixer = GameAudio.CreateMixer();
        foreach (var sound in StorySounds.All)
        {
            // The loop climbs from the sound's own group towards the root. Ending on null means
            // the effects group is not among its parents, so the sound volume would not govern it.
            var group = mixer.FindGroup(sound.output);
            while (group != null && group.Name != GameAudio.EffectsGroup) group = group.Parent;
            Assert.True(group != null, $"{sound.name} plays outside the sound volume");
        }
    }

    [Fact]
    public void The_flashback_picture_shows_on_the_stings_hit()
    {
        var sting = SoundAnalysis.Mono(StorySounds.FlashbackSting.clip!);
        // A window is a hundredth of the clip, so the hit is located to about one percent of its
        // length; samples left over after the last full window are ignored.
        var window = sting.Length / 100;
        var loudest = Enumerable.Range(0, sting.Length / window)
            .MaxBy(i => SoundAnalysis.Rms(sting.AsSpan(i * window, window)));
        var hit = loudest * window / (float)StorySounds.FlashbackSting.clip!.SampleRate;
        Assert.InRange(hit, StoryKit.FlashbackStingHit - 0.1f, StoryKit.FlashbackStingHit + 0.15f);
    }

    [Fact]
    public void The_radio_voice_speaks_in_phrases_with_pauses_between_them()
    {
        var voice = SoundAnalysis.Mono(StorySounds.RadioMessage);
        var rate = StorySounds.RadioMessage.SampleRate;
        var window = rate / 20;
        var levels = Enumerable.Range(0, voice.Length / window).Select(i => SoundAnalysis.Db(SoundAnalysis.Rms(voice.AsSpan(i * window, window)))).ToArray();
        var loud = levels.Max();
        // Speech comes and goes: some windows well under the loudest ones (pauses, drop-outs), many near them.
        Assert.True(levels.Count(l => l < loud - 10f) >= 5, "the voice never pauses");
        Assert.True(levels.Count(l => l > loud - 8f) >= levels.Length / 5, "the voice is mostly silence");
        Assert.InRange(StorySounds.RadioMessage.Length, 4f, 12f);
    }
}
