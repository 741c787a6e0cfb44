using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Core;
using Frostline.Game.Levels;
using Frostline.Game.Persistence;

namespace Frostline.Game.Menus;

/// <summary>
/// Asks the player to follow the game's pages. The first visit of each page while the screen
/// is there gives golden pistol rounds, once per page however often it is opened; the thanks
/// come when the player is back from the browser.
/// </summary>
public sealed class FollowUsMenu : Component
{
    public const int RewardBullets = 10;

    public StackRouter? router;
    public LinkButton? vkButton;
    public LinkButton? instagramButton;
    public LinkButton? facebookButton;
    public LinkButton? youtubeButton;
    public Button? resume;

    public bool showFollowThanks;
    public readonly List<string> openedUrls = new();

    private readonly Subscriptions subscriptions = new();
    private bool wasFocused = true;

    protected override void OnEnable()
    {
        foreach (var link in new[] { vkButton, instagramButton, facebookButton, youtubeButton })
        {
            if (link == null) continue;
            link.Opened += OnOpened;
        }
        if (resume != null) subscriptions.Add(resume.OnClick(Resume));
        wasFocused = Application.IsFocused;
    }

    protected override void OnDisable()
    {
        subscriptions.UnsubscribeAll();
        foreach (var link in new[] { vkButton, instagramButton, facebookButton, youtubeButton })
            if (link != null) link.Opened -= OnOpened;
        EventBus.Default.Dispatch(new FollowUsMenuEvent(false));
    }

    private void OnOpened(string url)
    {
        if (openedUrls.Contains(url)) return;
        openedUrls.Add(url);
        ProfileManager.Default.AddGoldenBullets(AmmoUnits.PistolBullet, RewardBullets);
        showFollowThanks = true;
    }

    protected override void Update()
    {
        var focused = Application.IsFocused;
        if (focused && !wasFocused && showFollowThanks)
        {
            showFollowThanks = false;
            EventBus.Default.Dispatch(new InformationEvent(InformationType.FollowUsThanks));
        }
        wasFocused = focused;
    }

    public void Resume()
    {
        SettingsManager.Default.FollowUsActive = false;
        if (router != null && router.CanBack()) router.Back();
        else router?.Clear();
    }
}
