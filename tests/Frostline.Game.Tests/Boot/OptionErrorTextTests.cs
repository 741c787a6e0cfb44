/*
 * Checks the messages a developer gets for start options that name something that doesn't exist.
 * Bad scenes and places go straight to SceneViewer.Open, which must throw during the call. A
 * respawn kind the level lacks goes through a full start in a BootRig, where the failure comes
 * only while frames run.
 */
using Frostline.Content;
using Frostline.Content.Boot;
using Frostline.Content.Levels;
using Frostline.Engine;
using Frostline.Game.Levels;
using Frostline.Game.Player;
using Frostline.Game.Tests.Core;

namespace Frostline.Game.Tests.Boot;

/// <summary>
/// What a developer reads when a scene, place, respawn kind or origin given on the command line
/// (--scene, --at, --respawn, --from) does not exist: the wrong value and the right ones, in words,
/// without the names of the code's parameters.
/// </summary>
public class OptionErrorTextTests
{
    /// <summary>
    /// Each row holds the scenes option, the place (null when none is given) and the fragments that
    /// must all be in the message. " , " holds only a separator and blanks, so no name is left.
    /// </summary>
    public static TheoryData<string, string?, string[]> BadViews => new()
    {
        { "NoSuchScene", null, new[] { "There is no scene 'NoSuchScene'; the scenes are: ", "Test", "Prologue", "ResearchStation", "GorgeNight" } },
        { "Test,Nope", null, new[] { "There is no scene 'Nope'" } },
        { " , ", null, new[] { "No scene was named; the scenes are: ", "Menu" } },
        { "ResearchStation", "Nowhere", new[] { "There is no object 'Nowhere' in the scene", "RespawnTest", "RespawnFromPrologue", "\"x,y,z,yaw,pitch\"" } },
        { "Test", "Nowhere", new[] { "There is no object 'Nowhere'", "the scene has no respawn points" } },
        { "Test", "1,2,3", new[] { "'1,2,3' is not a place: a position is five numbers" } },
    };

    [Theory]
    [MemberData(nameof(BadViews))]
    public void A_scene_or_place_that_does_not_exist_is_named_with_the_ones_that_do(string scenes, string? place, string[] expected)
    {
        var world = new World { RethrowErrors = true };
        ContentScenes.RegisterAll(world);
        var e = Assert.Throws<ArgumentException>(() => SceneViewer.Open(world, scenes, place));
        foreach (var part in expected) Assert.Contains(part, e.Message);
        // ArgumentException adds "(Parameter '...')" to its message when it is given a parameter
        // name.
        Assert.DoesNotContain("(Parameter", e.Message);
        Assert.DoesNotContain("registered", e.Message);
    }

    [Theory]
    [InlineData(LevelType.Test, PlayerRespawnType.Terminal, LevelType.Prologue, "No respawn point of type Terminal; the loaded scenes have: ", "have: none")]
    [InlineData(LevelType.Gorge, PlayerRespawnType.ChangeLevel, LevelType.Test, "No respawn point for arrivals from Test; the loaded scenes have: ", "RespawnFromResearchStation (ChangeLevel from ResearchStation)")]
    public void A_start_at_a_kind_of_point_the_level_lacks_lists_the_points_it_has(LevelType level, PlayerRespawnType respawn, LevelType from, string expected, string listed)
    {
        using var rig = new BootRig();
        rig.Start(new TestStart(level, respawn, from));

        // The condition is never met, so only the expected exception can end the run well; a
        // timeout throws another type and fails the assertion.
        var e = Assert.Throws<InvalidOperationException>(() => rig.RunUntil(() => false, 15f, "the failure"));

        Assert.StartsWith(expected, e.Message);
        Assert.True(e.Message.Contains(listed, StringComparison.Ordinal), e.Message);
    }
}
