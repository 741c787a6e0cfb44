using Frostline.Engine;
using Frostline.Game.Core;
using Frostline.Game.Items;
using Frostline.Game.Levels;

namespace Frostline.Game.Menus;

/// <summary>The in-game screens and dialogs: for now the save dialog, opened by a save terminal.</summary>
public sealed class GameMenuController : StackRouterConfig
{
    private static readonly Logger logger = Logger.Create();

    [Required]
    public SaveConfirmation? saveConfirmation;

    private readonly Subscriptions subscriptions = new();

    public override SceneObject? InitialScreen => null;

    public override StackRoute[] Routes => Array.Empty<StackRoute>();

    protected override void OnEnable() =>
        subscriptions.Add(EventBus.Default.Subscribe<SaveConfirmationEvent>(e =>
        {
            logger.Log("SaveConfirmationEvent", e.respawn);
            saveConfirmation?.Show(e.respawn);
        }));

    protected override void OnDisable() => subscriptions.UnsubscribeAll();
}
