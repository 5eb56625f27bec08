using System.Globalization;
using System.Net;
using Wristcade.Desktop.WatchLink;

namespace Wristcade.Desktop;

/// <summary>Edge smoothing of the 3D view: FXAA on a GPU, none on a software renderer (auto), or as asked.</summary>
public enum Smoothing { Auto, Fxaa, Off }

/// <summary>What the command line asked for.</summary>
public sealed record DesktopOptions
{
    public string FrontEnd { get; init; } = "action";
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public bool Headless { get; init; }
    /// <summary>Frames to run before exiting; null runs until the window closes.</summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }

    /// <summary>With it, <see cref="Frames"/> counts from the frame in which a log line holding this text is written.</summary>
    public string? FramesAfter { get; init; }
    public string? PrefsPath { get; init; }
    /// <summary>Log file, "-" for the console; null logs to the console.</summary>
    public string? LogPath { get; init; }
    /// <summary>"en" or "zh"; null follows the system language.</summary>
    public string? Language { get; init; }
    public WatchLinkSettings Watch { get; init; } = new();
    public bool NoWatch { get; init; }
    public bool SimWatch { get; init; }
    /// <summary>File that records every inbound watch text (--record).</summary>
    public string? Record { get; init; }
    /// <summary>Recorded session played back in place of a watch (--replay).</summary>
    public string? Replay { get; init; }
    public int? Seed { get; init; }
    public bool FrameStats { get; init; }
    /// <summary>No frame-rate target: frames run as fast as they can (to measure what they cost).</summary>
    public bool Uncapped { get; init; }
    public Smoothing Smoothing { get; init; } = Smoothing.Auto;
    /// <summary>Scale the window's 3D view is drawn at before it is stretched (--render-scale); null: automatic.</summary>
    public float? RenderScale { get; init; }
    public bool Help { get; init; }
}

/// <summary>A command line that cannot be run; the message is one line.</summary>
public sealed class UsageException(string message) : Exception(message);

public static class CommandLine
{
    public const string Usage =
        "usage: wristcade [--frontend action|golf] [--size WxH] [--headless] [--frames N] [--frames-after TEXT] [--screenshot FILE.png] " +
        "[--prefs FILE] [--log FILE|-] [--lang en|zh] [--watch-listen HOST:PORT] [--watch-token-file FILE] " +
        "[--watch-token T] [--no-watch] [--sim-watch] [--phone] [--phone-listen HOST:PORT] [--record FILE] [--replay FILE] [--seed N] [--frame-stats] [--uncapped] " +
        "[--smoothing auto|fxaa|off] [--render-scale auto|0.5-1]; " +
        $"the watch token may also come from ${TokenVariable}";

    /// <summary>Environment variable that may hold the watch token, so it does not show in the process list.</summary>
    public const string TokenVariable = "WRISTCADE_WATCH_TOKEN";

    /// <summary>Reads the arguments; throws <see cref="UsageException"/> for unknown options and bad values.</summary>
    /// <param name="args">The command line.</param>
    /// <param name="environment">Reads an environment variable (the process's own when null).</param>
    public static DesktopOptions Parse(IReadOnlyList<string> args, Func<string, string?>? environment = null)
    {
        var o = new DesktopOptions();
        string? host = null; int? port = null; string? token = null, tokenFile = null;
        PhoneLinkSettings? phone = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? inline = null;
            // --name=value is taken like --name value.
            int eq = a.StartsWith("--", StringComparison.Ordinal) ? a.IndexOf('=') : -1;
            if (eq > 0) { inline = a[(eq + 1)..]; a = a[..eq]; }
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Count) throw new UsageException($"{a} needs a value");
                return args[++i];
            }
            void NoValue() { if (inline != null) throw new UsageException($"{a} takes no value"); }

            switch (a)
            {
                case "--frontend":
                    var fe = Value();
                    if (fe is not ("action" or "golf")) throw new UsageException($"--frontend must be action or golf, not '{fe}'");
                    o = o with { FrontEnd = fe };
                    break;
                case "--size":
                    var (w, h) = ParseSize(Value());
                    o = o with { Width = w, Height = h };
                    break;
                case "--headless": NoValue(); o = o with { Headless = true }; break;
                case "--frames":
                    o = o with { Frames = ParseInt(a, Value(), 1, int.MaxValue) };
                    break;
                case "--frames-after": o = o with { FramesAfter = NonEmpty(a, Value()) }; break;
                case "--screenshot":
                    var shot = Value();
                    if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new UsageException($"--screenshot must name a .png file, not '{shot}'");
                    o = o with { Screenshot = shot };
                    break;
                case "--prefs": o = o with { PrefsPath = NonEmpty(a, Value()) }; break;
                case "--log": o = o with { LogPath = NonEmpty(a, Value()) }; break;
                case "--lang":
                    var lang = Value();
                    if (lang is not ("en" or "zh")) throw new UsageException($"--lang must be en or zh, not '{lang}'");
                    o = o with { Language = lang };
                    break;
                case "--watch-listen":
                    (host, port) = ParseEndpoint(Value(), a);
                    break;
                case "--phone": NoValue(); phone ??= new PhoneLinkSettings(); break;
                case "--phone-listen":
                    var (phoneHost, phonePort) = ParseEndpoint(Value(), a);
                    phone = new PhoneLinkSettings(phoneHost, phonePort);
                    break;
                case "--watch-token": token = NonEmpty(a, Value()); break;
                case "--watch-token-file": tokenFile = NonEmpty(a, Value()); break;
                case "--no-watch": NoValue(); o = o with { NoWatch = true }; break;
                case "--sim-watch": NoValue(); o = o with { SimWatch = true }; break;
                case "--record": o = o with { Record = NonEmpty(a, Value()) }; break;
                case "--replay": o = o with { Replay = NonEmpty(a, Value()) }; break;
                case "--seed": o = o with { Seed = ParseInt(a, Value(), int.MinValue, int.MaxValue) }; break;
                case "--frame-stats": NoValue(); o = o with { FrameStats = true }; break;
                case "--uncapped": NoValue(); o = o with { Uncapped = true }; break;
                case "--smoothing":
                    var sm = Value();
                    o = o with
                    {
                        Smoothing = sm switch
                        {
                            "auto" => Smoothing.Auto,
                            "fxaa" => Smoothing.Fxaa,
                            "off" => Smoothing.Off,
                            _ => throw new UsageException($"--smoothing must be auto, fxaa or off, not '{sm}'"),
                        },
                    };
                    break;
                case "--render-scale":
                    var rs = Value();
                    if (rs == "auto") { o = o with { RenderScale = null }; break; }
                    if (!float.TryParse(rs, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float scale)
                        || !(scale >= RenderScaler.Lowest && scale <= 1))
                        throw new UsageException($"--render-scale must be auto or a number from {RenderScaler.Lowest:0.0#} to 1, not '{rs}'");
                    o = o with { RenderScale = scale };
                    break;
                case "--help" or "-h": o = o with { Help = true }; break;
                default:
                    throw new UsageException(a.StartsWith('-') ? $"unknown option {a}" : $"unexpected argument '{a}'");
            }
        }
        if (o.Headless && o.Screenshot != null) throw new UsageException("--screenshot needs a window: it cannot be used with --headless");
        if (o.NoWatch && o.SimWatch) throw new UsageException("--sim-watch needs the watch link: it cannot be used with --no-watch");
        if (o.Replay != null && (o.NoWatch || o.SimWatch)) throw new UsageException("--replay stands in for the watch: it cannot be used with --no-watch or --sim-watch");
        if (phone != null && (o.NoWatch || o.Replay != null)) throw new UsageException("--phone needs the watch link: it cannot be used with --no-watch or --replay");
        if (o.Replay != null && o.Record != null && Path.GetFullPath(o.Replay) == Path.GetFullPath(o.Record))
            throw new UsageException("--record must name another file than --replay");
        if (token != null && tokenFile != null) throw new UsageException("give the watch token once: --watch-token or --watch-token-file");
        if (tokenFile != null) token = ReadTokenFile(tokenFile);
        if (token == null && (environment ?? Environment.GetEnvironmentVariable)(TokenVariable) is { Length: > 0 } fromEnvironment) token = fromEnvironment;
        // The token itself never goes into a message.
        if (token != null && token.Length < WatchLinkSettings.MinTokenLength)
            throw new UsageException($"the watch token needs at least {WatchLinkSettings.MinTokenLength} characters, this one has {token.Length}");
        var def = new WatchLinkSettings();
        return o with { Watch = new WatchLinkSettings(host ?? def.Host, port ?? def.Port, token) { Phone = phone } };
    }

    /// <summary>The first line of a token file, blanks around it taken off.</summary>
    static string ReadTokenFile(string path)
    {
        string text;
        try
        {
            if (new FileInfo(path).Length > 4096) throw new UsageException($"--watch-token-file '{path}' is too large for a token");
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"--watch-token-file cannot read '{path}': {e.Message}");
        }
        var token = text.Split('\n', 2)[0].Trim();
        return token.Length > 0 ? token : throw new UsageException($"--watch-token-file '{path}' holds no token");
    }

    static string NonEmpty(string name, string v) =>
        v.Length == 0 ? throw new UsageException($"{name} needs a non-empty value") : v;

    static int ParseInt(string name, string v, int min, int max)
    {
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
            throw new UsageException(min > 0 ? $"{name} needs a whole number of at least {min}, not '{v}'" : $"{name} needs a whole number, not '{v}'");
        return n;
    }

    public static (int w, int h) ParseSize(string v)
    {
        var parts = v.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 64 and <= 16384 && h is >= 64 and <= 16384)
            return (w, h);
        throw new UsageException($"--size needs WxH with each side from 64 to 16384 pixels, not '{v}'");
    }

    /// <summary>HOST:PORT, with an IPv6 host in brackets ([::1]:47800); <paramref name="option"/> names it in errors.</summary>
    public static (string host, int port) ParseEndpoint(string v, string option = "--watch-listen")
    {
        string host, portText;
        if (v.StartsWith('['))
        {
            int close = v.IndexOf(']');
            if (close < 0 || close + 1 >= v.Length || v[close + 1] != ':') throw new UsageException($"{option} needs HOST:PORT, not '{v}'");
            host = v[1..close];
            portText = v[(close + 2)..];
            if (!IPAddress.TryParse(host, out _)) throw new UsageException($"{option} has a bad IPv6 address '{host}'");
        }
        else
        {
            int colon = v.LastIndexOf(':');
            if (colon <= 0 || v.IndexOf(':') != colon) throw new UsageException($"{option} needs HOST:PORT, not '{v}'");
            host = v[..colon];
            portText = v[(colon + 1)..];
        }
        if (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port is < 1 or > 65535)
            throw new UsageException($"{option} needs a port from 1 to 65535, not '{portText}'");
        if (host.Length == 0 || host.Any(char.IsWhiteSpace)) throw new UsageException($"{option} needs a host, not '{host}'");
        return (host, port);
    }
}
