using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Wristcade.Engine.Services;

namespace Wristcade.Desktop.WatchLink;

/// <summary>What the link knows of the connected watch.</summary>
/// <param name="Waiting">Frames waiting to be written to it.</param>
public sealed record WatchPeerInfo(int Id, string Remote, string UserAgent, DateTime ConnectedAtUtc, long TextsIn, long TextsOut, int Waiting);

/// <summary>
/// The WebSocket endpoint ws://HOST:PORT/watch, on a plain TCP listener with its own framing so that
/// every limit is ours: one watch at a time, text frames of at most 4 KiB, no binary frames, strict
/// UTF-8, no foreign browser origins, and a token off loopback. Beside it, when asked, the phone
/// link: the same endpoint over TLS (wss://HOST:PORT/watch, always with a token) that also serves the
/// phone page at /phone, whose origin is the only browser origin it lets in. Both share the one
/// watch slot. Everything that arrives is untrusted: a frame the protocol forbids closes its
/// connection (1002, or 1007 for a text that is not UTF-8) with one log line; a binary message or an
/// oversize text is dropped with one log line and the connection reads on. What any peer may hold of
/// the link (openings under way, pongs owed, texts waiting for the main thread) and make it log is
/// bounded by <see cref="WatchLinkLimits"/>. The frame rules are <see cref="WebSocketFrameDecoder"/>'s,
/// which requests may upgrade <see cref="UpgradeCheck"/>'s, every HTTP answer
/// <see cref="HttpResponse"/>'s and a connected watch <see cref="WatchPeer"/>'s; this class starts the
/// listeners, admits the openings, serves the page and keeps the one watch slot. Network work runs on
/// pool threads; texts leave through <c>onText</c>, which must be thread-safe.
/// </summary>
public sealed class WatchLinkServer : IDisposable, IWatchPeerOwner
{
    /// <summary>Longest text a watch may send, in UTF-8 bytes.</summary>
    public const int MaxText = WebSocketFrameDecoder.MaxText;

    /// <summary>A frame announcing more than this is not read past: its connection is closed.</summary>
    public const int MaxFrame = WebSocketFrameDecoder.MaxFrame;

    readonly WatchLinkSettings _settings;
    readonly WatchLinkLimits _limits;
    readonly Log _log;
    readonly Action<int> _onConnected;
    readonly Action<int, string> _onText;
    readonly Func<int> _waiting;
    readonly CancellationTokenSource _cts = new();
    readonly Lock _lock = new();
    /// <summary>Openings under way, and which one goes when a new one needs a place.</summary>
    readonly OpeningAdmission<Opening> _openings;
    readonly HandshakeBudget _handshakes;
    readonly LineLimiter _dropLines, _refusalLines, _pageLines;
    TcpListener? _listener;
    Endpoint? _phone;
    WatchPeer? _current;
    int _nextId;
    bool _dropNoted;

    /// <param name="settings">Where to listen, the token and the limits.</param>
    /// <param name="log">Where the link tells what it does.</param>
    /// <param name="onConnected">Called on a network thread when a watch has connected.</param>
    /// <param name="onText">Called on a network thread with each text of the connected watch, in order.</param>
    /// <param name="waiting">How many texts handed over are still waiting for the main thread; at
    /// <see cref="WatchLinkLimits.MaxWaiting"/> the link stops reading until they are taken.</param>
    public WatchLinkServer(WatchLinkSettings settings, Log log, Action onConnected, Action<string> onText, Func<int>? waiting = null)
        : this(settings, log, _ => onConnected(), (_, text) => onText(text), waiting) { }

    /// <summary>As the other constructor, with the number of the watch (<see cref="WatchPeerInfo.Id"/>)
    /// that connected or sent the text, so that answers can go to it (<see cref="Send(string, int)"/>).</summary>
    public WatchLinkServer(WatchLinkSettings settings, Log log, Action<int> onConnected, Action<int, string> onText, Func<int>? waiting = null)
    {
        _settings = settings;
        _limits = settings.Limits;
        _log = log;
        _onConnected = onConnected;
        _onText = onText;
        _waiting = waiting ?? (() => 0);
        _openings = new OpeningAdmission<Opening>(_limits);
        _handshakes = new HandshakeBudget(_limits.MaxHandshakes, _limits.MaxHandshakesWaiting);
        _dropLines = new LineLimiter(log, "dropped frames", _limits.LogBurst, _limits.LogInterval);
        _refusalLines = new LineLimiter(log, "refused openings", _limits.LogBurst, _limits.LogInterval);
        _pageLines = new LineLimiter(log, "page requests", _limits.LogBurst, _limits.LogInterval);
    }

    /// <summary>A listener and how it treats what arrives: the loopback link is plain, the phone link
    /// speaks TLS, serves the page and always asks for its token.</summary>
    sealed class Endpoint(TcpListener listener, X509Certificate2? certificate, UpgradeRules rules)
    {
        public readonly TcpListener Listener = listener;
        public readonly X509Certificate2? Certificate = certificate;
        // Made once: given the bare certificate, every handshake would build its chain again.
        public readonly SslStreamCertificateContext? CertificateContext =
            certificate == null ? null : SslStreamCertificateContext.Create(certificate, null, offline: true);
        public readonly UpgradeRules Rules = rules;
        public int Port => Rules.Port;
        public bool Phone => Certificate != null;
    }

    /// <summary>Openings under way (connected, request not yet read).</summary>
    public int PendingOpenings { get { lock (_lock) return _openings.Count; } }

    public bool IsListening => _listener != null;

    /// <summary>Why the last <see cref="Start"/> did not start the link; empty while it listens or before a start.</summary>
    public string StartError { get; private set; } = "";

    /// <summary>The port listened on (the one chosen when the settings asked for port 0).</summary>
    public int Port { get; private set; }

    /// <summary>Where a watch connects, without the token; empty while not listening. Made once, when the link starts.</summary>
    public string Address { get; private set; } = "";

    public bool PhoneListening => _phone != null;

    /// <summary>Why the phone link did not start; empty while it listens, before a start, or when not asked for.</summary>
    public string PhoneStartError { get; private set; } = "";

    /// <summary>The port the phone link listens on.</summary>
    public int PhonePort => _phone?.Port ?? 0;

    /// <summary>The phone page's address as a phone on the network reaches it, without the token; empty
    /// while the phone link is not listening.</summary>
    public string PhoneAddress { get; private set; } = "";

    /// <summary>The phone page's address with the token, for the code shown on this computer's own
    /// screen. Never logged.</summary>
    public string PhonePageUrl { get; private set; } = "";

    public WatchPeerInfo? Current { get { lock (_lock) return _current?.Info(); } }

    /// <summary>Whether a watch is connected, without making its <see cref="Current"/> record.</summary>
    public bool HasWatch { get { lock (_lock) return _current != null; } }

    /// <summary>Whether the connected watch is a phone's page.</summary>
    public bool PhoneConnected { get { lock (_lock) return _current?.Phone == true; } }

    /// <summary>The game's clips the phone page may fetch, besides its files.</summary>
    public PhoneSounds? Sounds { get; set; }

    public static bool IsLoopback(string host) => ListenAddress(host.Trim('[', ']')) is { } ip && IPAddress.IsLoopback(ip);

    /// <summary>The address a host names, "localhost" included; null for a host that is no address.</summary>
    static IPAddress? ListenAddress(string host) =>
        host.Equals("localhost", StringComparison.OrdinalIgnoreCase) ? IPAddress.Loopback
        : IPAddress.TryParse(host, out var ip) ? ip : null;

    /// <summary>
    /// Listens, accepts and closes once on a loopback port of its own, on a worker: the start-up's real
    /// listen then finds the socket code compiled and loaded (some 15 ms on the main thread otherwise).
    /// </summary>
    public static Task Rehearse() => Task.Run(async () =>
    {
        try
        {
            var listener = new TcpListener(IPAddress.Loopback, 0);
            listener.Start();
            try
            {
                var accept = listener.AcceptSocketAsync();
                using var client = new TcpClient();
                await client.ConnectAsync(IPAddress.Loopback, ((IPEndPoint)listener.LocalEndpoint).Port).ConfigureAwait(false);
                using var peer = await accept.ConfigureAwait(false);
            }
            finally { listener.Stop(); }
        }
        catch (SocketException) { }
    });

    /// <summary>Starts listening, and the phone link when asked for; false, with one error line, when
    /// the loopback link cannot start. The phone link starts or fails on its own (<see cref="PhoneStartError"/>).</summary>
    public bool Start()
    {
        bool started = StartLink();
        if (_settings.Phone is { } phone && _phone == null && !_cts.IsCancellationRequested) StartPhone(phone);
        return started;
    }

    bool StartLink()
    {
        if (IsListening) return true;
        string host = _settings.Host.Trim('[', ']');
        var ip = ListenAddress(host);
        string? token = string.IsNullOrEmpty(_settings.Token) ? null : _settings.Token;
        string? fail = ip == null ? NotAnAddress(host)
            : token == null && !IPAddress.IsLoopback(ip) ? $"listening on {host}, off loopback, needs a watch token (--watch-token-file)"
            : TokenOrPortProblem(_settings.Port);
        var listener = fail == null ? Listen(ip!, host, _settings.Port, out fail) : null;
        if (listener == null)
        {
            _log.Error("watch link: not started: " + (StartError = fail!));
            return false;
        }
        _listener = listener;
        StartError = "";
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        Address = $"ws://{UpgradeCheck.HostForUri(_settings.Host)}:{Port}/watch";
        _log.Info($"watch link: listening on {Address}");
        _ = AcceptLoop(new Endpoint(listener, null, new UpgradeRules(false, _settings.Host, Port, token == null ? null : UpgradeCheck.Hash(token))));
        return true;
    }

    void StartPhone(PhoneLinkSettings phone)
    {
        string host = phone.Host.Trim('[', ']');
        var ip = ListenAddress(host);
        string? fail = ip == null ? NotAnAddress(host) : TokenOrPortProblem(phone.Port);
        if (fail != null || ip == null)
        {
            _log.Error("watch link: phone link not started: " + (PhoneStartError = fail!));
            return;
        }
        bool everywhere = ip.Equals(IPAddress.Any) || ip.Equals(IPAddress.IPv6Any);
        var reachable = everywhere ? LocalNetwork.Addresses() : [ip];
        // The page's address names the computer as a phone on the network reaches it.
        string pageHost = UpgradeCheck.HostForUri((reachable.Count > 0 ? reachable[0] : IPAddress.Loopback).ToString());
        X509Certificate2 cert;
        try { cert = PhoneCertificate.LoadOrCreate(phone.Certificate, _log, reachable); }
        catch (CryptographicException e)
        {
            _log.Error("watch link: phone link not started: " + (PhoneStartError = "no certificate could be made: " + e.Message));
            return;
        }
        if (Listen(ip, host, phone.Port, out fail, dualMode: ip.Equals(IPAddress.IPv6Any)) is not { } listener)
        {
            cert.Dispose();
            _log.Error("watch link: phone link not started: " + (PhoneStartError = fail));
            return;
        }
        // Without a token given, the phone link keeps its own: the page's code carries it.
        string token = string.IsNullOrEmpty(_settings.Token) ? PhoneToken.LoadOrCreate(phone.TokenPath, phone.NewToken, _log) : _settings.Token;
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        PhoneStartError = "";
        PhoneAddress = $"https://{pageHost}:{port}{PhonePage.Path}";
        PhonePageUrl = PhoneAddress + "?token=" + Uri.EscapeDataString(token);
        _phone = new Endpoint(listener, cert, new UpgradeRules(true, phone.Host, port, UpgradeCheck.Hash(token)));
        _log.Info($"watch link: phone page at {PhoneAddress} (its code, with the token, is on the open-watch tip)"
            + (reachable.Count == 0 ? "; no network address found, so only this computer reaches it" : ""));
        _ = AcceptLoop(_phone);
    }

    static string NotAnAddress(string host) => $"listen address {host} is not an IP address";

    /// <summary>Why neither link can start with the token and this port, or null.</summary>
    string? TokenOrPortProblem(int port) =>
        _settings.Token is { Length: > 0 and < WatchLinkSettings.MinTokenLength } ? $"the watch token has fewer than {WatchLinkSettings.MinTokenLength} characters"
        : port is < 0 or > 65535 ? $"port {port} is out of range"
        : null;

    /// <summary>A started listener, or null with why it could not start.</summary>
    static TcpListener? Listen(IPAddress ip, string host, int port, out string fail, bool dualMode = false)
    {
        var listener = new TcpListener(ip, port);
        if (dualMode) listener.Server.DualMode = true;
        try { listener.Start(); }
        catch (SocketException e)
        {
            fail = $"cannot listen on {UpgradeCheck.HostForUri(host)}:{port}: {e.Message}";
            return null;
        }
        fail = "";
        return listener;
    }

    /// <summary>Sends one text to the connected watch; dropped while none is connected.</summary>
    public void Send(string text)
    {
        WatchPeer? peer;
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

    /// <summary>Sends one text made for watch number <paramref name="watch"/>: dropped when that watch
    /// is gone or replaced, so a text never reaches a watch it was not made for.</summary>
    public void Send(string text, int watch)
    {
        WatchPeer? peer;
        lock (_lock) peer = _current;
        if (peer == null || peer.Id != watch)
        {
            _dropLines.Write($"watch link: dropped a text for watch #{watch}, which is gone");
            return;
        }
        if (!peer.SendText(text)) _log.Warning("watch link: watch is not reading; dropped an outbound text");
    }

    async Task AcceptLoop(Endpoint endpoint)
    {
        var listener = endpoint.Listener;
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
            var opening = Admit(client);
            _ = Task.Run(() => Handshake(opening, endpoint));
        }
    }

    /// <summary>An opening under way: a connection whose request has not been read yet.</summary>
    sealed class Opening(TcpClient client, string remote, string address, CancellationToken serverStop)
    {
        public readonly TcpClient Client = client;
        public readonly string Remote = remote, Address = address;
        public readonly CancellationTokenSource Stop = CancellationTokenSource.CreateLinkedTokenSource(serverStop);
        public volatile bool PushedOut;
        public OpeningAdmission<Opening>.Entry? Entry;
    }

    /// <summary>
    /// Takes a new connection among the openings under way. It is never refused: when places run
    /// short, <see cref="OpeningAdmission{T}"/> picks the opening pushed out (silent ones first), so
    /// peers that connect and say nothing cannot keep a watch out, from any number of addresses.
    /// </summary>
    Opening Admit(TcpClient client)
    {
        var end = client.Client.RemoteEndPoint as IPEndPoint;
        string remote = end?.ToString() ?? "?";
        var ip = end == null ? null : end.Address.IsIPv4MappedToIPv6 ? end.Address.MapToIPv4() : end.Address;
        string address = ip?.ToString() ?? "?";
        var opening = new Opening(client, remote, address, _cts.Token);
        Opening? out1;
        lock (_lock)
        {
            out1 = _openings.Add(opening, address, ip != null && IPAddress.IsLoopback(ip), Environment.TickCount64, out var entry)?.Item;
            opening.Entry = entry;
        }
        if (out1 != null)
        {
            out1.PushedOut = true;
            try { out1.Stop.Cancel(); }
            catch (ObjectDisposedException) { }   // it ended by itself meanwhile
            _refusalLines.Write($"watch link: pushed out an opening from {out1.Remote} that had not sent its request, to let a newer one in");
        }
        return opening;
    }

    async Task Handshake(Opening opening, Endpoint endpoint)
    {
        var client = opening.Client;
        string remote = opening.Remote;
        WatchPeer? peer = null;
        try
        {
            client.NoDelay = true;
            Stream stream = client.GetStream();
            var ct = opening.Stop.Token;
            // The whole opening, TLS included, must fit in the head time.
            opening.Stop.CancelAfter(_limits.HeadTimeout);
            if (endpoint.Certificate != null)
            {
                // The hello whole first, then a turn among the few handshakes worked on at once.
                var hello = await TlsHello.ReadAsync(stream, ct).ConfigureAwait(false);
                if (hello == null) throw new IOException("closed before its TLS hello");
                Advance(opening, OpeningStage.Hello);
                if (!await _handshakes.EnterAsync(ct).ConfigureAwait(false))
                {
                    _refusalLines.Write($"watch link: refused a connection from {remote}: too many TLS handshakes waiting");
                    client.Dispose();
                    return;
                }
                int held = 1;
                void Release() { if (Interlocked.Exchange(ref held, 0) == 1) _handshakes.Exit(); }
                try
                {
                    var tls = new SslStream(new PrefixedStream(hello, stream, Release), leaveInnerStreamOpen: false);
                    stream = tls;
                    await tls.AuthenticateAsServerAsync(new SslServerAuthenticationOptions
                    {
                        ServerCertificateContext = endpoint.CertificateContext,
                        ApplicationProtocols = [SslApplicationProtocol.Http11],
                        ClientCertificateRequired = false,
                    }, ct).ConfigureAwait(false);
                }
                finally { Release(); }
                Advance(opening, OpeningStage.Secure);
            }
            var reader = new WireReader(stream);
            var head = await reader.ReadHeadAsync(WebSocketWire.MaxRequest, ct).ConfigureAwait(false);
            var req = head == null ? null : UpgradeRequest.Parse(head);
            if (endpoint.Phone && req is { Method: "GET" } && await ServePage(req, stream, remote, ct).ConfigureAwait(false))
            {
                client.Dispose();
                return;
            }
            var local = (client.Client.LocalEndPoint as IPEndPoint)?.Address;
            var verdict = head == null && reader.HeadTooLong ? UpgradeVerdict.HeadTooLong : UpgradeCheck.Check(req, endpoint.Rules, local);
            if (!verdict.Upgrades)
            {
                _refusalLines.Write($"watch link: refused a connection from {remote}: {verdict.Why}");
                await stream.WriteAsync(HttpResponse.Refusal(verdict), ct).ConfigureAwait(false);
                client.Dispose();
                return;
            }
            await stream.WriteAsync(HttpResponse.Upgrade(req!.Headers["Sec-WebSocket-Key"]), ct).ConfigureAwait(false);
            peer = new WatchPeer(this, _limits, client, stream, reader, Interlocked.Increment(ref _nextId), remote,
                UpgradeCheck.Printable(req.Headers.GetValueOrDefault("User-Agent") ?? ""), endpoint.Phone);
        }
        catch (Exception e)
        {
            if (!opening.PushedOut && !_cts.IsCancellationRequested)
                _refusalLines.Write(e is OperationCanceledException
                    ? $"watch link: refused a connection from {remote}: no request within {_limits.HeadTimeout.TotalSeconds.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)} s"
                    : $"watch link: connection from {remote} ended during the opening: {e.Message}");
            client.Dispose();
            return;
        }
        finally
        {
            lock (_lock) if (opening.Entry != null) _openings.Remove(opening.Entry);
            opening.Stop.Dispose();
        }

        WatchPeer? old;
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
            old.Close(CloseCodes.Replaced, "replaced by another watch");
        }
        _log.Info($"watch link: watch #{peer.Id} connected from {remote}");
        try { _onConnected(peer.Id); }
        catch (Exception e) { _log.Error("watch link: " + e.Message); }
        await peer.Run(_cts.Token).ConfigureAwait(false);
    }

    void Advance(Opening opening, OpeningStage stage)
    {
        lock (_lock) if (opening.Entry != null) _openings.Advance(opening.Entry, stage, Environment.TickCount64);
    }

    /// <summary>Answers a request for one of the phone page's files (and "/" with the way to the page);
    /// false for any other path. The files hold nothing secret, so they need no token.</summary>
    async Task<bool> ServePage(UpgradeRequest req, Stream stream, string remote, CancellationToken ct)
    {
        byte[] answer;
        if (req.Path == "/")
            answer = HttpResponse.Redirect(PhonePage.Path);
        else if (PhonePage.TryGet(req.Path, out var type, out var body) || Sounds?.TryGet(req.Path, out type, out body) == true)
        {
            answer = PhonePage.Response(type, body);
            if (type.StartsWith("text/html", StringComparison.Ordinal)) _pageLines.Write($"watch link: sent the phone page to {remote}");
        }
        else return false;
        await stream.WriteAsync(answer, ct).ConfigureAwait(false);
        await stream.FlushAsync(ct).ConfigureAwait(false);
        if (stream is SslStream tls)
        {
            try { await tls.ShutdownAsync().ConfigureAwait(false); } catch (Exception) { }
        }
        return true;
    }

    void IWatchPeerOwner.Ended(WatchPeer peer, string reason)
    {
        lock (_lock)
        {
            if (_current != peer) return;
            _current = null;
        }
        _log.Info($"watch link: watch #{peer.Id} disconnected: {reason}");
        // A watch gone without its end (silent, its page closed, its network lost) ends as if it had said it.
        if (!peer.SaidEnd)
        {
            try { _onText(peer.Id, WatchTexts.End); }
            catch (Exception e) { _log.Error("watch link: " + e.Message); }
        }
    }

    void IWatchPeerOwner.Deliver(WatchPeer peer, string text)
    {
        lock (_lock)
        {
            if (_current != peer)
            {
                // A replaced watch no longer speaks, even while its close is under way.
                _dropLines.Write($"watch link: ignored a text from watch #{peer.Id}, which was replaced");
                return;
            }
        }
        try { _onText(peer.Id, text); }
        catch (Exception e) { _log.Error("watch link: " + e.Message); }
    }

    /// <summary>Waits while the main thread has too many texts waiting: the socket is not read meanwhile,
    /// so a flood slows its sender rather than filling memory.</summary>
    void IWatchPeerOwner.Dropped(string line) => _dropLines.Write(line);

    async ValueTask IWatchPeerOwner.WaitForRoom(CancellationToken ct)
    {
        if (_waiting() < _limits.MaxWaiting) return;
        while (_waiting() >= _limits.MaxWaiting / 2) await Task.Delay(1, ct).ConfigureAwait(false);
    }

    public void Dispose()
    {
        if (_cts.IsCancellationRequested) return;
        WatchPeer? peer;
        lock (_lock)
        {
            _cts.Cancel();
            peer = _current;
            _current = null;
        }
        _dropLines.Dispose();
        _refusalLines.Dispose();
        _pageLines.Dispose();
        try { _listener?.Stop(); } catch (Exception) { }
        _listener = null;
        try { _phone?.Listener.Stop(); } catch (Exception) { }
        _phone?.Certificate?.Dispose();
        _phone = null;
        Address = PhoneAddress = PhonePageUrl = "";
        if (peer != null)
        {
            peer.Close(1001, "app closing");
            peer.Finished.Wait(TimeSpan.FromSeconds(1));
        }
    }
}
