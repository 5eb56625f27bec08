namespace Wristcade.Desktop.WatchLink;

/// <summary>Where the desktop watch link listens, and the token a client must present off loopback.</summary>
public sealed record WatchLinkSettings(string Host = WatchLinkDefaults.Host, int Port = WatchLinkDefaults.Port, string? Token = null)
{
    /// <summary>A token shorter than this is refused: it could be guessed.</summary>
    public const int MinTokenLength = 16;

    /// <summary>How much any peer may hold of the link, and how much it may make it log.</summary>
    public WatchLinkLimits Limits { get; init; } = new();

    /// <summary>The phone link beside the loopback one (<c>--phone</c>); null leaves it off.</summary>
    public PhoneLinkSettings? Phone { get; init; }
}

/// <summary>
/// Where the phone link listens: the phone page and its link over HTTPS and WSS, with the certificate
/// kept at <see cref="CertificatePath"/>. It always asks for the watch token; without one given, it
/// uses its own, made once and kept at <see cref="TokenPath"/>, which the page's code carries.
/// </summary>
public sealed record PhoneLinkSettings(string Host = PhoneLinkSettings.DefaultHost, int Port = PhoneLinkSettings.DefaultPort, string? CertificatePath = null)
{
    public const string DefaultHost = "0.0.0.0";
    public const int DefaultPort = 47801;

    public string Certificate => CertificatePath ?? PhoneCertificate.DefaultPath();

    /// <summary>Where the link's own token is kept, when no watch token is given: beside the certificate.</summary>
    public string TokenPath => Path.Combine(Path.GetDirectoryName(Path.GetFullPath(Certificate))!, PhoneToken.FileName);

    /// <summary>Make a new kept token this start (<c>--phone-new-token</c>): codes scanned before no longer work.</summary>
    public bool NewToken { get; init; }
}

/// <summary>
/// The link's limits against peers that connect and do not behave. The defaults suit a watch on a
/// local network; tests shorten the times.
/// </summary>
public sealed record WatchLinkLimits
{
    /// <summary>Time a new connection has to send its whole opening request.</summary>
    public TimeSpan HeadTimeout { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>Openings under way at once; one more pushes one out (<see cref="OpeningAdmission{T}"/>).
    /// Large, so that bursts of openings from many addresses push nobody out.</summary>
    public int MaxPending { get; init; } = 1024;

    /// <summary>Openings under way from one address off loopback; one more from it pushes one of them out.
    /// A phone's browser opens one connection per file of the page at once, so fewer would push out its own.</summary>
    public int MaxPendingPerAddress { get; init; } = 8;

    /// <summary>An opening that stays this long without its next step (a whole TLS hello, the TLS
    /// done, its whole request) counts as silent: the first to be pushed out.</summary>
    public TimeSpan SilentAfter { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>TLS handshakes of the phone link worked on at once; the others wait their turn, so
    /// no number of them takes more than these threads from the game.</summary>
    public int MaxHandshakes { get; init; } = 1;

    /// <summary>Openings whose whole TLS hello waits for a handshake; one more is closed at once.</summary>
    public int MaxHandshakesWaiting { get; init; } = 256;

    /// <summary>Texts a watch may have waiting for the main thread before the link stops reading from it.</summary>
    public int MaxWaiting { get; init; } = 4096;

    /// <summary>Lines of one kind (dropped frames, refused openings) logged in each <see cref="LogInterval"/>;
    /// beyond them only a count is logged when the interval ends.</summary>
    public int LogBurst { get; init; } = 10;

    public TimeSpan LogInterval { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How long, after our close, a connection is still read for the peer's answering close
    /// before the socket goes regardless.</summary>
    public TimeSpan CloseLinger { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Time between two heartbeats (a ping) to the connected watch; zero turns them off.</summary>
    public TimeSpan HeartbeatInterval { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>Heartbeats a watch may leave unanswered (nothing heard from it) before it is dropped as gone.</summary>
    public int HeartbeatMisses { get; init; } = 3;
}
