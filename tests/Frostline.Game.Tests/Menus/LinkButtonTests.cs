/*
 * Checks that the main menu's link buttons hand the right address to the browser, and that the
 * player is told when that cannot be done. Each test puts a FakeOpener, or null, into the static
 * UrlOpener.Current, then clicks a button or calls UrlOpener.TryOpen and looks at the addresses
 * recorded or the note shown.
 */
using Frostline.Content.Menus;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.Platform;
using Frostline.Engine.UI;
using Frostline.Game.Menus;

namespace Frostline.Game.Tests.Menus;

/// <summary>The main menu's links to the maker's pages, with a browser, without one, and with one that fails.</summary>
public sealed class LinkButtonTests
{
    /// <summary>
    /// xUnit builds a new instance for each case, so this runs before every test body, including
    /// the last one, which has no MenuRig.
    /// </summary>
    private readonly EngineContext context = EngineContext.EnsureOwn("test");

    /// <summary>
    /// Records addresses when it works and throws otherwise, which is how starting a missing
    /// program fails in .NET.
    /// </summary>
    private sealed class FakeOpener(bool works) : IUrlOpener
    {
        public readonly List<Uri> opened = new();

        public bool Open(Uri address)
        {
            if (!works) throw new System.ComponentModel.Win32Exception(2, "No such file or directory");
            opened.Add(address);
            return true;
        }
    }

    [Theory]
    [InlineData("VkButton", GameLinks.Vk)]
    [InlineData("FacebookButton", GameLinks.Facebook)]
    [InlineData("InstagramButton", GameLinks.Instagram)]
    [InlineData("YoutubeButton", GameLinks.Youtube)]
    [InlineData("LogoButton", GameLinks.MakerSite)]
    public void Each_link_button_opens_its_page_in_the_browser(string name, string url)
    {
        using var rig = new MenuRig();
        var opener = new FakeOpener(works: true);
        UrlOpener.Current = opener;
        rig.Boot();
        var button = rig.Object(name).GetComponent<Button>()!;
        Assert.True(button.Interactable);
        rig.Click(name);
        // The whole list is compared, so a second opening from one click would fail as well.
        Assert.Equal(new[] { new Uri(url) }, opener.opened);
        Assert.Null(rig.world.Find(LinkButtons.NoteName));
        Assert.Equal(new[] { "MainMenu" }, rig.ShownScreens);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_browser_a_short_note_says_so_and_goes_by_itself(bool openerFails)
    {
        using var rig = new MenuRig();
        // No opener and an opener that throws must end in the same note, with the exception kept
        // from the menu.
        UrlOpener.Current = openerFails ? new FakeOpener(works: false) : null;
        rig.Boot();
        rig.Click("VkButton");
        var note = rig.Object(LinkButtons.NoteName);
        Assert.Equal(Localization.Default.Translate(LinkButtons.CannotOpen), note.GetComponent<Text>()!.Value);
        Assert.Equal(new[] { "MainMenu" }, rig.ShownScreens);
        rig.StepSeconds(3.5f);
        Assert.Null(rig.world.Find(LinkButtons.NoteName));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("relative/page")]
    [InlineData("")]
    [InlineData(null)]
    public void Only_absolute_web_addresses_reach_the_platform(string? address)
    {
        var opener = new FakeOpener(works: true);
        UrlOpener.Current = opener;
        // Refused addresses give false without the opener being called.
        Assert.False(UrlOpener.TryOpen(address));
        Assert.Empty(opener.opened);
        Assert.True(UrlOpener.TryOpen("https://frostline-game.example/a b;rm -rf ~"));
        // The address arrives as one parsed Uri: its spaces become %20, and the rest stays part of
        // the path.
        Assert.Equal("https://frostline-game.example/a%20b;rm%20-rf%20~", Assert.Single(opener.opened).AbsoluteUri);
    }
}
