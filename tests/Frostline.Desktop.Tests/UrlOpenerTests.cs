/*
 * Checks that an address reaches the system opener as one process argument, even when it holds
 * quotes and shell characters.
 */
namespace Frostline.Desktop.Tests;

public sealed class UrlOpenerTests
{
    [Theory]
    [InlineData("https://frostline-game.example/privacy")]
    [InlineData("https://frostline-game.example/a b\";$(reboot)&x=`id`")]
    public void The_address_goes_to_the_system_opener_as_one_argument_without_a_shell(string address)
    {
        var uri = new Uri(address);
        var info = DesktopUrlOpener.StartInfoFor(uri);
        Assert.False(info.UseShellExecute);
        Assert.Equal("", info.Arguments);
        // Entries of ArgumentList need no quoting by hand, so the escaped address must stand there
        // whole.
        Assert.Equal(uri.AbsoluteUri, info.ArgumentList[^1]);
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal("xdg-open", info.FileName);
            Assert.Single(info.ArgumentList);
        }
    }
}
