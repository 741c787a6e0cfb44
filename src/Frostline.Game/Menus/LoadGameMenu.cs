using System.Globalization;
using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Core;
using Frostline.Game.Levels;
using Frostline.Game.Persistence;

namespace Frostline.Game.Menus;

/// <summary>
/// The save slots that can be read, newest first, each with its level's picture and name and
/// when it was saved; choosing one loads it. Slots that can't be read are not listed.
/// </summary>
public sealed class LoadGameMenu : Component
{
    [Required]
    public StateInfoView[] views = Array.Empty<StateInfoView>();
    [Required]
    public Button? backButton;

    /// <summary>Pictures indexed by <see cref="LevelType"/> value.</summary>
    public Sprite?[] thumbnails = Array.Empty<Sprite?>();

    /// <summary>Text keys of the level names, indexed by <see cref="LevelType"/> value.</summary>
    [Required]
    public string[] levelNames = Array.Empty<string>();

    [Required]
    public StackRouter? router;

    /// <summary>Shown when no slot can be read (a damaged file still counts as a save for the main menu).</summary>
    [Required]
    public SceneObject? emptyNote;

    public StateInfo[] infos = Array.Empty<StateInfo>();

    private readonly Subscriptions subscriptions = new();

    protected override void OnEnable()
    {
        if (backButton != null) subscriptions.Add(backButton.OnClick(Back));
        infos = StateManager.GetAvailableStateInfos();
        for (var i = 0; i < views.Length; i++)
        {
            var view = views[i];
            if (i >= infos.Length)
            {
                view.SceneObject.SetActive(false);
                continue;
            }
            var info = infos[i];
            view.SceneObject.SetActive(true);
            if (view.timestampText != null) view.timestampText.Value = info.timestamp.ToString(CultureInfo.CurrentCulture);
            if (view.autosaveText != null) view.autosaveText.SceneObject.SetActive(info.key == StateManager.AUTOSAVE_KEY);
            var level = (int)info.level;
            if (view.sceneImage != null && level < thumbnails.Length) view.sceneImage.Sprite = thumbnails[level];
            if (view.sceneName != null && level < levelNames.Length) view.sceneName.Value = Localization.Default.Translate(levelNames[level]);
            if (view.button != null)
            {
                var key = info.key;
                subscriptions.Add(view.button.OnClick(() => OnStateSelect(key)));
            }
        }
        emptyNote?.SetActive(infos.Length == 0);
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    public void OnStateSelect(string key)
    {
        var game = GameManager.Instance;
        game.StartRoutine(game.LoadGame(key));
    }

    private void Back()
    {
        if (router != null && router.CanBack()) router.Back();
    }
}
