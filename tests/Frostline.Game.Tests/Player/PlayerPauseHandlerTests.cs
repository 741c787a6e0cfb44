/*
 * Checks pausing through the event bus. The constructor records pause and menu events as text in
 * one list, so a test can compare their content and their order together. Dispose drops the
 * subscriptions because EventBus.Default is shared and would otherwise go on calling into a
 * finished test.
 */
using Frostline.Engine;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Player;
using Frostline.Game.Tests.Core;

namespace Frostline.Game.Tests.Player;

public sealed class PlayerPauseHandlerTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly List<string> heard = new();
    private readonly Subscriptions subscriptions = new();

    public PlayerPauseHandlerTests()
    {
        // The time scale is read inside the handler, so the text shows what a listener sees at
        // that moment: 0 on pause, 1 on resume.
        subscriptions.Add(EventBus.Default.Subscribe<PauseEvent>(e => heard.Add($"pause {e.isPaused} scale {world.world.Time.TimeScale}")));
        subscriptions.Add(EventBus.Default.Subscribe<PauseMenuEvent>(e => heard.Add($"menu {e.isPaused}")));
    }

    public void Dispose()
    {
        subscriptions.UnsubscribeAll();
        world.Dispose();
    }

    [Fact]
    public void Pause_freezes_play_then_asks_for_the_menu_and_resume_undoes_both()
    {
        PlayerPauseHandler.Pause();
        Assert.True(PlayerPauseHandler.IsPaused);
        Assert.True(LocalPlayer.IsGameplayPaused);
        var gameTime = world.world.Time.TimeSinceStart;
        // At scale 0 these thirty steps must add nothing, so the times are compared for exact
        // equality.
        world.Step(30);
        Assert.Equal(gameTime, world.world.Time.TimeSinceStart);

        PlayerPauseHandler.Resume();
        Assert.False(PlayerPauseHandler.IsPaused);
        world.Step();
        Assert.True(world.world.Time.TimeSinceStart > gameTime);

        // The flag is set before anyone hears of it.
        Assert.Equal(new[] { "pause True scale 0", "menu True", "pause False scale 1", "menu False" }, heard);
    }

    [Fact]
    public void Writing_the_flag_directly_pauses_without_the_menu()
    {
        PlayerPauseHandler.IsPaused = true;
        PlayerPauseHandler.IsPaused = false;

        Assert.Equal(new[] { "pause True scale 0", "pause False scale 1" }, heard);
    }
}
