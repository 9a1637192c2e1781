/*
 * Runs a seeded series of cases, each damaging one shipped call file or the map and handing it to
 * the matching loader. Run first checks that the undamaged content loads, then for each case
 * derives its own Random, has Mutate alter the bytes, writes them under a temporary root and times
 * the load. FromCall, FromMap and FromFolder turn the loaders' results into one tuple shape, so
 * that HasItsLine can check them alike. Failures gather in the SoakOutcome, each with a copy made
 * by Keep, because the temporary root is deleted at the end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using DispatchDesk.Game.Levels;
using DispatchDesk.Platform.Conversations;

namespace DispatchDesk.Soak;

/// <summary>Feeds the real content loaders the shipped calls and map, mutated line by line and byte by byte: no
/// exception may escape, every problem must name a line of the file it names (or the line after its end), and no
/// load may take over a second. Every tenth case also loads a whole content folder holding the mutated file.</summary>
public sealed class ContentFuzz : ISoakPart
{
    /// <summary>
    /// The size handed to run.Count, which decides how many cases this run plays.
    /// </summary>
    public const int FullCount = 1_000;

    /// <summary>A load slower than this is a failure when the run judges time.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Cases 9, 19, 29 and so on load a whole folder, the rest a single file.
    /// </summary>
    private const int FolderEvery = 10;

    private static readonly string[] Inserts =
    [
        "[", "]", "{", "}", "[[[[[[[[", "{{{{{{{{", "]]]]", "&a ", "*a", "*missing", "<<: *a", "? ", "- ", ": ", "|", ">",
        "!!binary ", "!custom ", "'", "\"", "#", "%YAML 1.2", "---", "...", "\t", "\t\t", " \t ", "\\u0000", "@", "`",
    ];

    /// <summary>
    /// Stand where a number was. 1e39 and 3.4028236e38 lie beyond the largest float and 1e400
    /// beyond the largest double, while 1e-50 is too small for a float to tell from zero. The
    /// bracketed ones put a list in place of a single value.
    /// </summary>
    private static readonly string[] Numbers =
    [
        "NaN", ".nan", ".NaN", ".inf", "-.inf", "Infinity", "1e39", "-1e39", "1e400", "99999999999999999999999999999",
        "0x7fffffff", "-0", "1_000", "3.4028236e38", "1e-50", "[1e39, 1e39]", "[.nan, .nan]", "[0.5]", "[0.5, 0.5, 0.5]",
    ];

    public string Name => "content";

    /// <summary>
    /// A failing case is recorded and the loop goes on, so one run can report several.
    /// </summary>
    public SoakOutcome Run(SoakRun run)
    {
        var outcome = new SoakOutcome();
        string source = LevelContent.DefaultFolder;
        // Sorted because the random index below picks by position: in another order, the same seed
        // and case would choose another file.
        string[] calls = Directory.GetFiles(Path.Combine(source, "calls"), "*.yaml").Order(StringComparer.Ordinal).ToArray();
        string map = Path.Combine(source, "map.yaml");

        // The shipped content must load clean, or every mutation below proves nothing; this also warms the loaders.
        var shipped = LevelContent.Load(source);
        // Returns before the temporary root is made, so there is nothing to clean up on this path.
        if (shipped.Content is null)
        {
            outcome.Fail($"the shipped content in {source} does not load: {string.Join("; ", shipped.Problems.Take(3))}");
            return outcome;
        }

        string root = Directory.CreateTempSubdirectory("soak-content-").FullName;
        int count = run.Count(FullCount), problemsSeen = 0, refused = 0, folders = 0;
        var longest = TimeSpan.Zero;
        string longestCase = "";
        try
        {
            for (int n = 0; n < count; n++)
            {
                // Each case has a generator of its own, so it can be replayed without those before
                // it: seed 2 case 5 starts from 2,000,006 + 5 = 2,000,011. A large seed wraps
                // round instead of throwing. Adding or reordering draws changes what every
                // recorded seed and case stands for.
                var random = new Random(unchecked(run.Seed * 1_000_003 + n));
                bool isMap = random.Next(4) == 0;
                string original = isMap ? map : calls[random.Next(calls.Length)];
                byte[] bytes = Mutate(File.ReadAllBytes(original), random);
                string folder = Path.Combine(root, n.ToString(CultureInfo.InvariantCulture));
                string file;
                bool wholeFolder = n % FolderEvery == FolderEvery - 1;
                if (wholeFolder)
                {
                    // Copied first, so that the write below replaces the shipped file of the same
                    // name and leaves its neighbours intact.
                    CopyContent(source, folder);
                    file = isMap ? Path.Combine(folder, "map.yaml") : Path.Combine(folder, "calls", Path.GetFileName(original));
                }
                else
                {
                    Directory.CreateDirectory(folder);
                    file = Path.Combine(folder, Path.GetFileName(original));
                }
                File.WriteAllBytes(file, bytes);

                string what = $"seed {run.Seed} case {n} ({(wholeFolder ? "content folder with " : "")}{(isMap ? "map" : Path.GetFileName(original))})";
                // Started after the files are written and stopped before the line checks, so only
                // the load and the listing of its problems are timed.
                var watch = Stopwatch.StartNew();
                List<(string Path, int Line, string Message)> problems;
                try
                {
                    problems = wholeFolder ? FromFolder(folder) : isMap ? FromMap(file) : FromCall(file);
                }
                catch (Exception e)
                {
                    outcome.Fail($"{what}: {e.GetType().Name} escaped the loader: {e.Message} {e.StackTrace?.Split('\n')[0].Trim()}{Keep(file, what)}");
                    // Counted here too, as the continue skips the count below; the case's folder
                    // then stays until the finally deletes the root.
                    outcome.Cases++;
                    continue;
                }
                watch.Stop();
                outcome.Cases++;
                if (wholeFolder) folders++;
                if (watch.Elapsed > longest) (longest, longestCase) = (watch.Elapsed, what);
                if (run.JudgesTime && watch.Elapsed > Limit) outcome.Fail($"{what}: the load took {watch.Elapsed.TotalSeconds:0.00} s{Keep(file, what)}");
                if (problems.Count > 0) refused++;
                problemsSeen += problems.Count;
                // When no problem is out of range, FirstOrDefault gives a default tuple whose Path
                // is null, and the pattern does not match. Only the first bad one is reported.
                if (problems.FirstOrDefault(p => !HasItsLine(p.Path, p.Line)) is { Path: { } path } bad)
                    outcome.Fail($"{what}: a problem at line {bad.Line} of a file of {LineCount(path)} lines: {bad.Path}:{bad.Line}: {bad.Message}{Keep(file, what)}");
                // Must follow the checks above, which read the file again to count its lines and
                // copy it when it fails.
                Directory.Delete(folder, recursive: true);
                if (n % 100 == 99) run.Progress.WriteLine($"content: {n + 1} of {count}");
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
        outcome.Details = $"{refused} refused with {problemsSeen} problems, {folders} whole folders, longest {longest.TotalMilliseconds:0} ms ({longestCase})";
        return outcome;
    }

    /// <summary>
    /// ToList runs inside Run's try and stopwatch, so a fault while the problems are enumerated
    /// counts as the loader's.
    /// </summary>
    private static List<(string, int, string)> FromCall(string file) =>
        ConversationLoader.LoadFile(file).Problems.Select(p => (p.Path, p.Line, p.Message)).ToList();

    private static List<(string, int, string)> FromMap(string file)
    {
        var (_, problems) = MapLoader.LoadFile(file);
        return problems.Select(p => (p.Path, p.Line, p.Message)).ToList();
    }

    private static List<(string, int, string)> FromFolder(string folder)
    {
        var (_, problems) = LevelContent.Load(folder);
        return problems.Select(p => (p.Path, p.Line, p.Message)).ToList();
    }

    /// <summary>
    /// Takes only map.yaml and the files directly in calls. File.Copy refuses to overwrite, so the
    /// target must be new.
    /// </summary>
    private static void CopyContent(string from, string to)
    {
        Directory.CreateDirectory(Path.Combine(to, "calls"));
        foreach (string file in Directory.GetFiles(Path.Combine(from, "calls"))) File.Copy(file, Path.Combine(to, "calls", Path.GetFileName(file)));
        File.Copy(Path.Combine(from, "map.yaml"), Path.Combine(to, "map.yaml"));
    }

    // A problem names a line of its file, or the line just past the end (an unclosed block); a file that is not there
    // (a call missing from the folder) is named at line 0.
    private static bool HasItsLine(string path, int line) =>
        File.Exists(path) ? line >= 1 && line <= LineCount(path) + 1 : line >= 0;

    // Lines as an editor shows them: ended by \n, \r\n or a lone \r.
    private static int LineCount(string path)
    {
        if (!File.Exists(path)) return 0;
        byte[] bytes = File.ReadAllBytes(path);
        int lines = 0;
        for (int i = 0; i < bytes.Length; i++)
        {
            // A \r\n pair counts once, at its \n.
            if (bytes[i] == '\n' || (bytes[i] == '\r' && (i + 1 == bytes.Length || bytes[i + 1] != '\n'))) lines++;
        }
        // Adds a last line that has no ending: "a\nb" gives 2, "a\n" gives 1 and an empty file 0.
        return lines + (bytes.Length > 0 && bytes[^1] is not (byte)'\n' and not (byte)'\r' ? 1 : 0);
    }

    private static byte[] Mutate(byte[] bytes, Random random)
    {
        // Two times in three there is one mutation, otherwise two to four, each working on the
        // result of the last; about a third of them are at byte level.
        for (int times = 1 + (random.Next(3) == 0 ? random.Next(1, 4) : 0); times > 0; times--)
            bytes = random.Next(3) == 0 ? MutateBytes(bytes, random) : MutateLines(bytes, random);
        return bytes;
    }

    private static byte[] MutateLines(byte[] bytes, Random random)
    {
        // Split gives at least one line even for empty input, so At has something to pick. Bytes
        // that are not UTF-8 decode to U+FFFD, so a line mutation after a byte mutation writes
        // them back as that character.
        var lines = Encoding.UTF8.GetString(bytes).Split('\n').ToList();
        int At() => random.Next(lines.Count);
        switch (random.Next(11))
        {
            case 0:
                lines.RemoveAt(At());
                break;
            case 1:
                // Inserting at i pushes the line down, so lines[i] is still the same text for the
                // next copy.
                for (int i = At(), copies = random.Next(1, 4); copies > 0; copies--) lines.Insert(i, lines[i]);
                break;
            case 2:
                (int a, int b) = (At(), At());
                (lines[a], lines[b]) = (lines[b], lines[a]);
                break;
            case 3:
                {
                    int i = At();
                    lines[i] = random.Next(2) == 0 ? new string(' ', random.Next(1, 5)) + lines[i] : lines[i].TrimStart();
                    break;
                }
            case 4:
                {
                    int i = At();
                    lines[i] = random.Next(2) == 0 ? "\t" + lines[i] : lines[i].Replace("  ", "\t");
                    break;
                }
            case 5:
            case 6:
                {
                    int i = At();
                    // The extra one lets the piece land after the last character, and keeps the
                    // range valid for an empty line.
                    int at = random.Next(lines[i].Length + 1);
                    lines[i] = lines[i][..at] + Inserts[random.Next(Inserts.Length)] + lines[i][at..];
                    break;
                }
            case 7:
                return Encoding.UTF8.GetBytes(ReplaceNumber(string.Join('\n', lines), random));
            case 8:
                // A value repeated through anchors and aliases, as a hand edit would share one.
                lines.Insert(At(), random.Next(2) == 0 ? "shared: &a [1, 2, 3]" : "x: &a { k: *a }");
                // Placed independently of the line above, so the aliases may come before the
                // anchor they name.
                lines.Insert(At(), "again: [*a, *a, *a, *a, *a, *a, *a, *a]");
                break;
            case 9:
                {
                    // One line's value turned into nesting, closed or not.
                    int i = At();
                    int depth = random.Next(2, 200);
                    string open = new(random.Next(2) == 0 ? '[' : '{', depth);
                    lines[i] += " " + open + (random.Next(2) == 0 ? new string(open[0] == '[' ? ']' : '}', depth) : "");
                    break;
                }
            default:
                {
                    // A block of lines moved elsewhere.
                    int from = At(), length = Math.Min(random.Next(1, 8), lines.Count - from);
                    var block = lines.GetRange(from, length);
                    lines.RemoveRange(from, length);
                    // The block may have been the whole file; the extra one then still allows
                    // index 0, and otherwise allows the end.
                    lines.InsertRange(random.Next(lines.Count + 1), block);
                    break;
                }
        }
        return Encoding.UTF8.GetBytes(string.Join('\n', lines));
    }

    private static string ReplaceNumber(string text, Random random)
    {
        // Finds where each number begins, skipping digits that follow a digit or a dot: "12.50"
        // has one start, at the 1, and is replaced whole. A minus sign is not part of the match
        // and stays in front.
        var digits = Enumerable.Range(0, text.Length).Where(i => char.IsAsciiDigit(text[i]) && (i == 0 || !char.IsAsciiDigit(text[i - 1]) && text[i - 1] != '.')).ToArray();
        if (digits.Length == 0) return text;
        int start = digits[random.Next(digits.Length)];
        int end = start;
        while (end < text.Length && (char.IsAsciiDigit(text[end]) || text[end] == '.')) end++;
        return text[..start] + Numbers[random.Next(Numbers.Length)] + text[end..];
    }

    private static byte[] MutateBytes(byte[] bytes, Random random)
    {
        // An empty list would leave At no valid index for the removals and flips below, so empty
        // input grows by one byte instead.
        if (bytes.Length == 0) return [(byte)random.Next(256)];
        var list = bytes.ToList();
        int At() => random.Next(list.Count);
        switch (random.Next(6))
        {
            case 0:
                // Cuts the file at any byte, from nothing left to nothing lost, possibly in the
                // middle of a character.
                return bytes[..random.Next(bytes.Length + 1)];
            case 1:
                for (int flips = random.Next(1, 4); flips > 0; flips--) list[At()] ^= (byte)(1 << random.Next(8));
                break;
            case 2:
                list.Insert(At(), (byte)random.Next(256));
                break;
            case 3:
                list.RemoveAt(At());
                break;
            case 4:
                // Bytes that are never UTF-8: a stray continuation, a cut sequence, an overlong form.
                byte[][] bad = [[0xFF], [0x80], [0xC3], [0xE2, 0x82], [0xC0, 0xAF], [0xED, 0xA0, 0x80]];
                list.InsertRange(At(), bad[random.Next(bad.Length)]);
                break;
            default:
                // Up to 59,999 unclosed brackets try the reader's depth limit. A stack overflow
                // cannot be caught in .NET, so it would end the process instead of reaching Run's
                // catch.
                list.InsertRange(At(), Encoding.UTF8.GetBytes(new string(random.Next(2) == 0 ? '[' : '{', random.Next(20, 60_000))));
                break;
        }
        return [.. list];
    }

    // The file that failed, kept where a maintainer can load it again once the run has cleaned up.
    private static string Keep(string file, string what)
    {
        // Takes the part of the case's name before " (", so "seed 7 case 12 (map)" becomes
        // seed-7-case-12-map.yaml. It lies outside the temporary root, and replaying the same case
        // overwrites it.
        string kept = Path.Combine(Path.GetTempPath(), "soak-failures", $"{what.Split(" (")[0].Replace(' ', '-')}-{Path.GetFileName(file)}");
        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        File.Copy(file, kept, overwrite: true);
        return $" (kept as {kept})";
    }
}
