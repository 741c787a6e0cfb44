namespace Frostline.Desktop.Tests;

public sealed class OptionsTests
{
    [Theory]
    [InlineData(new[] { "--smoke", "--data-dir", "/x" }, "/x")]
    [InlineData(new[] { "--data-dir", "saves", "--smoke" }, "saves")]
    [InlineData(new[] { "--smoke" }, null)]
    public void The_data_folder_comes_from_the_data_dir_option(string[] args, string? folder) =>
        Assert.Equal(folder, Options.Parse(args).DataDir);

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", "--smoke")]
    public void A_data_dir_option_without_its_folder_is_refused(params string[] args) =>
        Assert.Throws<ArgumentException>(() => Options.Parse(args));
}
