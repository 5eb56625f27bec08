using System.Text;
using Wristcade.Desktop.WatchLink;

namespace Wristcade.Desktop.Tests.WatchLink;

/// <summary>The link's frame rules as one table: frames in, findings out, however the bytes are cut.</summary>
public sealed class FrameDecoderTests
{
    static byte[] F(int op, string payload, bool fin = true, bool masked = true, bool rsv = false) =>
        RawClient.Frame(op, Encoding.UTF8.GetBytes(payload), fin, masked, rsv);

    /// <summary>
    /// With announce the header claims a length the payload does not have, so a row can announce
    /// 2^40 bytes and send none of them.
    /// </summary>
    static byte[] F(int op, byte[] payload, bool fin = true, bool masked = true, bool rsv = false, long? announce = null) =>
        RawClient.Frame(op, payload, fin, masked, rsv, announce);

    /// <summary>
    /// The status goes first, high byte then low byte: 1001 is 0x03E9 and becomes 03 E9, followed
    /// by the UTF-8 bytes of the reason.
    /// </summary>
    static byte[] Close(int status, string reason = "")
    {
        var r = Encoding.UTF8.GetBytes(reason);
        return F(8, [(byte)(status >> 8), (byte)status, .. r]);
    }

    /// <summary>
    /// Rows sit on both sides of this limit: a text of Max bytes is reported, one of Max + 1 is
    /// dropped, and fragments of Max - 1 and 2 bytes are dropped because the limit holds for the
    /// joined text.
    /// </summary>
    const int Max = WebSocketFrameDecoder.MaxText;

    /// <summary>A frame with its reserved bits set to <paramref name="bits"/> (1 to 7: RSV3, RSV2, RSV1).</summary>
    static byte[] Rsv(byte[] frame, int bits)
    {
        frame[0] = (byte)((frame[0] & 0x8F) | bits << 4);
        return frame;
    }

    const string Fail1002 = "fail 1002 ", NotUtf8 = "fail 1007 a text that is not valid UTF-8";

    /// <summary>Name, the frames a client sends, and what the decoder reports, in order.</summary>
    public static TheoryData<string, byte[][], string[]> Frames
    {
        get
        {
            var d = new TheoryData<string, byte[][], string[]>
            {
                { "a text", [F(1, "{\"MT\":\"end\"}")], ["text {\"MT\":\"end\"}"] },
                { "an empty text", [F(1, "")], ["text "] },
                { "texts of each length form", [F(1, new string('a', 125)), F(1, new string('b', 126)), F(1, new string('c', Max))],
                    ["text " + new string('a', 125), "text " + new string('b', 126), "text " + new string('c', Max)] },
                { "a text one byte too long", [F(1, new string('x', Max + 1)), F(1, "next")], [$"drop a text over {Max} bytes", "text next"] },
                { "fragments joined", [F(1, "{\"MT\":", fin: false), F(0, "\"end\"", fin: false), F(0, "}")], ["text {\"MT\":\"end\"}"] },
                { "fragments over the limit together", [F(1, new string('x', Max - 1), fin: false), F(0, "yz")], [$"drop a text over {Max} bytes"] },
                { "a ping between fragments", [F(1, "ab", fin: false), F(9, "hi"), F(0, "cd")], ["ping hi", "text abcd"] },
                { "a pong", [F(10, "x"), F(1, "t")], ["pong", "text t"] },
                { "a binary frame", [F(2, "{}"), F(1, "t")], ["drop a binary frame", "text t"] },
                { "a fragmented binary message", [F(2, [0xFF], fin: false), F(0, [0xC0]), F(1, "t")], ["drop a binary frame", "text t"] },
                { "a big frame that is read past", [F(1, new byte[70_000]), F(1, "t")], [$"drop a text over {Max} bytes", "text t"] },
                { "a frame too big to read past", [F(1, [], announce: 1L << 40), F(1, "after")], [$"fail 1009 a frame over {WebSocketFrameDecoder.MaxFrame} bytes"] },

                // Closes.
                { "a close with a status", [Close(1001, "bye"), F(1, "after")], ["close 1001"] },
                { "a close without a payload", [F(8, "")], ["close 1000"] },
                { "a close of an application", [Close(4999)], ["close 4999"] },
                { "a close with a status no one may send", [Close(1005), F(1, "after")], [Fail1002 + "a close frame with the reserved status 1005"] },
                { "a close with a reserved status", [Close(2999)], [Fail1002 + "a close frame with the reserved status 2999"] },
                { "a close with a status below the range", [Close(999)], [Fail1002 + "a close frame with the reserved status 999"] },
                { "a close with a 1-byte payload", [F(8, [0x03])], [Fail1002 + "a close frame with a 1-byte payload"] },
                { "a close whose reason is not UTF-8", [F(8, [0x03, 0xE8, 0xC3, 0x28])], ["fail 1007 a close reason that is not valid UTF-8"] },

                // What the protocol says fails the connection: nothing after it is heard, not even a ping.
                { "reserved bits on a ping, then a ping", [Rsv(F(9, "p"), 4), F(9, "q")], [Fail1002 + "a frame with reserved bits"] },
                { "a failure, then the peer's close past other frames", [Rsv(F(1, "t"), 4), F(1, "u"), F(9, "p"), F(8, [0x03, 0xE8]), F(1, "v")],
                    [Fail1002 + "a frame with reserved bits", "close 1000"] },
                { "a failure inside a frame, then the peer's close", [F(1, [0xC0, .. new byte[300]]), Close(1002)], [NotUtf8, "close 1002"] },
                { "reserved bits on a close", [Rsv(F(8, ""), 1)], [Fail1002 + "a frame with reserved bits"] },
                { "reserved bits on a continuation", [F(1, "a", fin: false), Rsv(F(0, "b"), 2)], [Fail1002 + "a frame with reserved bits"] },
                { "a ping of 126 bytes", [F(9, new byte[126]), F(1, "t")], [Fail1002 + "a control frame over 125 bytes"] },
                { "a close of 126 bytes", [F(8, [0x03, 0xE8, .. new byte[124]])], [Fail1002 + "a control frame over 125 bytes"] },
                { "a ping of 125 bytes", [F(9, new byte[125])], ["ping " + new string('\0', 125)] },
                { "a fragmented ping", [F(9, "p", fin: false), F(0, "q")], [Fail1002 + "a fragmented control frame"] },
                { "a fragmented pong", [F(10, "p", fin: false), F(0, "q")], [Fail1002 + "a fragmented control frame"] },
                { "a fragmented close", [F(8, [0x03, 0xE8], fin: false), F(0, "")], [Fail1002 + "a fragmented control frame"] },
                { "a continuation without a start", [F(0, "tail"), F(1, "t")], [Fail1002 + "a continuation frame without a message"] },
                { "a continuation after a whole text", [F(1, "t"), F(0, "tail")], ["text t", Fail1002 + "a continuation frame without a message"] },
                { "a continuation after a ping", [F(9, "p", fin: true), F(0, "x", fin: false)], ["ping p", Fail1002 + "a continuation frame without a message"] },
                { "a new text inside an unfinished one", [F(1, "{\"MT\":", fin: false), F(1, "new")], [Fail1002 + "a new message inside an unfinished one"] },
                { "a binary inside an unfinished text", [F(1, "a", fin: false), F(2, "b")], [Fail1002 + "a new message inside an unfinished one"] },
                { "a text inside an unfinished binary", [F(2, "a", fin: false), F(1, "b")], [Fail1002 + "a new message inside an unfinished one"] },
                { "an unmasked text", [F(1, "t", masked: false), F(1, "u")], [Fail1002 + "an unmasked frame"] },
                { "an unmasked ping", [F(9, "hi", masked: false), F(1, "t")], [Fail1002 + "an unmasked frame"] },
                { "an unmasked close", [F(8, "", masked: false)], [Fail1002 + "an unmasked frame"] },

                // UTF-8, checked as the bytes arrive.
                { "UTF-8 cut between fragments", [F(1, [0xE6, 0x97], fin: false), F(0, [0xA5])], ["text 日"] },
                { "the edges of UTF-8", [F(1, [0x7F, 0xC2, 0x80, 0xDF, 0xBF, 0xE0, 0xA0, 0x80, 0xED, 0x9F, 0xBF, 0xEE, 0x80, 0x80, 0xEF, 0xBF, 0xBF, 0xF0, 0x90, 0x80, 0x80, 0xF4, 0x8F, 0xBF, 0xBF])],
                    ["text \u007f\u0080\u07ff\u0800\ud7ff\ue000\uffff\U00010000\U0010FFFF"] },
                { "a four-byte character in four fragments", [F(1, [0xF0], fin: false), F(0, [0x9F], fin: false), F(0, [0x98], fin: false), F(0, [0x80])], ["text \U0001F600"] },
                { "invalid UTF-8", [F(1, [0x7B, 0xC3, 0x28, 0x7D])], [NotUtf8] },
                { "a stray continuation byte", [F(1, [0x61, 0x80])], [NotUtf8] },
                { "an overlong slash in two bytes", [F(1, [0xC0, 0xAF])], [NotUtf8] },
                { "an overlong slash in three bytes", [F(1, [0xE0, 0x80, 0xAF])], [NotUtf8] },
                { "an overlong slash in four bytes", [F(1, [0xF0, 0x80, 0x80, 0xAF])], [NotUtf8] },
                { "an encoded surrogate", [F(1, [0xED, 0xA0, 0x80])], [NotUtf8] },
                { "an encoded low surrogate", [F(1, [0xED, 0xBF, 0xBF])], [NotUtf8] },
                { "beyond U+10FFFF", [F(1, [0xF4, 0x90, 0x80, 0x80])], [NotUtf8] },
                { "a byte that is never UTF-8", [F(1, [0x61, 0xFE])], [NotUtf8] },
                { "a character cut off at the end", [F(1, [0x61, 0xE6, 0x97])], [NotUtf8] },
                { "a character cut off at the end of fragments", [F(1, [0xE6], fin: false), F(0, [0x97], fin: false), F(0, [])], [NotUtf8] },
                { "a bad byte in a later fragment", [F(1, [0xCE, 0xBA], fin: false), F(0, [0xE1, 0xBD], fin: false), F(0, [0x28])], [NotUtf8] },
                // The rest of the frame never comes: the bad byte alone must fail the connection.
                { "a bad byte early in a frame still arriving", [F(1, [0x61, 0xC0, .. new byte[1000]])[..12]], [NotUtf8] },
                { "a bad byte in a text too long to keep", [F(1, [.. new byte[Max + 10], 0xED, 0xA0, 0x80])], [NotUtf8] },
                { "a character cut off at the end of a text too long to keep", [F(1, [.. new byte[Max + 10], 0xF0, 0x9F])], [NotUtf8] },
            };
            // Opcodes the protocol leaves undefined, data and control alike.
            foreach (int op in new[] { 3, 4, 5, 6, 7, 11, 12, 13, 14, 15 })
                d.Add($"a frame of kind {op}", [F(op, "?"), F(1, "t")], [Fail1002 + $"a frame of unknown kind {op}"]);
            foreach (int bits in new[] { 1, 2, 3, 4, 5, 6, 7 })
                d.Add($"reserved bits {bits} on a text", [Rsv(F(1, "t"), bits), F(1, "u")], [Fail1002 + "a frame with reserved bits"]);
            return d;
        }
    }

    /// <summary>
    /// Drop rows that send a further frame expect it to be reported, while Close and Fail rows that
    /// send "after" expect silence, as both end the stream. A pong shows no payload, so its row
    /// does not check one.
    /// </summary>
    static string Show(DecodedFrame f) => f.Kind switch
    {
        FrameKind.Text => "text " + f.Text,
        FrameKind.Ping => "ping " + Encoding.UTF8.GetString(f.Payload!),
        FrameKind.Pong => "pong",
        FrameKind.Drop => "drop " + f.Reason,
        FrameKind.Close => "close " + f.Status,
        FrameKind.Fail => $"fail {f.Status} {f.Reason}",
        _ => f.Kind.ToString(),
    };

    /// <summary>
    /// pieceLength is given the offset of the next piece and must return at least 1, or the outer
    /// loop would not move on. A length past the end is cut to what is left.
    /// </summary>
    static List<string> Feed(byte[] bytes, Func<int, int> pieceLength)
    {
        // One decoder serves the whole array, since a header, a character or a message may begin
        // in one piece and end in another.
        var d = new WebSocketFrameDecoder();
        var found = new List<string>();
        for (int at = 0; at < bytes.Length;)
        {
            var piece = bytes.AsSpan(at, Math.Min(pieceLength(at), bytes.Length - at));
            at += piece.Length;
            // A piece can hold several frames, so decoding goes on from the first unused byte
            // until the decoder asks for more.
            for (int used = 0; ;)
            {
                var f = d.Decode(piece[used..], out int n);
                used += n;
                if (f.Kind == FrameKind.NeedMore)
                {
                    // Bytes left over here would be lost, because the next piece starts after this
                    // one. NeedMore therefore has to mean that the whole piece was taken, also
                    // after a close or a failure.
                    Assert.Equal(piece.Length, used);
                    break;
                }
                found.Add(Show(f));
            }
        }
        return found;
    }

    [Theory]
    [MemberData(nameof(Frames))]
    public void Frames_GiveTheirFindings_InOrder_HoweverTheBytesAreCut(string name, byte[][] frames, string[] expected)
    {
        var bytes = frames.SelectMany(b => b).ToArray();
        // Seeding from the name makes the random cuts of a row the same in each run, so a failure
        // can be repeated.
        var rng = new Random(name.Length);
        Assert.Equal(expected, Feed(bytes, _ => bytes.Length));
        // Single bytes put a cut at every possible place, inside length fields, masks and
        // multi-byte characters too.
        Assert.Equal(expected, Feed(bytes, _ => 1));
        // Pieces are 1 to 20 bytes long; the 1 + keeps a zero from stalling Feed.
        Assert.Equal(expected, Feed(bytes, _ => 1 + rng.Next(20)));
    }
}
