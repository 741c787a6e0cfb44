/*
 * Can be constructed and given another stopped delegate, but invoking the default one, using Time
 * or Duration, or calling Play throws NotImplementedException.
 */
namespace Frostline.Game.Triggers;

// Signature only, until the engine's timeline player lands.
public sealed class TimelineSeam
{
    public Action stopped = () => throw new NotImplementedException();
    public float Time { get => throw new NotImplementedException(); set => throw new NotImplementedException(); }
    public float Duration => throw new NotImplementedException();
    public void Play() => throw new NotImplementedException();
}
