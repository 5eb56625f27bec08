using Wristcade.Engine.Languages;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;
using Wristcade.Game.Screens;
using Wristcade.Game.WatchLink;

namespace Wristcade.Content.Action;

/// <summary>
/// The open-watch tip's words and its simulated-watch button, kept true to the host's watch link
/// (<see cref="IWatchLinkStatus"/>): where a watch connects, that a watch is connected, or that the
/// link waits for consent, is off or could not start and why. The button works whenever it can be
/// pressed (it starts the simulated watch, or opens its app again) and is disabled where it cannot
/// work: without a listening link, or where the host offers no simulated watch. Where the host serves
/// the phone page, its code takes the watch picture's place (the page's address with the token, on
/// this screen alone) with the address in words; where the host could, the tip says how to ask for
/// it. The link is looked at every <see cref="CheckEvery"/> frames, and the texts are redone only
/// when what they say changes.
/// </summary>
public sealed class WatchLinkTip : Component
{
    public UIText? Body;
    public Button? UseSimulatedWatch;
    /// <summary>The watch picture, hidden while the phone's code shows in its place.</summary>
    public GameObject? WatchPicture;
    /// <summary>Shows the phone page's code.</summary>
    public UIImage? PhoneCode;
    /// <summary>The tip's title, which names the phone too while its code shows.</summary>
    public Localize? Title;
    public string TitleTerm = "watch.title", PhoneTitleTerm = "phone.title";
    /// <summary>The texts while the link listens ("{0}": its address), while a watch is connected ("{0}": which) and with no link.</summary>
    public string ListeningTerm = "watch.body", ConnectedTerm = "watch.connected", NoneTerm = "watch.none";

    // What the shown text says, to see when it changes.
    WatchLinkState? _state;
    string _detail = "";
    bool _offered;
    int _language = -1;
    int _frames;
    PhoneLinkInfo _phone = PhoneLinkInfo.None;
    string _codeOf = "";
    bool _gone;
    WatchGonePause? _pause;

    /// <summary>Frames between looks at the link while the tip shows.</summary>
    const int CheckEvery = 6;

    protected override void OnEnable()
    {
        _pause ??= Engine.Scene.FindFirst<WatchGonePause>();
        Refresh(force: true);
    }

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
        var phone = status?.Phone ?? PhoneLinkInfo.None;
        bool gone = _pause?.Gone == true;
        if (!force && gone == _gone && state == _state && offered == _offered && detail == _detail && _language == Engine.Localization.Version
            && ReferenceEquals(phone, _phone)) return;
        _phone = phone;
        _gone = gone;
        _state = state;
        _detail = detail;
        _offered = offered;
        _language = Engine.Localization.Version;

        var l = Engine.Localization;
        if (Body != null)
        {
            Body.Text = state switch
            {
                WatchLinkState.Listening => l.Get(ListeningTerm).Replace("{0}", detail, StringComparison.Ordinal),
                WatchLinkState.Connected => l.Get(ConnectedTerm).Replace("{0}",
                    detail.Length == 0 ? l.Get("watch.peer.sim") : l.Get("watch.peer").Replace("{0}", detail, StringComparison.Ordinal), StringComparison.Ordinal),
                WatchLinkState.WaitingForConsent => l.Get("watch.consent"),
                WatchLinkState.Off => l.Get("watch.off").Replace("{0}", detail, StringComparison.Ordinal),
                WatchLinkState.NotRunning => l.Get("watch.down").Replace("{0}", detail, StringComparison.Ordinal),
                _ => l.Get(NoneTerm),
            };
            bool linkUp = state is WatchLinkState.Listening or WatchLinkState.Connected;
            if (linkUp && phone.State == PhoneLinkState.Listening && state == WatchLinkState.Listening)
                // Both ways in: the phone's page, and where a desktop watch connects.
                Body.Text = l.Get("phone.body").Replace("{0}", phone.Address, StringComparison.Ordinal)
                    + "\n" + l.Get("phone.watchToo").Replace("{0}", detail, StringComparison.Ordinal);
            else if (linkUp && phone.State is PhoneLinkState.Off or PhoneLinkState.NotRunning)
                Body.Text += "\n" + l.Get(phone.State == PhoneLinkState.Off ? "phone.off" : "phone.down").Replace("{0}", phone.Reason, StringComparison.Ordinal);
            // The watch played with has gone: say so first, with the way back.
            if (gone) Body.Text = l.Get("watch.gone");
        }
        ShowCode(state != WatchLinkState.Off && phone.State == PhoneLinkState.Listening ? phone.PageUrl : "");
        if (UseSimulatedWatch != null)
            UseSimulatedWatch.Interactable = offered && state is WatchLinkState.Listening or WatchLinkState.Connected;
    }

    /// <summary>Shows the code of <paramref name="url"/> in the watch picture's place; "" shows the picture.</summary>
    void ShowCode(string url)
    {
        if (PhoneCode == null) return;
        bool show = url.Length > 0;
        if (show && url != _codeOf)
        {
            PhoneCode.Picture = Art.QrPicture.Make(url);
            _codeOf = url;
        }
        PhoneCode.GameObject.SetActive(show);
        WatchPicture?.SetActive(!show);
        Title?.SetTerm(_gone ? "watch.gone.title" : show ? PhoneTitleTerm : TitleTerm);
    }
}
