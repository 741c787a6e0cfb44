/*
 * Checks that the aid kit and ammo generators cut a level's pickups down to what the difficulty
 * asks for, and that the choice holds afterwards. LootYard builds a small scene of pickups,
 * composes the game's managers over it and enters it as the research station; the tests then
 * compare the pickups still shown with the records kept in the managers. The records live in
 * static managers such as StateManager.Default, so a yard must be disposed before another test
 * builds its own. Enter can be called again to reload the scene against the current records, which
 * is how re-entry, loading a save and damaged records are tried.
 */
using System.Numerics;
using Frostline.Content;
using Frostline.Content.Boot;
using Frostline.Content.Weapons;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Game.Core;
using Frostline.Game.Items;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Settings;
using Frostline.Game.Tests.Persistence;
using Frostline.Game.Triggers;

namespace Frostline.Game.Tests.Story;

/// <summary>
/// The game's managers with a yard of pickups standing in for a level of the station: six aid
/// kits, five pistol boxes, four shotgun boxes and the two generators, loaded as the level scene.
/// </summary>
internal sealed class LootYard : IDisposable
{
    public const string Scene = "StoryLootYard";
    /// <summary>
    /// Keep each count at ten or below: the kinds take slots from 0, 10 and 20, and an eleventh kit
    /// would stand on the first pistol box. The tests also use these numbers as the upper limit on
    /// what a generator can choose.
    /// </summary>
    public const int Kits = 6, PistolBoxes = 5, ShotgunBoxes = 4;

    public readonly PersistenceSandbox sandbox = new();
    public readonly World world = new() { RethrowErrors = true };
    public readonly GameManager game;

    public LootYard(DifficultyType difficulty)
    {
        world.GetSystem<InputRig>().Device = new ScriptedInput();
        ContentScenes.RegisterAll(world);
        // The scene is registered as a builder, so a load lays out the full set of pickups again.
        // Whatever is missing after a later Enter is therefore missing because of the records, not
        // because the scene remembers.
        world.Scenes.Register(Scene, _ => Build());
        game = GameBoot.Compose(world);
        world.Run(1, 1f / 60f);
        // Difficulty goes to both the session and the saved state, and before Enter: the
        // generators come to life when the scene loads and must find it already set.
        SessionManager.Default.Difficulty = difficulty;
        StateManager.Default.Difficulty = difficulty;
        Enter();
    }

    private static void Build()
    {
        var floor = new SceneObject("LootFloor");
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        for (var i = 0; i < Kits; i++) Pickup<AidKitItem>("LootKit" + i, i);
        for (var i = 0; i < PistolBoxes; i++) Pickup<BulletsItem>("LootPistol" + i, 10 + i).info = WeaponAssets.PistolBullets;
        for (var i = 0; i < ShotgunBoxes; i++) Pickup<BulletsItem>("LootShotgun" + i, 20 + i).info = WeaponAssets.ShotgunShells;
        new SceneObject("LootAidKitGenerator").AddComponent<AidKitGenerator>();
        // The generator gets five kinds of ammo while the yard has boxes for two. The other three
        // are the case of a kind with no boxes in the level, and the generator must still reach
        // Completed.
        var ammo = new SceneObject("LootAmmoGenerator").AddComponent<AmmoGenerator>();
        ammo.pistolBullets = WeaponAssets.PistolBullets;
        ammo.shotgunBullets = WeaponAssets.ShotgunShells;
        ammo.machingunBullets = WeaponAssets.MachinegunBullets;
        ammo.firegunBullets = WeaponAssets.FiregunBullets;
        ammo.grenadegunBullets = WeaponAssets.GrenadegunBullets;
    }

    private static T Pickup<T>(string name, int slot) where T : Component, new()
    {
        var obj = new SceneObject(name);
        // The slot's last digit gives the column and its tens the row. Slot 13 stands at x = 13 %
        // 10 - 5 = -2 and z = 13 / 10 * 2 = 2; the division is between integers, so a row shares
        // one z.
        obj.Transform.Position = new Vector3(slot % 10 - 5, 0.3f, slot / 10 * 2f);
        obj.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.3f, 0.4f);
        return obj.AddComponent<T>();
    }

    /// <summary>Hands the saved game's records to the managers and loads the yard as the station's level.</summary>
    public void Enter()
    {
        // Records and the current level must be in place before the scene loads, because the
        // generators choose by them; the two frames afterwards let them finish before a test
        // looks.
        game.FillStates();
        game.levelManager!.CurrentLevel = LevelType.ResearchStation;
        world.Scenes.LoadScene(Scene);
        world.Run(2, 1f / 60f);
    }

    /// <summary>
    /// Asks for the same level that Enter sets as current. If the two differed, the tests would
    /// expect another level's numbers.
    /// </summary>
    public DifficultySettings Settings => DifficultyManager.Current.GetDifficultySettings(LevelType.ResearchStation);

    /// <summary>
    /// Inactive objects are left out by the search, so a kit that was not chosen or was taken is
    /// absent here. Sorting by name makes lists from two loads comparable.
    /// </summary>
    public List<AidKitItem> ShownKits => world.FindObjectsOfType<AidKitItem>().OrderBy(k => k.Name).ToList();

    public List<BulletsItem> ShownBoxes(BulletsItemInfo info) =>
        world.FindObjectsOfType<BulletsItem>().Where(b => b.info == info).OrderBy(b => b.Name).ToList();

    /// <summary>What the player would find: each shown box by name with its rounds.</summary>
    public string[] Picture() =>
        ShownKits.Select(k => k.Name)
            .Concat(world.FindObjectsOfType<BulletsItem>().OrderBy(b => b.Name).Select(b => $"{b.Name}:{b.amount}"))
            .ToArray();

    public void Dispose()
    {
        // The frame rate cap is static and would carry over into later tests, so it is lifted
        // here.
        Application.TargetFrameRate = Application.Uncapped;
        sandbox.Dispose();
    }
}

public sealed class GeneratorTests
{
    [Theory]
    [InlineData(DifficultyType.Normal)]
    [InlineData(DifficultyType.Easy)]
    [InlineData(DifficultyType.Hard)]
    public void A_level_holds_its_difficultys_aid_kits_and_rounds_spread_over_distinct_boxes(DifficultyType difficulty)
    {
        using var yard = new LootYard(difficulty);
        var settings = yard.Settings;
        // Leans on the order of the enum: Easy and the values below it get 1.4 times the rounds.
        var bonus = difficulty <= DifficultyType.Easy ? 1.4 : 1.0;

        Assert.Equal(Math.Min(settings.CountAidKit, LootYard.Kits), yard.ShownKits.Count);
        // Names are compared, not just counts, so a record for a hidden kit or a shown kit without
        // a record fails.
        Assert.Equal(yard.ShownKits.Select(k => k.Name), yard.game.aidKitManager!.State.Select(k => k.name!).Order());

        foreach (var (info, inLevel, boxes, rounds) in new[]
                 {
                     (WeaponAssets.PistolBullets, LootYard.PistolBoxes, settings.CountBoxesPistolAmmo, settings.CountPistolAmmo),
                     (WeaponAssets.ShotgunShells, LootYard.ShotgunBoxes, settings.CountBoxesShotgunAmmo, settings.CountShotgunAmmo),
                 })
        {
            var shown = yard.ShownBoxes(info);
            // The settings must ask for at least one box of each kind, since the share below
            // divides by this number.
            var chosen = Math.Min(inLevel, boxes);
            var total = (int)Math.Round(rounds * bonus, MidpointRounding.ToEven);
            // Half of an even split, but at least one round. 14 rounds over 4 boxes give 14 / 4 *
            // 0.5 = 1.75, so each box starts with 2.
            var share = Math.Max(1, (int)Math.Round((double)total / chosen * 0.5, MidpointRounding.ToEven));
            Assert.Equal(chosen, shown.Count);
            // The minimum of one round can lift the sum above the total: 3 rounds over 5 boxes
            // have a share of 1 and so make 5.
            Assert.Equal(Math.Max(total, chosen * share), shown.Sum(b => b.amount));
            Assert.All(shown, b => Assert.True(b.amount >= share, $"{b.Name} holds {b.amount}, under the even share {share}"));
            Assert.All(shown, b => Assert.Equal(b.amount, yard.game.weaponManager!.GetBulletItemState(info, b.Name)!.amount));
        }
        Assert.Equal("Completed", StateManager.Default.GetControllerState("LootAidKitGenerator").state);
        Assert.Equal("Completed", StateManager.Default.GetControllerState("LootAmmoGenerator").state);
        Assert.Empty(yard.world.Errors);
    }

    [Fact]
    public void Coming_back_and_loading_the_save_shows_the_same_choice_without_what_was_taken()
    {
        using var yard = new LootYard(DifficultyType.Normal);
        var first = yard.Picture();
        var records = (yard.game.aidKitManager!.State.Count, StateManager.Default.State.weapons.bulletItems.Count);

        yard.Enter();
        // Nothing was saved or taken yet, so this shows that the records in memory alone bring
        // back the same boxes with the same rounds.
        Assert.Equal(first, yard.Picture());

        var player = new SceneObject("Taker");
        var kit = yard.ShownKits[0];
        var box = yard.ShownBoxes(WeaponAssets.PistolBullets)[1];
        Assert.True(kit.TryInteract(player));
        Assert.True(box.TryInteract(player));
        // The box is described after it was taken, so its amount must still be the one in the
        // picture; otherwise Except below would not remove its entry.
        var taken = new[] { kit.Name, $"{box.Name}:{box.amount}" };
        StateManager.Default.Save("save");

        // Another session: the save read back, the level entered again.
        PersistenceSandbox.MoveTo(yard.sandbox.Folder);
        StateManager.Default.Load("save");
        yard.Enter();

        Assert.Equal(first.Except(taken), yard.Picture());
        // Taking a pickup leaves the number of records unchanged. Were a record dropped, the
        // generator could not tell a taken pickup from one it never chose.
        Assert.Equal(records, (yard.game.aidKitManager.State.Count, StateManager.Default.State.weapons.bulletItems.Count));
        Assert.Empty(yard.world.Errors);
    }

    [Fact]
    public void Generators_whose_records_were_damaged_start_over_but_keep_the_kits_and_boxes_chosen_before()
    {
        using var yard = new LootYard(DifficultyType.Normal);
        var player = new SceneObject("Taker");
        // One kit is taken before the picture, so the restart is also tried with a chosen kit that
        // must not come back.
        Assert.True(yard.ShownKits[0].TryInteract(player));
        var first = yard.Picture();
        var records = (yard.game.aidKitManager!.State.Count, StateManager.Default.State.weapons.bulletItems.Count);

        // Neither text is the expected "Completed". The digit is a case of its own, because .NET's
        // enum parsing accepts numbers even when no member has that value.
        StateManager.Default.GetControllerState("LootAidKitGenerator").state = "Finished";
        StateManager.Default.GetControllerState("LootAmmoGenerator").state = "3";
        yard.Enter();

        Assert.Equal(first, yard.Picture());
        // Equal counts show that the second run reused the earlier choice instead of adding new
        // records beside it.
        Assert.Equal(records, (yard.game.aidKitManager.State.Count, StateManager.Default.State.weapons.bulletItems.Count));
        Assert.Equal("Completed", StateManager.Default.GetControllerState("LootAidKitGenerator").state);
        Assert.Equal("Completed", StateManager.Default.GetControllerState("LootAmmoGenerator").state);
        Assert.All(yard.ShownBoxes(WeaponAssets.PistolBullets), b => Assert.NotNull(yard.game.weaponManager!.GetBulletItemState(WeaponAssets.PistolBullets, b.Name)));
        Assert.Empty(yard.world.Errors);
    }
}
