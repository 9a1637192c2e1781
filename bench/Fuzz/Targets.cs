using System.Text.Json;
using DispatchDesk.Game.Levels;
using DispatchDesk.Platform.Content;
using DispatchDesk.Platform.Conversations;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Storage;

namespace DispatchDesk.Fuzz;

/// <summary>A fault the fuzzer should keep: thrown out of a target, so afl-fuzz counts the input as a crash.</summary>
public sealed class FuzzFinding(string message) : Exception(message);

/// <summary>The fuzz targets by name: each takes one input and a scratch folder of its own, writes the input where the
/// reader finds its file, reads it as the game does and checks what came back. Stateless between inputs.</summary>
public static class Targets
{
    public static readonly IReadOnlyDictionary<string, Action<byte[], string>> All = new Dictionary<string, Action<byte[], string>>
    {
        ["settings"] = Settings,
        ["call"] = Call,
        ["map"] = Map,
    };

    /// <summary>The store opened on the input as settings.json, read-only as the game opens a folder it cannot write:
    /// a file that is plain JSON of whole numbers is read exactly, and what the store read saves and reads back the
    /// same, with nothing to complain of.</summary>
    public static void Settings(byte[] input, string scratch)
    {
        string read = Fresh(scratch, "read"), saved = Fresh(scratch, "saved");
        File.WriteAllBytes(Path.Combine(read, SettingsStore.FileName), input);
        var store = new SettingsStore(read, readOnly: true);
        var values = store.Keys.ToDictionary(k => k, k => store.GetInt(k), StringComparer.Ordinal);

        if (PlainJson(input) is { } expected)
        {
            string? wrong = Differ(expected, values);
            if (wrong is not null) throw new FuzzFinding($"the store read plain JSON wrong: {wrong}");
        }

        // The store saves every value it holds on each change: what it read must survive that.
        new SettingsStore(saved).SetInts(values.Select(p => (p.Key, p.Value)));
        var book = new LogBook(echoToStandardError: false, capacity: 16);
        var previous = Log.Book;
        Log.Bind(book);
        var again = new SettingsStore(saved, readOnly: true);
        Log.Bind(previous);
        if (book.Tail().Where(e => e.Level != LogLevel.Debug).Select(e => e.Message).FirstOrDefault() is { } said)
            throw new FuzzFinding($"the store's own save of what it read is read back with: {said}");
        string? changed = Differ(values, again.Keys.ToDictionary(k => k, k => again.GetInt(k), StringComparer.Ordinal));
        if (changed is not null) throw new FuzzFinding($"what the store read does not save and read back the same: {changed}");
    }

    /// <summary>One call file read as the game reads calls/*.yaml.</summary>
    public static void Call(byte[] input, string scratch)
    {
        string file = Path.Combine(Fresh(scratch, "calls"), "level-01.yaml");
        File.WriteAllBytes(file, input);
        var loaded = ConversationLoader.LoadFile(file);
        Lines(input, loaded.Problems);
        if (loaded.Conversations.Count > 0 && loaded.Problems.Count > 0) throw new FuzzFinding("a call with problems was loaded");
    }

    /// <summary>The city map read as the game reads map.yaml.</summary>
    public static void Map(byte[] input, string scratch)
    {
        string file = Path.Combine(Fresh(scratch, "map"), "map.yaml");
        File.WriteAllBytes(file, input);
        var (map, problems) = MapLoader.LoadFile(file);
        Lines(input, problems);
        if (map is not null && problems.Count > 0) throw new FuzzFinding("a map with problems was loaded");
    }

    // Every problem is at a line the file has (one past the last for a problem at its end), lines broken as YAML
    // breaks them: at a line feed, a carriage return, or both.
    private static void Lines(byte[] input, IEnumerable<ContentProblem> problems)
    {
        int lines = 1 + input.Where((b, i) => b == (byte)'\n' || (b == (byte)'\r' && (i + 1 == input.Length || input[i + 1] != (byte)'\n'))).Count();
        if (problems.FirstOrDefault(p => p.Line < 1 || p.Line > lines + 1) is { } outside)
            throw new FuzzFinding($"a problem at line {outside.Line} of a file of {lines} lines: {outside.Message}");
    }

    private static string Fresh(string scratch, string name)
    {
        string folder = Path.Combine(scratch, name);
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        return folder;
    }

    // The values of a file System.Text.Json reads as one object of whole numbers (the last of a repeated key), else null.
    private static Dictionary<string, int>? PlainJson(byte[] input)
    {
        try
        {
            using var document = JsonDocument.Parse(input.AsSpan().StartsWith("\uFEFF"u8) ? input.AsMemory(3) : input);
            if (document.RootElement.ValueKind != JsonValueKind.Object) return null;
            var values = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out int value)) return null;
                // A lone surrogate cannot be written back, so the store leaves such a key out by design.
                if (!WellFormed(property.Name)) return null;
                values[property.Name] = value;
            }
            return values;
        }
        // Names that are not UTF-8 are refused only when they are read.
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    private static bool WellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(text[i])) return false;
        }
        return true;
    }

    private static string? Differ(Dictionary<string, int> expected, Dictionary<string, int> got)
    {
        foreach (var (key, value) in expected)
        {
            if (!got.TryGetValue(key, out int read)) return $"{Json(key)} is missing";
            if (read != value) return $"{Json(key)} is {read}, not {value}";
        }
        return got.Keys.FirstOrDefault(k => !expected.ContainsKey(k)) is { } extra ? $"{Json(extra)} was read, not written" : null;
    }

    private static string Json(string key) => JsonSerializer.Serialize(key);
}
