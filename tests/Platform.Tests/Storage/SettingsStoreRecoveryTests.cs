/*
 * Puts damaged, odd or inaccessible content where the settings file belongs, opens a SettingsStore
 * on it and checks what was loaded, what was kept aside and what was logged. A file that cannot be
 * used is renamed to a timestamped corrupt name and the store starts empty; a single bad value
 * costs just that value, though the file is still kept. If the file cannot be moved either, the
 * store leaves it alone and holds settings in memory. Most tests then set a value, and several
 * reopen the folder to show that the recovery lasts.
 */
using System.Text;
using System.Text.RegularExpressions;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Storage;
using Xunit;

namespace DispatchDesk.Platform.Tests.Storage;

public sealed partial class SettingsStoreRecoveryTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogBook _log = new(echoToStandardError: false);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each row spoils the file as a whole, so nothing is loaded from it, not even a well-formed
    /// "music" entry that comes before the damage. Wrong values under good keys belong to the
    /// dropped-value test instead.
    /// </summary>
    public static TheoryData<string, byte[]> UnusableFiles => new()
    {
        { "garbage bytes", [0xFF, 0xFE, 0x00, 0x13, 0x9C, 0x7B, 0x22, 0xC3] },
        { "truncated JSON", Encoding.UTF8.GetBytes("{\n  \"music\": 4,\n  \"sou") },
        { "unclosed object", Encoding.UTF8.GetBytes("{ \"music\": 4") },
        { "a JSON array", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "a bare number", Encoding.UTF8.GetBytes("5") },
        { "a duplicate key", Encoding.UTF8.GetBytes("{ \"music\": 1, \"music\": 2 }") },
        { "text after the object", Encoding.UTF8.GetBytes("{ \"music\": 1 } x") },
        { "a second object", Encoding.UTF8.GetBytes("{ \"music\": 1 } { }") },
        { "a trailing comma", Encoding.UTF8.GetBytes("{ \"music\": 1, }") },
        { "a comment", Encoding.UTF8.GetBytes("{ \"music\": 1 /* loud */ }") },
        { "a key that is not UTF-8", [.. "{ \""u8, 0xC3, 0x28, .. "\": 1 }"u8] },
        { "a key escaping a lone surrogate", Encoding.UTF8.GetBytes("{ \"\\uD800\": 1 }") },
        { "an empty file", [] },
        { "only whitespace", Encoding.UTF8.GetBytes(" \n\t\r\n") },
    };

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void An_unusable_file_is_kept_aside_intact_and_the_store_starts_empty(string what, byte[] contents)
    {
        File.WriteAllBytes(_folder.SettingsFile, contents);

        var store = new SettingsStore(_folder.Path, _log, utcNow: null);

        Assert.Empty(store.Keys);
        // Moving the bad file away frees its name, so saving can go on as usual.
        Assert.True(store.SavesToDisk, what);
        string kept = Assert.Single(_folder.Files("settings.json.corrupt-*"));
        Assert.Matches(CorruptName(), kept);
        Assert.Equal(contents, File.ReadAllBytes(Path.Combine(_folder.Path, kept)));
        Assert.False(File.Exists(_folder.SettingsFile));
        Assert.True(_log.Contains(Path.Combine(_folder.Path, kept), LogLevel.Warning), $"no warning names {kept}");

        // This save writes a fresh settings.json. Reopening must read 9 from it and add no second
        // corrupt file, which shows that the recovery happens once and leaves the kept bytes
        // alone.
        store.SetInt("music", 9);

        var reopened = new SettingsStore(_folder.Path, _log, utcNow: null);
        Assert.Equal(9, reopened.GetInt("music"));
        Assert.Single(_folder.Files("settings.json.corrupt-*"));
        Assert.Equal(contents, File.ReadAllBytes(Path.Combine(_folder.Path, kept)));
    }

    /// <summary>
    /// The second argument is raw JSON spliced in as the value of Day_Pref. The form counts as well
    /// as the size: 3.0 and 1e3 are whole numbers yet are refused, and 2147483648 is one more than
    /// int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("a fractional number", "3.0")]
    [InlineData("a string", "\"abc\"")]
    [InlineData("a boolean", "true")]
    [InlineData("null", "null")]
    [InlineData("a number beyond int range", "2147483648")]
    [InlineData("a number below int range", "-2147483649")]
    [InlineData("an exponent", "1e3")]
    [InlineData("a nested object", "{ \"level\": { \"deep\": [1, 2, { \"x\": 3 }] } }")]
    [InlineData("an array", "[4, 5]")]
    [InlineData("lists nested far past a reader's usual limit", "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[ 1 ]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]")]
    public void A_value_that_is_not_a_32_bit_integer_is_dropped_alone_and_the_file_as_it_was_is_kept(string what, string bad)
    {
        string text = $"{{ \"LevelID_Pref\": 7, \"Day_Pref\": {bad}, \"Tutorial_Pref\": 1 }}";
        File.WriteAllText(_folder.SettingsFile, text);

        var store = new SettingsStore(_folder.Path, _log, utcNow: null);

        // The bad entry sits between two good ones, so this also shows that reading goes on past
        // it, even after nested objects and lists.
        Assert.Equal(["LevelID_Pref", "Tutorial_Pref"], store.Keys);
        Assert.Equal(7, store.GetInt("LevelID_Pref"));
        Assert.True(store.SavesToDisk, what);
        Assert.True(_log.Contains("\"Day_Pref\" is not a 32-bit integer", LogLevel.Warning), what);
        // The whole original text is kept although two values were loaded from it, because the
        // next save would otherwise erase the dropped value for good.
        string kept = Assert.Single(_folder.Files("settings.json.corrupt-*"));
        Assert.Equal(text, File.ReadAllText(Path.Combine(_folder.Path, kept)));

        store.SetInt("Day_Pref", 2);
        var reopened = new SettingsStore(_folder.Path, _log, utcNow: null);
        // Keys come back in ordinal order, so Day_Pref is first although it was set last. The
        // rewritten file holds integers alone, so this reopening keeps nothing more aside.
        Assert.Equal([("Day_Pref", 2), ("LevelID_Pref", 7), ("Tutorial_Pref", 1)], reopened.Keys.Select(k => (k, reopened.GetInt(k))));
        Assert.Single(_folder.Files("settings.json.corrupt-*"));
    }

    /// <summary>
    /// A null expectation means that the key is absent and GetInt falls back to 0. The "-0" row
    /// also reads 0, but there HasKey must be true.
    /// </summary>
    [Theory]
    [InlineData("{}", null)]
    [InlineData(" { \"a\" : -0 } \n", 0)]
    [InlineData("\uFEFF{ \"a\": 5 }", 5)]
    [InlineData("{\r\n\t\"a\":-2147483648}", int.MinValue)]
    public void Unusual_but_valid_text_is_read_as_is(string text, int? expected)
    {
        File.WriteAllText(_folder.SettingsFile, text);

        var store = new SettingsStore(_folder.Path, _log, utcNow: null);

        Assert.Empty(_folder.Files("settings.json.corrupt-*"));
        Assert.Equal(expected is not null, store.HasKey("a"));
        Assert.Equal(expected ?? 0, store.GetInt("a"));
    }

    [Fact]
    public void Kept_aside_files_from_the_same_second_get_numbered_names_and_none_is_overwritten()
    {
        // A frozen clock gives all three files the same timestamp, which forces the name clash:
        // the first gets the plain name, the next two get -1 and -2.
        var instant = new DateTime(2031, 2, 3, 4, 5, 6, DateTimeKind.Utc);
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(_folder.SettingsFile, $"damaged {i}");
            // The constructor does the work here: it moves the damaged file away, so the next
            // round writes a new settings.json.
            _ = new SettingsStore(_folder.Path, _log, () => instant);
        }

        Assert.Equal(
            ["settings.json.corrupt-20310203T040506Z", "settings.json.corrupt-20310203T040506Z-1", "settings.json.corrupt-20310203T040506Z-2"],
            _folder.Files("settings.json.corrupt-*"));
        Assert.Equal("damaged 0", File.ReadAllText(Path.Combine(_folder.Path, "settings.json.corrupt-20310203T040506Z")));
        Assert.Equal("damaged 2", File.ReadAllText(Path.Combine(_folder.Path, "settings.json.corrupt-20310203T040506Z-2")));
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_kept_aside()
    {
        File.WriteAllText(_folder.SettingsFile, "{ \"music\": 4 }");
        // Renaming needs write permission on the folder, not on the file, so a file without any
        // mode bits can still be moved aside.
        TempFolder.SetMode(_folder.SettingsFile, UnixFileMode.None);
        if (CanRead(_folder.SettingsFile)) return; // root reads it regardless of mode, so there is nothing to test

        var store = new SettingsStore(_folder.Path, _log, utcNow: null);

        Assert.Empty(store.Keys);
        string kept = Assert.Single(_folder.Files("settings.json.corrupt-*"));
        Assert.True(_log.Contains(Path.Combine(_folder.Path, kept), LogLevel.Warning));
        // The mode moves with the renamed file, so reading has to be allowed again before its text
        // can be compared.
        TempFolder.SetMode(Path.Combine(_folder.Path, kept), UnixFileMode.UserRead);
        Assert.Equal("{ \"music\": 4 }", File.ReadAllText(Path.Combine(_folder.Path, kept)));
    }

    [Fact]
    public void A_file_that_can_be_neither_opened_nor_moved_is_left_untouched_and_settings_live_in_memory()
    {
        // A folder where the file should be: no process can open it as a file or move it as one.
        string blocker = Path.Combine(_folder.SettingsFile, "inside");
        Directory.CreateDirectory(_folder.SettingsFile);
        File.WriteAllText(blocker, "the player's");

        var store = new SettingsStore(_folder.Path, _log, utcNow: null);
        store.SetInt("music", 9);

        Assert.False(store.SavesToDisk);
        Assert.Equal(9, store.GetInt("music"));
        Assert.Equal("the player's", File.ReadAllText(blocker));
        // The folder must be the sole entry: no temp file, no corrupt copy and no second settings
        // file beside it.
        Assert.Equal([_folder.SettingsFile], Directory.GetFileSystemEntries(_folder.Path));
        // Refused as no regular file, with a warning: nothing is wrong with the game.
        var warning = Assert.Single(_log.Tail(), e => e.Level == LogLevel.Warning);
        Assert.Contains($"{_folder.SettingsFile} is not used: it is a folder", warning.Message);
    }

    [Fact]
    public void An_unreadable_file_in_a_read_only_folder_is_left_untouched()
    {
        File.WriteAllText(_folder.SettingsFile, "{ \"music\": 4 }");
        TempFolder.SetMode(_folder.SettingsFile, UnixFileMode.None);
        // Taking write permission from the folder blocks the rename too. Execute stays, since
        // without it nothing inside could be reached by path. The file has to be written and its
        // mode changed before this.
        TempFolder.SetMode(_folder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        if (CanRead(_folder.SettingsFile)) return; // root reads it regardless of mode, so there is nothing to test

        var store = new SettingsStore(_folder.Path, _log, utcNow: null);
        store.SetInt("music", 9);

        Assert.False(store.SavesToDisk);
        Assert.Equal(9, store.GetInt("music"));
        // A regular file that can be neither read nor moved is logged as an error, whereas the
        // folder in the previous test earns a warning.
        Assert.Single(_log.Tail(), e => e.Level == LogLevel.Error && e.Message.Contains(_folder.SettingsFile));
        // Changing a file's mode takes ownership of the file, not write permission on its folder,
        // so this works while the folder is still read-only.
        TempFolder.SetMode(_folder.SettingsFile, UnixFileMode.UserRead);
        Assert.Equal("{ \"music\": 4 }", File.ReadAllText(_folder.SettingsFile));
        Assert.Equal(["settings.json"], _folder.Files("*"));
    }

    /// <summary>
    /// Tells whether the mode bits bind this process. Just the permission failure counts as
    /// unreadable; another exception, such as a missing file, escapes and fails the test.
    /// </summary>
    private static bool CanRead(string path)
    {
        try
        {
            File.ReadAllBytes(path);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Eight date digits, T, six time digits and Z, then an optional number for clashes, as in
    /// settings.json.corrupt-20310203T040506Z-1.
    /// </summary>
    [GeneratedRegex(@"^settings\.json\.corrupt-\d{8}T\d{6}Z(-\d+)?$")]
    private static partial Regex CorruptName();
}
