using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Game.Types;

namespace Frostline.Game.Settings;

/// <summary>What one quality level asks of the whole game: the frame-rate cap and whether post-processing runs.</summary>
public sealed class QualityInfo
{
    public int fps;
    public bool postprocessing;
}

/// <summary>The rendering numbers of one game level at one quality level.</summary>
public sealed class QualityLevel
{
    public LevelType level;
    public bool snow;
    public bool flashlight;
    public float startFog;
    public float endFog;

    /// <summary>Camera far plane, metres.</summary>
    public float lookDistance;

    public CameraClearFlags cameraFlags;
    public Color dayCameraBackground;
    public Color nightCameraBackground;
}

/// <summary>The quality tables of the manager: one info and one per-level array per quality level.</summary>
public sealed class QualityLevels
{
    public QualityInfo lowQualityInfo = new();
    public QualityInfo mediumQualityInfo = new();
    public QualityInfo highQualityInfo = new();
    public QualityInfo ultraQualityInfo = new();
    public QualityLevel[] lowQualityLevels = Array.Empty<QualityLevel>();
    public QualityLevel[] mediumQualityLevels = Array.Empty<QualityLevel>();
    public QualityLevel[] highQualityLevels = Array.Empty<QualityLevel>();
    public QualityLevel[] ultraQualityLevels = Array.Empty<QualityLevel>();

    /// <summary>Medium, High and Ultra have their own tables; anything else, Low included, is Low.</summary>
    public QualityInfo SelectInfo(QualityType quality) => quality switch
    {
        QualityType.Medium => mediumQualityInfo,
        QualityType.High => highQualityInfo,
        QualityType.Ultra => ultraQualityInfo,
        _ => lowQualityInfo,
    };

    public QualityLevel[] SelectLevels(QualityType quality) => quality switch
    {
        QualityType.Medium => mediumQualityLevels,
        QualityType.High => highQualityLevels,
        QualityType.Ultra => ultraQualityLevels,
        _ => lowQualityLevels,
    };
}

/// <summary>The rendering numbers for the level being played at the stored quality, ready to apply.</summary>
public sealed class QualitySettings
{
    public QualitySettings(QualityInfo info, QualityLevel level, bool isDay)
    {
        Fps = info.fps;
        Postprocessing = info.postprocessing;
        Snow = level.snow;
        Flashlight = level.flashlight;
        StartFog = level.startFog;
        EndFog = level.endFog;
        LookDistance = level.lookDistance;
        CameraFlags = level.cameraFlags;
        CameraBackground = isDay ? level.dayCameraBackground : level.nightCameraBackground;
    }

    public int Fps { get; }
    public bool Postprocessing { get; }
    public bool Snow { get; }
    public bool Flashlight { get; }
    public float StartFog { get; }
    public float EndFog { get; }
    public float LookDistance { get; }
    public CameraClearFlags CameraFlags { get; }
    public Color CameraBackground { get; }
}
