/*
 * Builds the same small level with and without area pooling and compares what ends up in the
 * render registry. Build makes the world, Renderers reads its registered renderers, and Triangles
 * reduces them to sorted text, so two worlds can be compared whatever way their pieces are
 * batched. The other tests count the batches per square and check that a group left out of the
 * pool can still be hidden by itself. The last one loads real levels by name and looks for the
 * groups that scripts switch.
 */
using System.Numerics;
using Frostline.Content;
using Frostline.Content.Building;
using Frostline.Content.Levels;
using Frostline.Engine;
using Frostline.Engine.Rendering;

namespace Frostline.Game.Tests.Content;

/// <summary>Static pieces batched by area: nothing lost or moved, and what scripts switch stays apart.</summary>
public sealed class StaticPoolTests
{
    /// <summary>
    /// Held only for its initializer: xUnit makes a new instance for each test, so EnsureOwn has
    /// run before the test body builds a world.
    /// </summary>
    private readonly EngineContext context = EngineContext.EnsureOwn("test");

    /// <summary>
    /// 300 units along x is more than two 128-unit squares from the near pieces, so at that cell
    /// size the shed can't share a batch with them, while one 4000-unit square is expected to hold
    /// both.
    /// </summary>
    private static readonly Vector3 Far = new(300, 0, -40);

    /// <summary>A loose box and mesh, a turned building-like pooled group near them and one far off, and a group a script would hide.</summary>
    private static (World world, SceneObject hidden) Build(float cell)
    {
        // The builder is given no world, so this one has to exist before the pieces are made. A
        // cell of 0 serves as the unpooled baseline.
        var world = new World();
        var b = new LevelBuilder("Pool") { PoolCell = cell };
        b.Visual(null, new Vector3(1, 0.5f, 2), new Vector3(1, 1, 1), LevelMaterials.Wood);
        b.VisualMesh(null, Shapes.Rock(2), Matrix4x4.CreateScale(1.5f) * Matrix4x4.CreateTranslation(-3, 0, 4), LevelMaterials.Rock);
        var house = b.Group("House", null, new Vector3(6, 0, -5), 35, pooled: true);
        var inside = b.Empty("House_Corner", house.Transform, new Vector3(1, 0, 1), 20);
        b.Visual(house.Transform, new Vector3(0, 1, 0), new Vector3(4, 2, 3), LevelMaterials.Wood);
        b.Visual(inside.Transform, new Vector3(0, 0.3f, 0), new Vector3(0.5f, 0.6f, 0.5f), LevelMaterials.Rock, MathUtil.Euler(0, 10, 5));
        var far = b.Group("FarShed", null, Far, -60, pooled: true);
        b.Visual(far.Transform, new Vector3(0, 1, 0), new Vector3(3, 2, 3), LevelMaterials.Wood);
        // Made without pooled: true, unlike the two groups above, so its batch has to stay below
        // its own transform.
        var hidden = b.Group("Blockade", null, new Vector3(2, 0, 8), 10);
        b.Visual(hidden.Transform, new Vector3(0, 0.5f, 0), new Vector3(2, 1, 0.5f), LevelMaterials.Wood);
        b.Finish();
        return (world, hidden);
    }

    private static SceneObject Named(World world, string name) => world.AllObjects().Single(o => o.Name == name);

    private static List<MeshRenderer> Renderers(World world) => world.GetSystem<RenderRegistry>().Renderers.ToList();

    // Every triangle as its three corners in the world, rounded, in a canonical order.
    private static List<string> Triangles(World world)
    {
        var all = new List<string>();
        foreach (var r in Renderers(world))
        {
            var m = r.Transform.LocalToWorld;
            var v = r.Mesh!.Vertices;
            var ix = r.Mesh.Indices;
            // Three indices make one triangle. Sorting the three corner texts drops the starting
            // corner and the winding, so a batch that reorders either still matches, while a moved
            // corner or another material does not.
            for (var k = 0; k < ix.Count; k += 3)
                all.Add(string.Join(" ", new[] { ix[k], ix[k + 1], ix[k + 2] }
                    .Select(i => Vector3.Transform(v[i], m)).Select(p => $"{r.Material!.Name}:{p.X:0.00},{p.Y:0.00},{p.Z:0.00}").Order()));
        }
        // Batches list their triangles in another order than single pieces do, so the whole list
        // is sorted before it is compared.
        all.Sort(StringComparer.Ordinal);
        return all;
    }

    [Theory]
    [InlineData(8f)]
    [InlineData(128f)]
    [InlineData(4000f)]
    public void Pooled_batches_keep_every_triangle_where_it_was_with_its_material_and_stay_static(float cell)
    {
        var (own, _) = Build(0);
        var (pooled, _) = Build(cell);

        Assert.Equal(Triangles(own), Triangles(pooled));
        Assert.All(Renderers(pooled), r => Assert.True(r.IsStaticGeometry, r.Name + " is lit by the lightmaps"));
        // Pooling has to take the pieces out from under their groups: a renderer still below House
        // or FarShed was not pooled.
        Assert.DoesNotContain(Renderers(pooled), r => r.Transform.IsChildOf(Named(pooled, "House").Transform) || r.Transform.IsChildOf(Named(pooled, "FarShed").Transform));
    }

    [Theory]
    [InlineData(128f, 2)] // the near pieces share one square, the far shed has its own
    [InlineData(4000f, 1)]
    public void Pieces_of_one_material_join_per_square_of_the_pool(float cell, int woodBatches)
    {
        var (world, hidden) = Build(cell);
        // The blockade is wood too but keeps its own batch, so it is left out of the count.
        var wood = Renderers(world).Where(r => r.Material == LevelMaterials.Wood && !r.Transform.IsChildOf(hidden.Transform)).ToList();

        Assert.Equal(woodBatches, wood.Count);
        // Far + UnitY is the centre of the shed's box, since its local (0, 1, 0) lies on the axis
        // the group turns about. The batch that holds it must not reach the loose box at (1, 0.5,
        // 2), or the squares were joined.
        if (woodBatches > 1) Assert.Contains(wood, r => r.WorldBounds.Contains(Far + Vector3.UnitY) && !r.WorldBounds.Contains(new Vector3(1, 0.5f, 2)));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(128f)]
    public void A_group_that_is_not_pooled_keeps_its_batch_so_hiding_it_hides_its_pieces(float cell)
    {
        var (world, hidden) = Build(cell);
        var own = Renderers(world).Where(r => r.Transform.IsChildOf(hidden.Transform)).ToList();
        Assert.Single(own);
        // The group holds one box: six faces of two triangles make 12, so nothing from outside the
        // group was merged into this mesh.
        Assert.Equal(12, own[0].Mesh!.TriangleCount);

        hidden.SetActive(false);
        // The batch found before hiding must be gone from the registry, which shows that its
        // renderer followed the group's active state.
        Assert.DoesNotContain(Renderers(world), r => own.Contains(r));
    }

    /// <summary>Groups the levels' scripts show, hide or move, in the levels that batch by area.</summary>
    public static TheoryData<LevelType, string> Switched() => new()
    {
        { LevelType.DrillingStation, "DrillingRig" },
        { LevelType.DrillingStation, "RigAfterExplosion" },
        { LevelType.DrillingStation, "FunicularCar" },
        { LevelType.Gorge, "BridgeStart" },
        { LevelType.Gorge, "BridgeBroken" },
        { LevelType.Gorge, "BridgeBoards" },
        { LevelType.Gorge, "AvalancheCap" },
        { LevelType.RadioTower, "EvacuationGate" },
        { LevelType.RadioTower, "IceCaveMouth" },
        { LevelType.RadioTower, "BigSnowmobile" },
    };

    [Theory]
    [MemberData(nameof(Switched))]
    public void In_a_pooled_level_what_scripts_switch_keeps_its_own_renderers(LevelType level, string group)
    {
        var world = new World();
        // The level is loaded by scene name, so the scenes have to be registered first.
        ContentScenes.RegisterAll(world);
        world.Scenes.LoadScene(LevelScenes.MainScene(level));
        var obj = world.AllObjects().FirstOrDefault(o => o.Name == group);
        Assert.NotNull(obj);

        // Inactive objects are included so that a group which starts hidden still counts.
        var all = world.FindObjectsOfType<MeshRenderer>(includeInactive: true);
        Assert.Contains(all, r => r.Transform.IsChildOf(obj!.Transform));
        // A parentless renderer named Static... shows that this level really pools; without it the
        // check above would also pass in a level where nothing is pooled.
        Assert.Contains(all, r => r.SceneObject.Name.StartsWith("Static", StringComparison.Ordinal) && r.Transform.Parent == null);
    }
}
