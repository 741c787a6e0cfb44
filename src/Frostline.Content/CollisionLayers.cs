using Frostline.Content.Enemies;
using Frostline.Engine;

namespace Frostline.Content;

/// <summary>The game's collision matrix: the pairs of layers whose colliders never touch.</summary>
public static class CollisionLayers
{
    public static void Apply(PhysicsWorld physics)
    {
        // The ears, claws and sound waves (all ignore-raycast) care for waves and the player, never
        // for a limb: with a crowd of enemies every limb would touch every neighbour's ears each step.
        physics.IgnoreLayerCollision(EnemyBodies.RagdollLayer, LayerMask.IgnoreRaycast);
    }
}
