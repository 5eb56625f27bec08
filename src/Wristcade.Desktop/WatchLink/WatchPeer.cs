using System.Net.Sockets;
using System.Threading.Channels;

namespace Wristcade.Desktop.WatchLink;

/// <summary>What a connected watch needs of the link that holds it.</summary>
interface IWatchPeerOwner
{
    /// <summary>A text the watch sent, in order; completes once the game has taken it in, which waits
    /// while the game has no room. The socket is not read meanwhile, so a flood slows its sender.</summary>
    ValueTask Deliver(WatchPeer peer, string text, CancellationToken ct);

    /// <summary>The connection has ended, and why; called once.</summary>
    ValueTask Ended(WatchPeer peer, string reason);

    /// <summary>One line of a dropped frame or a failed connection, limited as such lines are.</summary>
    void Dropped(string line);
}

/// <summary>One connected watch: a reading task and a writing task over one socket.</summary>
sealed class WatchPeer
{
    /// <summary>Texts waiting for a slow watch beyond this are dropped.</summary>
    const int MaxQueued = 256;

    readonly IWatchPeerOwner _owner;
    readonly WatchLinkLimits _limits;
    readonly TcpClient _client;
    readonly Stream _stream;
    readonly WireReader _reader;
    readonly Channel<byte[]> _out = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    /// <summary>Stands in the queue for the pong owed, which is kept apart: only the latest is sent.</summary>
    static readonly byte[] PongDue = [];
    byte[]? _pong;
    readonly CancellationTokenSource _stop = new();
    readonly TaskCompletionSource _finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly TaskCompletionSource _readerDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly DateTime _since = DateTime.UtcNow;
    int _queued, _closing, _waiting;
    long _in, _outCount;
    readonly WatchHeartbeat _heartbeat;
    readonly bool _phone;
    volatile bool _silent, _saidEnd;
    long _beats;

    public WatchPeer(IWatchPeerOwner owner, WatchLinkLimits limits, TcpClient client, Stream stream, WireReader reader, int id, string remote, string userAgent, bool phone)
    {
        _owner = owner; _limits = limits; _client = client; _stream = stream; _reader = reader;
        Id = id; Remote = remote; UserAgent = userAgent;
        _phone = phone;
        _heartbeat = new WatchHeartbeat(limits);
    }

    public bool Phone => _phone;

    /// <summary>Whether the last text the watch sent was its end.</summary>
    public bool SaidEnd => _saidEnd;

    /// <summary>One heartbeat: a ping, and on the phone link the text its page watches for.</summary>
    void Beat()
    {
        if (Volatile.Read(ref _closing) != 0) return;
        Queue(WebSocketWire.Frame(WebSocketWire.OpPing, BitConverter.GetBytes(Interlocked.Increment(ref _beats))));
        if (!_phone) return;
        if (Interlocked.Increment(ref _queued) > MaxQueued || !Queue(HeartbeatFrame)) Interlocked.Decrement(ref _queued);
    }

    static readonly byte[] HeartbeatFrame = WebSocketWire.TextFrame(WatchHeartbeat.PageText);

    public int Id { get; }
    public string Remote { get; }
    public string UserAgent { get; }
    public Task Finished => _finished.Task;

    public WatchPeerInfo Info() => new(Id, Remote, UserAgent, _since, Interlocked.Read(ref _in), Interlocked.Read(ref _outCount), Volatile.Read(ref _waiting));

    bool Queue(byte[] frame)
    {
        if (!_out.Writer.TryWrite(frame)) return false;
        Interlocked.Increment(ref _waiting);
        return true;
    }

    /// <summary>
    /// A ping is answered with a pong of its payload; a peer that pings without reading its pongs
    /// gets only the latest one owed (as WebSocket allows), so what waits for it stays bounded.
    /// </summary>
    void OwePong(byte[] payload)
    {
        if (Interlocked.Exchange(ref _pong, WebSocketWire.Frame(WebSocketWire.OpPong, payload)) == null)
            Queue(PongDue);
    }

    public bool SendText(string text)
    {
        if (Volatile.Read(ref _closing) != 0) return true;   // going away: nothing to report
        if (Interlocked.Increment(ref _queued) > MaxQueued)
        {
            Interlocked.Decrement(ref _queued);
            return false;
        }
        if (!Queue(WebSocketWire.TextFrame(text))) Interlocked.Decrement(ref _queued);
        else Interlocked.Increment(ref _outCount);
        return true;
    }

    /// <summary>Sends a close frame after what is queued, then ends the connection.</summary>
    public void Close(int status, string reason)
    {
        if (Interlocked.Exchange(ref _closing, 1) != 0) return;
        Queue(WebSocketWire.CloseFrame(status, reason));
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
        _ = _heartbeat.RunAsync(Beat, _stop.Token).ContinueWith(t =>
        {
            if (!t.Result) return;
            _silent = true;
            try { _stop.Cancel(); } catch (ObjectDisposedException) { }
            _client.Dispose();
        }, TaskScheduler.Default);
        string reason;
        try { reason = await ReadLoop(serverStop).ConfigureAwait(false); }
        catch (OperationCanceledException) { reason = "link stopped"; }
        catch (Exception e) { reason = "connection lost: " + e.Message; }
        if (_silent) reason = $"nothing heard for {_heartbeat.Silence.TotalSeconds.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)} s ({_limits.HeartbeatMisses} heartbeats unanswered); dropped as gone";
        _readerDone.TrySetResult();
        await _owner.Ended(this, reason).ConfigureAwait(false);
        // Let the writer finish a close it was sending, briefly, then let the socket go.
        _out.Writer.TryComplete();
        try { await writer.WaitAsync(_limits.CloseLinger + TimeSpan.FromSeconds(0.5)).ConfigureAwait(false); } catch (Exception) { }
        _stop.Cancel();
        _client.Dispose();
        _stop.Dispose();
        _finished.TrySetResult();
    }

    async Task WriteLoop()
    {
        try
        {
            await foreach (var next in _out.Reader.ReadAllAsync(_stop.Token).ConfigureAwait(false))
            {
                Interlocked.Decrement(ref _waiting);
                var frame = ReferenceEquals(next, PongDue) ? Interlocked.Exchange(ref _pong, null) : next;
                if (frame == null) continue;
                if ((frame[0] & 0x0F) == WebSocketWire.OpText) Interlocked.Decrement(ref _queued);
                await _stream.WriteAsync(frame, _stop.Token).ConfigureAwait(false);
                if ((frame[0] & 0x0F) == WebSocketWire.OpClose)
                {
                    await WebSocketWire.EndSendingAsync(_stream, _client.Client).ConfigureAwait(false);
                    // Our close went out: the peer answers it and the reader ends; wait for that briefly.
                    await Task.WhenAny(_readerDone.Task, Task.Delay(_limits.CloseLinger, _stop.Token)).ConfigureAwait(false);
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
        var decoder = new WebSocketFrameDecoder();
        while (true)
        {
            var chunk = await _reader.ReadSomeAsync(ct).ConfigureAwait(false);
            if (chunk.IsEmpty) return "closed by the watch";
            _heartbeat.Heard();
            int at = 0;
            while (true)
            {
                var found = decoder.Decode(chunk.Span[at..], out int used);
                at += used;
                switch (found.Kind)
                {
                    case FrameKind.NeedMore:
                        break;
                    case FrameKind.Text:
                        Interlocked.Increment(ref _in);
                        _saidEnd = WatchHeartbeat.IsEnd(found.Text!);
                        await _owner.Deliver(this, found.Text!, ct).ConfigureAwait(false);
                        continue;
                    case FrameKind.Ping:
                        OwePong(found.Payload!);
                        continue;
                    case FrameKind.Pong:
                        continue;
                    case FrameKind.Drop:
                        _owner.Dropped($"watch link: dropped {found.Reason} from watch #{Id}");
                        continue;
                    case FrameKind.Close:
                        Close(found.Status, "");
                        return found.Reason;
                    case FrameKind.Fail:
                        _owner.Dropped($"watch link: watch #{Id} sent {found.Reason}; closing its connection with {found.Status}");
                        Close(found.Status, found.Reason);
                        await WebSocketWire.AwaitPeerCloseAsync(decoder, chunk[at..], _reader, _limits.CloseLinger, ct).ConfigureAwait(false);
                        return found.Reason;
                }
                break;
            }
        }
    }
}
