using Frostline.Content.Hud;
using Frostline.Game.Tests.Audio;

namespace Frostline.Game.Tests.Hud;

/// <summary>The player's own sounds, measured: cries of pain that are short, voiced and each its own, and the aid kit's tearing.</summary>
public class HudSoundTests
{
    [Fact]
    public void Cries_of_pain_are_short_loud_enough_voiced_and_not_copies_of_each_other()
    {
        var figures = HudSounds.Pain.Select(SoundAnalysis.Measure).ToList();
        Assert.True(figures.Count >= 3, "too few cries to vary");
        foreach (var f in figures)
        {
            Assert.InRange(f.Seconds, 0.25f, 0.9f);
            Assert.InRange(f.Peak, 0.5f, 1f);
            Assert.True(f.RmsDb > -24f, $"{f.Name} is too quiet: {f}");
            // A voice, not a hiss: most of the energy well below the sibilants.
            Assert.True(f.CentroidHz is > 200f and < 2500f, $"{f.Name} does not sound like a voice: {f}");
            Assert.True(f.PeakAt < 0.15f, $"{f.Name} cries out late: {f}");
        }
        Assert.Equal(figures.Count, figures.Select(f => (MathF.Round(f.Seconds, 2), MathF.Round(f.CentroidHz / 10f))).Distinct().Count());
    }

    [Fact]
    public void Using_an_aid_kit_sounds_like_tearing_and_lasts_about_a_second()
    {
        foreach (var sound in HudSounds.AidKitUse)
        {
            var f = SoundAnalysis.Measure(sound.clip!);
            Assert.InRange(f.Seconds, 0.8f, 1.8f);
            Assert.True(f.RmsDb > -32f && f.Peak <= 1f, $"{sound.name}: {f}");
            Assert.True(f.CentroidHz > 800f, $"{sound.name} lacks the bright rasp of tearing: {f}");
            Assert.Equal(0f, sound.spatialBlend);
        }
    }
}
