using Frostline.Game.Types;


namespace Frostline.Game.Settings;

/// <summary>
/// The shipped difficulty tables. Normal is the designed amount of each level; the other
/// difficulties scale it: Easy (and Ghost, which only makes enemies blind) is generous,
/// Hard tight, Extreme scarce.
/// </summary>
public static class DifficultyTables
{
    // Normal per level: aid kits, then boxes and rounds of pistol, shotgun, machine gun, flamethrower, grenade launcher.
    private static readonly (LevelType level, int kits, int pb, int p, int sb, int s, int mb, int m, int fb, int f, int gb, int g)[] normal =
    {
        (LevelType.Prologue,        2, 2, 16, 1, 12, 0,   0, 0,   0, 0, 0),
        (LevelType.ResearchStation, 4, 5, 48, 3, 16, 0,   0, 1,  50, 0, 0),
        (LevelType.Gorge,           3, 4, 40, 3, 18, 2,  60, 1,  50, 0, 0),
        (LevelType.DrillingStation, 4, 4, 40, 3, 20, 3,  90, 2, 100, 1, 4),
        (LevelType.RadioTower,      3, 3, 32, 3, 20, 3,  90, 1,  60, 1, 4),
        (LevelType.Dungeon1,        4, 3, 32, 4, 24, 4, 120, 2, 100, 2, 6),
        (LevelType.Dungeon2,        4, 3, 32, 4, 24, 4, 120, 2, 100, 2, 8),
        (LevelType.IceCave,         5, 3, 32, 4, 28, 4, 150, 2, 120, 2, 8),
        (LevelType.Test,            5, 3, 30, 3, 18, 3,  90, 2, 100, 2, 6),
    };

    // Factors on kits, boxes and rounds.
    private static readonly (double kits, double boxes, double rounds) easy = (1.5, 1.25, 1.5);
    private static readonly (double kits, double boxes, double rounds) hard = (0.6, 0.75, 0.7);
    private static readonly (double kits, double boxes, double rounds) extreme = (0.3, 0.5, 0.45);

    public static DifficultyLevels CreateDefault() => new()
    {
        ghostInfo = new DifficultyInfo { rebirthCount = 5, hintCount = 10 },
        easyInfo = new DifficultyInfo { rebirthCount = 5, hintCount = 10 },
        normalInfo = new DifficultyInfo { rebirthCount = 3, hintCount = 5 },
        hardInfo = new DifficultyInfo { rebirthCount = 1, hintCount = 2 },
        extremeInfo = new DifficultyInfo { rebirthCount = 0, hintCount = 0 },
        ghostAmmoInfo = Scaled(easy),
        easyAmmoInfo = Scaled(easy),
        normalAmmoInfo = Scaled((1, 1, 1)),
        hardAmmoInfo = Scaled(hard),
        extremeAmmoInfo = Scaled(extreme),
    };

    private static DifficultyLevel[] Scaled((double kits, double boxes, double rounds) f) =>
        normal.Select(n =>
        {
            var level = new DifficultyLevel { level = n.level, countMedicalKit = (int)Math.Round(n.kits * f.kits, MidpointRounding.AwayFromZero) };
            (level.countBoxesPistolAmmo, level.countPistolAmmo) = Ammo(n.pb, n.p, f);
            (level.countBoxesShotgunAmmo, level.countShotgunAmmo) = Ammo(n.sb, n.s, f);
            (level.countBoxesMachingunAmmo, level.countMachingunAmmo) = Ammo(n.mb, n.m, f);
            (level.countBoxesFiregunAmmo, level.countFiregunAmmo) = Ammo(n.fb, n.f, f);
            (level.countBoxesGrenadegunAmmo, level.countGrenadegunAmmo) = Ammo(n.gb, n.g, f);
            return level;
        }).ToArray();

    // Ammunition that exists on Normal never vanishes entirely: at least one box with at least one round each.
    private static (int boxes, int rounds) Ammo(int boxes, int rounds, (double kits, double boxes, double rounds) f)
    {
        if (rounds == 0) return (0, 0);
        var scaledBoxes = Math.Max(1, (int)Math.Round(boxes * f.boxes, MidpointRounding.AwayFromZero));
        var scaledRounds = Math.Max(scaledBoxes, (int)Math.Round(rounds * f.rounds, MidpointRounding.AwayFromZero));
        return (scaledBoxes, scaledRounds);
    }
}
