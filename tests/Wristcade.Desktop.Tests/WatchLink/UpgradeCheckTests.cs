/*
 * Builds opening requests as text, parses them and checks the verdict's status and reason against
 * a table, with no connection opened. Each request starts from one acceptable set of headers, and
 * a case edits only what it is about. The rules and the local address are passed in beside the
 * request, so the same origin can be accepted in one case and refused in another. Some cases break
 * two rules at once and so fix which is reported first: origin before token, token before upgrade,
 * key before version. The remaining tests compare the exact bytes of the answers.
 */
using System.Net;
using System.Text;
using Wristcade.Desktop.WatchLink;

namespace Wristcade.Desktop.Tests.WatchLink;

/// <summary>Which opening requests become a watch's connection, without sockets: requests in, statuses out.</summary>
public sealed class UpgradeCheckTests
{
    /// <summary>
    /// The hyphen matters to the escaped-token case: Uri.EscapeDataString leaves hyphens as they
    /// are, so that case writes %2D itself to have something to unescape.
    /// </summary>
    const string Token = "0123456789abcdef-token";
    /// <summary>
    /// The null hash means no token is asked for: under these rules a request passes without one,
    /// and also with "token=x".
    /// </summary>
    static readonly UpgradeRules Plain = new(false, "127.0.0.1", 47800, null);
    /// <summary>
    /// Differs from Plain in the hash alone, so a changed verdict between the two comes from the
    /// token rule.
    /// </summary>
    static readonly UpgradeRules WithToken = Plain with { TokenHash = UpgradeCheck.Hash(Token) };
    static readonly UpgradeRules Ipv6 = new(false, "[::1]", 47800, null);
    static readonly UpgradeRules Phone = new(true, "0.0.0.0", 47801, UpgradeCheck.Hash(Token));
    static readonly IPAddress Lan = IPAddress.Parse("192.168.1.30");

    /// <summary>
    /// Holds no Origin header, and the plain good request still gets 101, so a missing origin is
    /// accepted while an empty one is refused. The key is base64 for 16 bytes, the length that the
    /// 15 and 17 byte cases miss on either side.
    /// </summary>
    static readonly string[] Good =
    [
        "Host: 127.0.0.1:47800", "Upgrade: websocket", "Connection: Upgrade",
        "Sec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==", "Sec-WebSocket-Version: 13",
    ];

    /// <summary>A good request with its headers changed: "Name: value" sets one, "-Name" takes one away.</summary>
    static string Req(string target = "/watch", params string[] changes) => Line("GET", target, "HTTP/1.1", changes);

    /// <summary>
    /// Lets a case replace the request line too, which Req keeps at GET and HTTP/1.1. A change
    /// replaces a header of the same name or adds a new one, so a request never carries the old and
    /// the new value together.
    /// </summary>
    static string Line(string method, string target, string version, params string[] changes)
    {
        // A copy, because Good is shared by all requests and the loop removes and adds entries.
        var headers = Good.ToList();
        foreach (var c in changes)
        {
            string name = c.TrimStart('-').Split(':')[0];
            // The colon is part of the match, so "-Upgrade" removes "Upgrade: websocket" and
            // leaves "Connection: Upgrade" in place.
            headers.RemoveAll(h => h.StartsWith(name + ":", StringComparison.OrdinalIgnoreCase));
            // Text without a colon is added as it stands, which is how "Broken" becomes a
            // malformed header line.
            if (!c.StartsWith('-')) headers.Add(c);
        }
        // Each header ends in CRLF and one more CRLF closes the head; with no headers left the
        // blank line would still be there.
        return $"{method} {target} {version}\r\n" + string.Join("", headers.Select(h => h + "\r\n")) + "\r\n";
    }

    static readonly (string name, string request, UpgradeRules rules, IPAddress? local, int status, string why)[] Cases =
    [
        ("a good request", Req(), Plain, IPAddress.Loopback, 101, ""),
        ("no HTTP at all", "hello\r\n\r\n", Plain, IPAddress.Loopback, 400, "not an HTTP request"),
        ("a header line without a colon", Req("/watch", "Broken"), Plain, IPAddress.Loopback, 400, "not an HTTP request"),
        ("POST", Line("POST", "/watch", "HTTP/1.1"), Plain, IPAddress.Loopback, 400, "not a GET request"),
        ("HTTP/1.0", Line("GET", "/watch", "HTTP/1.0"), Plain, IPAddress.Loopback, 400, "not a GET request"),
        ("another path", Req("/other"), Plain, IPAddress.Loopback, 404, "no such path"),
        ("the root", Req("/"), Plain, IPAddress.Loopback, 404, "no such path"),
        ("the path with a slash after it", Req("/watch/"), Plain, IPAddress.Loopback, 404, "no such path"),
        ("the path in another case", Req("/WATCH"), Plain, IPAddress.Loopback, 404, "no such path"),
        ("a query on the path", Req("/watch?x=1"), Plain, IPAddress.Loopback, 101, ""),

        ("the link's own origin", Req("/watch", "Origin: http://127.0.0.1:47800"), Plain, IPAddress.Loopback, 101, ""),
        ("a foreign origin", Req("/watch", "Origin: https://evil.example"), Plain, IPAddress.Loopback, 403, "foreign Origin https://evil.example"),
        ("the own host on another port", Req("/watch", "Origin: http://127.0.0.1:8080"), Plain, IPAddress.Loopback, 403, "foreign Origin http://127.0.0.1:8080"),
        ("localhost for 127.0.0.1", Req("/watch", "Origin: http://localhost:47800"), Plain, IPAddress.Loopback, 403, "foreign Origin http://localhost:47800"),
        ("the own origin over https", Req("/watch", "Origin: https://127.0.0.1:47800"), Plain, IPAddress.Loopback, 403, "foreign Origin https://127.0.0.1:47800"),
        ("an empty origin", Req("/watch", "Origin: "), Plain, IPAddress.Loopback, 403, "foreign Origin "),
        ("an origin with control bytes, logged printable", Req("/watch", "Origin: http://a\u0001b"), Plain, IPAddress.Loopback, 403, "foreign Origin http://a?b"),
        ("the IPv6 link's own origin", Req("/watch", "Origin: http://[::1]:47800"), Ipv6, IPAddress.IPv6Loopback, 101, ""),

        ("no token where one is asked", Req(), WithToken, IPAddress.Loopback, 401, "no token"),
        ("the wrong token", Req("/watch?token=nope"), WithToken, IPAddress.Loopback, 401, "wrong token"),
        ("the token cut short", Req("/watch?token=" + Token[..^1]), WithToken, IPAddress.Loopback, 401, "wrong token"),
        ("the token in another parameter", Req("/watch?key=" + Token), WithToken, IPAddress.Loopback, 401, "no token"),
        ("the token", Req("/watch?token=" + Token), WithToken, IPAddress.Loopback, 101, ""),
        ("the token escaped", Req("/watch?a=1&token=" + Uri.EscapeDataString(Token).Replace("-", "%2D")), WithToken, IPAddress.Loopback, 101, ""),
        ("a token where none is asked", Req("/watch?token=x"), Plain, IPAddress.Loopback, 101, ""),
        ("a foreign origin is told before the token", Req("/watch", "Origin: https://evil.example"), WithToken, IPAddress.Loopback, 403, "foreign Origin https://evil.example"),
        ("the token is told before the upgrade", Req("/watch", "-Upgrade"), WithToken, IPAddress.Loopback, 401, "no token"),

        ("no Upgrade", Req("/watch", "-Upgrade"), Plain, IPAddress.Loopback, 400, "not a WebSocket upgrade"),
        ("Upgrade to something else", Req("/watch", "Upgrade: h2c"), Plain, IPAddress.Loopback, 400, "not a WebSocket upgrade"),
        ("Upgrade in another case", Req("/watch", "Upgrade: WebSocket"), Plain, IPAddress.Loopback, 101, ""),
        ("no Connection", Req("/watch", "-Connection"), Plain, IPAddress.Loopback, 400, "not a WebSocket upgrade"),
        ("Connection without Upgrade", Req("/watch", "Connection: keep-alive"), Plain, IPAddress.Loopback, 400, "not a WebSocket upgrade"),
        ("Connection with Upgrade in a list", Req("/watch", "Connection: keep-alive, Upgrade"), Plain, IPAddress.Loopback, 101, ""),
        ("no key", Req("/watch", "-Sec-WebSocket-Key"), Plain, IPAddress.Loopback, 400, "bad Sec-WebSocket-Key"),
        ("a key that is not base64", Req("/watch", "Sec-WebSocket-Key: not*base64"), Plain, IPAddress.Loopback, 400, "bad Sec-WebSocket-Key"),
        ("a key of 15 bytes", Req("/watch", "Sec-WebSocket-Key: " + Convert.ToBase64String(new byte[15])), Plain, IPAddress.Loopback, 400, "bad Sec-WebSocket-Key"),
        ("a key of 17 bytes", Req("/watch", "Sec-WebSocket-Key: " + Convert.ToBase64String(new byte[17])), Plain, IPAddress.Loopback, 400, "bad Sec-WebSocket-Key"),
        ("no version", Req("/watch", "-Sec-WebSocket-Version"), Plain, IPAddress.Loopback, 426, "unsupported WebSocket version"),
        ("version 8", Req("/watch", "Sec-WebSocket-Version: 8"), Plain, IPAddress.Loopback, 426, "unsupported WebSocket version"),
        ("a bad key is told before the version", Req("/watch", "-Sec-WebSocket-Key", "Sec-WebSocket-Version: 8"), Plain, IPAddress.Loopback, 400, "bad Sec-WebSocket-Key"),

        ("the phone page's origin", Req("/watch?token=" + Token, "Origin: https://192.168.1.30:47801"), Phone, Lan, 101, ""),
        ("the page's origin through an IPv4-mapped socket", Req("/watch?token=" + Token, "Origin: https://192.168.1.30:47801"), Phone, Lan.MapToIPv6(), 101, ""),
        ("the page's origin as another address of the computer", Req("/watch?token=" + Token, "Origin: https://192.168.1.31:47801"), Phone, Lan, 403, "foreign Origin https://192.168.1.31:47801"),
        ("the page over http", Req("/watch?token=" + Token, "Origin: http://192.168.1.30:47801"), Phone, Lan, 403, "foreign Origin http://192.168.1.30:47801"),
        ("localhost on loopback", Req("/watch?token=" + Token, "Origin: https://localhost:47801"), Phone, IPAddress.Loopback, 101, ""),
        ("localhost off loopback", Req("/watch?token=" + Token, "Origin: https://localhost:47801"), Phone, Lan, 403, "foreign Origin https://localhost:47801"),
        ("an origin when the local address is unknown", Req("/watch?token=" + Token, "Origin: https://192.168.1.30:47801"), Phone, null, 403, "foreign Origin https://192.168.1.30:47801"),
        ("the loopback link's origin on the phone link", Req("/watch?token=" + Token, "Origin: http://127.0.0.1:47800"), Phone, IPAddress.Loopback, 403, "foreign Origin http://127.0.0.1:47800"),
        ("no origin on the phone link", Req("/watch?token=" + Token), Phone, Lan, 101, ""),
        ("no token on the phone link", Req("/watch", "Origin: https://192.168.1.30:47801"), Phone, Lan, 401, "no token"),
    ];

    /// <summary>
    /// Walks the whole table before failing, so one run names each case that changed and not just
    /// the first.
    /// </summary>
    [Fact]
    public void EachRequest_GetsItsStatus()
    {
        var wrong = new List<string>();
        foreach (var (name, request, rules, local, status, why) in Cases)
        {
            // ASCII keeps the control character of the origin case as a single byte 1; a character
            // beyond ASCII in a new case would turn into "?" before reaching the parser.
            var got = UpgradeCheck.Check(UpgradeRequest.Parse(Encoding.ASCII.GetBytes(request)), rules, local);
            // The status alone would not do: 400 stands for a malformed request, another method, a
            // missing upgrade and a bad key, and only the reason tells them apart.
            if (got.Status != status || got.Why != why) wrong.Add($"{name}: {got.Status} \"{got.Why}\", not {status} \"{why}\"");
        }
        Assert.Empty(wrong);
    }

    /// <summary>
    /// A null request gets a verdict rather than an exception, the same one as text that isn't
    /// HTTP. The comparison with a newly made verdict relies on UpgradeVerdict having value
    /// equality.
    /// </summary>
    [Fact]
    public void NoRequest_IsABadRequest() =>
        Assert.Equal(new UpgradeVerdict(400, "not an HTTP request"), UpgradeCheck.Check(null, Plain, IPAddress.Loopback));

    /// <summary>
    /// Compares whole answers as text, so header order, line ends and the closing blank line are
    /// all fixed.
    /// </summary>
    [Fact]
    public void Answers_CarryWhatTheClientNeeds()
    {
        // The verdict comes from a real check, which ties the extra header below to what an
        // unsupported version produces.
        var version = UpgradeCheck.Check(UpgradeRequest.Parse(Encoding.ASCII.GetBytes(Req("/watch", "Sec-WebSocket-Version: 8"))), Plain, IPAddress.Loopback);
        // A 426 also names the version that is supported, 13, so the client can learn what to ask
        // for; the 431 below has no such line.
        Assert.Equal("HTTP/1.1 426 Upgrade Required\r\nSec-WebSocket-Version: 13\r\nContent-Length: 0\r\nConnection: close\r\n\r\n",
            Encoding.ASCII.GetString(HttpResponse.Refusal(version)));
        Assert.Equal("HTTP/1.1 431 Request Header Fields Too Large\r\nContent-Length: 0\r\nConnection: close\r\n\r\n",
            Encoding.ASCII.GetString(HttpResponse.Refusal(UpgradeVerdict.HeadTooLong)));
        // The example of RFC 6455; an upgraded connection stays open, so it has no length.
        Assert.Equal("HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Accept: s3pPLMBiTxaQ9kYGzzhZRbK+xOo=\r\n\r\n",
            Encoding.ASCII.GetString(HttpResponse.Upgrade("dGhlIHNhbXBsZSBub25jZQ==")));
        // A redirect has no body, yet states a length of 0 and closes the connection as the
        // refusals do.
        Assert.Equal("HTTP/1.1 302 Found\r\nLocation: /phone\r\nContent-Length: 0\r\nConnection: close\r\n\r\n",
            Encoding.ASCII.GetString(HttpResponse.Redirect("/phone")));
        // The extra headers are passed with their own CRLF, and the length is worked out from the
        // body: "hi" gives 2.
        var page = Encoding.ASCII.GetString(HttpResponse.Make(200, "Content-Type: text/plain\r\n", "hi"u8));
        Assert.Equal("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: 2\r\nConnection: close\r\n\r\nhi", page);
    }
}
