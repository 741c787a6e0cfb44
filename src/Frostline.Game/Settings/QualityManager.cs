using Frostline.Engine;
using Frostline.Game.Core;
using Frostline.Game.Persistence;
using Frostline.Game.Types;

namespace Frostline.Game.Settings;

/// <summary>
/// Turns the stored quality level and the level being played into rendering numbers, and picks
/// a quality for the machine on the very first launch.
/// </summary>
public sealed class QualityManager : Component
{
    private static readonly WorldLocal<QualityManager?> active = new(() => null);
    private static readonly WorldLocal<QualityManager?> builtIn = new(() => null);

    internal Logger logger = Logger.Create();

    /// <summary>The tables; the scene may replace them.</summary>
    public QualityLevels qualityLevels = QualityTables.CreateDefault();

    /// <summary>
    /// Whether the levels are shown in their day variant. The game manager answers once it runs;
    /// until then (sandbox, tests) it is night.
    /// </summary>
    public Func<bool> IsDay { get; set; } = static () => false;

    /// <summary>The level being played. The level manager answers once it runs; until then the sandbox.</summary>
    public Func<LevelType> CurrentLevel { get; set; } = static () => LevelType.Test;

    /// <summary>
    /// The manager of the running game, or one with the shipped tables while none has woken
    /// (start-up, menus, tests), so a light or a camera can always ask.
    /// </summary>
    public static QualityManager Current => active.Value ?? (builtIn.Value ??= new QualityManager());

    protected override void OnEnable() => active.Set(SceneObject.World!, this);

    // A switched-off manager (its scene left, a test ended) no longer answers for the game.
    protected override void OnDisable()
    {
        if (SceneObject.World is { } world && active.In(world) == this) active.Set(world, null);
    }

    /// <summary>
    /// Start-up, after the settings were loaded and the launch counted: the first launch stores
    /// the quality recommended for this machine; later launches keep the player's choice.
    /// </summary>
    public void Init()
    {
        if (!SettingsManager.Default.IsFirstLaunch) return;
        var recommended = QualityExtension.GetRecommendedQuality();
        SettingsManager.Default.Quality = recommended;
        logger.Log("Recommended quality:", recommended);
    }

    /// <summary>The numbers of the level at the stored quality; a level missing or listed twice is an authoring error.</summary>
    public QualitySettings GetQualitySettings(LevelType level)
    {
        var quality = SettingsManager.Default.Quality;
        var matches = qualityLevels.SelectLevels(quality).Where(l => l.level == level).ToArray();
        if (matches.Length != 1)
            throw new InvalidOperationException($"Quality table {quality} has {matches.Length} records for level {level}; it needs exactly one");
        return new QualitySettings(qualityLevels.SelectInfo(quality), matches[0], IsDay());
    }

    /// <summary>The numbers of the level being played.</summary>
    public QualitySettings GetQualitySettings() => GetQualitySettings(CurrentLevel());
}
