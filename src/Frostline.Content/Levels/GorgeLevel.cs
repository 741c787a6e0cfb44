using Frostline.Content.Building;

namespace Frostline.Content.Levels;

public static class GorgeLevel
{
    public static void Build(LevelBuilder b)
    {
    }
}
