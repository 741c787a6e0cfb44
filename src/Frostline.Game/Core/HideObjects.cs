using Frostline.Engine;
using Frostline.Engine.UI;

namespace Frostline.Game.Core;

/// <summary>A debugging aid: flips its objects on and off whenever <see cref="ActiveObjectsChanged"/> is published.</summary>
public sealed class HideObjects : Component
{
    /// <summary>Set on the object in the scene.</summary>
    public List<SceneObject?> objects = new();

    private readonly Subscriptions subscriptions = new();

    protected override void OnEnable() => subscriptions.Add(EventBus.Default.Subscribe<ActiveObjectsChanged>(OnActiveObjectsChanged));

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    private void OnActiveObjectsChanged(ActiveObjectsChanged _)
    {
        // A slot left empty in the scene is skipped, not a failure.
        foreach (var obj in objects)
            if (obj != null) obj.SetActive(!obj.ActiveSelf);
    }
}

/// <summary>
/// The test button's component: a click on the button of its object only asks every
/// <see cref="HideObjects"/> to flip. It wires the click itself, so the scene adds no listener.
/// </summary>
public sealed class HideButtonTest : Component
{
    private readonly Subscriptions subscriptions = new();

    protected override void OnEnable()
    {
        if (GetComponent<Button>() is { } button) subscriptions.Add(button.OnClick(ChangeActiveObjects));
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    public void ChangeActiveObjects() => EventBus.Default.Dispatch(new ActiveObjectsChanged());
}
