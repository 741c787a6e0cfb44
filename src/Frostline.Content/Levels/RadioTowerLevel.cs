using Frostline.Content.Building;

namespace Frostline.Content.Levels;

public static class RadioTowerLevel
{
    public static void Build(LevelBuilder b)
    {
    }
}
