using System.Collections;
using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.FirstPerson;
using Frostline.Game.Core;

namespace Frostline.Game.Player;

/// <summary>
/// The blood over the view. Each hit flashes it and lets it fade back over <see cref="duration"/>
/// seconds; with health at or below <see cref="minHealth"/> it flashes stronger and stays faintly
/// on. The image is the one on this object; only its opacity changes.
/// </summary>
public sealed class PlayerBloodScreen : Component
{
    // Set on the object in the scene.
    public float minHealth = 3f;
    public float alphaDamage = 0.4f;
    public float highAlphaDamage = 0.85f;
    public float duration = 0.8f;

    private readonly Subscriptions subscriptions = new();
    private Image? image;
    private Routine? fade;

    /// <summary>The opacity now (0 without an image).</summary>
    public float Alpha => image?.Color.A ?? 0f;

    /// <summary>
    /// Opacity between hits. Without a walking player (none yet, or driving) there is nothing to
    /// bleed: the overlay stays clear rather than reading "no health" as "dying".
    /// </summary>
    public float RestingAlpha => HasPlayer && LocalPlayer.Health <= minHealth ? alphaDamage : 0f;

    /// <summary>Opacity at the start of a hit's flash.</summary>
    public float PeakAlpha => HasPlayer && LocalPlayer.Health <= minHealth ? highAlphaDamage : alphaDamage;

    private static bool HasPlayer => LocalPlayer.DamageHandler != null;

    protected override void Awake() => image = GetComponent<Image>();

    protected override void OnEnable()
    {
        subscriptions.Add(EventBus.Default.Subscribe<PlayerHealthChanged>(_ =>
        {
            SetAlpha(RestingAlpha);
        }));
        subscriptions.Add(EventBus.Default.Subscribe<ShowBloodScreen>(_ => Flash()));
        // A new player (a come-back, a level) brings its own health and no event about it.
        subscriptions.Add(EventBus.Default.Subscribe<PlayerCreateEvent>(_ => Settle()));
    }

    protected override void OnDisable()
    {
        subscriptions.UnsubscribeAll();
        // Stopped, not only forgotten: a fade left running would end by clearing the field of the next one.
        StopRoutine(fade);
        fade = null;
    }

    protected override void Start() => SetAlpha(RestingAlpha);

    private void Settle()
    {
        StopRoutine(fade);
        fade = null;
        SetAlpha(RestingAlpha);
    }

    private void Flash()
    {
        if (!IsActiveAndEnabled) return;
        StopRoutine(fade);
        fade = StartRoutine(Fade(PeakAlpha, RestingAlpha));
    }

    private IEnumerator Fade(float peak, float resting)
    {
        var counter = 0f;
        while (counter < duration)
        {
            counter += Time.DeltaTime;
            SetAlpha(peak + (resting - peak) * Math.Clamp(counter / duration, 0f, 1f));
            yield return null;
        }
        SetAlpha(resting);
        fade = null;
    }

    private void SetAlpha(float alpha)
    {
        if (image != null) image.Color = image.Color.WithAlpha(alpha);
    }
}
