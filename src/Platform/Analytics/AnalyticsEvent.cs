using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace DispatchDesk.Platform.Analytics;

/// <summary>One logged event: when (UTC), its name and its optional text parameter. A value.</summary>
public sealed record AnalyticsEvent(DateTime Time, string Name, string? ParameterName = null, string? ParameterValue = null)
{
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        // The file is read by people and tools, never put in a web page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The event as one line of JSON, without the line break.</summary>
    public string ToJsonLine()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, WriterOptions))
        {
            json.WriteStartObject();
            json.WriteString("time", Time.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("event", Name);
            if (ParameterName is not null)
            {
                json.WriteStartObject("parameter");
                json.WriteString(ParameterName, ParameterValue ?? "");
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
