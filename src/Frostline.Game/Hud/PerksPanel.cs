using System.Collections;
using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Core;
using Frostline.Game.Persistence;
using Frostline.Game.Types;

namespace Frostline.Game.Player;

/// <summary>Icons of the perks the profile holds: the bulletproof vest, the camouflage, the radar.</summary>
public sealed class PerksPanel : Component
{
    [Required]
    public SceneObject? bulletproofVest;
    [Required]
    public SceneObject? camouflage;
    [Required]
    public SceneObject? radar;

    protected override void OnEnable()
    {
        var perks = ProfileManager.Default.GetPerks();
        bulletproofVest?.SetActive(perks.Contains(PerkType.BulletproofVest));
        camouflage?.SetActive(perks.Contains(PerkType.Camouflage));
        radar?.SetActive(perks.Contains(PerkType.Radar));
    }
}

/// <summary>The save indicator: the image on this object shows for a few seconds after each save.</summary>
public sealed class SaveIcon : Component
{
    public const float ShowTime = 3f;

    private readonly Subscriptions subscriptions = new();
    private Image? image;
    private Routine? showing;

    protected override void Awake() => image = GetComponent<Image>();

    protected override void OnEnable()
    {
        subscriptions.Add(EventBus.Default.Subscribe<SaveStateEvent>(_ => Show()));
        // Shown when the interface was switched off mid-way: finish the showing now.
        if (image is { Enabled: true }) Show();
    }

    protected override void OnDisable()
    {
        subscriptions.UnsubscribeAll();
        // Stopped, or it would hide the icon in the middle of the showing that OnEnable starts again.
        StopRoutine(showing);
        showing = null;
    }

    private void Show()
    {
        if (!IsActiveAndEnabled) return;
        StopRoutine(showing);
        showing = StartRoutine(ShowFor());
    }

    private IEnumerator ShowFor()
    {
        if (image != null) image.Enabled = true;
        yield return new WaitForSeconds(ShowTime);
        if (image != null) image.Enabled = false;
        showing = null;
    }
}

/// <summary>A click on the button (its own, unless set) switches this object off.</summary>
public sealed class HideOnClick : Component
{
    public Button? button;

    private readonly Subscriptions subscriptions = new();

    protected override void OnEnable()
    {
        button ??= GetComponent<Button>();
        if (button != null) subscriptions.Add(button.OnClick(() => SceneObject.SetActive(false)));
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();
}

/// <summary>The object is shown exactly while play is not paused, from its creation to its destruction.</summary>
public sealed class HideOnPause : Component
{
    private Subscription? subscription;

    protected override void Awake() => subscription = EventBus.Default.Subscribe<PauseEvent>(OnPause);

    private void OnPause(PauseEvent e)
    {
        SceneObject.SetActive(!e.isPaused);
    }

    protected override void OnDestroy()
    {
        subscription?.Unsubscribe();
        subscription = null;
    }
}
