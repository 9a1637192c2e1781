/*
 * Exercises the settings store against a real folder on disk, with no fakes for the file system.
 * Most tests write through one store and then open a second on the same folder, so the values they
 * read back can only have come through settings.json. The rest check the defaults for absent keys,
 * the refusal of bad keys, the exact file text and the clean-up of leftover files. The folder and
 * log are fields, and xUnit builds a new instance of the class for each test case, so no case sees
 * another's files or log entries.
 */
using System.Text.Json;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Storage;
using Xunit;

namespace DispatchDesk.Platform.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogBook _log = new(echoToStandardError: false);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Builds a separate store on each call, which has to load its values from the folder. The
    /// stores of one test share a log, so a log assertion covers all of them.
    /// </summary>
    private SettingsStore Open() => new(_folder.Path, _log, utcNow: null);

    [Fact]
    public void Values_survive_into_a_new_store_on_the_same_folder()
    {
        var first = Open();
        first.SetInt("volume", 7);
        first.SetInt("low", int.MinValue);
        first.SetInt("high", int.MaxValue);
        first.SetInt("volume", 8);

        var second = Open();

        Assert.Equal(8, second.GetInt("volume"));
        Assert.Equal(int.MinValue, second.GetInt("low"));
        Assert.Equal(int.MaxValue, second.GetInt("high"));
        Assert.Equal(["high", "low", "volume"], second.Keys);
        // Extreme values and an overwrite are ordinary use, so anything logged above or beside
        // Debug fails the test.
        Assert.DoesNotContain(_log.Tail(), e => e.Level != LogLevel.Debug);
    }

    [Fact]
    public void An_absent_key_reads_the_default_and_is_not_held()
    {
        var store = Open();
        store.SetInt("present", 0);

        Assert.Equal(0, store.GetInt("absent"));
        Assert.Equal(-5, store.GetInt("absent", -5));
        Assert.False(store.HasKey("absent"));
        Assert.True(store.HasKey("present"));
        // A stored 0 must win over the caller's default of -5, so presence is what counts and not
        // whether the value is zero.
        Assert.Equal(0, store.GetInt("present", -5));
    }

    [Fact]
    public void A_missing_folder_is_created_and_a_missing_file_is_an_empty_store()
    {
        string folder = Path.Combine(_folder.Path, "nested", "data");

        var store = new SettingsStore(folder, _log, utcNow: null);

        Assert.True(Directory.Exists(folder));
        Assert.Empty(store.Keys);
        Assert.Equal(Path.Combine(folder, "settings.json"), store.FilePath);
        // Opening a store creates the folder but not the file, which appears only with a save.
        Assert.False(File.Exists(store.FilePath));
        Assert.Empty(_log.Tail());
    }

    [Fact]
    public void Keys_already_in_the_file_are_kept_when_another_is_set()
    {
        File.WriteAllText(_folder.SettingsFile, """{ "from.a.newer.build": 41, "volume": 3 }""");

        Open().SetInt("volume", 4);

        var reopened = Open();
        Assert.Equal(41, reopened.GetInt("from.a.newer.build"));
        Assert.Equal(4, reopened.GetInt("volume"));
    }

    [Fact]
    public void The_file_is_an_indented_object_with_keys_in_ordinal_order()
    {
        var store = Open();
        store.SetInt("b", 2);
        store.SetInt("a", 1);
        store.SetInt("B", 3);

        string text = File.ReadAllText(store.FilePath);

        // Ordinal order compares character codes, so "B" (66) comes before "a" (97) and "b" (98).
        // Line endings are normalised first, so the check holds on every platform.
        Assert.Equal("{\n  \"B\": 3,\n  \"a\": 1,\n  \"b\": 2\n}\n", text.ReplaceLineEndings("\n"));
    }

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("quote \" and \\ backslash")]
    [InlineData("line\nbreak\ttab")]
    [InlineData("<html>&amp;")]
    [InlineData("accentué")]
    [InlineData("emoji \U0001F600")]
    [InlineData("\u0000nul")]
    public void Any_well_formed_key_survives_a_reopen(string key)
    {
        Open().SetInt(key, 12);

        var reopened = Open();

        // Comparing the whole key list also catches a key that came back altered or was stored
        // twice under different spellings.
        Assert.Equal([key], reopened.Keys);
        Assert.Equal(12, reopened.GetInt(key));
    }

    [Fact]
    public void A_key_with_a_lone_surrogate_is_refused_rather_than_saved_as_another_key()
    {
        var store = Open();

        // Half a surrogate pair has no UTF-8 form. An encoder that substitutes U+FFFD would save
        // it under a different key, so the store has to throw before it holds anything.
        Assert.Throws<ArgumentException>(() => store.SetInt("broken \uD800", 1));
        Assert.Empty(store.Keys);
    }

    [Fact]
    public void A_batch_survives_into_a_new_store_and_keeps_the_keys_it_does_not_name()
    {
        var first = Open();
        first.SetInt("kept", 5);
        first.SetInts([("level", 3), ("day", 1), ("kept.too", -2)]);

        var second = Open();

        Assert.Equal(["day", "kept", "kept.too", "level"], second.Keys);
        Assert.Equal((3, 1, 5, -2), (second.GetInt("level"), second.GetInt("day"), second.GetInt("kept"), second.GetInt("kept.too")));
    }

    [Fact]
    public void A_batch_with_a_key_that_cannot_be_stored_changes_nothing()
    {
        var store = Open();
        store.SetInt("level", 1);

        // The valid "level" comes before the bad key in both batches, so a store that applied
        // entries while still checking them would leave level at 2.
        Assert.Throws<ArgumentException>(() => store.SetInts([("level", 2), ("broken \uD800", 1), ("day", 3)]));
        Assert.Throws<ArgumentNullException>(() => store.SetInts([("level", 2), (null!, 1)]));

        Assert.Equal(["level"], store.Keys);
        Assert.Equal(1, store.GetInt("level"));
        // The reopened store shows that the file was left alone too, not just the values in
        // memory.
        Assert.Equal(["level"], Open().Keys);
    }

    [Fact]
    public void A_null_key_is_a_programming_error()
    {
        var store = Open();

        Assert.Throws<ArgumentNullException>(() => store.HasKey(null!));
        Assert.Throws<ArgumentNullException>(() => store.GetInt(null!));
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
    }

    [Fact]
    public void Temp_files_left_by_a_killed_writer_are_deleted_at_start_and_a_save_leaves_none()
    {
        File.WriteAllText(Path.Combine(_folder.Path, "settings.json.tmp-999-1"), "{ \"half");
        File.WriteAllText(Path.Combine(_folder.Path, "settings.json.tmp-42-7"), "");
        // The old file's second name, kept while the new one is renamed over it.
        File.WriteAllText(Path.Combine(_folder.Path, "settings.json.old-42-7"), "{ \"a\": 0 }");
        // Lacks the settings.json prefix of the leftovers above, so the clean-up must leave it in
        // place.
        File.WriteAllText(Path.Combine(_folder.Path, "unrelated.tmp-1"), "keep");

        var store = Open();
        store.SetInt("a", 1);
        store.SetInt("b", 2);

        Assert.Equal(["settings.json", "unrelated.tmp-1"], _folder.Files("*"));
    }

    [Fact]
    public void Every_save_leaves_a_file_that_parses_as_the_whole_store()
    {
        var store = Open();
        for (int i = 0; i < 20; i++)
        {
            store.SetInt($"key{i}", i * i);

            // Parsing after each of the 20 saves, and not only the last, shows that no
            // intermediate file is partial or behind the store.
            using var document = JsonDocument.Parse(File.ReadAllBytes(store.FilePath));
            var saved = document.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
            Assert.Equal(store.Keys.ToDictionary(k => k, k => store.GetInt(k)), saved);
        }
    }
}
