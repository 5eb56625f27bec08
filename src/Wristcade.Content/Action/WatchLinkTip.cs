using Wristcade.Engine;
using Wristcade.Game;

namespace Wristcade.Content.Action;

/// <summary>
/// The open-watch tip's words and its simulated-watch button, kept true to the host's watch link
/// (<see cref="IWatchLinkStatus"/>): where a watch connects, that a watch is connected, or that the
/// link waits for consent, is off or could not start and why. The button works whenever it can be
/// pressed (it starts the simulated watch, or opens its app again) and is disabled where it cannot
/// work: without a listening link, or where the host offers no simulated watch. The link is looked at
/// every <see cref="CheckEvery"/> frames, and the texts are redone only when what they say changes.
/// </summary>
public sealed class WatchLinkTip : Component
{
    public UIText? Body;
    public Button? UseSimulatedWatch;

    // What the shown text says, to see when it changes.
    WatchLinkState? _state;
    string _detail = "";
    bool _offered;
    int _language = -1;
    int _frames;

    /// <summary>Frames between looks at the link while the tip shows.</summary>
    const int CheckEvery = 6;

    protected override void OnEnable() => Refresh(force: true);

    protected override void LateUpdate()
    {
        if (++_frames % CheckEvery == 0) Refresh(force: false);
    }

    void Refresh(bool force)
    {
        var status = Engine.Services.Get<IWatchLinkStatus>();
        bool offered = Engine.Services.Get<IWatchSimulator>() != null;
        WatchLinkState? state = status?.State;
        string detail = state switch
        {
            WatchLinkState.Listening => status!.Address,
            WatchLinkState.Connected => status!.Peer.Simulated ? "" : status.Peer.Where,
            WatchLinkState.Off or WatchLinkState.NotRunning => status!.Reason,
            _ => "",
        };
        if (!force && state == _state && offered == _offered && detail == _detail && _language == Engine.Localization.Version) return;
        _state = state;
        _detail = detail;
        _offered = offered;
        _language = Engine.Localization.Version;

        var l = Engine.Localization;
        if (Body != null)
        {
            Body.Text = state switch
            {
                WatchLinkState.Listening => l.Get("watch.body").Replace("{0}", detail, StringComparison.Ordinal),
                WatchLinkState.Connected => l.Get("watch.connected").Replace("{0}",
                    detail.Length == 0 ? l.Get("watch.peer.sim") : l.Get("watch.peer").Replace("{0}", detail, StringComparison.Ordinal), StringComparison.Ordinal),
                WatchLinkState.WaitingForConsent => l.Get("watch.consent"),
                WatchLinkState.Off => l.Get("watch.off").Replace("{0}", detail, StringComparison.Ordinal),
                WatchLinkState.NotRunning => l.Get("watch.down").Replace("{0}", detail, StringComparison.Ordinal),
                _ => l.Get("watch.none"),
            };
        }
        if (UseSimulatedWatch != null)
            UseSimulatedWatch.Interactable = offered && state is WatchLinkState.Listening or WatchLinkState.Connected;
    }
}
