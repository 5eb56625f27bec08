using System.Text;

namespace Wristcade.Desktop.WatchLink;

/// <summary>
/// Every answer the link writes over HTTP: the upgrade, its refusals, the way to the phone page and
/// the page's files. Each but the upgrade has its length and closes its connection.
/// </summary>
static class HttpResponse
{
    /// <param name="headers">Header lines, each ended by CRLF; Content-Length and Connection are added.</param>
    public static byte[] Make(int status, string headers = "", ReadOnlySpan<byte> body = default)
    {
        var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {status} {ReasonPhrase(status)}\r\n{headers}"
            + (status == 101 ? "" : $"Content-Length: {body.Length}\r\nConnection: close\r\n") + "\r\n");
        var all = new byte[head.Length + body.Length];
        head.CopyTo(all, 0);
        body.CopyTo(all.AsSpan(head.Length));
        return all;
    }

    /// <summary>The answer that turns the connection into a WebSocket.</summary>
    public static byte[] Upgrade(string key) =>
        Make(101, $"Upgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Accept: {WebSocketWire.AcceptKey(key)}\r\n");

    /// <summary>A refusal, with no body.</summary>
    public static byte[] Refusal(UpgradeVerdict verdict) =>
        Make(verdict.Status, verdict.ExtraHeader != null ? verdict.ExtraHeader + "\r\n" : "");

    public static byte[] Redirect(string location) => Make(302, $"Location: {location}\r\n");

    static string ReasonPhrase(int status) => status switch
    {
        101 => "Switching Protocols", 200 => "OK", 302 => "Found",
        400 => "Bad Request", 401 => "Unauthorized", 403 => "Forbidden", 404 => "Not Found", 426 => "Upgrade Required",
        431 => "Request Header Fields Too Large", _ => "Error",
    };
}
