using Frostline.Engine;

namespace Frostline.FirstPerson;

/// <summary>
/// Base of the projectile a <see cref="Shooter"/> spawns at the muzzle for each projectile of a
/// shot, facing where it flies. What it does when it hits is the subclass's (the game's hitscan bullet).
/// </summary>
public abstract class Bullet : Component
{
    /// <summary>Who fired it: the player object for the player's weapons.</summary>
    public SceneObject? Source { get; set; }

    /// <summary>Metres it reaches.</summary>
    public float Range { get; set; } = 100f;

    /// <summary>How hard it pushes what it hits.</summary>
    public float Force { get; set; } = 100f;

    /// <summary>Health it takes from what it hits.</summary>
    public float Damage { get; set; } = 1f;
}
