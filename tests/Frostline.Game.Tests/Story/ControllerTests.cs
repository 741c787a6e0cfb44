/*
 * Checks how controllers, cutscenes and screamers keep their progress as text in
 * StateManager.Default, under the name of their scene object. A test writes the stored text first,
 * then adds the component and runs the world, because the record decides what the component does
 * when it is enabled. It then compares the visible effect with the text left in the record.
 * PersistenceSandbox comes first in each test and is disposed at its end.
 */
using Frostline.Engine;
using Frostline.Game.Persistence;
using Frostline.Game.Tests.Persistence;
using Frostline.Game.Triggers;

namespace Frostline.Game.Tests.Story;

public sealed class ControllerTests
{
    /// <summary>
    /// The order matters: Shut is the first value, to which an unknown record falls back, and
    /// UpdateState moves on by adding one.
    /// </summary>
    public enum Hatch { Shut, Ajar, Open }

    private sealed class HatchController : Controller<Hatch>
    {
        /// <summary>
        /// Keeps the states in the order they were applied, so a test can tell one call on enabling
        /// from several.
        /// </summary>
        public readonly List<Hatch> applied = new();

        public override void SetState(Hatch value)
        {
            // Nothing here touches the record, so the text the tests find there is written by the
            // base class.
            State = value;
            applied.Add(value);
        }

        protected override void UpdateState()
        {
            // Open is the last state, and a further step would give a value without a name.
            if (State < Hatch.Open) SetState(State + 1);
        }

        public void Push() => UpdateState();
    }

    // stored text, state shown on enabling, warnings
    [Theory]
    [InlineData(null, Hatch.Shut, 0)]
    [InlineData("Ajar", Hatch.Ajar, 0)]
    [InlineData("Completed", Hatch.Shut, 1)]
    [InlineData("ajar", Hatch.Shut, 1)]
    [InlineData("1", Hatch.Shut, 1)]
    public void Enabling_shows_the_stored_state_and_an_unknown_one_restarts_at_the_first_with_one_warning(string? stored, Hatch shown, int warnings)
    {
        using var sandbox = new PersistenceSandbox();
        var world = new World { RethrowErrors = true };
        // For null no record is made beforehand, so that case covers an object met for the first
        // time.
        if (stored != null) StateManager.Default.GetControllerState("HatchLab").state = stored;

        var hatch = new SceneObject("HatchLab").AddComponent<HatchController>();
        world.Run(1);

        Assert.Equal(new[] { shown }, hatch.applied);
        // The bad text is replaced, not just ignored: "ajar" in the wrong case ends as "Shut".
        // Even "1", which enum parsing would accept as Ajar, counts as unknown.
        Assert.Equal(shown.ToString(), StateManager.Default.GetControllerState("HatchLab").state);
        Assert.Equal(warnings, sandbox.Log.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("HatchLab")));
        // Writing the record, enabling and reading it back must share one entry, not add a second
        // under the same name.
        Assert.Single(StateManager.Default.State.controllers, c => c.name == "HatchLab");
    }

    [Fact]
    public void A_state_reached_in_play_is_in_the_record_at_once_and_survives_the_object()
    {
        using var sandbox = new PersistenceSandbox();
        var world = new World { RethrowErrors = true };
        var first = new SceneObject("HatchLab").AddComponent<HatchController>();
        world.Run(1);
        // Two pushes go from Shut through Ajar to Open. No frame runs before the record is read,
        // so it must be written with the change itself.
        first.Push();
        first.Push();
        Assert.Equal("Open", StateManager.Default.GetControllerState("HatchLab").state);

        World.Destroy(first.SceneObject);
        // Lets the destruction take effect before another object takes the same name.
        world.Run(1);
        var again = new SceneObject("HatchLab").AddComponent<HatchController>();
        // Has a name of its own, so it must start at Shut and not pick up the record of HatchLab.
        var other = new SceneObject("HatchStore").AddComponent<HatchController>();
        world.Run(1);

        Assert.Equal(new[] { Hatch.Open }, again.applied);
        Assert.Equal(new[] { Hatch.Shut }, other.applied);
    }

    // stored text, what a cutscene of that record does when asked to play, its record after enabling
    [Theory]
    [InlineData(null, true, "NeedPlay")]
    [InlineData("Completed", false, "Completed")]
    [InlineData("Seen", true, "NeedPlay")]
    [InlineData("completed", true, "NeedPlay")]
    public void A_cutscenes_record_says_whether_it_still_plays_and_an_unreadable_one_lets_it_play(string? stored, bool plays, string after)
    {
        using var sandbox = new PersistenceSandbox();
        var world = new World { RethrowErrors = true };
        if (stored != null) StateManager.Default.GetCutsceneState("CutsceneHatch").state = stored;
        var obj = new SceneObject("CutsceneHatch");
        var player = obj.AddComponent<Frostline.Engine.Timeline.TimelinePlayer>();
        player.Asset = new Frostline.Engine.Timeline.TimelineAsset("Hatch") { Duration = 1 };
        var cutscene = obj.AddComponent<Cutscene>();
        (cutscene.playableDirector, cutscene.withoutPlayer) = (player, true);
        world.Run(1);
        // Enabling alone already puts "NeedPlay" in place of a missing or unreadable text, before
        // anyone asks the cutscene to play.
        Assert.Equal(after, StateManager.Default.GetCutsceneState("CutsceneHatch").state);

        cutscene.Play();
        world.Run(2);
        Assert.Equal(plays, player.IsPlaying);
        // Long enough for the timeline of duration 1 to run out, so the record ends as "Completed"
        // whether it played now or earlier.
        world.Run(90);
        Assert.False(player.IsPlaying);
        Assert.Equal("Completed", StateManager.Default.GetCutsceneState("CutsceneHatch").state);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("Completed", false)]
    [InlineData("Done", true)]
    public void A_screamers_record_says_whether_it_still_happens(string? stored, bool happens)
    {
        using var sandbox = new PersistenceSandbox();
        var world = new World { RethrowErrors = true };
        if (stored != null) StateManager.Default.GetScreamerState("ScreamerHatch").state = stored;
        var obj = new SceneObject("ScreamerHatch");
        // The component must not wake before its message is assigned, so the object is switched on
        // only after the fields are set.
        obj.SetActive(false);
        var radio = obj.AddComponent<ScreamerRadio>();
        var message = new SceneObject("ScreamerHatchMessage", radio.Transform).AddComponent<Frostline.Engine.Audio.AudioSource>();
        // 8000 samples at 8000 per second on one channel make one second of silence.
        message.Clip = new Frostline.Engine.Audio.AudioClip("hum", 8000, 1, new float[8000]);
        radio.radioMessage = message;
        obj.SetActive(true);
        world.Run(1);
        Assert.Equal(!happens, message.PlayOnAwake);
        // Once it has happened, the message plays by itself whenever the place is entered.
        Assert.Equal(!happens, message.IsPlaying);

        // Called in all cases, also for a record that is already completed, where the message must
        // still be playing afterwards.
        radio.StartScreamer();
        Assert.True(message.IsPlaying);
        Assert.Equal("Completed", StateManager.Default.GetScreamerState("ScreamerHatch").state);
        Assert.True(message.PlayOnAwake);
    }
}
