/*
 * Gives cutscene playback and its stop subscription a shape that callers compile against; every
 * body throws NotImplementedException, so constructing the subscription yields no handle.
 */
using Frostline.Engine;
using Frostline.Game.Core;

namespace Frostline.Game.Triggers;

// Signatures only, until the cutscenes arrive.

public class Cutscene : Component
{
    public void Play() => throw new NotImplementedException();
}

public sealed class CutsceneStoppedSubscription : Subscription
{
    public CutsceneStoppedSubscription(Cutscene cutscene, Action callback) => throw new NotImplementedException();

    public void Unsubscribe() => throw new NotImplementedException();
}
