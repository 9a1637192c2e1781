/*
 * Checks that MapLoader and ConversationLoader report the same trouble with the same message at
 * the same line. LoadFile and LoadText choose the loader by the word map or call, so one table of
 * cases serves both. The file cases are made on disk by Make, which also returns the problem to
 * expect; the YAML and indentation cases pass text directly. Cases start from the shipped map and
 * level 01 where a good file is needed, and the last test confirms that those two load without
 * problems.
 */
using DispatchDesk.Game.Levels;
using DispatchDesk.Platform.Content;
using DispatchDesk.Platform.Conversations;
using Xunit;

namespace DispatchDesk.Game.Tests.Levels;

/// <summary>The map and the calls are read one way: the same file, or the same YAML, gives the same problem at the same
/// line whichever of them it is.</summary>
public class ContentReadingTests
{
    private static readonly string ShippedMap = Path.Combine(LevelContent.DefaultFolder, "map.yaml");
    private static readonly string ShippedCall = Path.Combine(LevelContent.DefaultFolder, "calls", "level-01.yaml");

    /// <summary>
    /// Any kind other than map is read as a call. The call loader's problems are copied to a list
    /// so both branches give one type.
    /// </summary>
    private static List<ContentProblem> LoadFile(string kind, string path) =>
        kind == "map" ? MapLoader.LoadFile(path).Problems : ConversationLoader.LoadFile(path).Problems.ToList();

    /// <summary>
    /// Here the path is only a label for the problems, since the text is handed over directly; the
    /// tests pass one that need not exist.
    /// </summary>
    private static List<ContentProblem> LoadText(string kind, string text, string path) =>
        kind == "map" ? MapLoader.LoadText(text, path).Problems : ConversationLoader.LoadText(text, path).Problems.ToList();

    public static TheoryData<string, string> Files => new()
    {
        { "map", "a byte that is not UTF-8" }, { "call", "a byte that is not UTF-8" },
        { "map", "a byte order mark" }, { "call", "a byte order mark" },
        { "map", "a file over 1 MiB" }, { "call", "a file over 1 MiB" },
        { "map", "a folder" }, { "call", "a folder" },
        { "map", "no file" }, { "call", "no file" },
        { "map", "a link to /dev/zero" }, { "call", "a link to /dev/zero" },
    };

    // Puts the case in place of a good file and gives the problem it must give, or null for none.
    private static (int Line, string Message)? Make(string what, string path, byte[] good)
    {
        // The case names double as the labels of the theory rows, so a name in Files without a
        // branch here ends in the exception at the bottom.
        switch (what)
        {
            case "a byte that is not UTF-8":
                // 0xE9 opens a three-byte sequence in UTF-8, and the line break after it cannot
                // continue one, so the bytes cannot be decoded.
                File.WriteAllBytes(path, [.. good, .. "\n# caf"u8, 0xE9, (byte)'\n']);
                return (good.Count(b => b == '\n') + 2, "the file holds bytes that are not UTF-8 text");
            case "a byte order mark":
                // These three bytes are the UTF-8 byte order mark. They must be skipped, not taken
                // as part of the first key, so no problem is expected.
                File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. good]);
                return null;
            case "a file over 1 MiB":
                // The filler alone is as long as the limit, so with the good file before it the
                // size is over. It sits in a YAML comment, which leaves size as the only reason to
                // refuse.
                File.WriteAllBytes(path, [.. good, .. "\n# "u8, .. Enumerable.Repeat((byte)'x', ContentFile.MaxBytes)]);
                return (1, $"the file is not read: it is larger than 1024 KiB ({new FileInfo(path).Length} bytes)");
            case "a folder":
                Directory.CreateDirectory(path);
                return (1, "the file is not read: it is a folder");
            case "no file":
                return (1, "the file is missing");
            case "a link to /dev/zero":
                // Reading /dev/zero never comes to an end, so the loader has to look through the
                // link at the kind of file and refuse before it reads. The case needs a system
                // that has this device.
                File.CreateSymbolicLink(path, "/dev/zero");
                return (1, "the file is not read: it is not a regular file (a character device)");
            default:
                throw new ArgumentException(what);
        }
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_the_map_or_a_call_cannot_be_read_from_is_reported_at_its_path_and_line(string kind, string what)
    {
        string folder = Directory.CreateTempSubdirectory("content-file-").FullName;
        try
        {
            string path = Path.Combine(folder, kind + ".yaml");
            // Make runs before the load because it also puts the case on disk; for the case with
            // no file it leaves the folder empty.
            var expected = Make(what, path, File.ReadAllBytes(kind == "map" ? ShippedMap : ShippedCall));

            var problems = LoadFile(kind, path);

            // The whole list is compared, so nothing may follow the one expected problem, such as
            // complaints about fields that could not be read.
            if (expected is { } problem) Assert.Equal([new ContentProblem(path, problem.Line, problem.Message)], problems);
            else Assert.True(problems.Count == 0, string.Join("\n", problems));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    public static TheoryData<string, string, string, int, string> Yaml => new()
    {
        { "map", "an anchor", "a: &x [1]\nb: *x\n", 1, "anchors (&name) are not supported in content files" },
        { "call", "an anchor", "a: &x [1]\nb: *x\n", 1, "anchors (&name) are not supported in content files" },
        { "map", "an alias", "a: &x [1]\nb: *x\n", 2, "aliases (*name) are not supported in content files" },
        { "call", "an alias", "a: &x [1]\nb: *x\n", 2, "aliases (*name) are not supported in content files" },
        { "map", "block lists 40 deep", "a:\n" + string.Concat(Enumerable.Repeat("- ", 40)) + "x\n", 2, "values are nested more than 32 deep" },
        { "call", "block lists 40 deep", "a:\n" + string.Concat(Enumerable.Repeat("- ", 40)) + "x\n", 2, "values are nested more than 32 deep" },
        { "map", "flow lists 40 deep", "a: 1\nb: " + new string('[', 40) + new string(']', 40) + "\n", 2, "values are nested more than 32 deep" },
        { "call", "flow lists 40 deep", "a: 1\nb: " + new string('[', 40) + new string(']', 40) + "\n", 2, "values are nested more than 32 deep" },
        { "map", "a second document", "a: 1\n---\nb: 2\n", 2, "one document per file: a second one starts here" },
        { "call", "a second document", "a: 1\n---\nb: 2\n", 2, "one document per file: a second one starts here" },
        // The YAML parser throws an argument error of its own for these.
        { "map", "a tag that is no URI", "a: 1\nb: !!!+!_! x\n", 2, "malformed YAML: a tag (!name) that is not a valid URI" },
        { "call", "a tag that is no URI", "a: 1\nb: !!!+!_! x\n", 2, "malformed YAML: a tag (!name) that is not a valid URI" },
        { "map", "a tag that is no URI on its own line", "a: 1\nb:\n  - 1\n  -\n    !!!+!_! x\n", 5, "malformed YAML: a tag (!name) that is not a valid URI" },
        { "call", "a tag that is no URI on its own line", "a: 1\nb:\n  - 1\n  -\n    !!!+!_! x\n", 5, "malformed YAML: a tag (!name) that is not a valid URI" },
    };

    /// <summary>
    /// The nesting rows go to 40 against a limit of 32, once with block lists and once with flow
    /// lists. Each text appears for both kinds with the same line and message, which is the point
    /// of the test.
    /// </summary>
    [Theory]
    [MemberData(nameof(Yaml))]
    public void Yaml_that_could_expand_or_recurse_is_refused_the_same_way_in_the_map_and_a_call(
        string kind, string what, string text, int line, string message)
    {
        var problems = LoadText(kind, text, "content/file.yaml");
        // Looks for the problem among others instead of alone: the anchor text also holds an
        // alias, and these short texts are neither a real map nor a real call.
        Assert.True(problems.Contains(new ContentProblem("content/file.yaml", line, message)),
            $"{what} in the {kind}: expected line {line}: {message}\namong:\n{string.Join("\n", problems)}");
    }

    /// <summary>
    /// The numbers are 1-based lines of the shipped map.yaml and level-01.yaml, so adding or
    /// removing lines in those files moves these cases onto other text.
    /// </summary>
    public static TheoryData<string, int, int> Misindented => new()
    {
        // the line moved, by how many spaces; each is reported at its own line, not where the parser notices it
        { "call", 59, 2 },
        { "call", 59, -2 },
        { "call", 60, -2 },
        { "call", 62, 1 },
        { "map", 28, 1 },
        // lines the parser already names, which must stay where they are
        { "call", 56, 2 },
        { "call", 60, 2 },
        { "call", 63, -2 },
        { "map", 29, -2 },
    };

    [Theory]
    [MemberData(nameof(Misindented))]
    public void A_line_indented_out_of_step_is_reported_at_that_line(string kind, int line, int spaces)
    {
        var lines = File.ReadAllLines(kind == "map" ? ShippedMap : ShippedCall);
        string moved = lines[line - 1];
        // A negative count cuts characters off the front: with -2 the slice is moved[2..], so four
        // spaces of indent become two.
        lines[line - 1] = spaces > 0 ? new string(' ', spaces) + moved : moved[-spaces..];
        // Confirms that what was cut off was only spaces. For a positive count the prefix is empty
        // and this holds by itself.
        Assert.True(moved.StartsWith(new string(' ', Math.Max(0, -spaces)), StringComparison.Ordinal), $"line {line} is not indented that far");

        var problems = LoadText(kind, string.Join('\n', lines) + "\n", "content/file.yaml");

        // One mistake must give one malformed-YAML problem, not a chain of them; problems of other
        // kinds may stand beside it.
        var malformed = Assert.Single(problems, p => p.Message.StartsWith("malformed YAML", StringComparison.Ordinal));
        Assert.True(malformed.Line == line, $"line {line} moved by {spaces}: {malformed}");
    }

    /// <summary>
    /// If a shipped file itself goes bad, this test says so directly, where the other cases would
    /// only show confusing extra problems.
    /// </summary>
    [Fact]
    public void The_map_and_the_shipped_call_the_cases_spoil_are_themselves_good()
    {
        Assert.Empty(MapLoader.LoadFile(ShippedMap).Problems);
        Assert.Empty(ConversationLoader.LoadFile(ShippedCall).Problems);
    }
}
