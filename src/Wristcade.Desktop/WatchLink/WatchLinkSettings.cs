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

