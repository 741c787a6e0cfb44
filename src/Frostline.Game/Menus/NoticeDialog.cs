using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Core;
using Frostline.Game.Persistence;

namespace Frostline.Game.Menus;

/// <summary>
/// A few words for the player over the menu when something went wrong: a save that could not be
/// opened, a level that could not be loaded, a data folder that can't be written. Shows the
/// session's notices one at a time, each until the player presses OK (a click, Enter, Escape or
/// the gamepad's buttons); it waits while none of its screens is up, so the splash passes first.
/// </summary>
public sealed class NoticeDialog : Component
{
    /// <summary>The dialog itself (a dim over the menu, the words, the OK button); on while a notice shows.</summary>
    public SceneObject? panel;

    public LocalizedText? message;
    public Button? okButton;

    /// <summary>Text keys indexed by <see cref="NoticeType"/> value; "{0}" takes the notice's detail.</summary>
    public string[] texts = Array.Empty<string>();

    /// <summary>The screens it shows over.</summary>
    public SceneObject[] screens = Array.Empty<SceneObject>();

    private readonly Subscriptions subscriptions = new();

    /// <summary>The notice on screen, if any.</summary>
    public Notice? Current { get; private set; }

    protected override void OnEnable()
    {
        if (okButton != null) subscriptions.Add(okButton.OnClick(Dismiss));
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    protected override void Update()
    {
        if (Current == null && SessionManager.Default.Notices.Count > 0 && screens.Any(s => s.ActiveInHierarchy)) ShowNext();
    }

    /// <summary>The player has read the words: the next notice, or back to the menu.</summary>
    public void Dismiss()
    {
        if (Current != null) SessionManager.Default.Dismiss(Current);
        Current = null;
        ShowNext();
    }

    private void ShowNext()
    {
        var notices = SessionManager.Default.Notices;
        if (notices.Count == 0)
        {
            panel?.SetActive(false);
            return;
        }
        var notice = Current = notices[0];
        var type = (int)notice.Type;
        var key = type < texts.Length ? texts[type] : notice.Type.ToString();
        message?.SetKey(key, notice.Detail is { } detail ? new object?[] { detail } : null);
        panel?.SetActive(true);
    }
}
