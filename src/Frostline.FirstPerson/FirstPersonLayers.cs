using Frostline.Engine;

namespace Frostline.FirstPerson;

/// <summary>
/// The layers the first-person machinery relies on. The walking player and everything under it
/// (body, view models, the flame volume) stand on <see cref="LocalPlayer"/>; pickups and use
/// volumes on <see cref="Interactable"/>; plain trigger volumes on the engine's ignore-raycast layer.
/// </summary>
public static class FirstPersonLayers
{
    public const int Interactable = 29;
    public const int LocalPlayer = 30;

    private const int NeverBlocks = (1 << LayerMask.IgnoreRaycast) | (1 << Interactable) | (1 << LocalPlayer);

    /// <summary>What stops the player's bullets and grenades: the world, props, enemies; not the player, pickups or triggers.</summary>
    public const int BulletBlockers = ~NeverBlocks;

    /// <summary>What stops a bullet fired by anyone else: the same, and the player too.</summary>
    public const int IgnoreWalkThrough = BulletBlockers | (1 << LocalPlayer);

    /// <summary>What the interaction probe looks through for things to use: everything but the player and plain triggers.</summary>
    public const int InteractionProbe = ~((1 << LayerMask.IgnoreRaycast) | (1 << LocalPlayer));

    /// <summary>Puts an object and everything under it on a layer.</summary>
    public static void SetLayerRecursively(SceneObject root, int layer)
    {
        foreach (var o in root.SelfAndDescendants()) o.Layer = layer;
    }
}
