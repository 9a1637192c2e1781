/*
 * Makes saves fail and checks what is left in memory, on disk and in the log. Failures come either
 * from real obstacles, a read-only folder or a folder standing where the file belongs, or from a
 * callback that fails one chosen step of the save. The common pattern is a good save first, then
 * the failure, then a look at the log and folder, and often a reopened store to see what truly
 * reached the disk. In each case the store keeps the new value in memory and reports the failure
 * as a logged error instead of an exception. The last test covers a store opened read-only, which
 * must write nothing at all.
 */
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Storage;
using Xunit;
using Xunit.Abstractions;

namespace DispatchDesk.Platform.Tests.Storage;

public sealed class SettingsStoreWriteFailureTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogBook _log = new(echoToStandardError: false);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The real obstacles to a save. The first depends on Unix mode bits and so may have no effect,
    /// while the second needs no permissions.
    /// </summary>
    public enum Blocker
    {
        ReadOnlyFolder,
        FolderInPlaceOfTheFile,
    }

    [Theory]
    [InlineData(Blocker.ReadOnlyFolder)]
    [InlineData(Blocker.FolderInPlaceOfTheFile)]
    public void A_failed_save_logs_one_error_keeps_the_value_and_leaves_no_temp_file(Blocker blocker)
    {
        var store = new SettingsStore(_folder.Path, _log, utcNow: null);
        // This save has to succeed before the obstacle is set up, since it puts in place the file
        // that one of the cases then deletes.
        store.SetInt("music", 1);
        switch (blocker)
        {
            case Blocker.ReadOnlyFolder:
                TempFolder.SetMode(_folder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                // Where the mode bits do not bind, as for root or on Windows, the save would
                // succeed and the assertions below would fail, so the case ends here.
                if (TempFolder.PermissionsIgnored(_folder.Path))
                {
                    output.WriteLine("Running as root: a read-only folder is still writable, so nothing is checked.");
                    return;
                }

                break;
            case Blocker.FolderInPlaceOfTheFile:
                File.Delete(_folder.SettingsFile);
                // The inner folder makes the obstacle non-empty, so a plain, non-recursive delete
                // cannot clear it out of the way.
                Directory.CreateDirectory(Path.Combine(_folder.SettingsFile, "inside"));
                break;
        }

        var saving = Record.Exception(() => store.SetInt("music", 2));

        Assert.Null(saving);
        // The value in memory changes even though the save failed, so the running program goes on
        // with what was set.
        Assert.Equal(2, store.GetInt("music"));
        var error = Assert.Single(_log.Tail(), e => e.Level == LogLevel.Error);
        Assert.Contains(store.FilePath, error.Message);
        Assert.Empty(_folder.Files("settings.json.tmp-*"));
    }

    [Theory]
    [InlineData(Blocker.ReadOnlyFolder)]
    [InlineData(Blocker.FolderInPlaceOfTheFile)]
    public void A_batch_whose_save_fails_lands_none_of_its_values_and_logs_one_error(Blocker blocker)
    {
        var store = new SettingsStore(_folder.Path, _log, utcNow: null);
        store.SetInts([("level", 1), ("day", 0)]);
        switch (blocker)
        {
            case Blocker.ReadOnlyFolder:
                TempFolder.SetMode(_folder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                if (TempFolder.PermissionsIgnored(_folder.Path))
                {
                    output.WriteLine("Running as root: a read-only folder is still writable, so nothing is checked.");
                    return;
                }

                break;
            case Blocker.FolderInPlaceOfTheFile:
                File.Delete(_folder.SettingsFile);
                Directory.CreateDirectory(Path.Combine(_folder.SettingsFile, "inside"));
                break;
        }

        store.SetInts([("level", 2), ("day", 1), ("stars", 3)]);

        // One save for the whole batch: a save per value would fail, and be logged, once for each.
        Assert.Single(_log.Tail(), e => e.Level == LogLevel.Error);
        Assert.Equal((2, 1, 3), (store.GetInt("level"), store.GetInt("day"), store.GetInt("stars")));
        Assert.Empty(_folder.Files("settings.json.tmp-*"));
        // Here the test itself deleted the earlier file, so there are no old values to reopen and
        // the case stops after checking the obstacle.
        if (blocker == Blocker.FolderInPlaceOfTheFile)
        {
            Assert.True(Directory.Exists(_folder.SettingsFile), "the folder in the file's place should be left as it was");
            return;
        }

        TempFolder.SetMode(_folder.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var reopened = new SettingsStore(_folder.Path, _log, utcNow: null);
        // The reopened store holds the first batch only, level 1 and day 0. The absence of "stars"
        // shows that no part of the second batch reached the file.
        Assert.Equal(["day", "level"], reopened.Keys);
        Assert.Equal((1, 0), (reopened.GetInt("level"), reopened.GetInt("day")));
    }

    [Theory]
    [InlineData("Write", 28, "writing the temporary file failed")]
    [InlineData("Sync", 5, "flushing the temporary file to disk failed")]
    [InlineData("Close", 5, "closing the temporary file failed")]
    [InlineData("Rename", 5, "renaming the temporary file over it failed")]
    [InlineData("SyncFolder", 5, "flushing its folder to disk failed")]
    public void Each_step_of_a_save_that_fails_keeps_the_old_file_leaves_no_temp_and_is_reported_once(string stepName, int error, string said)
    {
        // The step is looked up by name, and Enum.Parse throws on an unknown one, so renaming a
        // step breaks its case here instead of skipping it.
        var step = Enum.Parse<DurableFile.Step>(stepName);
        bool failing = false;
        // The callback is asked about each step and returns 0 to let it go ahead or the error
        // number to make it fail. It reads the captured flag at call time, so switching the flag
        // turns failures on and off for the same store.
        var store = new SettingsStore(_folder.Path, _log, utcNow: null, failSave: s => failing && s == step ? error : 0);
        store.SetInt("music", 1);
        byte[] old = File.ReadAllBytes(_folder.SettingsFile);

        failing = true;
        store.SetInt("music", 2);
        failing = false;

        // The filter takes in warnings as well, so a failure reported as a warning plus an error
        // would be caught as two entries.
        var reported = Assert.Single(_log.Tail(), e => e.Level >= LogLevel.Warning);
        Assert.Equal(LogLevel.Error, reported.Level);
        Assert.StartsWith($"Settings could not be saved to {store.FilePath}: {said} (", reported.Message);
        Assert.EndsWith(". The change holds for this session only.", reported.Message);
        // This holds for the SyncFolder case too: whichever step fails, the file must end with its
        // earlier bytes.
        Assert.Equal(old, File.ReadAllBytes(_folder.SettingsFile));
        Assert.Equal(["settings.json"], _folder.Files("*"));
        Assert.Equal(2, store.GetInt("music"));

        // A later save writes the whole store, so it also carries music = 2, whose own save
        // failed.
        store.SetInt("sound", 3);
        var reopened = new SettingsStore(_folder.Path, _log, utcNow: null);
        Assert.Equal((2, 3), (reopened.GetInt("music"), reopened.GetInt("sound")));
    }

    [Fact]
    public void A_save_that_fails_does_not_disturb_the_last_good_file()
    {
        var store = new SettingsStore(_folder.Path, _log, utcNow: null);
        store.SetInt("music", 1);
        TempFolder.SetMode(_folder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        if (TempFolder.PermissionsIgnored(_folder.Path))
        {
            output.WriteLine("Running as root: a read-only folder is still writable, so nothing is checked.");
            return;
        }

        store.SetInt("music", 2);
        store.SetInt("sound", 3);

        // Two failed saves give two errors, so a repeated failure is not silenced after the first.
        Assert.Equal(2, _log.Tail().Count(e => e.Level == LogLevel.Error));
        // Write permission is given back before reopening, so the new store meets an ordinary
        // folder and only the file's content is under test.
        TempFolder.SetMode(_folder.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var reopened = new SettingsStore(_folder.Path, _log, utcNow: null);
        Assert.Equal(["music"], reopened.Keys);
        Assert.Equal(1, reopened.GetInt("music"));
    }

    public enum FileThere
    {
        None,
        Good,
        Damaged,
        WithAValueDropped,
    }

    [Theory]
    [InlineData(FileThere.None)]
    [InlineData(FileThere.Good)]
    [InlineData(FileThere.Damaged)]
    [InlineData(FileThere.WithAValueDropped)]
    public void A_store_opened_read_only_reads_what_is_there_and_writes_nothing_however_it_is_changed(FileThere there)
    {
        string folder = Path.Combine(_folder.Path, "data");
        // Damaged lacks its closing brace, so nothing can be read from it. WithAValueDropped is
        // valid JSON with a string among its values, and its music entry must still load. None
        // falls to the last arm and leaves even the folder uncreated.
        byte[]? kept = there switch
        {
            FileThere.Good => "{\n  \"music\": 4\n}\n"u8.ToArray(),
            FileThere.Damaged => "{\"music\": 4"u8.ToArray(),
            FileThere.WithAValueDropped => "{\"music\": 4, \"name\": \"pat\"}"u8.ToArray(),
            _ => null,
        };
        if (kept is not null)
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, "settings.json"), kept);
        }

        var store = new SettingsStore(folder, _log, utcNow: null, readOnly: true);
        store.SetInt("sound", 2);
        store.SetInts([("level", 3), ("day", 1)]);

        Assert.False(store.SavesToDisk);
        // Music reads 4 from the two files that parse, and the default 0 when the file is absent
        // or damaged.
        Assert.Equal(there is FileThere.Good or FileThere.WithAValueDropped ? 4 : 0, store.GetInt("music"));
        Assert.Equal((2, 3, 1), (store.GetInt("sound"), store.GetInt("level"), store.GetInt("day")));
        Assert.Equal(0, store.Saves);
        Assert.DoesNotContain(_log.Tail(), e => e.Level == LogLevel.Error);
        if (kept is null)
        {
            Assert.False(Directory.Exists(folder), "a read-only store makes no folder");
            return;
        }
        // The lone entry and unchanged bytes show that even a damaged file is neither repaired,
        // renamed nor copied aside.
        Assert.Equal(["settings.json"], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
        Assert.Equal(kept, File.ReadAllBytes(Path.Combine(folder, "settings.json")));
    }
}
