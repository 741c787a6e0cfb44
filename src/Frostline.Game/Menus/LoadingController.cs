using System.Collections;
using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Core;
using Frostline.Game.Persistence;
using Frostline.Game.Types;

namespace Frostline.Game.Menus;

/// <summary>
/// What the loading screen shows: the levels of the story with the one being loaded in colour,
/// a hint (the first load of a run always shows the same one), and dots that keep counting.
/// </summary>
public sealed class LoadingController : Component
{
    [Required]
    public LevelThumbnail[] levelThumbnails = Array.Empty<LevelThumbnail>();
    [Required]
    public Text? dotsText;
    [Required]
    public Text? screenHint;
    [Required]
    public string? firstHint;
    public string[] loadingHints = Array.Empty<string>();

    /// <summary>Seconds between two dots.</summary>
    public float dotInterval = 0.5f;

    /// <summary>Picks the hint of a later load; shared randomness when not set.</summary>
    public Random? random;

    private Routine? dots;

    protected override void OnEnable()
    {
        var levels = GameManager.Instance.levelManager;
        LevelType? current = levels != null && EnumNames.TryParse<LevelType>(levels.State.level, out var level) ? level : null;
        foreach (var thumbnail in levelThumbnails)
            if (thumbnail.grayscaleEffect != null) thumbnail.grayscaleEffect.Enabled = thumbnail.level != current;

        if (screenHint != null)
        {
            var first = levels == null || levels.IsFirstLoading;
            string? key = first || loadingHints.Length == 0 ? firstHint : loadingHints[(random ?? Random.Shared).Next(loadingHints.Length)];
            screenHint.Value = World.TryGetSystem<Engine.Input.InputRig>(out var rig) ? Player.KeyTips.Fill(key, rig) : Localization.Default.Translate(key);
        }

        if (dotsText != null) dots = StartRoutine(Dots(dotsText));
    }

    // Each showing starts its dots anew; the last showing's must not tick along with them.
    protected override void OnDisable()
    {
        StopRoutine(dots);
        dots = null;
    }

    // Real time, so the dots go on whatever the game's time scale is.
    private IEnumerator Dots(Text label)
    {
        var count = 1;
        while (true)
        {
            label.Value = new string('.', count);
            yield return new WaitForSecondsRealtime(dotInterval);
            count = count % 3 + 1;
        }
    }
}
