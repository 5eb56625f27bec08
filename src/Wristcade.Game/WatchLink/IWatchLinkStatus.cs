namespace Wristcade.Game.WatchLink;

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

