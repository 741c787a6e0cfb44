using Frostline.Engine;

namespace Frostline.FirstPerson;

/// <summary>
/// The world's gameplay pause. While it is set the time scale is held at 0, so game time, physics
/// and game-time waits stand still (real-time waits and the menus go on); clearing it gives back
/// the scale the world had, or the one someone asked for while paused.
/// </summary>
public sealed class GameplayPause : WorldSystem
{
    private bool paused;
    private float heldScale = 1f;

    /// <summary>Runs early, so the frame's components already see the frozen clock.</summary>
    public override int Order => -900;

    public bool IsPaused
    {
        get => paused;
        set
        {
            if (paused == value) return;
            paused = value;
            var time = World.Time;
            if (value)
            {
                heldScale = time.TimeScale;
                time.TimeScale = 0f;
            }
            else
            {
                time.TimeScale = heldScale;
            }
        }
    }

    /// <summary>The pause of the world new objects go to; false when there is no world.</summary>
    public static bool IsPausedInCurrentWorld => World.Current is { } w && w.TryGetSystem<GameplayPause>(out var p) && p.IsPaused;

    protected override void BeforeUpdate() => Hold();

    protected override void EndOfFrame() => Hold();

    // A slow-motion effect or a menu may set the scale while play is paused: remember it for the
    // resume and keep the clock stopped.
    private void Hold()
    {
        if (!paused) return;
        var time = World.Time;
        if (time.TimeScale == 0f) return;
        heldScale = time.TimeScale;
        time.TimeScale = 0f;
    }
}
