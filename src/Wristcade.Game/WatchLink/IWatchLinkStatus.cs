namespace Wristcade.Game.WatchLink;

/// <summary>Where the host's watch link stands, as the open-watch tip tells the player.</summary>
public enum WatchLinkState
{
    /// <summary>The link waits for the player's consent before it opens.</summary>
    WaitingForConsent,
    /// <summary>This session runs without a watch link (<see cref="IWatchLinkStatus.Reason"/> says why).</summary>
    Off,
    /// <summary>The link was asked to start and could not (<see cref="IWatchLinkStatus.Reason"/> says why).</summary>
    NotRunning,
    /// <summary>The link listens at <see cref="IWatchLinkStatus.Address"/>; no watch is connected.</summary>
    Listening,
    /// <summary>A watch is connected (<see cref="IWatchLinkStatus.Peer"/>).</summary>
    Connected,
}

/// <summary>Where the host's phone link stands: a phone's browser page that stands in for the watch.</summary>
public enum PhoneLinkState
{
    /// <summary>The host has no phone link.</summary>
    None,
    /// <summary>The host can serve one but was not asked to (<see cref="PhoneLinkInfo.Reason"/> says how to ask).</summary>
    Off,
    /// <summary>It opens with the watch link, once the player agrees to the privacy notice.</summary>
    WaitingForConsent,
    /// <summary>It could not start (<see cref="PhoneLinkInfo.Reason"/> says why).</summary>
    NotRunning,
    /// <summary>The page is served at <see cref="PhoneLinkInfo.Address"/>.</summary>
    Listening,
}

/// <summary>
/// The phone link as the open-watch tip shows it. <see cref="PageUrl"/> is the page's address with its
/// token, for the code on this screen only: it is never logged.
/// </summary>
public sealed record PhoneLinkInfo(PhoneLinkState State, string Address = "", string PageUrl = "", string Reason = "")
{
    public static readonly PhoneLinkInfo None = new(PhoneLinkState.None);
}

/// <summary>
/// What a host tells the game about its watch link, through the engine's services, so the open-watch
/// tip says what is true. Absent where the platform has no such link. Main thread only.
/// </summary>
public interface IWatchLinkStatus
{
    WatchLinkState State { get; }

    /// <summary>Where a watch connects while the link listens, for example "ws://127.0.0.1:47800/watch".</summary>
    string Address { get; }

    /// <summary>Why the link is off or not running, in a few words; empty otherwise.</summary>
    string Reason { get; }

    /// <summary>The connected watch, while one is: whether it is the in-app simulated one, and where the
    /// link sees it (for example "127.0.0.1:51234").</summary>
    (bool Simulated, string Where) Peer { get; }

    /// <summary>Whether the connected watch is the phone's page (its swings are listed as the phone's).</summary>
    bool PeerIsPhone => false;

    /// <summary>The phone link; the same object as long as nothing of it changes.</summary>
    PhoneLinkInfo Phone => PhoneLinkInfo.None;
}
