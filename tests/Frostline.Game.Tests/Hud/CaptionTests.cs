/*
 * Checks the on-screen text for sounds: captions for creatures, with a direction in the player's
 * view, and subtitles for the story's voices and sounds. CaptionTests plays sources in a running
 * level and reads the lines of the Captions component after a step; Creature makes the source and
 * Around places it relative to the camera. CaptionTextTests needs no running level: it looks up
 * each clip with HudCaptions.Describe and requires a text in English and Russian.
 */
using System.Numerics;
using Frostline.Content.Enemies;
using Frostline.Content.Hud;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.FirstPerson;
using Frostline.Game.Audio;
using Frostline.Game.Player;
using Frostline.Game.Tests.Story;
using S = Frostline.Content.Levels.ResearchStationStory;

namespace Frostline.Game.Tests.Hud;

/// <summary>Subtitles of the story's sounds and captions of the creatures' with where they come from.</summary>
public class CaptionTests
{
    /// <summary>
    /// The sound comes from the Mutant set, picked by the caller, who also starts it. That leaves
    /// time to move the source, or read its MaxDistance, before Play.
    /// </summary>
    private static AudioSource Creature(HudRig rig, string name, Vector3 at, Func<EnemySoundSet, SoundInfo> which)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        var source = obj.AddComponent<AudioSource>();
        which(EnemySounds.For(EnemyKind.Mutant)).FillSource(source, false);
        return source;
    }

    /// <summary>A point round the player's view: metres ahead and to the right of the eyes.</summary>
    private static Vector3 Around(float ahead, float right)
    {
        // The offsets follow the camera's own axes, so Around(1, -6) is one metre ahead and six to
        // the left whichever way the player faces.
        var eye = LocalPlayer.Controller!.CameraTransform!;
        return eye.Position + eye.Forward * ahead + eye.Right * right;
    }

    /// <summary>
    /// In each row the larger offset names the side: one metre behind and six to the right still
    /// reads as to the right.
    /// </summary>
    [Theory]
    [InlineData(6f, 0.5f, "[A growl, ahead]")]
    [InlineData(1f, -6f, "[A growl, to the left]")]
    [InlineData(-1f, 6f, "[A growl, to the right]")]
    [InlineData(-6f, -1f, "[A growl, behind you]")]
    public void A_creatures_growl_is_captioned_with_where_it_comes_from_in_the_players_view(float ahead, float right, string expected)
    {
        using var rig = new HudRig();
        rig.NewGame(lives: 2);
        var captions = rig.Hud<Captions>();
        Creature(rig, "Growler", Around(ahead, right), s => s.Hunting[0]).Play();
        rig.Step();

        Assert.Equal(expected, captions.captionText!.PlainText);
        // The two lines are separate, so a creature's sound must leave the subtitle empty.
        Assert.Equal("", captions.subtitleText!.PlainText);
    }

    [Fact]
    public void Steps_that_come_round_behind_the_player_say_so_and_the_caption_ends_after_the_sound()
    {
        using var rig = new HudRig();
        rig.NewGame(lives: 2);
        var captions = rig.Hud<Captions>();
        var steps = Creature(rig, "Walker", Around(0.5f, 5f), s => s.Walk[0]);
        steps.Play();
        rig.Step();
        Assert.Equal("[Footsteps, to the right]", captions.captionText!.PlainText);

        // The source moves while its caption is up, so the direction has to be worked out again
        // after Play, within one frame.
        steps.Transform.Position = Around(-5f, 0.5f);
        rig.Step();
        Assert.Equal("[Footsteps, behind you]", captions.captionText.PlainText);

        // A second creature stepping behind too: one line says it for both.
        Creature(rig, "SecondWalker", Around(-4f, -0.5f), s => s.Walk[1]).Play();
        rig.Step();
        Assert.Equal("[Footsteps, behind you]", captions.captionText.PlainText);

        // The hold time plus a tenth of a second must be enough to empty the line, with both step
        // sounds over by then.
        rig.StepSeconds(captions.minSeconds + 0.1f);
        Assert.Equal("", captions.captionText.PlainText);
    }

    [Fact]
    public void A_sound_beyond_hearing_is_not_captioned_and_the_text_size_factor_scales_the_lines()
    {
        using var rig = new HudRig();
        rig.NewGame(lives: 2);
        var captions = rig.Hud<Captions>();
        var size = captions.captionText!.FontSize;
        var far = Creature(rig, "FarGrowler", Around(0, 0), s => s.Hunting[0]);
        // The source is made first because the distance depends on its own MaxDistance; five
        // metres beyond that counts as out of hearing.
        far.Transform.Position = Around(far.MaxDistance + 5f, 0);
        far.Play();
        rig.Step();
        Assert.Equal("", captions.captionText.PlainText);

        CaptionSettings.TextScale = 1.5f;
        Creature(rig, "NearGrowler", Around(3f, 0), s => s.Hunting[0]).Play();
        rig.Step();
        Assert.Equal("[A growl, ahead]", captions.captionText.PlainText);
        Assert.Equal(size * 1.5f, captions.captionText.FontSize, 3);

        // A factor of 50 comes out as 2, so the scale is capped, and the line on screen takes it
        // in the next frame without a new sound.
        CaptionSettings.TextScale = 50f;
        rig.Step();
        Assert.Equal(size * 2f, captions.captionText.FontSize, 3);
    }

    [Fact]
    public void The_laboratorys_radio_speaks_with_a_subtitle_that_goes_when_the_voice_has_ended()
    {
        using var rig = new StationRig();
        var radio = rig.Component<Game.Triggers.ScreamerRadio>(S.RadioScreamerName);
        var captions = rig.World.FindObjectOfType<Captions>()!;
        Assert.Equal("", captions.subtitleText!.PlainText);

        // The radio is never played directly: these three moves bring the player to where it must
        // start by itself.
        rig.CarryTo(18, 13);
        rig.CarryTo(18, 18);
        rig.CarryTo(23, 23);
        Assert.True(radio.radioMessage!.IsPlaying);
        var words = Localization.Default.Translate(HudCaptions.RadioMessage);
        Assert.StartsWith("[Radio", words);
        // Compared line by line, the radio's words may share the text with other subtitles but
        // must fill a line of their own.
        Assert.Contains(words, captions.subtitleText.PlainText.Split('\n'));

        // The wait follows the clip's length, so a longer recording needs no change here; the 1.5
        // seconds on top let the line go.
        rig.boot.StepSeconds(radio.radioMessage.Clip!.Length + 1.5f);
        Assert.DoesNotContain(words, captions.subtitleText.PlainText.Split('\n'));
    }
}

/// <summary>Every story sound has its subtitle and every creature sound its caption, in both languages.</summary>
public class CaptionTextTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the context is ensured before each test
    /// body looks up its sounds.
    /// </summary>
    private readonly EngineContext context = EngineContext.EnsureOwn("test");


    private static void HasTexts(CaptionInfo? info, string what)
    {
        Assert.True(info != null, what + " says nothing on screen");
        // A separate Localization lets the loop switch languages without touching
        // Localization.Default.
        var localization = new Localization();
        HudTexts.Register(localization);
        foreach (var language in new[] { Localization.English, Localization.Russian })
        {
            localization.Language = language;
            Assert.True(localization.Has(info!.TextKey), $"{what}: no [{language}] text for {info.TextKey}");
            // The empty argument stands where a direction would go, so a text made of nothing but
            // the placeholder or blanks fails.
            Assert.NotEqual("", localization.Format(info.TextKey, "").Trim());
        }
    }

    [Fact]
    public void Every_story_sound_and_the_radios_voice_have_a_subtitle()
    {
        var clips = Frostline.Content.Story.StorySounds.All.Select(s => s.clip!).Append(Frostline.Content.Story.StorySounds.RadioMessage).ToList();
        // Four story sounds and the radio message make five. Without the count, a shortened or
        // empty list would pass the loop unnoticed; adding a story sound means raising it.
        Assert.Equal(5, clips.Count);
        foreach (var clip in clips)
        {
            var info = HudCaptions.Describe(clip);
            HasTexts(info, clip.Name);
            Assert.Equal(CaptionKind.Subtitle, info!.Kind);
        }
    }

    [Theory]
    [InlineData(EnemyKind.Small)]
    [InlineData(EnemyKind.Blind)]
    [InlineData(EnemyKind.Mutant)]
    [InlineData(EnemyKind.Father)]
    public void Every_creature_sound_has_a_caption(EnemyKind kind)
    {
        // The check follows the set's All list, so a new sound is covered as soon as it is listed
        // there.
        foreach (var sound in EnemySounds.For(kind).All)
        {
            var info = HudCaptions.Describe(sound.clip!);
            HasTexts(info, sound.name);
            Assert.Equal(CaptionKind.Caption, info!.Kind);
        }
    }
}
