using System.Collections;
using Frostline.Engine;
using Frostline.Game.Core;
using Frostline.Game.Levels;
using Frostline.Game.Persistence;

namespace Frostline.Game.Menus;

/// <summary>
/// The splash screen that asks for headphones. The first time in a run it starts the sound and
/// music and stays a second; on later visits of the menu it passes straight to the main menu.
/// </summary>
public sealed class HeadphonesMenu : Component
{
    [Required]
    public SceneObject? MainMenu;
    [Required]
    public StackRouter? router;

    /// <summary>How long the splash stays on the first pass, in real seconds.</summary>
    public float showTime = 1f;

    protected override void Start()
    {
        var session = SessionManager.Default;
        if (session.IsStarted)
        {
            ToMainMenu();
            return;
        }
        var game = GameManager.Instance;
        game.audioManager?.Init();
        game.musicManager?.Init();
        session.IsStarted = true;
        StartRoutine(ShowThenLeave());
    }

    // Real time: a paused game must not keep the player on the splash.
    private IEnumerator ShowThenLeave()
    {
        yield return new WaitForSecondsRealtime(showTime);
        ToMainMenu();
    }

    private void ToMainMenu()
    {
        if (router != null && MainMenu != null) router.Navigate(MainMenu);
        GameManager.Instance.musicManager?.PlayMenuMusic();
    }
}
