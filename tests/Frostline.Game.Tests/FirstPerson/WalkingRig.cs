/*
 * Gives first-person tests a world that advances only when they ask. The constructor connects the
 * scripted input, lays the ground, builds the player and runs one frame, so a test begins with the
 * player already simulated. Tests then press keys, step at the fixed frame length and read the
 * player's state.
 */
using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.Rendering;
using Frostline.FirstPerson;

namespace Frostline.Game.Tests.FirstPerson;

/// <summary>
/// A headless world with scripted input, a 40 m slab whose top is at y = 0 and a walking player
/// standing on it at the origin, facing +Z. Frames are 1/60 s.
/// </summary>
internal sealed class WalkingRig : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly World world = new() { RethrowErrors = true };
    public readonly ScriptedInput input = new();
    public readonly InputRig rig;
    public readonly SceneObject ground;

    public WalkingRig()
    {
        rig = world.GetSystem<InputRig>();
        rig.Device = input;
        // Centred at -0.5 and 1 high, so the top lies at -0.5 + 0.5 = 0, level with the player's
        // start.
        ground = Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        Player = MakePlayer("Player", Vector3.Zero, Quaternion.Identity);
        Step();
    }

    public FirstPersonController Player { get; }
    public Transform Camera => Player.CameraTransform!;

    /// <summary>
    /// Without a material the box gets a collider but no renderer.
    /// </summary>
    public SceneObject Box(string name, Vector3 position, Vector3 size, string? tag = null, Material? material = null)
    {
        var obj = new SceneObject(name);
        if (tag != null) obj.Tag = tag;
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = size;
        if (material != null) obj.AddComponent<MeshRenderer>().Material = material;
        return obj;
    }

    public FirstPersonController MakePlayer(string name, Vector3 at, Quaternion rotation)
    {
        var obj = new SceneObject(name);
        // Kept inactive while it is put together, so that the controller goes live with its
        // position, body, input, health and camera already in place.
        obj.SetActive(false);
        obj.Transform.Position = at;
        obj.Transform.Rotation = rotation;
        var body = obj.AddComponent<CharacterController>();
        body.Radius = 0.4f;
        obj.AddComponent<FirstPersonInput>();
        obj.AddComponent<PlayerDamageHandler>();
        var cam = new SceneObject("Camera", obj.Transform);
        cam.AddComponent<Camera>();
        var controller = obj.AddComponent<FirstPersonController>();
        obj.SetActive(true);
        return controller;
    }

    public void Step(int frames = 1) => world.Run(frames, Frame);

    /// <summary>
    /// Rounds to whole frames, since 1/60 is inexact and truncation could lose one: 1.1 s gives 66
    /// frames, and less than half a frame gives none.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>Steps until the condition holds; false when it didn't within the time.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds) => world.RunUntil(condition, maxSeconds, Frame);

    public Vector3 Position => Player.Transform.Position;

    public void Dispose()
    {
    }
}
