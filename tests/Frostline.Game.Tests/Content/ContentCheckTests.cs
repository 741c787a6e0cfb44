using System.Numerics;
using System.Reflection;
using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Levels;
using Frostline.Game.Menus;
using Frostline.Game.Player;
using Frostline.Game.Tests.Persistence;

namespace Frostline.Game.Tests.Content;

/// <summary>
/// The content check: every scene the game registers, put together as the game loads it, and
/// every template that content builds or holds, must build and run without errors, with every
/// required reference set and every name the saves key by used once per level. New scenes,
/// levels and templates are found through the registries, not listed here.
/// </summary>
public sealed class ContentCheckTests : IDisposable
{
    private readonly PersistenceSandbox sandbox = new();
    public void Dispose()
    {
        Application.TargetFrameRate = Application.Uncapped;
        sandbox.Dispose();
    }

    public static TheoryData<string> SceneSets() => new(ContentSurvey.SceneSets().Select(s => s.name));

    public static TheoryData<string> TemplateBuilders() => new(ContentSurvey.TemplateBuilders().Select(ContentSurvey.NameOf));

    private World NewWorld()
    {
        var world = new World();
        return world;
    }

    [Theory]
    [MemberData(nameof(SceneSets))]
    public void Every_scene_set_builds_with_its_references_wired_its_saved_names_unique_and_its_templates_working(string set)
    {
        var scenes = ContentSurvey.SceneSets().Single(s => s.name == set).scenes;
        var world = NewWorld();
        Frostline.Content.ContentScenes.RegisterAll(world);
        // The game's managers are there before any scene, as in the game.
        Frostline.Content.Boot.GameBoot.Compose(world);

        var problems = ContentSurvey.InspectScenes(world, scenes);

        Assert.True(problems.Count == 0, $"{set} has {problems.Count} fault(s):\n" + string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(TemplateBuilders))]
    public void Every_template_builder_makes_a_template_that_instantiates_and_runs_with_its_references_wired(string builder)
    {
        var method = ContentSurvey.TemplateBuilders().Single(m => ContentSurvey.NameOf(m) == builder);
        var world = NewWorld();
        // Something to stand on, for whatever the template puts on its feet.
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);

        var template = (SceneObject?)method.Invoke(null, method.GetParameters().Select(p => p.DefaultValue).ToArray());

        Assert.True(template is { IsTemplate: true }, $"{builder} is public, takes nothing and returns an object, so it must build a template (live objects belong to scenes)");
        var problems = ContentSurvey.InspectTemplate(world, template!);
        foreach (var held in ContentCheck.ReferencedTemplates(template!.SelfAndDescendants()))
            problems.AddRange(ContentSurvey.InspectTemplate(world, held));
        Assert.True(problems.Count == 0, $"{builder} has {problems.Count} fault(s):\n" + string.Join("\n", problems));
    }

    [Fact]
    public void The_registries_give_the_check_every_level_scene_and_template_builder()
    {
        var sets = ContentSurvey.SceneSets();
        var scenes = sets.SelectMany(s => s.scenes).ToHashSet();
        foreach (var name in LevelExtension.AllSceneNames()) Assert.Contains(name, scenes);
        Assert.Contains(sets, s => s.scenes.SequenceEqual(new[] { "GorgeNight", "Gorge" }));
        Assert.Contains(sets, s => s.scenes.SequenceEqual(new[] { "Prologue" }));
        Assert.Contains("PlayerTemplates.CreateHuman", ContentSurvey.TemplateBuilders().Select(ContentSurvey.NameOf));
    }

    // ---- the check itself, on a scene broken on purpose

    private const string Fixture = "BrokenFixture";

    /// <summary>Stands for a template whose parts don't fit: it fails as soon as a copy wakes.</summary>
    private sealed class FailsOnWake : Component
    {
        protected override void Awake() => throw new InvalidOperationException("the part it needs is missing");
    }

    private sealed class NoRoutes : StackRouterConfig
    {
        public override SceneObject? InitialScreen => null;

        public override StackRoute[] Routes => Array.Empty<StackRoute>();
    }

    private static void BuildBrokenFixture(Scene _)
    {
        var screens = new SceneObject("Screens");

        // A confirmation wired in full next to one left without its router and the screen it opens.
        var newGame = new SceneObject("NewGame", screens.Transform);
        var router = new SceneObject("Router", screens.Transform).AddComponent<StackRouter>();
        router.Enabled = false;
        var good = new SceneObject("GoodConfirmation", screens.Transform).AddComponent<NewGameConfirmation>();
        var bad = new SceneObject("BadConfirmation", screens.Transform).AddComponent<NewGameConfirmation>();
        foreach (var dialog in new[] { good, bad })
        {
            dialog.yesButton = new SceneObject("Yes", dialog.Transform).AddComponent<Button>();
            dialog.noButton = new SceneObject("No", dialog.Transform).AddComponent<Button>();
        }
        good.router = router;
        good.newGameMenu = newGame;
        router.config = newGame.AddComponent<NoRoutes>();

        // A tab whose page was deleted, in a configuration otherwise fine.
        var tabs = new SceneObject("Tabs", screens.Transform);
        var tab = new SceneObject("EasyTab", tabs.Transform).AddComponent<Button>();
        var config = tabs.AddComponent<TabRouterConfig>();
        config.initialTab = tab;
        config.routes = new[] { new TabRoute(tab, null!) };

        // Footsteps with no snow sounds, perk icons of which one was deleted, a dialog with a blank text key.
        var feet = new SceneObject("Feet").AddComponent<PlayerFootsteps>();
        feet.metalSteps = new Frostline.Game.Audio.SoundInfo[1];
        var perks = new SceneObject("Perks", screens.Transform).AddComponent<PerksPanel>();
        perks.bulletproofVest = new SceneObject("Vest", perks.Transform);
        perks.camouflage = new SceneObject("Camouflage", perks.Transform);
        perks.radar = new SceneObject("Radar", perks.Transform);
        World.Destroy(perks.radar);
        var comeBack = new SceneObject("ComeBack", screens.Transform);
        comeBack.SetActive(false);
        var confirm = comeBack.AddComponent<RespawnConfirmation>();
        confirm.yesButton = good.yesButton;
        confirm.noButton = good.noButton;
        confirm.rebirthText = new SceneObject("Text", comeBack.Transform).AddComponent<Text>();
        confirm.rebirthTerm = "  ";

        // Two arrival points of one name under different parents: a save could not tell them apart.
        foreach (var wing in new[] { "WestWing", "EastWing" })
        {
            var parent = new SceneObject(wing);
            new SceneObject("Arrival", parent.Transform).AddComponent<PlayerRespawn>().Configure(PlayerType.Human, PlayerRespawnType.Terminal);
        }
        // The same name in another saved record does not clash.
        new SceneObject("Arrival").AddComponent<WeaponItem>().info = new WeaponItemInfo(new Frostline.FirstPerson.ItemType("Axe"), WeaponType.Axe);

        // A player manager whose player template fails as soon as a copy wakes.
        var template = SceneObject.CreateTemplate("BrokenPlayer");
        SceneObject.CreateTemplate("Rig", template).AddComponent<FailsOnWake>();
        var players = new SceneObject("Players").AddComponent<PlayerManager>();
        players.playerTemplate = template;
        Frostline.Content.Player.PlayerTemplates.Configure(players);
    }

    [Fact]
    public void The_check_names_each_broken_object_of_a_broken_scene_and_nothing_else()
    {
        var world = NewWorld();
        world.Scenes.Register(Fixture, BuildBrokenFixture);

        var problems = ContentSurvey.InspectScenes(world, new[] { Fixture });

        var expected = new[]
        {
            $"{Fixture}: 'Screens/BadConfirmation': NewGameConfirmation.newGameMenu is not set",
            $"{Fixture}: 'Screens/BadConfirmation': NewGameConfirmation.router is not set",
            $"{Fixture}: 'Screens/Tabs': TabRouterConfig.routes[0].content is not set",
            $"{Fixture}: 'Feet': PlayerFootsteps.snowSteps is empty",
            $"{Fixture}: 'Feet': PlayerFootsteps.metalSteps[0] is not set",
            $"{Fixture}: 'Screens/Perks': PerksPanel.radar points to a destroyed object",
            $"{Fixture}: 'Screens/ComeBack': RespawnConfirmation.rebirthTerm is empty",
            $"{Fixture}: 'WestWing/Arrival': its name 'Arrival' keys the saved \"respawn\" and is also the name of 'EastWing/Arrival' in {Fixture}",
            $"{Fixture}: 'EastWing/Arrival': its name 'Arrival' keys the saved \"respawn\" and is also the name of 'WestWing/Arrival' in {Fixture}",
        };
        Assert.Equal(expected.Order(), problems.Where(p => !p.StartsWith("template", StringComparison.Ordinal)).Order());
        var template = Assert.Single(problems, p => p.StartsWith("template", StringComparison.Ordinal));
        Assert.StartsWith("template 'BrokenPlayer' cannot be instantiated: InvalidOperationException: the part it needs is missing", template);
    }

    [Fact]
    public void A_scene_that_throws_while_it_builds_is_reported_by_name()
    {
        var world = NewWorld();
        world.Scenes.Register(Fixture, _ => throw new InvalidOperationException("no ground under the hut"));

        var problem = Assert.Single(ContentSurvey.InspectScenes(world, new[] { Fixture }));

        Assert.StartsWith($"{Fixture}: does not build: InvalidOperationException: no ground under the hut", problem);
    }
}
