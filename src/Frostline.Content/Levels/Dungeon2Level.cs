using Frostline.Content.Building;

namespace Frostline.Content.Levels;

public static class Dungeon2Level
{
    public static void Build(LevelBuilder b)
    {
    }
}
