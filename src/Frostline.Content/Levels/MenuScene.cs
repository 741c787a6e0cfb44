using Frostline.Content.Building;

namespace Frostline.Content.Levels;

public static class MenuScene
{
    public static readonly LightingPreset Day = LightingPreset.Day;
    public static readonly LightingPreset Night = LightingPreset.Night;

    public static void Build(LevelBuilder b)
    {
    }
}
