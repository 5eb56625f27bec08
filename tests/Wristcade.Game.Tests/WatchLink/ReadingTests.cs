/*
 * Holds WatchMessage and InboundMessage to the same results for decoding, member lookup and
 * conversion. Both sit behind IReader, and the theory rows name the reader, so each JSON case runs
 * once per implementation. A test makes a reader, decodes a text and only then reads members.
 * Decoding decides whether the text is one JSON object; a member of the wrong kind is reported
 * later, when it is read.
 */
using Wristcade.Game.WatchLink;

namespace Wristcade.Game.Tests.WatchLink;

/// <summary>
/// The readings of inbound texts, run against both readers: the reference <see cref="WatchMessage"/>
/// and the dispatcher's allocation-free <see cref="InboundMessage"/>, so the two cannot drift apart.
/// </summary>
public sealed class ReadingTests
{
    /// <summary>
    /// The smallest common surface of the two readers. A reading added to one of them is compared
    /// only after it is added here and in both adapters.
    /// </summary>
    public interface IReader
    {
        bool TryDecode(string? text);
        bool Has(string name);
        string? Type { get; }
        string Text(string name);
        int Count(string name);
        bool Flag(string name);
    }

    sealed class Reference : IReader
    {
        WatchMessage? _m;
        /// <summary>
        /// A failed decode clears the previous message, so a later read fails on null instead of
        /// quietly returning old values.
        /// </summary>
        public bool TryDecode(string? text) { bool ok = WatchMessage.TryDecode(text, out var m); _m = ok ? m : null; return ok; }
        public bool Has(string name) => _m!.Has(name);
        public string? Type => _m!.Type;
        public string Text(string name) => _m!.Text(name);
        public int Count(string name) => _m!.Count(name);
        public bool Flag(string name) => _m!.Flag(name);
        public override string ToString() => nameof(WatchMessage);
    }

    sealed class Dispatcher : IReader
    {
        /// <summary>
        /// One instance serves repeated decodes, so a test that decodes twice also checks that
        /// nothing is left over from the text before.
        /// </summary>
        readonly InboundMessage _m = new();
        public bool TryDecode(string? text) => _m.TryDecode(text);
        public bool Has(string name) => _m.Has(name);
        public string? Type => _m.Type;
        public string Text(string name) => _m.Text(name);
        public int Count(string name) => _m.Count(name);
        public bool Flag(string name) => _m.Flag(name);
        public override string ToString() => nameof(InboundMessage);
    }

    /// <summary>
    /// Any name other than WatchMessage gives the Dispatcher, so a misspelt reader name would not
    /// fail but test the wrong one.
    /// </summary>
    static IReader Make(string reader) => reader == nameof(WatchMessage) ? new Reference() : new Dispatcher();

    /// <summary>
    /// The second column is raw JSON, quotes included, which is how "182" as a string and 182 as a
    /// number can both be listed and both read as 182.
    /// </summary>
    public static TheoryData<string, string, string> Texts()
    {
        var d = new TheoryData<string, string, string>();
        foreach (var r in new[] { nameof(WatchMessage), nameof(InboundMessage) })
        {
            d.Add(r, "\"182\"", "182");
            d.Add(r, "182", "182");
            // The value counts, not the spelling: 1.82e2 and 182.0 both lose their exponent or
            // empty fraction, while 182.5 keeps its digits.
            d.Add(r, "1.82e2", "182");
            d.Add(r, "182.0", "182");
            d.Add(r, "182.5", "182.5");
            d.Add(r, "-0", "0");
            d.Add(r, "-7", "-7");
            // Larger than a 64-bit integer can hold, and still written out in full without an
            // exponent.
            d.Add(r, "1e20", "100000000000000000000");
            d.Add(r, "\"\"", "");
            // Blanks inside a string are part of the text and are not trimmed.
            d.Add(r, "\" 12 \"", " 12 ");
            d.Add(r, "\"\\u00e9\\n\"", "\u00e9\n");
        }
        return d;
    }

    [Theory, MemberData(nameof(Texts))]
    public void Text_IsAStringUnchanged_OrANumberInDecimal(string reader, string json, string expected)
    {
        var m = Make(reader);
        Assert.True(m.TryDecode($"{{\"arg1\":{json}}}"));
        Assert.Equal(expected, m.Text("arg1"));
    }

    public static TheoryData<string, string, int> Counts()
    {
        var d = new TheoryData<string, string, int>();
        foreach (var r in new[] { nameof(WatchMessage), nameof(InboundMessage) })
        {
            d.Add(r, "12", 12);
            d.Add(r, "12.9", 12);
            d.Add(r, "7.9", 7);
            // Tells truncation from rounding down, which would give -4; 7.9 giving 7 likewise
            // rules out rounding to the nearest.
            d.Add(r, "-3.7", -3);
            d.Add(r, "-0.5", 0);
            d.Add(r, "2147483647", int.MaxValue);
            d.Add(r, "-2147483648", int.MinValue);
            // Beyond the 32-bit range the count saturates; it never wraps or throws.
            d.Add(r, "2147483648", int.MaxValue);
            d.Add(r, "3e9", int.MaxValue);
            d.Add(r, "-3e9", int.MinValue);
            // Beyond the range of a double, so a reader that converts through one must still end
            // at the limit and not fail.
            d.Add(r, "1e400", int.MaxValue);
            d.Add(r, "-1e400", int.MinValue);
        }
        return d;
    }

    [Theory, MemberData(nameof(Counts))]
    public void Count_TruncatesTowardZero_AndSaturatesOutsideTheRange(string reader, string json, int expected)
    {
        var m = Make(reader);
        Assert.True(m.TryDecode($"{{\"shotCount\":{json}}}"));
        Assert.Equal(expected, m.Count("shotCount"));
    }

    /// <summary>
    /// The last column picks the reading to try: text, count or flag. The values are valid JSON of
    /// a kind that reading does not accept.
    /// </summary>
    public static TheoryData<string, string, string, string> WrongKinds()
    {
        var d = new TheoryData<string, string, string, string>();
        foreach (var r in new[] { nameof(WatchMessage), nameof(InboundMessage) })
        {
            d.Add(r, "arg1", "null", "text");
            d.Add(r, "arg1", "true", "text");
            d.Add(r, "airType", "{}", "text");
            d.Add(r, "airType", "[\"airSlap\"]", "text");
            // No conversion between kinds: a quoted number is no count, and below a quoted true or
            // a 1 is no flag.
            d.Add(r, "shotCount", "\"12\"", "count");
            d.Add(r, "shotCount", "null", "count");
            d.Add(r, "shotCount", "true", "count");
            d.Add(r, "playAudioInWatch", "\"true\"", "flag");
            d.Add(r, "playAudioInWatch", "1", "flag");
            d.Add(r, "playAudioInWatch", "null", "flag");
        }
        return d;
    }

    [Theory, MemberData(nameof(WrongKinds))]
    public void WrongKind_RaisesTheOneMessageError_NamingTheMember(string reader, string member, string json, string reading)
    {
        var m = Make(reader);
        // Decoding must succeed here, since the kind of a member is checked only when it is read.
        Assert.True(m.TryDecode($"{{\"{member}\":{json}}}"));
        var e = Assert.Throws<WatchMessageException>(() =>
        {
            switch (reading)
            {
                case "text": m.Text(member); break;
                case "count": m.Count(member); break;
                default: m.Flag(member); break;
            }
        });
        // The name has to appear in quotes, because the message is what identifies the bad member
        // in the log.
        Assert.Contains($"\"{member}\"", e.Message);
    }

    [Theory]
    [InlineData(nameof(WatchMessage))]
    [InlineData(nameof(InboundMessage))]
    public void Flags_AndTypes(string reader)
    {
        var m = Make(reader);
        Assert.True(m.TryDecode("{\"MT\":\"sync\",\"playAudioInWatch\":true}"));
        Assert.Equal("sync", m.Type);
        Assert.True(m.Flag("playAudioInWatch"));
        // Decodes again on the same reader: the flag must change to false, and the earlier type
        // "sync" must not survive the numeric MT.
        Assert.True(m.TryDecode("{\"playAudioInWatch\":false,\"MT\":7,\"pingResult\":\"SUCCESS\"}"));
        Assert.False(m.Flag("playAudioInWatch"));
        Assert.Null(m.Type);                       // a number is no message type
        Assert.Equal("SUCCESS", m.Text("pingResult"));
        Assert.True(m.TryDecode("{\"MT\":null}"));
        Assert.Null(m.Type);
        // Present but without a usable type: Has reports that the name exists, whatever its value,
        // so it cannot stand in for a check of Type.
        Assert.True(m.Has("MT"));
        Assert.True(m.TryDecode("{\"MT\":\"a\",\"MT\":\"end\"}"));
        Assert.Equal("end", m.Type);               // a name given twice keeps its last value
        Assert.False(m.Has("airType"));
        // Reading an absent member raises the same exception as a wrong kind, so optional members
        // need a Has check first.
        Assert.Throws<WatchMessageException>(() => m.Text("airType"));
    }

    public static TheoryData<string, string?> NotObjects()
    {
        var d = new TheoryData<string, string?>();
        // A hundred arrays, properly closed, so the text using it is well-formed and is refused
        // for its depth alone.
        string deep = new string('[', 100) + new string(']', 100);
        // The texts cover missing input, other JSON kinds, cut-off or surplus text, and loose
        // syntax such as single quotes, a trailing comma or NaN. A reader set to be lenient would
        // fail here.
        foreach (var r in new[] { nameof(WatchMessage), nameof(InboundMessage) })
            foreach (var t in new[]
                     {
                         null, "", " ", "null", "12", "\"MT\"", "[{\"MT\":\"end\"}]", "{\"MT\":\"end\"", "{\"MT\":\"end\"}}",
                         "{\"MT\":\"end\"} {}", "{'MT':'end'}", "{\"MT\":\"end\",}", "{\"a\":" + deep + "}", "\ud800{}",
                         "{\"MT\":\"\\ud800\"", "{\"MT\":\"\\x\"}", "{\"n\":NaN}", "\u0000",
                     })
                d.Add(r, t);
        return d;
    }

    [Theory, MemberData(nameof(NotObjects))]
    public void TextThatIsNotOneJsonObject_IsNotAMessage(string reader, string? text)
    {
        // Bad input, null included, gives false and no exception, so callers need only test the
        // result.
        Assert.False(Make(reader).TryDecode(text));
    }

    public static TheoryData<string, string, string, string?> ExactNames()
    {
        // text, member read, its text (null: the member is absent)
        var d = new TheoryData<string, string, string, string?>();
        foreach (var r in new[] { nameof(WatchMessage), nameof(InboundMessage) })
        {
            d.Add(r, "{\"mt\":\"end\"}", "MT", null);                 // a name of the same length is another name
            d.Add(r, "{\"Mt\":\"end\"}", "MT", null);
            // Same length and different only in the last character, which catches a match on
            // length or on a prefix.
            d.Add(r, "{\"arg2\":\"miss\"}", "arg1", null);
            d.Add(r, "{\"pingresult\":\"SUCCESS\"}", "pingResult", null);
            d.Add(r, "{\"\\u004dT\":\"end\"}", "MT", "end");          // an escaped name is the same name
            d.Add(r, "{\"pingResult\":\"SUCCESSX\"}", "pingResult", "SUCCESSX"); // a known text is matched whole
            // One letter short of SUCCESS. Together with the longer SUCCESSX it shows that a near
            // match comes back as written and is not taken for the known text.
            d.Add(r, "{\"pingResult\":\"SUCCES\"}", "pingResult", "SUCCES");
            d.Add(r, "{\"MT\":\"endx\"}", "MT", "endx");
            d.Add(r, "{\"MT\":\"syncs\"}", "MT", "syncs");
            d.Add(r, "{\"airType\":\"airSlapX\"}", "airType", "airSlapX");
            d.Add(r, "{\"arg1\":\"missed\"}", "arg1", "missed");
            d.Add(r, "{\"arg1\":\"Left\"}", "arg1", "Left");
        }
        return d;
    }

    [Theory, MemberData(nameof(ExactNames))]
    public void MemberNamesAndKnownTexts_AreMatchedWhole(string reader, string text, string member, string? expected)
    {
        var m = Make(reader);
        Assert.True(m.TryDecode(text));
        Assert.Equal(expected != null, m.Has(member));
        // Text is skipped for an absent member because it would throw instead of returning null.
        if (expected != null) Assert.Equal(expected, m.Text(member));
    }

    [Theory]
    [InlineData(nameof(WatchMessage))]
    [InlineData(nameof(InboundMessage))]
    public void LeadingAndTrailingBlanks_AndUnknownMembers_AreFine(string reader)
    {
        var m = Make(reader);
        // Unknown members stand on both sides of MT, one with an object nested in an array, so the
        // reader has to step over whole values to find the type.
        Assert.True(m.TryDecode(" \r\n{\"x\":[1,{\"y\":null}],\"MT\":\"tovark\",\"z\":{}}\n "));
        Assert.Equal("tovark", m.Type);
    }
}
