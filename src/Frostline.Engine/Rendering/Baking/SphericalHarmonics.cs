using System.Numerics;

namespace Frostline.Engine.Rendering.Baking;

/// <summary>
/// Light arriving at a point, as second-order spherical harmonics: 27 reals, 9 per colour channel in
/// the order red, green, blue (channel c, coefficient k at 9 × c + k). The coefficients are stored
/// already convolved for a diffuse surface, so <see cref="Evaluate"/> gives the light that a surface
/// facing a direction receives, on the same scale as the ambient colour.
/// </summary>
public sealed class SphericalHarmonics
{
    public const int CoefficientCount = 27;

    // Convolution of each band with a clamped cosine, divided by pi (bands 0, 1, 2).
    private static readonly float[] BandScale = { 1f, 2f / 3f, 0.25f };

    public float[] coefficients = new float[CoefficientCount];

    public SphericalHarmonics() { }

    public SphericalHarmonics(float[] coefficients)
    {
        ArgumentNullException.ThrowIfNull(coefficients);
        if (coefficients.Length != CoefficientCount) throw new ArgumentException($"{CoefficientCount} coefficients are needed, not {coefficients.Length}", nameof(coefficients));
        this.coefficients = (float[])coefficients.Clone();
    }

    /// <summary>The nine basis functions at a unit direction.</summary>
    public static void Basis(Vector3 d, Span<float> y)
    {
        y[0] = 0.282095f;
        y[1] = 0.488603f * d.Y;
        y[2] = 0.488603f * d.Z;
        y[3] = 0.488603f * d.X;
        y[4] = 1.092548f * d.X * d.Y;
        y[5] = 1.092548f * d.Y * d.Z;
        y[6] = 0.315392f * (3f * d.Z * d.Z - 1f);
        y[7] = 1.092548f * d.X * d.Z;
        y[8] = 0.546274f * (d.X * d.X - d.Y * d.Y);
    }

    private static int Band(int k) => k == 0 ? 0 : k < 4 ? 1 : 2;

    /// <summary>
    /// Adds light of this colour from a direction: <paramref name="weight"/> is the solid angle it
    /// stands for (4π / n for n even samples of the sphere), or π for a single light whose full
    /// strength a surface facing it should receive.
    /// </summary>
    public void Add(Vector3 direction, Vector3 color, float weight)
    {
        Span<float> y = stackalloc float[9];
        Basis(Vector3.Normalize(direction), y);
        for (var k = 0; k < 9; k++)
        {
            var s = y[k] * weight * BandScale[Band(k)];
            coefficients[k] += color.X * s;
            coefficients[9 + k] += color.Y * s;
            coefficients[18 + k] += color.Z * s;
        }
    }

    /// <summary>The light a surface with this normal receives (never negative).</summary>
    public Vector3 Evaluate(Vector3 normal)
    {
        Span<float> y = stackalloc float[9];
        Basis(normal, y);
        var c = Vector3.Zero;
        for (var k = 0; k < 9; k++)
            c += new Vector3(coefficients[k], coefficients[9 + k], coefficients[18 + k]) * y[k];
        return Vector3.Max(c, Vector3.Zero);
    }
}
