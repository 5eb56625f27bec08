using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Wristcade.Game.WatchLink;

namespace Wristcade.Game.Tests.WatchLink;

/// <summary>
/// A plain reader of inbound texts over JsonDocument, kept beside the tests as the reference the
/// dispatcher's allocation-free reader is held to: one inbound text decoded into a dictionary of its
/// members. Decoding never throws, and the readings throw nothing but <see cref="WatchMessageException"/>.
/// </summary>
public sealed class WatchMessage
{
    readonly Dictionary<string, JsonElement> _members;

    WatchMessage(Dictionary<string, JsonElement> members) => _members = members;

    /// <summary>The members as read; a name given twice keeps its last value.</summary>
    public IReadOnlyDictionary<string, JsonElement> Members => _members;

    /// <summary>Decodes <paramref name="text"/>; false, without a word, for text that is not one JSON object.</summary>
    public static bool TryDecode(string? text, out WatchMessage message)
    {
        message = null!;
        if (string.IsNullOrEmpty(text)) return false;
        JsonElement root;
        try { root = JsonSerializer.Deserialize<JsonElement>(text); }
        catch (Exception) { return false; }   // unreadable text of any kind is dropped
        if (root.ValueKind != JsonValueKind.Object) return false;
        var members = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var p in root.EnumerateObject()) members[p.Name] = p.Value;
        message = new WatchMessage(members);
        return true;
    }

    public bool Has(string name) => _members.ContainsKey(name);

    /// <summary>The message type "MT" when it is a JSON string; any other value counts as no type.</summary>
    public string? Type => _members.TryGetValue("MT", out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// A member's text: a JSON string unchanged; a number as its decimal text (a whole number as its
    /// digits, 150 and 1.5e2 both read as "150", others in their shortest round-trip form, "182.5").
    /// Any other kind, null included, is the wrong kind.
    /// </summary>
    public string Text(string name)
    {
        var v = Get(name);
        switch (v.ValueKind)
        {
            case JsonValueKind.String:
                return v.GetString()!;
            case JsonValueKind.Number:
                if (!v.TryGetDouble(out double d) || !double.IsFinite(d)) return v.GetRawText();
                if (d == Math.Floor(d)) return new BigInteger(d).ToString(CultureInfo.InvariantCulture);
                return d.ToString("R", CultureInfo.InvariantCulture);
            default:
                throw WrongKind(name, "a text", v);
        }
    }

    /// <summary>
    /// A member's count: a JSON number truncated toward zero to a 32-bit integer (12.9 gives 12, -3.7
    /// gives -3). Numbers beyond the 32-bit range saturate at <see cref="int.MaxValue"/> or
    /// <see cref="int.MinValue"/>.
    /// </summary>
    public int Count(string name)
    {
        var v = Get(name);
        if (v.ValueKind != JsonValueKind.Number) throw WrongKind(name, "a number", v);
        if (!v.TryGetDouble(out double d) || !double.IsFinite(d))
            return v.GetRawText().StartsWith('-') ? int.MinValue : int.MaxValue;
        d = Math.Truncate(d);
        if (d >= int.MaxValue) return int.MaxValue;
        if (d <= int.MinValue) return int.MinValue;
        return (int)d;
    }

    /// <summary>A member's flag: JSON true or false, nothing else.</summary>
    public bool Flag(string name)
    {
        var v = Get(name);
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw WrongKind(name, "true or false", v),
        };
    }

    JsonElement Get(string name) =>
        _members.TryGetValue(name, out var v) ? v : throw new WatchMessageException($"watch message member \"{name}\" is missing");

    static WatchMessageException WrongKind(string name, string wanted, JsonElement got) =>
        new($"watch message member \"{name}\" is not {wanted} (got {got.ValueKind.ToString().ToLowerInvariant()})");
}
