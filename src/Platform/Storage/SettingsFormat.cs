using System.Globalization;
using System.Text;
using System.Text.Json;

namespace DispatchDesk.Platform.Storage;

/// <summary>What was read from a settings file: its values, and what the reader had to leave out or choose.</summary>
internal sealed class SettingsReading
{
    public SortedDictionary<string, int> Values { get; } = new(StringComparer.Ordinal);

    /// <summary>Keys whose value is not a whole number that fits 32 bits: each is left out alone.</summary>
    public List<string> Dropped { get; } = [];

    /// <summary>Keys given more than once: the last value given is kept.</summary>
    public List<string> Repeated { get; } = [];

    /// <summary>Why part of the file could not be read (it is cut short, or not JSON past some point), else null.</summary>
    public string? Damage { get; set; }

    /// <summary>The text encoding the file was written in, when it is not UTF-8, else null.</summary>
    public string? Encoding { get; set; }

    /// <summary>Whether anything of the file was left out or read another way than as written.</summary>
    public bool Partial => Dropped.Count > 0 || Repeated.Count > 0 || Damage is not null || Encoding is not null;
}

/// <summary>The file's text: one JSON object of key to integer, keys in ordinal order, indented. Reading keeps every
/// value that can still be read from a damaged file. Stateless.</summary>
internal static class SettingsFormat
{
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    public static byte[] Serialize(IEnumerable<KeyValuePair<string, int>> values)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in values) writer.WriteNumber(key, value);
            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>Reads the file, or nothing when no value in it can be read; <paramref name="reason"/> then says, for the
    /// log, why it was refused. A file that is valid JSON is read by the JSON reader; one that is not has its pairs
    /// picked out one by one, so a cut, a stray byte or a NaN loses only what it touches.</summary>
    public static bool TryParse(ReadOnlySpan<byte> bytes, out SettingsReading reading, out string reason)
    {
        reading = new SettingsReading();
        byte[]? transcoded = Transcode(bytes, reading);
        if (transcoded is not null) bytes = transcoded;
        // Editors on some systems add a byte order mark to a hand-edited file.
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        if (bytes.Trim(" \t\r\n"u8).IsEmpty)
        {
            reason = "the file is empty";
            return false;
        }

        if (TryParseWhole(bytes, reading, out reason))
        {
            reason = "";
            return true;
        }

        var salvaged = new SettingsReading { Encoding = reading.Encoding, Damage = reason };
        Salvage(bytes, salvaged);
        reading = salvaged;
        if (salvaged.Values.Count == 0) return false;
        reason = "";
        return true;
    }

    // A file saved as UTF-16 by an editor, with or without its byte order mark, is the same text.
    private static byte[]? Transcode(ReadOnlySpan<byte> bytes, SettingsReading reading)
    {
        if (bytes.Length < 2) return null;
        Encoding? encoding = (bytes[0], bytes[1]) switch
        {
            (0xFF, 0xFE) or (not 0, 0) => System.Text.Encoding.Unicode,
            (0xFE, 0xFF) or (0, not 0) => System.Text.Encoding.BigEndianUnicode,
            _ => null,
        };
        if (encoding is null) return null;
        reading.Encoding = encoding == System.Text.Encoding.Unicode ? "UTF-16 (little-endian)" : "UTF-16 (big-endian)";
        int skip = bytes[0] is 0xFF or 0xFE ? 2 : 0;
        return System.Text.Encoding.UTF8.GetBytes(encoding.GetString(bytes[skip..]));
    }

    private static bool TryParseWhole(ReadOnlySpan<byte> bytes, SettingsReading reading, out string reason)
    {
        // A value nested however deep is only passed over; a file within the size limit cannot nest deeper than this.
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = SettingsStore.MaxFileBytes });
        try
        {
            reader.Read();
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                reason = $"it holds a JSON {Describe(reader.TokenType)}, not an object";
                return false;
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string key = reader.GetString()!;
                reader.Read();
                int? value = reader.TokenType == JsonTokenType.Number ? WholeNumber(reader.ValueSpan) : null;
                // Its whole value, however deep, is passed over.
                if (value is null) reader.Skip();
                Add(reading, key, value);
            }

            // The reader refuses anything after the object but whitespace.
            while (reader.Read())
            {
            }
        }
        catch (JsonException e)
        {
            reason = $"it is not valid JSON ({e.Message})";
            return false;
        }
        catch (InvalidOperationException e)
        {
            reason = $"it holds text that is not valid UTF-8 ({e.Message})";
            return false;
        }

        reason = "";
        return true;
    }

    private static void Add(SettingsReading reading, string key, int? value)
    {
        bool seen = reading.Values.Remove(key) | reading.Dropped.Remove(key);
        if (seen && !reading.Repeated.Contains(key)) reading.Repeated.Add(key);
        if (value is { } number) reading.Values[key] = number;
        else reading.Dropped.Add(key);
    }

    // A whole number that fits, however it is written: 5, 5.0, 50e-1. Worked out from the digits, exactly: a parse to
    // decimal or double would round 1e-400 to a whole 0.
    private static int? WholeNumber(ReadOnlySpan<byte> token)
    {
        if (System.Buffers.Text.Utf8Parser.TryParse(token, out int plain, out int used) && used == token.Length) return plain;
        var match = NumberForm.Match(System.Text.Encoding.ASCII.GetString(token));
        if (!match.Success) return null;
        string digits = match.Groups[2].Value + match.Groups[3].Value;
        long exponent = match.Groups[4].Success
            ? long.TryParse(match.Groups[4].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long e) ? e : match.Groups[4].Value.StartsWith('-') ? long.MinValue / 2 : long.MaxValue / 2
            : 0;
        // The digits stand before the point up to here; any that is not zero past it is a fraction.
        long point = match.Groups[2].Value.Length + exponent;
        int lastNonZero = digits.LastIndexOfAny("123456789".ToCharArray());
        if (lastNonZero < 0) return 0;
        if (lastNonZero >= point) return null;
        string whole = point <= digits.Length ? digits[..(int)point] : point - digits.Length > 10 ? "99999999999" : digits + new string('0', (int)(point - digits.Length));
        whole = whole.TrimStart('0');
        if (whole.Length > 10) return null;
        long value = long.Parse(whole, CultureInfo.InvariantCulture) * (match.Groups[1].Value == "-" ? -1 : 1);
        return value is >= int.MinValue and <= int.MaxValue ? (int)value : null;
    }

    private static readonly System.Text.RegularExpressions.Regex NumberForm = new(@"^(-?)(\d+)(?:\.(\d+))?(?:[eE]([+-]?\d+))?$");

    // Picks out "key": value pairs of the top-level object one by one; whatever a pair cannot be read from is passed
    // over up to the next comma or line, where the next pair may begin.
    private static void Salvage(ReadOnlySpan<byte> text, SettingsReading reading)
    {
        int at = SkipSpace(text, 0);
        if (at >= text.Length || text[at] != (byte)'{') return;
        at++;
        while (true)
        {
            at = SkipSpace(text, at);
            while (at < text.Length && text[at] == (byte)',') at = SkipSpace(text, at + 1);
            if (at >= text.Length || text[at] == (byte)'}') return;
            string? key = null;
            if (text[at] == (byte)'"')
            {
                int end = StringEnd(text, at);
                if (end > 0)
                {
                    key = Unescape(text[at..end]);
                    at = SkipSpace(text, end);
                }
            }
            if (key is null || at >= text.Length || text[at] != (byte)':')
            {
                if (!Resync(text, ref at)) return;
                continue;
            }

            at = SkipSpace(text, at + 1);
            if (at >= text.Length) return;
            int start = at;
            bool number = text[at] == (byte)'-' || (text[at] >= (byte)'0' && text[at] <= (byte)'9');
            if (text[at] == (byte)'"')
            {
                at = StringEnd(text, at);
                if (at < 0)
                {
                    Add(reading, key, null);
                    at = start + 1;
                    if (!Resync(text, ref at)) return;
                    continue;
                }
            }
            else if (text[at] is (byte)'{' or (byte)'[')
            {
                at = NestedEnd(text, at);
                if (at < 0)
                {
                    Add(reading, key, null);
                    return;
                }
            }
            else while (at < text.Length && !IsBreak(text[at]) && text[at] != (byte)' ' && text[at] != (byte)'\t') at++;
            var token = text[start..at];
            // Only a value that ends where a pair ends is whole: one at the end of a cut file may have lost digits.
            int after = at;
            while (after < text.Length && text[after] is (byte)' ' or (byte)'\t') after++;
            if (after >= text.Length) return;
            bool ended = IsBreak(text[after]);
            Add(reading, key, ended && number ? WholeNumber(token) : null);
            at = after;
            if (!ended && !Resync(text, ref at)) return;
        }
    }

    private static bool IsBreak(byte b) => b is (byte)',' or (byte)'}' or (byte)'\n' or (byte)'\r';

    // Moves past damage to the next comma or line break outside strings and brackets; false at the object's end.
    private static bool Resync(ReadOnlySpan<byte> text, ref int at)
    {
        while (at < text.Length)
        {
            switch (text[at])
            {
                case (byte)',' or (byte)'\n' or (byte)'\r':
                    at++;
                    return true;
                case (byte)'}':
                    return false;
                case (byte)'"':
                    int end = StringEnd(text, at);
                    // A quote that never closes on its line may be a damaged key's: the line ends the damage.
                    if (end < 0) at++;
                    else at = end;
                    break;
                case (byte)'{' or (byte)'[':
                    at = NestedEnd(text, at);
                    if (at < 0) return false;
                    break;
                default:
                    at++;
                    break;
            }
        }
        return false;
    }

    // Just past the closing quote of the string opening at start; -1 when it does not close on its line.
    private static int StringEnd(ReadOnlySpan<byte> text, int start)
    {
        for (int i = start + 1; i < text.Length; i++)
        {
            switch (text[i])
            {
                case (byte)'\\':
                    i++;
                    break;
                case (byte)'"':
                    return i + 1;
                case (byte)'\n' or (byte)'\r':
                    return -1;
            }
        }
        return -1;
    }

    // Just past the bracket closing the one at start; -1 when the file ends first.
    private static int NestedEnd(ReadOnlySpan<byte> text, int start)
    {
        int depth = 0;
        for (int i = start; i < text.Length; i++)
        {
            switch (text[i])
            {
                case (byte)'{' or (byte)'[':
                    depth++;
                    break;
                case (byte)'}' or (byte)']':
                    if (--depth == 0) return i + 1;
                    break;
                case (byte)'"':
                    int end = StringEnd(text, i);
                    if (end < 0) break;
                    i = end - 1;
                    break;
            }
        }
        return -1;
    }

    // The key as JSON reads it, or null when it is not a valid JSON string (bytes that are not UTF-8, a bad escape).
    private static string? Unescape(ReadOnlySpan<byte> quoted)
    {
        var reader = new Utf8JsonReader(quoted);
        try
        {
            return reader.Read() && reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    private static int SkipSpace(ReadOnlySpan<byte> text, int at)
    {
        while (at < text.Length && text[at] is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r') at++;
        return at;
    }

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartArray => "array",
        JsonTokenType.String => "string",
        JsonTokenType.Number => "number",
        JsonTokenType.True or JsonTokenType.False => "boolean",
        JsonTokenType.Null => "null",
        _ => token.ToString(),
    };

    public static string Quote(string key) => key.Length <= 60 ? $"\"{key}\"" : $"\"{key[..60]}...\"";
}
