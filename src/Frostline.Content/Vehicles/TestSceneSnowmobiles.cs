using System.Numerics;
using Frostline.Content.Building;
using Frostline.Engine;
using Frostline.Game.Player;

namespace Frostline.Content.Vehicles;

/// <summary>The sandbox's ridable snowmobile: parked at the yard's north-east corner, nose to the west, with the open yard ahead.</summary>
public static class TestSceneSnowmobiles
{
    public const string Name = "YardSnowmobile";
    public static readonly Vector3 Parking = new(15f, 0f, 29f);
    public const float Yaw = -90f;

    public static ParkedSnowmobile Build(World world, Scene scene)
    {
        var b = new LevelBuilder(scene.Name);
        var parked = SnowmobileKit.Parked(b, Name, null, Parking, Yaw, PlayerType.Snowmobile);
        b.Finish();
        return parked;
    }
}
