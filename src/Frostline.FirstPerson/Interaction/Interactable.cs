using Frostline.Engine;
using Frostline.Engine.Rendering;

namespace Frostline.FirstPerson;

/// <summary>
/// Something the player uses by looking at it within reach and pressing "Use": a door, a pickup,
/// a terminal. The <see cref="InteractionProbe"/> finds it through a collider on its object or
/// below it (put such colliders on <see cref="FirstPersonLayers.Interactable"/> when bullets
/// should pass them). While it is under the crosshair the crosshair shows <see cref="InteractCrosshair"/>.
/// </summary>
public abstract class Interactable : Component
{
    /// <summary>The crosshair while this is looked at; none keeps the usual one.</summary>
    public Texture? InteractCrosshair { get; set; }

    /// <summary>Switched off, it is looked through as if it weren't there.</summary>
    public bool IsInteractable { get; set; } = true;

    /// <summary>Uses it; answers whether the use happened. <paramref name="player"/> is the player object.</summary>
    public abstract bool TryInteract(SceneObject player);

    /// <summary>The interactable's own start; subclasses that add a first-frame step call it first.</summary>
    protected override void Start()
    {
    }
}

/// <summary>A volume that counts as looked at when the view hits it within <see cref="InteractDistance"/> metres.</summary>
public interface IInteractableTrigger
{
    float InteractDistance { get; }
}
