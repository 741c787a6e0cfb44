using System.Collections;
using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Core;

namespace Frostline.Game.Levels;

/// <summary>
/// One black image over everything that covers the screen before a scene change and uncovers it
/// afterwards. One fade at a time: a fade asked for while another runs is skipped. Fades run on
/// real time, so they finish while the game is paused.
/// </summary>
/// <remarks>
/// While the screen is covered or being covered the black screen holds the player's input: it
/// catches clicks and keeps keyboard and gamepad off the widgets below, so nothing can be pressed
/// blind. It lets input through as soon as it starts to uncover.
/// </remarks>
public sealed class FadeEffect : Component
{
    /// <summary>Above every other canvas of the game.</summary>
    public const int CanvasSortOrder = 30000;

    /// <summary>The full-screen image; made on the object when the scene sets none.</summary>
    [Required]
    public Image? blackScreen;

    public float blackStrong = 1f;
    public float fadeInTime = 0.5f;
    public float fadeOutTime = 0.5f;
    public FadeState state = FadeState.FadeCompleted;

    private static readonly Logger logger = Logger.Create();

    private readonly Subscriptions subscriptions = new();
    private bool catching;
    private bool navigationBefore;

    public bool IsFadeProcessing() => state == FadeState.FadeProcessing;

    /// <summary>The black screen's opacity now.</summary>
    public float Opacity => BlackScreen.Color.A;

    /// <summary>Whether the black screen holds the player's input.</summary>
    public bool IsCatching => catching;

    protected override void Awake()
    {
        blackScreen ??= CreateOverlay(SceneObject);
    }

    protected override void OnEnable()
    {
        SetCatching(false);
        subscriptions.Add(EventBus.Default.Subscribe<FadeFullShow>(OnFadeFullShow));
    }

    protected override void OnDisable()
    {
        subscriptions.UnsubscribeAll();
        SetCatching(false);
    }

    /// <summary>Covers the screen over <paramref name="time"/> seconds, or <see cref="fadeInTime"/> when it is 0 or less.</summary>
    /// <remarks>A screen already covered stays covered: the game going back to the menu after a failure must not flash the broken level.</remarks>
    public IEnumerator FadeIn(float time = 0)
    {
        if (IsFadeProcessing()) yield break;
        SetState(FadeState.FadeProcessing);
        SetCatching(true);
        try
        {
            yield return Animate(Math.Clamp(Opacity, 0f, blackStrong), blackStrong, time > 0 ? time : fadeInTime);
        }
        finally
        {
            End(blackStrong);
        }
    }

    /// <summary>Uncovers the screen over <paramref name="time"/> seconds, or <see cref="fadeOutTime"/> when it is 0 or less.</summary>
    public IEnumerator FadeOut(float time = 0)
    {
        if (IsFadeProcessing()) yield break;
        SetState(FadeState.FadeProcessing);
        SetCatching(false);
        try
        {
            yield return Animate(blackStrong, 0f, time > 0 ? time : fadeOutTime);
        }
        finally
        {
            End(0f);
        }
    }

    private void OnFadeFullShow(FadeFullShow e)
    {
        if (IsFadeProcessing()) return;
        StartRoutine(FullFade(e.actionInsideFade));
    }

    private IEnumerator FullFade(Action? actionInsideFade)
    {
        SetState(FadeState.FadeProcessing);
        SetCatching(true);
        try
        {
            yield return Animate(0f, blackStrong, fadeInTime);
            try
            {
                actionInsideFade?.Invoke();
            }
            catch (Exception e)
            {
                // The fade must end whatever the action did: a screen left black holds the player for good.
                logger.Error("The action inside a full fade failed", e);
            }
            SetCatching(false);
            yield return Animate(blackStrong, 0f, fadeOutTime);
        }
        finally
        {
            SetCatching(false);
            End(0f);
        }
    }

    // However its routine ends, run out or stopped half-way (its owner disabled or gone), a fade
    // ends where it was going: else the state stays processing and every later fade is skipped.
    private void End(float opacity)
    {
        BlackScreen.Color = BlackScreen.Color.WithAlpha(opacity);
        SetState(FadeState.FadeCompleted);
    }

    private IEnumerator Animate(float start, float end, float duration)
    {
        var image = BlackScreen;
        var color = image.Color;
        var counter = 0f;
        while (counter < duration)
        {
            counter += Time.UnscaledDeltaTime;
            image.Color = color.WithAlpha(start + (end - start) * Math.Min(counter / duration, 1f));
            yield return null;
        }
        image.Color = color.WithAlpha(end);
    }

    private void SetState(FadeState value)
    {
        if (state == value) return;
        state = value;
        EventBus.Default.Dispatch(new FadeStateChanged(value));
    }

    private void SetCatching(bool value)
    {
        if (blackScreen != null) blackScreen.RaycastTarget = value;
        if (catching == value) return;
        catching = value;
        var ui = World.GetSystem<UiSystem>();
        if (value)
        {
            navigationBefore = ui.NavigationEnabled;
            ui.NavigationEnabled = false;
        }
        else
        {
            ui.NavigationEnabled = navigationBefore;
        }
    }

    private Image BlackScreen => blackScreen ?? throw new InvalidOperationException("The fade effect has no black screen");

    /// <summary>A top canvas under the object with a transparent black image filling the screen.</summary>
    public static Image CreateOverlay(SceneObject parent)
    {
        var canvasObject = new SceneObject("FadeCanvas", parent.Transform);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortOrder = CanvasSortOrder;
        canvas.AllowNavigation = false;
        var screen = new SceneObject("BlackScreen", canvasObject.Transform);
        screen.AddComponent<RectTransform>().Fill();
        var image = screen.AddComponent<Image>();
        image.Color = Color.Black.WithAlpha(0f);
        image.RaycastTarget = false;
        return image;
    }
}
