using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace Wristcade.Desktop.WatchLink;

/// <summary>What one listener lets in.</summary>
/// <param name="Phone">The phone link: it lets in the page it served, and no other browser origin.</param>
/// <param name="Host">The address listened on, as the settings give it; the loopback link's only origin is itself.</param>
/// <param name="Port">The port listened on.</param>
/// <param name="TokenHash">The token's hash, when a token is asked for.</param>
sealed record UpgradeRules(bool Phone, string Host, int Port, byte[]? TokenHash);

/// <summary>The answer to an opening request: 101 to upgrade, or the refusal's status, why (for the
/// log) and a header that goes with it.</summary>
readonly record struct UpgradeVerdict(int Status, string Why, string? ExtraHeader = null)
{
    public bool Upgrades => Status == 101;

    public static readonly UpgradeVerdict HeadTooLong = new(431, "request head over 8 KiB");
}

/// <summary>
/// Whether an opening request may become a watch's connection: method and path, origin, token,
/// upgrade headers and version, in that order, so a foreign page or a missing token is told so
/// before any detail of its request. Pure: the request and the listener's rules in, a status out.
/// </summary>
static class UpgradeCheck
{
    /// <param name="local">The address this connection reached (for the phone page's origin).</param>
    public static UpgradeVerdict Check(UpgradeRequest? req, UpgradeRules rules, IPAddress? local)
    {
        if (req == null) return new(400, "not an HTTP request");
        if (req.Method != "GET" || req.Version != "HTTP/1.1") return new(400, "not a GET request");
        if (req.Path != "/watch") return new(404, "no such path");
        if (req.Headers.TryGetValue("Origin", out var origin) && !(rules.Phone ? IsPageOrigin(origin, rules.Port, local) : IsOwnOrigin(origin, rules)))
            return new(403, $"foreign Origin {Printable(origin)}");
        if (rules.TokenHash is { } tokenHash)
        {
            var given = req.Query("token");
            if (given == null || !CryptographicOperations.FixedTimeEquals(Hash(given), tokenHash))
                return new(401, given == null ? "no token" : "wrong token");
        }
        if (!req.HeaderHasToken("Upgrade", "websocket") || !req.HeaderHasToken("Connection", "Upgrade"))
            return new(400, "not a WebSocket upgrade");
        if (!req.Headers.TryGetValue("Sec-WebSocket-Key", out var key) || !IsKey(key))
            return new(400, "bad Sec-WebSocket-Key");
        if (req.Headers.GetValueOrDefault("Sec-WebSocket-Version") != "13")
            return new(426, "unsupported WebSocket version", "Sec-WebSocket-Version: 13");
        return new(101, "");
    }

    public static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    /// <summary>A host as it stands in a URI: an IPv6 address in brackets.</summary>
    public static string HostForUri(string host) => host.Contains(':') ? "[" + host.Trim('[', ']') + "]" : host;

    // The loopback link serves no pages of its own, so the only origin it accepts is itself.
    static bool IsOwnOrigin(string origin, UpgradeRules rules) =>
        origin.Equals($"http://{HostForUri(rules.Host.Trim('[', ']'))}:{rules.Port}", StringComparison.OrdinalIgnoreCase);

    // The phone link lets in the page it served: the origin of the very address this connection reached.
    static bool IsPageOrigin(string origin, int port, IPAddress? local)
    {
        if (local == null) return false;
        if (local.IsIPv4MappedToIPv6) local = local.MapToIPv4();
        bool Is(string host) => origin.Equals($"https://{host}:{port}", StringComparison.OrdinalIgnoreCase);
        return Is(HostForUri(local.ToString())) || (IPAddress.IsLoopback(local) && Is("localhost"));
    }

    static bool IsKey(string key)
    {
        Span<byte> b = stackalloc byte[24];
        return Convert.TryFromBase64String(key.Trim(), b, out int n) && n == 16;
    }

    /// <summary>Untrusted header text made safe for one log line: printable ASCII, at most 100 characters.</summary>
    public static string Printable(string s)
    {
        var sb = new StringBuilder(Math.Min(s.Length, 100));
        foreach (char c in s)
        {
            if (sb.Length == 100) { sb.Append('…'); break; }
            sb.Append(c is >= ' ' and <= '~' ? c : '?');
        }
        return sb.ToString();
    }
}
