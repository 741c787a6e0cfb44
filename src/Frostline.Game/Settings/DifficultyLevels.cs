using Frostline.Game.Types;


namespace Frostline.Game.Settings;

/// <summary>Lives and hint allowance of a new game at one difficulty.</summary>
public sealed class DifficultyInfo
{
    public int rebirthCount;
    public int hintCount;
}

/// <summary>What one level's generators hand out at one difficulty. "Boxes" are pick-ups; the other count is the rounds they share.</summary>
public sealed class DifficultyLevel
{
    public LevelType level;
    public int countMedicalKit;
    public int countBoxesPistolAmmo;
    public int countPistolAmmo;
    public int countBoxesShotgunAmmo;
    public int countShotgunAmmo;
    public int countBoxesMachingunAmmo;
    public int countMachingunAmmo;
    public int countBoxesFiregunAmmo;
    public int countFiregunAmmo;
    public int countBoxesGrenadegunAmmo;
    public int countGrenadegunAmmo;
}

/// <summary>The difficulty tables of the manager: one info and one per-level array per difficulty.</summary>
public sealed class DifficultyLevels
{
    public DifficultyInfo ghostInfo = new();
    public DifficultyInfo easyInfo = new();
    public DifficultyInfo normalInfo = new();
    public DifficultyInfo hardInfo = new();
    public DifficultyInfo extremeInfo = new();
    public DifficultyLevel[] ghostAmmoInfo = Array.Empty<DifficultyLevel>();
    public DifficultyLevel[] easyAmmoInfo = Array.Empty<DifficultyLevel>();
    public DifficultyLevel[] normalAmmoInfo = Array.Empty<DifficultyLevel>();
    public DifficultyLevel[] hardAmmoInfo = Array.Empty<DifficultyLevel>();
    public DifficultyLevel[] extremeAmmoInfo = Array.Empty<DifficultyLevel>();

    /// <summary>Ghost, Normal, Hard and Extreme have their own tables; anything else, Easy included, is Easy.</summary>
    public DifficultyInfo SelectInfo(DifficultyType difficulty) => difficulty switch
    {
        DifficultyType.Ghost => ghostInfo,
        DifficultyType.Normal => normalInfo,
        DifficultyType.Hard => hardInfo,
        DifficultyType.Extreme => extremeInfo,
        _ => easyInfo,
    };

    public DifficultyLevel[] SelectAmmoInfo(DifficultyType difficulty) => difficulty switch
    {
        DifficultyType.Ghost => ghostAmmoInfo,
        DifficultyType.Normal => normalAmmoInfo,
        DifficultyType.Hard => hardAmmoInfo,
        DifficultyType.Extreme => extremeAmmoInfo,
        _ => easyAmmoInfo,
    };
}

/// <summary>A read-only copy of one level's record, handed to the generators.</summary>
public sealed class DifficultySettings
{
    public DifficultySettings(DifficultyLevel level)
    {
        CountAidKit = level.countMedicalKit;
        CountBoxesPistolAmmo = level.countBoxesPistolAmmo;
        CountPistolAmmo = level.countPistolAmmo;
        CountBoxesShotgunAmmo = level.countBoxesShotgunAmmo;
        CountShotgunAmmo = level.countShotgunAmmo;
        CountBoxesMachingunAmmo = level.countBoxesMachingunAmmo;
        CountMachingunAmmo = level.countMachingunAmmo;
        CountBoxesFiregunAmmo = level.countBoxesFiregunAmmo;
        CountFiregunAmmo = level.countFiregunAmmo;
        CountBoxesGrenadegunAmmo = level.countBoxesGrenadegunAmmo;
        CountGrenadegunAmmo = level.countGrenadegunAmmo;
    }

    public int CountAidKit { get; }
    public int CountBoxesPistolAmmo { get; }
    public int CountPistolAmmo { get; }
    public int CountBoxesShotgunAmmo { get; }
    public int CountShotgunAmmo { get; }
    public int CountBoxesMachingunAmmo { get; }
    public int CountMachingunAmmo { get; }
    public int CountBoxesFiregunAmmo { get; }
    public int CountFiregunAmmo { get; }
    public int CountBoxesGrenadegunAmmo { get; }
    public int CountGrenadegunAmmo { get; }
}
