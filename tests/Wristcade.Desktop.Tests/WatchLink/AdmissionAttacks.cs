using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Text;

namespace Wristcade.Desktop.Tests.WatchLink;

/// <summary>
/// Strangers that hold the link's openings, run from this process: every socket is bound to an
/// address of the loopback range (127.0.0.2 to 127.0.0.250 stand for many machines on a network).
/// Each attack runs until disposed; a socket that is cut is opened again at once.
/// </summary>
public sealed class AdmissionAttack : IAsyncDisposable
{
    readonly CancellationTokenSource _stop = new();
    readonly List<Task> _workers = new();
    long _opened;

    public long Opened => Interlocked.Read(ref _opened);

    AdmissionAttack() { }

    static IPAddress Source(int i, int addresses) => IPAddress.Parse($"127.0.0.{2 + i % Math.Min(addresses, 249)}");

    async Task<Socket> Connect(IPAddress from, int port, CancellationToken ct)
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            s.Bind(new IPEndPoint(from, 0));
            await s.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port), ct);
            Interlocked.Increment(ref _opened);
            return s;
        }
        catch { s.Dispose(); throw; }
    }

    /// <summary>Waits until the link cuts the socket (or the attack stops).</summary>
    static async Task UntilCut(Socket s, CancellationToken ct)
    {
        var buf = new byte[256];
        try { while (await s.ReceiveAsync(buf, ct) > 0) { } }
        catch (Exception e) when (e is SocketException or OperationCanceledException) { }
    }

    void Run(int workers, Func<int, CancellationToken, Task> once)
    {
        var ct = _stop.Token;
        for (int i = 0; i < workers; i++)
        {
            int w = i;
            _workers.Add(Task.Run(async () =>
            {
                while (!ct.IsCancellationRequested)
                {
                    try { await once(w, ct); }
                    catch (Exception e) when (e is SocketException or IOException or OperationCanceledException or System.Security.Authentication.AuthenticationException or ObjectDisposedException)
                    {
                        if (!ct.IsCancellationRequested) await Task.Delay(1, CancellationToken.None);
                    }
                }
            }));
        }
    }

    /// <summary>A real client's first TLS record, recorded once.</summary>
    public static async Task<byte[]> ClientHello()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            using var client = new TcpClient();
            await client.ConnectAsync(IPAddress.Loopback, ((IPEndPoint)listener.LocalEndpoint).Port);
            using var server = await listener.AcceptTcpClientAsync();
            var tls = new SslStream(client.GetStream(), false, (_, _, _, _) => true);
            var hello = tls.AuthenticateAsClientAsync("127.0.0.1");
            var buf = new byte[16 * 1024];
            var got = new MemoryStream();
            var ns = server.GetStream();
            while (got.Length < 5 || got.Length < 5 + (got.GetBuffer()[3] << 8 | got.GetBuffer()[4]))
            {
                int n = await ns.ReadAsync(buf);
                if (n == 0) break;
                got.Write(buf, 0, n);
            }
            server.Close();
            try { await hello; } catch (Exception) { }
            return got.ToArray();
        }
        finally { listener.Stop(); }
    }

    /// <summary>Half a TLS hello, then nothing: <paramref name="sockets"/> sockets from <paramref name="addresses"/> addresses.</summary>
    public static AdmissionAttack HalfHellos(int port, int addresses, int sockets, byte[] hello)
    {
        var a = new AdmissionAttack();
        var half = hello[..(hello.Length / 2)];
        a.Run(sockets, async (w, ct) =>
        {
            using var s = await a.Connect(Source(w, addresses), port, ct);
            await s.SendAsync(half, ct);
            await UntilCut(s, ct);
        });
        return a;
    }

    /// <summary>Whole TLS handshakes, <paramref name="concurrent"/> at a time from <paramref name="addresses"/> addresses, each closed once done.</summary>
    public static AdmissionAttack FullHandshakes(int port, int addresses, int concurrent)
    {
        var a = new AdmissionAttack();
        int n = 0;
        a.Run(concurrent, async (w, ct) =>
        {
            using var s = await a.Connect(Source(Interlocked.Increment(ref n), addresses), port, ct);
            await using var tls = new SslStream(new NetworkStream(s, ownsSocket: false), false, (_, _, _, _) => true);
            await tls.AuthenticateAsClientAsync(new SslClientAuthenticationOptions { TargetHost = "127.0.0.1" }, ct);
        });
        return a;
    }

    /// <summary><paramref name="sockets"/> sockets that say nothing, all closed and opened again at once every <paramref name="every"/>.</summary>
    public static AdmissionAttack IdleChurn(int port, int sockets, TimeSpan every, IPAddress from)
    {
        var a = new AdmissionAttack();
        a.Run(sockets, async (w, ct) =>
        {
            using var s = await a.Connect(from, port, ct);
            using var round = CancellationTokenSource.CreateLinkedTokenSource(ct);
            // Every socket of the round ends at the same moment, so they all come back together.
            long now = Environment.TickCount64, period = (long)every.TotalMilliseconds;
            round.CancelAfter(TimeSpan.FromMilliseconds(period - now % period));
            await UntilCut(s, round.Token);
        });
        return a;
    }

    /// <summary><paramref name="sockets"/> sockets that send a request a byte every <paramref name="gap"/>, never ending it.</summary>
    public static AdmissionAttack Slowloris(int port, int sockets, TimeSpan gap, IPAddress from)
    {
        var a = new AdmissionAttack();
        var head = Encoding.ASCII.GetBytes("GET /watch HTTP/1.1\r\nHost: 127.0.0.1\r\nX-Slow: " + new string('a', 4000));
        a.Run(sockets, async (w, ct) =>
        {
            using var s = await a.Connect(from, port, ct);
            foreach (var b in head)
            {
                await s.SendAsync(new[] { b }, ct);
                await Task.Delay(gap, ct);
            }
        });
        return a;
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        try { await Task.WhenAll(_workers).WaitAsync(TimeSpan.FromSeconds(10)); } catch (Exception) { }
        _stop.Dispose();
    }

    static string Upgrade(int port, string token, string? origin) =>
        $"GET /watch?token={Uri.EscapeDataString(token)} HTTP/1.1\r\nHost: 127.0.0.1:{port}\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n"
        + "Sec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==\r\nSec-WebSocket-Version: 13\r\n" + (origin == null ? "" : $"Origin: {origin}\r\n") + "\r\n";

    static async Task<bool> Switched(Stream s, CancellationToken ct)
    {
        var buf = new byte[12];
        int got = 0;
        while (got < buf.Length)
        {
            int n = await s.ReadAsync(buf.AsMemory(got), ct);
            if (n == 0) return false;
            got += n;
        }
        return Encoding.ASCII.GetString(buf) == "HTTP/1.1 101";
    }

    /// <summary>One watch's try on the loopback link, from 127.0.0.1: true when it was let in within <paramref name="within"/>.</summary>
    public static async Task<bool> WatchAttempt(int port, string? token, TimeSpan within)
    {
        using var cts = new CancellationTokenSource(within);
        try
        {
            using var tcp = new TcpClient(new IPEndPoint(IPAddress.Loopback, 0)) { NoDelay = true };
            await tcp.ConnectAsync(IPAddress.Loopback, port, cts.Token);
            var s = tcp.GetStream();
            await s.WriteAsync(Encoding.ASCII.GetBytes(token == null ? Upgrade(port, "", null).Replace("?token=", "") : Upgrade(port, token, null)), cts.Token);
            return await Switched(s, cts.Token);
        }
        catch (Exception e) when (e is SocketException or IOException or OperationCanceledException) { return false; }
    }

    /// <summary>One phone's try on the phone link, from 127.0.0.1, with the token and the page's origin.</summary>
    public static async Task<bool> PhoneAttempt(int port, string token, TimeSpan within)
    {
        using var cts = new CancellationTokenSource(within);
        try
        {
            using var tcp = new TcpClient(new IPEndPoint(IPAddress.Loopback, 0)) { NoDelay = true };
            await tcp.ConnectAsync(IPAddress.Loopback, port, cts.Token);
            await using var tls = new SslStream(tcp.GetStream(), false, (_, _, _, _) => true);
            await tls.AuthenticateAsClientAsync(new SslClientAuthenticationOptions { TargetHost = "127.0.0.1" }, cts.Token);
            await tls.WriteAsync(Encoding.ASCII.GetBytes(Upgrade(port, token, $"https://127.0.0.1:{port}")), cts.Token);
            return await Switched(tls, cts.Token);
        }
        catch (Exception e) when (e is SocketException or IOException or OperationCanceledException or System.Security.Authentication.AuthenticationException) { return false; }
    }
}
