using System.Net;
using System.Net.Sockets;

namespace Wristcade.Browser.Tests;

/// <summary>
/// A TCP relay on loopback in front of the app's phone link. <see cref="Freeze"/> stops passing bytes
/// on the connections it carries without closing them: a phone whose battery ran out or whose network
/// dropped, as the app sees it (no answer, no close); until <see cref="Thaw"/>, new ones are closed at once.
/// </summary>
sealed class FreezableRelay : IAsyncDisposable
{
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly int _target;
    readonly CancellationTokenSource _stop = new();
    readonly List<(TcpClient a, TcpClient b, CancellationTokenSource frozen)> _pairs = new();

    public FreezableRelay(int targetPort)
    {
        _target = targetPort;
        _listener.Start();
        _ = AcceptLoop();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient inner;
            try { inner = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            if (_down) { inner.Dispose(); continue; }
            var outer = new TcpClient();
            try { await outer.ConnectAsync(IPAddress.Loopback, _target); }
            catch (Exception) { inner.Dispose(); outer.Dispose(); continue; }
            var frozen = new CancellationTokenSource();
            lock (_pairs) _pairs.Add((inner, outer, frozen));
            _ = Pump(inner.GetStream(), outer.GetStream(), frozen.Token);
            _ = Pump(outer.GetStream(), inner.GetStream(), frozen.Token);
        }
    }

    static async Task Pump(NetworkStream from, NetworkStream to, CancellationToken frozen)
    {
        var buf = new byte[16 * 1024];
        try
        {
            while (true)
            {
                int n = await from.ReadAsync(buf, frozen);
                if (n == 0) { to.Socket.Shutdown(SocketShutdown.Send); return; }
                await to.WriteAsync(buf.AsMemory(0, n), frozen);
            }
        }
        catch (Exception) { }   // frozen: the sockets stay open, nothing passes
    }

    volatile bool _down;

    /// <summary>Stops every connection carried so far, leaving it open; new ones are closed at once until <see cref="Thaw"/>.</summary>
    public void Freeze()
    {
        _down = true;
        lock (_pairs) foreach (var p in _pairs) p.frozen.Cancel();
    }

    /// <summary>New connections pass again (the frozen ones stay frozen).</summary>
    public void Thaw() => _down = false;

    public ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_pairs) foreach (var p in _pairs) { p.a.Dispose(); p.b.Dispose(); }
        return ValueTask.CompletedTask;
    }
}
