using System.Text;
using System.Text.Json;

namespace Wristcade.Desktop.WatchLink;

/// <summary>
/// A recorded session: one JSON object a line, <c>{"t":MS,"text":"..."}</c>, with each inbound watch
/// text as the plugin handed it to the game and its arrival in milliseconds after the link opened.
/// </summary>
public static class SessionFile
{
    public static string Line(long ms, string text)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(text.Length + 24);
        // Quotes as \" and letters as they are, so a recording reads well; control characters stay escaped.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("t", ms);
            w.WriteString("text", text);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The latest time a recorded text can have: a session longer than a day is no session
    /// of this game, and such a time would hold every later line back for as long.</summary>
    public const long MaxTime = 24L * 3600 * 1000;

    /// <summary>
    /// Reads one line; false for anything but a recorded text: a time below 0 or beyond
    /// <see cref="MaxTime"/>, or a text longer than the link lets in, is none.
    /// </summary>
    public static bool TryParse(string line, out long ms, out string text)
    {
        ms = 0;
        text = "";
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("t", out var t) || !t.TryGetInt64(out ms) || ms < 0 || ms > MaxTime
                || !root.TryGetProperty("text", out var x) || x.ValueKind != JsonValueKind.String) return false;
            text = x.GetString()!;
            return Encoding.UTF8.GetByteCount(text) <= WebSocketFrameDecoder.MaxText;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException) { return false; }
    }
}
