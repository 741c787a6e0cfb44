using Frostline.Content.Building;

namespace Frostline.Content.Levels;

public static class FrameScenes
{
    public static void BuildLoading(LevelBuilder b)
    {
    }

    public static void BuildEndings(LevelBuilder b)
    {
    }
}
