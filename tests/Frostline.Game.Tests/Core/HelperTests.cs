/*
 * Pins down the contracts of small helpers: shuffling and joining sequences, reading attributes
 * from enum values, casting with a yes or no answer, and deciding from a list of network
 * interfaces whether the machine is connected. Each test calls one helper on fixed input, and no
 * real network is consulted.
 */
using System.ComponentModel;
using System.Net.NetworkInformation;
using Frostline.Game.Core;

namespace Frostline.Game.Tests.Core;

public class EnumerableExtensionTests
{
    [Fact]
    public void Shuffle_of_nothing_is_empty()
    {
        Assert.Empty(Array.Empty<int>().Shuffle());
    }

    [Fact]
    public void Shuffle_keeps_every_element_exactly_once()
    {
        // The repeated 2 matters: comparing both sides sorted catches a lost or doubled element as
        // well as a missing value.
        var input = new[] { 1, 2, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

        var shuffled = input.Shuffle();

        Assert.Equal(input.OrderBy(x => x), shuffled.OrderBy(x => x));
    }

    [Fact]
    public void Shuffle_mixes_and_its_result_keeps_one_order()
    {
        var input = Enumerable.Range(0, 50).ToArray();
        // Each order is joined into one string, so Distinct compares whole orders. With fifty
        // elements, five equal shuffles are practically impossible.
        var orders = Enumerable.Range(0, 5).Select(_ => string.Join(",", input.Shuffle())).Distinct().Count();
        // Five shuffles of fifty elements all in input order would be a broken generator.
        Assert.True(orders > 1);

        var once = input.Shuffle();
        // Reading the result twice must give the same order, so the shuffle may not be redone on
        // each enumeration.
        Assert.Equal(once.ToArray(), once.ToArray());
    }

    [Fact]
    public void Shuffle_runs_the_source_once()
    {
        var runs = 0;
        IEnumerable<int> Source()
        {
            // An iterator's body starts again for each enumeration, so this counts how often the
            // source is read. A lazy result would push it above 1 through Count and ToList.
            runs++;
            yield return 1;
            yield return 2;
        }

        var shuffled = Source().Shuffle();
        _ = shuffled.Count;
        _ = shuffled.ToList();

        Assert.Equal(1, runs);
    }

    [Fact]
    public void ForEach_visits_in_order()
    {
        var seen = new List<int>();
        IEnumerable<int> source = new[] { 3, 1, 2 };

        source.ForEach(seen.Add);

        Assert.Equal(new[] { 3, 1, 2 }, seen);
    }

    [Fact]
    public void ToHashSet_and_ToString_bind_without_ambiguity()
    {
        // These names also exist in LINQ; the game's call sites must compile as they stand.
        var set = new[] { "a", "b", "a" }.ToHashSet();
        Assert.Equal(2, set.Count);
        // A null element becomes empty text but keeps its separators, hence "1, , 3".
        Assert.Equal("1, , 3", new int?[] { 1, null, 3 }.ToString(", "));
        Assert.Equal("", Array.Empty<int>().ToString("-"));
    }
}

public class EnumExtensionTests
{
    /// <summary>
    /// AllowMultiple lets Locked carry two labels, which the rule that the last one wins needs.
    /// </summary>
    [AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
    private sealed class LabelAttribute : Attribute
    {
        public readonly string text;
        public LabelAttribute(string text) => this.text = text;
    }

    public enum Door
    {
        [Label("first"), Label("second")] Locked,
        [Description("plain")] Open,
        [Label("only")] Broken,
        /// <summary>
        /// Alias has the same value as Open but no attribute of its own, so a lookup by value meets
        /// two names and still has to find Open's description.
        /// </summary>
        Alias = Open,
    }

    [Flags]
    private enum Marks
    {
        [Label("a")] A = 1,
        [Label("b")] B = 2,
    }

    [Theory]
    [InlineData(Door.Locked, "second")]
    [InlineData(Door.Broken, "only")]
    public void The_last_declared_attribute_of_the_kind_is_found(Door value, string expected)
    {
        Assert.True(value.TryGetAttribute<LabelAttribute>(out var label));
        Assert.Equal(expected, label.text);
    }

    [Fact]
    public void No_attribute_of_the_kind_is_false()
    {
        Assert.False(Door.Open.TryGetAttribute<LabelAttribute>(out var label));
        Assert.Null(label);
        Assert.True(Door.Open.TryGetAttribute<DescriptionAttribute>(out var description));
        Assert.Equal("plain", description.Description);
    }

    [Fact]
    public void A_value_without_a_name_of_its_own_has_none()
    {
        Assert.False(((Door)42).TryGetAttribute<LabelAttribute>(out _));
        // A | B is 3, which no field declares, so there is no attribute to read even though both
        // parts have one.
        Assert.False((Marks.A | Marks.B).TryGetAttribute<LabelAttribute>(out _));
        Assert.True(Marks.B.TryGetAttribute<LabelAttribute>(out var b));
        Assert.Equal("b", b.text);
    }
}

public class ObjectExtensionTests
{
    [Fact]
    public void TryCast_gives_the_input_only_when_it_is_of_the_type()
    {
        object text = "snow";
        Assert.True(text.TryCast<string>(out var asString));
        Assert.Same(text, asString);
        Assert.True(text.TryCast<IComparable>(out _));

        Assert.False(text.TryCast<Uri>(out var asUri));
        Assert.Null(asUri);
        // Null fails although a string variable could hold it, so a true result means there is an
        // object.
        Assert.False(((object?)null).TryCast<string>(out _));

        object boxed = 5;
        Assert.True(boxed.TryCast<int>(out var number));
        Assert.Equal(5, number);
        // A boxed int matches only int here: the value 5 would fit a long, but no numeric
        // conversion is made.
        Assert.False(boxed.TryCast<long>(out _));
    }
}

public class NetworkCheckerTests
{
    /// <summary>
    /// Overrides just the type and the status. The base class throws for members left alone, so a
    /// checker that read more would fail these tests.
    /// </summary>
    private sealed class FakeInterface : NetworkInterface
    {
        private readonly NetworkInterfaceType type;
        private readonly OperationalStatus status;

        public FakeInterface(NetworkInterfaceType type, OperationalStatus status)
        {
            this.type = type;
            this.status = status;
        }

        public override NetworkInterfaceType NetworkInterfaceType => type;
        public override OperationalStatus OperationalStatus => status;
    }

    private static FakeInterface Up(NetworkInterfaceType type) => new(type, OperationalStatus.Up);

    /// <summary>
    /// The third machine has an Ethernet interface that is down, so having one is not enough. The
    /// last has no loopback, which is not required.
    /// </summary>
    public static TheoryData<NetworkInterface[], bool> Machines => new()
    {
        { Array.Empty<NetworkInterface>(), false },
        { new NetworkInterface[] { Up(NetworkInterfaceType.Loopback) }, false },
        { new NetworkInterface[] { Up(NetworkInterfaceType.Loopback), new FakeInterface(NetworkInterfaceType.Ethernet, OperationalStatus.Down) }, false },
        { new NetworkInterface[] { Up(NetworkInterfaceType.Loopback), Up(NetworkInterfaceType.Ethernet) }, true },
        { new NetworkInterface[] { Up(NetworkInterfaceType.Wireless80211) }, true },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void Connected_means_any_interface_but_the_loopback_is_up(NetworkInterface[] interfaces, bool expected)
    {
        Assert.Equal(expected, NetworkChecker.IsConnected(interfaces));
    }
}
