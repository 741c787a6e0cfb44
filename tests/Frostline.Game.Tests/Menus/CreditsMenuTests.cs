/*
 * Checks the credits screen in two ways: what it shows and where it leads in a running menu, and
 * whether its library list covers the packages in the project files. The first test walks from the
 * main menu through the settings to the credits and back. The second starts no menu and reads the
 * source tree from disk, so it needs a checkout and not just the built binaries.
 */
using System.Text.RegularExpressions;
using Frostline.Content.Menus;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.UI;
using Frostline.Game.Menus;

namespace Frostline.Game.Tests.Menus;

/// <summary>The credits screen behind the settings screen, and that it names what the game is built with.</summary>
public sealed class CreditsMenuTests
{
    [Fact]
    public void Credits_open_from_the_settings_name_the_makers_and_go_back_to_the_settings()
    {
        using var rig = new MenuRig();
        rig.Boot();
        rig.Click("SettingsButton");
        var open = rig.Object(CreditsUi.OpenButtonName);
        Assert.True(open.GetComponent<Button>()!.Interactable);
        rig.Click(open);
        Assert.NotNull(rig.Screen<CreditsMenu>());
        Assert.Null(rig.Screen<PcSettingsMenu>());
        Assert.Equal("the Frostline team", rig.Object("CreditsMakers").GetComponent<Text>()!.Value);
        // Object names count from one while the array counts from zero, so Libraries[0] is shown
        // by "CreditsLibrary1" and "CreditsLicence1".
        for (var i = 0; i < CreditsUi.Libraries.Length; i++)
        {
            Assert.Equal(CreditsUi.Libraries[i].Name, rig.Object("CreditsLibrary" + (i + 1)).GetComponent<Text>()!.Value);
            Assert.Equal(CreditsUi.Libraries[i].Licence, rig.Object("CreditsLicence" + (i + 1)).GetComponent<Text>()!.Value);
        }

        // Escape goes back one step: to the settings, not to the main menu.
        rig.Tap(Key.Escape);
        Assert.Null(rig.Screen<CreditsMenu>());
        Assert.NotNull(rig.Screen<PcSettingsMenu>());
    }

    [Fact]
    public void Every_package_the_game_itself_references_is_credited()
    {
        // Starts in the test's output folder and climbs until it meets the solution file. Past the
        // file system's root Parent is null, which ends the loop and fails the check below.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Frostline.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        // Searches src only, so packages used just by the tests need no credit. The pattern
        // expects Include directly after PackageReference; a reference written in another form
        // would go unnoticed.
        var packages = Directory.GetFiles(Path.Combine(dir!.FullName, "src"), "*.csproj", SearchOption.AllDirectories)
            .SelectMany(f => Regex.Matches(File.ReadAllText(f), "PackageReference Include=\"([^\"]+)\"").Select(m => m.Groups[1].Value))
            .Distinct().ToArray();
        // If the pattern matched nothing, the loop below would pass without checking anything.
        Assert.NotEmpty(packages);
        foreach (var package in packages)
            Assert.Contains(CreditsUi.Libraries, l => string.Equals(l.Name, package, StringComparison.OrdinalIgnoreCase));
    }
}
