using Frostline.Engine;
using Frostline.Game.Audio;
using Frostline.Game.Core;
using Frostline.Game.Goals;
using Frostline.Game.Items;
using Frostline.Game.Persistence;
using Frostline.Game.Settings;
using Frostline.Game.Triggers;
using Frostline.Game.Types;

namespace Frostline.Game.Menus;

/// <summary>
/// The endings scene: grants the golden weapon the difficulty earns, picks the ending from what
/// the player did (every note found, the laboratory and the rig blown up), plays its cutscene,
/// records the ending in the profile, and shows the end menu with the ending's title once the
/// cutscene has stopped.
/// </summary>
public sealed class EndingController : Component
{
    private static readonly Logger logger = Logger.Create();

    [Required]
    public Cutscene? endingGood;
    [Required]
    public Cutscene? endingMedium;
    [Required]
    public Cutscene? endingBad;
    [Required]
    public Cutscene? endingAdditional;
    [Required]
    public EndMenu? endMenu;
    public string titleGood = "";
    public string titleMedium = "";
    public string titleBad = "";
    public string titleAdditional = "";
    public string currentTitle = "";

    private readonly Subscriptions subscriptions = new();

    /// <summary>The ending chosen on this visit.</summary>
    public EndingType? Ending { get; private set; }

    /// <summary>First match wins: every note → additional; both explosions → good; one → medium; else bad.</summary>
    public static EndingType ChooseEnding(int notesFound, int notesInGame, bool labBlownUp, bool rigBlownUp)
    {
        if (notesInGame > 0 && notesFound >= notesInGame) return EndingType.Additional;
        if (labBlownUp && rigBlownUp) return EndingType.Good;
        if (labBlownUp || rigBlownUp) return EndingType.Medium;
        return EndingType.Bad;
    }

    /// <summary>The golden weapon a finished game earns on its difficulty, if any.</summary>
    public static WeaponType? CompletionBonus(DifficultyType difficulty) => difficulty switch
    {
        DifficultyType.Hard => WeaponType.Grenadegun,
        DifficultyType.Extreme => WeaponType.Flamethrower,
        _ => null,
    };

    /// <summary>Notes of the running game, each counted once however many records name it.</summary>
    public static int NotesFound(State state) => state.notes.Select(n => n.name).Where(n => !string.IsNullOrEmpty(n)).Distinct().Count();

    /// <summary>Whether the running game's records hold that goal completed; a goal without a record is not done.</summary>
    public static bool IsGoalDone(State state, GoalName goal)
    {
        var name = goal.ToString();
        return state.goals.Any(g => g.type == name && g.completed);
    }

    protected override void OnEnable()
    {
        foreach (var each in Cutscenes)
            if (each != null) subscriptions.Add(new CutsceneStoppedSubscription(each, OnEndingStopped));

        if (CompletionBonus(SessionManager.Default.Difficulty) is { } golden)
        {
            logger.Log("completion bonus", golden);
            ProfileManager.Default.AddGoldenWeapon(golden);
        }

        var state = StateManager.Default.State;
        var ending = ChooseEnding(NotesFound(state), NoteManager.NOTE_COUNT, IsGoalDone(state, GoalName.BlowUpLab), IsGoalDone(state, GoalName.BlowUpRig));
        Ending = ending;
        logger.Log("ending", ending);
        var (cutscene, title) = ending switch
        {
            EndingType.Good => (endingGood, titleGood),
            EndingType.Medium => (endingMedium, titleMedium),
            EndingType.Additional => (endingAdditional, titleAdditional),
            _ => (endingBad, titleBad),
        };
        currentTitle = Localization.Default.Translate(title);
        ProfileManager.Default.AddOpenedEnding(ending);
        MusicManager.Current?.PlayEndingsMusic();
        if (cutscene == null)
        {
            logger.Error("no cutscene for the ending", ending);
            OnEndingStopped();
            return;
        }
        cutscene.SceneObject.SetActive(true);
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    private IEnumerable<Cutscene?> Cutscenes => new[] { endingGood, endingMedium, endingBad, endingAdditional };

    private void OnEndingStopped()
    {
        if (endMenu == null) return;
        endMenu.SceneObject.SetActive(true);
        endMenu.SetTitle(currentTitle);
    }
}
