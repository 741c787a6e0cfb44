/*
 * Runs a level with the game's player and checks what the HUD panels show and do: health, aid
 * kits, ammunition, crosshair, use button, hints, opacity, save icon and perks. A test builds its
 * own HudRig, in most cases starts a game with two lives, then changes state through LocalPlayer,
 * a manager, a key or an EventBus event. Panels that refresh by frame need a Step before the
 * assertion; where no frame is stepped, the test demands an immediate answer. Profile, settings,
 * session and saved state are reached through shared Default instances, and perks are added to the
 * profile before NewGame.
 */
using Frostline.Content.Weapons;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.Rendering;
using Frostline.Engine.UI;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Items;
using Frostline.Game.Persistence;
using Frostline.Game.Player;

namespace Frostline.Game.Tests.Hud;

/// <summary>What the level's HUD reads out and lets the player do, in a running level with the game's player.</summary>
public class HudTests
{
    /// <summary>
    /// With a maximum of 10 the fraction is cut, not rounded: 3.47 is 34.7 % and reads 34. Below
    /// one percent a living player still reads 1, so 0.099 and even 0 give "1", while the dead flag
    /// forces "0" whatever the health. There is no upper cap, so 12.5 reads 125.
    /// </summary>
    [Theory]
    [InlineData(0.05f, false, "1")]
    [InlineData(0.099f, false, "1")]
    [InlineData(3.47f, false, "34")]
    [InlineData(10f, false, "100")]
    [InlineData(12.5f, false, "125")]
    [InlineData(0f, false, "1")]
    [InlineData(0.05f, true, "0")]
    [InlineData(0f, true, "0")]
    [InlineData(-3f, true, "0")]
    public void Health_reads_as_a_whole_percentage_never_0_alive_and_always_0_dead(float health, bool dead, string expected) =>
        Assert.Equal(expected, HealthPanel.FormatHealth(health, dead, 10f));

    /// <summary>
    /// The panel adds the percent sign to the bare number that FormatHealth returns, and the text
    /// is compared after a step each time.
    /// </summary>
    [Fact]
    public void The_health_text_follows_the_player_with_a_percent_sign()
    {
        using var rig = new HudRig();
        rig.NewGame(lives: 2);
        var text = rig.Hud<HealthPanel>().healthText!;
        rig.Step();
        Assert.Equal("100%", text.Value);

        // Half a percent of the maximum of 10, so the floor of 1 for the living has to show.
        LocalPlayer.Health = 0.05f;
        rig.Step();
        Assert.Equal("1%", text.Value);

        // More than the 0.05 left, so the player dies and the floor of 1 no longer applies.
        LocalPlayer.Damage(4f);
        rig.Step();
        Assert.Equal("0%", text.Value);
    }

    [Fact]
    public void Low_health_pulses_between_white_and_dark_red_about_once_a_second_and_high_health_keeps_its_colour()
    {
        using var rig = new HudRig();
        rig.NewGame(lives: 2);
        var panel = rig.Hud<HealthPanel>();
        var icon = panel.healthIcon!;
        // The panel keeps its opacity at 0.2 or more even when the setting is lower, so the
        // expected value needs the same floor.
        var alpha = MathF.Max(SettingsManager.Default.UITransparency, 0.2f);
        rig.Step();
        Assert.Equal(panel.healthFullColor.WithAlpha(alpha), icon.Color);

        // 3 of 10 is low enough to start the pulse; full health above kept the plain colour.
        LocalPlayer.Health = 3f;
        var greens = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            rig.Step();
            // The pulse may change only the colour channels; opacity must hold on each frame, and
            // the text must share the icon's colour.
            Assert.Equal(alpha, icon.Color.A, 4);
            Assert.Equal(icon.Color, panel.healthText!.Color);
            greens.Add(icon.Color.G);
        }
        // White has green, the dark red none: one second goes through both ends.
        Assert.True(greens.Max() > 0.95f && greens.Min() < 0.05f, $"green between {greens.Min()} and {greens.Max()}");
        // Red stays high at both ends of the pulse, which is why green is the channel that tells
        // white from dark red.
        Assert.True(icon.Color.R >= 0.74f, "the pulse leaves the red");

        // 5 is more than the 3 left: death replaces the pulse with black at the same opacity.
        LocalPlayer.Damage(5f);
        rig.Step();
        Assert.Equal(Color.Black.WithAlpha(alpha), icon.Color);
    }

    [Fact]
    public void Adrenaline_brings_health_back_every_period_past_the_maximum_but_not_from_full_or_into_the_dead()
    {
        using var rig = new HudRig();
        // The perk goes into a loaded profile before the game starts, so that the panel begins
        // with it and shows the adrenaline sprite.
        ProfileManager.Default.Load();
        ProfileManager.Default.AddPerk(PerkType.Adrenalin);
        rig.NewGame(lives: 2);
        var panel = rig.Hud<HealthPanel>();
        Assert.Same(panel.adrenalinSprite, panel.healthIcon!.Sprite);
        // The period counts from the level's start: wait for one tick to line up with it.
        LocalPlayer.Health = 5f;
        rig.RunUntil(() => LocalPlayer.Health > 5f, panel.adrenalinPeriod + 1f, "the first tick");
        // Drops the event of the lining-up tick, so that the Single below counts just the tick
        // under test.
        rig.events.Clear();

        // Just under the maximum of 10, so the next tick still applies and its full amount may
        // carry health past 10.
        LocalPlayer.Health = 9.8f;
        // Stops 0.1 s short of the tick; the 0.2 s that follow cross it, which pins the period
        // from both sides.
        rig.StepSeconds(panel.adrenalinPeriod - 0.1f);
        Assert.Equal(9.8f, LocalPlayer.Health);
        rig.StepSeconds(0.2f);
        Assert.Equal(9.8f + panel.adrenalinHealth, LocalPlayer.Health, 4);
        Assert.Equal(LocalPlayer.Health, Assert.Single(rig.Events<PlayerHealthChanged>()).currentHealth);

        // Health is now past the maximum, so another whole period must add nothing.
        rig.StepSeconds(panel.adrenalinPeriod);
        Assert.Equal(9.8f + panel.adrenalinHealth, LocalPlayer.Health, 4);
        LocalPlayer.Damage(20f);
        // Remembers whatever health death left, and two further periods must not move it.
        var dead = LocalPlayer.Health;
        rig.StepSeconds(panel.adrenalinPeriod * 2);
        Assert.Equal(dead, LocalPlayer.Health);
    }

    // Kits picked up and not used, picked up and used, left lying; golden kits in the profile.
    [Theory]
    [InlineData(0, 0, 0, 0, 0)]
    [InlineData(2, 0, 0, 0, 2)]
    [InlineData(1, 3, 4, 0, 1)]
    [InlineData(0, 1, 1, 2, 2)]
    [InlineData(1, 0, 0, 2, 3)]
    public void Aid_kits_count_the_kits_in_hand_and_the_golden_ones(int inHand, int used, int lying, int golden, int expected)
    {
        // The count needs no running game: it comes from the manager's list plus the profile's
        // golden kits. The last row has one kit in hand and two golden, giving 3; used and lying
        // kits add nothing, as the row with 1 in hand, 3 used and 4 lying still gives 1.
        using var rig = new HudRig();
        rig.kits.State = Kits(inHand, used, lying);
        ProfileManager.Default.AddGoldenAidKit(golden);

        Assert.Equal(expected, rig.kits.AidKitCount);
        Assert.Equal(expected > 0, rig.kits.CanUseAidKit());
    }

    [Fact]
    public void Ordinary_kits_are_spent_before_golden_ones_and_spending_none_is_an_error()
    {
        using var rig = new HudRig();
        // The used and lying kits stand before the usable one in the list, so taking simply the
        // first entry would spend the wrong kit.
        rig.kits.State = Kits(inHand: 1, used: 1, lying: 1);
        ProfileManager.Default.AddGoldenAidKit(2);
        Assert.Equal(3, rig.kits.AidKitCount);

        // Goes from 3 to 2 by marking kit0 used; both golden kits remain and the lying one is
        // untouched.
        rig.kits.UseAidKit();
        Assert.True(rig.kits.GetAidKitItemState("kit0")!.used);
        Assert.Equal(2, ProfileManager.Default.GetGoldenAidKitCount());
        Assert.False(rig.kits.GetAidKitItemState("lying0")!.used);

        // With no ordinary kit left, these two calls take the golden ones.
        rig.kits.UseAidKit();
        rig.kits.UseAidKit();
        Assert.Equal(0, rig.kits.AidKitCount);
        // The profile on disk has spent them too.
        ProfileManager.ResetDefault();
        // A new profile instance has to load its count, so zero here means that spending was also
        // saved; the test itself calls no save.
        ProfileManager.Default.Load();
        Assert.Equal(0, ProfileManager.Default.GetGoldenAidKitCount());

        // Empties the log first, so that the error found must come from the call with nothing
        // left. That call logs and returns instead of throwing, and the count stays at 0 rather
        // than going negative.
        rig.sandbox.Log.Clear();
        rig.kits.UseAidKit();
        Assert.Contains(rig.sandbox.Log, l => l.Level == LogLevel.Error && l.Text.Contains("UseAidKit Incorrect operation: no kits and golden kits"));
        Assert.Equal(0, rig.kits.AidKitCount);
    }

    [Fact]
    public void The_saved_game_hands_its_aid_kits_to_the_manager()
    {
        using var rig = new HudRig();
        StateManager.Default.GetAidKitState().AddRange(Kits(inHand: 2, used: 0, lying: 0));
        // The manager must hold the very list of the saved state, not a copy, so that a kit marked
        // used is marked in what gets saved.
        rig.game.FillStates();
        Assert.Same(StateManager.Default.GetAidKitState(), rig.kits.State);
        Assert.Equal(2, rig.kits.AidKitCount);
    }

    [Fact]
    public void An_aid_kit_heals_up_to_the_maximum_with_a_sound_and_tells_the_new_health()
    {
        using var rig = new HudRig();
        rig.NewGame(lives: 2);
        rig.kits.State.AddRange(Kits(inHand: 2, used: 0, lying: 0));
        var panel = rig.Hud<HealthPanel>();
        // Only 1.5 is missing, so the expected 10 also shows that healing stops at the maximum.
        LocalPlayer.Health = 8.5f;
        rig.Step();
        Assert.True(panel.aidKitButton!.Interactable);
        Assert.Equal("2", panel.aidKitCount!.Value);

        rig.Tap(Key.Q);

        Assert.Equal(10f, LocalPlayer.Health);
        Assert.Equal(10f, Assert.Single(rig.Events<PlayerHealthChanged>()).currentHealth);
        // The health in the player manager's state has to follow too, not just the live player's.
        Assert.Equal(10f, rig.players.State.health);
        Assert.Equal(1, rig.kits.AidKitCount);
        Assert.Equal("1", panel.aidKitCount.Value);
        Assert.True(panel.GetComponent<Engine.Audio.AudioSource>() is { IsPlaying: true }, "no sound of the kit");
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter; a less accessible type would
    /// not compile there.
    /// </summary>
    public enum Unusable { FullHealth, NoKits, Dead }

    [Theory]
    [InlineData(Unusable.FullHealth)]
    [InlineData(Unusable.NoKits)]
    [InlineData(Unusable.Dead)]
    public void The_aid_kit_button_is_grey_and_spends_nothing_when_it_cannot_heal(Unusable why)
    {
        using var rig = new HudRig();
        rig.NewGame(lives: 2);
        // Each case leaves one reason for refusal: full health and death both come with a kit in
        // hand, while the case without kits lowers health to 4 so that healing would otherwise be
        // possible.
        if (why != Unusable.NoKits) rig.kits.State.AddRange(Kits(inHand: 1, used: 0, lying: 0));
        if (why == Unusable.Dead) LocalPlayer.Damage(20f);
        else if (why == Unusable.NoKits) LocalPlayer.Health = 4f;
        var panel = rig.Hud<HealthPanel>();
        rig.Step(2);
        // Taken before the key press, so that one pair of comparisons fits all three cases.
        var health = LocalPlayer.Health;
        var kits = rig.kits.AidKitCount;

        Assert.False(panel.aidKitButton!.Interactable);
        // The grey tint takes its opacity from the settings, and the count is drawn in the same
        // colour as the icon.
        Assert.Equal(panel.aidKitDisabledColor.WithAlpha(SettingsManager.Default.UITransparency), panel.aidKitSpriteAnimator!.NeutralColor);
        Assert.Equal(panel.aidKitSpriteAnimator.NeutralColor, panel.aidKitCount!.Color);
        rig.Tap(Key.Q);

        Assert.Equal(health, LocalPlayer.Health);
        Assert.Equal(kits, rig.kits.AidKitCount);
    }

    [Fact]
    public void The_fire_button_reads_rounds_and_reserve_for_clip_weapons_and_nothing_for_the_axe_or_the_dead()
    {
        using var rig = new HudRig(armed: true);
        rig.NewGame(lives: 2);
        var fire = rig.Hud<FireButton>();
        var text = fire.bulletsText!;
        rig.StepSeconds(0.5f);
        // In this test Digit1 brings up the axe and Digit2 the pistol.
        rig.weapons.AddWeapon(WeaponAssets.AxeInfo, null);
        rig.weapons.AddWeapon(WeaponAssets.PistolInfo, null);
        rig.weapons.AddBullets(WeaponAssets.PistolBullets, 14);
        rig.Tap(Key.Digit2);
        // Waits for IsReady as well as for the type, because a shot follows; the later waits need
        // only the type.
        rig.RunUntil(() => LocalPlayer.Weapons!.CurrentWeapon is { IsReady: true } w && w.ItemType == WeaponAssets.Pistol, 3f, "the pistol");
        rig.Step();
        Assert.Equal("7/14", text.Value);

        // One press held for a single frame fires one round: the clip goes from 7 to 6 and the
        // reserve stays at 14.
        rig.input.PressMouse();
        rig.Step();
        rig.input.ReleaseMouse();
        rig.Step();
        Assert.Equal("6/14", text.Value);

        rig.Tap(Key.Digit1);
        rig.RunUntil(() => LocalPlayer.Weapons!.CurrentWeapon?.ItemType == WeaponAssets.Axe, 3f, "the axe");
        rig.Step();
        Assert.Equal("", text.Value);

        // The clip's count must survive the change of weapon, so it reads 6 again and not a full
        // 7.
        rig.Tap(Key.Digit2);
        rig.RunUntil(() => LocalPlayer.Weapons!.CurrentWeapon?.ItemType == WeaponAssets.Pistol, 3f, "the pistol again");
        rig.Step();
        Assert.Equal("6/14", text.Value);
        // The pistol was still in use a moment ago, so the empty text here comes from death and
        // not from a weapon without a clip.
        LocalPlayer.Damage(20f);
        rig.Step();
        Assert.Equal("", text.Value);
    }

    [Theory]
    [InlineData("right", true)]
    [InlineData("left", false)]
    [InlineData(null, false)]
    public void The_fire_button_stands_on_the_side_the_settings_name(string? place, bool right)
    {
        using var rig = new HudRig();
        rig.NewGame(lives: 2);
        // Set after the game has started, so the buttons must follow a change made during play. No
        // value at all counts as left.
        SettingsManager.Default.FireButtonPlace = place;
        rig.Step();
        var side = rig.Hud<FireButtonPosition>();
        Assert.Equal(right, side.fireRight!.ActiveSelf);
        Assert.Equal(!right, side.fireLeft!.ActiveSelf);
    }

    [Fact]
    public void The_crosshair_is_the_wielded_weapons_and_goes_with_death()
    {
        using var rig = new HudRig(armed: true);
        rig.NewGame(lives: 2);
        rig.weapons.AddWeapon(WeaponAssets.ShotgunInfo, null);
        rig.RunUntil(() => LocalPlayer.Weapons!.CurrentWeapon?.ItemType == WeaponAssets.Shotgun, 3f, "the shotgun");
        // Being the current weapon is not yet enough for the crosshair; the test allows another
        // 0.6 s before expecting it shown.
        rig.StepSeconds(0.6f);
        var crosshair = rig.Player.GetComponentInChildren<PlayerCrosshair>()!;
        // Inactive objects are included, so the image is found whether or not the crosshair is
        // showing.
        var image = crosshair.GetComponentInChildren<RawImage>(includeInactive: true)!;
        Assert.Same(WeaponAssets.Shotgun.Crosshair, image.Texture);
        Assert.True(crosshair.IsShown);

        LocalPlayer.Damage(20f);
        rig.Step();
        Assert.False(crosshair.IsShown);
    }

    /// <summary>
    /// Has both a picture and a condition, so it can be looked at while its use is refused; hasItem
    /// stands for the missing item.
    /// </summary>
    private sealed class LockWithPicture : Interactable, InteractableImageProvider, IConditionalInteractable
    {
        public Sprite? picture;
        public bool hasItem;
        public Sprite? InteractImage => picture;
        public bool CanInteract() => hasItem;
        public override bool TryInteract(SceneObject player) => hasItem;
    }

    /// <summary>
    /// Its picture can be set later and it has no condition, so the button must treat it as usable.
    /// </summary>
    private sealed class Terminal : Interactable, InteractableImageProvider
    {
        public Sprite? InteractImage { get; set; }
        public override bool TryInteract(SceneObject player) => true;
    }

    /// <summary>
    /// Neither picture nor condition: the button has to show its fallback image and stay enabled.
    /// </summary>
    private sealed class Door : Interactable
    {
        public override bool TryInteract(SceneObject player) => true;
    }

    [Fact]
    public void The_use_button_shows_what_is_looked_at_greyed_while_it_cannot_be_used()
    {
        using var rig = new HudRig();
        rig.NewGame(lives: 2);
        var use = rig.Hud<UseButton>();
        var button = use.GetComponent<TouchButton>()!;
        var fuse = new Sprite("Fuse");
        var fuseBox = new SceneObject("FuseBox").AddComponent<LockWithPicture>();
        fuseBox.picture = fuse;

        // No frame is stepped in this test after setup, so the button must update within the
        // dispatch itself.
        EventBus.Default.Dispatch(new InteractableChanged(fuseBox));
        Assert.Same(fuse, use.spriteAnimator!.NeutralSprite);
        Assert.False(button.Interactable);
        Assert.True(use.greyEffect!.Enabled);

        fuseBox.hasItem = true;
        // The same object is announced again after its condition changed, and the button must ask
        // CanInteract anew.
        EventBus.Default.Dispatch(new InteractableChanged(fuseBox));
        Assert.True(button.Interactable);
        Assert.False(use.greyEffect.Enabled);

        var terminal = new SceneObject("Terminal").AddComponent<Terminal>();
        EventBus.Default.Dispatch(new InteractableChanged(terminal));
        Assert.Same(use.fallbackImage, use.spriteAnimator.NeutralSprite);
        terminal.InteractImage = new Sprite("Save");
        EventBus.Default.Dispatch(new InteractableChanged(terminal));
        Assert.Same(terminal.InteractImage, use.spriteAnimator.NeutralSprite);
        Assert.Same(terminal.InteractImage, use.spriteAnimator.PressedSprite);

        EventBus.Default.Dispatch(new InteractableChanged(new SceneObject("Door").AddComponent<Door>()));
        Assert.Same(use.fallbackImage, use.spriteAnimator.NeutralSprite);
        Assert.True(button.Interactable);
        // Greys the button first, so that the null event after it has something to clear.
        fuseBox.hasItem = false;
        EventBus.Default.Dispatch(new InteractableChanged(fuseBox));
        EventBus.Default.Dispatch(new InteractableChanged(null));
        Assert.Same(use.fallbackImage, use.spriteAnimator.NeutralSprite);
        Assert.True(button.Interactable);
        Assert.False(use.greyEffect.Enabled);
    }

    [Fact]
    public void The_map_hint_steps_the_interface_aside_once_and_puts_it_back_as_it_was()
    {
        using var rig = new HudRig();
        rig.NewGame(lives: 2);
        var hints = rig.Hud<UIHintManager>();
        var aidKit = rig.Hud<HealthPanel>().aidKitButton!.SceneObject;
        var fireLeft = rig.Hud<FireButtonPosition>().fireLeft!;
        rig.Step();
        // The left fire button is already off before the hint. Hiding the hint must leave it off,
        // so restoring by switching everything on would fail here.
        Assert.False(fireLeft.ActiveSelf);
        var pause = hints.pauseButton!.SceneObject;

        EventBus.Default.Dispatch(new ShowUIHintEvent(UIHintManager.MAP_HINT_KEY));
        Assert.False(aidKit.ActiveSelf);
        Assert.True(pause.ActiveSelf);
        Assert.True(hints.canvas!.ActiveSelf && hints.fade!.ActiveSelf && hints.hintMap!.ActiveSelf);
        Assert.Equal("map", SessionManager.Default.RequestedUIHint);
        // A second map before the pause menu was opened.
        EventBus.Default.Dispatch(new ShowUIHintEvent(UIHintManager.MAP_HINT_KEY));

        // One hide must undo two shows: the second show may not record the already hidden controls
        // as their earlier state.
        EventBus.Default.Dispatch(new HideUIHintEvent(UIHintManager.MAP_HINT_KEY));
        Assert.True(aidKit.ActiveSelf);
        Assert.True(pause.ActiveSelf);
        Assert.False(fireLeft.ActiveSelf);
        Assert.False(hints.canvas.ActiveSelf);
        Assert.Null(SessionManager.Default.RequestedUIHint);
        Assert.True(SettingsManager.Default.IsUIHintShown("map"));

        // The settings now mark this hint as shown, so asking for it again changes nothing and
        // requests nothing.
        EventBus.Default.Dispatch(new ShowUIHintEvent(UIHintManager.MAP_HINT_KEY));
        Assert.True(aidKit.ActiveSelf);
        Assert.False(hints.canvas.ActiveSelf);
        Assert.Null(SessionManager.Default.RequestedUIHint);
        // An unknown key throws, and the exception passes through Dispatch to the caller.
        var e = Assert.Throws<InvalidOperationException>(() => EventBus.Default.Dispatch(new ShowUIHintEvent("compass")));
        Assert.Equal("Unknown hint: compass", e.Message);
    }

    [Fact]
    public void The_touch_controls_take_the_opacity_of_the_settings_and_pressed_ones_a_little_more()
    {
        using var rig = new HudRig();
        rig.NewGame(lives: 2);
        var transparency = rig.Hud<UITransparencyManager>();
        // Assert.All passes on an empty collection, so these two checks keep the ones below from
        // proving nothing.
        Assert.NotEmpty(transparency.joysticks);
        Assert.NotEmpty(transparency.buttons);

        // Changing the setting applies at once, with no step. Pressed controls get 0.2 more: 0.4
        // gives 0.6, and 0.8 below gives 1.
        SettingsManager.Default.UITransparency = 0.4f;
        Assert.All(transparency.buttons.Concat(transparency.joysticks), a =>
        {
            Assert.Equal(0.4f, a.NeutralColor.A, 4);
            Assert.Equal(0.6f, a.PressedColor.A, 4);
        });
        Assert.All(transparency.images, i => Assert.Equal(0.4f, i.Color.A, 4));
        Assert.Contains(transparency.texts, t => t == rig.Hud<FireButton>().bulletsText);

        SettingsManager.Default.UITransparency = 0.8f;
        Assert.All(transparency.buttons, a => Assert.Equal(1f, a.PressedColor.A, 4));
        Assert.Equal(1f, UITransparencyManager.GetPressedAlpha());
        // A plain Button created here is not among the manager's collected controls, so the static
        // method must set its colours directly; normal and highlighted take 0.8, pressed takes 1.
        var menuButton = new SceneObject("MenuButton").AddComponent<Button>();
        UITransparencyManager.UpdateTransparency(menuButton);
        Assert.Equal((0.8f, 0.8f, 1f), (menuButton.Colors.NormalColor.A, menuButton.Colors.HighlightedColor.A, menuButton.Colors.PressedColor.A));
    }

    [Fact]
    public void A_save_shows_the_save_icon_for_three_seconds_and_a_pause_hides_the_controls()
    {
        using var rig = new HudRig();
        rig.NewGame(lives: 2);
        var save = rig.Hud<SaveIcon>().GetComponent<Image>()!;
        Assert.False(save.Enabled);

        StateManager.Default.Save(StateManager.SAVE_KEY);
        Assert.True(save.Enabled);
        // 2.9 s and then 0.2 s more bracket the three seconds: still shown before, gone at 3.1.
        rig.StepSeconds(2.9f);
        Assert.True(save.Enabled);
        rig.StepSeconds(0.2f);
        Assert.False(save.Enabled);

        var controls = rig.Hud<UITransparencyManager>().SceneObject;
        // Setting the flag hides and shows the controls without a frame in between.
        PlayerPauseHandler.IsPaused = true;
        Assert.False(controls.ActiveSelf);
        PlayerPauseHandler.IsPaused = false;
        Assert.True(controls.ActiveSelf);
    }

    [Fact]
    public void Perk_icons_show_the_perks_of_the_profile()
    {
        using var rig = new HudRig();
        ProfileManager.Default.Load();
        ProfileManager.Default.AddPerk(PerkType.BulletproofVest);
        rig.NewGame(lives: 2);
        var perks = rig.Hud<PerksPanel>();
        var owned = ProfileManager.Default.GetPerks();
        // Checks the profile before the icons. Radar is owned although the test adds only the
        // vest, and Camouflage must be missing for its hidden icon to mean anything.
        Assert.Contains(PerkType.Radar, owned);
        Assert.DoesNotContain(PerkType.Camouflage, owned);
        Assert.True(perks.bulletproofVest!.ActiveSelf);
        Assert.True(perks.radar!.ActiveSelf);
        Assert.False(perks.camouflage!.ActiveSelf);
    }

    /// <summary>
    /// Builds kits for a test: in hand means picked up and not used, and lying leaves both flags
    /// false. Names count from 0 within each kind, such as "kit0" and "lying0", and the kits in
    /// hand come last.
    /// </summary>
    internal static List<AidKitItemState> Kits(int inHand, int used, int lying)
    {
        var list = new List<AidKitItemState>();
        for (var i = 0; i < used; i++) list.Add(new AidKitItemState { name = "used" + i, pickedUp = true, used = true });
        for (var i = 0; i < lying; i++) list.Add(new AidKitItemState { name = "lying" + i });
        for (var i = 0; i < inHand; i++) list.Add(new AidKitItemState { name = "kit" + i, pickedUp = true });
        return list;
    }
}
