/*
 * Builds creature body meshes by scaling, turning and placing spheres, capsules and cones, then
 * joining them into one mesh per name. Part asks Pieces for the shapes of one bone, sized from the
 * BodyPlan, while Horns, Mouth and Eyes assemble their own lists. These four entry points share
 * one dictionary: each locks it, returns the stored mesh if the key is there, and otherwise
 * combines, stores and returns a new one. Only the key decides a hit, so the first build under a
 * key is what later callers get.
 */
using System.Numerics;
using Frostline.Content.Building;
using Frostline.Engine;
using Frostline.Engine.Rendering;

namespace Frostline.Content.Enemies;

/// <summary>
/// The meshes of the creatures' body parts, each in its bone's own space (the joint at the
/// origin; limbs hang along -Y, the trunk rises along +Y, feet point along +Z). Made once per
/// kind and part and shared by every copy.
/// </summary>
internal static class EnemyMeshes
{
    /// <summary>
    /// Also serves as the lock object. Part, mouth and eye keys start with the kind, while Horns
    /// stores its caller's name unchanged, so a horn name must not equal a key such as
    /// "Small_Head".
    /// </summary>
    private static readonly Dictionary<string, Mesh> made = new(StringComparer.Ordinal);

    public static Mesh Part(BodyPlan plan, string part)
    {
        // Held through the build as well as the lookup, so two threads asking for the same part
        // cannot both make it.
        lock (made)
        {
            // Of the plan only the kind enters the key: a second plan of the same kind with other
            // proportions would get the first one's mesh.
            var key = $"{plan.Kind}_{part}";
            if (made.TryGetValue(key, out var mesh)) return mesh;
            mesh = Mesh.Combine(key, Pieces(plan, part));
            made[key] = mesh;
            return mesh;
        }
    }

    private static IEnumerable<(Mesh, Matrix4x4)> Pieces(BodyPlan p, string part)
    {
        var tx = p.Torso.X;
        var tz = p.Torso.Y;
        // True for right leg bones too, but only the arm and hand cases use the scale.
        var rightScale = part.StartsWith("Right", StringComparison.Ordinal) ? p.RightArmScale : 1f;
        switch (part)
        {
            case Bones.Hips:
                // The floor of 0.12 matters for narrow bodies: a torso 0.26 wide gives 0.104 and
                // is raised to 0.12, while 0.32 gives 0.128 and stands.
                yield return Ball(new Vector3(tx * 0.85f, MathF.Max(0.12f, tx * 0.4f), tz * 0.85f), Vector3.Zero);
                break;
            case Bones.Spine:
                yield return Segment(tx * 0.4f, tz * 0.4f, 0f, p.Spine, up: true);
                break;
            case Bones.Chest:
                yield return Segment(tx * 0.45f, tz * 0.45f, 0f, p.Chest * 0.9f, up: true);
                // Shoulders: the top of the chest is broader than the waist.
                yield return Ball(new Vector3(tx * 1.05f, p.Chest * 0.45f, tz * 0.9f), new Vector3(0, p.Chest * 0.75f, 0));
                if (p.Kind is EnemyKind.Mutant or EnemyKind.Father)
                    yield return Ball(new Vector3(tx * 0.7f, p.Chest * 0.5f, tz * 0.7f), new Vector3(0, p.Chest * 0.85f, -tz * 0.3f)); // hump
                // The four flat discs sit at 0.25, 0.40, 0.55 and 0.70 of the chest's length; at
                // 0.95 of the torso's width they stand out from the chest capsule, which has 0.9.
                if (p.Kind == EnemyKind.Blind)
                {
                    // Ribs showing through the thin skin.
                    for (var i = 0; i < 4; i++)
                        yield return Ball(new Vector3(tx * 0.95f, 0.03f, tz * 0.95f), new Vector3(0, p.Chest * (0.25f + 0.15f * i), 0.01f));
                }
                break;
            case Bones.Neck:
                // Starts below the joint to sink into the chest: the span runs from -0.2 to 1.0
                // neck lengths.
                yield return Segment(tx * 0.16f + 0.02f, tx * 0.16f + 0.02f, -p.Neck * 0.2f, p.Neck * 1.2f, up: true);
                break;
            case Bones.Head:
                yield return Ball(p.Head, new Vector3(0, p.Head.Y * 0.45f, p.Head.Z * 0.1f));
                if (p.Kind == EnemyKind.Blind)
                {
                    // A long skull with a ridge where the eyes should be.
                    yield return Ball(new Vector3(p.Head.X * 0.9f, p.Head.Y * 0.16f, p.Head.Z * 0.5f), new Vector3(0, p.Head.Y * 0.55f, p.Head.Z * 0.38f));
                    yield return Ball(new Vector3(p.Head.X * 0.7f, p.Head.Y * 0.6f, p.Head.Z * 0.9f), new Vector3(0, p.Head.Y * 0.85f, -p.Head.Z * 0.15f));
                }
                if (p.Kind == EnemyKind.Small)
                {
                    // Pointed ears laid back.
                    foreach (var s in new[] { -1f, 1f })
                        yield return (Shapes.Cone, Matrix4x4.CreateScale(0.05f, 0.16f, 0.04f) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(-60, 0, s * 40)) * Matrix4x4.CreateTranslation(s * p.Head.X * 0.45f, p.Head.Y * 0.75f, -p.Head.Z * 0.2f));
                }
                break;
            case Bones.Jaw:
                yield return Ball(new Vector3(p.Head.X * 0.75f, p.Head.Y * 0.28f, p.Head.Z * 0.7f), new Vector3(0, -p.Head.Y * 0.05f, p.Head.Z * 0.22f));
                break;
            case Bones.LeftUpperArm or Bones.RightUpperArm:
                yield return Segment(p.ArmRadius * 1.15f * rightScale, p.ArmRadius * 1.15f * rightScale, 0f, p.UpperArm, up: false);
                break;
            case Bones.LeftForearm or Bones.RightForearm:
                yield return Segment(p.ArmRadius * rightScale, p.ArmRadius * rightScale, 0f, p.Forearm, up: false);
                // Separates a club from a merely thicker arm: the mutant's right arm at 1.7
                // passes, the father's at 1.15 and left arms at 1 do not.
                if (rightScale > 1.3f)
                    yield return Ball(new Vector3(p.ArmRadius * 2.6f * rightScale, p.Forearm * 0.7f, p.ArmRadius * 2.6f * rightScale), new Vector3(0, -p.Forearm * 0.6f, 0)); // the club
                break;
            case Bones.LeftHand or Bones.RightHand:
                yield return Segment(p.ArmRadius * 1.3f * rightScale, p.ArmRadius * 0.6f * rightScale, 0f, p.Hand, up: false);
                break;
            case Bones.LeftThigh or Bones.RightThigh:
                yield return Segment(p.LegRadius * 1.2f, p.LegRadius * 1.2f, 0f, p.Thigh, up: false);
                break;
            case Bones.LeftShin or Bones.RightShin:
                yield return Segment(p.LegRadius, p.LegRadius, 0f, p.Shin, up: false);
                break;
            case Bones.LeftFoot or Bones.RightFoot:
                yield return Ball(new Vector3(p.LegRadius * 1.8f, p.LegRadius * 1.1f, p.Foot), new Vector3(0, -p.LegRadius * 0.3f, p.Foot * 0.35f));
                break;
            default:
                // Pieces is an iterator, so this is thrown when the sequence is read, not when
                // Pieces is called.
                throw new ArgumentOutOfRangeException(nameof(part), part, "No such body part");
        }
    }

    /// <summary>A rounded limb or trunk piece from <paramref name="from"/> to <paramref name="length"/> along the bone.</summary>
    private static (Mesh, Matrix4x4) Segment(float halfWidth, float halfDepth, float from, float length, bool up)
    {
        var sign = up ? 1f : -1f;
        // The length counts on from the start and is not an end point: start -0.2 and length 1.2
        // centre on 0.4.
        var centre = sign * (from + length * 0.5f);
        // The smaller half thickness is added to the length so that neighbouring pieces overlap at
        // the joints. A thigh 0.3 long with half width 0.06 gives (0.3 + 0.06) / 2 = 0.18.
        var tall = (length + MathF.Min(halfWidth, halfDepth)) * 0.5f;
        return (Shapes.Capsule, Matrix4x4.CreateScale(halfWidth * 2f, tall, halfDepth * 2f) * Matrix4x4.CreateTranslation(0, centre, 0));
    }

    /// <summary>
    /// Scale comes before translation, so the offset is in the bone's units and is not stretched by
    /// the size.
    /// </summary>
    private static (Mesh, Matrix4x4) Ball(Vector3 size, Vector3 at) =>
        (Shapes.Sphere, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(at));

    /// <summary>Claws, teeth or spines: horn cones along <paramref name="euler"/> from each point.</summary>
    public static Mesh Horns(string name, IEnumerable<(Vector3 at, Vector3 euler, Vector3 size)> horns)
    {
        lock (made)
        {
            // On a hit the horns argument is not even read, so different sets of horns need
            // different names.
            if (made.TryGetValue(name, out var mesh)) return mesh;
            // Order matters: the half-height lift comes before the turn, so the horn swings about
            // its lifted end rather than its middle, and only then moves to its point.
            mesh = Mesh.Combine(name, horns.Select(h =>
                (Shapes.Cone, Matrix4x4.CreateScale(h.size) * Matrix4x4.CreateTranslation(0, h.size.Y * 0.5f, 0) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(h.euler)) * Matrix4x4.CreateTranslation(h.at))));
            made[name] = mesh;
            return mesh;
        }
    }

    /// <summary>The dark of the open mouth, behind the teeth.</summary>
    public static Mesh Mouth(BodyPlan p)
    {
        lock (made)
        {
            var key = $"{p.Kind}_Mouth";
            if (made.TryGetValue(key, out var mesh)) return mesh;
            mesh = Mesh.Combine(key, new[] { Ball(new Vector3(p.Head.X * 0.6f, p.Head.Y * 0.2f, p.Head.Z * 0.3f), new Vector3(0, p.Head.Y * 0.2f, p.Head.Z * 0.36f)) });
            made[key] = mesh;
            return mesh;
        }
    }

    /// <summary>A pair of small balls, the eyes.</summary>
    public static Mesh Eyes(BodyPlan p)
    {
        // The plan's eye colour is not consulted here, so a kind whose colour is null still gets a
        // mesh if asked; leaving the eyes off is the caller's decision.
        lock (made)
        {
            if (made.TryGetValue($"{p.Kind}_Eyes", out var mesh)) return mesh;
            var r = p.EyeSize;
            mesh = Mesh.Combine($"{p.Kind}_Eyes", new[] { -1f, 1f }.Select(s =>
                (Shapes.Sphere, Matrix4x4.CreateScale(r * 2f, r * 1.4f, r * 1.2f) * Matrix4x4.CreateTranslation(s * p.Head.X * 0.24f, p.Head.Y * 0.52f, p.Head.Z * 0.46f))));
            made[$"{p.Kind}_Eyes"] = mesh;
            return mesh;
        }
    }
}
