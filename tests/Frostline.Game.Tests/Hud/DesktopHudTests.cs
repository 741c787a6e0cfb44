/*
 * Drives a new game through HudRig with scripted input and checks which prompts and touch controls
 * the level's HUD shows and what they do. A test builds a rig, calls NewGame, feeds rig.input and
 * then steps frames so that the HUD can take the input up; the assertions read labels, colours and
 * screen rectangles from the live scene. The kind of input used last, kept by InputRig, decides
 * between key names, pad names and touch buttons, so the order of inputs within a test matters.
 * LocalPlayer, EventBus.Default and Localization.Default are static, so a changed language must be
 * put back.
 */
using System.Numerics;
using Frostline.Content.Hud;
using Frostline.Content.Weapons;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.UI;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Items;
using Frostline.Game.Persistence;
using Frostline.Game.Player;

namespace Frostline.Game.Tests.Hud;

/// <summary>The level's HUD on a desktop: touch controls for touch play only, key prompts for the rest.</summary>
public class DesktopHudTests
{
    private static InputRig Input(HudRig rig) => rig.world.GetSystem<InputRig>();

    /// <summary>Shown as the player would see it: drawn, and pressable.</summary>
    private static bool Seen(SceneObject obj)
    {
        // Being active is not enough: canvas groups can still hide an object or make it dead to
        // presses, so an alpha of 0 or a group that takes no input also counts as not seen.
        var (alpha, interactable, blocks) = CanvasGroup.Resolve(obj);
        return obj.ActiveInHierarchy && alpha > 0 && interactable && blocks;
    }

    /// <summary>
    /// Inactive controls are included so that the array, taken once at the start, still covers
    /// those that are switched on later.
    /// </summary>
    private static SceneObject[] TouchControls(HudRig rig) =>
        rig.world.FindObjectsOfType<TouchControl>(includeInactive: true).Select(c => c.SceneObject).ToArray();

    public enum Used { Key, MouseMove, MouseClick, Wheel, PadButton, Stick }

    /// <summary>
    /// Each case runs frames after its input, because the input rig has to see it before LastUsed
    /// can change. The pad button and the stick are also let go and stepped again, so neither is
    /// still held when the assertions run.
    /// </summary>
    private static void Use(HudRig rig, Used used)
    {
        switch (used)
        {
            case Used.Key: rig.Tap(Key.W); break;
            case Used.MouseMove: rig.input.MoveMouseBy(new Vector2(40, 0)); rig.Step(); break;
            case Used.MouseClick: rig.input.Click(new Vector2(640, 360)); rig.Step(2); break;
            case Used.Wheel: rig.input.Scroll(-1); rig.Step(); break;
            case Used.PadButton: rig.input.Press(GamepadButton.South); rig.Step(); rig.input.Release(GamepadButton.South); rig.Step(); break;
            case Used.Stick: rig.input.SetAxis(GamepadAxis.LeftX, 0.8f); rig.Step(); rig.input.SetAxis(GamepadAxis.LeftX, 0); rig.Step(); break;
        }
    }

    [Theory]
    [InlineData(Used.Key, InputKind.KeyboardMouse)]
    [InlineData(Used.MouseMove, InputKind.KeyboardMouse)]
    [InlineData(Used.MouseClick, InputKind.KeyboardMouse)]
    [InlineData(Used.Wheel, InputKind.KeyboardMouse)]
    [InlineData(Used.PadButton, InputKind.Gamepad)]
    [InlineData(Used.Stick, InputKind.Gamepad)]
    public void Touch_controls_show_after_a_touch_and_hide_again_when_keys_mouse_or_pad_are_used(Used used, InputKind kind)
    {
        using var rig = new HudRig();
        rig.NewGame(lives: 2);
        rig.Step();
        var controls = TouchControls(rig);
        // Fixes the count, since the Assert.All checks below would pass on an empty array.
        Assert.Equal(7, controls.Length);
        var keys = rig.world.FindObjectsOfType<InteractionPrompt>().Single().SceneObject;

        // A desktop starts on the keyboard and mouse: no stick, no fire button, the key read-outs instead.
        Assert.All(controls, c => Assert.False(Seen(c), c.Name + " is shown before any touch"));
        Assert.True(Seen(keys));

        rig.input.TouchTap(new Vector2(640, 200));
        rig.Step(2);
        Assert.Equal(InputKind.Touch, Input(rig).LastUsed);
        // Controls whose own object is switched off are left out, since the two fire buttons are
        // never shown together. For the rest, Seen still fails when a parent is inactive or a
        // canvas group hides them.
        Assert.All(controls.Where(c => c.ActiveSelf), c => Assert.True(Seen(c), c.Name + " is hidden after a touch"));
        Assert.False(Seen(keys), "the key prompts stay over the touch controls");
        Assert.False(Input(rig).CursorLocked, "the pointer is caught away from the fingers");

        // Goes the way back in the same game: one input of another kind must undo what the touch
        // changed, cursor lock included.
        Use(rig, used);
        Assert.Equal(kind, Input(rig).LastUsed);
        Assert.All(controls, c => Assert.False(Seen(c), c.Name + " is still shown after " + used));
        Assert.True(Seen(keys));
        Assert.True(Input(rig).CursorLocked);
    }

    [Fact]
    public void A_touch_on_the_aid_kit_button_heals_and_a_mouse_click_there_does_not()
    {
        using var rig = new HudRig();
        rig.NewGame(lives: 2);
        rig.kits.State.AddRange(HudTests.Kits(inHand: 2, used: 0, lying: 0));
        // One kit adds 3 here, so a single use takes health from 5 to 8 and the count from 2 to 1.
        LocalPlayer.Health = 5f;
        var button = rig.Hud<HealthPanel>().aidKitButton!;
        rig.Step();
        var at = UiLayout.ScreenRectOf(button.SceneObject).Center;

        // The mouse goes first, at the very point the finger uses later, so the unchanged 5 shows
        // that the device makes the difference and not the position.
        rig.input.Click(at);
        rig.Step(3);
        Assert.Equal(5f, LocalPlayer.Health);

        rig.input.TouchTap(at);
        rig.Step(3);
        Assert.Equal(8f, LocalPlayer.Health);
        Assert.Equal(1, rig.kits.AidKitCount);
    }

    [Fact]
    public void A_finger_on_the_stick_walks_the_player_and_does_not_turn_the_view()
    {
        using var rig = new HudRig();
        rig.NewGame(lives: 2);
        rig.Step();
        var stick = rig.world.FindObjectsOfType<TouchJoystick>().Single();
        var centre = UiLayout.ScreenRectOf(stick.SceneObject).Center;
        // Position and yaw are taken before the finger goes down, as the baseline for the distance
        // walked and the unturned view.
        var from = LocalPlayer.SceneObject!.Transform.Position;
        var yaw = LocalPlayer.Controller!.Yaw;

        rig.input.Touch(centre);
        rig.Step();
        // The finger that is down is moved through the mouse position. Taking 80 from Y pushes the
        // stick up the screen, which reads as a positive Value.Y, and the one second that follows
        // runs 60 frames of walking.
        rig.input.MoveMouse(centre - new Vector2(0, 80));
        rig.StepSeconds(1f);
        Assert.True(stick.Value.Y > 0.5f, "the stick is not pushed forward");
        rig.input.Lift();
        rig.Step(2);

        var moved = LocalPlayer.SceneObject.Transform.Position - from;
        var forward = LocalPlayer.SceneObject.Transform.Forward;
        // The dot product counts only the part of the movement along the facing direction, so a
        // long slide sideways would not pass.
        Assert.True(Vector3.Dot(moved, forward) > 1f, $"walked {moved} along {forward}");
        Assert.Equal(yaw, LocalPlayer.Controller.Yaw, 2);
        Assert.Equal(0f, stick.Value.Length());
    }

    [Fact]
    public void The_map_hint_of_a_keyboard_player_points_at_the_pause_key()
    {
        using var rig = new HudRig();
        rig.NewGame(lives: 2);
        rig.Step();
        var hints = rig.Hud<UIHintManager>();
        // The hint is raised by an event and not by a call on the manager, so a frame is run
        // before its label and the prompts are read.
        EventBus.Default.Dispatch(new ShowUIHintEvent(UIHintManager.MAP_HINT_KEY));
        rig.Step();
        var key = hints.hintMap!.GetComponentsInChildren<ActionPrompt>().Single().label!;
        Assert.Equal("Esc Pause", key.PlainText);
        Assert.False(Seen(hints.pauseButton!.SceneObject), "the touch pause button shows for a keyboard player");
        Assert.False(rig.Hud<InteractionPrompt>().SceneObject.ActiveSelf, "the prompts stay over the hint");

        // The hint is not raised again: only the input kind changes, and the key label must empty
        // while the pause button takes its place.
        rig.input.TouchTap(new Vector2(640, 300));
        rig.Step(2);
        Assert.Equal("", key.PlainText);
        Assert.True(Seen(hints.pauseButton.SceneObject));
    }

    /// <summary>
    /// Puts a door 1.5 units along the camera's view, turned like the camera and on the
    /// interactable layer, so that the use prompt finds it without any aiming. It needs a spawned
    /// player, so NewGame has to come first, and the caller steps frames before reading the prompt.
    /// </summary>
    private static Switch Door(HudRig rig)
    {
        var camera = LocalPlayer.Controller!.CameraTransform!;
        var obj = new SceneObject("PromptDoor") { Layer = FirstPersonLayers.Interactable };
        // The object stays inactive until its components are added and set, so that they go live
        // together, with the collider size, rotation and duration in place.
        obj.SetActive(false);
        obj.Transform.Position = camera.Position + camera.Forward * 1.5f;
        obj.Transform.Rotation = camera.Rotation;
        obj.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 0.1f);
        var door = obj.AddComponent<Switch>();
        door.rotationDelta = new Vector3(0, 90, 0);
        // Shorter than the 0.3 seconds the rebinding test waits after a key, so the turn is over
        // when the state is read.
        door.duration = 0.2f;
        obj.AddComponent<SwitchInteractable>();
        obj.SetActive(true);
        return door;
    }

    [Fact]
    public void The_use_prompt_names_the_bound_key_and_what_it_does_and_follows_a_rebinding()
    {
        using var rig = new HudRig();
        rig.NewGame(lives: 2);
        var prompt = rig.world.FindObjectsOfType<InteractionPrompt>().Single().label!;
        rig.Step();
        Assert.Equal("", prompt.PlainText);

        var door = Door(rig);
        rig.Step(2);
        Assert.Equal("E Open", prompt.PlainText);

        // Rebound as the controls screen does it: the key, then the pad's button.
        var bindings = Input(rig).Bindings;
        var use = Game.Settings.GameControls.Find("Use")!;
        Assert.True(bindings.TryRebind(use, Key.U, Game.Settings.GameControls.Actions).Succeeded);
        Assert.True(bindings.TryRebind(use, GamepadButton.Select, Game.Settings.GameControls.Actions).Succeeded);
        rig.Step();
        Assert.Equal("U Open", prompt.PlainText);

        // A pad names its button; a touch shows the use button instead of words.
        rig.input.Press(GamepadButton.DpadLeft);
        rig.Step();
        rig.input.Release(GamepadButton.DpadLeft);
        rig.Step();
        Assert.Equal("Back Open", prompt.PlainText);
        rig.input.TouchTap(new Vector2(640, 200));
        rig.Step(2);
        Assert.Equal("", prompt.PlainText);

        // The old key must do nothing to the door yet still count as keyboard input: the door
        // stays closed while the prompt, empty since the touch, comes back with the new key. Only
        // the U that follows opens it.
        rig.Tap(Key.E);
        rig.StepSeconds(0.3f);
        Assert.Equal(SwitchState.CLOSED, door.State);
        Assert.Equal("U Open", prompt.PlainText);
        rig.Tap(Key.U);
        rig.StepSeconds(0.3f);
        Assert.Equal(SwitchState.OPENED, door.State);
        // The label's own alpha is put into the expected colour, so that only red, green and blue
        // are compared.
        Assert.Equal(prompt.Color, rig.Hud<InteractionPrompt>().usableColor.WithAlpha(prompt.Color.A));
    }

    [Fact]
    public void A_locked_door_is_named_on_its_key_but_greyed()
    {
        using var rig = new HudRig();
        rig.NewGame(lives: 2);
        var use = rig.Hud<InteractionPrompt>();
        var door = Door(rig);
        // Locked before a frame runs with the door in place, so the prompt meets a locked door
        // from the start.
        door.isLocked = true;
        rig.Step(2);
        Assert.Equal("E Open", use.label!.PlainText);
        Assert.Equal(use.unusableColor.WithAlpha(use.label.Color.A), use.label.Color);
    }

    /// <summary>
    /// Forwards the sizes of HudLayoutTests, so a screen added there is covered here too.
    /// </summary>
    public static TheoryData<int, int> Screens => HudLayoutTests.Screens;

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_key_read_outs_are_on_screen_and_clear_of_each_other_and_the_health(int width, int height)
    {
        using var rig = new HudRig();
        // The size has to be set before NewGame, because the HUD is built while the level loads;
        // the rig itself starts with 1280x720.
        rig.world.GetSystem<UiSystem>().ScreenSize = new Vector2(width, height);
        rig.NewGame(lives: 2);
        rig.Step();
        var weapon = rig.Hud<WeaponPanel>();
        // The map hint has an ActionPrompt of its own, so the one wanted here is picked as the
        // only one active in the hierarchy; Single throws if there are more.
        var labels = new[] { rig.Hud<InteractionPrompt>().label!, weapon.nameText!, weapon.roundsText!, weapon.reloadText!, rig.Hud<AidKitPrompt>().label!,
            rig.world.FindObjectsOfType<ActionPrompt>().Single(p => p.SceneObject.ActiveInHierarchy).label! };
        // The labels are in this list as well, so they are checked against each other and not just
        // against the panels and the save icon.
        var others = labels.Cast<Component>().Append(rig.Hud<HealthPanel>()).Append(rig.Hud<PerksPanel>()).Append(rig.Hud<SaveIcon>()).ToList();
        foreach (var label in labels)
        {
            var r = UiLayout.ScreenRectOf(label.SceneObject);
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= width && r.YMax <= height, $"{label.Name} at {r} is off the screen");
            foreach (var other in others.Where(o => o != label))
            {
                var o = UiLayout.ScreenRectOf(other.SceneObject);
                // An overlap needs both axes: two labels side by side at the same height share a Y
                // range but no X range, and pass.
                Assert.False(r.X < o.XMax && o.X < r.XMax && r.Y < o.YMax && o.Y < r.YMax, $"{label.Name} {r} lies over {other.Name} {o}");
            }
        }
    }

    [Fact]
    public void The_weapon_panel_names_the_weapon_shows_its_rounds_and_asks_for_a_reload_on_the_bound_key_when_low()
    {
        using var rig = new HudRig(armed: true);
        rig.NewGame(lives: 2);
        var panel = rig.world.FindObjectsOfType<WeaponPanel>().Single();
        rig.StepSeconds(0.5f);
        rig.weapons.AddWeapon(WeaponAssets.PistolInfo, null);
        rig.weapons.AddBullets(WeaponAssets.PistolBullets, 14);
        rig.Tap(Key.Digit2);
        // The exact round counts below need the pistol in hand and ready before the first shot, so
        // the test waits for the change of weapon instead of a fixed time.
        rig.RunUntil(() => LocalPlayer.Weapons!.CurrentWeapon is { IsReady: true } w && w.ItemType == WeaponAssets.Pistol, 3f, "the pistol");
        rig.Step();
        Assert.Equal("Pistol", panel.nameText!.PlainText);
        Assert.Equal("7/14", panel.roundsText!.PlainText);
        Assert.Equal("", panel.reloadText!.PlainText);

        // Five shots leave two of seven: low enough to be told.
        for (var i = 0; i < 5; i++)
        {
            // One frame pressed and 0.6 seconds released give one shot per turn, so the 7 rounds
            // go down by exactly 5.
            rig.input.PressMouse();
            rig.Step();
            rig.input.ReleaseMouse();
            rig.StepSeconds(0.6f);
        }
        Assert.Equal("2/14", panel.roundsText.PlainText);
        Assert.Equal("R Reload", panel.reloadText.PlainText);
        // Binds the action again while the prompt is up, so the text must follow the binding and
        // not the key it was first drawn with.
        Input(rig).Bindings.Button("Reload", Key.T, GamepadButton.North);
        rig.Step();
        Assert.Equal("T Reload", panel.reloadText.PlainText);

        rig.Tap(Key.T);
        // The reload fills the magazine from 2 to 7 and takes those 5 from the reserve: 14 - 5 =
        // 9.
        rig.RunUntil(() => panel.roundsText.PlainText == "7/9", 5f, "the reload");
        rig.Step();
        Assert.Equal("", panel.reloadText.PlainText);

        LocalPlayer.Damage(20f);
        rig.Step();
        Assert.Equal(("", ""), (panel.nameText.PlainText, panel.roundsText.PlainText));
    }

    [Theory]
    [InlineData(Localization.English, "Q Aid kit 2")]
    [InlineData(Localization.Russian, "Q Аптечка 2")]
    public void The_aid_kit_read_out_names_its_key_and_the_kits_and_greys_at_full_health(string language, string expected)
    {
        using var rig = new HudRig();
        rig.NewGame(lives: 2);
        // The language changes after the HUD is built, so the prompt has to pick it up while
        // running. The setting is static, so the finally block restores English even when an
        // assertion fails; otherwise later tests could read Russian texts.
        Localization.Default.Language = language;
        try
        {
            var prompt = rig.world.FindObjectsOfType<AidKitPrompt>().Single();
            rig.Step();
            Assert.Equal("", prompt.label!.PlainText);
            rig.kits.State.AddRange(HudTests.Kits(inHand: 2, used: 0, lying: 0));
            // Below full health a kit is of use and the label takes the usable colour; at
            // MaxHealth further down it must grey with the same two kits in hand.
            LocalPlayer.Health = 4f;
            rig.Step();
            Assert.Equal(expected, prompt.label.PlainText);
            Assert.Equal(prompt.usableColor.WithAlpha(prompt.label.Color.A), prompt.label.Color);
            LocalPlayer.Health = LocalPlayer.MaxHealth;
            rig.Step();
            Assert.Equal(prompt.unusableColor.WithAlpha(prompt.label.Color.A), prompt.label.Color);
        }
        finally
        {
            Localization.Default.Language = Localization.English;
        }
    }

    [Fact]
    public void Every_read_out_and_icon_of_the_hud_has_a_dark_outline()
    {
        using var rig = new HudRig();
        rig.NewGame(lives: 2);
        rig.Step();
        var parts = new[] { rig.Hud<UITransparencyManager>().SceneObject, rig.Hud<InteractionPrompt>().SceneObject.Transform.Parent!.SceneObject };
        // Objects with a HudTextShadow are set aside, so that a Text on them is not asked for an
        // outline of its own.
        var shadows = parts.SelectMany(p => p.GetComponentsInChildren<HudTextShadow>(includeInactive: true)).Select(s => s.SceneObject).ToHashSet();
        var texts = parts.SelectMany(p => p.GetComponentsInChildren<Text>(includeInactive: true)).Where(t => !shadows.Contains(t.SceneObject)).ToList();
        Assert.True(texts.Count >= 10);
        // Dark means that red, green and blue add up to less than 0.5: 0.1 each gives 0.3 and
        // passes, 0.2 each gives 0.6 and fails.
        Assert.All(texts, t => Assert.True(t.Outline > 0 && t.OutlineColor.R + t.OutlineColor.G + t.OutlineColor.B < 0.5f, t.Name + " has no dark outline"));
        var icons = new[] { rig.Hud<HealthPanel>().healthIcon!, rig.Hud<SaveIcon>().GetComponent<Image>()! }
            .Concat(new[] { rig.Hud<PerksPanel>().radar!, rig.Hud<PerksPanel>().camouflage! }.Select(o => o.GetComponent<Image>()!));
        Assert.All(icons, i => Assert.True(i.Outline > 0, i.Name + " has no outline"));
    }
}
