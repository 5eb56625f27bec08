using Wristcade.Game;

namespace Wristcade.Desktop.WatchLink;

/// <summary>
/// The desktop watch link's state for the game: off for the whole session (<c>--no-watch</c>),
/// waiting for consent until the watch bridge makes the plugin, then what the WebSocket link says
/// (listening, not started and why, or a watch connected, the simulated one or another).
/// </summary>
sealed class DesktopLinkStatus(Wristcade.Engine.Engine engine, string? offBecause) : IWatchLinkStatus
{
    DesktopWearEnginePlugin? Plugin => engine.Services.Get<DesktopWearEnginePlugin>();

    public WatchLinkState State
    {
        get
        {
            if (offBecause != null) return WatchLinkState.Off;
            if (Plugin?.Link is not { } link) return WatchLinkState.WaitingForConsent;
            if (link.IsListening) return link.Current != null ? WatchLinkState.Connected : WatchLinkState.Listening;
            return link.StartError.Length > 0 ? WatchLinkState.NotRunning : WatchLinkState.WaitingForConsent;
        }
    }

    public string Address => Plugin?.Link.Address ?? "";

    public string Reason => offBecause ?? Plugin?.Link.StartError ?? "";

    public (bool Simulated, string Where) Peer =>
        Plugin?.Link.Current is { } w ? (engine.Services.Get<SimWatchService>()?.IsConnected == true, w.Remote) : (false, "");
}
