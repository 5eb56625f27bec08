/*
 * Speaks the client side of the WebSocket protocol directly over TCP: OpenAsync connects, sends
 * the upgrade request and reads the response head, after which frames can be sent and received.
 * Outgoing frames are built by the static Frame, which checks nothing, so tests can also join, cut
 * or alter its bytes and pass them to SendBytes. Incoming frames are read one at a time by
 * Receive, and ReceiveText filters those for text. Nothing is answered automatically: a ping or
 * close from the link gets a reply only if the test sends one.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;

namespace Wristcade.Desktop.Tests.WatchLink;

/// <summary>A WebSocket client written out by hand, so a test can send what no proper client would.</summary>
public sealed class RawClient : IAsyncDisposable
{
    readonly TcpClient _tcp = new();
    NetworkStream _s = null!;

    public int Status { get; private set; }
    public string ResponseHead { get; private set; } = "";

    /// <summary>
    /// A refused upgrade does not throw; the caller finds the outcome in Status and ResponseHead.
    /// </summary>
    public static async Task<RawClient> OpenAsync(int port, string target = "/watch", params string[] headers)
    {
        var c = new RawClient();
        await c._tcp.ConnectAsync("127.0.0.1", port);
        c._tcp.NoDelay = true;
        c._s = c._tcp.GetStream();
        var req = new StringBuilder($"GET {target} HTTP/1.1\r\nHost: 127.0.0.1:{port}\r\n");
        // A caller that passes its own Upgrade header replaces the whole default set, so it must
        // also supply the key, version and Connection headers it wants.
        bool own = headers.Any(h => h.StartsWith("Upgrade:", StringComparison.OrdinalIgnoreCase));
        if (!own) req.Append("Upgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==\r\nSec-WebSocket-Version: 13\r\n");
        foreach (var h in headers) req.Append(h).Append("\r\n");
        req.Append("\r\n");
        await c.SendBytes(Encoding.ASCII.GetBytes(req.ToString()));
        await c.ReadHead();
        return c;
    }

    public Task SendBytes(byte[] b) => _s.WriteAsync(b).AsTask();

    /// <summary>Sends nothing more (a FIN, not a close frame), reading on. Closing a socket with unread
    /// input would reset it instead, and a reset throws away what the link had not read yet.</summary>
    public void EndSending() => _tcp.Client.Shutdown(SocketShutdown.Send);

    async Task ReadHead()
    {
        var buf = new byte[1];
        var head = new StringBuilder();
        using var t = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        // Reads one byte at a time so as to stop exactly after the blank line; a larger read could
        // swallow the start of a frame sent right behind the head.
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await _s.ReadAsync(buf, t.Token) == 0) break;
            head.Append((char)buf[0]);
        }
        ResponseHead = head.ToString();
        var parts = ResponseHead.Split(' ');
        // "HTTP/1.1 101 Switching Protocols" splits at spaces, so parts[1] is "101"; with no
        // readable status the result is 0.
        Status = parts.Length > 1 && int.TryParse(parts[1], out int s) ? s : 0;
    }

    /// <summary>One frame as a client sends it: masked unless told otherwise.</summary>
    public static byte[] Frame(int opcode, byte[] payload, bool fin = true, bool masked = true, bool rsv = false, long? announce = null)
    {
        // With announce the header can claim a length other than that of the payload that follows.
        long len = announce ?? payload.Length;
        var f = new MemoryStream();
        f.WriteByte((byte)((fin ? 0x80 : 0) | (rsv ? 0x40 : 0) | opcode));
        byte m = (byte)(masked ? 0x80 : 0);
        // Lengths below 126 fit in the second byte. A masked payload of 126 bytes gives 0xFE 0x00
        // 0x7E, and one of 65,536 moves on to the eight-byte form.
        if (len < 126) f.WriteByte((byte)(m | len));
        else if (len <= ushort.MaxValue) { f.WriteByte((byte)(m | 126)); var b = new byte[2]; BinaryPrimitives.WriteUInt16BigEndian(b, (ushort)len); f.Write(b); }
        else { f.WriteByte((byte)(m | 127)); var b = new byte[8]; BinaryPrimitives.WriteUInt64BigEndian(b, (ulong)len); f.Write(b); }
        byte[] key = [0x12, 0x34, 0x56, 0x78];
        if (masked) f.Write(key);
        // The four key bytes repeat over the payload, i & 3 choosing the one for each position.
        for (int i = 0; i < payload.Length; i++) f.WriteByte(masked ? (byte)(payload[i] ^ key[i & 3]) : payload[i]);
        return f.ToArray();
    }

    public Task Send(int opcode, byte[] payload, bool fin = true, bool masked = true, bool rsv = false) =>
        SendBytes(Frame(opcode, payload, fin, masked, rsv));

    public Task SendText(string text) => Send(1, Encoding.UTF8.GetBytes(text));

    /// <summary>The next frame from the link; null when the connection ended first.</summary>
    public async Task<(int op, byte[] payload)?> Receive(double seconds = 5)
    {
        // One time limit covers the whole frame, header and payload together.
        using var t = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        try
        {
            var h = await Exact(2, t.Token);
            if (h == null) return null;
            long len = h[1] & 0x7F;
            // If the connection ends here, Exact gives null, the read of an empty span throws, and
            // the catch below turns that into null.
            if (len == 126) len = BinaryPrimitives.ReadUInt16BigEndian(await Exact(2, t.Token));
            else if (len == 127) len = (long)BinaryPrimitives.ReadUInt64BigEndian(await Exact(8, t.Token));
            var p = len == 0 ? [] : await Exact((int)len, t.Token);
            // The FIN bit is dropped, so a fragment is returned like a whole frame.
            return p == null ? null : (h[0] & 0x0F, p);
        }
        catch (Exception) { return null; }
    }

    async Task<byte[]?> Exact(int n, CancellationToken ct)
    {
        var b = new byte[n];
        int got = 0;
        // TCP may deliver a frame in pieces, so reading goes on until n bytes are there; an end of
        // stream before that gives null.
        while (got < n)
        {
            int r = await _s.ReadAsync(b.AsMemory(got), ct);
            if (r == 0) return null;
            got += r;
        }
        return b;
    }

    /// <summary>The next text frame, skipping anything else; null when the connection ended first.</summary>
    public async Task<string?> ReceiveText(double seconds = 5)
    {
        while (true)
        {
            // Each skipped frame starts the time limit afresh, so the total wait can exceed the
            // given seconds.
            var f = await Receive(seconds);
            if (f == null) return null;
            if (f.Value.op == 1) return Encoding.UTF8.GetString(f.Value.payload);
        }
    }

    public ValueTask DisposeAsync()
    {
        // Drops the TCP connection without a close frame, which the link sees as a watch that left
        // without a word.
        _tcp.Dispose();
        return ValueTask.CompletedTask;
    }
}
