namespace Wristcade.Game.WatchLink;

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
