/*
 * Stress-tests the settings store with numbered cases, each in a temp folder of its own with its
 * own random stream. Nineteen cases in twenty go through Generate, Mutate and MutatedCase; the
 * twentieth puts something odd at the file's path and goes to OddCase. Both kinds open the store
 * through OpenReadWrite, which also writes a marker key, so a verdict falls on a store that has
 * already tried to save. MutatedCase compares the store with what Expect made of the same bytes
 * and only then lets GameLoad change values. A case answers with an empty string when it passed.
 * The log book and the game's settings are bound process-wide, so cases run one after another.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Storage;

namespace DispatchDesk.Soak;

/// <summary>Opens the real settings store on generated and mutated <c>settings.json</c> files and on things that are
/// not regular files, and has the game load its progress from each. What the store must keep is worked out here from
/// the bytes with System.Text.Json, not with the store's own reading: every unique key of a file that is still a JSON
/// object, whose value is a whole number that fits 32 bits, keeps that value, before and after a write; a file not
/// read whole survives byte for byte; a thing that is not a regular file is left as it was. The game's load may bring a
/// value into range, never zero progress the store read, and rebuilds a level id lost beside a level number.</summary>
public sealed partial class SettingsFuzz : ISoakPart
{
    /// <summary>
    /// Passed through run.Count, which gives the number of cases to run. The eight odd kinds come
    /// round once in 160 cases, so a run shorter than that leaves out the last of them.
    /// </summary>
    public const int FullCount = 10_000;

    /// <summary>
    /// The marker key OpenReadWrite sets to 1. MutatedCase looks for it on disk to see that the
    /// write arrived, and OddCase leaves it out when it looks for keys that came from the file.
    /// </summary>
    private const string Written = "soak.written";

    /// <summary>
    /// Generate puts each of these in a file with a chance of three in four, and OpenReadWrite asks
    /// the store for each one whether the file had it or not.
    /// </summary>
    private static readonly string[] GameKeys =
    [
        StaticVariables.LevelID_Pref, StaticVariables.LevelNumber_Pref, StaticVariables.Day_Pref,
        StaticVariables.AmbulanceID_Pref, StaticVariables.FireFighterID_Pref, StaticVariables.PoliceID_Pref,
        StaticVariables.Tutorial_Pref, StaticVariables.RulesDone, StaticVariables.isSitting,
        StaticVariables.DayCompleted_Pref, StaticVariables.FirstTimeSit, StaticVariables.isDayComplete,
        StaticVariables.ShiftCalls_Pref, StaticVariables.BestDay_Pref, StaticVariables.BestDayStars_Pref,
        StaticVariables.ShiftCallKey(StaticVariables.ShiftCallLevel_Pref, 0),
        StaticVariables.ShiftCallKey(StaticVariables.ShiftCallSquad_Pref, 1),
        StaticVariables.ShiftCallKey(StaticVariables.ShiftCallStars_Pref, 2),
        StaticVariables.ShiftCallKey(StaticVariables.ShiftCallSeconds_Pref, 3),
    ];

    // Values that are not 32-bit integers, as a hand edit or a stray tool would write them.
    private static readonly string[] WrongValues =
    [
        "3.0", "2.5", "-0.0", "\"abc\"", "\"3\"", "true", "false", "null", "2147483648", "-2147483649",
        "99999999999999999999999999", "1e2", "1E+400", "-1e-400", "{}", "[]", "[1, 2]", "{ \"deep\": [1, { \"x\": 3 }] }",
        "\"\\u00e9t\\u00e9\"", "0.1e1",
    ];

    /// <summary>
    /// What OddCase puts where the settings file belongs. Run picks by position, so a new member
    /// shifts which case number gets which kind, and it needs its own arm in OddCase's switch.
    /// </summary>
    private enum Odd
    {
        /// <summary>
        /// A device that never ends: a reader that goes on to the end of the file would not come
        /// back.
        /// </summary>
        LinkToZero,
        LinkToRandom,
        /// <summary>
        /// Opening a named pipe to read normally waits for a writer, and none comes here, so a
        /// store that opened it would hang the run instead of failing a case.
        /// </summary>
        Pipe,
        Folder,
        LinkToMissing,
        LinkToItself,
        LinkToFolder,
        /// <summary>
        /// The one regular file among these, refused for its size and not for its kind.
        /// </summary>
        Oversized,
    }

    /// <summary>
    /// The word that --only takes to choose this part, and the prefix of its lines in the output.
    /// </summary>
    public string Name => "settings";

    /// <summary>
    /// Swaps the process-wide log book for the length of the run and puts the old one back at the
    /// end, so nothing else that logs should run beside it.
    /// </summary>
    public SoakOutcome Run(SoakRun run)
    {
        var outcome = new SoakOutcome();
        // The process id and the seed in the name keep two processes running at once out of each
        // other's folders.
        string root = Path.Combine(Path.GetTempPath(), $"soak-settings-{Environment.ProcessId}-{run.Seed}");
        var previousLog = Log.Book;
        var log = new LogBook(echoToStandardError: false, capacity: 64);
        Log.Bind(log);
        int count = run.Count(FullCount), readWhole = 0, readInPart = 0, notJson = 0, refused = 0;
        try
        {
            for (int n = 0; n < count; n++)
            {
                string folder = Path.Combine(root, n.ToString(CultureInfo.InvariantCulture));
                // A new book for each case, because MutatedCase quotes the first warning it finds
                // there and must not quote an earlier case's.
                log = new LogBook(echoToStandardError: false, capacity: 64);
                Log.Bind(log);
                Directory.CreateDirectory(folder);
                // Seeding from the run's seed and the case number makes case n the same whatever
                // the other cases drew: seed 1, case 7 always starts from 1000010. A large seed
                // simply wraps. Adding or reordering draws in Generate or Mutate changes what an
                // already reported case number means.
                var random = new Random(unchecked(run.Seed * 1_000_003 + n));
                // Cases 19, 39, 59 and so on are the odd ones, and n / 20 steps through the kinds:
                // 19 gives kind 0, 39 gives kind 1, 159 gives kind 7, and 179 starts again at 0.
                // These cases draw nothing from random.
                string failure = n % 20 == 19
                    ? OddCase(folder, (Odd)(n / 20 % Enum.GetValues<Odd>().Length), ref refused)
                    : MutatedCase(folder, Mutate(Generate(random), random), log, ref readWhole, ref readInPart, ref notJson);
                if (failure.Length > 0) outcome.Fail($"seed {run.Seed} case {n}: {failure}");
                outcome.Cases++;
                // Deleting as it goes keeps the disk use to about one case. If a case throws, the
                // finally block clears the whole root instead.
                Directory.Delete(folder, recursive: true);
                if (n % 1000 == 999) run.Progress.WriteLine($"settings: {n + 1} of {count}");
            }
        }
        finally
        {
            // The log goes back before the folder is deleted, so a delete that throws cannot leave
            // the run's book bound.
            Log.Bind(previousLog);
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
        // These counts need not add up to the cases run: a store that could not be opened or used
        // is in none of them, and a failed odd case is not counted as refused.
        outcome.Details = $"{readWhole} read whole, {readInPart} read but for bad values, {notJson} not JSON objects, {refused} not regular files refused";
        return outcome;
    }

    // A valid store of the game's keys and some others, written as the store or a hand edit would.
    private static byte[] Generate(Random random)
    {
        // ToList settles the random choice once; left as a lazy query, it would be drawn again on
        // each walk.
        var keys = GameKeys.Where(_ => random.Next(4) != 0).ToList();
        // Adds none to three more keys. RandomKey can give the same name twice, and Expect then
        // treats the file as no object of unique keys.
        for (int i = random.Next(4); i > 0; i--) keys.Add(RandomKey(random));
        var text = new StringBuilder("{");
        string gap = random.Next(2) == 0 ? "\n  " : " ";
        for (int i = 0; i < keys.Count; i++)
        {
            // Mixes values around the edges of the game's ranges, anything in 32 bits, the two
            // extremes, and ordinary counts. The extremes have their own arm because Next leaves
            // out its upper bound and so never gives int.MaxValue.
            int value = random.Next(4) switch
            {
                0 => random.Next(-3, 30),
                1 => random.Next(int.MinValue, int.MaxValue),
                2 => random.Next(2) == 0 ? int.MaxValue : int.MinValue,
                _ => random.Next(0, 1000),
            };
            // Serialize quotes and escapes the key, so quotes, tabs and backslashes in it stay
            // valid JSON. The layout mutation in MutateOnce searches for this exact colon and
            // space.
            text.Append(i == 0 ? "" : ",").Append(gap).Append(JsonSerializer.Serialize(keys[i])).Append(": ")
                .Append(value.ToString(CultureInfo.InvariantCulture));
        }
        // Trimming the gap puts the closing brace on its own line in the indented layout and
        // straight after the last value in the other.
        text.Append(gap.TrimEnd(' ')).Append("}\n");
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    /// <summary>
    /// Names that try the store's escaping and encoding: an empty one, spaces, characters outside
    /// ASCII including one that takes two UTF-16 units, and characters that must be escaped.
    /// </summary>
    private static string RandomKey(Random random) => random.Next(5) switch
    {
        0 => "",
        1 => "key with spaces",
        2 => "\u00e9t\u00e9 \u2603 \U0001F692",
        3 => "tab\there \"quoted\" back\\slash",
        _ => $"k{random.Next(100_000)}",
    };

    /// <summary>
    /// Makes one mutation, or two in a third of the cases. The second works on the first one's
    /// result, so MutateOnce can be handed bytes that are empty, cut short or no longer UTF-8.
    /// </summary>
    private static byte[] Mutate(byte[] bytes, Random random)
    {
        for (int times = random.Next(3) == 0 ? 2 : 1; times > 0; times--) bytes = MutateOnce(bytes, random);
        return bytes;
    }

    /// <summary>
    /// Applies one of fourteen equally likely draws; three of them lead to WrongType, which weights
    /// it. No arm needs to know whether its result is still valid, since Expect judges the finished
    /// bytes.
    /// </summary>
    private static byte[] MutateOnce(byte[] bytes, Random random)
    {
        var list = bytes.ToList();
        // A random position in the list. An extra of 1 also allows the place after the last byte,
        // which an insert may use; without it an empty list has no valid position, hence the Count
        // checks below.
        int At(int extra = 0) => random.Next(list.Count + extra);
        switch (random.Next(14))
        {
            case 0:
                // Cuts anywhere from nothing left to nothing removed.
                return bytes[..random.Next(bytes.Length + 1)];
            case 1:
                // Flipping one bit can leave a valid file with another number, as '1' (0x31) with
                // its lowest bit flipped is '0'. Expect reads the flipped bytes, so the new value
                // is the one to keep.
                if (list.Count > 0) list[At()] ^= (byte)(1 << random.Next(8));
                return [.. list];
            case 2:
                list.Insert(At(1), (byte)random.Next(256));
                return [.. list];
            case 3:
                if (list.Count > 0) list.RemoveAt(At());
                return [.. list];
            case 4:
            case 5:
            case 6:
                return WrongType(bytes, random);
            case 7:
                return Nest(bytes, random);
            case 8:
                // UTF-16 without and with its byte order mark, then UTF-8 with its mark. Expect
                // takes only the last as a JSON object, after skipping the mark.
                return random.Next(3) switch
                {
                    0 => Encoding.Unicode.GetBytes(Encoding.UTF8.GetString(bytes)),
                    1 => [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(Encoding.UTF8.GetString(bytes))],
                    _ => [.. Encoding.UTF8.GetPreamble(), .. bytes],
                };
            case 9:
                // Bytes that are never UTF-8, inside a key, a value or between them.
                list.InsertRange(At(1), random.Next(2) == 0 ? [0xFF] : [0xC3, 0x28]);
                return [.. list];
            case 10:
                return Duplicate(bytes, random);
            case 11:
                // The empty and the blank file are not JSON, but the bare braces are an object
                // read whole that holds no keys.
                return random.Next(3) switch
                {
                    0 => [],
                    1 => "   \n"u8.ToArray(),
                    _ => "{}"u8.ToArray(),
                };
            case 12:
                return AddPair(bytes, random, JsonSerializer.Serialize(RandomKey(random)) + ": " + RandomDeep(random));
            default:
                // A store another tool wrote: the same values in another layout.
                return Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(bytes).Replace(": ", random.Next(2) == 0 ? ":" : " :\t").Replace("\n", "\r\n"));
        }
    }

    // One value given a type or size that is not a 32-bit integer.
    private static byte[] WrongType(byte[] bytes, Random random)
    {
        string text = Encoding.UTF8.GetString(bytes);
        var values = ValueAfterColon().Matches(text);
        // An earlier mutation may have left no number to replace; the bytes then pass through
        // unchanged.
        if (values.Count == 0) return bytes;
        var match = values[random.Next(values.Count)];
        // Some of WrongValues are whole numbers in another spelling: Expect reads 3.0 as 3 and 1e2
        // as 100, and the store must then keep those values too.
        string wrong = random.Next(5) == 0 ? RandomDeep(random) : WrongValues[random.Next(WrongValues.Length)];
        return Encoding.UTF8.GetBytes(text[..match.Groups[1].Index] + wrong + text[(match.Groups[1].Index + match.Groups[1].Length)..]);
    }

    // A value nested past what a reader allows by default, kept short enough to stay a valid file.
    private static string RandomDeep(Random random)
    {
        // Depth runs from 2 to 2999, and System.Text.Json stops at 64 by default, so most of these
        // defeat a reader with default options, while Expect still sees an object with one bad
        // value and holds the store to the other keys.
        int depth = random.Next(2, 3000);
        bool lists = random.Next(2) == 0;
        var text = new StringBuilder();
        for (int i = 0; i < depth; i++) text.Append(lists ? "[" : "{\"a\":");
        text.Append(random.Next(2) == 0 ? "1" : "null");
        for (int i = 0; i < depth; i++) text.Append(lists ? ']' : '}');
        return text.ToString();
    }

    // Nesting that is not valid JSON at all: brackets opened and never closed.
    private static byte[] Nest(byte[] bytes, Random random)
    {
        // The brackets may land anywhere. Inside a quoted key they only make a longer name, and
        // the file can still be valid JSON, which is why Expect decides and not this method.
        int at = random.Next(bytes.Length + 1);
        return [.. bytes[..at], .. Encoding.ASCII.GetBytes(new string(random.Next(2) == 0 ? '[' : '{', random.Next(10, 100_000))), .. bytes[at..]];
    }

    /// <summary>
    /// Repeats a key that has a number, with a value from 0 to 99, as {"a": 5} becoming {"a": 5,
    /// "a": 42}. Expect refuses repeated keys, so from such a file the store is only asked to keep
    /// the original bytes.
    /// </summary>
    private static byte[] Duplicate(byte[] bytes, Random random)
    {
        string text = Encoding.UTF8.GetString(bytes);
        var pairs = KeyAndValue().Matches(text);
        if (pairs.Count == 0) return bytes;
        var pair = pairs[random.Next(pairs.Count)];
        // In an unbroken file the last brace closes the outer object. A cut file may have none,
        // and is then left alone.
        int close = text.LastIndexOf('}');
        if (close < 0) return bytes;
        string again = pair.Groups[1].Value + ": " + random.Next(100).ToString(CultureInfo.InvariantCulture);
        return Encoding.UTF8.GetBytes(text[..close] + ", " + again + text[close..]);
    }

    // A new key whose value is raw text, added before the object closes.
    private static byte[] AddPair(byte[] bytes, Random random, string pair)
    {
        string text = Encoding.UTF8.GetString(bytes);
        int close = text.LastIndexOf('}');
        if (close < 0) return bytes;
        // With no pair before it the new one must not follow a comma, or {} would become invalid
        // JSON.
        bool empty = text[..close].TrimEnd().EndsWith('{');
        return Encoding.UTF8.GetBytes(text[..close] + (empty ? "" : ", ") + pair + text[close..]);
    }

    /// <summary>
    /// Group 1 is the number alone, so WrongType can replace it and leave the colon and spacing as
    /// they were.
    /// </summary>
    [GeneratedRegex(@":\s*(-?\d+)")]
    private static partial Regex ValueAfterColon();

    /// <summary>
    /// Group 1 is the key with its quotes, still escaped, so it can be pasted back as it is. A
    /// backslash takes the next character with it, so an escaped quote does not end the key.
    /// </summary>
    [GeneratedRegex("(\"(?:[^\"\\\\]|\\\\.)*\")\\s*:\\s*-?\\d+")]
    private static partial Regex KeyAndValue();

    /// <summary>
    /// The order matters: the store is compared with Expect's keys, then the file on disk, and only
    /// then does GameLoad run, because it may rightly change values that the earlier checks expect
    /// untouched. The search for surviving bytes comes last, after the writes.
    /// </summary>
    private static string MutatedCase(string folder, byte[] bytes, LogBook log, ref int readWhole, ref int readInPart, ref int notJson)
    {
        string file = Path.Combine(folder, SettingsStore.FileName);
        File.WriteAllBytes(file, bytes);
        var (expected, whole) = Expect(bytes);
        var failures = new List<string>();
        var store = OpenReadWrite(folder, failures);
        if (store is null) return string.Join("; ", failures);

        if (expected is not null)
        {
            // HasKey is asked as well as GetInt because an absent key reads as 0, which would hide
            // the loss of a key whose value was 0.
            var lost = expected.Where(p => !store.HasKey(p.Key) || store.GetInt(p.Key) != p.Value).ToArray();
            if (lost.Length > 0)
                failures.Add($"{lost.Length} of {expected.Count} good keys lost, as {Show(lost[0].Key)} ({lost[0].Value}, reads {(store.HasKey(lost[0].Key) ? store.GetInt(lost[0].Key) : "nothing")})");
            // What the write left on disk must hold them too.
            var saved = store.SavesToDisk ? ReadBack(file) : null;
            // A store that does not save to disk is not held to the file's contents; saved is then
            // null and the two checks below are passed over.
            if (store.SavesToDisk && saved is null) failures.Add("after a write the file is not a JSON object of integers");
            // Runs only when nothing was lost in memory, so one loss is not reported twice. When
            // no key is missing FirstOrDefault gives a pair with a null key, which the pattern
            // turns away; an empty key is not null and still counts.
            if (saved is not null && lost.Length == 0 && expected.FirstOrDefault(p => !saved.TryGetValue(p.Key, out int got) || got != p.Value) is { Key: { } missed } miss)
                failures.Add($"after a write the file lost {Show(missed)} ({miss.Value})");
            if (saved is not null && (!saved.TryGetValue(Written, out int written) || written != 1)) failures.Add("the write did not reach the file");
        }

        failures.AddRange(GameLoad(store));

        // For {"a": 1, "b": "x"}, Expect gives a = 1 and whole false: the store must read a as 1,
        // and the original bytes must also still be in the folder.
        if (expected is not null && whole)
        {
            readWhole++;
        }
        else
        {
            // Not every byte of it was used: the file as it was must still be somewhere in the folder.
            var survivors = Directory.GetFiles(folder).Where(f => File.ReadAllBytes(f).AsSpan().SequenceEqual(bytes)).ToArray();
            // The copy may have any name directly in the folder, the settings file's own included,
            // as long as its bytes are equal.
            if (survivors.Length == 0) failures.Add($"the file as it was ({bytes.Length} bytes) is gone");
            if (expected is null) notJson++;
            else readInPart++;
        }
        // What the store logged and how the file began are added only to a failure, since text
        // returned from a passing case would count as one.
        if (failures.Count > 0)
        {
            if (log.Tail().FirstOrDefault(e => e.Level >= LogLevel.Warning) is { Message: { } said }) failures.Add($"the store said: {said}");
            failures.Add($"the file began {Preview(bytes)}");
        }
        return string.Join("; ", failures);
    }

    /// <summary>
    /// The highest value the game's load may leave for each key; the lowest is 0 for each. Where
    /// the limit is int.MaxValue, only a negative value can be out of range.
    /// </summary>
    private static readonly (string Key, int Most)[] ProgressKeys =
    [
        (StaticVariables.LevelID_Pref, StaticVariables.LevelCount - 1), (StaticVariables.LevelNumber_Pref, int.MaxValue),
        (StaticVariables.Day_Pref, int.MaxValue), (StaticVariables.AmbulanceID_Pref, StaticVariables.RouteVariants - 1),
        (StaticVariables.FireFighterID_Pref, StaticVariables.RouteVariants - 1), (StaticVariables.PoliceID_Pref, StaticVariables.RouteVariants - 1),
    ];

    // The game's own load of the progress the store read: what was in range stays, a first run starts only from none.
    private static IEnumerable<string> GameLoad(SettingsStore store)
    {
        // Taken before LoadProgress, which may write to this same store; afterwards the values
        // read from the file could no longer be told from its changes.
        var before = ProgressKeys.Where(p => store.HasKey(p.Key)).ToDictionary(p => p.Key, p => store.GetInt(p.Key));
        Settings.Bind(store);
        try
        {
            StaticVariables.LoadProgress();
        }
        catch (Exception e)
        {
            return [$"the game's load of the progress threw {e.GetType().Name}: {e.Message}"];
        }
        var wrong = new List<string>();
        foreach (var (key, most) in ProgressKeys)
        {
            int after = store.GetInt(key);
            // A key absent beside a level id reads as 0 and stays unstored, as the game has always had it.
            if (!store.HasKey(key)) continue;
            // A value that was in range must come through unchanged, while one outside, such as
            // -3, may become anything in range.
            if (after < 0 || after > most) wrong.Add($"the game's load left {key} at {after}, out of range");
            else if (before.TryGetValue(key, out int was) && was >= 0 && was <= most && was != after)
                wrong.Add($"the game's load changed {key} from {was} to {after}");
        }
        // A level number equal to LevelCount must give level id 0. Negative numbers are left out,
        // as their remainder would be negative too.
        if (!before.ContainsKey(StaticVariables.LevelID_Pref) && before.TryGetValue(StaticVariables.LevelNumber_Pref, out int number) && number >= 0
            && store.GetInt(StaticVariables.LevelID_Pref) != number % StaticVariables.LevelCount)
            wrong.Add($"the level id, lost beside level number {number}, was made {store.GetInt(StaticVariables.LevelID_Pref)}");
        if ((StaticVariables.LevelID, StaticVariables.LevelNumber, StaticVariables.DayID) !=
            (store.GetInt(StaticVariables.LevelID_Pref), store.GetInt(StaticVariables.LevelNumber_Pref), store.GetInt(StaticVariables.Day_Pref)))
            wrong.Add($"the game plays level {StaticVariables.LevelID}, number {StaticVariables.LevelNumber}, day {StaticVariables.DayID}, not what it stored");
        return wrong;
    }

    /// <summary>
    /// Opens the store, reads its keys and writes the marker. Null means it threw and there is
    /// nothing left to check; a store can also come back with a failure already listed, so callers
    /// must look at both.
    /// </summary>
    private static SettingsStore? OpenReadWrite(string folder, List<string> failures)
    {
        SettingsStore store;
        try
        {
            store = new SettingsStore(folder);
        }
        catch (Exception e)
        {
            failures.Add($"the store's constructor threw {e.GetType().Name}: {e.Message}");
            return null;
        }
        try
        {
            // The results are dropped: these reads are here to show that none throws on the keys
            // the store took from the file. They come before the first write, while the store is
            // still as it opened.
            foreach (string key in store.Keys) store.GetInt(key);
            foreach (string key in GameKeys) store.HasKey(key);
            store.SetInt(Written, 1);
            if (store.GetInt(Written) != 1) failures.Add($"a value written reads {store.GetInt(Written)}");
        }
        catch (Exception e)
        {
            failures.Add($"reading or writing the store threw {e.GetType().Name}: {e.Message}");
            return null;
        }
        return store;
    }

    /// <summary>The keys a store must keep from <paramref name="bytes"/> and whether they are all it holds; no keys
    /// when it is not one JSON object of unique keys in UTF-8.</summary>
    private static (Dictionary<string, int>? Keys, bool Whole) Expect(byte[] bytes)
    {
        // Skips the three bytes of a UTF-8 mark, which the JSON parser would refuse as the start
        // of a value.
        var text = bytes.AsSpan().StartsWith(Encoding.UTF8.GetPreamble()) ? bytes.AsMemory(3) : bytes.AsMemory();
        try
        {
            // The text is thrown away. The strict decoder throws on a bad byte anywhere, even in a
            // string value that is never read as text below.
            _ = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(text.Span);
            // The depth limit is far above what RandomDeep and Nest can build, so nesting alone
            // does not make a file count as broken. A repeated key throws here and ends in the
            // catch.
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 1_000_000, AllowDuplicateProperties = false });
            if (document.RootElement.ValueKind != JsonValueKind.Object) return (null, false);
            var keys = new Dictionary<string, int>(StringComparer.Ordinal);
            bool whole = true;
            foreach (var property in document.RootElement.EnumerateObject())
            {
                // The raw text is parsed exactly, without passing through a double: 1E+400 becomes
                // a true integer, is found too large for 32 bits, and makes the file one not read
                // whole.
                string raw = property.Value.GetRawText();
                // Exact, as a whole number's value: 5.0 is 5, 1e-400 is no whole number.
                if (property.Value.ValueKind == JsonValueKind.Number
                    && BigInteger.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
                    && value >= int.MinValue && value <= int.MaxValue)
                    keys.Add(property.Name, (int)value);
                else
                    whole = false;
            }
            return (keys, whole);
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or InvalidOperationException or ArgumentException)
        {
            return (null, false);
        }
    }

    /// <summary>
    /// The file after a write, or null when it is missing, broken, repeats a key or holds anything
    /// but 32-bit integers. Stricter than Expect, because here it is the store's own output.
    /// </summary>
    private static Dictionary<string, int>? ReadBack(string file)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(file));
            return document.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32(), StringComparer.Ordinal);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException or IOException)
        {
            return null;
        }
    }

    /// <summary>
    /// Makes the thing, describes it, opens and writes the store, and describes it again. The store
    /// must read nothing from it and not mean to save, yet still give back the marker OpenReadWrite
    /// set.
    /// </summary>
    private static string OddCase(string folder, Odd odd, ref int refused)
    {
        string file = Path.Combine(folder, SettingsStore.FileName);
        byte[]? oversized = null;
        switch (odd)
        {
            case Odd.LinkToZero:
                File.CreateSymbolicLink(file, "/dev/zero");
                break;
            case Odd.LinkToRandom:
                File.CreateSymbolicLink(file, "/dev/urandom");
                break;
            case Odd.Pipe:
                // Without the pipe there is nothing to test, so this counts as a failure of the
                // case and not as a refusal.
                if (mkfifo(file, 0x1B6) != 0) return $"could not make a named pipe (error {Marshal.GetLastPInvokeError()})";
                break;
            case Odd.Folder:
                Directory.CreateDirectory(file);
                File.WriteAllText(Path.Combine(file, "inside"), "kept");
                break;
            case Odd.LinkToMissing:
                File.CreateSymbolicLink(file, Path.Combine(folder, "elsewhere", "settings.json"));
                break;
            case Odd.LinkToItself:
                // Following this link never arrives anywhere, so a store that resolves links gets
                // an error, which must not escape it.
                File.CreateSymbolicLink(file, file);
                break;
            case Odd.LinkToFolder:
                Directory.CreateDirectory(Path.Combine(folder, "a-folder"));
                File.CreateSymbolicLink(file, Path.Combine(folder, "a-folder"));
                break;
            case Odd.Oversized:
                // Valid JSON, only too large to be a real store.
                var text = new StringBuilder("{");
                // The text is ASCII, so its length in characters is its length in bytes, and the
                // loop ends just past the store's limit.
                for (int i = 0; text.Length <= SettingsStore.MaxFileBytes; i++) text.Append(i == 0 ? "" : ",").Append($"\"key.{i}\": {i}");
                oversized = Encoding.UTF8.GetBytes(text.Append('}').ToString());
                File.WriteAllBytes(file, oversized);
                break;
        }

        string before = Describe(file);
        var failures = new List<string>();
        var store = OpenReadWrite(folder, failures);
        if (store is not null && store.Keys.Any(k => k != Written)) failures.Add($"{odd}: the store read {store.Keys.Count - 1} keys from it");
        if (store is not null && store.SavesToDisk) failures.Add($"{odd}: the store means to save over it");
        string after = Describe(file);
        if (after != before) failures.Add($"{odd}: it was {before}, and is now {after}");
        // Describe gives only the length of a regular file, so a rewrite of the same size shows up
        // only in the bytes.
        if (oversized is not null && !File.ReadAllBytes(file).AsSpan().SequenceEqual(oversized)) failures.Add($"{odd}: its bytes changed");
        if (failures.Count == 0) refused++;
        // Failures from OpenReadWrite do not name the kind, so it is put in front of those and not
        // repeated on the others.
        return string.Join("; ", failures.Select(f => f.StartsWith(odd.ToString(), StringComparison.Ordinal) ? f : $"{odd}: {f}"));
    }

    // What stands at a path, without following a link.
    private static string Describe(string path)
    {
        // The link test comes first because Directory.Exists follows links and would call a link
        // to a folder a folder. A FileInfo keeps what it first read, so each call makes a new one.
        var info = new FileInfo(path);
        if (info.LinkTarget is { } target) return $"a link to {target}";
        if (Directory.Exists(path)) return $"a folder of {string.Join(", ", Directory.GetFileSystemEntries(path).Select(Path.GetFileName))}";
        if (!info.Exists) return "nothing";
        return info.Attributes.HasFlag(FileAttributes.Device) || info.UnixFileMode == UnixFileMode.None ? "a special file" : $"a file of {info.Length} bytes";
    }

    /// <summary>
    /// Nest can stretch a key to many thousands of characters, so long ones are cut for the report.
    /// </summary>
    private static string Show(string key) => key.Length <= 40 ? $"\"{key}\"" : $"\"{key[..40]}...\"";

    private static string Preview(byte[] bytes)
    {
        // Cutting at 120 bytes can split a character, which then shows as a replacement mark;
        // serializing escapes line breaks and control characters, so the preview stays on one
        // line.
        string text = Encoding.UTF8.GetString(bytes[..Math.Min(bytes.Length, 120)]);
        return JsonSerializer.Serialize(text);
    }

#pragma warning disable SYSLIB1054 // a bench tool; the generated form needs unsafe code
    /// <summary>
    /// Gives 0 when the pipe was made. SetLastError keeps the system's error number for the message
    /// in OddCase.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
#pragma warning restore SYSLIB1054
}
