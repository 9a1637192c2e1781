using System.Text.Json;

namespace DispatchDesk.Platform.Storage;

/// <summary>The file's text: one JSON object of key to integer, keys in ordinal order, indented.</summary>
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

    /// <summary>Reads the file, or nothing when it is not one JSON object; <paramref name="reason"/> says, for the
    /// log, why it was refused. A value that is not a 32-bit integer is left out, its key added to
    /// <paramref name="dropped"/>.</summary>
    public static bool TryParse(ReadOnlySpan<byte> bytes, IDictionary<string, int> into, List<string> dropped, out string reason)
    {
        // Editors on some systems add a byte order mark to a hand-edited file.
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        if (bytes.Trim(" \t\r\n"u8).IsEmpty)
        {
            reason = "the file is empty";
            return false;
        }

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
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int value))
                {
                    // Its whole value, however deep, is passed over.
                    reader.Skip();
                    if (into.ContainsKey(key) || dropped.Contains(key))
                    {
                        reason = $"the key {Quote(key)} appears twice";
                        return false;
                    }
                    dropped.Add(key);
                    continue;
                }

                if (dropped.Contains(key) || !into.TryAdd(key, value))
                {
                    reason = $"the key {Quote(key)} appears twice";
                    return false;
                }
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
