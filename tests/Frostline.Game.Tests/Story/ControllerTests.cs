using Frostline.Engine;
using Frostline.Game.Persistence;
using Frostline.Game.Tests.Persistence;
using Frostline.Game.Triggers;

namespace Frostline.Game.Tests.Story;

public sealed class ControllerTests
{
    public enum Hatch { Shut, Ajar, Open }

    private sealed class HatchController : Controller<Hatch>
    {
        public readonly List<Hatch> applied = new();

        public override void SetState(Hatch value)
        {
            State = value;
            applied.Add(value);
        }

        protected override void UpdateState()
        {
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
        if (stored != null) StateManager.Default.GetControllerState("HatchLab").state = stored;

        var hatch = new SceneObject("HatchLab").AddComponent<HatchController>();
        world.Run(1);

        Assert.Equal(new[] { shown }, hatch.applied);
        Assert.Equal(shown.ToString(), StateManager.Default.GetControllerState("HatchLab").state);
        Assert.Equal(warnings, sandbox.Log.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("HatchLab")));
        Assert.Single(StateManager.Default.State.controllers, c => c.name == "HatchLab");
    }

    [Fact]
    public void A_state_reached_in_play_is_in_the_record_at_once_and_survives_the_object()
    {
        using var sandbox = new PersistenceSandbox();
        var world = new World { RethrowErrors = true };
        var first = new SceneObject("HatchLab").AddComponent<HatchController>();
        world.Run(1);
        first.Push();
        first.Push();
        Assert.Equal("Open", StateManager.Default.GetControllerState("HatchLab").state);

        World.Destroy(first.SceneObject);
        world.Run(1);
        var again = new SceneObject("HatchLab").AddComponent<HatchController>();
        var other = new SceneObject("HatchStore").AddComponent<HatchController>();
        world.Run(1);

        Assert.Equal(new[] { Hatch.Open }, again.applied);
        Assert.Equal(new[] { Hatch.Shut }, other.applied);
    }
}
