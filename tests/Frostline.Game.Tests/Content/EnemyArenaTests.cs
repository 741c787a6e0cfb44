/*
 * Runs the test scene's enemy pen with scripted input and checks what its creatures do. Each test
 * starts from LoadTest, which returns a loaded world that has not run a frame yet, then runs a set
 * number of frames and inspects the objects. One test watches the showcase line-up; the other two
 * tap the wake key to bring out live enemies, which then patrol, die or burn. Settings and the
 * frame rate are shared static state, so the constructor sets the quality and Dispose puts both
 * back after each test.
 */
using System.Numerics;
using Frostline.Content;
using Frostline.Content.Enemies;
using Frostline.Content.Scenes;
using Frostline.Engine;
using Frostline.Engine.Animation;
using Frostline.Engine.Input;
using Frostline.Engine.Rendering;
using Frostline.Game.Enemies;
using Frostline.Game.Persistence;
using Frostline.Game.Settings;

namespace Frostline.Game.Tests.Content;

public sealed class EnemyArenaTests : IDisposable
{
    private readonly EngineContext context = EngineContext.EnsureOwn("test");
    private readonly ScriptedInput input = new();

    public EnemyArenaTests() => SettingsManager.Default.settings.quality = nameof(QualityType.High);

    public void Dispose()
    {
        SettingsManager.ResetDefault();
        Application.TargetFrameRate = Application.Uncapped;
    }

    private World LoadTest()
    {
        var world = new World { RethrowErrors = true };
        // The scripted device is in place before the scene loads, so the scene never runs a frame
        // on other input.
        world.GetSystem<InputRig>().Device = input;
        ContentScenes.RegisterAll(world);
        world.Scenes.LoadScene(TestScene.Name);
        return world;
    }

    [Fact]
    public void The_pen_shows_the_four_creatures_standing_in_a_row_each_moving()
    {
        var world = LoadTest();
        world.Run(10);
        var lineup = world.Find(EnemyArena.LineupName)!;
        // Follows the enum's order, and the head checks below index with (int)kind, so the kinds
        // must be numbered from 0 without gaps.
        var bodies = Enum.GetValues<EnemyKind>().Select(k => lineup.Transform.Find("Showcase" + k)!.SceneObject).ToList();
        var heads = bodies.Select(b => b.Transform.Find("Hips/Spine/Chest/Neck/Head")!).ToList();
        var arms = bodies.Select(b => b.Transform.Find("Hips/Spine/Chest/LeftUpperArm")!).ToList();
        // Taken after the first ten frames and compared after 600 more, so a creature stuck in one
        // pose fails.
        var first = arms.Select(a => a.LocalRotation).ToList();

        world.Run(600);

        Assert.Empty(world.Errors);
        // The father's head stands over everyone's, the small one's under everyone's.
        Assert.Equal(heads.Min(h => h.Position.Y), heads[(int)EnemyKind.Small].Position.Y);
        Assert.Equal(heads.Max(h => h.Position.Y), heads[(int)EnemyKind.Father].Position.Y);
        for (var i = 0; i < bodies.Count; i++)
        {
            Assert.NotEqual(first[i], arms[i].LocalRotation);
            Assert.True(bodies[i].GetComponent<Animator>()!.IsActiveAndEnabled);
            // On the ground of the pen, not sunk into it or floating.
            var foot = bodies[i].Transform.Find("Hips/LeftThigh/LeftShin/LeftFoot")!;
            Assert.InRange(foot.Position.Y, -0.1f, 0.45f);
            Assert.InRange(bodies[i].Transform.Position.X, EnemyArena.Centre.X - EnemyArena.Size.X / 2, EnemyArena.Centre.X + EnemyArena.Size.X / 2);
        }
        // The creatures' eyes glow in the dark (the blind one has none).
        var glowing = world.GetSystem<RenderRegistry>().Renderers.Where(r => r.Transform.IsChildOf(lineup.Transform) && r.Material is { Unlit: true }).ToList();
        // Counts renderers, not creatures: three creatures with eyes make three only if each has a
        // single unlit renderer.
        Assert.Equal(3, glowing.Count);
    }

    [Fact]
    public void The_pens_spawners_wait_for_the_key_then_a_small_a_blind_and_a_mutant_enemy_patrol_the_pen()
    {
        var world = LoadTest();
        world.Run(60);
        // Sixty frames without the key show that the spawners don't start by themselves.
        Assert.Empty(world.FindObjectsOfType<Enemy>());

        input.Tap(EnemyArena.WakeKey);
        world.Run(10);

        var enemies = world.FindObjectsOfType<Enemy>();
        Assert.Equal(new[] { "BlindEnemy", "MutantEnemy", "SmallEnemy" }, enemies.Select(e => e.GetType().Name).Order());
        var spawners = world.FindObjectsOfType<EnemyRespawn>();
        foreach (var e in enemies)
        {
            Assert.Equal(EnemyState.Patrol, e.CurrentState);
            Assert.Contains(spawners, s => s.Enemies.Contains(e));
            Assert.True(InPen(e.Transform.Position), $"{e.Name} appeared at {e.Transform.Position}, outside the pen");
        }
        // Uses the same list and index as the checks below, so each enemy is measured against its
        // own start.
        var start = enemies.Select(e => e.Transform.Position).ToList();

        world.Run(600);

        Assert.Empty(world.Errors);
        for (var i = 0; i < enemies.Count; i++)
        {
            Assert.False(enemies[i].IsDead);
            Assert.True(InPen(enemies[i].Transform.Position), $"{enemies[i].Name} walked out of the pen to {enemies[i].Transform.Position}");
        }
        // Takes the largest straight-line distance from the start, so one enemy more than 1 m away
        // is enough and the others may be standing.
        Assert.True(enemies.Select((e, i) => Vector3.Distance(e.Transform.Position, start[i])).Max() > 1f, "no enemy walked its round");
    }

    /// <summary>
    /// Size is the pen's full extent on the ground, with its Y running along world Z; height is
    /// ignored. With a depth of 20, a point exactly 10 from the centre is already outside.
    /// </summary>
    private static bool InPen(Vector3 p) =>
        MathF.Abs(p.X - EnemyArena.Centre.X) < EnemyArena.Size.X / 2 && MathF.Abs(p.Z - EnemyArena.Centre.Z) < EnemyArena.Size.Y / 2;

    [Fact]
    public void A_killed_creature_falls_in_one_piece_and_a_burning_one_chars_all_over_while_the_others_keep_their_skin()
    {
        var world = LoadTest();
        world.Run(30);
        input.Tap(EnemyArena.WakeKey);
        world.Run(30);
        var enemies = world.FindObjectsOfType<Enemy>();
        var small = enemies.OfType<SmallEnemy>().Single();
        var mutant = enemies.OfType<MutantEnemy>().Single();
        var blind = enemies.OfType<BlindEnemy>().Single();
        var head = small.Transform.Find("Hips/Spine/Chest/Neck/Head")!;
        // Measured from the creature's own root while it stands, so the later check works for any
        // body height: a head at 1.6 m must end below 0.8 m.
        var standing = head.Position.Y - small.Transform.Position.Y;
        var arm = small.Transform.Find("Hips/Spine/Chest/LeftUpperArm")!;
        // Local to the chest, so the fall itself leaves it unchanged and only an arm parting from
        // its parent bone moves it.
        var shoulder = arm.LocalPosition;

        // One creature dies and another burns in the same run, while the blind one is left alone
        // as the control for the skin check.
        small.SetState(EnemyState.Dead);
        mutant.StartDamageFire();
        world.Run(240);

        Assert.Empty(world.Errors);
        Assert.True(head.Position.Y - small.Transform.Position.Y < 0.5f * standing, $"the dead one's head is still {head.Position.Y - small.Transform.Position.Y:0.00} m up (stood at {standing:0.00} m), its hips at {small.Transform.Find("Hips")!.Position}");
        Assert.True(Vector3.Distance(shoulder, arm.LocalPosition) < 0.01f, "the arm came off the dead one's shoulder");
        // An enabled animator would go on writing its clips' pose to the bones of the fallen body.
        Assert.False(small.GetComponent<Animator>()!.Enabled);

        var burnt = EnemyTextures.Burnt(EnemyKind.Mutant);
        var skin = mutant.GetComponent<EnemySkin>()!;
        // Compares references, so EnemyTextures must hand out one shared texture per kind; an
        // equal copy would fail.
        Assert.All(skin.renderers, r => Assert.Same(burnt, r.Material!.MainTexture));
        Assert.All(blind.GetComponent<EnemySkin>()!.renderers, r => Assert.Same(EnemyTextures.Skin(EnemyKind.Blind), r.Material!.MainTexture));
        // The pen's mutant on show is another creature: it keeps its skin.
        var shown = world.Find(EnemyArena.LineupName)!.Transform.Find("ShowcaseMutant")!.SceneObject.GetComponent<EnemySkin>()!;
        Assert.All(shown.renderers, r => Assert.Same(EnemyTextures.Skin(EnemyKind.Mutant), r.Material!.MainTexture));
    }
}
