/*
 * Builds a level's HUD as a tree of scene objects and returns the wired components in one record.
 * LevelHud.Build makes the main canvas, calls a private method for each larger piece, which adds
 * the objects and fills in the component's fields, and then makes the death canvas as a second
 * root. These methods share the widget helpers Box, Fill, RoundButton and the two label makers.
 * Order counts: siblings made later are drawn over earlier ones, and the hints need the pause
 * button to exist. Offsets grow rightwards and downwards, with anchor (0, 0) at the top left. Once
 * running, HudTextShadow keeps shadow labels in step.
 */
using System.Numerics;
using Frostline.Content.Audio;
using Frostline.Content.Building;
using Frostline.Content.Menus;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.Rendering;
using Frostline.Engine.UI;
using Frostline.Game.Audio;
using Frostline.Game.Menus;
using Frostline.Game.Player;

namespace Frostline.Content.Hud;

/// <summary>What <see cref="LevelHud.Build"/> made, for whoever wires it further (the sandbox, tests).</summary>
public sealed record LevelHudParts(
    Canvas Canvas,
    Canvas DeathCanvas,
    HealthPanel Health,
    PlayerBloodScreen Blood,
    FireButton FireRight,
    FireButton FireLeft,
    UseButton Use,
    PerksPanel Perks,
    SaveIcon Save,
    UIHintManager Hints,
    UITransparencyManager Transparency,
    PlayerDeathPanel Death,
    RespawnConfirmation Respawn,
    KeyHudParts Keys,
    Captions Captions);

/// <summary>The keyboard, mouse and gamepad read-outs that stand in for the touch controls.</summary>
public sealed record KeyHudParts(SceneObject Root, InteractionPrompt Use, WeaponPanel Weapon, AidKitPrompt AidKit, ActionPrompt Pause);

/// <summary>
/// A level's on-screen interface, made of the engine's widgets on a 1280x720 layout that scales
/// with the window: health and the aid-kit button top left with the perk icons under them, pause
/// and hint top right beside the save indicator, the stick bottom left, the fire button with its
/// rounds bottom right (or left, as the settings say) and the use button beside it; the blood over
/// the view below all of it. Above, on a canvas of its own that takes the keyboard, the death
/// picture and the come-back dialog.
/// </summary>
public static class LevelHud
{
    public const string CanvasName = "HudCanvas";
    public const string DeathCanvasName = "HudDeathCanvas";
    /// <summary>
    /// One above PlayerHud's crosshair canvas at 9, so the HUD is drawn over the crosshair, and
    /// below the death canvas.
    /// </summary>
    public const int SortOrder = 10;
    public const int DeathSortOrder = 20;

    /// <summary>
    /// Near-white that OutlinedLabel and ShadowedLabel give their text; a caller that wants another
    /// colour sets it on the returned label, as the captions do.
    /// </summary>
    public static readonly Color Ink = new(0.93f, 0.95f, 1f);
    /// <summary>
    /// Starting colour of a shadow copy. From its first LateUpdate on, HudTextShadow replaces it
    /// with black at strength times the label's opacity, 0.7 for an opaque label.
    /// </summary>
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.65f);

    /// <summary>Builds the interface in the scene being built; names are claimed from the level's builder when there is one.</summary>
    public static LevelHudParts Build(LevelBuilder? builder = null)
    {
        HudTexts.Register();
        // Claims a name from the level's builder, or returns it as it is when there is no builder.
        // Box, Fill, RoundButton and OutlinedLabel expect a name that has already been through N,
        // while ShadowedLabel and BuildFire take the bare name together with N and claim it
        // themselves; mixing these up would claim a name twice or not at all.
        string N(string name) => builder?.Claim(name) ?? name;

        var root = new SceneObject(N(CanvasName));
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        // With the height as the measure, a 2560x1080 window scales by 1080 / 720 = 1.5 and leaves
        // about 1707 by 720 layout units, so offsets from the left and right edges spread apart
        // while the vertical ones keep their room.
        canvas.ReferenceResolution = MenuStyle.Reference;
        // Scaled by the height: a wide screen gets more room between the sides, never less above and below.
        canvas.MatchWidthOrHeight = 1f;
        // The keys that walk and jump must not also move focus to, and press, the HUD's buttons.
        canvas.AllowNavigation = false;

        // The blood first: everything else is drawn over it.
        var bloodObj = Fill(N("HudBlood"), root.Transform);
        var bloodImage = bloodObj.AddComponent<Image>();
        bloodImage.Sprite = HudTextures.SpriteOf(HudTextures.Blood);
        // Starts fully transparent, so nothing shows until PlayerBloodScreen, on the same object,
        // has something to show.
        bloodImage.Color = Color.White.WithAlpha(0f);
        // The picture spans the canvas, so as a target it would take the presses that no control
        // above it catches.
        bloodImage.RaycastTarget = false;
        var blood = bloodObj.AddComponent<PlayerBloodScreen>();

        // Common parent of the health, the perks, the stick and the buttons, so hiding on pause is
        // set up once for the group. The blood, save icon, goals, hints and captions hang on the
        // root instead and are not part of it; the key read-outs have a HideOnPause of their own.
        var controls = Fill(N("HudControls"), root.Transform);
        var transparency = controls.AddComponent<UITransparencyManager>();
        controls.AddComponent<HideOnPause>();

        var health = BuildHealth(N, controls.Transform);
        var perks = BuildPerks(N, controls.Transform);
        var pause = RoundButton(N("HudPauseButton"), controls.Transform, new Vector2(1, 0), new Vector2(-24, 20), 76, HudTextures.PauseButton, null, "Pause");
        var hintButton = RoundButton(N("HudHintButton"), controls.Transform, new Vector2(1, 0), new Vector2(-112, 20), 76, HudTextures.HintButton, null, "Hint");
        var joystick = BuildJoystick(N, controls.Transform);
        var fireRight = BuildFire(N, "HudFireRight", controls.Transform, new Vector2(1, 1), new Vector2(-40, -40));
        var fireLeft = BuildFire(N, "HudFireLeft", controls.Transform, new Vector2(0, 1), new Vector2(40, -250));
        // Both fire buttons exist from the start, and this component gets the two objects so that
        // it can pick the side.
        var side = controls.AddComponent<FireButtonPosition>();
        side.fireRight = fireRight.SceneObject;
        side.fireLeft = fireLeft.SceneObject;
        var use = BuildUse(N, controls.Transform);
        // TouchOnly goes on the touch controls one by one because the health read-out and the
        // perks in the same group must stay without touch. A new touch control has to join this
        // list, or it would show beside the key read-outs. The aid-kit button cannot be null here,
        // since BuildHealth has just set it from a RoundButton, which adds a TouchButton.
        foreach (var touchOnly in new[] { pause, hintButton, joystick, fireRight.SceneObject, fireLeft.SceneObject, use.SceneObject, health.aidKitButton!.SceneObject })
            touchOnly.AddComponent<TouchOnly>();
        var keys = BuildKeys(N, root.Transform);
        var captions = BuildCaptions(N, root.Transform);

        // Third in the top right row: pause covers 24 to 100 units from the right edge, hint 112
        // to 188 and this icon 204 to 260. Being 56 tall at y 30, it is centred on 58 like the 76
        // tall buttons at y 20.
        var saveObj = Box(N("HudSaveIcon"), root.Transform, new Vector2(1, 0), new Vector2(-204, 30), new Vector2(56, 56), new Vector2(1, 0));
        var saveImage = saveObj.AddComponent<Image>();
        saveImage.Sprite = HudTextures.SpriteOf(HudTextures.SaveDisk);
        saveImage.Color = new Color(0.75f, 0.9f, 1f, 0.9f);
        saveImage.RaycastTarget = false;
        saveImage.Outline = 2;
        // The image alone is switched off. The object stays active, so the SaveIcon on it can run
        // and turn the image on.
        saveImage.Enabled = false;
        var save = saveObj.AddComponent<SaveIcon>();

        Goals.GoalsHud.Build(N, root.Transform);
        // Must follow the pause button, whose touch control the hint manager keeps, and comes
        // after the controls so that the hint's dimming lies over them.
        var hints = BuildHints(N, root, pause, keys);
        var menus = Menus.GameMenuUi.Build(N);

        Items.ItemHud.Build(N);
        var (deathCanvas, death, respawn) = BuildDeath(N);
        // One controller for the level's screens: the terminal's save dialog is one of its routes.
        menus.Controller.saveConfirmation = WorldObjects.SaveDialogUi.Build(N);
        return new LevelHudParts(canvas, deathCanvas, health, blood, fireRight, fireLeft, use, perks, save, hints, transparency, death, respawn, keys, captions);
    }

    // ---- pieces

    private static HealthPanel BuildHealth(Func<string, string> N, Transform parent)
    {
        // Covers y 20 to 96; the aid-kit button follows at 106 to 202 and the perks at 216, so a
        // change of height here moves what has to come below.
        var panelObj = Box(N("HudHealthPanel"), parent, Vector2.Zero, new Vector2(24, 20), new Vector2(320, 76), Vector2.Zero);
        var panel = panelObj.AddComponent<HealthPanel>();

        var iconObj = Box(N("HudHealthIcon"), panelObj.Transform, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(60, 60), new Vector2(0, 0.5f));
        var icon = iconObj.AddComponent<Image>();
        icon.Sprite = HudTextures.SpriteOf(HudTextures.HealthCross);
        icon.Color = Ink;
        icon.RaycastTarget = false;
        icon.Outline = 2;
        panel.healthIcon = icon;
        panel.adrenalinSprite = HudTextures.SpriteOf(HudTextures.AdrenalinHeart);

        panel.healthText = ShadowedLabel(N, "HudHealthText", panelObj.Transform, new Vector2(0, 0.5f), new Vector2(74, 0), new Vector2(220, 64),
            new Vector2(0, 0.5f), 46, TextAnchor.MiddleLeft);

        // A child of the controls group and not of the panel, so its offset counts from the
        // screen's corner. The button name comes from HealthPanel, which keeps the button and the
        // panel on the same string.
        var kitObj = RoundButton(N("HudAidKitButton"), parent, Vector2.Zero, new Vector2(24, 106), 96, HudTextures.AidKitButton, null, HealthPanel.AidKitButtonName);
        // These lookups find what RoundButton put on the object; if it stopped adding either
        // component, the field would be left null without an error here.
        panel.aidKitButton = kitObj.GetComponent<TouchButton>();
        panel.aidKitSpriteAnimator = kitObj.GetComponent<TouchSpriteAnimator>();
        // Anchored to the button's right edge with its own left edge as pivot, so the count starts
        // 10 units to the right of the button.
        panel.aidKitCount = ShadowedLabel(N, "HudAidKitCount", kitObj.Transform, new Vector2(1, 0.5f), new Vector2(10, 0), new Vector2(80, 48),
            new Vector2(0, 0.5f), 34, TextAnchor.MiddleLeft);
        panel.aidKitEnabledColor = Color.White;
        panel.aidKitDisabledColor = new Color(0.45f, 0.47f, 0.5f);
        panel.useSounds = HudSounds.AidKitUse;
        return panel;
    }

    private static PerksPanel BuildPerks(Func<string, string> N, Transform parent)
    {
        var obj = Box(N("HudPerks"), parent, Vector2.Zero, new Vector2(26, 216), new Vector2(170, 48), Vector2.Zero);
        var perks = obj.AddComponent<PerksPanel>();
        // Makes one perk icon in slot i. Slots are 56 apart and icons 46 wide, which leaves gaps
        // of 10; slot 2 covers 112 to 158 of the row's 170 units, so a fourth icon would need a
        // wider row.
        SceneObject Icon(string name, Texture texture, int i, Color tint)
        {
            var icon = Box(N(name), obj.Transform, Vector2.Zero, new Vector2(i * 56, 0), new Vector2(46, 46), Vector2.Zero);
            var image = icon.AddComponent<Image>();
            image.Sprite = HudTextures.SpriteOf(texture);
            image.Color = tint;
            image.RaycastTarget = false;
            image.Outline = 2;
            return icon;
        }
        perks.bulletproofVest = Icon("HudPerkVest", HudTextures.PerkVest, 0, new Color(0.85f, 0.9f, 1f));
        perks.camouflage = Icon("HudPerkCamouflage", HudTextures.PerkCamouflage, 1, new Color(0.85f, 1f, 0.9f));
        perks.radar = Icon("HudPerkRadar", HudTextures.PerkRadar, 2, new Color(0.7f, 1f, 0.8f));
        return perks;
    }

    /// <summary>
    /// The base carries the TouchJoystick and takes the touches, while the knob is a child picture
    /// that the stick gets through its Knob field.
    /// </summary>
    private static SceneObject BuildJoystick(Func<string, string> N, Transform parent)
    {
        var obj = Box(N("HudJoystick"), parent, new Vector2(0, 1), new Vector2(40, -40), new Vector2(190, 190), new Vector2(0, 1));
        var image = obj.AddComponent<Image>();
        image.Sprite = HudTextures.SpriteOf(HudTextures.JoystickBase);
        var stick = obj.AddComponent<TouchJoystick>();
        var animator = obj.AddComponent<TouchSpriteAnimator>();
        animator.NeutralSprite = image.Sprite;
        var knobObj = Box(N("HudJoystickKnob"), obj.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84, 84));
        var knob = knobObj.AddComponent<Image>();
        knob.Sprite = HudTextures.SpriteOf(HudTextures.JoystickKnob);
        // A press on the knob has to reach the base under it, where the joystick is.
        knob.RaycastTarget = false;
        var knobAnimator = knobObj.AddComponent<TouchSpriteAnimator>();
        // The knob has no touch control of its own, so its animator is pointed at the stick to
        // follow the same press.
        knobAnimator.Control = stick;
        knobAnimator.NeutralSprite = knob.Sprite;
        stick.Knob = knobObj.GetComponent<RectTransform>();
        return obj;
    }

    /// <summary>
    /// Called once per side. Both buttons hold the same "Fire" button of the rig, so either of them
    /// shoots. On the left, y -250 puts the 150-unit button 250 to 400 units above the bottom,
    /// clear of the stick, which ends at 230.
    /// </summary>
    private static FireButton BuildFire(Func<string, string> N, string name, Transform parent, Vector2 anchor, Vector2 position)
    {
        var obj = RoundButton(N(name), parent, anchor, position, 150, HudTextures.FireButton, HudTextures.FireButtonPressed, "Fire");
        var fire = obj.AddComponent<FireButton>();
        // The field is called fireButton but holds the sprite animator, not the TouchButton.
        fire.fireButton = obj.GetComponent<TouchSpriteAnimator>();
        // The label's bottom edge hangs 6 units above the button's top edge, so the rounds stand
        // over the button. For "HudFireRight" the label is named "HudFireRightAmmo" and its shadow
        // "HudFireRightAmmoShadow".
        fire.bulletsText = ShadowedLabel(N, name + "Ammo", obj.Transform, new Vector2(0.5f, 0), new Vector2(0, -6), new Vector2(190, 48),
            new Vector2(0.5f, 1), 36, TextAnchor.LowerCenter);
        return fire;
    }

    private static UseButton BuildUse(Func<string, string> N, Transform parent)
    {
        // Covers 220 to 332 units from the right edge, which leaves 30 between it and the right
        // fire button's 40 to 190.
        var obj = RoundButton(N("HudUseButton"), parent, new Vector2(1, 1), new Vector2(-220, -160), 112, HudTextures.UseButton, null, "Use");
        var grey = obj.AddComponent<GrayscaleEffect>();
        // Starts in full colour; UseButton gets the effect below so that it can switch the grey
        // on.
        grey.Enabled = false;
        var use = obj.AddComponent<UseButton>();
        // The plain hand-over of the sprite RoundButton set, so there is a picture to return to
        // when no other one applies.
        use.fallbackImage = obj.GetComponent<TouchSpriteAnimator>()!.NeutralSprite;
        use.spriteAnimator = obj.GetComponent<TouchSpriteAnimator>();
        use.greyEffect = grey;
        return use;
    }

    private static UIHintManager BuildHints(Func<string, string> N, SceneObject root, SceneObject pause, KeyHudParts keys)
    {
        // Sits on the canvas root and not on the hint, because the hint object is switched off
        // below and its components would not update while it is inactive.
        var hints = root.AddComponent<UIHintManager>();
        var hint = Fill(N("HudHint"), root.Transform);
        var fade = Fill(N("HudHintFade"), hint.Transform);
        var dim = fade.AddComponent<Image>();
        dim.Color = new Color(0f, 0.01f, 0.03f, 0.62f);
        // The pause button under it stays pressable.
        dim.RaycastTarget = false;
        var map = Box(N("HudHintMap"), hint.Transform, new Vector2(1, 0), new Vector2(-40, 104), new Vector2(560, 170), new Vector2(1, 0));
        // Hangs at the map's top right corner, 40 to 112 units from the right edge and from y 104
        // down, just under the pause button, which ends at y 96.
        var arrowObj = Box(N("HudHintArrow"), map.Transform, new Vector2(1, 0), Vector2.Zero, new Vector2(72, 72), new Vector2(1, 0));
        var arrow = arrowObj.AddComponent<Image>();
        arrow.Sprite = HudTextures.SpriteOf(HudTextures.HintArrow);
        arrow.Color = new Color(1f, 0.88f, 0.5f);
        arrow.RaycastTarget = false;
        var label = MenuStyle.Label(Box(N("HudHintText"), map.Transform, new Vector2(1, 0), new Vector2(-20, 80), new Vector2(520, 80), new Vector2(1, 0)),
            HudTexts.MapHint, 28, new Color(1f, 0.93f, 0.75f), TextAnchor.UpperRight, bold: true);
        label.Wrap = true;
        label.Outline = 2;
        // Without touch controls the arrow points at the pause key instead of the button.
        var key = OutlinedLabel(N("HudHintPauseKey"), map.Transform, new Vector2(1, 0), new Vector2(-20, -70), new Vector2(300, 44), new Vector2(1, 0), 30, TextAnchor.MiddleRight);
        // The key's label has y -70 inside the map, which starts at 104, so it stands at 104 - 70
        // = 34 from the top, in the pause button's row above the arrow.
        var prompt = key.SceneObject.AddComponent<ActionPrompt>();
        prompt.label = key;
        prompt.buttonName = "Pause";
        prompt.wordsKey = HudTexts.PauseLabel;
        hint.SetActive(false);
        hints.canvas = hint;
        hints.fade = fade;
        hints.hintMap = map;
        hints.pauseButton = pause.GetComponent<TouchControl>();
        return hints;
    }

    /// <summary>
    /// Builds the second canvas. Its root stays active so that PlayerDeathPanel can run; the
    /// picture and the dialog start inactive and are reached through the panel's fields. The dialog
    /// is made after the picture and so lies over it. Navigation is not turned off here as on the
    /// main canvas, since the dialog is worked with the keys too.
    /// </summary>
    private static (Canvas, PlayerDeathPanel, RespawnConfirmation) BuildDeath(Func<string, string> N)
    {
        var root = new SceneObject(N(DeathCanvasName));
        root.AddComponent<ButtonSound>().sound = GameSounds.UIClick;
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = DeathSortOrder;
        canvas.ReferenceResolution = MenuStyle.Reference;
        var panel = root.AddComponent<PlayerDeathPanel>();
        panel.deathScreenShowTime = 2.5f;

        var screen = Fill(N("HudDeathScreen"), root.Transform);
        var picture = screen.AddComponent<Image>();
        picture.Sprite = HudTextures.SpriteOf(HudTextures.DeathPicture);
        // It covers the HUD: nothing under it can be pressed.
        picture.RaycastTarget = true;
        // Offsets count from the middle: the title lies 165 units above it, the subtitle 78 above,
        // and the dialog is placed 165 below, under both.
        var title = MenuStyle.Label(Box(N("HudDeathTitle"), screen.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -165), new Vector2(1100, 110)),
            HudTexts.DeathTitle, 84, new Color(0.96f, 0.86f, 0.84f), TextAnchor.MiddleCenter, bold: true);
        title.Wrap = false;
        var subtitle = MenuStyle.Label(Box(N("HudDeathSubtitle"), screen.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -78), new Vector2(1000, 44)),
            HudTexts.DeathSubtitle, 28, new Color(0.86f, 0.78f, 0.78f), TextAnchor.MiddleCenter);
        subtitle.Wrap = false;
        screen.SetActive(false);
        panel.deathScreen = screen;

        var dialog = MenuStyle.Panel(N("HudRespawnConfirm"), root.Transform, new Vector2(660, 290), new Vector2(0, 165));
        var confirm = dialog.AddComponent<RespawnConfirmation>();
        MenuStyle.Label(N("HudRespawnTitle"), dialog.Transform, new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(600, 50), HudTexts.RebirthTitle, 36,
            MenuStyle.TextColor, TextAnchor.UpperCenter, bold: true, pivot: new Vector2(0.5f, 0));
        // Made without words, because RespawnConfirmation gets both the term and this label and
        // fills the text in itself.
        var text = MenuStyle.Label(N("HudRespawnText"), dialog.Transform, new Vector2(0.5f, 0), new Vector2(0, 92), new Vector2(600, 90), null, 26,
            MenuStyle.TextDim, TextAnchor.UpperCenter, pivot: new Vector2(0.5f, 0));
        text.Wrap = true;
        confirm.rebirthTerm = HudTexts.RebirthTerm;
        confirm.rebirthText = text;
        // The buttons are 270 wide and centred 150 to either side of the middle, so they cover
        // -285 to -15 and 15 to 285 and leave a gap of 30.
        confirm.yesButton = MenuStyle.Button(N("HudRespawnYes"), dialog.Transform, new Vector2(0.5f, 1), new Vector2(-150, -30), new Vector2(270, 60),
            HudTexts.RebirthYes, MenuStyle.ButtonKind.Primary, new Vector2(0.5f, 1));
        confirm.noButton = MenuStyle.Button(N("HudRespawnNo"), dialog.Transform, new Vector2(0.5f, 1), new Vector2(150, -30), new Vector2(270, 60),
            HudTexts.RebirthNo, MenuStyle.ButtonKind.Plain, new Vector2(0.5f, 1));
        // Comes after the buttons because it refers to both: Yes has the focus first, and
        // cancelling counts as No.
        var focus = dialog.AddComponent<FocusScope>();
        focus.firstSelected = confirm.yesButton;
        focus.cancelButton = confirm.noButton;
        dialog.SetActive(false);
        panel.respawnConfirm = dialog;
        return (canvas, panel, confirm);
    }

    /// <summary>
    /// Builds the read-outs for play without touch under one root, so that hiding on pause and the
    /// touch check cover them together.
    /// </summary>
    private static KeyHudParts BuildKeys(Func<string, string> N, Transform parent)
    {
        var root = Fill(N("HudKeys"), parent);
        root.AddComponent<HideOnPause>();
        // Reversed, so this group shows just when the touch controls marked in Build do not. That
        // is why its prompts may lie where those buttons are.
        root.AddComponent<TouchOnly>().Reverse = true;

        // Its 44-unit height is centred 64 above the middle, so it covers 42 to 86 above it and
        // leaves the aiming point free.
        var useLabel = OutlinedLabel(N("HudUsePrompt"), root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -64), new Vector2(520, 44), new Vector2(0.5f, 0.5f), 30, TextAnchor.MiddleCenter);
        var use = useLabel.SceneObject.AddComponent<InteractionPrompt>();
        use.label = useLabel;

        var weaponObj = Box(N("HudWeaponPanel"), root.Transform, new Vector2(1, 1), new Vector2(-40, -30), new Vector2(420, 150), new Vector2(1, 1));
        var weapon = weaponObj.AddComponent<WeaponPanel>();
        // Three lines stacked upwards from the panel's bottom right corner: rounds at 0 to 56,
        // name at 58 to 96, reload prompt at 100 to 138, within the panel's 150.
        weapon.roundsText = OutlinedLabel(N("HudWeaponRounds"), weaponObj.Transform, new Vector2(1, 1), Vector2.Zero, new Vector2(260, 56), new Vector2(1, 1), 46, TextAnchor.LowerRight);
        weapon.nameText = OutlinedLabel(N("HudWeaponName"), weaponObj.Transform, new Vector2(1, 1), new Vector2(0, -58), new Vector2(420, 38), new Vector2(1, 1), 28, TextAnchor.LowerRight);
        weapon.reloadText = OutlinedLabel(N("HudReloadPrompt"), weaponObj.Transform, new Vector2(1, 1), new Vector2(0, -100), new Vector2(420, 38), new Vector2(1, 1), 28, TextAnchor.LowerRight);

        Vehicles.SnowmobileHud.AddPrompt(N, root.Transform);
        // Takes the place of the touch aid-kit button, which starts at (24, 106).
        var kitLabel = OutlinedLabel(N("HudAidKitPrompt"), root.Transform, Vector2.Zero, new Vector2(30, 110), new Vector2(320, 44), Vector2.Zero, 30, TextAnchor.MiddleLeft);
        var kit = kitLabel.SceneObject.AddComponent<AidKitPrompt>();
        kit.label = kitLabel;

        var pauseLabel = OutlinedLabel(N("HudPausePrompt"), root.Transform, new Vector2(1, 0), new Vector2(-28, 24), new Vector2(150, 36), new Vector2(1, 0), 24, TextAnchor.MiddleRight);
        var pause = pauseLabel.SceneObject.AddComponent<ActionPrompt>();
        pause.label = pauseLabel;
        pause.buttonName = "Pause";
        pause.wordsKey = HudTexts.PauseLabel;
        return new KeyHudParts(root, use, weapon, kit, pause);
    }

    /// <summary>
    /// Two texts, one above the other: subtitles cover 130 to 240 units from the bottom and
    /// captions 250 to 360. Both are aligned to their lower edge, so longer text grows upwards
    /// inside its own band. The object hangs on the canvas root, beyond the reach of the groups
    /// that hide on pause.
    /// </summary>
    private static Captions BuildCaptions(Func<string, string> N, Transform parent)
    {
        var obj = Fill(N("HudCaptions"), parent);
        var captions = obj.AddComponent<Captions>();
        captions.describe = HudCaptions.Describe;
        captions.captionText = OutlinedLabel(N("HudCaptionText"), obj.Transform, new Vector2(0.5f, 1), new Vector2(0, -250), new Vector2(760, 110), new Vector2(0.5f, 1), 26, TextAnchor.LowerCenter);
        captions.captionText.Color = new Color(1f, 0.9f, 0.72f);
        // OutlinedLabel turns wrapping off, so it has to be turned on again after the call.
        captions.captionText.Wrap = true;
        captions.subtitleText = OutlinedLabel(N("HudSubtitleText"), obj.Transform, new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(1000, 110), new Vector2(0.5f, 1), 28, TextAnchor.LowerCenter);
        captions.subtitleText.Wrap = true;
        return captions;
    }

    // ---- widgets

    /// <summary>A bright label with a dark outline: readable over snow and in the dark.</summary>
    private static Text OutlinedLabel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot, float fontSize, TextAnchor alignment)
    {
        var text = Box(name, parent, anchor, position, size, pivot).AddComponent<Text>();
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Bold = true;
        text.Wrap = false;
        text.Color = Ink;
        text.Outline = 2;
        return text;
    }

    /// <summary>
    /// Makes an object whose pivot point lies at position, in layout units, from the anchor point
    /// of its parent. With anchor and pivot both (1, 0), an offset of (-24, 20) puts the top right
    /// corner 24 in from the right and 20 down.
    /// </summary>
    private static SceneObject Box(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>().Place(anchor, position, size, pivot);
        return obj;
    }

    private static SceneObject Fill(string name, Transform parent)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>().Fill();
        return obj;
    }

    /// <summary>A round touch button that holds a named button of the rig while pressed.</summary>
    private static SceneObject RoundButton(string name, Transform parent, Vector2 anchor, Vector2 position, float size, Texture neutral,
        Texture? pressed, string buttonName)
    {
        // The anchor doubles as the pivot, so an offset from a corner of the screen is the gap
        // between that corner and the button's own.
        var obj = Box(name, parent, anchor, position, new Vector2(size, size), anchor);
        var image = obj.AddComponent<Image>();
        image.Sprite = HudTextures.SpriteOf(neutral);
        image.PreserveAspect = true;
        obj.AddComponent<TouchButton>().ButtonName = buttonName;
        var animator = obj.AddComponent<TouchSpriteAnimator>();
        animator.NeutralSprite = image.Sprite;
        // Without a pressed picture the neutral one stays, and a press shows through the pressed
        // colour alone.
        animator.PressedSprite = pressed != null ? HudTextures.SpriteOf(pressed) : image.Sprite;
        animator.PressedColor = new Color(1f, 0.95f, 0.85f);
        return obj;
    }

    /// <summary>A label with a dark copy of itself behind it, so it reads over snow as well as in the dark.</summary>
    private static Text ShadowedLabel(Func<string, string> N, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot,
        float fontSize, TextAnchor alignment)
    {
        // Made before the label so that it is drawn under it, and moved 2 units right and down to
        // show at the edge.
        var shadowObj = Box(N(name + "Shadow"), parent, anchor, position + new Vector2(2, 2), size, pivot);
        var shadow = shadowObj.AddComponent<Text>();
        var obj = Box(N(name), parent, anchor, position, size, pivot);
        var text = obj.AddComponent<Text>();
        // Both texts need the same font settings, or the copy would no longer line up with the
        // label.
        foreach (var t in new[] { shadow, text })
        {
            t.FontSize = fontSize;
            t.Alignment = alignment;
            t.Bold = true;
            t.Wrap = false;
        }
        text.Color = Ink;
        text.Outline = 2;
        shadow.Color = Shadow;
        shadowObj.AddComponent<HudTextShadow>().source = text;
        return text;
    }
}

/// <summary>Keeps a shadow label in step with the label it lies under: the same text, its own dark colour at the label's opacity.</summary>
public sealed class HudTextShadow : Component
{
    [Required]
    public Text? source;
    public float strength = 0.7f;

    private Text? own;

    protected override void Awake() => own = GetComponent<Text>();

    /// <summary>
    /// Runs after the frame's Update calls, so text or colour changed there reaches the shadow in
    /// the same frame. Without a source or a Text on its own object it does nothing.
    /// </summary>
    protected override void LateUpdate()
    {
        if (own == null || source == null) return;
        own.Value = source.Value;
        // A label faded to 0.5 gets a shadow of 0.5 * 0.7 = 0.35, so the two fade out together.
        own.Color = new Color(0f, 0f, 0f, source.Color.A * strength);
    }
}
