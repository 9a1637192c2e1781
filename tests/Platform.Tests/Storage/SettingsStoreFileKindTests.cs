using System.Diagnostics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Storage;
using Xunit;

namespace DispatchDesk.Platform.Tests.Storage;

/// <summary>A settings.json that is no regular file, or one far too large, is refused unread with a warning and left
/// where it is; the store runs on defaults in memory and never writes over it. A link to a regular file is read.</summary>
public sealed class SettingsStoreFileKindTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogBook _log = new(echoToStandardError: false);

    public void Dispose() => _folder.Dispose();

    private SettingsStore Open()
    {
        // A store that blocks on what it opens must fail the test, not hang the run.
        var opening = Task.Run(() => new SettingsStore(_folder.Path, _log, utcNow: null));
        Assert.True(opening.Wait(TimeSpan.FromSeconds(30)), "opening the store did not return");
        return opening.Result;
    }

    private void AssertRefusedAndLeft(string what)
    {
        var store = Open();
        Assert.Empty(store.Keys);
        Assert.False(store.SavesToDisk, what);
        Assert.True(_log.Contains($"Settings file {_folder.SettingsFile} is not used: {what}", LogLevel.Warning), _log.ToString());
        store.SetInt("music", 3);
        Assert.Equal(3, store.GetInt("music"));
        Assert.Empty(_folder.Files("settings.json.corrupt-*"));
        Assert.Empty(_folder.Files("settings.json.tmp-*"));
    }

    [Theory]
    [InlineData("/dev/zero", "it is not a regular file (a character device)")]
    [InlineData("/dev/urandom", "it is not a regular file (a character device)")]
    public void A_link_to_a_device_is_refused_and_left(string device, string why)
    {
        File.CreateSymbolicLink(_folder.SettingsFile, device);
        AssertRefusedAndLeft(why);
        Assert.Equal(device, new FileInfo(_folder.SettingsFile).LinkTarget);
    }

    [Fact]
    public void A_named_pipe_is_refused_without_waiting_for_a_writer()
    {
        using (var mkfifo = Process.Start("mkfifo", [_folder.SettingsFile])) mkfifo.WaitForExit();
        AssertRefusedAndLeft("it is not a regular file (a named pipe)");
    }

    [Fact]
    public void A_folder_is_refused_and_left()
    {
        Directory.CreateDirectory(_folder.SettingsFile);
        AssertRefusedAndLeft("it is a folder");
        Assert.True(Directory.Exists(_folder.SettingsFile));
    }

    [Fact]
    public void A_file_past_the_size_limit_is_refused_unread_and_left()
    {
        using (var writer = new StreamWriter(_folder.SettingsFile))
        {
            writer.Write("{");
            for (int i = 0; writer.BaseStream.Length <= SettingsStore.MaxFileBytes; i++) writer.Write($"\"k{i}\": {i}, ");
            writer.Write("\"end\": 0 }");
        }
        long size = new FileInfo(_folder.SettingsFile).Length;
        AssertRefusedAndLeft($"it is larger than 1024 KiB ({size} bytes)");
        Assert.Equal(size, new FileInfo(_folder.SettingsFile).Length);
    }

    [Fact]
    public void A_link_to_a_missing_file_is_refused_and_left_rather_than_saved_over()
    {
        string missing = Path.Combine(_folder.Path, "unmounted", "settings.json");
        File.CreateSymbolicLink(_folder.SettingsFile, missing);
        AssertRefusedAndLeft("it is a link to a missing file");
        Assert.Equal(missing, new FileInfo(_folder.SettingsFile).LinkTarget);
    }

    [Fact]
    public void A_link_that_leads_back_to_itself_is_refused_and_left()
    {
        string other = Path.Combine(_folder.Path, "other.json");
        File.CreateSymbolicLink(_folder.SettingsFile, other);
        File.CreateSymbolicLink(other, _folder.SettingsFile);
        AssertRefusedAndLeft("it is a loop of links");
        Assert.Equal(other, new FileInfo(_folder.SettingsFile).LinkTarget);
    }

    [Fact]
    public void A_link_to_a_regular_file_is_read()
    {
        string real = Path.Combine(_folder.Path, "elsewhere.json");
        File.WriteAllText(real, "{ \"LevelID_Pref\": 4 }");
        File.CreateSymbolicLink(_folder.SettingsFile, real);
        var store = Open();
        Assert.Equal(4, store.GetInt("LevelID_Pref"));
        Assert.True(store.SavesToDisk);
    }
}
