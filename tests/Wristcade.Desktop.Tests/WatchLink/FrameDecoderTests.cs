/*
 * Checks WebSocketFrameDecoder without a socket: a table row holds the frames a client sends and
 * the lines the decoder must report, in order. F and Close build the frames through
 * RawClient.Frame, the theory joins a row's frames into one byte array, and Feed runs that through
 * a new decoder, turning each finding into text with Show. A row is decoded three times, whole,
 * byte by byte and in random pieces, and must give the same list each time. That tests the state
 * the decoder keeps between calls as well as its rules.
 */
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

    /// <summary>Name, the frames a client sends, and what the decoder reports, in order.</summary>
    public static TheoryData<string, byte[][], string[]> Frames => new()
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
        { "invalid UTF-8", [F(1, [0x7B, 0xC3, 0x28, 0x7D])], ["drop a text that is not valid UTF-8"] },
        { "an encoded surrogate", [F(1, [0xED, 0xA0, 0x80])], ["drop a text that is not valid UTF-8"] },
        { "UTF-8 cut between fragments", [F(1, [0xE6, 0x97], fin: false), F(0, [0xA5])], ["text 日"] },
        { "an unmasked text", [F(1, "t", masked: false), F(1, "u")], ["drop an unmasked frame", "text u"] },
        { "reserved bits", [F(1, "t", rsv: true)], ["drop a frame with reserved bits"] },
        { "a continuation without a start", [F(0, "tail"), F(1, "t")], ["drop a continuation frame without a message", "text t"] },
        { "an unknown data kind", [F(3, "?"), F(1, "t")], ["drop a frame of unknown kind 3", "text t"] },
        { "an unknown control kind", [F(11, "?")], ["drop a malformed control frame"] },
        { "a control frame too long", [F(9, new byte[126]), F(1, "t")], ["drop a malformed control frame", "text t"] },
        { "a fragmented control frame", [F(9, "p", fin: false)], ["drop a malformed control frame"] },
        { "a new message before the last ended", [F(1, "{\"MT\":", fin: false), F(1, "new")], ["drop an unfinished message", "text new"] },
        { "a close with a status", [Close(1001, "bye"), F(1, "after")], ["close 1001"] },
        { "a close without a payload", [F(8, "")], ["close 1000"] },
        { "a close with a status no one may send", [Close(1005), F(1, "after")], ["fail 1002 a close frame with the reserved status 1005"] },
        { "a close with a reserved status", [Close(2999)], ["fail 1002 a close frame with the reserved status 2999"] },
        { "a close with a status below the range", [Close(999)], ["fail 1002 a close frame with the reserved status 999"] },
        { "a close of an application", [Close(4999)], ["close 4999"] },
        { "a close with a 1-byte payload", [F(8, [0x03])], ["fail 1002 a close frame with a 1-byte payload"] },
        { "a close whose reason is not UTF-8", [F(8, [0x03, 0xE8, 0xC3, 0x28])], ["fail 1007 a close reason that is not valid UTF-8"] },
        { "an unmasked ping", [F(9, "hi", masked: false), F(1, "t")], ["drop an unmasked frame", "text t"] },
        { "an unmasked close", [F(8, "", masked: false), F(1, "t")], ["drop an unmasked frame", "text t"] },
        { "a frame too big to read past", [F(1, [], announce: 1L << 40), F(1, "after")], [$"fail 1009 a frame over {WebSocketFrameDecoder.MaxFrame} bytes"] },
        { "a big frame that is read past", [F(1, new byte[70_000]), F(1, "t")], [$"drop a text over {Max} bytes", "text t"] },
    };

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
