using Frostline.Engine;
using Frostline.FirstPerson;
using Frostline.Game.Audio;

namespace Frostline.Game.Player;

/// <summary>
/// The sounds of the walking player's steps: one of the surface's sounds, chosen at random, played
/// through the audio manager on <c>source</c> (an object of its own, so a step never cuts off
/// another sound of the player).
/// </summary>
public sealed class PlayerFootsteps : Component, IFootstepSounds
{
    [Required]
    public SoundInfo[] snowSteps = Array.Empty<SoundInfo>();
    [Required]
    public SoundInfo[] metalSteps = Array.Empty<SoundInfo>();

    /// <summary>Where the steps sound; this object when not set.</summary>
    public SceneObject? source;

    private Random random = new(17);

    public void PlayFootstep(Footstep step)
    {
        var sounds = step.Surface == SurfaceType.Metal ? metalSteps : snowSteps;
        if (sounds.Length == 0) return;
        AudioManager.Current?.Play(sounds[random.Next(sounds.Length)], source ?? SceneObject);
    }

    protected override void Awake()
    {
        // Each copy of the template draws its own sequence.
        random = new Random(17);
    }
}
