using Frostline.Content.Audio;
using Frostline.Content.Levels;
using Frostline.Content.Player;
using Frostline.Content.Weapons;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Game.Core;
using Frostline.Game.Levels;
using Frostline.Game.Player;
using Frostline.Game.Settings;

namespace Frostline.Content.Boot;

/// <summary>A developer's start straight into a level: which one, where the player stands, at what difficulty.</summary>
/// <param name="From">With <see cref="PlayerRespawnType.ChangeLevel"/>: the level the player arrives from.</param>
public sealed record TestStart(
    LevelType Level,
    PlayerRespawnType Respawn = PlayerRespawnType.Test,
    LevelType From = LevelType.Prologue,
    DifficultyType Difficulty = DifficultyType.Normal);

/// <summary>
/// How the game starts, for the program and for tests alike: every scene registered, then the
/// menu scene, whose definition brings the persistent managers' object. The game manager's first
/// frame prepares the player's data and the splash starts the sound.
/// </summary>
public static class GameBoot
{
    public const string ManagersName = "GameManager";

    /// <summary>The first scene of the game.</summary>
    public const string FirstScene = LevelScenes.Menu;

    /// <summary>
    /// Registers the scenes (unless they are) and opens the menu; with a test start, only the
    /// managers in test mode, which go straight to that level after their first second.
    /// </summary>
    /// <returns>The running game manager.</returns>
    public static GameManager Start(World world, TestStart? test = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!world.Scenes.IsRegistered(FirstScene)) ContentScenes.RegisterAll(world);
        if (test == null)
        {
            world.Scenes.LoadScene(FirstScene);
            return Running(world) ?? throw new InvalidOperationException($"The scene \"{FirstScene}\" brought no game manager");
        }
        // Fails here, naming the level, rather than a second later behind a black screen.
        if (test.Level.GetSceneName() is not { } scene || !world.Scenes.IsRegistered(scene))
            throw new ArgumentException($"Level {test.Level} has no scene to start in", nameof(test));
        return Compose(world, game =>
        {
            game.testMode = true;
            game.needLevel = test.Level;
            game.respawnType = test.Respawn;
            game.levelFrom = test.From;
            game.difficulty = test.Difficulty;
        });
    }

    private static Texture? interactCrosshair;

    /// <summary>
    /// The crosshair over something that can be used or picked up: a closed ring with four ticks
    /// pointing in, unlike the weapons' open rings and dots.
    /// </summary>
    public static Texture InteractCrosshair => interactCrosshair ??= Texture.Generate("CrosshairUse", 64, 64, (x, y) =>
    {
        var dx = (x + 0.5f) / 32f - 1f;
        var dy = (y + 0.5f) / 32f - 1f;
        var r = MathF.Sqrt(dx * dx + dy * dy);
        var tick = (MathF.Abs(dx) < 0.05f || MathF.Abs(dy) < 0.05f) && r > 0.45f && r < 0.7f;
        var ring = MathF.Abs(r - 0.75f) < 0.06f;
        if (ring || tick) return new Color(1f, 1f, 1f, 0.9f);
        // A dark rim keeps it readable on snow.
        var rim = MathF.Abs(r - 0.75f) < 0.1f || (MathF.Abs(dx) < 0.09f || MathF.Abs(dy) < 0.09f) && r > 0.41f && r < 0.74f;
        return new Color(0f, 0f, 0f, rim ? 0.5f : 0f);
    });

    /// <summary>The registered game manager of the world, if one runs.</summary>
    public static GameManager? Running(World world) =>
        world.FindObjectsOfType<GameManager>(includeInactive: true).FirstOrDefault(g => g.IsInstance);

    /// <summary>
    /// The persistent managers' object: the game manager first, then the managers it reaches,
    /// configured and wired. When a game manager already runs (the menu loaded again after a
    /// game) nothing is made and that one is returned: a second set would wake only to destroy
    /// itself, after taking over the world's mixer.
    /// </summary>
    /// <param name="configure">Sets the game manager's fields before anything wakes.</param>
    public static GameManager Compose(World world, Action<GameManager>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (Running(world) is { } running) return running;

        var host = new SceneObject(ManagersName);
        // Everything wakes together once wired: the game manager's first look finds its managers.
        host.SetActive(false);
        var game = host.AddComponent<GameManager>();
        var levels = host.AddComponent<LevelManager>();
        var fade = host.AddComponent<FadeEffect>();
        var (audio, music) = GameAudio.AddManagers(host);
        var players = host.AddComponent<PlayerManager>();
        PlayerTemplates.Configure(players);
        var weapons = WeaponAssets.AddWeaponManager(host);
        game.aidKitManager = host.AddComponent<Game.Items.AidKitManager>();
        game.aidKitManager.pickUpSound = GameSounds.PickUp;
        var quality = host.AddComponent<QualityManager>();
        var difficulty = host.AddComponent<DifficultyManager>();
        Menus.PcSettingsTexts.Register();
        host.AddComponent<DesktopSettingsHandler>();
        game.enemyManager = host.AddComponent<Game.Enemies.EnemyManager>();
        game.goalManager = Goals.GameGoals.AddGoalManager(host);
        game.inventoryManager = Items.ItemAssets.AddInventoryManager(host);
        Items.PickupAssets.AddManagers(host, game);
        game.messageManager = host.AddComponent<Game.Goals.MessageManager>();
        Menus.InformationUi.Build(host.Transform);

        game.interactCrosshair = InteractCrosshair;
        levels.gameManager = game;
        levels.fadeEffect = fade;
        game.levelManager = levels;
        game.fadeEffect = fade;
        game.audioManager = audio;
        game.musicManager = music;
        game.playerManager = players;
        game.weaponManager = weapons;
        game.qualityManager = quality;
        game.difficultyManager = difficulty;
        configure?.Invoke(game);

        host.SetActive(true);
        return game;
    }
}
