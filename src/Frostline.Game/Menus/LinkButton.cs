using Frostline.Engine;
using Frostline.Engine.Platform;
using Frostline.Engine.UI;
using Frostline.Game.Core;

namespace Frostline.Game.Menus;

/// <summary>The game's web addresses, set here for each build and nowhere else.</summary>
public static class GameLinks
{
    public const string MakerSite = "https://frostline-game.example/";
    public const string Vk = "https://frostline-game.example/vk";
    public const string Facebook = "https://frostline-game.example/facebook";
    public const string Instagram = "https://frostline-game.example/instagram";
    public const string Youtube = "https://frostline-game.example/youtube";
    public const string PrivacyPolicy = "https://frostline-game.example/privacy";
    public const string StorePage = "https://frostline-game.example/store";
}

/// <summary>
/// A button that opens one of the game's pages in the browser. When the page cannot be opened
/// (no browser, or the system refused) it says so briefly instead.
/// </summary>
public sealed class LinkButton : Component
{
    [Required]
    public Button? button;
    public string url = "";

    /// <summary>Where the short failure note shows, and for how long (real seconds).</summary>
    public LocalizedText? failureNote;
    public string failureKey = "";
    public float noteSeconds = 3f;

    private readonly Subscriptions subscriptions = new();
    private double hideAt = -1;

    /// <summary>Raised with the address after it was opened.</summary>
    public event Action<string>? Opened;

    protected override void OnEnable()
    {
        if (button == null) return;
        button.Interactable = UrlOpener.IsWebAddress(url, out _);
        subscriptions.Add(button.OnClick(Open));
        failureNote?.SceneObject.SetActive(false);
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    public void Open()
    {
        if (UrlOpener.TryOpen(url))
        {
            Opened?.Invoke(url);
            return;
        }
        if (failureNote == null) return;
        failureNote.Key = failureKey;
        failureNote.SceneObject.SetActive(true);
        hideAt = Time.UnscaledTime + noteSeconds;
    }

    protected override void Update()
    {
        if (hideAt >= 0 && Time.UnscaledTime >= hideAt)
        {
            hideAt = -1;
            failureNote?.SceneObject.SetActive(false);
        }
    }
}
