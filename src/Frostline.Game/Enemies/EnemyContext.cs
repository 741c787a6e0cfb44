using Frostline.Engine;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Types;

namespace Frostline.Game.Enemies;

/// <summary>What every enemy asks each frame of its world: the dice, the difficulty, the player's perks.</summary>
internal static class EnemyContext
{
    // One die per world, seeded, so a test replays the same choices.
    private static readonly WorldLocal<Random> dice = new(() => new Random(1207));
    private static readonly WorldLocal<PerkCache> perks = new(() => new PerkCache());

    public static Random Random => dice.Value;

    public static bool IsGhost => SessionManager.Default.Difficulty == DifficultyType.Ghost;

    public static PlayerManager? Players => PlayerManager.Current;

    /// <summary>Whether the profile holds the perk; read once a frame, however many enemies ask.</summary>
    public static bool HasPerk(World world, PerkType perk)
    {
        var cache = perks.In(world);
        var frame = world.Time.FrameCount;
        if (cache.frame != frame || cache.values == null)
        {
            cache.values = ProfileManager.Default.GetPerks();
            cache.frame = frame;
        }
        return Array.IndexOf(cache.values, perk) >= 0;
    }

    public static float Range(float min, float max) => min + (max - min) * (float)Random.NextDouble();

    private sealed class PerkCache
    {
        public int frame = -1;
        public PerkType[]? values;
    }
}
