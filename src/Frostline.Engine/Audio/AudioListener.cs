namespace Frostline.Engine.Audio;

/// <summary>
/// The ears of the scene, usually on the camera. Positioned sources are attenuated and panned
/// relative to the most recently enabled listener.
/// </summary>
public sealed class AudioListener : Component
{
    /// <summary>
    /// The listener pause of the current world: while on, every source that doesn't ignore it
    /// holds its place (and still counts as playing); they go on when it is switched off.
    /// </summary>
    public static bool Paused
    {
        get => World.Current?.GetSystem<AudioSystem>().ListenerPaused ?? false;
        set
        {
            var world = World.Current ?? throw new InvalidOperationException("No world to pause the listener of");
            world.GetSystem<AudioSystem>().ListenerPaused = value;
        }
    }

    protected internal override void OnEnable() => World.GetSystem<AudioSystem>().AddListener(this);

    protected internal override void OnDisable() => World.GetSystem<AudioSystem>().RemoveListener(this);
}
