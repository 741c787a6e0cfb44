using Frostline.Engine;
using Frostline.Engine.UI;

namespace Frostline.Game.Menus;

/// <summary>
/// Arrow keys and the d-pad over a page of rows: left and right within a row, up and down to the
/// nearest widget of the row above or below, from the first row up to <see cref="above"/> and
/// from the last down to <see cref="below"/>. Hidden rows are stepped over. Screen-distance
/// guessing would skip rows whose widgets sit far to one side (a slider under a wide tab).
/// </summary>
public sealed class GridNavigation : Component
{
    public readonly List<Selectable[]> rows = new();
    public Selectable? above;
    public Selectable? below;

    /// <summary>The first widget that can take the focus now.</summary>
    public Selectable? First => Live().FirstOrDefault()?[0];

    public void AddRow(params Selectable[] row)
    {
        if (row.Length > 0) rows.Add(row);
    }

    private List<Selectable[]> Live() =>
        rows.Select(r => r.Where(s => !s.IsDestroyed && s.IsInteractable()).ToArray()).Where(r => r.Length > 0).ToList();

    protected override void LateUpdate() => Link();

    public void Link()
    {
        var live = Live();
        for (var r = 0; r < live.Count; r++)
        {
            var row = live[r];
            for (var i = 0; i < row.Length; i++)
            {
                var s = row[i];
                var up = r > 0 ? Nearest(live[r - 1], s) : above ?? Automatic(s, MoveDirection.Up);
                var down = r < live.Count - 1 ? Nearest(live[r + 1], s) : below ?? Automatic(s, MoveDirection.Down);
                Steer(s, up, down, i > 0 ? row[i - 1] : null, i < row.Length - 1 ? row[i + 1] : null);
            }
        }
    }

    /// <summary>Sets a widget's four ways.</summary>
    public static void Steer(Selectable s, Selectable? up, Selectable? down, Selectable? left, Selectable? right)
    {
        s.NavigationMode = NavigationMode.Explicit;
        s.SelectOnUp = up;
        s.SelectOnDown = down;
        s.SelectOnLeft = left;
        s.SelectOnRight = right;
    }

    /// <summary>Where the screen's own guess would go from a widget (as if it had no links).</summary>
    public static Selectable? Automatic(Selectable s, MoveDirection direction)
    {
        var mode = s.NavigationMode;
        s.NavigationMode = NavigationMode.Automatic;
        var next = s.FindSelectable(direction);
        s.NavigationMode = mode;
        return next;
    }

    private static Selectable Nearest(Selectable[] row, Selectable from)
    {
        var x = UiLayout.ScreenRectOf(from.SceneObject).Center.X;
        return row.MinBy(s => MathF.Abs(UiLayout.ScreenRectOf(s.SceneObject).Center.X - x))!;
    }
}
