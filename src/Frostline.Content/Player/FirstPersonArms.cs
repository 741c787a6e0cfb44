using System.Numerics;
using Frostline.Content.Weapons;
using Frostline.Engine;
using Frostline.Engine.Rendering;

namespace Frostline.Content.Player;

/// <summary>Where the thumb goes while the fingers close round something.</summary>
public enum Thumb
{
    /// <summary>Round the back and along the far side: a pistol grip, an axe's haft.</summary>
    Wrap,
    /// <summary>Laid along the near side, pointing where the fingers first point: a two-handed pistol hold.</summary>
    Forward,
    /// <summary>Laid along the bar itself: a hand under a fore-end.</summary>
    Along,
}

/// <summary>
/// How one hand holds something. The held bar runs along <see cref="Up"/> (the index finger's
/// end), the fingers leave the palm along <see cref="Forward"/> and close round the bar; the
/// palm lies on the side of Cross(Up, Forward) for the right hand and the opposite side for the
/// left. <see cref="Elbow"/> is where the sleeve ends, in the same space as <see cref="At"/>.
/// </summary>
public readonly record struct Grip(Vector3 At, Vector3 Up, Vector3 Forward, float Radius, bool Left, Vector3 Elbow)
{
    public Thumb Thumb { get; init; } = Thumb.Wrap;

    /// <summary>How far the index finger closes (1 round the bar, less for a trigger finger).</summary>
    public float IndexCurl { get; init; } = 1f;

    /// <summary>How far the other fingers close: 1 round the bar, 0.3 a relaxed hand.</summary>
    public float Curl { get; init; } = 1f;
}

/// <summary>
/// The player's arms in view, made of shaped pieces: a knitted glove (palm, the back of the hand,
/// knuckles, three bones per finger, the thumb and its ball, a ribbed cuff) and the parka's sleeve
/// (an elastic cuff and a forearm that widens to the elbow, with the reflective band). Parts go
/// into the caller's model, glove pieces with the hands' material and sleeves with the body's.
/// </summary>
internal static class FirstPersonArms
{
    // Gloved sizes, in metres.
    private const float FingerRadius = 0.0105f;
    private const float FingerSpacing = 0.0215f;
    private const float PalmLength = 0.082f;
    private const float PalmThickness = 0.026f;

    private static readonly float[] FingerLengths = { 0.082f, 0.09f, 0.084f, 0.066f };
    private static readonly float[] FingerRadii = { 1f, 1.02f, 0.98f, 0.9f };
    private static readonly float[] Bones = { 0.45f, 0.3f, 0.25f };

    // Knit rib of the glove's cuff and the palm's worn leather patch, over the knit texture.
    private static readonly Color CuffTint = new(1.25f, 1.25f, 1.3f);
    private static readonly Color PalmTint = new(0.75f, 0.68f, 0.62f);
    private static readonly Color SleeveCuffTint = new(0.7f, 0.7f, 0.75f);

    /// <summary>Adds one arm holding as <paramref name="grip"/> says to the model being put together.</summary>
    public static void Add(WeaponParts parts, Grip grip, Material glove, Material sleeve)
    {
        var toModel = GripToModel(grip);
        Vector3 P(Vector3 g) => Vector3.Transform(g, toModel);
        var r = grip.Radius;
        var ring = r + FingerRadius;
        var palmX = r + PalmThickness * 0.5f;

        // Palm: a slab from the wrist to the knuckles, the back rounded over it, the knuckles' ridge.
        var palmCentre = new Vector3(palmX, 0, -PalmLength * 0.5f);
        parts.Part(glove, MeshBuilder.Box(new Vector3(PalmThickness * 0.8f, 4 * FingerSpacing, PalmLength - 0.01f)),
            Matrix4x4.CreateTranslation(palmCentre) * toModel);
        // The heel of the hand, rounded like the knuckles.
        parts.Rod(glove, P(new Vector3(palmX, -1.4f * FingerSpacing, -PalmLength + 0.012f)), P(new Vector3(palmX, 1.2f * FingerSpacing, -PalmLength + 0.012f)), 0.0125f);
        parts.Part(glove, MeshBuilder.Sphere(1f, 10, 6), Matrix4x4.CreateScale(new Vector3(0.013f, 0.046f, 0.044f)) *
            Matrix4x4.CreateTranslation(new Vector3(palmX + 0.009f, 0, -PalmLength * 0.52f)) * toModel);
        parts.Rod(glove, P(new Vector3(ring, -1.7f * FingerSpacing, -0.004f)), P(new Vector3(ring, 1.7f * FingerSpacing, -0.004f)), 0.0125f);
        // The leather patch of the palm, pressed against what it holds.
        parts.Part(glove, Tinted(MeshBuilder.Box(new Vector3(0.004f, 4 * FingerSpacing - 0.006f, PalmLength * 0.7f)), PalmTint),
            Matrix4x4.CreateTranslation(new Vector3(r + 0.0015f, 0, -PalmLength * 0.45f)) * toModel);

        // Four fingers, index on top, each three bones closing round the bar.
        for (var f = 0; f < 4; f++)
        {
            var y = (1.5f - f) * FingerSpacing;
            var curl = f == 0 ? grip.IndexCurl : grip.Curl;
            var radius = FingerRadius * FingerRadii[f];
            var angle = 0f;
            var joint = new Vector3(ring, y, 0f);
            // A loose hand closes round a wider circle than the bar.
            var circle = ring / MathF.Max(curl, 0.25f);
            var centre = new Vector3(ring - circle, y, 0f);
            foreach (var bone in Bones)
            {
                angle += FingerLengths[f] * bone / circle;
                var (s, c) = MathF.SinCos(angle);
                var next = centre + new Vector3(circle * c, 0f, circle * s);
                parts.Rod(glove, P(joint), P(next), radius * (1f - 0.06f * angle));
                joint = next;
            }
        }

        // The thumb: its ball in the palm's heel, then two bones placed by the hold.
        var top = 2f * FingerSpacing;
        var ball = new Vector3(palmX - 0.002f, top - 0.012f, -PalmLength * 0.62f);
        parts.Part(glove, MeshBuilder.Sphere(1f, 10, 6), Matrix4x4.CreateScale(new Vector3(0.014f, 0.016f, 0.026f)) *
            Matrix4x4.CreateFromYawPitchRoll(0.5f, 0, 0) * Matrix4x4.CreateTranslation(ball) * toModel);
        var thumb = grip.Thumb switch
        {
            Thumb.Wrap => new[] { ball, new Vector3(r * 0.35f, top + 0.006f, -r - 0.013f), new Vector3(-r - 0.006f, top + 0.002f, -0.012f), new Vector3(-r - 0.009f, top - 0.002f, 0.016f) },
            Thumb.Forward => new[] { ball, new Vector3(palmX + 0.002f, top + 0.008f, -0.03f), new Vector3(palmX, top + 0.011f, -0.002f), new Vector3(palmX - 0.003f, top + 0.01f, 0.024f) },
            _ => new[] { ball, new Vector3(r * 0.7f, top + 0.012f, -r - 0.012f), new Vector3(0.002f, top + 0.036f, -r - 0.01f), new Vector3(-0.004f, top + 0.06f, -r - 0.007f) },
        };
        for (var k = 0; k < 3; k++) parts.Rod(glove, P(thumb[k]), P(thumb[k + 1]), (k == 0 ? 0.0125f : 0.0112f) - 0.0006f * k);

        // Wrist, the glove's ribbed cuff, the parka's elastic cuff, the forearm to the elbow.
        var wrist = P(new Vector3(palmX - 0.002f, 0.001f, -PalmLength));
        var elbow = grip.Elbow;
        var along = Vector3.Normalize(elbow - wrist);
        var side = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, toModel));
        parts.Taper(glove, wrist - along * 0.012f, wrist + along * 0.03f, 0.022f, 0.025f, 1.3f, side, 12, tint: CuffTint);
        parts.Taper(sleeve, wrist + along * 0.024f, wrist + along * 0.06f, 0.03f, 0.032f, 1.2f, side, 12, tint: SleeveCuffTint, vFrom: 0.1f, vTo: 0.2f);
        parts.Taper(sleeve, wrist + along * 0.055f, elbow, 0.031f, 0.04f, 1.15f, side, 12, capped: false, vFrom: 0.2f, vTo: 0.62f);
    }

    /// <summary>The matrix from a hold's own space (bar up Y, fingers out along Z, right palm on +X) to the model's.</summary>
    public static Matrix4x4 GripToModel(Grip grip)
    {
        var up = Vector3.Normalize(grip.Up);
        var forward = Vector3.Normalize(grip.Forward - up * Vector3.Dot(grip.Forward, up));
        var x = Vector3.Cross(up, forward);
        var turn = new Matrix4x4(x.X, x.Y, x.Z, 0, up.X, up.Y, up.Z, 0, forward.X, forward.Y, forward.Z, 0, 0, 0, 0, 1);
        // The left hand is the right one mirrored across its palm.
        var mirror = grip.Left ? Matrix4x4.CreateScale(-1f, 1f, 1f) : Matrix4x4.Identity;
        return mirror * turn * Matrix4x4.CreateTranslation(grip.At);
    }

    private static Mesh Tinted(Mesh mesh, Color c)
    {
        mesh.SetColor(c);
        return mesh;
    }
}
