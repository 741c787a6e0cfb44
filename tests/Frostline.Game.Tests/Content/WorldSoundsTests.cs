/*
 * Checks the synthesised clips for the things a player uses: level, length, loop ends, routing and
 * unique names. Clips yields a name for each world sound and for each entry of the grab and drop
 * arrays, and ClipOf turns that name back into its clip, so the two have to change together.
 */
using Frostline.Content.Audio;
using Frostline.Content.WorldObjects;
using Frostline.Engine.Audio;
using Frostline.Game.Tests.Audio;

namespace Frostline.Game.Tests.Content;

/// <summary>The made sounds of the things the player uses.</summary>
public sealed class WorldSoundsTests
{
    public static TheoryData<string> Clips()
    {
        var data = new TheoryData<string>();
        foreach (var s in WorldSounds.All) data.Add(s.name);
        for (var i = 0; i < WorldSounds.GrabClips.Length; i++) data.Add("grab" + i);
        for (var i = 0; i < WorldSounds.DropClips.Length; i++) data.Add("drop" + i);
        return data;
    }

    /// <summary>
    /// Both prefixes have four letters, so "grab1" leaves "1" and picks GrabClips[1]. A world sound
    /// whose own name began with "grab" or "drop" would be taken for an array entry and fail to
    /// parse.
    /// </summary>
    private static AudioClip ClipOf(string name) => name switch
    {
        _ when name.StartsWith("grab") => WorldSounds.GrabClips[int.Parse(name[4..])],
        _ when name.StartsWith("drop") => WorldSounds.DropClips[int.Parse(name[4..])],
        _ => WorldSounds.All.Single(s => s.name == name).clip!,
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_sound_is_audible_finite_within_full_scale_and_short_enough_for_what_it_is(string name)
    {
        var clip = ClipOf(name);
        var s = clip.Samples;
        Assert.All(s.ToArray(), x => Assert.True(float.IsFinite(x)));
        Assert.True(s.ToArray().Max(MathF.Abs) <= 1f, name + " clips");
        // The peak above only bounds the loudest sample. The RMS level covers the whole clip, so a
        // single spike in silence does not pass as audible.
        Assert.True(SoundAnalysis.Db(SoundAnalysis.Rms(s)) > -45f, name + " is all but silent");
        // Lengths are in seconds; only the explosion may ring longer than two.
        Assert.InRange(clip.Length, 0.2f, name == "Explosion" ? 5f : 2f);
    }

    [Fact]
    public void The_sounds_are_heard_in_the_world_through_the_effects_and_their_names_are_their_own()
    {
        // Both lists are joined so that a world sound can't take the name of a game sound either.
        var names = WorldSounds.All.Select(s => s.name).Concat(GameSounds.AllSounds.Select(s => s.name)).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.All(WorldSounds.All, s =>
        {
            Assert.Equal(GameAudio.EffectsGroup, s.output);
            // A blend of 1 is fully spatial, so the sound comes from its place in the world.
            Assert.Equal(1f, s.spatialBlend);
        });
    }

    [Fact]
    public void The_wick_loops_without_a_click_and_each_grab_and_drop_sounds_different()
    {
        Assert.True(WorldSounds.Wick.loop);
        var wick = WorldSounds.Wick.clip!.Samples;
        // With both ends within 0.01 of zero, the jump from the last sample back to the first
        // stays below 0.02.
        Assert.True(MathF.Abs(wick[0]) < 0.01f && MathF.Abs(wick[^1]) < 0.01f, "the wick's loop clicks where its ends meet");
        Assert.NotEqual(WorldSounds.GrabClips[0].Samples.ToArray(), WorldSounds.GrabClips[1].Samples.ToArray());
        Assert.NotEqual(WorldSounds.DropClips[0].Samples.ToArray(), WorldSounds.DropClips[1].Samples.ToArray());
    }
}
