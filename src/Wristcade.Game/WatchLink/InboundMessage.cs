using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Wristcade.Game.WatchLink;

/// <summary>
/// One inbound watch text as the dispatcher reads it: the whole text is checked to be one JSON object,
/// and the members the dispatcher acts on ("pingResult", "MT", "airType", "arg1", "shotCount",
/// "playAudioInWatch") are kept; every other member is checked and skipped. The readings
/// (<see cref="Type"/>, <see cref="Text"/>, <see cref="Count"/>, <see cref="Flag"/>) follow the watch
/// message rules, which the tests hold to a plain reference reader, and throw nothing but
/// <see cref="WatchMessageException"/>. The dispatcher reuses one instance, so a message costs no
/// allocations when it names known games and texts.
/// </summary>
public sealed class InboundMessage
{
    enum Kind : byte { Absent, String, Number, True, False, Null, Object, Array }

    struct Member
    {
        public Kind Kind;
        public string? Text;      // a string value, or the raw text of a number that is not a finite double
        public double Number;
    }

    // Member slots, in the order of s_names.
    const int PingResult = 0, MT = 1, AirType = 2, Arg1 = 3, ShotCount = 4, PlayAudioInWatch = 5;
    static readonly string[] s_names =
        [MemberNames.PingResult, MemberNames.MT, MemberNames.AirType, MemberNames.Arg1, MemberNames.ShotCount, MemberNames.PlayAudioInWatch];
    static readonly byte[][] s_utf8Names = s_names.Select(Encoding.UTF8.GetBytes).ToArray();

    // Texts the watch sends every time, by the member that carries them; matched in place so they are
    // never allocated again.
    static readonly string[][] s_knownTexts =
    [
        [PingResults.Success],
        [MessageTypes.Sync, MessageTypes.ChangeAir, MessageTypes.ChangeAudioInWatch, MessageTypes.Tovark, MessageTypes.End],
        [.. AirTypeNames.All],
        [Arg1Values.Miss, Arg1Values.LeftSide],
        [],
        [],
    ];
    static readonly byte[][][] s_utf8KnownTexts = s_knownTexts.Select(t => t.Select(Encoding.UTF8.GetBytes).ToArray()).ToArray();

    static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Texts longer than this are read through a rented buffer instead of the kept one.</summary>
    const int KeptBufferLimit = 16 * 1024;

    readonly Member[] _members = new Member[s_names.Length];
    byte[] _buffer = new byte[512];

    /// <summary>
    /// Reads <paramref name="text"/>; false, keeping nothing, when it is not exactly one JSON object
    /// (unreadable JSON, another kind of value, invalid UTF-16, nesting beyond 64 levels, a string
    /// with a broken escape).
    /// </summary>
    public bool TryDecode(string? text)
    {
        Array.Clear(_members);
        if (string.IsNullOrEmpty(text)) return false;

        byte[]? rented = null;
        try
        {
            int max = s_strictUtf8.GetMaxByteCount(text.Length);
            byte[] buffer;
            if (max <= _buffer.Length) buffer = _buffer;
            else if (max <= KeptBufferLimit) buffer = _buffer = new byte[Math.Max(max, _buffer.Length * 2)];
            else buffer = rented = ArrayPool<byte>.Shared.Rent(max);
            int length = s_strictUtf8.GetBytes(text, buffer);
            if (Read(new ReadOnlySpan<byte>(buffer, 0, length))) return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            // unreadable text of any kind is dropped
        }
        finally
        {
            if (rented != null) ArrayPool<byte>.Shared.Return(rented);
        }
        Array.Clear(_members);
        return false;
    }

    bool Read(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8, isFinalBlock: true, state: default);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            // Another kind of value: not a message, whatever follows it.
            return false;
        }
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndObject) break;
            int slot = NameSlot(ref reader);
            reader.Read();
            if (slot < 0) { reader.Skip(); continue; }
            // A name given twice keeps its last value.
            _members[slot] = ReadValue(ref reader, slot);
        }
        // Nothing but blanks may follow the object; the reader throws on anything else.
        return !reader.Read();
    }

    /// <summary>The slot of a member name, or -1 for a member the dispatcher does not read.</summary>
    static int NameSlot(ref Utf8JsonReader reader)
    {
        if (!reader.ValueIsEscaped)
        {
            // The six names differ in length, so the length picks the one candidate.
            var span = reader.ValueSpan;
            int slot = span.Length switch { 10 => PingResult, 2 => MT, 7 => AirType, 4 => Arg1, 9 => ShotCount, 16 => PlayAudioInWatch, _ => -1 };
            return slot >= 0 && span.SequenceEqual(s_utf8Names[slot]) ? slot : -1;
        }
        for (int i = 0; i < s_utf8Names.Length; i++)
            if (reader.ValueTextEquals(s_utf8Names[i])) return i;
        return -1;
    }

    static Member ReadValue(ref Utf8JsonReader reader, int slot)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                return new Member { Kind = Kind.String, Text = KnownOrNew(ref reader, slot) };
            case JsonTokenType.Number:
                // Counts are whole numbers: the integer reading is the quick one.
                if (reader.TryGetInt32(out int n)) return new Member { Kind = Kind.Number, Number = n };
                if (reader.TryGetDouble(out double d) && double.IsFinite(d)) return new Member { Kind = Kind.Number, Number = d };
                return new Member { Kind = Kind.Number, Number = double.NaN, Text = Encoding.UTF8.GetString(reader.ValueSpan) };
            case JsonTokenType.True: return new Member { Kind = Kind.True };
            case JsonTokenType.False: return new Member { Kind = Kind.False };
            case JsonTokenType.Null: return new Member { Kind = Kind.Null };
            case JsonTokenType.StartObject: reader.Skip(); return new Member { Kind = Kind.Object };
            default: reader.Skip(); return new Member { Kind = Kind.Array };
        }
    }

    static string KnownOrNew(ref Utf8JsonReader reader, int slot)
    {
        var known = s_utf8KnownTexts[slot];
        for (int i = 0; i < known.Length; i++)
            if (TextEquals(ref reader, known[i])) return s_knownTexts[slot][i];
        return reader.GetString()!;
    }

    // Texts without escapes (all the watch sends) are compared as they stand; the reader unescapes the rest.
    static bool TextEquals(ref Utf8JsonReader reader, byte[] utf8)
    {
        if (reader.ValueIsEscaped) return reader.ValueTextEquals(utf8);
        var span = reader.ValueSpan;
        return span.Length == utf8.Length && span.SequenceEqual(utf8);
    }

    static int Slot(string name)
    {
        for (int i = 0; i < s_names.Length; i++)
            if (string.Equals(s_names[i], name, StringComparison.Ordinal)) return i;
        throw new ArgumentException($"\"{name}\" is not a member the dispatcher reads", nameof(name));
    }

    public bool Has(string name) => _members[Slot(name)].Kind != Kind.Absent;

    /// <summary>The message type "MT" when it is a JSON string; any other value counts as no type.</summary>
    public string? Type => _members[MT].Kind == Kind.String ? _members[MT].Text : null;

    /// <summary>
    /// A member's text: a JSON string unchanged; a number as its decimal text (a whole number as its
    /// digits, 150 and 1.5e2 both read as "150", others in their shortest round-trip form, "182.5").
    /// Any other kind, null included, is the wrong kind.
    /// </summary>
    public string Text(string name)
    {
        ref var m = ref Get(name);
        switch (m.Kind)
        {
            case Kind.String:
                return m.Text!;
            case Kind.Number:
                if (m.Text != null) return m.Text;
                double d = m.Number;
                if (d == Math.Floor(d))
                {
                    if (Math.Abs(d) < 1e15) return ((long)d).ToString(CultureInfo.InvariantCulture);
                    return new BigInteger(d).ToString(CultureInfo.InvariantCulture);
                }
                return d.ToString("R", CultureInfo.InvariantCulture);
            default:
                throw WrongKind(name, "a text", m.Kind);
        }
    }

    /// <summary>
    /// A member's count: a JSON number truncated toward zero to a 32-bit integer (12.9 gives 12, -3.7
    /// gives -3). Numbers beyond the 32-bit range saturate at <see cref="int.MaxValue"/> or
    /// <see cref="int.MinValue"/>.
    /// </summary>
    public int Count(string name)
    {
        ref var m = ref Get(name);
        if (m.Kind != Kind.Number) throw WrongKind(name, "a number", m.Kind);
        if (m.Text != null) return m.Text.StartsWith('-') ? int.MinValue : int.MaxValue;
        double d = Math.Truncate(m.Number);
        if (d >= int.MaxValue) return int.MaxValue;
        if (d <= int.MinValue) return int.MinValue;
        return (int)d;
    }

    /// <summary>A member's flag: JSON true or false, nothing else.</summary>
    public bool Flag(string name)
    {
        ref var m = ref Get(name);
        return m.Kind switch
        {
            Kind.True => true,
            Kind.False => false,
            _ => throw WrongKind(name, "true or false", m.Kind),
        };
    }

    ref Member Get(string name)
    {
        ref var m = ref _members[Slot(name)];
        if (m.Kind == Kind.Absent) throw new WatchMessageException($"watch message member \"{name}\" is missing");
        return ref m;
    }

    static WatchMessageException WrongKind(string name, string wanted, Kind got) =>
        new($"watch message member \"{name}\" is not {wanted} (got {KindName(got)})");

    static string KindName(Kind k) => k switch
    {
        Kind.String => "string",
        Kind.Number => "number",
        Kind.True => "true",
        Kind.False => "false",
        Kind.Null => "null",
        Kind.Object => "object",
        _ => "array",
    };
}
