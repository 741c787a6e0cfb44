using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Core;
using Frostline.Game.Player;

namespace Frostline.Game.Items;

/// <summary>
/// The note reader: opens on the page of the note just taken, holds play still, and resumes when
/// the player is done reading.
/// </summary>
public sealed class NotePanel : Component
{
    private static readonly Logger logger = Logger.Create();

    [Required]
    public SceneObject? noteMenu;
    [Required]
    public Button? resumeButton;

    /// <summary>The page names end so; a scene keeps every object name once, and the note itself has the bare name.</summary>
    public const string PageSuffix = "Page";

    /// <summary>One page per note, each named like the note's object and <see cref="PageSuffix"/>.</summary>
    [Required]
    public SceneObject[] notes = Array.Empty<SceneObject>();

    private readonly Subscriptions subscriptions = new();

    // Play resumes at the end of the frame that put the window away: the Escape that closed it is
    // also the pause button, and must not open the pause menu over a game it finds running again.
    private bool resumePending;

    public bool IsShown => noteMenu is { ActiveSelf: true };

    protected override void Awake() => noteMenu?.SetActive(false);

    protected override void OnEnable()
    {
        subscriptions.Add(EventBus.Default.Subscribe<NoteAdded>(e => Show(e.name)));
        if (resumeButton != null) subscriptions.Add(resumeButton.OnClick(Resume));
    }

    protected override void OnDisable()
    {
        subscriptions.UnsubscribeAll();
        // Switched off before its frame ended: the pause it was about to lift must not stay.
        LateUpdate();
    }

    public void Show(string name)
    {
        var found = false;
        foreach (var page in notes)
        {
            var match = page.Name == PageName(name);
            found |= match;
            page.SetActive(match);
        }
        // A note without its page still opens the reader (empty), so play can resume from it.
        if (!found) logger.Error("Show", name, "has no page");
        noteMenu?.SetActive(true);
        resumePending = false;
        PlayerPauseHandler.IsPaused = true;
    }

    public static string PageName(string note) => note + PageSuffix;

    public void Resume()
    {
        if (!IsShown) return;
        noteMenu?.SetActive(false);
        resumePending = true;
    }

    protected override void LateUpdate()
    {
        if (!resumePending) return;
        resumePending = false;
        PlayerPauseHandler.IsPaused = false;
    }
}
