using System.Text.RegularExpressions;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace DispatchDesk.Platform.Content;

/// <summary>A content file's YAML document read into plain values that keep their line, with duplicate keys kept (the
/// checks name them) and anchors, aliases and nesting past <see cref="MaxDepth"/> refused, so no file can make it
/// expand or recurse without bound. Made per file while loading and dropped after.</summary>
public static partial class YamlTree
{
    public abstract class Value
    {
        protected Value(int line) => Line = line;

        public int Line { get; }
    }

    /// <summary>A scalar; <see cref="IsNull"/> for an empty plain value, <c>~</c> or <c>null</c>.</summary>
    public sealed class Text(int line, string content, bool isNull) : Value(line)
    {
        public string Content { get; } = content;

        public bool IsNull { get; } = isNull;
    }

    public sealed class List(int line, IReadOnlyList<Value> items) : Value(line)
    {
        public IReadOnlyList<Value> Items { get; } = items;
    }

    public sealed class Map(int line, IReadOnlyList<Entry> entries) : Value(line)
    {
        public IReadOnlyList<Entry> Entries { get; } = entries;
    }

    public sealed record Entry(string Key, int Line, Value Value);

    /// <summary>The file's only document, or null when it is empty or cannot be parsed (the problem is reported).</summary>
    public static Value? Read(string text, string path, List<ContentProblem> problems)
    {
        if (YamlText.FlowNestingPast(text, MaxDepth) is { } deep)
        {
            problems.Add(new ContentProblem(path, deep, $"values are nested more than {MaxDepth} deep"));
            return null;
        }
        var parser = new Parser(new StringReader(text));
        try
        {
            parser.Consume<StreamStart>();
            if (parser.Accept<StreamEnd>(out _))
            {
                problems.Add(new ContentProblem(path, 1, "the file is empty"));
                return null;
            }
            parser.Consume<DocumentStart>();
            var root = ReadValue(parser, path, problems);
            parser.Consume<DocumentEnd>();
            if (parser.Accept<DocumentStart>(out var second))
                problems.Add(new ContentProblem(path, LineOf(second.Start), "one document per file: a second one starts here"));
            return root;
        }
        catch (YamlException ex)
        {
            problems.Add(new ContentProblem(path, YamlText.ErrorLine(ex.Message, LineOf(ex.Start), text), "malformed YAML: " + CoreMessage(ex)));
            return null;
        }
        catch (InvalidOperationException)
        {
            // The YAML scanner gives up this way on some broken flow collections, without a position.
            problems.Add(new ContentProblem(path, 1, "malformed YAML: an unclosed [ or { list"));
            return null;
        }
        catch (ArgumentException)
        {
            // The parser refuses a tag it cannot make a name of this way, without a position: the tag is the first
            // one on or after the line where parsing stood.
            problems.Add(new ContentProblem(path, YamlText.TagLineFrom(text, parser.Current is { } last ? LineOf(last.End) : 1),
                "malformed YAML: a tag (!name) that is not a valid URI"));
            return null;
        }
    }

    /// <summary>Deeper than any content needs; it keeps a hostile file from exhausting the stack.</summary>
    public const int MaxDepth = 32;

    private static Value ReadValue(IParser parser, string path, List<ContentProblem> problems, int depth = 0)
    {
        if (depth > MaxDepth && parser.Current is MappingStart or SequenceStart)
        {
            int line = LineOf(parser.Current.Start);
            problems.Add(new ContentProblem(path, line, $"values are nested more than {MaxDepth} deep"));
            parser.SkipThisAndNestedEvents();
            return new Text(line, "", isNull: true);
        }
        if (parser.TryConsume<Scalar>(out var scalar))
        {
            NoAnchor(scalar, path, problems);
            bool isNull = scalar.Style == ScalarStyle.Plain && scalar.Value is "" or "~" or "null" or "Null" or "NULL";
            return new Text(LineOf(scalar.Start), scalar.Value, isNull);
        }
        if (parser.TryConsume<SequenceStart>(out var sequence))
        {
            NoAnchor(sequence, path, problems);
            var items = new List<Value>();
            while (!parser.TryConsume<SequenceEnd>(out _)) items.Add(ReadValue(parser, path, problems, depth + 1));
            return new List(LineOf(sequence.Start), items);
        }
        if (parser.TryConsume<MappingStart>(out var mapping))
        {
            NoAnchor(mapping, path, problems);
            var entries = new List<Entry>();
            while (!parser.TryConsume<MappingEnd>(out _))
            {
                var key = ReadValue(parser, path, problems, depth + 1);
                var value = ReadValue(parser, path, problems, depth + 1);
                if (key is Text { IsNull: false } name) entries.Add(new Entry(name.Content, name.Line, value));
                else problems.Add(new ContentProblem(path, key.Line, "a key must be a plain name"));
            }
            return new Map(LineOf(mapping.Start), entries);
        }
        var alias = parser.Consume<AnchorAlias>();
        problems.Add(new ContentProblem(path, LineOf(alias.Start), "aliases (*name) are not supported in content files"));
        return new Text(LineOf(alias.Start), "", isNull: true);
    }

    private static void NoAnchor(NodeEvent node, string path, List<ContentProblem> problems)
    {
        if (!node.Anchor.IsEmpty)
            problems.Add(new ContentProblem(path, LineOf(node.Start), "anchors (&name) are not supported in content files"));
    }

    private static int LineOf(in Mark mark) => (int)Math.Max(1, mark.Line);

    // The parser's message starts with its own "(Line: …) - (Line: …): " span; the problem already names the line.
    private static string CoreMessage(YamlException ex) => MarkPrefix().Replace(ex.Message, "");

    [GeneratedRegex(@"^\(Line: \d+, Col: \d+, Idx: \d+\) - \(Line: \d+, Col: \d+, Idx: \d+\): ")]
    private static partial Regex MarkPrefix();
}
