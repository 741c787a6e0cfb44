/*
 * Checks the bodies that EnemyBodies.Build puts together for each EnemyKind: their parts,
 * proportions, skin and ragdoll. Template builds a body under a fresh template root, which is
 * enough for tests that only read positions and references. Tests that need living enemies first
 * create a world with WorldWithGround, instantiate the template into it and run frames. The
 * returned EnemyBodyParts point into the template, not into its instances, so those tests find an
 * instance's own objects by component or by name.
 */
using System.Numerics;
using Frostline.Content.Enemies;
using Frostline.Engine;
using Frostline.Engine.Rendering;

namespace Frostline.Game.Tests.Content;

public sealed class EnemyBodiesTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so this initialiser runs before
    /// Template creates scene objects in tests that make no World.
    /// </summary>
    private readonly EngineContext context = EngineContext.EnsureOwn("test");

    /// <summary>
    /// Reads the enum itself, so a kind added later runs through both theories without a change
    /// here.
    /// </summary>
    public static TheoryData<EnemyKind> Kinds() => new(Enum.GetValues<EnemyKind>());

    private static (SceneObject root, EnemyBodyParts parts) Template(EnemyKind kind)
    {
        var root = SceneObject.CreateTemplate(kind + "Enemy");
        return (root, EnemyBodies.Build(kind, root));
    }

    /// <summary>
    /// The box is 1 high and centred at -0.5, so its top lies at exactly y = 0, the height at which
    /// the enemies are placed. Nothing hands the ground to the world explicitly, so keep the
    /// world's construction ahead of it. RethrowErrors lets an error inside a component fail the
    /// test.
    /// </summary>
    private static World WorldWithGround()
    {
        var world = new World { RethrowErrors = true };
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
        return world;
    }

    /// <summary>
    /// Averages weighted brightness over all pixels. The weights add up to 1, so a grey pixel of
    /// 0.5 in each channel counts as 0.5. The texture must have at least one pixel, or the division
    /// gives NaN.
    /// </summary>
    private static float Luminance(Texture t)
    {
        var sum = 0f;
        for (var y = 0; y < t.Height; y++)
            for (var x = 0; x < t.Width; x++)
            {
                var c = t.GetPixel(x, y);
                sum += 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
            }
        return sum / (t.Width * t.Height);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_body_has_the_parts_the_enemy_wires_under_its_root(EnemyKind kind)
    {
        var (root, parts) = Template(kind);

        foreach (var t in new[] { parts.Head, parts.LeftFoot, parts.RightFoot }.Concat(parts.AttackPoints))
            Assert.True(t.IsChildOf(root.Transform), $"{t.SceneObject.Name} is not part of the body");
        // Triggers and attack points are parallel arrays: the same index in both belongs to one
        // attack.
        Assert.Equal(parts.AttackTriggers.Length, parts.AttackPoints.Length);
        Assert.True(parts.AttackPoints[0].Position.X < parts.AttackPoints[1].Position.X, "the first attack point is the left limb's");
        Assert.True(parts.LeftFoot.Position.X < parts.RightFoot.Position.X);
        // Both ranges scale with the body: at a height of 2 the foot must lie between -0.05 and
        // 0.4, and the head between 0.9 and 2.
        Assert.InRange(parts.LeftFoot.Position.Y, -0.05f, 0.2f * parts.Height);
        Assert.InRange(parts.Head.Position.Y, 0.45f * parts.Height, parts.Height);

        Assert.NotEmpty(parts.BodyRenderers);
        var skin = parts.BodyRenderers[0].Material;
        // One material instance must serve the whole body, because a burn swaps the texture
        // through a single renderer and has to reach the others.
        Assert.All(parts.BodyRenderers, r => Assert.Same(skin, r.Material));
        Assert.True(Luminance(parts.BurntTexture) < 0.6f * Luminance(skin!.MainTexture!), "the burnt skin is darker than the living one");

        Assert.Contains(parts.MainBody, parts.Ragdoll);
        Assert.True(parts.Ragdoll.Length >= 5, "hips, trunk, head and limbs fall apart from each other");
        foreach (var body in parts.Ragdoll)
        {
            Assert.True(body.IsKinematic, $"{body.SceneObject.Name}: a living body's parts go where the animation puts them");
            Assert.Equal(EnemyBodies.RagdollLayer, body.SceneObject.Layer);
            Assert.True(body.Transform.IsChildOf(root.Transform));
            // Single demands exactly one collider per ragdoll part, and it must be solid, or the
            // part would drop through the ground once it is let go.
            var collider = Assert.Single(body.SceneObject.GetComponents<Collider>());
            Assert.False(collider.IsTrigger);
        }
        // Only the ragdoll is on the ragdoll layer: the enemy's own capsule and sensors are not its parts.
        Assert.Equal(0, root.Layer);
    }

    [Fact]
    public void The_kinds_stand_in_their_order_of_size_small_then_blind_and_mutant_then_the_father()
    {
        // Builds each kind once and keys the parts by kind, so the sizes compared below come from
        // the same set of bodies.
        var parts = Enum.GetValues<EnemyKind>().ToDictionary(k => k, k => Template(k).parts);

        Assert.InRange(parts[EnemyKind.Small].Height, 0.7f, 1.3f);
        Assert.True(parts[EnemyKind.Small].Height < parts[EnemyKind.Blind].Height);
        Assert.True(parts[EnemyKind.Small].Height < parts[EnemyKind.Mutant].Height);
        Assert.True(parts[EnemyKind.Blind].Height < parts[EnemyKind.Father].Height);
        Assert.True(parts[EnemyKind.Mutant].Height < parts[EnemyKind.Father].Height);
        // Tall and thin against broad and heavy.
        Assert.True(parts[EnemyKind.Blind].Height > parts[EnemyKind.Mutant].Height);
        Assert.True(parts[EnemyKind.Blind].Radius < parts[EnemyKind.Mutant].Radius);
        Assert.True(parts[EnemyKind.Mutant].MainBody.Mass > parts[EnemyKind.Blind].MainBody.Mass);
        // Compares with the maximum instead of naming a rival, so the father's radius must equal
        // the largest of all kinds.
        Assert.Equal(parts.Values.Max(p => p.Radius), parts[EnemyKind.Father].Radius);
    }

    [Fact]
    public void Burning_one_creature_chars_all_of_its_skin_and_none_of_another_of_its_kind()
    {
        var world = WorldWithGround();
        var (template, parts) = Template(EnemyKind.Blind);
        var first = world.Instantiate(template, new Vector3(-2, 0, 0), Quaternion.Identity);
        var second = world.Instantiate(template, new Vector3(2, 0, 0), Quaternion.Identity);
        // Lets the fresh instances live through two frames before their skins are read.
        world.Run(2);
        var firstSkin = first.GetComponent<EnemySkin>()!;
        var secondSkin = second.GetComponent<EnemySkin>()!;

        // The enemy's burn sets the texture of its body renderer's material.
        first.GetComponentInChildren<MeshRenderer>()!.Material!.MainTexture = parts.BurntTexture;

        // On the burnt creature only the renderers its EnemySkin lists must have changed; on the
        // other one every mesh renderer is checked.
        Assert.All(first.GetComponentsInChildren<MeshRenderer>().Where(r => firstSkin.renderers.Contains(r)), r => Assert.Same(parts.BurntTexture, r.Material!.MainTexture));
        Assert.All(second.GetComponentsInChildren<MeshRenderer>(), r => Assert.NotSame(parts.BurntTexture, r.Material!.MainTexture));
        Assert.NotSame(firstSkin.Material, secondSkin.Material);
        // The template's material must still show the living skin, or enemies instantiated later
        // would start out charred.
        Assert.Same(EnemyTextures.Skin(EnemyKind.Blind), parts.BodyRenderers[0].Material!.MainTexture);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_body_let_go_falls_to_the_ground_in_one_piece(EnemyKind kind)
    {
        var world = WorldWithGround();
        var (template, parts) = Template(kind);
        var enemy = world.Instantiate(template, new Vector3(1, 0, 3), Quaternion.Identity);
        world.Run(2);
        var bodies = enemy.GetComponentsInChildren<Rigidbody>();
        // parts.Head belongs to the template, so the instance's head is found by its name. Single
        // throws if two objects in the enemy share that name.
        var head = enemy.SelfAndDescendants().Single(o => o.Name == parts.Head.SceneObject.Name).Transform;
        // Taken before the body is let go, as the yardstick for the fall.
        var standing = head.Position.Y;
        // The hips fall free; every other part stays at its joint.
        var joints = bodies.Where(b => b.SceneObject.Name != parts.MainBody.SceneObject.Name)
            .Select(b => (b, parent: b.Transform.Parent!, offset: b.Transform.LocalPosition)).ToList();

        // What the enemy's death does: the animator stops and every ragdoll part on the ragdoll layer goes dynamic.
        enemy.GetComponent<Frostline.Engine.Animation.Animator>()!.Enabled = false;
        // The layer filter leaves bodies that are not ragdoll parts as they were.
        foreach (var b in bodies.Where(b => b.SceneObject.Layer == EnemyBodies.RagdollLayer)) b.IsKinematic = false;
        world.Run(150);

        // A head that stood at 1.6 m must end below 0.72 m.
        Assert.True(head.Position.Y < 0.45f * standing, $"the head is still {head.Position.Y:0.00} m up, it stood at {standing:0.00} m");
        Assert.True(head.Position.Y > -0.3f, "the body lies on the ground, not under it");
        foreach (var (b, parent, offset) in joints)
            Assert.True(Vector3.Distance(b.Transform.LocalPosition, offset) < 0.01f, $"{b.SceneObject.Name} came off its {parent.SceneObject.Name}: {offset} -> {b.Transform.LocalPosition}");
        var hips = bodies.Single(b => b.SceneObject.Name == parts.MainBody.SceneObject.Name);
        // Multiplying by (1, 0, 1) drops the height, so only drift along the ground counts. Hips
        // at (1.5, 0.2, 3.4) are about 0.64 m from the spawn point and pass.
        Assert.True(Vector3.Distance(hips.Transform.Position * new Vector3(1, 0, 1), new Vector3(1, 0, 3)) < 1.5f, "it falls where it stood");
    }
}
