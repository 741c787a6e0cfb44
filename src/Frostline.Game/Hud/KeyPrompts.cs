using System.Globalization;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.UI;
using Frostline.FirstPerson;
using Frostline.Game.Items;


namespace Frostline.Game.Player;

/// <summary>
/// Prompts that name the control bound to an action ("E Open", "R Reload", "X Open" on a pad),
/// read from the rig's binding table each time they are shown, so they follow a rebinding.
/// Nothing is shown while the game is played by touch: the touch controls say it there.
/// </summary>
public static class HudPrompts
{
    public const string KeyColor = "#FFD27A";

    /// <summary>The bound control's name for the kind of control used last, or none.</summary>
    public static string? KeyOf(InputRig rig, string buttonName) => InputNames.For(rig.Bindings, buttonName, rig.LastUsed);

    /// <summary>"key words" with the key marked out, or "" when there is nothing to press it with.</summary>
    public static string Format(InputRig rig, string buttonName, string words)
    {
        var key = KeyOf(rig, buttonName);
        if (key == null) return "";
        return "<color=" + KeyColor + "><b>" + key + "</b></color> " + words;
    }
}

/// <summary>The word a use prompt shows for what the player looks at (open, take, read, save...).</summary>
public static class InteractionWords
{
    public const string Use = "hud.action.use";
    public const string Open = "hud.action.open";
    public const string Close = "hud.action.close";
    public const string Take = "hud.action.take";
    public const string Read = "hud.action.read";
    public const string Save = "hud.action.save";
    public const string Leave = "hud.action.leave";
    public const string Carry = "hud.action.carry";
    public const string Search = "hud.action.search";
    public const string Wear = "hud.action.wear";

    public static string KeyFor(Interactable? interactable) => interactable switch
    {
        null => Use,
        SwitchInteractable { target: { } s } => s.State is SwitchState.OPENED or SwitchState.OPENING ? Close : Open,
        InteractableWithInventoryItem => Use,
        SaveTerminal => Save,
        LeaveLevel => Leave,
        NoteItem => Read,
        InteractDeadMan => Search,
        InteractJacket => Wear,
        Grabbable => Carry,
        InventoryItem or AidKitItem or BulletsItem or WeaponItem or MapItem or Collectible => Take,
        _ => Use,
    };
}

/// <summary>
/// The use prompt of keyboard, mouse and gamepad play: the bound key and what it does to the
/// thing looked at, greyed while that can't be done yet. Empty with nothing to use, for the dead,
/// and while playing by touch.
/// </summary>
public sealed class InteractionPrompt : Component
{
    public const string ButtonName = "Use";

    [Required]
    public Text? label;
    public Color usableColor = Color.White;
    public Color unusableColor = new(0.6f, 0.62f, 0.66f);

    protected override void LateUpdate()
    {
        if (label == null) return;
        var target = LocalPlayer.Exists && !LocalPlayer.IsDead ? LocalPlayer.Interaction?.Current : null;
        if (target == null || !World.TryGetSystem<InputRig>(out var rig))
        {
            label.Value = "";
            return;
        }
        label.Value = HudPrompts.Format(rig, ButtonName, Localization.Default.Translate(InteractionWords.KeyFor(target)));
        // A locked door or an item still missing: the key is named, greyed.
        var usable = target is not IConditionalInteractable c || c.CanInteract();
        if (target is SwitchInteractable { target.isLocked: true }) usable = false;
        label.Color = (usable ? usableColor : unusableColor).WithAlpha(label.Color.A);
    }
}

/// <summary>
/// The wielded weapon's name, and for keyboard, mouse and gamepad play its rounds ("clip/reserve")
/// and, when the clip runs low with rounds to spare, the reload prompt. Touch play reads the rounds
/// on the fire button instead.
/// </summary>
public sealed class WeaponPanel : Component
{
    public const string ReloadButton = "Reload";
    public const string ReloadWords = "hud.action.reload";
    public const string NamePrefix = "hud.weapon.";

    [Required]
    public Text? nameText;
    [Required]
    public Text? roundsText;
    [Required]
    public Text? reloadText;

    /// <summary>Below this share of a full clip the reload prompt shows.</summary>
    public float lowClip = 0.34f;

    protected override void LateUpdate()
    {
        var weapons = LocalPlayer.Weapons;
        var weapon = LocalPlayer.Exists && !LocalPlayer.IsDead ? weapons?.CurrentWeapon : null;
        World.TryGetSystem<InputRig>(out var rig);
        var touch = rig == null || rig.LastUsed == InputKind.Touch;
        if (nameText != null) nameText.Value = weapon?.ItemType is { } type ? NameOf(type) : "";
        if (roundsText != null) roundsText.Value = weapon == null || touch ? "" : FireButton.Rounds(weapon, LocalPlayer.Inventory);
        if (reloadText != null)
            reloadText.Value = weapon != null && rig != null && NeedsReload(weapon, LocalPlayer.Inventory)
                ? HudPrompts.Format(rig, ReloadButton, Localization.Default.Translate(ReloadWords))
                : "";
    }

    public static string NameOf(ItemType type)
    {
        var key = NamePrefix + type.Name;
        return Localization.Default.Has(key) ? Localization.Default.Translate(key) : type.Name;
    }

    public bool NeedsReload(Weapon weapon, PlayerInventory? inventory)
    {
        if (weapon.Bank is not { Reloadable: true } bank || inventory == null) return false;
        var loaded = inventory.GetLoaded(bank);
        return loaded < bank.Capacity && loaded <= bank.Capacity * lowClip && inventory.GetUnitCount(bank.Unit) > 0;
    }
}

/// <summary>The aid-kit read-out of keyboard, mouse and gamepad play: the bound key and the kits in hand, greyed while none can heal.</summary>
public sealed class AidKitPrompt : Component
{
    public const string Words = "hud.action.aidkit";

    [Required]
    public Text? label;
    public Color usableColor = Color.White;
    public Color unusableColor = new(0.6f, 0.62f, 0.66f);

    protected override void LateUpdate()
    {
        if (label == null) return;
        var kits = AidKitManager.Current;
        if (!LocalPlayer.Exists || kits == null || kits.AidKitCount <= 0 || !World.TryGetSystem<InputRig>(out var rig))
        {
            label.Value = "";
            return;
        }
        var words = string.Format(CultureInfo.InvariantCulture, "{0} {1}", Localization.Default.Translate(Words), kits.AidKitCount);
        label.Value = HudPrompts.Format(rig, HealthPanel.AidKitButtonName, words);
        var usable = !LocalPlayer.IsDead && LocalPlayer.Health < LocalPlayer.MaxHealth;
        label.Color = (usable ? usableColor : unusableColor).WithAlpha(label.Color.A);
    }
}

/// <summary>A fixed prompt: the bound key of one action and its words ("Esc Pause"), empty while playing by touch.</summary>
public sealed class ActionPrompt : Component
{
    [Required]
    public Text? label;
    public string buttonName = "";
    public string wordsKey = "";

    protected override void LateUpdate()
    {
        if (label == null || !World.TryGetSystem<InputRig>(out var rig)) return;
        label.Value = HudPrompts.Format(rig, buttonName, Localization.Default.Translate(wordsKey));
    }
}

/// <summary>
/// Texts that name keys (the loading screen's tips) filled in from the binding table, so they
/// stay true after a rebinding and for a gamepad: "{key:Use}" is the control bound to "Use",
/// "{walk}" the four walking keys. A gamepad player gets the text's ".pad" version when there is one.
/// </summary>
public static class KeyTips
{
    public const string PadSuffix = ".pad";

    public static string Fill(string? key, InputRig rig)
    {
        var kind = rig.LastUsed == InputKind.Gamepad ? InputKind.Gamepad : InputKind.KeyboardMouse;
        var localization = Localization.Default;
        var text = kind == InputKind.Gamepad && key != null && localization.Has(key + PadSuffix) ? localization.Translate(key + PadSuffix) : localization.Translate(key);
        text = text.Replace("{walk}", WalkKeys(rig.Bindings), StringComparison.Ordinal);
        var at = 0;
        while ((at = text.IndexOf("{key:", at, StringComparison.Ordinal)) >= 0)
        {
            var end = text.IndexOf('}', at);
            if (end < 0) break;
            var name = text[(at + 5)..end];
            var bound = InputNames.For(rig.Bindings, name, kind) ?? "?";
            text = text[..at] + bound + text[(end + 1)..];
            at += bound.Length;
        }
        return text;
    }

    /// <summary>Forward, left, back and right as the first key pairs of the walking axes have them ("W A S D").</summary>
    public static string WalkKeys(InputBindings bindings)
    {
        static AxisSource? Pair(InputBindings b, string axis) =>
            b.Axes.TryGetValue(axis, out var binding) ? binding.Sources.Where(s => s.Kind == AxisSourceKind.Pair).Cast<AxisSource?>().FirstOrDefault() : null;
        if (Pair(bindings, InputBindings.Vertical) is not { } v || Pair(bindings, InputBindings.Horizontal) is not { } h) return "?";
        return string.Join(" ", new[] { v.Positive, h.Negative, v.Negative, h.Positive }.Select(InputNames.Of));
    }
}
