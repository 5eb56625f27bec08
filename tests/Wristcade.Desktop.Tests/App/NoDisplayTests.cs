using System.Net;
using System.Net.Sockets;

namespace Wristcade.Desktop.Tests.App;

/// <summary>A display that is named but does not answer counts as none (the window library would crash on it).</summary>
public sealed class NoDisplayTests
{
    [Theory]
    [InlineData("")]
    [InlineData("nonsense")]
    [InlineData(":x")]
    [InlineData(":-1")]
    [InlineData(":4242")]               // no server on that number
    [InlineData("/nonexistent/sock:0")]
    public void ADisplayNobodyListensOn_DoesNotAnswer(string display) =>
        Assert.False(NoDisplay.XServerAnswers(display));

    [Fact]
    public void ALocalSocketThatListens_Answers()
    {
        string path = Path.Combine(Path.GetTempPath(), $"wristcade-x-{Environment.ProcessId}");
        File.Delete(path);
        using var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        server.Bind(new UnixDomainSocketEndPoint(path));
        server.Listen();
        try { Assert.True(NoDisplay.XServerAnswers(path + ":0")); }
        finally { File.Delete(path); }
    }

    // X servers on Linux listen on an abstract socket too; a socket file left by a server gone answers nothing.
    [Fact]
    public void AnAbstractSocketAnswers_AStaleSocketFileDoesNot()
    {
        string path = Path.Combine(Path.GetTempPath(), $"wristcade-xa-{Environment.ProcessId}");
        File.Delete(path);
        using (var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            server.Bind(new UnixDomainSocketEndPoint("\0" + path));
            server.Listen();
            Assert.True(NoDisplay.XServerAnswers(path + ":0"));
        }
        var gone = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        gone.Bind(new UnixDomainSocketEndPoint(path));
        gone.Dispose();
        try { Assert.False(NoDisplay.XServerAnswers(path + ":0")); }
        finally { File.Delete(path); }
    }

    [Fact]
    public void ATcpDisplayThatListens_Answers()
    {
        // A forwarded display N listens on port 6000 + N; take the first free one.
        for (int n = 60; n < 120; n++)
        {
            var listener = new TcpListener(IPAddress.Loopback, 6000 + n);
            try { listener.Start(); }
            catch (SocketException) { continue; }
            try
            {
                Assert.True(NoDisplay.XServerAnswers($"127.0.0.1:{n}.0"));
                return;
            }
            finally { listener.Stop(); }
        }
        Assert.Fail("no free port from 6060 to 6119");
    }
}
