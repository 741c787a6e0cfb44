using Frostline.Engine;

namespace Frostline.FirstPerson;

/// <summary>How this player likes the walking player to feel; the game sets them from its settings.</summary>
public static class FirstPersonPreferences
{
    private static readonly ContextLocal<State> state = new(() => new State());

    private sealed class State
    {
        public bool toggleRun, toggleCrouch;
        public float headBob = 1f, screenShake = 1f;
        public bool reduceFlashes;
    }

    /// <summary>Muzzle flashes and other bursts of light are left out or dimmed.</summary>
    public static bool ReduceFlashes
    {
        get => state.Value.reduceFlashes;
        set => state.Value.reduceFlashes = value;
    }

    /// <summary>A press of "Run" starts running and the next stops it, instead of holding.</summary>
    public static bool ToggleRun
    {
        get => state.Value.toggleRun;
        set => state.Value.toggleRun = value;
    }

    public static bool ToggleCrouch
    {
        get => state.Value.toggleCrouch;
        set => state.Value.toggleCrouch = value;
    }

    /// <summary>0 (still) to 1: how much the view and the weapon sway with the steps.</summary>
    public static float HeadBob
    {
        get => state.Value.headBob;
        set => state.Value.headBob = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>0 (none) to 1: how much shots and sprays shake the view.</summary>
    public static float ScreenShake
    {
        get => state.Value.screenShake;
        set => state.Value.screenShake = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }
}
