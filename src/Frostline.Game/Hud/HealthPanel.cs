using System.Collections;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.UI;
using Frostline.FirstPerson;
using Frostline.Game.Audio;
using Frostline.Game.Core;
using Frostline.Game.Items;
using Frostline.Game.Persistence;
using Frostline.Game.Types;

namespace Frostline.Game.Player;

/// <summary>
/// The health read-out (a percentage, pulsing red when low, black when dead) and the aid-kit
/// button with the number of kits. The button ("AdsHealth") heals by <see cref="aidKitHealth"/>
/// up to the maximum; it is grey and can't be pressed at full health or without kits. With the
/// adrenaline perk the icon changes and health slowly comes back by itself.
/// </summary>
public sealed class HealthPanel : Component
{
    public const string AidKitButtonName = "AdsHealth";

    private static readonly Random sounds = new(31);

    // Set on the object in the scene.
    [Required]
    public Sprite? adrenalinSprite;
    public float adrenalinHealth = 0.5f;
    public float adrenalinPeriod = 10f;
    [Required]
    public Image? healthIcon;
    [Required]
    public Text? healthText;
    [Required]
    public TouchButton? aidKitButton;
    [Required]
    public TouchSpriteAnimator? aidKitSpriteAnimator;
    [Required]
    public Text? aidKitCount;
    public Color aidKitEnabledColor = Color.White;
    public Color aidKitDisabledColor = new(0.5f, 0.5f, 0.5f);
    public float healthMultiplier = 10f;
    public float healthLowLevel = 3f;
    public float aidKitHealth = 3f;
    public Color healthLowColor = new(0.75f, 0f, 0f, 1f);
    [Required]
    public SoundInfo[] useSounds = Array.Empty<SoundInfo>();

    /// <summary>Set on the object, or the world's.</summary>
    public AidKitManager? aidKitManager;

    public Color healthFullColor = Color.White;

    private Routine? adrenalin;

    /// <summary>
    /// Whether an aid kit can be used now: health below the maximum and a kit to spend. The dead
    /// are not healed: a kit spent on them would be lost.
    /// </summary>
    public bool IsAidKitUsable => LocalPlayer.Exists && !LocalPlayer.IsDead && LocalPlayer.Health < PlayerManager.MaxHealth && Kits is { } kits && kits.CanUseAidKit();

    private AidKitManager? Kits => aidKitManager is { IsDestroyed: false } m ? m : AidKitManager.Current;

    protected override void Awake()
    {
        if (healthIcon != null) healthFullColor = healthIcon.Color;
        UpdateAidKitButton();
    }

    protected override void OnEnable()
    {
        StopRoutine(adrenalin);
        adrenalin = null;
        if (!ProfileManager.Default.GetPerks().Contains(PerkType.Adrenalin)) return;
        if (healthIcon != null && adrenalinSprite != null) healthIcon.Sprite = adrenalinSprite;
        adrenalin = StartRoutine(Adrenalin());
    }

    // A routine only forgotten keeps healing: switched back on, the panel would heal twice as often.
    protected override void OnDisable()
    {
        StopRoutine(adrenalin);
        adrenalin = null;
    }

    private IEnumerator Adrenalin()
    {
        while (true)
        {
            yield return new WaitForSeconds(adrenalinPeriod);
            // The dead stay dead: health creeping back into the body would read as alive to the saves.
            if (!LocalPlayer.Exists || LocalPlayer.IsDead || LocalPlayer.Health >= PlayerManager.MaxHealth) continue;
            // The perk's gift is not capped: it may carry health past the maximum.
            LocalPlayer.Health += adrenalinHealth;
            EventBus.Default.Dispatch(new PlayerHealthChanged(LocalPlayer.Health));
        }
    }

    protected override void Update()
    {
        if (!LocalPlayer.Exists) return;
        var color = HealthColor();
        if (healthIcon != null) healthIcon.Color = color;
        if (healthText != null)
        {
            healthText.Color = color;
            healthText.Value = FormatHealth(LocalPlayer.Health, LocalPlayer.IsDead, healthMultiplier) + "%";
        }
        UpdateAidKitButton();
        // The key reaches the name even when the on-screen button can't be pressed: ask again.
        if (World.TryGetSystem<InputRig>(out var rig) && rig.GetButtonDown(AidKitButtonName) && IsAidKitUsable) UseAidKit();
    }

    /// <summary>
    /// Health as the read-out shows it: health times the multiplier, cut to a whole number. A
    /// living player never reads 0 (anything below 1 shows 1); a dead one always reads 0, also
    /// when the fatal hit took health below zero.
    /// </summary>
    public static string FormatHealth(float health, bool dead, float multiplier)
    {
        if (dead) return "0";
        var v = health * multiplier;
        if (v < 1) v = 1;
        return ((int)v).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The colour of the icon and the text now.</summary>
    public Color HealthColor()
    {
        var a = MathF.Max(SettingsManager.Default.UITransparency, 0.2f);
        if (LocalPlayer.IsDead) return Color.Black.WithAlpha(a);
        if (LocalPlayer.Health > healthLowLevel) return healthFullColor.WithAlpha(a);
        var t = 0.5f + 5f * 0.1f * MathF.Sin(6f * (float)Time.TimeSinceStart);
        return Color.Lerp(Color.White, healthLowColor, t).WithAlpha(a);
    }

    private void UpdateAidKitButton()
    {
        var usable = IsAidKitUsable;
        var color = (usable ? aidKitEnabledColor : aidKitDisabledColor).WithAlpha(SettingsManager.Default.UITransparency);
        if (aidKitButton != null) aidKitButton.Interactable = usable;
        if (aidKitSpriteAnimator != null) aidKitSpriteAnimator.NeutralColor = color;
        if (aidKitCount != null)
        {
            aidKitCount.Color = color;
            aidKitCount.Value = (Kits?.AidKitCount ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Spends a kit and heals by <see cref="aidKitHealth"/>, never past the maximum.</summary>
    public void UseAidKit()
    {
        var kits = Kits ?? throw new InvalidOperationException("There is no aid-kit manager");
        kits.UseAidKit();
        var clips = useSounds.Where(s => s != null).ToArray();
        if (clips.Length > 0 && AudioManager.Current is { } audio) audio.Play(clips[sounds.Next(clips.Length)], SceneObject);
        LocalPlayer.Health = MathF.Min(LocalPlayer.Health + aidKitHealth, PlayerManager.MaxHealth);
        EventBus.Default.Dispatch(new PlayerHealthChanged(LocalPlayer.Health));
    }
}
