using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Threading.Channels;
using Wristcade.Engine;
using Wristcade.Watch;

namespace Wristcade.Desktop.WatchLink;

/// <summary>What the link knows of the connected watch.</summary>
public sealed record WatchPeerInfo(int Id, string Remote, string UserAgent, DateTime ConnectedAtUtc, long TextsIn, long TextsOut);

/// <summary>
/// The WebSocket endpoint ws://HOST:PORT/watch, on a plain TCP listener with its own framing so that
/// every limit is ours: one watch at a time, text frames of at most 4 KiB, no binary frames, strict
/// UTF-8, no foreign browser origins, and a token off loopback. Everything that arrives is untrusted:
/// a bad frame is dropped with one log line and the connection reads on. Network work runs on pool
/// threads; texts leave through <c>onText</c>, which must be thread-safe.
/// </summary>
public sealed class WatchLinkServer : IDisposable
{
    /// <summary>Longest text a watch may send, in UTF-8 bytes.</summary>
    public const int MaxText = 4096;

    /// <summary>A frame announcing more than this is not read past: its connection is closed.</summary>
    public const int MaxFrame = 1 << 20;

    /// <summary>Texts waiting for a slow watch beyond this are dropped.</summary>
    const int MaxQueued = 256;

    const int MaxHandshakes = 8;
    static readonly TimeSpan HandshakeTime = TimeSpan.FromSeconds(5);

    readonly WatchLinkSettings _settings;
    readonly Log _log;
    readonly Action _onConnected;
    readonly Action<string> _onText;
    readonly CancellationTokenSource _cts = new();
    readonly Lock _lock = new();
    TcpListener? _listener;
    Peer? _current;
    byte[]? _tokenHash;
    int _handshakes, _nextId;
    bool _dropNoted;

    /// <param name="onConnected">Called on a network thread when a watch has connected.</param>
    /// <param name="onText">Called on a network thread with each text of the connected watch, in order.</param>
    public WatchLinkServer(WatchLinkSettings settings, Log log, Action onConnected, Action<string> onText)
    {
        _settings = settings;
        _log = log;
        _onConnected = onConnected;
        _onText = onText;
    }

    public bool IsListening => _listener != null;

    /// <summary>The port listened on (the one chosen when the settings asked for port 0).</summary>
    public int Port { get; private set; }

    /// <summary>Where a watch connects, without the token; empty while not listening. Made once, when the link starts.</summary>
    public string Address { get; private set; } = "";

    public WatchPeerInfo? Current { get { lock (_lock) return _current?.Info(); } }

    public static bool IsLoopback(string host)
    {
        host = host.Trim('[', ']');
        if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase)) return true;
        return IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip);
    }

    /// <summary>Starts listening; false, with one error line, when the link cannot start.</summary>
    public bool Start()
    {
        if (IsListening) return true;
        string host = _settings.Host.Trim('[', ']');
        IPAddress? ip = host.Equals("localhost", StringComparison.OrdinalIgnoreCase) ? IPAddress.Loopback
            : IPAddress.TryParse(host, out var parsed) ? parsed : null;
        if (ip == null)
        {
            _log.Error($"watch link: not started: listen address {host} is not an IP address");
            return false;
        }
        string? token = string.IsNullOrEmpty(_settings.Token) ? null : _settings.Token;
        if (token == null && !IPAddress.IsLoopback(ip))
        {
            _log.Error($"watch link: not started: listening on {host}, off loopback, needs --watch-token");
            return false;
        }
        if (_settings.Port is < 0 or > 65535)
        {
            _log.Error($"watch link: not started: port {_settings.Port} is out of range");
            return false;
        }
        _tokenHash = token == null ? null : SHA256.HashData(Encoding.UTF8.GetBytes(token));
        var listener = new TcpListener(ip, _settings.Port);
        try { listener.Start(); }
        catch (SocketException e)
        {
            _log.Error($"watch link: not started: cannot listen on {HostForUri(host)}:{_settings.Port}: {e.Message}");
            return false;
        }
        _listener = listener;
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        Address = $"ws://{HostForUri(_settings.Host)}:{Port}/watch";
        _log.Info($"watch link: listening on {Address}");
        _ = AcceptLoop(listener);
        return true;
    }

    /// <summary>Sends one text to the connected watch; dropped while none is connected.</summary>
    public void Send(string text)
    {
        Peer? peer;
        lock (_lock)
        {
            peer = _current;
            if (peer == null)
            {
                if (!_dropNoted) _log.Info("watch link: no watch connected; outbound texts are dropped");
                _dropNoted = true;
                return;
            }
        }
        if (!peer.SendText(text)) _log.Warning("watch link: watch is not reading; dropped an outbound text");
    }

    static string HostForUri(string host) => host.Contains(':') ? "[" + host.Trim('[', ']') + "]" : host;

    async Task AcceptLoop(TcpListener listener)
    {
        while (!_cts.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(_cts.Token).ConfigureAwait(false); }
            catch (Exception) when (_cts.IsCancellationRequested) { return; }
            catch (Exception e)
            {
                _log.Error("watch link: accept failed: " + e.Message);
                try { await Task.Delay(100, _cts.Token).ConfigureAwait(false); } catch (OperationCanceledException) { return; }
                continue;
            }
            _ = Task.Run(() => Handshake(client));
        }
    }

    async Task Handshake(TcpClient client)
    {
        string remote = client.Client.RemoteEndPoint?.ToString() ?? "?";
        Peer? peer = null;
        if (Interlocked.Increment(ref _handshakes) > MaxHandshakes)
        {
            Interlocked.Decrement(ref _handshakes);
            client.Dispose();
            return;
        }
        try
        {
            client.NoDelay = true;
            var stream = client.GetStream();
            var reader = new WireReader(stream);
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_cts.Token);
            timeout.CancelAfter(HandshakeTime);
            var head = await reader.ReadHeadAsync(WebSocketWire.MaxRequest, timeout.Token).ConfigureAwait(false);
            var req = head == null ? null : UpgradeRequest.Parse(head);
            var (status, why, extra) = Check(req);
            if (status != 101)
            {
                _log.Info($"watch link: refused a connection from {remote}: {why}");
                await WriteAscii(stream, WebSocketWire.HttpResponse(status, ReasonPhrase(status), extra), timeout.Token).ConfigureAwait(false);
                client.Dispose();
                return;
            }
            await WriteAscii(stream,
                "HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n"
                + $"Sec-WebSocket-Accept: {WebSocketWire.AcceptKey(req!.Headers["Sec-WebSocket-Key"])}\r\n\r\n", timeout.Token).ConfigureAwait(false);
            peer = new Peer(this, client, stream, reader, Interlocked.Increment(ref _nextId), remote, Printable(req.Headers.GetValueOrDefault("User-Agent") ?? ""));
        }
        catch (Exception e)
        {
            _log.Info($"watch link: connection from {remote} ended during the opening: {e.Message}");
            client.Dispose();
            return;
        }
        finally { Interlocked.Decrement(ref _handshakes); }

        Peer? old;
        lock (_lock)
        {
            if (_cts.IsCancellationRequested) { peer.Abort(); return; }
            old = _current;
            _current = peer;
            _dropNoted = false;
        }
        if (old != null)
        {
            _log.Info($"watch link: watch #{old.Id} ({old.Remote}) replaced by a new connection");
            old.Close(WatchTexts.ReplacedCloseStatus, "replaced by another watch");
        }
        _log.Info($"watch link: watch #{peer.Id} connected from {remote}");
        try { _onConnected(); }
        catch (Exception e) { _log.Error("watch link: " + e.Message); }
        await peer.Run(_cts.Token).ConfigureAwait(false);
    }

    (int status, string why, string? extra) Check(UpgradeRequest? req)
    {
        if (req == null) return (400, "not an HTTP request", null);
        if (req.Method != "GET" || req.Version != "HTTP/1.1") return (400, "not a GET request", null);
        if (req.Path != "/watch") return (404, "no such path", null);
        if (req.Headers.TryGetValue("Origin", out var origin) && !IsOwnOrigin(origin))
            return (403, $"foreign Origin {Printable(origin)}", null);
        if (_tokenHash != null)
        {
            var given = req.Query("token");
            if (given == null || !CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), _tokenHash))
                return (401, given == null ? "no token" : "wrong token", null);
        }
        if (!req.HeaderHasToken("Upgrade", "websocket") || !req.HeaderHasToken("Connection", "Upgrade"))
            return (400, "not a WebSocket upgrade", null);
        if (!req.Headers.TryGetValue("Sec-WebSocket-Key", out var key) || !IsKey(key))
            return (400, "bad Sec-WebSocket-Key", null);
        if (req.Headers.GetValueOrDefault("Sec-WebSocket-Version") != "13")
            return (426, "unsupported WebSocket version", "Sec-WebSocket-Version: 13");
        return (101, "", null);
    }

    // The link serves no pages of its own, so the only origin it accepts is itself.
    bool IsOwnOrigin(string origin) =>
        origin.Equals($"http://{HostForUri(_settings.Host.Trim('[', ']'))}:{Port}", StringComparison.OrdinalIgnoreCase);

    static bool IsKey(string key)
    {
        Span<byte> b = stackalloc byte[24];
        return Convert.TryFromBase64String(key.Trim(), b, out int n) && n == 16;
    }

    static string ReasonPhrase(int status) => status switch
    {
        400 => "Bad Request", 401 => "Unauthorized", 403 => "Forbidden", 404 => "Not Found", 426 => "Upgrade Required", _ => "Error",
    };

    /// <summary>Untrusted header text made safe for one log line: printable ASCII, at most 100 characters.</summary>
    static string Printable(string s)
    {
        var sb = new StringBuilder(Math.Min(s.Length, 100));
        foreach (char c in s)
        {
            if (sb.Length == 100) { sb.Append('…'); break; }
            sb.Append(c is >= ' ' and <= '~' ? c : '?');
        }
        return sb.ToString();
    }

    static Task WriteAscii(Stream s, string text, CancellationToken ct) => s.WriteAsync(Encoding.ASCII.GetBytes(text), ct).AsTask();

    void Ended(Peer peer, string reason)
    {
        lock (_lock)
        {
            if (_current != peer) return;
            _current = null;
        }
        _log.Info($"watch link: watch #{peer.Id} disconnected: {reason}");
    }

    void Deliver(Peer peer, string text)
    {
        lock (_lock) if (_current != peer) return;   // a replaced watch no longer speaks
        try { _onText(text); }
        catch (Exception e) { _log.Error("watch link: " + e.Message); }
    }

    public void Dispose()
    {
        if (_cts.IsCancellationRequested) return;
        Peer? peer;
        lock (_lock)
        {
            _cts.Cancel();
            peer = _current;
            _current = null;
        }
        try { _listener?.Stop(); } catch (Exception) { }
        _listener = null;
        Address = "";
        if (peer != null)
        {
            peer.Close(1001, "app closing");
            peer.Finished.Wait(TimeSpan.FromSeconds(1));
        }
    }

    /// <summary>One connected watch: a reading task and a writing task over one socket.</summary>
    sealed class Peer
    {
        readonly WatchLinkServer _server;
        readonly TcpClient _client;
        readonly Stream _stream;
        readonly WireReader _reader;
        readonly Channel<byte[]> _out = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
        readonly CancellationTokenSource _stop = new();
        readonly TaskCompletionSource _finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
        readonly TaskCompletionSource _readerDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
        readonly DateTime _since = DateTime.UtcNow;
        int _queued, _closing;
        long _in, _outCount;

        public Peer(WatchLinkServer server, TcpClient client, Stream stream, WireReader reader, int id, string remote, string userAgent)
        {
            _server = server; _client = client; _stream = stream; _reader = reader;
            Id = id; Remote = remote; UserAgent = userAgent;
        }

        public int Id { get; }
        public string Remote { get; }
        public string UserAgent { get; }
        public Task Finished => _finished.Task;

        public WatchPeerInfo Info() => new(Id, Remote, UserAgent, _since, Interlocked.Read(ref _in), Interlocked.Read(ref _outCount));

        public bool SendText(string text)
        {
            if (Volatile.Read(ref _closing) != 0) return true;   // going away: nothing to report
            if (Interlocked.Increment(ref _queued) > MaxQueued)
            {
                Interlocked.Decrement(ref _queued);
                return false;
            }
            if (!_out.Writer.TryWrite(WebSocketWire.TextFrame(text))) Interlocked.Decrement(ref _queued);
            else Interlocked.Increment(ref _outCount);
            return true;
        }

        /// <summary>Sends a close frame after what is queued, then ends the connection.</summary>
        public void Close(int status, string reason)
        {
            if (Interlocked.Exchange(ref _closing, 1) != 0) return;
            _out.Writer.TryWrite(WebSocketWire.CloseFrame(status, reason));
            _out.Writer.TryComplete();
        }

        public void Abort()
        {
            Interlocked.Exchange(ref _closing, 1);
            _out.Writer.TryComplete();
            _stop.Cancel();
            _client.Dispose();
            _finished.TrySetResult();
        }

        public async Task Run(CancellationToken serverStop)
        {
            var writer = Task.Run(WriteLoop);
            string reason;
            try { reason = await ReadLoop(serverStop).ConfigureAwait(false); }
            catch (OperationCanceledException) { reason = "link stopped"; }
            catch (Exception e) { reason = "connection lost: " + e.Message; }
            _readerDone.TrySetResult();
            _server.Ended(this, reason);
            // Let the writer finish a close it was sending, briefly, then let the socket go.
            _out.Writer.TryComplete();
            try { await writer.WaitAsync(TimeSpan.FromSeconds(1.5)).ConfigureAwait(false); } catch (Exception) { }
            _stop.Cancel();
            _client.Dispose();
            _stop.Dispose();
            _finished.TrySetResult();
        }

        async Task WriteLoop()
        {
            try
            {
                await foreach (var frame in _out.Reader.ReadAllAsync(_stop.Token).ConfigureAwait(false))
                {
                    if ((frame[0] & 0x0F) == WebSocketWire.OpText) Interlocked.Decrement(ref _queued);
                    await _stream.WriteAsync(frame, _stop.Token).ConfigureAwait(false);
                    if ((frame[0] & 0x0F) == WebSocketWire.OpClose)
                    {
                        // Our close went out: the peer answers it and the reader ends; wait for that briefly.
                        await Task.WhenAny(_readerDone.Task, Task.Delay(TimeSpan.FromSeconds(1), _stop.Token)).ConfigureAwait(false);
                        _client.Dispose();
                        return;
                    }
                }
            }
            catch (Exception) { _client.Dispose(); }   // a lost socket ends the reader too
        }

        /// <summary>Reads frames until the connection ends; returns why it ended.</summary>
        async Task<string> ReadLoop(CancellationToken serverStop)
        {
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(serverStop, _stop.Token);
            var ct = linked.Token;
            var head = new byte[14];
            var message = new byte[MaxText];
            var control = new byte[125];
            int length = 0;           // bytes of the text being put together
            bool inMessage = false;   // a fragmented message is under way
            string? drop = null;      // why the message under way is dropped
            var utf8 = new UTF8Encoding(false, throwOnInvalidBytes: true);

            while (true)
            {
                if (!await _reader.ReadExactAsync(head.AsMemory(0, 2), ct).ConfigureAwait(false)) return "closed by the watch";
                bool fin = (head[0] & 0x80) != 0;
                bool rsv = (head[0] & 0x70) != 0;
                int op = head[0] & 0x0F;
                bool masked = (head[1] & 0x80) != 0;
                long len = head[1] & 0x7F;
                if (len == 126)
                {
                    if (!await _reader.ReadExactAsync(head.AsMemory(2, 2), ct).ConfigureAwait(false)) return "closed by the watch";
                    len = BinaryPrimitives.ReadUInt16BigEndian(head.AsSpan(2));
                }
                else if (len == 127)
                {
                    if (!await _reader.ReadExactAsync(head.AsMemory(2, 8), ct).ConfigureAwait(false)) return "closed by the watch";
                    ulong l = BinaryPrimitives.ReadUInt64BigEndian(head.AsSpan(2));
                    len = l > MaxFrame ? MaxFrame + 1L : (long)l;
                }
                var mask = new byte[4];
                if (masked && !await _reader.ReadExactAsync(mask, ct).ConfigureAwait(false)) return "closed by the watch";
                if (len > MaxFrame)
                {
                    _server._log.Info($"watch link: watch #{Id} sent a frame over {MaxFrame} bytes; closing its connection");
                    Close(1009, "frame too big");
                    return "frame too big";
                }
                if (op >= 8)
                {
                    if (op is not (WebSocketWire.OpClose or WebSocketWire.OpPing or WebSocketWire.OpPong) || len > 125 || !fin || rsv)
                    {
                        _server._log.Info($"watch link: dropped a malformed control frame from watch #{Id}");
                        if (!await _reader.SkipAsync(len, ct).ConfigureAwait(false)) return "closed by the watch";
                        continue;
                    }
                    var payload = control.AsMemory(0, (int)len);
                    if (!await _reader.ReadExactAsync(payload, ct).ConfigureAwait(false)) return "closed by the watch";
                    if (masked) Unmask(payload.Span, mask, 0);
                    if (op == WebSocketWire.OpPing) _out.Writer.TryWrite(WebSocketWire.Frame(WebSocketWire.OpPong, payload.Span));
                    else if (op == WebSocketWire.OpClose)
                    {
                        int status = len >= 2 ? BinaryPrimitives.ReadUInt16BigEndian(payload.Span) : 1000;
                        Close(status is >= 1000 and < 5000 and not (1005 or 1006 or 1015) ? status : 1000, "");
                        return $"closed by the watch ({status})";
                    }
                    continue;
                }

                if (op is not (WebSocketWire.OpText or WebSocketWire.OpBinary or WebSocketWire.OpContinuation))
                {
                    _server._log.Info($"watch link: dropped a frame of unknown kind {op} from watch #{Id}");
                    if (!await _reader.SkipAsync(len, ct).ConfigureAwait(false)) return "closed by the watch";
                    continue;
                }
                if (op == WebSocketWire.OpContinuation && !inMessage)
                {
                    _server._log.Info($"watch link: dropped a continuation frame without a message from watch #{Id}");
                    if (!await _reader.SkipAsync(len, ct).ConfigureAwait(false)) return "closed by the watch";
                    continue;
                }
                if (op != WebSocketWire.OpContinuation)
                {
                    if (inMessage) _server._log.Info($"watch link: dropped an unfinished message from watch #{Id}");
                    inMessage = true;
                    length = 0;
                    drop = op == WebSocketWire.OpBinary ? "a binary frame" : null;
                }
                if (drop == null && (rsv || !masked)) drop = rsv ? "a frame with reserved bits" : "an unmasked frame";
                if (drop == null && length + len > MaxText) drop = $"a text over {MaxText} bytes";
                if (drop == null)
                {
                    var part = message.AsMemory(length, (int)len);
                    if (!await _reader.ReadExactAsync(part, ct).ConfigureAwait(false)) return "closed by the watch";
                    Unmask(part.Span, mask, 0);
                    length += (int)len;
                }
                else if (!await _reader.SkipAsync(len, ct).ConfigureAwait(false)) return "closed by the watch";
                if (!fin) continue;

                inMessage = false;
                if (drop != null)
                {
                    _server._log.Info($"watch link: dropped {drop} from watch #{Id}");
                    continue;
                }
                string text;
                try { text = utf8.GetString(message, 0, length); }
                catch (DecoderFallbackException)
                {
                    _server._log.Info($"watch link: dropped a text that is not valid UTF-8 from watch #{Id}");
                    continue;
                }
                Interlocked.Increment(ref _in);
                _server.Deliver(this, text);
            }
        }

        static void Unmask(Span<byte> data, byte[] mask, int offset)
        {
            for (int i = 0; i < data.Length; i++) data[i] ^= mask[(offset + i) & 3];
        }
    }
}
