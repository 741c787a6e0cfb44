using Frostline.Game.Core;

namespace Frostline.Game.Triggers;

/// <summary>A callback run just before a cutscene starts; released with its owner's set.</summary>
public sealed class CutsceneBeforePlaySubscription : Subscription
{
    public readonly Cutscene cutscene;
    public readonly Action action;

    public CutsceneBeforePlaySubscription(Cutscene cutscene, Action action)
    {
        this.cutscene = cutscene;
        this.action = action;
        cutscene.onBeforePlay += action;
    }

    public void Unsubscribe() => cutscene.onBeforePlay = (cutscene.onBeforePlay - action) ?? Cutscene.Nothing;
}

/// <summary>A callback run when a cutscene has stopped; released with its owner's set.</summary>
public sealed class CutsceneStoppedSubscription : Subscription
{
    public readonly Cutscene cutscene;
    public readonly Action action;

    public CutsceneStoppedSubscription(Cutscene cutscene, Action action)
    {
        this.cutscene = cutscene;
        this.action = action;
        cutscene.onStopped += action;
    }

    public void Unsubscribe() => cutscene.onStopped = (cutscene.onStopped - action) ?? Cutscene.Nothing;
}
