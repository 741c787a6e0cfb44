using Frostline.Content.Building;

namespace Frostline.Content.Levels;

public static class Dungeon1Level
{
    public static void Build(LevelBuilder b)
    {
    }
}
