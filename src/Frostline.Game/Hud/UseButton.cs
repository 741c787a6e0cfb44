using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.UI;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Items;

namespace Frostline.Game.Player;

/// <summary>
/// The use button shows what the player looks at: the interactable's own picture (the item a
/// lock wants, a terminal), else its usual one. It is grey and can't be pressed while the looked-at
/// object can't be used yet.
/// </summary>
public sealed class UseButton : Component
{
    private static readonly Logger logger = Logger.Named(nameof(UseButton), EngineLog.Enabled);

    [Required]
    public Sprite? fallbackImage;
    [Required]
    public TouchSpriteAnimator? spriteAnimator;
    [Required]
    public GrayscaleEffect? greyEffect;

    private readonly Subscriptions subscriptions = new();
    private TouchButton? button;

    public Sprite? Image { get; private set; }

    public bool IsUsable { get; private set; } = true;

    protected override void Awake()
    {
        button = GetComponent<TouchButton>();
        Apply(fallbackImage, true);
    }

    protected override void OnEnable() =>
        subscriptions.Add(EventBus.Default.Subscribe<InteractableChanged>(e =>
        {
            Show(e.interactable);
        }));

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    /// <summary>Shows the button for this interactable (none: the usual picture).</summary>
    public void Show(Interactable? interactable)
    {
        switch (interactable)
        {
            case InteractableImageProvider provider and IConditionalInteractable conditional:
            {
                var image = provider.InteractImage ?? fallbackImage;
                var usable = conditional.CanInteract();
                logger.Log(string.Format("InteractableWithInventoryItem: {0}, image: {1}, enabled: {2}", interactable.Name, image?.Name, usable));
                Apply(image, usable);
                break;
            }
            case InteractableImageProvider provider:
            {
                var image = provider.InteractImage ?? fallbackImage;
                logger.Log("InteractableImageProvider: " + interactable.Name + ", image: " + image?.Name);
                Apply(image, true);
                break;
            }
            default:
                Apply(fallbackImage, true);
                break;
        }
    }

    private void Apply(Sprite? image, bool usable)
    {
        Image = image;
        IsUsable = usable;
        if (button != null) button.Interactable = usable;
        if (spriteAnimator != null)
        {
            spriteAnimator.NeutralSprite = image;
            spriteAnimator.PressedSprite = image;
        }
        if (greyEffect != null) greyEffect.Enabled = !usable;
    }
}
