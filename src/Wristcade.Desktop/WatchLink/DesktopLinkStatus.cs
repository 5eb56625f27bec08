using Wristcade.Engine.Core;
using Wristcade.Game.WatchLink;

namespace Wristcade.Desktop.WatchLink;

/// <summary>
/// The desktop watch link's state for the game: off for the whole session (<c>--no-watch</c>),
/// waiting for consent until the watch bridge makes the plugin, then what the WebSocket link says
/// (listening, not started and why, or a watch connected, the simulated one or another), and the same
/// of the phone link when it was asked for. Read every frame while the open-watch tip shows, so the
/// phone's state is made once per change.
/// </summary>
sealed class DesktopLinkStatus(GameEngine engine, string? offBecause, bool phoneAsked) : IWatchLinkStatus
{
    /// <summary>The option that turns the phone link on, as the tip tells it.</summary>
    public const string PhoneOption = "--phone";

    DesktopWearEnginePlugin? Plugin => engine.Services.Get<DesktopWearEnginePlugin>();

    public WatchLinkState State
    {
        get
        {
            if (offBecause != null) return WatchLinkState.Off;
            if (Plugin?.Link is not { } link) return WatchLinkState.WaitingForConsent;
            if (link.IsListening) return link.HasWatch ? WatchLinkState.Connected : WatchLinkState.Listening;
            return link.StartError.Length > 0 ? WatchLinkState.NotRunning : WatchLinkState.WaitingForConsent;
        }
    }

    // The link makes its address once, when it starts.
    public string Address => Plugin?.Link is { IsListening: true } link ? link.Address : "";

    public string Reason => offBecause ?? Plugin?.Link.StartError ?? "";

    PhoneLinkInfo _phone = PhoneLinkInfo.None;

    public PhoneLinkInfo Phone
    {
        get
        {
            var link = Plugin?.Link;
            var (state, address, url, reason) =
                offBecause != null ? (PhoneLinkState.None, "", "", "")
                : !phoneAsked ? (PhoneLinkState.Off, "", "", PhoneOption)
                : link is { PhoneListening: true } ? (PhoneLinkState.Listening, link.PhoneAddress, link.PhonePageUrl, "")
                : link is { PhoneStartError.Length: > 0 } ? (PhoneLinkState.NotRunning, "", "", link.PhoneStartError)
                : (PhoneLinkState.WaitingForConsent, "", "", "");
            if (_phone.State != state || _phone.Address != address || _phone.PageUrl != url || _phone.Reason != reason)
                _phone = new PhoneLinkInfo(state, address, url, reason);
            return _phone;
        }
    }

    public bool PeerIsPhone => Plugin?.Link.PhoneConnected == true;

    public (bool Simulated, string Where) Peer =>
        Plugin?.Link.Current is { } w ? (engine.Services.Get<SimWatchService>()?.IsConnected == true, w.Remote) : (false, "");
}
