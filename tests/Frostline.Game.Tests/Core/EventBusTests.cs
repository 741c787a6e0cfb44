/*
 * Pins down the event bus: which handlers an event reaches, in what order, and what happens when
 * handlers subscribe, unsubscribe, throw or dispatch while an event is being delivered. Most tests
 * use a private bus and the shared calls list, to which Recorder adds a label and the event's
 * value, so "a1" means handler a got Ping(1). The first two tests use EventBus.Default and
 * EventBus.Of instead, because they check that each world has a bus of its own.
 */
using Frostline.Engine;
using Frostline.Game.Core;

namespace Frostline.Game.Tests.Core;

public class EventBusTests
{
    // This test's own engine context: what it sets is seen by no other test.
    private readonly EngineContext context = EngineContext.EnsureOwn("test");

    private class Ping : Event
    {
        public readonly int value;
        public Ping(int value) => this.value = value;
    }

    /// <summary>
    /// A derived event, needed to show that delivery goes by exact type and not by inheritance.
    /// </summary>
    private sealed class LoudPing : Ping
    {
        public LoudPing(int value) : base(value) { }
    }

    private sealed class Pong : Event
    {
    }

    /// <summary>
    /// Gives a named method on an object, since delegates made from one are equal when method and
    /// target are.
    /// </summary>
    private sealed class Listener
    {
        public readonly List<string> calls;
        public readonly string label;

        public Listener(List<string> calls, string label)
        {
            this.calls = calls;
            this.label = label;
        }

        public void OnPing(Ping ping) => calls.Add(label + ping.value);
    }

    private readonly EventBus bus = new();
    private readonly List<string> calls = new();

    /// <summary>
    /// Each call returns a new delegate, so a test that wants to remove or repeat a handler has to
    /// keep the one it got.
    /// </summary>
    private Action<Ping> Recorder(string label) => ping => calls.Add(label + ping.value);

    private sealed class PingCounter : Component
    {
        public int heard;
        private Subscription? subscription;
        /// <summary>
        /// Default is looked up when the component is enabled, so the counter belongs to the bus of
        /// the world that is current at that moment.
        /// </summary>
        protected override void OnEnable() => subscription = EventBus.Default.Subscribe<Ping>(_ => heard++);
        protected override void OnDisable() => subscription?.Unsubscribe();
    }

    [Fact]
    public void A_component_hears_the_events_of_its_own_world_and_not_those_of_another_world_left_running()
    {
        var menu = new World();
        var inMenu = new SceneObject("Listener").AddComponent<PingCounter>();
        menu.Step(0.02f);
        // A second world, such as the one a level picture is drawn in, with a listener of its own.
        var scratch = new World();
        // Creating the second world has made it current, so this listener subscribes to the second
        // bus.
        var inScratch = new SceneObject("Listener").AddComponent<PingCounter>();
        scratch.Step(0.02f);

        // Reaches the scratch world, the current one. After MakeCurrent, Ping(2) goes to the menu
        // through Default, and Ping(3) goes there by naming the world, which gives the counts 2
        // and 1.
        EventBus.Default.Dispatch(new Ping(1));
        menu.MakeCurrent();
        EventBus.Default.Dispatch(new Ping(2));
        EventBus.Of(menu).Dispatch(new Ping(3));

        Assert.Equal((2, 1), (inMenu.heard, inScratch.heard));
        Assert.NotSame(EventBus.Of(menu), EventBus.Of(scratch));
    }

    [Fact]
    public void Default_is_one_bus_for_the_running_world()
    {
        Assert.Same(EventBus.Default, EventBus.Default);
        var got = new List<int>();
        var handle = EventBus.Default.Subscribe<Ping>(p => got.Add(p.value));
        try
        {
            EventBus.Default.Dispatch(new Ping(4));
        }
        finally
        {
            // Removed in a finally block so that a failing dispatch leaves no handler on the
            // shared bus.
            handle.Unsubscribe();
        }
        EventBus.Default.Dispatch(new Ping(5));
        Assert.Equal(new[] { 4 }, got);
    }

    [Fact]
    public void Dispatch_without_handlers_does_nothing()
    {
        bus.Dispatch(new Pong());
        var handle = bus.Subscribe(Recorder("a"));
        handle.Unsubscribe();
        bus.Dispatch(new Ping(1));
        Assert.Empty(calls);
        // The count also has to work when the last handler of a type is gone.
        Assert.Equal(0, bus.HandlerCount<Ping>());
    }

    [Fact]
    public void Handlers_get_only_the_exact_type_they_subscribed_to()
    {
        bus.Subscribe(Recorder("ping"));
        bus.Subscribe<LoudPing>(p => calls.Add("loud" + p.value));
        // A handler for the base class hears nothing: none of the three events below is dispatched
        // as Event itself.
        bus.Subscribe<Event>(_ => calls.Add("any"));
        bus.Subscribe<Pong>(_ => calls.Add("pong"));

        bus.Dispatch(new LoudPing(1));
        bus.Dispatch(new Ping(2));
        bus.Dispatch(new Pong());

        Assert.Equal(new[] { "loud1", "ping2", "pong" }, calls);
    }

    [Fact]
    public void Key_is_the_type_named_at_the_call_site()
    {
        bus.Subscribe(Recorder("ping"));
        bus.Subscribe<LoudPing>(p => calls.Add("loud" + p.value));

        // The type argument decides, not the object: a LoudPing sent as Ping reaches the Ping
        // handler alone.
        bus.Dispatch<Ping>(new LoudPing(3));

        Assert.Equal(new[] { "ping3" }, calls);
    }

    [Fact]
    public void Handlers_run_in_subscription_order_and_a_resubscribed_one_runs_last()
    {
        var a = Recorder("a");
        var handleA = bus.Subscribe(a);
        bus.Subscribe(Recorder("b"));
        bus.Subscribe(Recorder("c"));
        bus.Dispatch(new Ping(1));

        handleA.Unsubscribe();
        // The same delegate goes to the end of the order and does not get its former place back.
        bus.Subscribe(a);
        bus.Dispatch(new Ping(2));

        Assert.Equal(new[] { "a1", "b1", "c1", "b2", "c2", "a2" }, calls);
    }

    [Fact]
    public void A_handler_subscribed_twice_runs_twice_and_needs_two_unsubscriptions()
    {
        var a = Recorder("a");
        var first = bus.Subscribe(a);
        var second = bus.Subscribe(a);
        bus.Dispatch(new Ping(1));

        // The two entries are equal, and one handle takes away just one of them, so Ping(2) is
        // still heard once.
        first.Unsubscribe();
        bus.Dispatch(new Ping(2));

        second.Unsubscribe();
        bus.Dispatch(new Ping(3));
        second.Unsubscribe(); // nothing left to remove: no error

        Assert.Equal(new[] { "a1", "a1", "a2" }, calls);
    }

    [Fact]
    public void Unsubscribe_removes_the_first_equal_entry_only()
    {
        var a = Recorder("a");
        bus.Subscribe(a);
        bus.Subscribe(Recorder("b"));
        bus.Subscribe(a);

        // Of the entries a, b, a the first goes, leaving b, a. Removing the last one would have
        // given a1, b1.
        bus.Unsubscribe(a);
        bus.Dispatch(new Ping(1));

        Assert.Equal(new[] { "b1", "a1" }, calls);
    }

    [Fact]
    public void Handlers_are_equal_when_they_call_the_same_method_on_the_same_object()
    {
        var left = new Listener(calls, "L");
        var right = new Listener(calls, "R");
        bus.Subscribe<Ping>(left.OnPing);
        bus.Subscribe<Ping>(right.OnPing);

        // A fresh delegate over the same method and object is the same handler.
        bus.Unsubscribe<Ping>(left.OnPing);
        bus.Dispatch(new Ping(1));
        // A closure that forwards to the method is a different handler: nothing removed.
        bus.Unsubscribe<Ping>(p => right.OnPing(p));
        bus.Dispatch(new Ping(2));

        Assert.Equal(new[] { "R1", "R2" }, calls);
    }

    [Fact]
    public void A_handler_that_unsubscribes_itself_gets_the_current_event_but_not_the_next()
    {
        // Declared before it is assigned because the handler has to refer to its own subscription.
        Subscription? self = null;
        self = bus.Subscribe<Ping>(p =>
        {
            calls.Add("self" + p.value);
            self!.Unsubscribe();
        });
        bus.Subscribe(Recorder("b"));

        bus.Dispatch(new Ping(1));
        bus.Dispatch(new Ping(2));

        Assert.Equal(new[] { "self1", "b1", "b2" }, calls);
    }

    [Fact]
    public void A_handler_removed_by_an_earlier_one_during_dispatch_still_gets_that_event()
    {
        Subscription? later = null;
        bus.Subscribe<Ping>(p =>
        {
            calls.Add("first" + p.value);
            // The first handler runs before the later one, so the removal happens while that one
            // is still waiting for Ping(1). It gets the event all the same: who receives it was
            // settled when the dispatch began.
            later?.Unsubscribe();
        });
        later = bus.Subscribe(Recorder("later"));

        bus.Dispatch(new Ping(1));
        bus.Dispatch(new Ping(2));

        Assert.Equal(new[] { "first1", "later1", "first2" }, calls);
    }

    [Fact]
    public void A_handler_subscribed_during_dispatch_sees_the_next_event_only()
    {
        var added = false;
        bus.Subscribe<Ping>(p =>
        {
            calls.Add("first" + p.value);
            // Without this guard each event would add one more recorder.
            if (added) return;
            added = true;
            bus.Subscribe(Recorder("new"));
        });

        bus.Dispatch(new Ping(1));
        bus.Dispatch(new Ping(2));

        Assert.Equal(new[] { "first1", "first2", "new2" }, calls);
    }

    [Fact]
    public void A_failing_handler_stops_delivery_and_the_error_reaches_the_publisher()
    {
        bus.Subscribe(Recorder("a"));
        var failing = bus.Subscribe<Ping>(p =>
        {
            // Fails for the first event only, so the same handler can stay subscribed while the
            // second event shows that the bus still works.
            if (p.value == 1) throw new InvalidOperationException("broken handler");
        });
        bus.Subscribe(Recorder("c"));

        var error = Assert.Throws<InvalidOperationException>(() => bus.Dispatch(new Ping(1)));
        Assert.Equal("broken handler", error.Message);
        // Handler a ran before the failure and keeps its effect; c, which comes after it, never
        // got Ping(1).
        Assert.Equal(new[] { "a1" }, calls);

        // The bus is unharmed: the next event reaches everyone.
        bus.Dispatch(new Ping(2));
        Assert.Equal(new[] { "a1", "a2", "c2" }, calls);
        failing.Unsubscribe();
    }

    [Fact]
    public void A_nested_dispatch_runs_to_completion_before_the_outer_one_goes_on()
    {
        bus.Subscribe<Ping>(p =>
        {
            calls.Add("outer-a" + p.value);
            bus.Dispatch(new Pong());
            // The check on the value ends the nesting: Ping(2) sends a Pong but no further Ping.
            if (p.value == 1) bus.Dispatch(new Ping(2));
        });
        bus.Subscribe<Pong>(_ => calls.Add("pong"));
        bus.Subscribe(Recorder("outer-b"));

        bus.Dispatch(new Ping(1));

        // Ping(1) enters outer-a, which sends a Pong and then Ping(2). That event runs through
        // both Ping handlers, giving outer-a2, pong and outer-b2, before the outer dispatch goes
        // on to outer-b1.
        Assert.Equal(
            new[] { "outer-a1", "pong", "outer-a2", "pong", "outer-b2", "outer-b1" },
            calls);
    }

    [Fact]
    public void A_bus_handle_knows_its_bus_and_handler_and_unsubscribes_from_that_bus()
    {
        var other = new EventBus();
        var a = Recorder("a");
        var handle = Assert.IsType<EventBusSubscription<Ping>>(bus.Subscribe(a));
        // The same delegate sits on both buses, so the handle has to remember which bus it came
        // from: after it unsubscribes, only the other bus still delivers.
        other.Subscribe(a);

        Assert.Same(bus, handle.eventBus);
        Assert.Same(a, handle.handler);

        handle.Unsubscribe();
        bus.Dispatch(new Ping(1));
        other.Dispatch(new Ping(2));
        Assert.Equal(new[] { "a2" }, calls);
    }
}
