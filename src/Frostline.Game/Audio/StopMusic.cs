using Frostline.Engine;

namespace Frostline.Game.Audio;

/// <summary>Stops the music when its object is switched on (entering a scene, a scare).</summary>
public sealed class StopMusic : Component
{
    public bool fadeOut;

    protected override void OnEnable() => MusicManager.Current?.StopMusic(fadeOut);
}
