using Frostline.Content.Building;

namespace Frostline.Content.Levels;

public static class DrillingStationLevel
{
    public static void Build(LevelBuilder b)
    {
    }
}
