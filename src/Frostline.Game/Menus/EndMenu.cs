using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Core;
using Frostline.Game.Goals;
using Frostline.Game.Items;
using Frostline.Game.Levels;
using Frostline.Game.Persistence;
using Frostline.Game.Types;

namespace Frostline.Game.Menus;

/// <summary>
/// The results after an ending: its title, whether the rig and the laboratory were blown up and
/// every note found, the notes found out of all; main menu, rating and the maker's pages. A
/// button whose screen or page is not there stays grey.
/// </summary>
public sealed class EndMenu : StackRouterConfig
{
    private static readonly Logger logger = Logger.Create();

    [Required]
    public StackRouter? router;
    [Required]
    public Text? title;
    [Required]
    public Toggle? goalRig;
    [Required]
    public Toggle? goalLab;
    [Required]
    public Toggle? goalNotes;
    /// <summary>Localized key with "{0}" for the notes found out of all ("3/8").</summary>
    public string goalNotesTerm = "{0}";
    [Required]
    public Text? noteCount;
    [Required]
    public Button? mainMenuButton;
    public Button? rateButton;
    public Button? vkButton;
    public Button? instagramButton;
    public Button? facebookButton;
    public Button? youtubeButton;
    [Required]
    public SceneObject? mainContent;
    public SceneObject? rateUsMenu;

    private readonly Subscriptions subscriptions = new();
    private StackRoute[]? routes;

    public override SceneObject? InitialScreen => mainContent;

    public override StackRoute[] Routes => routes ??= rateUsMenu != null && mainContent != null
        ? new[] { new StackRoute(mainContent, rateUsMenu, RouteMode.Stack) }
        : Array.Empty<StackRoute>();

    public void SetTitle(string text)
    {
        if (title != null) title.Value = text;
    }

    protected override void OnEnable()
    {
        Wire(mainMenuButton, ToMainMenu);
        Wire(rateButton, rateUsMenu == null ? null : () => router?.Navigate(rateUsMenu));
        // A link button opens its page itself; one without its link stays grey.
        foreach (var link in new[] { vkButton, instagramButton, facebookButton, youtubeButton })
            if (link?.GetComponent<LinkButton>() == null) Wire(link, null);

        var state = StateManager.Default.State;
        var found = EndingController.NotesFound(state);
        var all = NoteManager.NOTE_COUNT;
        goalRig?.SetIsOnWithoutNotify(EndingController.IsGoalDone(state, GoalName.BlowUpRig));
        goalLab?.SetIsOnWithoutNotify(EndingController.IsGoalDone(state, GoalName.BlowUpLab));
        goalNotes?.SetIsOnWithoutNotify(found >= all);
        if (noteCount != null) noteCount.Value = Localization.Default.Format(goalNotesTerm, $"{Math.Min(found, all)}/{all}");
    }

    protected override void OnDisable()
    {
        subscriptions.UnsubscribeAll();
        router?.Clear();
    }

    private void Wire(Button? button, Action? action)
    {
        if (button == null) return;
        button.Interactable = action != null;
        if (action != null) subscriptions.Add(button.OnClick(action));
    }

    private void ToMainMenu()
    {
        if (World.FindObjectsOfType<GameManager>(includeInactive: true).FirstOrDefault(g => g.IsInstance) is not { } game)
        {
            logger.Warn("no game running: no main menu to go to");
            return;
        }
        game.StartRoutine(game.LoadMenu());
    }
}
