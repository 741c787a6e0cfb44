using System.Numerics;
using Frostline.Content.Enemies;
using Frostline.Engine;
using Frostline.Engine.Navigation;
using Frostline.Engine.Rendering;
using Frostline.Game.Enemies;

namespace Frostline.Content.Scenes;

/// <summary>
/// A crowd of enemies in front of the main camera, for looking at them and measuring them: the
/// kinds in turn, in rows on the walkable ground, each walking between two patrol points of its own.
/// </summary>
public static class EnemyCrowd
{
    public const int PerRow = 6;

    public static List<Enemy> Spawn(World world, int count)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (count <= 0) return new List<Enemy>();
        var camera = Camera.GetMain(world) ?? throw new InvalidOperationException("There is no camera to put the enemies in front of");
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward with { Y = 0 };
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var templates = new[] { EnemyTemplates.Small(), EnemyTemplates.Blind(), EnemyTemplates.Mutant() };
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-forward.X, -forward.Z));
        var crowd = new List<Enemy>(count);
        for (var i = 0; i < count; i++)
        {
            var row = i / PerRow;
            var column = i % PerRow - (PerRow - 1) / 2f;
            var wanted = eye + forward * (7f + row * 2.5f) + right * (column * 1.8f);
            var at = Ground(wanted);
            var obj = world.Instantiate(templates[i % templates.Length], at, facing);
            obj.Name = $"CrowdEnemy{i}";
            var enemy = obj.GetComponent<Enemy>()!;
            enemy.SetPatrolPoints(new[]
            {
                Point($"CrowdPoint{i}A", Ground(at - right * 2.5f)),
                Point($"CrowdPoint{i}B", Ground(at + right * 2.5f)),
            });
            crowd.Add(enemy);
        }
        return crowd;
    }

    // On the walkable surface when there is one near, else where it was asked for.
    private static Vector3 Ground(Vector3 wanted) =>
        NavMesh.SamplePosition(wanted with { Y = wanted.Y - 1.5f }, out var hit, 4f) ? hit.Position : wanted with { Y = 0 };

    private static EnemyPatrolPoint Point(string name, Vector3 at)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        return obj.AddComponent<EnemyPatrolPoint>();
    }
}
