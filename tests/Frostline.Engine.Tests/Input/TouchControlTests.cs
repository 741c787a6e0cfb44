/*
 * Drives on-screen touch controls with a simulated mouse and checks what the game would read from
 * the input rig. A test builds its control in a UiFixture, moves or presses the mouse through
 * f.Input, runs f.Frame so that the control handles the pointer, and then reads named buttons and
 * axes from f.Rig. Input calls show no result until a frame has run, so that order matters. Screen
 * y grows downwards, while the Vertical and LookY axes grow upwards.
 */
using System.Numerics;
using Frostline.Engine.Input;
using Frostline.Engine.Tests.UI;
using Frostline.Engine.UI;

namespace Frostline.Engine.Tests.Input;

public class TouchControlTests
{
    /// <summary>
    /// The position is the top left corner: a button at (1100, 500) with size 100 has its centre at
    /// (1150, 550), where the tests press. The name serves both the scene object and ButtonName,
    /// and ButtonName is what the rig is asked for.
    /// </summary>
    private static TouchButton NewTouchButton(UiFixture f, string name, float x, float y, float size = 100)
    {
        var obj = f.Box(name, x, y, size, size);
        obj.AddComponent<Image>();
        var b = obj.AddComponent<TouchButton>();
        b.ButtonName = name;
        return b;
    }

    /// <summary>
    /// Packs the down, held and up states into three characters, so a whole press reads as a
    /// sequence: "DH-" on the first frame, "-H-" while held, "--U" on release.
    /// </summary>
    private static string States(InputRig rig, string name) =>
        $"{(rig.GetButtonDown(name) ? "D" : "-")}{(rig.GetButton(name) ? "H" : "-")}{(rig.GetButtonUp(name) ? "U" : "-")}";

    [Fact]
    public void Pressing_an_on_screen_button_with_the_mouse_drives_its_named_button()
    {
        var f = new UiFixture();
        NewTouchButton(f, "AdsHealth", 1100, 500);
        f.Frame();
        var seen = new List<string>();
        f.Input.MoveMouse(1150, 550).PressMouse();
        f.Frame();
        seen.Add(States(f.Rig, "AdsHealth"));
        f.Frame();
        seen.Add(States(f.Rig, "AdsHealth"));
        f.Input.MoveMouse(100, 100); // sliding off keeps it held until the release
        f.Frame();
        seen.Add(States(f.Rig, "AdsHealth"));
        f.Input.ReleaseMouse();
        f.Frame();
        seen.Add(States(f.Rig, "AdsHealth"));
        Assert.Equal(new[] { "DH-", "-H-", "-H-", "--U" }, seen);
    }

    [Fact]
    public void The_fire_control_and_the_mouse_binding_make_one_press_not_two()
    {
        var f = new UiFixture();
        NewTouchButton(f, "Fire", 1100, 500);
        f.Frame();
        var downs = 0;
        f.Input.MoveMouse(1150, 550).PressMouse();
        // Runs on past the frame of the press, because a second press from the other source could
        // also arrive a frame late and would raise the count to 2.
        for (var i = 0; i < 3; i++)
        {
            f.Frame();
            if (f.Rig.GetButtonDown("Fire")) downs++;
        }
        Assert.Equal(1, downs);
    }

    [Fact]
    public void A_control_that_cannot_be_pressed_presses_nothing_and_lets_go_when_locked_while_held()
    {
        var f = new UiFixture();
        var use = NewTouchButton(f, "Use", 0, 0);
        use.Interactable = false;
        f.Frame();
        f.Input.MoveMouse(50, 50).PressMouse();
        f.Frame();
        Assert.False(f.Rig.GetButton("Use"));
        Assert.False(use.IsPressed);
        // The refused press has to end before the button is unlocked, so that the next PressMouse
        // is a new press and not the old one still held.
        f.Input.ReleaseMouse();
        f.Frame();

        use.Interactable = true;
        f.Input.PressMouse();
        f.Frame();
        Assert.True(f.Rig.GetButtonDown("Use"));
        use.Interactable = false;
        // The mouse is still down here, so only the lock can have let the button go.
        f.Frame(2);
        Assert.False(f.Rig.GetButton("Use"));
    }

    [Fact]
    public void Hiding_a_held_control_releases_its_button()
    {
        var f = new UiFixture();
        var pause = NewTouchButton(f, "Pause", 0, 0);
        f.Frame();
        f.Input.MoveMouse(50, 50).PressMouse();
        f.Frame();
        // No mouse release is sent. The up edge must come from hiding the object, or game code
        // waiting for it would see the button held on.
        pause.SceneObject.SetActive(false);
        f.Frame();
        Assert.True(f.Rig.GetButtonUp("Pause"));
    }

    [Fact]
    public void Joystick_sets_both_axes_from_the_offset_clamped_to_its_range_and_recentres()
    {
        var f = new UiFixture();
        var obj = f.Box("Stick", 100, 400, 200, 200); // centre (200, 500), range 100
        obj.AddComponent<Image>();
        var knob = f.Box("Knob", 0, 0, 40, 40, obj).GetComponent<RectTransform>()!;
        // Anchored at the middle of the stick, so an AnchoredPosition of zero means centred and
        // the later values are plain offsets from the centre.
        knob.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
        var stick = obj.AddComponent<TouchJoystick>();
        stick.Knob = knob;
        f.Frame();

        f.Input.MoveMouse(200, 500).PressMouse();
        f.Frame();
        Assert.Equal(0, f.Rig.GetAxis("Horizontal"));
        // 50 to the right of the centre over a range of 100 gives 0.5.
        f.Input.MoveMouse(250, 500);
        f.Frame();
        Assert.Equal(0.5f, f.Rig.GetAxis("Horizontal"), 4);
        // The offset is 300 - 500 = -200, clamped to -100. The knob keeps the screen's sign, while
        // the axis turns it round to +1.
        f.Input.MoveMouse(200, 300); // far above: full up, clamped
        f.Frame();
        Assert.Equal(0, f.Rig.GetAxis("Horizontal"), 4);
        Assert.Equal(1, f.Rig.GetAxis("Vertical"), 4);
        Assert.Equal(new Vector2(0, -100), knob.AnchoredPosition);
        f.Input.ReleaseMouse();
        f.Frame();
        Assert.Equal(0, f.Rig.GetAxis("Vertical"));
        Assert.Equal(Vector2.Zero, knob.AnchoredPosition);

        // A key held meanwhile is not cancelled by the idle stick.
        f.Input.Press(Key.W);
        f.Frame();
        Assert.Equal(1, f.Rig.GetAxis("Vertical"));
    }

    [Fact]
    public void Look_area_turns_a_drag_into_look_movement_for_the_frames_it_moves()
    {
        var f = new UiFixture();
        var obj = f.Box("Look", 640, 0, 640, 720);
        obj.AddComponent<Image>().Color = Color.Clear;
        obj.AddComponent<TouchLookArea>().Sensitivity = 0.5f;
        f.Frame();
        f.Input.MoveMouse(800, 300).PressMouse();
        f.Frame();
        // Moves by (20, -10). With sensitivity 0.5 that is 10 for LookX and, with y turned round,
        // 5 for LookY.
        f.Input.MoveMouse(820, 290);
        f.Frame();
        Assert.Equal(10f, f.Rig.GetAxis("LookX"), 4);
        Assert.Equal(5f, f.Rig.GetAxis("LookY"), 4);
        // The button is still down but the pointer rests, so the movement must drop to zero and
        // not repeat the last drag.
        f.Frame();
        Assert.Equal(0, f.Rig.GetAxis("LookX"));
    }

    [Fact]
    public void Sprite_animator_shows_the_pressed_look_while_held()
    {
        var f = new UiFixture();
        var fire = NewTouchButton(f, "Fire", 0, 0);
        var anim = fire.SceneObject.AddComponent<TouchSpriteAnimator>();
        anim.NeutralSprite = new Sprite("fire");
        anim.PressedSprite = new Sprite("fire_pressed");
        anim.NeutralColor = new Color(1, 1, 1, 0.5f);
        anim.PressedColor = new Color(1, 1, 1, 0.75f);
        var image = fire.GetComponent<Image>()!;
        f.Frame();
        Assert.Equal("fire", image.Sprite!.Name);
        f.Input.MoveMouse(50, 50).PressMouse();
        f.Frame();
        Assert.Equal("fire_pressed", image.Sprite!.Name);
        Assert.Equal(0.75f, image.Color.A);
        f.Input.ReleaseMouse();
        f.Frame();
        Assert.Equal("fire", image.Sprite!.Name);
        Assert.Equal(0.5f, image.Color.A);
    }
}
