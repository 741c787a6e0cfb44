/*
 * Checks that a Subscriptions set keeps its handles in order, releases them in that order and
 * stays consistent when a release throws. Probe handles write their names to the shared released
 * list, while the set's remaining handles are read through Names. Later tests use a real EventBus
 * to see the effect of a release on event delivery.
 */
using Frostline.Game.Core;

namespace Frostline.Game.Tests.Core;

public class SubscriptionsTests
{
    private sealed class Tick : Event
    {
    }

    /// <summary>A handle that records its release and can be told to fail.</summary>
    private sealed class Probe : Subscription
    {
        private readonly List<string> log;
        public readonly string name;
        public bool fail;

        public Probe(List<string> log, string name)
        {
            this.log = log;
            this.name = name;
        }

        public void Unsubscribe()
        {
            // Throws before logging, so a failed release leaves no entry in the list.
            if (fail) throw new InvalidOperationException(name + " failed");
            log.Add(name);
        }
    }

    private readonly List<string> released = new();

    /// <summary>
    /// Probes made here share one list, so it shows the release order across handles. xUnit makes a
    /// new test object for each case, so the list starts empty.
    /// </summary>
    private Probe P(string name) => new(released, name);

    /// <summary>
    /// The cast throws for any handle that is not a Probe, so this suits only sets built from
    /// probes.
    /// </summary>
    private static string[] Names(Subscriptions set) => set.subscriptions.Cast<Probe>().Select(p => p.name).ToArray();

    /// <summary>
    /// Rows hold build functions instead of finished sets, because this table is static while the
    /// probes need the list of the running test object. The "params" row makes two separate handles
    /// that share the name "a".
    /// </summary>
    public static TheoryData<string, Func<Func<string, Subscription>, Subscriptions>, string[]> Construction => new()
    {
        { "empty", _ => new Subscriptions(), Array.Empty<string>() },
        { "params", p => new Subscriptions(p("a"), p("b"), p("a")), new[] { "a", "b", "a" } },
        { "sequence", p => new Subscriptions(new List<Subscription> { p("b"), p("a") }), new[] { "b", "a" } },
        {
            "sequence of sequences",
            p => new Subscriptions(new[] { new[] { p("a"), p("b") }, Array.Empty<Subscription>(), new[] { p("c") } }),
            new[] { "a", "b", "c" }
        },
        { "chained adds", p => new Subscriptions().Add(p("a")).Add(new[] { p("b"), p("c") }).Add(p("d")), new[] { "a", "b", "c", "d" } },
        { "constructed then added", p => new Subscriptions(p("a")).Add(p("b")), new[] { "a", "b" } },
    };

    [Theory]
    [MemberData(nameof(Construction))]
    public void Handles_are_kept_and_released_in_the_order_given(
        string kind, Func<Func<string, Subscription>, Subscriptions> build, string[] expected)
    {
        var set = build(P);

        Assert.True(expected.SequenceEqual(Names(set)), kind);
        set.UnsubscribeAll();

        Assert.Equal(expected, released);
        Assert.Equal(0, set.Count);
    }

    [Fact]
    public void Add_returns_the_same_set()
    {
        var set = new Subscriptions();
        Assert.Same(set, set.Add(P("a")));
        Assert.Same(set, set.Add(new[] { P("b") }));
    }

    [Fact]
    public void An_emptied_set_can_be_filled_and_released_again()
    {
        var set = new Subscriptions();
        set.UnsubscribeAll();
        Assert.Empty(released);

        set.Add(P("a"));
        set.UnsubscribeAll();
        set.Add(P("b")).Add(P("c"));
        set.Unsubscribe(); // the set as a plain handle does the same

        Assert.Equal(new[] { "a", "b", "c" }, released);
        Assert.Equal(0, set.Count);
    }

    [Fact]
    public void A_set_inside_a_set_is_released_with_it()
    {
        var inner = new Subscriptions(P("b"), P("c"));
        // The inner set is itself a handle, so its "b" and "c" are released at its place, between
        // "a" and "d".
        var outer = new Subscriptions(P("a"), inner, P("d"));

        outer.UnsubscribeAll();

        Assert.Equal(new[] { "a", "b", "c", "d" }, released);
        Assert.Equal(0, inner.Count);
    }

    [Fact]
    public void An_error_leaves_the_failing_handle_and_the_rest_registered()
    {
        var failing = P("b");
        failing.fail = true;
        var set = new Subscriptions(P("a"), failing, P("c"));

        // "a" is released and removed, "b" throws and stays, and "c" is not reached.
        var error = Assert.Throws<InvalidOperationException>(set.UnsubscribeAll);

        Assert.Equal("b failed", error.Message);
        Assert.Equal(new[] { "a" }, released);
        Assert.Equal(new[] { "b", "c" }, Names(set));

        // Once the fault is gone a second call releases what is left, and "a" only once.
        failing.fail = false;
        set.UnsubscribeAll();
        Assert.Equal(new[] { "a", "b", "c" }, released);
        Assert.Equal(0, set.Count);
    }

    [Fact]
    public void Retrying_after_an_error_does_not_take_away_an_equal_registration_of_someone_else()
    {
        var bus = new EventBus();
        var count = 0;
        // One delegate is subscribed twice, so the two registrations are equal. Releasing the
        // first one again would take away the second.
        Action<Tick> shared = _ => count++;
        var failing = P("fails");
        failing.fail = true;
        var mine = new Subscriptions(bus.Subscribe(shared), failing);
        var theirs = new Subscriptions(bus.Subscribe(shared));

        // The bus handle comes first and is released before the probe throws, so the retry below
        // must touch only the probe.
        Assert.Throws<InvalidOperationException>(mine.UnsubscribeAll);
        failing.fail = false;
        mine.UnsubscribeAll();
        bus.Dispatch(new Tick());

        // The one handler left is the one held by theirs, and it receives the single Tick.
        Assert.Equal(1, bus.HandlerCount<Tick>());
        Assert.Equal(1, count);
        theirs.UnsubscribeAll();
        Assert.Equal(0, bus.HandlerCount<Tick>());
    }

    [Fact]
    public void A_component_style_set_stops_events_once_released()
    {
        var bus = new EventBus();
        var got = 0;
        // The empty handle sits in the set beside a real one and must not disturb the release.
        var set = new Subscriptions(bus.Subscribe<Tick>(_ => got++), new EmptySubscription());

        bus.Dispatch(new Tick());
        set.UnsubscribeAll();
        bus.Dispatch(new Tick());

        Assert.Equal(1, got);
    }
}
