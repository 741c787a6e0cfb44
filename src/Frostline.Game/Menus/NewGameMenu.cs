/*
 * Writes each choice to shared state as soon as it is made: quality to the settings, difficulty to
 * the session. Starting the game therefore passes no arguments. Enabling reads the stored quality
 * back into the toggles and wires the buttons, and disabling drops those subscriptions. Enabling
 * leaves the difficulty alone; only Start and the tabs set it here.
 */
using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Core;
using Frostline.Game.Levels;
using Frostline.Game.Persistence;
using Frostline.Game.Types;

namespace Frostline.Game.Menus;

/// <summary>
/// The new-game screen: the difficulty tabs (Easy until the player picks another), the graphics
/// quality, back to the main menu, and the start of the game.
/// </summary>
public sealed class NewGameMenu : Component
{
    private static readonly Logger logger = Logger.Create();

    [Required]
    public Button? mainMenuButton;
    [Required]
    public Button? startGameButton;
    [Required]
    public Button? ghostTab;
    [Required]
    public Button? easyTab;
    [Required]
    public Button? normalTab;
    [Required]
    public Button? hardTab;
    [Required]
    public Button? extremeTab;
    [Required]
    public TabRouter? tabRouter;

    /// <summary>Toggle i stands for entry i of <see cref="qualities"/>.</summary>
    [Required]
    public Toggle[] qualityToggles = Array.Empty<Toggle>();
    /// <summary>
    /// By default holds the enum's values in ascending order, so the toggles must be laid out in
    /// that order unless this array is set too.
    /// </summary>
    public QualityType[] qualities = Enum.GetValues<QualityType>();

    [Required]
    public StackRouter? router;

    private readonly Subscriptions subscriptions = new();

    protected override void Start() => SessionManager.Default.Difficulty = DifficultyType.Easy;

    protected override void OnEnable()
    {
        var quality = SettingsManager.Default.Quality;
        // The shorter array wins: four toggles with three qualities give 3, so the last toggle is
        // neither set nor wired and no index overruns.
        var count = Math.Min(qualityToggles.Length, qualities.Length);
        for (var i = 0; i < count; i++) qualityToggles[i].SetIsOnWithoutNotify(qualities[i] == quality);
        // Take keeps the toggles from index 0, so the checked index also fits the qualities array.
        subscriptions.Add(qualityToggles.Take(count).ToArray().OnCheck(i => SettingsManager.Default.Quality = qualities[i]));

        WireTab(ghostTab, DifficultyType.Ghost);
        WireTab(easyTab, DifficultyType.Easy);
        WireTab(normalTab, DifficultyType.Normal);
        WireTab(hardTab, DifficultyType.Hard);
        WireTab(extremeTab, DifficultyType.Extreme);

        if (mainMenuButton != null) subscriptions.Add(mainMenuButton.OnClick(Back));
        if (startGameButton != null) subscriptions.Add(startGameButton.OnClick(StartGame));
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    /// <summary>
    /// Adds two separate handlers to one tab: the router's selection and the stored difficulty.
    /// Without a router the difficulty is still set.
    /// </summary>
    private void WireTab(Button? tab, DifficultyType difficulty)
    {
        if (tab == null) return;
        if (tabRouter != null) subscriptions.Add(tabRouter.SelectOnClick(tab));
        subscriptions.Add(tab.OnClick(() => SessionManager.Default.Difficulty = difficulty));
    }

    private void Back()
    {
        if (router != null && router.CanBack()) router.Back();
    }

    private void StartGame()
    {
        logger.Log(string.Format("Выбранная сложность игры: {0}", SessionManager.Default.Difficulty));
        var game = GameManager.Instance;
        // Runs on the game manager, so the routine is not tied to this screen. The next line does
        // not wait for it to finish.
        game.StartRoutine(game.StartNewGame());
        SettingsManager.Default.SetUniqEvent(SettingsManager.FirstStartGame);
    }
}
