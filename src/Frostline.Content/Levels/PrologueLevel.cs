using Frostline.Content.Building;

namespace Frostline.Content.Levels;

public static class PrologueLevel
{
    public static void Build(LevelBuilder b)
    {
    }
}
