using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Player;

namespace Frostline.Game.Items;

/// <summary>A terminal that saves the game: it asks the save dialog, naming the point where a load of that save puts the player.</summary>
public sealed class SaveTerminal : Interactable, InteractableImageProvider
{
    private static readonly Logger logger = Logger.Create();

    public Sprite? interactImage;

    [Required]
    public PlayerRespawn? respawn;

    public Sprite? InteractImage => interactImage;

    protected override void Start()
    {
        base.Start();
        InteractCrosshair = WeaponItem.GameCrosshair(World);
    }

    public override bool TryInteract(SceneObject player)
    {
        // A terminal without its point would save a game that loads nowhere.
        if (respawn == null)
        {
            logger.Error("SaveTerminal", Name, "has no respawn point");
            return false;
        }
        EventBus.Default.Dispatch(new SaveConfirmationEvent(respawn.Name));
        return true;
    }
}
