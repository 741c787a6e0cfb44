using System.Numerics;
using Frostline.Content.Building;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Game.Levels;
using Frostline.Game.Player;

namespace Frostline.Content.Levels;

/// <summary>Pieces every level uses: its respawn points, exits, lamp lines, drifts, containers.</summary>
internal static class LevelKit
{
    /// <summary>Where the player appears coming from <paramref name="from"/>.</summary>
    public static PlayerRespawn Arrival(LevelBuilder b, LevelType from, Vector3 feet, float yaw, PlayerType type = PlayerType.Human) =>
        b.Respawn(LevelRoutes.ArrivalName(from), feet, yaw, PlayerRespawnType.ChangeLevel, from, type);

    /// <summary>The place of the level exit towards <paramref name="to"/> (its script comes with the level's story).</summary>
    public static SceneObject Exit(LevelBuilder b, LevelType to, Transform? parent, Vector3 position, float yaw = 0f) =>
        b.Anchor(LevelRoutes.ExitName(to), parent, position, yaw);

    /// <summary>The point the developers' test mode puts the player on.</summary>
    public static PlayerRespawn TestPoint(LevelBuilder b, Vector3 feet, float yaw) =>
        b.Respawn("RespawnTest", feet, yaw, PlayerRespawnType.Test);

    /// <summary>Lamp posts every <paramref name="spacing"/> metres along a path on the ground.</summary>
    public static void LampsAlong(LevelBuilder b, string name, Heightfield ground, Color color, float spacing, float side, params Vector2[] path)
    {
        var n = 0;
        for (var i = 0; i + 1 < path.Length; i++)
        {
            var a = path[i];
            var c = path[i + 1];
            var len = Vector2.Distance(a, c);
            var dir = (c - a) / len;
            var normal = new Vector2(dir.Y, -dir.X) * side;
            for (var s = i == 0 ? 0f : spacing / 2; s <= len; s += spacing)
            {
                var p = a + dir * s + normal;
                var post = Props.LampPost(b, $"{name}{++n}", null, ground.At(p.X, p.Y), color);
                // Heads lean over the path.
                var yaw = MathF.Atan2(-normal.X, -normal.Y) * MathUtil.Rad2Deg;
                post.Transform.Rotation = MathUtil.Euler(0, yaw, 0);
            }
        }
    }

    /// <summary>Wind-blown drifts: low snow mounds, not solid.</summary>
    public static void Drifts(LevelBuilder b, string name, Heightfield ground, Vector2 centre, float radius, int count, int seed,
        Func<Vector2, bool>? allowed = null)
    {
        var rnd = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            var a = (float)rnd.NextDouble() * MathF.Tau;
            var r = radius * MathF.Sqrt((float)rnd.NextDouble());
            var p = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            if (allowed != null && !allowed(p)) continue;
            var s = 2f + (float)rnd.NextDouble() * 4f;
            Props.Rock(b, $"{name}{i}", null, ground.At(p.X, p.Y) - Vector3.UnitY * 0.35f, new Vector3(s, 0.9f + s * 0.12f, s * 0.5f),
                rnd.Next(-30, 30) + 60, rnd.Next(), LevelMaterials.Snow, solid: false);
        }
    }

    /// <summary>A shipping container on the ground, a solid, with ribs and doors at one end.</summary>
    public static void Container(LevelBuilder b, string name, Transform? parent, Vector3 bottom, float yaw, Material paint)
    {
        var rot = MathUtil.Euler(0, yaw, 0);
        var size = new Vector3(2.4f, 2.6f, 6f);
        var c = bottom + Vector3.UnitY * (size.Y / 2);
        b.Solid(name, parent, c, size, paint, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        for (var i = -2; i <= 2; i++)
            b.Visual(parent, c + fwd * (i * 1.4f), new Vector3(size.X + 0.06f, size.Y + 0.04f, 0.12f), paint, rot);
        b.Visual(parent, c + fwd * (size.Z / 2 + 0.02f), new Vector3(size.X - 0.2f, size.Y - 0.2f, 0.04f), LevelMaterials.DarkSteel, rot);
        b.Visual(parent, bottom + Vector3.UnitY * (size.Y + 0.08f), new Vector3(size.X, 0.12f, size.Z - 0.3f), LevelMaterials.Snow, rot);
    }

    /// <summary>A lying pile of boards across a doorway; each board its own object (a script breaks them one by one).</summary>
    public static SceneObject[] Boards(LevelBuilder b, string name, Transform? parent, Vector3 doorBottom, float yaw, float width, int count)
    {
        var boards = new SceneObject[count];
        var rot = MathUtil.Euler(0, yaw, 0);
        for (var i = 0; i < count; i++)
        {
            var y = 0.6f + i * 0.6f;
            var tilt = (i % 2 == 0 ? 8f : -10f) + i;
            // Not solid until the script that breaks them gives them their collider and health.
            boards[i] = b.PropBox($"{name}{i + 1}", parent, doorBottom + Vector3.UnitY * y + Vector3.Transform(new Vector3(0.22f, 0, 0), rot),
                new Vector3(0.05f, 0.22f, width + 0.5f), LevelMaterials.OldWood, solid: false, rot * MathUtil.Euler(tilt, 0, 0));
        }
        return boards;
    }
}
