using Frostline.Engine;
using Frostline.FirstPerson;

namespace Frostline.Game.Items;

// Signature only, until the pickups land.
public class AidKitItem : Interactable
{
    public override bool TryInteract(SceneObject player) => throw new NotImplementedException();
}
