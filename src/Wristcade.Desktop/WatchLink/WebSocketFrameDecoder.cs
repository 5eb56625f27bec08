using System.Buffers.Binary;
using System.Text;

namespace Wristcade.Desktop.WatchLink;

/// <summary>
/// The link's frame rules for what a client sends, with no socket in sight: bytes go in as they
/// arrive, in pieces of any size, and come out as texts, control frames, drops and failures with
/// their reasons. What the protocol forbids fails the connection (1002; 1007 for a text that is not
/// UTF-8, found at the first byte that shows it, across fragments too); what it leaves to the app,
/// binary messages and texts over <see cref="MaxText"/> bytes, is dropped and the connection reads
/// on. Nothing beyond one text of <see cref="MaxText"/> bytes is ever held: a message that is dropped
/// is read past, not buffered (a long text is still checked for UTF-8 on the way). Fragments are
/// joined; control frames may come between them. After a <see cref="FrameKind.Fail"/> only the
/// peer's answering close is looked for: frames are read past and a close frame is reported as a
/// <see cref="FrameKind.Close"/>. After a close, or a frame too big to read past, every further byte
/// is ignored.
/// </summary>
public sealed class WebSocketFrameDecoder
{
    /// <summary>Longest text taken, in UTF-8 bytes.</summary>
    public const int MaxText = 4096;

    /// <summary>A frame announcing more than this ends the connection (1009).</summary>
    public const int MaxFrame = 1 << 20;

    /// <summary>Close status of a frame the protocol forbids.</summary>
    public const int ProtocolError = CloseCodes.ProtocolError;

    /// <summary>Close status of a text that is not UTF-8.</summary>
    public const int InvalidText = CloseCodes.InvalidText;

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
    bool _fin, _dataFrame;
    int _op, _done, _controlLen;
    long _remaining;
    // The message under way.
    bool _inMessage, _isText;
    // A failure was reported: only a close is looked for now.
    bool _failed;
    int _length;
    string? _drop;
    Utf8Validator _utf8State;

    /// <summary>
    /// Takes bytes from <paramref name="input"/> until it has something to report, or until all are
    /// taken (<see cref="FrameKind.NeedMore"/>). Call again with the rest while it reports anything
    /// else.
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
                bool valid = true;
                if (_sink == Sink.Message)
                {
                    var to = _message.AsSpan(_length, n);
                    Unmask(part, to, _done);
                    valid = !_isText || _utf8State.Take(to);
                    _length += n;
                }
                else if (_sink == Sink.Control) { Unmask(part, _control.AsSpan(_controlLen), _done); _controlLen += n; }
                else if (_isText) valid = CheckSkipped(part);
                _done += n;
                _remaining -= n;
                consumed += n;
                if (!valid) return Die(InvalidText, "a text that is not valid UTF-8");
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
        bool masked = (_head[1] & 0x80) != 0;
        long len = _head[1] & 0x7F;
        int at = 2;
        if (len == 126) { len = BinaryPrimitives.ReadUInt16BigEndian(_head.AsSpan(2)); at = 4; }
        else if (len == 127)
        {
            ulong l = BinaryPrimitives.ReadUInt64BigEndian(_head.AsSpan(2));
            len = l > MaxFrame ? MaxFrame + 1L : (long)l;
            at = 10;
        }
        if (masked) _head.AsSpan(at, 4).CopyTo(_mask);
        _remaining = len;
        _done = 0;
        _controlLen = 0;
        _dataFrame = false;

        if (_failed) return AfterFailure(len);
        // No extension is ever agreed, so no reserved bit may be set; a client masks every frame.
        if (rsv) return Die(ProtocolError, "a frame with reserved bits");
        if (!masked) return Die(ProtocolError, "an unmasked frame");
        if (_op >= 8)
        {
            if (_op is not (WebSocketWire.OpClose or WebSocketWire.OpPing or WebSocketWire.OpPong))
                return Die(ProtocolError, $"a frame of unknown kind {_op}");
            if (len > MaxControl) return Die(ProtocolError, $"a control frame over {MaxControl} bytes");
            if (!_fin) return Die(ProtocolError, "a fragmented control frame");
            _sink = Sink.Control;
            return DecodedFrame.NeedMore;
        }
        if (_op is not (WebSocketWire.OpText or WebSocketWire.OpBinary or WebSocketWire.OpContinuation))
            return Die(ProtocolError, $"a frame of unknown kind {_op}");
        if (_op == WebSocketWire.OpContinuation && !_inMessage)
            return Die(ProtocolError, "a continuation frame without a message");
        if (_op != WebSocketWire.OpContinuation && _inMessage)
            return Die(ProtocolError, "a new message inside an unfinished one");
        if (len > MaxFrame) return Die(CloseCodes.TooBig, $"a frame over {MaxFrame} bytes");

        _dataFrame = true;
        if (_op != WebSocketWire.OpContinuation)
        {
            _inMessage = true;
            _length = 0;
            _isText = _op == WebSocketWire.OpText;
            _utf8State.Reset();
            _drop = _isText ? null : "a binary frame";
        }
        if (_drop == null && _length + len > MaxText) _drop = $"a text over {MaxText} bytes";
        _sink = _drop == null ? Sink.Message : Sink.Skip;
        return DecodedFrame.NeedMore;
    }

    DecodedFrame Die(int status, string reason)
    {
        // What is left of this frame is read past, then frames are looked through for the peer's close;
        // a frame too big to read past leaves no frame edge to find.
        _failed = true;
        _inMessage = _isText = _dataFrame = false;
        _sink = status == CloseCodes.TooBig ? Sink.Dead : _remaining > 0 ? Sink.Skip : Sink.Header;
        return new DecodedFrame(FrameKind.Fail, Status: status, Reason: reason);
    }

    /// <summary>A frame after a failure: a close is read, anything else read past.</summary>
    DecodedFrame AfterFailure(long len)
    {
        if (len > MaxFrame) _sink = Sink.Dead;
        else _sink = _op == WebSocketWire.OpClose && _fin && len <= MaxControl ? Sink.Control : Sink.Skip;
        return DecodedFrame.NeedMore;
    }

    /// <summary>The frame's payload is all in: what it amounts to.</summary>
    DecodedFrame EndFrame()
    {
        var sink = _sink;
        _sink = Sink.Header;
        if (sink == Sink.Control) return ControlFrame();
        if (!_dataFrame || !_fin) return DecodedFrame.NeedMore;

        _inMessage = false;
        if (_isText && !_utf8State.IsComplete) return Die(InvalidText, "a text that is not valid UTF-8");
        if (_drop != null) return new DecodedFrame(FrameKind.Drop, Reason: _drop);
        return new DecodedFrame(FrameKind.Text, Text: Encoding.UTF8.GetString(_message, 0, _length));
    }

    DecodedFrame ControlFrame()
    {
        var payload = _control.AsSpan(0, _controlLen);
        if (_failed)
        {
            // Only a close gets here: the peer answered ours, whatever it says.
            _sink = Sink.Dead;
            int said = payload.Length >= 2 ? BinaryPrimitives.ReadUInt16BigEndian(payload) : CloseCodes.Normal;
            return new DecodedFrame(FrameKind.Close, Status: said, Reason: $"closed by the watch ({said})");
        }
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
                    return new DecodedFrame(FrameKind.Close, Status: CloseCodes.Normal, Reason: "closed by the watch (1000)");
                }
                if (payload.Length == 1) return Die(ProtocolError, "a close frame with a 1-byte payload");
                int status = BinaryPrimitives.ReadUInt16BigEndian(payload);
                if (!IsSendableCloseStatus(status)) return Die(ProtocolError, $"a close frame with the reserved status {status}");
                try { _utf8.GetCharCount(payload[2..]); }
                catch (DecoderFallbackException) { return Die(InvalidText, "a close reason that is not valid UTF-8"); }
                _sink = Sink.Dead;
                return new DecodedFrame(FrameKind.Close, Status: status, Reason: $"closed by the watch ({status})");
        }
    }

    /// <summary>The close statuses a peer may send: the defined ones and those for libraries and
    /// applications; 1005, 1006 and 1015 only ever stand for a missing status, and the rest are reserved.</summary>
    static bool IsSendableCloseStatus(int status) =>
        status is (>= 1000 and <= 1003) or (>= 1007 and <= 1014) or (>= 3000 and <= 4999);

    /// <summary>Checks the UTF-8 of a piece of a text too long to keep, without keeping it.</summary>
    bool CheckSkipped(ReadOnlySpan<byte> part)
    {
        Span<byte> plain = stackalloc byte[256];
        for (int at = 0; at < part.Length; at += plain.Length)
        {
            var piece = part.Slice(at, Math.Min(plain.Length, part.Length - at));
            Unmask(piece, plain, _done + at);
            if (!_utf8State.Take(plain[..piece.Length])) return false;
        }
        return true;
    }

    void Unmask(ReadOnlySpan<byte> from, Span<byte> to, int done)
    {
        for (int i = 0; i < from.Length; i++) to[i] = (byte)(from[i] ^ _mask[(done + i) & 3]);
    }
}

