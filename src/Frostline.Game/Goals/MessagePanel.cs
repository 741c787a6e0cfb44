/*
 * Subscribes to the message events while enabled and passes both through SetMessage, where hiding
 * is simply showing an empty text.
 */
using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Core;

namespace Frostline.Game.Goals;

/// <summary>The HUD's message line: draws whatever the bus says, its background only behind a text.</summary>
public sealed class MessagePanel : Component
{
    public SceneObject? background;
    public Text? text;

    private readonly Subscriptions subscriptions = new();

    public string Shown => Label?.Value ?? "";

    /// <summary>
    /// Looked up on first use, because OnEnable may need it before Start has run.
    /// </summary>
    private Text? Label => text ??= GetComponent<Text>();

    protected override void Start() => _ = Label;

    protected override void OnEnable()
    {
        // Clears what was left from before, since messages sent while disabled are not heard.
        SetMessage("");
        subscriptions.Add(EventBus.Default.Subscribe<MessageShow>(e => SetMessage(e.Message)));
        subscriptions.Add(EventBus.Default.Subscribe<MessageHide>(_ => SetMessage("")));
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    public void SetMessage(string message)
    {
        if (Label is { } label) label.Value = message ?? "";
        background?.SetActive(!string.IsNullOrEmpty(message));
    }
}
