using Frostline.Engine.Input;
using Frostline.Engine.UI;

namespace Frostline.Engine.Tests.UI;

/// <summary>The mouse and the keys never point at two different buttons at once.</summary>
public class HoverAndFocusTests
{
    private static string Looks(params Button[] buttons) =>
        string.Join(" ", buttons.Select(b => b.Name + ":" + b.CurrentState));

    private static int Chosen(params Button[] buttons) =>
        buttons.Count(b => b.CurrentState is SelectionState.Highlighted or SelectionState.Selected or SelectionState.Pressed);

    [Fact]
    public void The_focus_follows_a_moving_pointer_and_a_resting_pointer_gives_way_to_the_keys()
    {
        var f = new UiFixture();
        var (a, _) = f.NewButton("A", 100, 100, 200, 80);
        var (b, _) = f.NewButton("B", 100, 300, 200, 80);
        f.Frame();
        a.Select();
        f.Frame();
        Assert.Equal("A:Selected B:Normal", Looks(a, b));

        // The mouse comes over B: B is the one chosen now, not A and B both.
        f.Input.MoveMouse(200, 340);
        f.Frame();
        Assert.Equal("A:Normal B:Highlighted", Looks(a, b));
        Assert.Same(b, f.Ui.Selected);

        // The keys move on while the mouse rests on B: only A looks chosen.
        f.Input.Tap(Key.Tab);
        f.Frame(2);
        Assert.Same(a, f.Ui.Selected);
        Assert.Equal("A:Selected B:Normal", Looks(a, b));

        // Enter presses what looks chosen.
        var clicked = new List<string>();
        a.OnClick.AddListener(() => clicked.Add("A"));
        b.OnClick.AddListener(() => clicked.Add("B"));
        f.Input.Tap(Key.Enter);
        f.Frame(2);
        Assert.Equal(new[] { "A" }, clicked);

        // A small move of the mouse on B takes the choice back.
        f.Input.MoveMouse(205, 342);
        f.Frame();
        Assert.Equal(1, Chosen(a, b));
        Assert.Same(b, f.Ui.Selected);
    }
}
