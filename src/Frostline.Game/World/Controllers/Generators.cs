using Frostline.Game.Core;
using Frostline.Game.Items;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Settings;

namespace Frostline.Game.Triggers;

public enum AidKitGeneratorState
{
    GenerationRequired = 0,
    Completed = 1,
}

public enum AmmoGeneratorState
{
    GenerationRequired = 0,
    Completed = 1,
}

/// <summary>
/// Chooses once per level and game which of the level's aid kits exist; afterwards it only hides
/// the others, so a reload shows the same kits.
/// </summary>
public sealed class AidKitGenerator : Controller<AidKitGeneratorState>
{
    /// <summary>The draws; a fixed seed makes a test's choice repeatable.</summary>
    public Random random = new();

    public override void SetState(AidKitGeneratorState value)
    {
        State = value;
        logger.Log(value);
        var kits = AidKitManager.Current;
        if (value == AidKitGeneratorState.Completed)
        {
            foreach (var kit in World.FindObjectsOfType<AidKitItem>(includeInactive: true))
                if (kits == null || !kits.HasAidKitItem(kit.Name)) kit.SceneObject.SetActive(false);
            return;
        }
        var all = World.FindObjectsOfType<AidKitItem>().ToList();
        if (all.Count == 0) return;
        // A level shown without a game (the scene alone) has no level to read the numbers for: it tries again when enabled in one.
        if (GeneratorLevel.Of(World) is not { } level) return;
        var n = DifficultyManager.Current.GetDifficultySettings(level).CountAidKit;
        // A damaged record starts the generator over, but a choice made before stands: no second set of kits.
        var chosenBefore = kits != null && World.FindObjectsOfType<AidKitItem>(includeInactive: true).Any(k => kits.HasAidKitItem(k.Name));
        if (n > 0 && !chosenBefore) kits?.AddAidKitItems(LootDistribution.ChooseDistinct(all, n, random));
        UpdateState();
    }

    protected override void UpdateState()
    {
        if (State == AidKitGeneratorState.GenerationRequired) SetState(AidKitGeneratorState.Completed);
    }
}

/// <summary>
/// Chooses once per level and game which ammunition boxes exist and what each holds; afterwards
/// it only hides the others, so a reload shows the same boxes with the same rounds.
/// </summary>
public sealed class AmmoGenerator : Controller<AmmoGeneratorState>
{
    // Set on the object: the kinds of box, matched against each box's kind.
    public BulletsItemInfo? pistolBullets;
    public BulletsItemInfo? shotgunBullets;
    public BulletsItemInfo? machingunBullets;
    public BulletsItemInfo? firegunBullets;
    public BulletsItemInfo? grenadegunBullets;

    public Random random = new();

    public override void SetState(AmmoGeneratorState value)
    {
        State = value;
        logger.Log(value);
        var weapons = WeaponManager.Current;
        if (value == AmmoGeneratorState.Completed)
        {
            foreach (var box in World.FindObjectsOfType<BulletsItem>(includeInactive: true))
                if (weapons == null || box.info == null || !weapons.HasBulletItem(box.info, box.Name)) box.SceneObject.SetActive(false);
            return;
        }
        var all = World.FindObjectsOfType<BulletsItem>().ToList();
        if (all.Count == 0) return;
        if (GeneratorLevel.Of(World) is not { } level) return;
        var everyBox = World.FindObjectsOfType<BulletsItem>(includeInactive: true);
        var settings = DifficultyManager.Current.GetDifficultySettings(level);
        var difficulty = SessionManager.Default.Difficulty;
        var kinds = new (BulletsItemInfo? info, int boxes, int rounds)[]
        {
            (pistolBullets, settings.CountBoxesPistolAmmo, settings.CountPistolAmmo),
            (shotgunBullets, settings.CountBoxesShotgunAmmo, settings.CountShotgunAmmo),
            (machingunBullets, settings.CountBoxesMachingunAmmo, settings.CountMachingunAmmo),
            (firegunBullets, settings.CountBoxesFiregunAmmo, settings.CountFiregunAmmo),
            (grenadegunBullets, settings.CountBoxesGrenadegunAmmo, settings.CountGrenadegunAmmo),
        };
        foreach (var (info, boxes, rounds) in kinds)
        {
            var pool = all.Where(b => info != null && b.info?.name == info.name).ToList();
            if (boxes <= 0 || pool.Count == 0) continue;
            // As for the kits: boxes of this kind chosen before keep their rounds.
            if (weapons != null && everyBox.Any(b => b.info?.name == info!.name && weapons.HasBulletItem(info, b.Name)))
                continue;
            var chosen = LootDistribution.Distribute(pool, boxes, LootDistribution.Rounds(rounds, difficulty), random);
            foreach (var (box, amount) in chosen) box.amount = amount;
            weapons?.AddBulletItems(chosen.Select(c => c.box));
        }
        UpdateState();
    }

    protected override void UpdateState()
    {
        if (State == AmmoGeneratorState.GenerationRequired) SetState(AmmoGeneratorState.Completed);
    }
}

internal static class GeneratorLevel
{
    /// <summary>The level the running game is in, or none when no game runs in this world.</summary>
    public static Types.LevelType? Of(Engine.World world) =>
        world.FindObjectOfType<GameManager>(includeInactive: true)?.levelManager is { } levels && levels.TryGetCurrentLevel(out var level)
            ? level
            : null;
}
