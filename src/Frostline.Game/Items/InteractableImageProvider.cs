using Frostline.Engine.UI;

namespace Frostline.Game.Items;

/// <summary>An interactable with a picture of its own for the use button (a terminal, an exit, the item a lock wants).</summary>
public interface InteractableImageProvider
{
    /// <summary>The picture, or none for the button's usual one.</summary>
    Sprite? InteractImage { get; }
}

/// <summary>
/// An interactable that may be looked at while it can't be used yet (a fuse box before the fuse
/// is found): the use button shows it greyed until <see cref="CanInteract"/> holds.
/// </summary>
public interface IConditionalInteractable
{
    bool CanInteract();
}
