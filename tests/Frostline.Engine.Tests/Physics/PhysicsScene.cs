/*
 * Gives the physics tests a new world, its physics system and short ways to place colliders in it.
 * Create the scene before any object, since the objects are made without naming a world. The
 * helpers return the collider, from which a test reaches its object and transform. Run then
 * advances the world, and TriggerLog records what a trigger meets meanwhile.
 */
using System.Numerics;
using Frostline.Engine;

namespace Frostline.Engine.Tests.Physics;

/// <summary>A fresh world with helpers to lay out colliders.</summary>
internal sealed class PhysicsScene
{
    public PhysicsScene()
    {
        World = new World { RethrowErrors = true };
        Physics = World.GetSystem<PhysicsWorld>();
    }

    public World World { get; }
    public PhysicsWorld Physics { get; }

    public BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, Quaternion? rotation = null, bool trigger = false)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        if (rotation.HasValue) obj.Transform.Rotation = rotation.Value;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius, int layer = 0, bool trigger = false)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var s = obj.AddComponent<SphereCollider>();
        s.Radius = radius;
        s.IsTrigger = trigger;
        return s;
    }

    public CapsuleCollider Capsule(string name, Vector3 position, float radius, float height, int direction = 1, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var c = obj.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        // 0 lays the long axis along X, 1 stands it along Y and 2 points it along Z.
        c.Direction = direction;
        return c;
    }

    /// <summary>A 40 × 1 × 40 slab whose top is at y = 0.</summary>
    public BoxCollider Ground() => Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));

    /// <summary>
    /// Counts frames at 60 per second and rounds up, so 2.5 seconds take 150 steps and a part of a
    /// frame still takes one.
    /// </summary>
    public void Run(float seconds) => World.Run((int)MathF.Ceiling(seconds * 60f));
}

/// <summary>Writes down every trigger callback its object receives.</summary>
internal sealed class TriggerLog : Component
{
    /// <summary>
    /// Entries stay in order of arrival and are not cleared between runs.
    /// </summary>
    public readonly List<string> Events = new();

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
}
