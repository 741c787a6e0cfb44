using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Game.Types;

namespace Frostline.Game.Settings;

/// <summary>
/// The shipped quality tables. High is the designed look of each level; lower levels pull the
/// fog and the far plane in (less to draw), drop the sky for a plain clear, the snowfall and, in
/// the open, the flashlight; Ultra pushes the view out. The far plane always lies beyond the end
/// of the fog, so nothing pops in at the edge of the view, and the plain clear colour is the
/// colour the fog fades to. A level played under a roof or under the ground (every level without
/// a daylight scene among them) is Indoor: no snow, no sky, and the flashlight always on.
/// </summary>
public static class QualityTables
{
    private enum Place { Open, Indoor }

    // Per level at High: fog start, fog end, far plane; the clear colour by day and by night.
    private static readonly (LevelType level, Place place, float start, float end, float look, Color day, Color night)[] designed =
    {
        (LevelType.Prologue,        Place.Indoor,      10f,  90f, 110f, new(0.01f, 0.012f, 0.016f), new(0.01f, 0.012f, 0.016f)),
        (LevelType.ResearchStation, Place.Open,        12f, 110f, 130f, new(0.72f, 0.76f, 0.82f), new(0.22f, 0.26f, 0.34f)),
        (LevelType.Gorge,           Place.Open,        15f, 140f, 165f, new(0.74f, 0.78f, 0.84f), new(0.18f, 0.22f, 0.30f)),
        (LevelType.DrillingStation, Place.Open,        12f, 110f, 130f, new(0.66f, 0.69f, 0.72f), new(0.17f, 0.19f, 0.24f)),
        (LevelType.RadioTower,      Place.Open,        15f, 150f, 175f, new(0.76f, 0.80f, 0.86f), new(0.16f, 0.20f, 0.29f)),
        (LevelType.Dungeon1,        Place.Indoor,       2f,  30f,  40f, new(0.03f, 0.03f, 0.04f), new(0.03f, 0.03f, 0.04f)),
        (LevelType.Dungeon2,        Place.Indoor,       2f,  30f,  40f, new(0.04f, 0.03f, 0.03f), new(0.04f, 0.03f, 0.03f)),
        (LevelType.IceCave,         Place.Indoor,       4f,  45f,  55f, new(0.08f, 0.13f, 0.17f), new(0.06f, 0.10f, 0.14f)),
        (LevelType.Test,            Place.Open,        12f, 110f, 130f, new(0.72f, 0.77f, 0.83f), new(0.36f, 0.42f, 0.52f)),
    };

    // Distances at each quality as a share of the designed ones.
    private static readonly Dictionary<QualityType, float> reach = new()
    {
        [QualityType.Low] = 0.5f,
        [QualityType.Medium] = 0.75f,
        [QualityType.High] = 1f,
        [QualityType.Ultra] = 1.35f,
    };

    public static QualityLevels CreateDefault() => new()
    {
        lowQualityInfo = new QualityInfo { fps = 30, postprocessing = false },
        mediumQualityInfo = new QualityInfo { fps = 60, postprocessing = false },
        highQualityInfo = new QualityInfo { fps = 60, postprocessing = true },
        ultraQualityInfo = new QualityInfo { fps = 120, postprocessing = true },
        lowQualityLevels = Levels(QualityType.Low),
        mediumQualityLevels = Levels(QualityType.Medium),
        highQualityLevels = Levels(QualityType.High),
        ultraQualityLevels = Levels(QualityType.Ultra),
    };

    private static QualityLevel[] Levels(QualityType quality)
    {
        var k = reach[quality];
        var rich = quality >= QualityType.High;
        return designed.Select(d => new QualityLevel
        {
            level = d.level,
            // Snowfall is a particle cloud around the player: only in the open, and not on Low.
            snow = d.place == Place.Open && quality != QualityType.Low,
            // Indoors there is little else to see by, so the flashlight stays on every quality.
            flashlight = d.place == Place.Indoor || quality != QualityType.Low,
            startFog = MathF.Round(d.start * k),
            endFog = MathF.Round(d.end * k),
            lookDistance = MathF.Round(d.look * k),
            // Indoors no sky is ever seen, so a plain clear costs nothing in looks.
            cameraFlags = rich && d.place == Place.Open ? CameraClearFlags.Skybox : CameraClearFlags.SolidColor,
            dayCameraBackground = d.day,
            nightCameraBackground = d.night,
        }).ToArray();
    }
}
