namespace Wristcade.Watch;

/// <summary>
/// A simulated watch kept connected to a link: connects, reconnects after a lost connection, and
/// stops for good when a newer watch took its place (the link says so with its close status).
/// </summary>
public sealed class SimWatchRunner : IAsyncDisposable
{
    readonly Func<Uri?> _address;
    readonly CancellationTokenSource _cts = new();
    readonly Action<string>? _log;
    WatchLinkClient? _client;
    Task _run = Task.CompletedTask;

    /// <param name="address">Where to connect; null while the link is not listening yet.</param>
    /// <param name="seed">Seed of the watch's random draws.</param>
    /// <param name="log">Receives one line per connection event.</param>
    public SimWatchRunner(Func<Uri?> address, int? seed = null, Action<string>? log = null)
    {
        _address = address;
        _log = log;
        Watch = new SimulatedWatch(text => _client?.Send(text), seed);
    }

    public SimulatedWatch Watch { get; }

    /// <summary>True from <see cref="Start"/> until it stopped (disposed, or replaced by another watch).</summary>
    public bool IsRunning { get; private set; }

    public bool IsConnected => _client?.IsOpen == true;

    public void Start()
    {
        if (IsRunning) return;
        IsRunning = true;
        _run = Task.Run(RunAsync);
    }

    async Task RunAsync()
    {
        var ct = _cts.Token;
        try
        {
            while (!ct.IsCancellationRequested)
            {
                var uri = _address();
                if (uri == null) { await Task.Delay(250, ct).ConfigureAwait(false); continue; }
                WatchLinkClient client;
                try { client = await WatchLinkClient.ConnectAsync(uri, ct).ConfigureAwait(false); }
                catch (OperationCanceledException) when (ct.IsCancellationRequested) { break; }
                catch (Exception) { await Task.Delay(1000, ct).ConfigureAwait(false); continue; }
                client.Received += Watch.Receive;
                _client = client;
                client.Start();
                _log?.Invoke("simulated watch connected to " + uri.GetLeftPart(UriPartial.Path));
                string reason = await client.Closed.WaitAsync(ct).ConfigureAwait(false);
                _client = null;
                await client.DisposeAsync().ConfigureAwait(false);
                _log?.Invoke("simulated watch disconnected: " + reason);
                if ((int?)client.CloseStatus == WatchTexts.ReplacedCloseStatus) break;
                await Task.Delay(1000, ct).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) { }
        IsRunning = false;
    }

    public async ValueTask DisposeAsync()
    {
        _cts.Cancel();
        try { await _run.WaitAsync(TimeSpan.FromSeconds(2)).ConfigureAwait(false); } catch (Exception) { }
        if (_client is { } c) await c.DisposeAsync().ConfigureAwait(false);
        IsRunning = false;
        _cts.Dispose();
    }
}
