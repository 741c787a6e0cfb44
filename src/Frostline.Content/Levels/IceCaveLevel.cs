using Frostline.Content.Building;

namespace Frostline.Content.Levels;

public static class IceCaveLevel
{
    public static void Build(LevelBuilder b)
    {
    }
}
