using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Core;
using Frostline.Game.Player;

namespace Frostline.Game.Items;

/// <summary>
/// Shows each quest item as it is found, its picture and its words, and holds play still until
/// the player puts it away. Items found while it is open refill it; one press resumes.
/// </summary>
public sealed class InventoryItemPanel : Component
{
    private static readonly Logger logger = Logger.Create();

    [Required]
    public SceneObject? canvas;
    [Required]
    public Image? image;
    [Required]
    public Text? text;
    [Required]
    public Button? backButton;

    private readonly Subscriptions subscriptions = new();

    // Play resumes at the end of the frame that put the window away: the Escape that closed it is
    // also the pause button, and must not open the pause menu over a game it finds running again.
    private bool resumePending;

    /// <summary>The item shown last, while the panel is open.</summary>
    public InventoryItemInfo? Shown { get; private set; }

    public bool IsShown => canvas is { ActiveSelf: true };

    protected override void Awake() => canvas?.SetActive(false);

    protected override void OnEnable()
    {
        subscriptions.Add(EventBus.Default.Subscribe<InventoryItemAdded>(e => Show(e.info)));
        if (backButton != null) subscriptions.Add(backButton.OnClick(Hide));
    }

    protected override void OnDisable()
    {
        subscriptions.UnsubscribeAll();
        // Switched off before its frame ended: the pause it was about to lift must not stay.
        LateUpdate();
    }

    public void Show(InventoryItemInfo info)
    {
        Shown = info;
        if (image != null) image.Sprite = info.image;
        if (text != null) text.Value = Localization.Default.Translate(info.pickUpMessage);
        canvas?.SetActive(true);
        logger.Log("Show", info.name);
        resumePending = false;
        PlayerPauseHandler.IsPaused = true;
    }

    public void Hide()
    {
        // Only the panel's own pause is lifted: a back press on a closed panel leaves the game as it is.
        if (!IsShown) return;
        canvas?.SetActive(false);
        Shown = null;
        resumePending = true;
    }

    protected override void LateUpdate()
    {
        if (!resumePending) return;
        resumePending = false;
        PlayerPauseHandler.IsPaused = false;
    }
}
