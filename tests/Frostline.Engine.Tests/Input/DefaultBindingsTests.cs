/*
 * Guards the default bindings against one gamepad button serving two gameplay names. It maps each
 * pad button to the names that use it, from buttons and axes alike, and reports those with more
 * than one.
 */
using Frostline.Engine.Input;

namespace Frostline.Engine.Tests.Input;

public class DefaultBindingsTests
{
    private static bool IsMenuName(string name) => name.StartsWith("Ui", StringComparison.Ordinal);

    /// <summary>
    /// Only a Pair axis is made of two button-like sources. Other kinds yield nothing, so a stick
    /// axis cannot count as a clash.
    /// </summary>
    private static IEnumerable<InputSource> SourcesOf(AxisSource a) => a.Kind == AxisSourceKind.Pair
        ? new[] { a.Negative, a.Positive }
        : Array.Empty<InputSource>();

    [Fact]
    public void No_gamepad_button_drives_two_gameplay_controls()
    {
        var b = InputBindings.CreateDefault();
        var users = new Dictionary<InputSource, List<string>>();
        void Note(InputSource s, string name)
        {
            if (s.Kind != InputSourceKind.GamepadButton) return;
            if (!users.TryGetValue(s, out var list)) users[s] = list = new List<string>();
            // A name is listed once even if it reaches the same button twice, so it cannot clash
            // with itself.
            if (!list.Contains(name)) list.Add(name);
        }
        foreach (var (name, button) in b.Buttons)
            if (!IsMenuName(name))
                foreach (var s in button.Sources) Note(s, name);
        foreach (var (name, axis) in b.Axes)
            foreach (var a in axis.Sources)
                foreach (var s in SourcesOf(a)) Note(s, name);

        // Getting on and off share a button on purpose: only one of them can apply at a time.
        var clashes = users
            .Where(u => u.Value.Count > 1 && !u.Value.All(n => n is "GetOnSnowmobile" or "GetOffSnowmobile"))
            .Select(u => $"{u.Key}: {string.Join(", ", u.Value)}")
            .ToList();
        Assert.Empty(clashes);
    }
}
