using System.Collections;
using Frostline.Engine;
using Frostline.Engine.Platform;
using Frostline.Engine.UI;
using Frostline.Game.Core;
using Frostline.Game.Levels;
using Frostline.Game.Persistence;

namespace Frostline.Game.Menus;

/// <summary>
/// Asks for a rating: five stars lead to the store's page; fewer ask what could be better, then
/// thank the player. Rating or "never" stops the request for good; "later" only closes it.
/// </summary>
public sealed class RateUsMenu : Component
{
    public const float ThanksSeconds = 2f;

    public StackRouter? router;
    public Button[] starButtons = Array.Empty<Button>();
    public Button? rateButton;
    public Button? neverButton;
    public Button? laterButton;
    public SceneObject? rate;
    public SceneObject? review;
    public SceneObject? thanks;
    public Color normalColor = new(0.3f, 0.33f, 0.38f);
    public Color activeColor = new(1f, 0.8f, 0.25f);
    public int rating;

    /// <summary>Where five stars go; the note shows when no browser opens it.</summary>
    public string storeUrl = GameLinks.StorePage;
    public LocalizedText? failureNote;
    public string failureKey = "";

    private readonly Subscriptions subscriptions = new();
    private bool leaving;

    /// <summary>The star chosen last, −1 for none.</summary>
    public int Selected { get; private set; } = -1;

    protected override void OnEnable()
    {
        for (var i = 0; i < starButtons.Length; i++)
        {
            var index = i;
            subscriptions.Add(starButtons[i].OnClick(() => SelectStar(index)));
        }
        if (rateButton != null) subscriptions.Add(rateButton.OnClick(Rate));
        if (neverButton != null) subscriptions.Add(neverButton.OnClick(() => { TurnOff(); Leave(); }));
        if (laterButton != null) subscriptions.Add(laterButton.OnClick(Leave));
        leaving = false;
        rating = 0;
        SelectStar(-1);
        rate?.SetActive(true);
        review?.SetActive(false);
        thanks?.SetActive(false);
        failureNote?.SceneObject.SetActive(false);
        ShowButtons(true);
    }

    // The thanks stand alone: nothing is left to press.
    private void ShowButtons(bool shown)
    {
        foreach (var button in new[] { rateButton, neverButton, laterButton }) button?.SceneObject.SetActive(shown);
    }

    protected override void OnDisable()
    {
        subscriptions.UnsubscribeAll();
        EventBus.Default.Dispatch(new RateUsMenuEvent(false));
    }

    public void SelectStar(int index)
    {
        Selected = Math.Clamp(index, -1, starButtons.Length - 1);
        for (var i = 0; i < starButtons.Length; i++)
        {
            var colors = starButtons[i].Colors;
            var normal = i <= Selected ? activeColor : normalColor;
            // Hover and focus lighten the star's own colour: a chosen star never looks unchosen.
            var lit = Color.Lerp(normal, Color.White, 0.35f);
            starButtons[i].Colors = colors with { NormalColor = normal, HighlightedColor = lit, SelectedColor = lit };
        }
        rating = Selected + 1;
    }

    public void Rate()
    {
        if (rating <= 0 || leaving) return;
        if (rating >= 5)
        {
            if (!UrlOpener.TryOpen(storeUrl) && failureNote != null)
            {
                // Nothing opened: the player hears why, and the request stays for another time.
                failureNote.Key = failureKey;
                failureNote.SceneObject.SetActive(true);
                return;
            }
            TurnOff();
            Leave();
            return;
        }
        if (review != null && !review.ActiveSelf)
        {
            rate?.SetActive(false);
            review.SetActive(true);
            return;
        }
        review?.SetActive(false);
        rate?.SetActive(false);
        thanks?.SetActive(true);
        ShowButtons(false);
        leaving = true;
        StartRoutine(ThankThenLeave());
    }

    private IEnumerator ThankThenLeave()
    {
        yield return new WaitForSecondsRealtime(ThanksSeconds);
        TurnOff();
        Leave();
    }

    private static void TurnOff() => SettingsManager.Default.RateUsActive = false;

    public void Leave()
    {
        if (router != null && router.CanBack()) router.Back();
        else if (router != null) router.Clear();
        else SceneObject.SetActive(false);
    }
}
