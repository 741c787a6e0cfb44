/*
 * Pins the table that turns LevelType and SceneType values into scene names: a main scene and, for
 * some, a day and a night lighting scene. The extension methods are called directly, without a
 * running game. Null stands for a scene that doesn't exist, and the flag on GetSceneName turns a
 * missing main scene into an exception.
 */
using Frostline.Game.Levels;

namespace Frostline.Game.Tests.Levels;

public class LevelExtensionTests
{
    /// <summary>
    /// Levels without lighting expect null for both day and night, and GetSceneLighting has to
    /// agree with the two separate methods.
    /// </summary>
    [Theory]
    [InlineData(LevelType.Prologue, "Prologue", null, null)]
    [InlineData(LevelType.ResearchStation, "ResearchStation", "ResearchDay", "ResearchNight")]
    [InlineData(LevelType.Gorge, "Gorge", "GorgeDay", "GorgeNight")]
    [InlineData(LevelType.DrillingStation, "DrillingStation", "DrillingDay", "DrillingNight")]
    [InlineData(LevelType.RadioTower, "RadioTower", "RadioTowerDay", "RadioTowerNight")]
    [InlineData(LevelType.Dungeon1, "Dungeon1", null, null)]
    [InlineData(LevelType.Dungeon2, "Dungeon2", null, null)]
    [InlineData(LevelType.IceCave, "IceCave", "IceCaveDay", "IceCaveNight")]
    [InlineData(LevelType.Test, "Test", null, null)]
    public void Every_level_names_its_main_and_lighting_scenes(LevelType level, string main, string? day, string? night)
    {
        Assert.Equal(main, level.GetSceneName(true));
        Assert.Equal(day, level.GetSceneDay());
        Assert.Equal(night, level.GetSceneNight());
        Assert.Equal(day, level.GetSceneLighting(isDay: true));
        Assert.Equal(night, level.GetSceneLighting(isDay: false));
    }

    [Theory]
    [InlineData(SceneType.Menu, "Menu", "MenuDay", "MenuNight")]
    [InlineData(SceneType.Loading, "Loading", null, null)]
    [InlineData(SceneType.Endings, "Endings", null, null)]
    public void The_other_scenes_are_named_too(SceneType type, string main, string? day, string? night)
    {
        Assert.Equal(main, type.GetSceneName(true));
        Assert.Equal(day, type.GetSceneDay());
        Assert.Equal(night, type.GetSceneNight());
    }

    [Fact]
    public void A_value_outside_the_catalogue_has_no_scene_and_fails_only_when_asked_to()
    {
        // The casts give numbers that no enum member has. Without the flag the lookup returns
        // null; with true it throws.
        var level = (LevelType)42;
        var scene = (SceneType)7;
        Assert.Null(level.GetSceneName());
        Assert.Null(scene.GetSceneName(false));
        Assert.Null(level.GetSceneDay());
        Assert.Null(scene.GetSceneNight());
        Assert.Equal(LevelExtension.NotImplementedText, Assert.Throws<NotSupportedException>(() => level.GetSceneName(true)).Message);
        // Compared with the literal text, so rewording the message for scenes breaks this test.
        Assert.Equal("Конвертация для данного формата не реализована", Assert.Throws<NotSupportedException>(() => scene.GetSceneName(true)).Message);
    }

    [Fact]
    public void The_scene_names_are_unique_across_the_catalogue()
    {
        var names = LevelExtension.AllSceneNames().ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        // Nine levels and three other scenes give 12 main names; five levels and the menu have a
        // day and a night scene, 12 more. A new level raises the count by one, or by three with
        // lighting.
        Assert.Equal(24, names.Count);
    }
}
