using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Input;

namespace Frostline.FirstPerson;

/// <summary>
/// What the walking player asks for this frame, read from the input rig's names: "Horizontal"
/// and "Vertical" move, "LookX"/"LookY" turn (mouse, right stick), "Run", "Jump", and crouch on
/// "Crouch" when the bindings define it, else C or Left Control.
/// </summary>
public sealed class FirstPersonInput : Component
{
    public const string CrouchButton = "Crouch";

    /// <summary>Multiplies the turn left and right; the game sets it from the player's settings.</summary>
    public float HorizontalLookSensitivity { get; set; } = 2.5f;

    /// <summary>Multiplies the turn up and down.</summary>
    public float VerticalLookSensitivity { get; set; } = 2.5f;

    /// <summary>
    /// Degrees per unit of look axis at sensitivity 1. The settings' default of 2.5 then turns the
    /// view by the rig's own amounts (a tenth of a degree per mouse pixel).
    /// </summary>
    public float SensitivityScale { get; set; } = 0.4f;

    /// <summary>Turns the up-and-down look around (push up to look down).</summary>
    public bool InvertY { get; set; }

    private InputRig Rig => World.GetSystem<InputRig>();

    /// <summary>Sideways (x) and forward (y), at most 1 long.</summary>
    public Vector2 Move
    {
        get
        {
            var rig = Rig;
            var move = new Vector2(rig.GetAxis(InputBindings.Horizontal), rig.GetAxis(InputBindings.Vertical));
            return move.LengthSquared() > 1f ? Vector2.Normalize(move) : move;
        }
    }

    /// <summary>Degrees to turn this frame: yaw to the right (x) and pitch up (y).</summary>
    public Vector2 Look
    {
        get
        {
            var rig = Rig;
            var x = rig.GetAxis(InputBindings.LookX) * HorizontalLookSensitivity * SensitivityScale;
            var y = rig.GetAxis(InputBindings.LookY) * VerticalLookSensitivity * SensitivityScale;
            return new Vector2(x, InvertY ? -y : y);
        }
    }

    private int runFrame = -1, crouchFrame = -1;
    private bool runOn, crouchOn;

    /// <summary>Held, or switched on and off by presses when the player chose toggling.</summary>
    public bool Run => Toggled("Run", FirstPersonPreferences.ToggleRun, ref runFrame, ref runOn, Rig.GetButton("Run"));

    public bool JumpPressed => Rig.GetButtonDown("Jump");

    public bool Crouch
    {
        get
        {
            var rig = Rig;
            var held = rig.IsDefined(CrouchButton) ? rig.GetButton(CrouchButton) : rig.GetKey(Key.C) || rig.GetKey(Key.LeftControl);
            return Toggled(CrouchButton, FirstPersonPreferences.ToggleCrouch, ref crouchFrame, ref crouchOn, held);
        }
    }

    // Read many times a frame: the press flips the state once, on the first read of its frame.
    private bool Toggled(string name, bool toggle, ref int frame, ref bool on, bool held)
    {
        if (!toggle)
        {
            on = false;
            return held;
        }
        var now = Time.FrameCount;
        if (frame != now)
        {
            frame = now;
            if (Rig.IsDefined(name) && Rig.GetButtonDown(name)) on = !on;
        }
        return on;
    }

    /// <summary>Lets go of a toggled run and crouch (a cutscene, a menu, a new level).</summary>
    public void ResetToggles() => runOn = crouchOn = false;
}
