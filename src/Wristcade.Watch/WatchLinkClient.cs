using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;

namespace Wristcade.Watch;

/// <summary>
/// The watch's end of the link: one WebSocket connection, one UTF-8 JSON text per text frame.
/// Texts are received on the connection's own task and raised through <see cref="Received"/>;
/// <see cref="Send"/> queues and never blocks.
/// </summary>
public sealed class WatchLinkClient : IAsyncDisposable
{
    /// <summary>Longest text the watch accepts from the phone; longer ones are skipped.</summary>
    public const int MaxText = 64 * 1024;

    readonly ClientWebSocket _ws;
    readonly Channel<string> _out = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
    readonly CancellationTokenSource _cts = new();
    readonly TaskCompletionSource<string> _closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    Task _receive = Task.CompletedTask, _write = Task.CompletedTask;

    WatchLinkClient(ClientWebSocket ws) => _ws = ws;

    /// <summary>Raised for every text the phone sends, on the connection's task.</summary>
    public event Action<string>? Received;

    /// <summary>Completes with the reason when the connection ends, however it ends.</summary>
    public Task<string> Closed => _closed.Task;

    /// <summary>The close status the link gave, when it closed the connection.</summary>
    public WebSocketCloseStatus? CloseStatus => _ws.CloseStatus;

    public bool IsOpen => _ws.State == WebSocketState.Open;

    /// <summary>Connects to <paramref name="uri"/> (ws://HOST:PORT/watch, with ?token=... where the link asks for one).</summary>
    public static async Task<WatchLinkClient> ConnectAsync(Uri uri, CancellationToken ct = default, string userAgent = "wristcade-watch/1.0")
    {
        var ws = new ClientWebSocket();
        ws.Options.SetRequestHeader("User-Agent", userAgent);
        ws.Options.KeepAliveInterval = TimeSpan.FromSeconds(20);
        try
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
            timeout.CancelAfter(TimeSpan.FromSeconds(5));
            await ws.ConnectAsync(uri, timeout.Token).ConfigureAwait(false);
        }
        catch
        {
            ws.Dispose();
            throw;
        }
        return new WatchLinkClient(ws);
    }

    /// <summary>Starts receiving and sending; call after subscribing to <see cref="Received"/>.</summary>
    public void Start()
    {
        _receive = Task.Run(ReceiveLoop);
        _write = Task.Run(WriteLoop);
    }

    /// <summary>Queues one text; dropped once the connection has ended.</summary>
    public void Send(string text) => _out.Writer.TryWrite(text);

    /// <summary>Sends raw bytes as one frame (tests use it for binary and oversize frames).</summary>
    public Task SendRawAsync(byte[] data, WebSocketMessageType type, CancellationToken ct = default) =>
        _ws.SendAsync(data, type, true, ct);

    async Task ReceiveLoop()
    {
        var buffer = new byte[8192];
        var message = new MemoryStream();
        string reason = "connection ended";
        try
        {
            while (!_cts.IsCancellationRequested)
            {
                var r = await _ws.ReceiveAsync(buffer, _cts.Token).ConfigureAwait(false);
                if (r.MessageType == WebSocketMessageType.Close)
                {
                    reason = $"closed by the link: {(int?)r.CloseStatus} {r.CloseStatusDescription}".TrimEnd();
                    try { await _ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None).ConfigureAwait(false); }
                    catch (Exception) { }
                    break;
                }
                if (message.Length + r.Count <= MaxText) message.Write(buffer, 0, r.Count);
                else message.SetLength(MaxText + 1);
                if (!r.EndOfMessage) continue;
                bool keep = r.MessageType == WebSocketMessageType.Text && message.Length <= MaxText;
                string? text = null;
                if (keep)
                {
                    try { text = new UTF8Encoding(false, true).GetString(message.GetBuffer(), 0, (int)message.Length); }
                    catch (DecoderFallbackException) { }
                }
                message.SetLength(0);
                if (text != null)
                {
                    try { Received?.Invoke(text); }
                    catch (Exception) { }   // a listener's fault must not end the connection
                }
            }
        }
        catch (OperationCanceledException) { reason = "closed by the watch"; }
        catch (Exception e) { reason = "connection lost: " + e.Message; }
        _out.Writer.TryComplete();
        _closed.TrySetResult(reason);
    }

    async Task WriteLoop()
    {
        try
        {
            await foreach (var text in _out.Reader.ReadAllAsync(_cts.Token).ConfigureAwait(false))
                await _ws.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, _cts.Token).ConfigureAwait(false);
        }
        catch (Exception) { }
    }

    /// <summary>Ends the connection with a close handshake (bounded to a second).</summary>
    public async Task CloseAsync(string reason = "watch app closed")
    {
        _out.Writer.TryComplete();
        try { await _write.WaitAsync(TimeSpan.FromSeconds(1)).ConfigureAwait(false); } catch (Exception) { }
        if (_ws.State is WebSocketState.Open or WebSocketState.CloseReceived)
        {
            // Send our close; the receive task ends when the link answers it.
            using var t = new CancellationTokenSource(TimeSpan.FromSeconds(1));
            try { await _ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, reason, t.Token).ConfigureAwait(false); }
            catch (Exception) { }
            try { await _receive.WaitAsync(TimeSpan.FromSeconds(1)).ConfigureAwait(false); } catch (Exception) { }
        }
        _cts.Cancel();
        try { await _receive.WaitAsync(TimeSpan.FromSeconds(1)).ConfigureAwait(false); } catch (Exception) { }
        _closed.TrySetResult("closed by the watch");
    }

    public async ValueTask DisposeAsync()
    {
        await CloseAsync().ConfigureAwait(false);
        _ws.Dispose();
        _cts.Dispose();
    }
}
