using DispatchDesk.Platform.Storage;
using Xunit;

namespace DispatchDesk.Platform.Tests.Storage;

public sealed class DataFolderTests
{
    private static bool PatsHomeIsThere(string folder) => folder == "/home/pat";

    [Theory]
    [InlineData("/srv/saves", "/xdg", "/srv/saves")]
    [InlineData("/srv/saves/../other/", null, "/srv/other/")]
    [InlineData(null, "/xdg", "/xdg/dispatch-desk")]
    [InlineData("", "/xdg/", "/xdg/dispatch-desk")]
    [InlineData(null, "relative/xdg", "/home/pat/.config/dispatch-desk")]
    [InlineData(null, "", "/home/pat/.config/dispatch-desk")]
    [InlineData(null, null, "/home/pat/.config/dispatch-desk")]
    public void The_folder_is_the_override_else_xdg_else_the_home_config(string? overrideDir, string? xdgConfigHome, string expected)
    {
        string? Env(string name) => name == "XDG_CONFIG_HOME" ? xdgConfigHome : null;

        Assert.Equal(expected, DataFolder.Resolve(overrideDir, Env, "/home/pat", PatsHomeIsThere));
    }

    [Fact]
    public void A_relative_override_is_made_absolute_from_the_working_folder()
    {
        string? resolved = DataFolder.Resolve("saves", _ => "/xdg", "/home/pat", PatsHomeIsThere);

        Assert.Equal(Path.Combine(Directory.GetCurrentDirectory(), "saves"), resolved);
    }

    // "" is what the runtime gives with HOME unset and no home in the account.
    [Theory]
    [InlineData("", null, null, null)]
    [InlineData("", "relative/xdg", null, null)]
    [InlineData("home/pat", null, null, null)]
    [InlineData("/home/gone", null, null, null)]
    [InlineData("", "/xdg", null, "/xdg/dispatch-desk")]
    [InlineData("/home/gone", "/xdg", null, "/xdg/dispatch-desk")]
    [InlineData("", null, "/srv/saves", "/srv/saves")]
    public void Without_a_home_folder_only_xdg_or_the_override_names_one_and_never_the_working_folder(
        string home, string? xdgConfigHome, string? overrideDir, string? expected)
    {
        string? Env(string name) => name == "XDG_CONFIG_HOME" ? xdgConfigHome : null;

        Assert.Equal(expected, DataFolder.Resolve(overrideDir, Env, home, PatsHomeIsThere));
    }
}
