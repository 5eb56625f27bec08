using System.Buffers.Binary;
using System.Text;

namespace Wristcade.Desktop.WatchLink;

/// <summary>What the decoder found in the bytes it was given.</summary>
public enum FrameKind
{
    /// <summary>Every byte given was taken; nothing to act on until more arrive.</summary>
    NeedMore,
    /// <summary>A whole text message, valid UTF-8, at most <see cref="WebSocketFrameDecoder.MaxText"/> bytes.</summary>
    Text,
    /// <summary>A ping: answer it with a pong of the same payload.</summary>
    Ping,
    /// <summary>A pong: nothing to do.</summary>
    Pong,
    /// <summary>The peer closes: answer with a close of <see cref="DecodedFrame.Status"/> and end the connection.</summary>
    Close,
    /// <summary>A frame or message that is not taken, for <see cref="DecodedFrame.Reason"/>; the connection reads on.</summary>
    Drop,
    /// <summary>The connection cannot go on: close it with <see cref="DecodedFrame.Status"/>.</summary>
    Fail,
}

/// <summary>One finding of <see cref="WebSocketFrameDecoder"/>.</summary>
public readonly record struct DecodedFrame(FrameKind Kind, string? Text = null, byte[]? Payload = null, int Status = 0, string Reason = "")
{
    public static readonly DecodedFrame NeedMore = new(FrameKind.NeedMore);
}

/// <summary>
/// The link's frame rules for what a client sends, with no socket in sight: bytes go in as they
/// arrive, in pieces of any size, and come out as texts, control frames, or drops and failures
/// with their reasons. Nothing beyond one text of <see cref="MaxText"/> bytes is ever held: a
/// frame that is dropped is read past, not buffered. Fragments are joined; control frames may come
/// between them. After a <see cref="FrameKind.Close"/> or <see cref="FrameKind.Fail"/> every
/// further byte is ignored.
/// </summary>
public sealed class WebSocketFrameDecoder
{
    /// <summary>Longest text taken, in UTF-8 bytes.</summary>
    public const int MaxText = 4096;

    /// <summary>A frame announcing more than this ends the connection (1009).</summary>
    public const int MaxFrame = 1 << 20;

    const int MaxControl = 125;

    enum Sink { Header, Message, Control, Skip, Dead }

    readonly byte[] _head = new byte[14];
    readonly byte[] _mask = new byte[4];
    readonly byte[] _message = new byte[MaxText];
    readonly byte[] _control = new byte[MaxControl];
    readonly UTF8Encoding _utf8 = new(false, throwOnInvalidBytes: true);

    Sink _sink = Sink.Header;
    int _headLen;
    // The frame under way.
    bool _fin, _masked, _dataFrame;
    int _op, _done, _controlLen;
    long _remaining;
    // The message under way.
    bool _inMessage;
    int _length;
    string? _drop;

    /// <summary>
    /// Takes bytes from <paramref name="input"/> until it has something to report, or until all are
    /// taken (<see cref="FrameKind.NeedMore"/>). Call again with the rest while it reports anything
    /// else: one frame can yield two findings (a dropped unfinished message, then the new one).
    /// </summary>
    public DecodedFrame Decode(ReadOnlySpan<byte> input, out int consumed)
    {
        consumed = 0;
        while (true)
        {
            if (_sink == Sink.Dead)
            {
                consumed = input.Length;
                return DecodedFrame.NeedMore;
            }
            if (_sink == Sink.Header)
            {
                int need = HeaderLength();
                int n = Math.Min(need - _headLen, input.Length - consumed);
                input.Slice(consumed, n).CopyTo(_head.AsSpan(_headLen));
                _headLen += n;
                consumed += n;
                if (_headLen < need || (need == 2 && HeaderLength() > 2))
                {
                    if (consumed == input.Length) return DecodedFrame.NeedMore;
                    continue;   // the first two bytes told how long the header is
                }
                _headLen = 0;
                var begun = BeginFrame();
                if (begun.Kind != FrameKind.NeedMore) return begun;
                continue;
            }
            if (_remaining > 0)
            {
                if (consumed == input.Length) return DecodedFrame.NeedMore;
                int n = (int)Math.Min(_remaining, input.Length - consumed);
                var part = input.Slice(consumed, n);
                if (_sink == Sink.Message) { Unmask(part, _message.AsSpan(_length)); _length += n; }
                else if (_sink == Sink.Control) { Unmask(part, _control.AsSpan(_controlLen)); _controlLen += n; }
                _done += n;
                _remaining -= n;
                consumed += n;
                if (_remaining > 0) return DecodedFrame.NeedMore;
            }
            var ended = EndFrame();
            if (ended.Kind != FrameKind.NeedMore) return ended;
        }
    }

    /// <summary>Bytes of the header of the frame being read: known once its first two are in.</summary>
    int HeaderLength()
    {
        if (_headLen < 2) return 2;
        int len = _head[1] & 0x7F;
        return 2 + (len == 126 ? 2 : len == 127 ? 8 : 0) + ((_head[1] & 0x80) != 0 ? 4 : 0);
    }

    DecodedFrame BeginFrame()
    {
        _fin = (_head[0] & 0x80) != 0;
        bool rsv = (_head[0] & 0x70) != 0;
        _op = _head[0] & 0x0F;
        _masked = (_head[1] & 0x80) != 0;
        long len = _head[1] & 0x7F;
        int at = 2;
        if (len == 126) { len = BinaryPrimitives.ReadUInt16BigEndian(_head.AsSpan(2)); at = 4; }
        else if (len == 127)
        {
            ulong l = BinaryPrimitives.ReadUInt64BigEndian(_head.AsSpan(2));
            len = l > MaxFrame ? MaxFrame + 1L : (long)l;
            at = 10;
        }
        if (_masked) _head.AsSpan(at, 4).CopyTo(_mask);
        else _mask.AsSpan().Clear();
        _remaining = len;
        _done = 0;
        _controlLen = 0;
        _dataFrame = false;

        if (len > MaxFrame) return Die(1009, $"a frame over {MaxFrame} bytes");
        if (_op >= 8)
        {
            if (_op is not (WebSocketWire.OpClose or WebSocketWire.OpPing or WebSocketWire.OpPong) || len > MaxControl || !_fin || rsv)
                return Skip("a malformed control frame");
            // A client masks every frame; an unmasked ping is not answered.
            if (!_masked) return Skip("an unmasked frame");
            _sink = Sink.Control;
            return DecodedFrame.NeedMore;
        }
        if (_op is not (WebSocketWire.OpText or WebSocketWire.OpBinary or WebSocketWire.OpContinuation))
            return Skip($"a frame of unknown kind {_op}");
        if (_op == WebSocketWire.OpContinuation && !_inMessage)
            return Skip("a continuation frame without a message");

        _dataFrame = true;
        DecodedFrame found = DecodedFrame.NeedMore;
        if (_op != WebSocketWire.OpContinuation)
        {
            if (_inMessage) found = new DecodedFrame(FrameKind.Drop, Reason: "an unfinished message");
            _inMessage = true;
            _length = 0;
            _drop = _op == WebSocketWire.OpBinary ? "a binary frame" : null;
        }
        if (_drop == null && (rsv || !_masked)) _drop = rsv ? "a frame with reserved bits" : "an unmasked frame";
        if (_drop == null && _length + len > MaxText) _drop = $"a text over {MaxText} bytes";
        _sink = _drop == null ? Sink.Message : Sink.Skip;
        return found;
    }

    DecodedFrame Skip(string reason)
    {
        _sink = Sink.Skip;
        return new DecodedFrame(FrameKind.Drop, Reason: reason);
    }

    DecodedFrame Die(int status, string reason)
    {
        _sink = Sink.Dead;
        return new DecodedFrame(FrameKind.Fail, Status: status, Reason: reason);
    }

    /// <summary>The frame's payload is all in: what it amounts to.</summary>
    DecodedFrame EndFrame()
    {
        var sink = _sink;
        _sink = Sink.Header;
        if (sink == Sink.Control) return ControlFrame();
        if (!_dataFrame || !_fin) return DecodedFrame.NeedMore;

        _inMessage = false;
        if (_drop != null) return new DecodedFrame(FrameKind.Drop, Reason: _drop);
        string text;
        try { text = _utf8.GetString(_message, 0, _length); }
        catch (DecoderFallbackException) { return new DecodedFrame(FrameKind.Drop, Reason: "a text that is not valid UTF-8"); }
        return new DecodedFrame(FrameKind.Text, Text: text);
    }

    DecodedFrame ControlFrame()
    {
        var payload = _control.AsSpan(0, _controlLen);
        switch (_op)
        {
            case WebSocketWire.OpPing:
                return new DecodedFrame(FrameKind.Ping, Payload: payload.ToArray());
            case WebSocketWire.OpPong:
                return new DecodedFrame(FrameKind.Pong);
            default:
                if (payload.Length == 0)
                {
                    _sink = Sink.Dead;
                    return new DecodedFrame(FrameKind.Close, Status: 1000, Reason: "closed by the watch (1000)");
                }
                if (payload.Length == 1) return Die(1002, "a close frame with a 1-byte payload");
                int status = BinaryPrimitives.ReadUInt16BigEndian(payload);
                if (!IsSendableCloseStatus(status)) return Die(1002, $"a close frame with the reserved status {status}");
                try { _utf8.GetCharCount(payload[2..]); }
                catch (DecoderFallbackException) { return Die(1007, "a close reason that is not valid UTF-8"); }
                _sink = Sink.Dead;
                return new DecodedFrame(FrameKind.Close, Status: status, Reason: $"closed by the watch ({status})");
        }
    }

    /// <summary>The close statuses a peer may send: the defined ones and those for libraries and
    /// applications; 1005, 1006 and 1015 only ever stand for a missing status, and the rest are reserved.</summary>
    static bool IsSendableCloseStatus(int status) =>
        status is (>= 1000 and <= 1003) or (>= 1007 and <= 1014) or (>= 3000 and <= 4999);

    void Unmask(ReadOnlySpan<byte> from, Span<byte> to)
    {
        for (int i = 0; i < from.Length; i++) to[i] = (byte)(from[i] ^ _mask[(_done + i) & 3]);
    }
}
