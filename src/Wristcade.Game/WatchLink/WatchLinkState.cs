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
