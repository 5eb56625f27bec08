using System.Buffers.Binary;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Wristcade.Desktop.WatchLink;

/// <summary>
/// The pieces of the WebSocket wire format the link needs (server side): reading the opening
/// request, the handshake answer, and frame headers in and out. Kept small and strict about sizes,
/// as everything here arrives from outside.
/// </summary>
static class WebSocketWire
{
    public const int OpText = 1, OpBinary = 2, OpContinuation = 0, OpClose = 8, OpPing = 9, OpPong = 10;

    /// <summary>Longest opening request (request line and headers).</summary>
    public const int MaxRequest = 8 * 1024;

    const string Guid = "258EAFA5-E914-47DA-95CA-C5AB0DC85B11";

    public static string AcceptKey(string key) =>
        Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key.Trim() + Guid)));

    /// <summary>A server frame: never masked, always final.</summary>
    public static byte[] Frame(int opcode, ReadOnlySpan<byte> payload)
    {
        int header = payload.Length < 126 ? 2 : payload.Length <= ushort.MaxValue ? 4 : 10;
        var f = new byte[header + payload.Length];
        f[0] = (byte)(0x80 | opcode);
        if (header == 2) f[1] = (byte)payload.Length;
        else if (header == 4) { f[1] = 126; BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(2), (ushort)payload.Length); }
        else { f[1] = 127; BinaryPrimitives.WriteUInt64BigEndian(f.AsSpan(2), (ulong)payload.Length); }
        payload.CopyTo(f.AsSpan(header));
        return f;
    }

    public static byte[] TextFrame(string text) => Frame(OpText, Encoding.UTF8.GetBytes(text));

    /// <summary>A close frame with a status and a reason (cut to fit the 125 bytes of a control frame).</summary>
    public static byte[] CloseFrame(int status, string reason)
    {
        var r = Encoding.UTF8.GetBytes(reason);
        if (r.Length > 123) r = r[..123];
        var p = new byte[2 + r.Length];
        BinaryPrimitives.WriteUInt16BigEndian(p, (ushort)status);
        r.CopyTo(p, 2);
        return Frame(OpClose, p);
    }

    /// <summary>
    /// After our close for a frame that failed the connection: reads what the peer still sends until
    /// its answering close (which <paramref name="decoder"/> finds past any other frames), the end of
    /// its stream, or <paramref name="linger"/>, whichever comes first. Closing the socket with unread
    /// bytes would reset the connection, and a reset can destroy our close before the peer has read it.
    /// </summary>
    /// <param name="rest">The bytes already read after the failing one.</param>
    public static async Task AwaitPeerCloseAsync(WebSocketFrameDecoder decoder, ReadOnlyMemory<byte> rest, WireReader reader, TimeSpan linger, CancellationToken ct)
    {
        using var waiting = CancellationTokenSource.CreateLinkedTokenSource(ct);
        waiting.CancelAfter(linger);
        try
        {
            while (!HasClose(decoder, rest.Span))
            {
                rest = await reader.ReadSomeAsync(waiting.Token).ConfigureAwait(false);
                if (rest.IsEmpty) return;
            }
        }
        catch (Exception) { }   // the linger ran out, or the peer is gone: either way we are done
    }

    static bool HasClose(WebSocketFrameDecoder decoder, ReadOnlySpan<byte> bytes)
    {
        for (int at = 0; ;)
        {
            var found = decoder.Decode(bytes[at..], out int used);
            at += used;
            if (found.Kind == FrameKind.Close) return true;
            if (found.Kind == FrameKind.NeedMore) return false;
        }
    }

    /// <summary>Our close frame is out: nothing more is sent, so the peer sees the end of the stream
    /// right after it and can close its side at once rather than wait for ours.</summary>
    public static async Task EndSendingAsync(Stream stream, Socket socket)
    {
        try
        {
            if (stream is SslStream tls) await tls.ShutdownAsync().ConfigureAwait(false);
            socket.Shutdown(SocketShutdown.Send);
        }
        catch (Exception) { }   // already gone
    }
}

/// <summary>An opening request as read off the wire.</summary>
sealed class UpgradeRequest
{
    public string Method = "", Target = "", Version = "";
    public readonly Dictionary<string, string> Headers = new(StringComparer.OrdinalIgnoreCase);

    public string Path => Target.Split('?', 2)[0];

    /// <summary>The value of one query parameter, unescaped; null when absent.</summary>
    public string? Query(string name)
    {
        int q = Target.IndexOf('?');
        if (q < 0) return null;
        foreach (var part in Target[(q + 1)..].Split('&'))
        {
            var kv = part.Split('=', 2);
            if (kv[0] != name) continue;
            try { return Uri.UnescapeDataString((kv.Length > 1 ? kv[1] : "").Replace('+', ' ')); }
            catch (Exception) { return null; }
        }
        return null;
    }

    public bool HeaderHasToken(string name, string token) =>
        Headers.TryGetValue(name, out var v)
        && v.Split(',').Any(t => t.Trim().Equals(token, StringComparison.OrdinalIgnoreCase));

    /// <summary>Parses the request head (ASCII, lines ended by CRLF); null when it is no HTTP request.</summary>
    public static UpgradeRequest? Parse(ReadOnlySpan<byte> head)
    {
        string text;
        try { text = Encoding.ASCII.GetString(head); }
        catch (Exception) { return null; }
        var lines = text.Split("\r\n");
        var first = lines[0].Split(' ');
        if (first.Length != 3) return null;
        var r = new UpgradeRequest { Method = first[0], Target = first[1], Version = first[2] };
        for (int i = 1; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            int c = lines[i].IndexOf(':');
            if (c <= 0) return null;
            string name = lines[i][..c].Trim(), value = lines[i][(c + 1)..].Trim();
            // A repeated header joins its values, as HTTP allows for lists.
            r.Headers[name] = r.Headers.TryGetValue(name, out var old) ? old + ", " + value : value;
        }
        return r;
    }
}

/// <summary>Reads a network stream through a small buffer, so the request head and the frames after it can share it.</summary>
sealed class WireReader(Stream stream)
{
    readonly byte[] _buf = new byte[16 * 1024];
    int _start, _end;

    async ValueTask<bool> FillAsync(CancellationToken ct)
    {
        if (_start == _end) _start = _end = 0;
        else if (_end == _buf.Length)
        {
            Buffer.BlockCopy(_buf, _start, _buf, 0, _end - _start);
            _end -= _start; _start = 0;
        }
        int n = await stream.ReadAsync(_buf.AsMemory(_end), ct).ConfigureAwait(false);
        if (n == 0) return false;
        _end += n;
        return true;
    }

    /// <summary>True after <see cref="ReadHeadAsync"/> gave up on a head longer than its limit.</summary>
    public bool HeadTooLong { get; private set; }

    /// <summary>The bytes up to and including the blank line that ends a request head; null when the
    /// peer closes first or the head is longer than <paramref name="max"/> bytes, however the bytes
    /// arrived (one read may bring more than the limit).</summary>
    public async ValueTask<byte[]?> ReadHeadAsync(int max, CancellationToken ct)
    {
        int scanned = 0;
        while (true)
        {
            var span = _buf.AsSpan(_start, Math.Min(_end - _start, max));
            int from = Math.Max(0, scanned - 3);
            int at = span[from..].IndexOf("\r\n\r\n"u8);
            if (at >= 0)
            {
                int len = from + at + 4;
                var head = span[..len].ToArray();
                _start += len;
                return head;
            }
            scanned = span.Length;
            if (scanned >= max)
            {
                HeadTooLong = true;
                return null;
            }
            if (!await FillAsync(ct).ConfigureAwait(false)) return null;
        }
    }

    /// <summary>The bytes at hand, or the next that arrive; empty when the peer closed. The memory is
    /// valid until the next read.</summary>
    public async ValueTask<ReadOnlyMemory<byte>> ReadSomeAsync(CancellationToken ct)
    {
        if (_start == _end && !await FillAsync(ct).ConfigureAwait(false)) return ReadOnlyMemory<byte>.Empty;
        var got = _buf.AsMemory(_start, _end - _start);
        _start = _end;
        return got;
    }
}
