using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.UI;
using Frostline.Game.Core;
using Frostline.Game.Persistence;

namespace Frostline.Game.Player;

/// <summary>
/// The one-time pointer hints of the HUD. The map hint ("map", when the first map is picked up):
/// everything else of the interface steps aside, a dimmed screen points at the pause button, and
/// the pause menu will open on the map. The pause menu ends it; it never shows again on this
/// installation.
/// </summary>
public sealed class UIHintManager : Component
{
    public const string MAP_HINT_KEY = "map";

    // Set on the object in the scene.
    [Required]
    public SceneObject? canvas;
    [Required]
    public SceneObject? fade;
    [Required]
    public SceneObject? hintMap;
    [Required]
    public TouchControl? pauseButton;
    public SceneObject[] extraUI = Array.Empty<SceneObject>();

    /// <summary>The interface objects the hint hides, found when enabled.</summary>
    public List<SceneObject> ui = new();

    /// <summary>Whether each object of <see cref="ui"/> was active before the hint hid it.</summary>
    public Dictionary<SceneObject, bool> uiActive = new();

    private readonly Subscriptions subscriptions = new();

    /// <summary>A hint is on screen.</summary>
    public bool IsShowing { get; private set; }

    protected override void OnEnable()
    {
        ui = extraUI.Where(o => o != null).ToList();
        var found = new List<SceneObject>();
        found.AddRange(GetComponentsInChildren<TouchControl>(includeInactive: true).Select(c => c.SceneObject));
        found.AddRange(GetComponentsInChildren<Text>(includeInactive: true).Select(c => c.SceneObject));
        found.AddRange(GetComponentsInChildren<Image>(includeInactive: true).Where(i => i.GetComponent<TouchSpriteAnimator>() == null).Select(c => c.SceneObject));
        foreach (var obj in found)
            if (!IsHintPart(obj) && !ui.Contains(obj)) ui.Add(obj);
        subscriptions.Add(EventBus.Default.Subscribe<ShowUIHintEvent>(e =>
        {
            Show(e.key);
        }));
        subscriptions.Add(EventBus.Default.Subscribe<HideUIHintEvent>(e =>
        {
            Hide(e.key);
        }));
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    // The hint's own pieces are not hidden by it.
    private bool IsHintPart(SceneObject obj) =>
        new[] { canvas, fade, hintMap }.Any(p => p != null && obj.Transform.IsChildOf(p.Transform));

    public void Show(string key)
    {
        if (key != MAP_HINT_KEY) throw new InvalidOperationException("Unknown hint: " + key);
        if (SettingsManager.Default.IsUIHintShown(key)) return;
        // A second request before the first was answered must not take the hidden state for the real one.
        if (!IsShowing)
        {
            uiActive.Clear();
            foreach (var obj in ui)
            {
                uiActive[obj] = obj.ActiveSelf;
                obj.SetActive(false);
            }
        }
        IsShowing = true;
        pauseButton?.SceneObject.SetActive(true);
        canvas?.SetActive(true);
        fade?.SetActive(true);
        hintMap?.SetActive(true);
        SessionManager.Default.RequestedUIHint = key;
    }

    public void Hide(string key)
    {
        SessionManager.Default.RequestedUIHint = null;
        SettingsManager.Default.SetUIHintShown(key);
        foreach (var (obj, active) in uiActive)
            if (!obj.IsDestroyed)
                obj.SetActive(active);
        uiActive.Clear();
        IsShowing = false;
        canvas?.SetActive(false);
        fade?.SetActive(false);
        hintMap?.SetActive(false);
    }
}

/// <summary>
/// The shared opacity of the touch controls (a setting): sprites of joysticks and buttons, and
/// the other images and labels under this object, drawn at the normal opacity, pressed ones a
/// little stronger.
/// </summary>
public sealed class UITransparencyManager : Component
{
    public List<TouchSpriteAnimator> joysticks = new();
    public List<TouchSpriteAnimator> buttons = new();
    public List<Text> texts = new();
    public List<Image> images = new();

    private readonly Subscriptions subscriptions = new();

    public static float GetNormalAlpha() => SettingsManager.Default.UITransparency;

    public static float GetPressedAlpha() => MathF.Min(GetNormalAlpha() * 1.5f, 1f);

    /// <summary>An ordinary button of a menu: normal and highlighted at the normal opacity, pressed stronger.</summary>
    public static void UpdateTransparency(Button button)
    {
        var colors = button.Colors;
        colors.NormalColor = colors.NormalColor.WithAlpha(GetNormalAlpha());
        colors.HighlightedColor = colors.HighlightedColor.WithAlpha(GetNormalAlpha());
        colors.PressedColor = colors.PressedColor.WithAlpha(GetPressedAlpha());
        button.Colors = colors;
    }

    protected override void OnEnable()
    {
        var animators = GetComponentsInChildren<TouchSpriteAnimator>(includeInactive: true);
        joysticks = animators.Where(a => a.IsForJoystick).ToList();
        buttons = animators.Where(a => !a.IsForJoystick).ToList();
        texts = GetComponentsInChildren<Text>(includeInactive: true);
        images = GetComponentsInChildren<Image>(includeInactive: true).Where(i => i.GetComponent<TouchSpriteAnimator>() == null).ToList();
        Apply();
        subscriptions.Add(EventBus.Default.Subscribe<UITransparencyChanged>(_ => Apply()));
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    public void Apply()
    {
        var normal = GetNormalAlpha();
        var pressed = GetPressedAlpha();
        foreach (var a in joysticks.Concat(buttons))
        {
            a.NeutralColor = a.NeutralColor.WithAlpha(normal);
            a.PressedColor = a.PressedColor.WithAlpha(pressed);
        }
        foreach (var t in texts) t.Color = t.Color.WithAlpha(normal);
        foreach (var i in images) i.Color = i.Color.WithAlpha(normal);
    }
}
