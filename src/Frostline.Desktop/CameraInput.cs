using System.Numerics;
using Frostline.Content.Scenes;
using Raylib_cs;

namespace Frostline.Desktop;

/// <summary>Keyboard and mouse for the free camera: WASD, Q/E down/up, Shift fast, right mouse to look, F to walk.</summary>
internal sealed class KeyboardMouseCameraInput : IFreeCameraInput
{
    public float MouseDegreesPerPixel { get; set; } = 0.15f;

    public Vector3 Move { get; private set; }
    public Vector2 Look { get; private set; }
    public bool Fast { get; private set; }
    public bool ToggleWalk { get; private set; }

    /// <summary>Reads the devices; called once per frame before the world steps.</summary>
    public void Poll()
    {
        static float Axis(KeyboardKey neg, KeyboardKey pos) => (Raylib.IsKeyDown(pos) ? 1 : 0) - (Raylib.IsKeyDown(neg) ? 1 : 0);
        var move = new Vector3(Axis(KeyboardKey.A, KeyboardKey.D), Axis(KeyboardKey.Q, KeyboardKey.E), Axis(KeyboardKey.S, KeyboardKey.W));
        move.X += Axis(KeyboardKey.Left, KeyboardKey.Right);
        move.Z += Axis(KeyboardKey.Down, KeyboardKey.Up);
        Move = move;
        Fast = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        ToggleWalk = Raylib.IsKeyPressed(KeyboardKey.F);
        Look = Raylib.IsMouseButtonDown(MouseButton.Right) ? Raylib.GetMouseDelta() * MouseDegreesPerPixel : Vector2.Zero;
    }
}

/// <summary>A slow walk forward while turning a little: the smoke run's "player".</summary>
internal sealed class ScriptedCameraInput : IFreeCameraInput
{
    public Vector3 Move => new(0, 0, 0.35f);
    public Vector2 Look => new(0.05f, 0);
    public bool Fast => false;
    public bool ToggleWalk => false;
}
