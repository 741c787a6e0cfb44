/*
 * Times one write plus one read of a large saved game, in a temporary data folder of its own. Run
 * redirects storage there, builds the state once and hands the write-read pair to
 * Program.MedianMilliseconds. Whatever the outcome, it then lifts the redirection, resets both
 * stores and deletes the folder.
 */
using Frostline.Engine.Storage;
using Frostline.Game.Persistence;

namespace Frostline.Bench;

/// <summary>Saving and loading a large game: the enciphered write and the read of one slot, as a pair.</summary>
public sealed class StateWriteReadBenchmark : IBenchmark
{
    public string Name => "state_write_read";
    public string Unit => "ms";
    public double Budget => 5;

    public double Run()
    {
        // The GUID gives each run a separate folder, so runs do not share slots.
        var folder = Path.Combine(Path.GetTempPath(), "frostline-bench-" + Guid.NewGuid().ToString("N"));
        DataFolder.Override(folder);
        PreferenceStore.ResetDefault();
        FileManager.ResetDefault();
        try
        {
            // Built outside the timed action, so its cost stays out of the figure.
            var state = LargeState();
            var store = FileManager.Default;
            // A long warm-up lets the runtime finish optimising the serializer's code for these types.
            return Program.MedianMilliseconds(() =>
            {
                store.Write(StateManager.SAVE_KEY, state);
                // A failed read throws, so it cannot pass as a fast timing.
                if (!store.TryRead<State>(StateManager.SAVE_KEY, out _)) throw new InvalidOperationException("the slot did not read back");
            }, warmup: 200, runs: 301);
        }
        finally
        {
            DataFolder.Override(null);
            PreferenceStore.ResetDefault();
            FileManager.ResetDefault();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static State LargeState()
    {
        var state = new State();
        // Every third controller has a null state, 167 of the 500, so both null and text values
        // are written.
        for (var i = 0; i < 500; i++) state.controllers.Add(new ControllerState { name = $"Controller ({i})", state = i % 3 == 0 ? null : "Opened" });
        // Twenty type names repeat ten times each.
        for (var i = 0; i < 200; i++) state.inventory.Add(new InventoryItemState { type = $"Item{i % 20}", name = $"Item{i % 20} ({i})", used = i % 2 == 0 });
        for (var i = 0; i < 50; i++)
        {
            var goal = new GoalState { name = $"Goal ({i})", type = $"Goal{i}", completed = i < 25 };
            for (var h = 0; h < 5; h++) goal.hints.Add(new HintState { type = $"Goal{i}Hint{h}" });
            state.goals.Add(goal);
        }
        state.player.level = "DrillingStation";
        state.player.difficulty = "Hard";
        state.player.health = 75.5f;
        return state;
    }
}
