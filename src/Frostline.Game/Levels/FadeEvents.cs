using Frostline.Game.Core;

namespace Frostline.Game.Levels;

public enum FadeState
{
    FadeCompleted = 0,
    FadeProcessing = 1,
}

/// <summary>The screen fade started or ended.</summary>
public sealed class FadeStateChanged : Event
{
    public readonly FadeState state;

    public FadeStateChanged(FadeState state) => this.state = state;
}

/// <summary>Asks for a full fade: cover the screen, run the action while it is black, uncover.</summary>
public sealed class FadeFullShow : Event
{
    public readonly Action? actionInsideFade;

    public FadeFullShow(Action? actionInsideFade = null) => this.actionInsideFade = actionInsideFade;
}
