/*
 * Builds a world with one snowmobile on a chosen ground, so that a test can press keys on `input`,
 * advance time with Seconds and read the sled's motion. The constructor loads the scene and steps
 * once before it places the sled, because on rolling terrain the start height comes from the
 * height field that this load makes.
 */
using System.Numerics;
using Frostline.Content.Building;
using Frostline.Content.Vehicles;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Game.Vehicles;

namespace Frostline.Game.Tests.Vehicles;

/// <summary>
/// A snowmobile of the game's own template on snow: flat ground, or a level's rolling terrain
/// of tilted slabs; scripted keys and pad, the fixed frame of 60 per second.
/// </summary>
internal sealed class SnowmobileRig : IDisposable
{
    public const float Frame = 1f / 60f;
    public readonly World world = new() { RethrowErrors = true };
    public readonly ScriptedInput input = new();
    public readonly SceneObject sled;
    public readonly SnowmobileController controller;
    public readonly Rigidbody body;
    public readonly Heightfield? ground;

    public SnowmobileRig(bool big = false, bool terrain = false, float slopeDegrees = 0, Vector3? at = null, float yaw = 0, float groundSize = 3000f)
    {
        world.GetSystem<InputRig>().Device = input;
        Heightfield? field = null;
        // The height field leaves this callback through the captured local; on flat ground it
        // stays null, and that null later selects how the start is placed.
        world.Scenes.Register("SnowmobileField", _ =>
        {
            if (terrain)
            {
                var b = new LevelBuilder("SnowmobileField");
                field = new Heightfield(17) { Drift = 2.5f, DriftScale = 0.04f };
                Terrain.SnowPatch(b, "Field", field, Vector2.Zero, new Vector2(240, 240), 2f);
                b.Finish();
            }
            else
            {
                var g = new SceneObject("Ground");
                g.Transform.Rotation = MathUtil.Euler(slopeDegrees, 0, 0);
                // The box is 2 thick and its centre lies 1 below the origin along its own tilted
                // axis, so the top face passes through the origin at any slope.
                g.Transform.Position = Vector3.Transform(new Vector3(0, -1f, 0), g.Transform.Rotation);
                g.AddComponent<BoxCollider>().Size = new Vector3(groundSize, 2, groundSize);
            }
        });
        world.Scenes.LoadScene("SnowmobileField");
        world.Step(Frame);
        ground = field;
        var start = at ?? Vector3.Zero;
        var tilt = MathUtil.Euler(slopeDegrees, 0, 0);
        if (ground != null) start.Y = ground.Height(start.X, start.Z) + 0.05f;
        else start = Vector3.Transform(start, tilt);
        // Standing on the slope as parked there, not dropped level onto it.
        sled = world.Instantiate(SnowmobileTemplates.Create(big), start, tilt * MathUtil.Euler(0, yaw, 0));
        controller = sled.GetComponent<SnowmobileController>()!;
        body = sled.GetComponent<Rigidbody>()!;
    }

    /// <summary>
    /// Rounds to whole frames, so 0.5 gives 30 steps, and returns the seconds asked for.
    /// </summary>
    public float Seconds(float s) { world.Run((int)MathF.Round(s / Frame), Frame); return s; }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, body.Rotation);

    /// <summary>
    /// Signed: negative when sliding backwards, and sideways slip adds nothing.
    /// </summary>
    public float ForwardSpeed => Vector3.Dot(body.Velocity, Forward);

    public void Dispose() { }
}
