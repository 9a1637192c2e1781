/*
 * Checks the static Settings facade, which passes calls on to whichever SettingsStore was bound
 * last. Without a bound store, reads and writes throw an exception, and the one from GetInt must
 * name Settings.Bind. As the binding is shared static state, clean-up unbinds it after each test.
 */
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Storage;
using Xunit;

namespace DispatchDesk.Platform.Tests.Storage;

// The facade is process-wide, so every test touching it lives in this one class and runs in turn.
public sealed class SettingsTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        // Unbinding comes first, so the facade no longer points at a store when that store's
        // folder is deleted.
        Settings.Unbind();
        _folder.Dispose();
    }

    /// <summary>
    /// Each name gets its own subfolder, so two stores share no file.
    /// </summary>
    private SettingsStore NewStore(string name) =>
        new(Path.Combine(_folder.Path, name), new LogBook(echoToStandardError: false), utcNow: null);

    [Fact]
    public void Reaching_the_store_before_a_host_binds_one_says_what_to_do()
    {
        Settings.Unbind();

        var reading = Assert.Throws<InvalidOperationException>(() => Settings.GetInt("music"));
        Assert.Contains("Settings.Bind", reading.Message);
        Assert.Throws<InvalidOperationException>(() => Settings.Store);
        Assert.Throws<InvalidOperationException>(() => Settings.HasKey("music"));
        Assert.Throws<InvalidOperationException>(() => Settings.SetInt("music", 1));
        Assert.Throws<ArgumentNullException>(() => Settings.Bind(null!));
    }

    [Fact]
    public void Calls_reach_the_store_bound_last()
    {
        var first = NewStore("first");
        var second = NewStore("second");
        Settings.Bind(first);
        Settings.SetInt("music", 3);

        // Binding again redirects calls and copies nothing: "music" stays in the first store, so
        // reading it through the facade now gives the default.
        Settings.Bind(second);
        Settings.SetInt("sound", 4);

        Assert.Same(second, Settings.Store);
        Assert.Equal(3, first.GetInt("music"));
        Assert.False(first.HasKey("sound"));
        Assert.Equal(4, second.GetInt("sound"));
        Assert.True(Settings.HasKey("sound"));
        Assert.False(Settings.HasKey("music"));
        Assert.Equal(4, Settings.GetInt("sound"));
        Assert.Equal(-1, Settings.GetInt("music", -1));
    }
}
