using System.Numerics;
using Frostline.Engine.Rendering;

namespace Frostline.Desktop.Tests;

public sealed class ShadowCastersTests
{
    private static readonly Vector3 Lamp = new(0.25f, 1.5f, 0.1f);
    private const float Half = 20f * MathF.PI / 180f;

    private static MeshBounds Box(Vector3 centre, float half) => new(centre - new Vector3(half), centre + new Vector3(half));

    [Theory]
    [InlineData(0f, 1.5f, 5f, 0.5f, true)]     // a crate ahead
    [InlineData(0f, 1.5f, -5f, 0.5f, false)]   // behind the lamp
    [InlineData(0f, 1.5f, 40f, 0.5f, false)]   // beyond its reach
    [InlineData(6f, 1.5f, 5f, 0.3f, false)]    // well off to the side of the cone
    [InlineData(6f, 1.5f, 5f, 4.5f, true)]     // off to the side but big enough to reach into it
    [InlineData(0.3f, 1.3f, 0.6f, 0.3f, false)] // the hand and weapon holding the lamp
    [InlineData(0.25f, 1.5f, 0.5f, 3f, true)]  // a wall the lamp is pressed against still casts
    public void A_spot_shadows_what_lies_in_its_cone_and_reach_but_not_its_holder(float x, float y, float z, float size, bool casts) =>
        Assert.Equal(casts, ShadowCasters.InSpot(Box(new Vector3(x, y, z), size), Lamp, Vector3.UnitZ, Half, 28f));
}
