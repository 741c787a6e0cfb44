/*
 * Checks the order in which a StateMachine enters, updates and exits its states. Recording states
 * append each call to the log of the Owner they are handed, and tests compare the whole log, so a
 * missing, extra or misplaced call shows. A state can also change the machine from inside its own
 * update, through owner.machine.
 */
using Frostline.Game.Core;

namespace Frostline.Game.Tests.Core;

public class StateMachineTests
{
    private sealed class Owner
    {
        public readonly List<string> log = new();
        /// <summary>
        /// The machine needs its owner in the constructor, so the owner is made first and the test
        /// constructor fills this in.
        /// </summary>
        public StateMachine<Owner> machine = null!;
    }

    private sealed class Recording : State<Owner>
    {
        private readonly string name;
        /// <summary>
        /// By default a state asks for no change; a test replaces this to make UpdateState switch.
        /// </summary>
        public Func<Owner, State<Owner>?> next = _ => null;

        public Recording(string name) => this.name = name;

        public override void EnterState(Owner owner) => owner.log.Add(name + ".enter");

        public override void UpdateState(Owner owner)
        {
            owner.log.Add(name + ".update");
            var target = next(owner);
            if (target != null) owner.machine.ChangeState(target);
        }

        public override void ExitState(Owner owner) => owner.log.Add(name + ".exit");
    }

    private readonly Owner owner = new();

    public StateMachineTests() => owner.machine = new StateMachine<Owner>(owner);

    [Fact]
    public void A_new_machine_has_its_owner_and_no_state_and_Update_does_nothing()
    {
        Assert.Same(owner, owner.machine.Owner);
        Assert.Null(owner.machine.CurrentState);

        owner.machine.Update();

        Assert.Empty(owner.log);
    }

    [Fact]
    public void The_first_change_only_enters_and_later_changes_exit_first()
    {
        var a = new Recording("a");
        var b = new Recording("b");

        owner.machine.ChangeState(a);
        owner.machine.Update();
        owner.machine.ChangeState(b);
        owner.machine.Update();

        Assert.Same(b, owner.machine.CurrentState);
        Assert.Equal(new[] { "a.enter", "a.update", "a.exit", "b.enter", "b.update" }, owner.log);
    }

    [Fact]
    public void Changing_to_the_current_state_exits_and_enters_it_again()
    {
        var a = new Recording("a");
        owner.machine.ChangeState(a);

        owner.machine.ChangeState(a);

        Assert.Same(a, owner.machine.CurrentState);
        Assert.Equal(new[] { "a.enter", "a.exit", "a.enter" }, owner.log);
    }

    [Fact]
    public void A_change_asked_for_in_UpdateState_exits_and_enters_before_that_update_returns()
    {
        var b = new Recording("b");
        var a = new Recording("a") { next = _ => b };
        owner.machine.ChangeState(a);
        // Drops "a.enter", so the expected log starts at the first update.
        owner.log.Clear();

        owner.machine.Update();
        owner.machine.Update();

        // The first Update gives the first three entries and the second only "b.update": a state
        // entered during an update is not updated until the next one.
        Assert.Equal(new[] { "a.update", "a.exit", "b.enter", "b.update" }, owner.log);
    }

    [Fact]
    public void The_machine_is_never_changed_to_no_state()
    {
        var a = new Recording("a");
        owner.machine.ChangeState(a);

        Assert.Throws<ArgumentNullException>(() => owner.machine.ChangeState(null!));

        Assert.Same(a, owner.machine.CurrentState);
        // No "a.exit" appears, so null is refused before the current state is left.
        Assert.Equal(new[] { "a.enter" }, owner.log);
    }
}
