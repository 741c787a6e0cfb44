using Frostline.Engine;
using Frostline.Engine.UI;

namespace Frostline.Game.Menus;

/// <summary>
/// Keyboard and gamepad focus of one open screen or dialog. The newest open scope owns the
/// focus: arrows and Tab move only among its widgets, it focuses its first widget when it opens,
/// and Escape (the gamepad's back button) presses its cancel button.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>The widget focused when the scope opens; none (or one that can't be used) means its first usable widget.</summary>
    public Selectable? firstSelected;

    /// <summary>Pressed by Escape while this scope owns the focus (a Back or No button); none ignores Escape.</summary>
    public Button? cancelButton;

    protected override void OnEnable() => World.GetSystem<FocusScopes>().Open(this);

    protected override void OnDisable()
    {
        if (SceneObject.World is { } w && w.TryGetSystem<FocusScopes>(out var scopes)) scopes.Close(this);
    }
}

/// <summary>The open focus scopes of a world, newest last.</summary>
public sealed class FocusScopes : WorldSystem
{
    private readonly List<FocusScope> open = new();
    private UiSystem? ui;
    private bool dirty;

    public FocusScope? Top => open.Count > 0 ? open[^1] : null;

    protected override void OnAttached()
    {
        ui = World.GetSystem<UiSystem>();
        ui.OnCancel.AddListener(OnCancel);
    }

    internal void Open(FocusScope scope)
    {
        open.Remove(scope);
        open.Add(scope);
        Refresh();
    }

    internal void Close(FocusScope scope)
    {
        if (open.Remove(scope)) Refresh();
    }

    private void Refresh()
    {
        Ui.NavigationScope = Top?.Transform;
        // The screen's own OnEnable may still switch widgets on or off this frame: focus at the frame's end.
        dirty = true;
    }

    protected override void AfterLateUpdate()
    {
        if (!dirty) return;
        dirty = false;
        var top = Top;
        if (top == null) return;
        if (Ui.Selected is { } current && current.Transform.IsChildOf(top.Transform) && current.IsInteractable()) return;
        if (top.firstSelected is { } first && first.IsInteractable() && first.Transform.IsChildOf(top.Transform))
        {
            Ui.Select(first);
            return;
        }
        Ui.Select(null);
        Ui.SelectNext();
    }

    private void OnCancel()
    {
        if (Top?.cancelButton is { } button && button.IsInteractable()) button.OnSubmit();
    }

    private UiSystem Ui => ui ??= World.GetSystem<UiSystem>();
}
