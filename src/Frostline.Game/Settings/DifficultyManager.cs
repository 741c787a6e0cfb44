using Frostline.Engine;
using Frostline.Game.Persistence;
using Frostline.Game.Types;

namespace Frostline.Game.Settings;

/// <summary>
/// Turns the current difficulty (the session's) into numbers: lives and hints of a new game,
/// and what each level's generators hand out.
/// </summary>
public sealed class DifficultyManager : Component
{
    private static readonly WorldLocal<DifficultyManager?> active = new(() => null);
    private static readonly WorldLocal<DifficultyManager?> builtIn = new(() => null);

    /// <summary>The tables; the scene may replace them.</summary>
    public DifficultyLevels difficultyLevels = DifficultyTables.CreateDefault();

    /// <summary>
    /// The manager of the running game, or one with the shipped tables while none has woken
    /// (start-up, menus, tests), so the saved state can always fill in lives and hints.
    /// </summary>
    public static DifficultyManager Current => active.Value ?? (builtIn.Value ??= new DifficultyManager());

    protected override void Awake() => active.Set(SceneObject.World!, this);

    protected override void OnDestroy()
    {
        if (SceneObject.World is { } world && active.In(world) == this) active.Set(world, null);
    }

    public int GetRebirthCount() => difficultyLevels.SelectInfo(SessionManager.Default.Difficulty).rebirthCount;

    public int GetHintCount() => difficultyLevels.SelectInfo(SessionManager.Default.Difficulty).hintCount;

    /// <summary>A copy of the level's record at the current difficulty; a level missing or listed twice is an authoring error.</summary>
    public DifficultySettings GetDifficultySettings(LevelType level)
    {
        var difficulty = SessionManager.Default.Difficulty;
        var matches = difficultyLevels.SelectAmmoInfo(difficulty).Where(l => l.level == level).ToArray();
        if (matches.Length != 1)
            throw new InvalidOperationException($"Difficulty table {difficulty} has {matches.Length} records for level {level}; it needs exactly one");
        return new DifficultySettings(matches[0]);
    }
}
