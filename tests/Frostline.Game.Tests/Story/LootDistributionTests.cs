/*
 * Pins down the arithmetic of LootDistribution without a world or a scene. Rounds scales the
 * rounds by difficulty, Share gives what a chosen box starts with, and Distribute picks the boxes
 * and scatters the remaining rounds with the Random it is handed. Seeds are fixed, so a failure
 * repeats on the next run.
 */
using Frostline.Game.Triggers;
using Frostline.Game.Types;

namespace Frostline.Game.Tests.Story;

public sealed class LootDistributionTests
{
    // rounds, boxes asked, boxes in the level, difficulty, rounds each box starts with, boxes chosen, rounds in the level
    [Theory]
    [InlineData(10, 4, 4, DifficultyType.Normal, 1, 4, 10)]   // round(1.25) = 1, six more at random
    [InlineData(3, 5, 5, DifficultyType.Normal, 1, 5, 5)]     // at least one each: more than asked
    [InlineData(10, 4, 4, DifficultyType.Easy, 2, 4, 14)]     // 14 rounds: round(1.75) = 2
    [InlineData(10, 4, 4, DifficultyType.Ghost, 2, 4, 14)]
    [InlineData(10, 4, 4, DifficultyType.Hard, 1, 4, 10)]
    [InlineData(10, 2, 6, DifficultyType.Normal, 2, 2, 10)]   // round(2.5) = 2, ties to even
    [InlineData(30, 4, 4, DifficultyType.Normal, 4, 4, 30)]   // round(3.75) = 4
    [InlineData(18, 4, 4, DifficultyType.Normal, 2, 4, 18)]   // round(2.25) = 2
    [InlineData(12, 8, 3, DifficultyType.Normal, 2, 3, 12)]   // fewer boxes than asked: all of them
    [InlineData(5, 4, 4, DifficultyType.Easy, 1, 4, 7)]       // round(7.0) = 7, round(0.875) = 1
    public void Rounds_spread_half_evenly_and_half_at_random_over_distinct_boxes(
        int rounds, int boxesAsked, int boxesInLevel, DifficultyType difficulty, int least, int chosenCount, int total)
    {
        var pool = Enumerable.Range(0, boxesInLevel).Select(i => "Box" + i).ToList();
        // The share is taken over the boxes really chosen, not those asked for. With 12 rounds, 8
        // boxes asked and 3 in the level it is round(12 / 3 / 2) = 2; dividing by 8 would give 1.
        Assert.Equal(least, LootDistribution.Share(LootDistribution.Rounds(rounds, difficulty), chosenCount));
        for (var seed = 0; seed < 20; seed++)
        {
            var chosen = LootDistribution.Distribute(pool, boxesAsked, LootDistribution.Rounds(rounds, difficulty), new Random(seed));

            Assert.Equal(chosenCount, chosen.Count);
            Assert.Equal(chosenCount, chosen.Select(c => c.box).Distinct().Count());
            Assert.All(chosen, c => Assert.Contains(c.box, pool));
            // Min throws on an empty list, so this needs rows that choose at least one box.
            Assert.True(chosen.Min(c => c.amount) >= least, "a box below the even share");
            Assert.Equal(total, chosen.Sum(c => c.amount));
        }
    }

    [Fact]
    public void Every_box_and_every_spare_round_can_land_anywhere()
    {
        var pool = Enumerable.Range(0, 6).Select(i => "Box" + i).ToList();
        var chosenSeen = new HashSet<string>();
        var richest = new HashSet<string>();
        for (var seed = 0; seed < 200; seed++)
        {
            // 12 rounds over 3 boxes give a share of 2, so 6 rounds are fixed and 6 fall at
            // random. That is enough to make the richest box vary with the seed.
            var chosen = LootDistribution.Distribute(pool, 3, 12, new Random(seed));
            chosenSeen.UnionWith(chosen.Select(c => c.box));
            richest.Add(chosen.MaxBy(c => c.amount).box);
        }
        // Over 200 seeds all six boxes must turn up, both as chosen and as richest. A choice that
        // favoured the start of the pool would leave some out.
        Assert.Equal(pool.Count, chosenSeen.Count);
        Assert.Equal(pool.Count, richest.Count);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(3, 0)]
    public void No_boxes_or_none_asked_chooses_nothing(int boxesInLevel, int boxesAsked)
    {
        var pool = Enumerable.Range(0, boxesInLevel).ToList();
        // Ten rounds are on offer with no box to hold them: the answer is an empty list, not an
        // exception from dividing by zero boxes.
        Assert.Empty(LootDistribution.Distribute(pool, boxesAsked, 10, new Random(1)));
    }
}
