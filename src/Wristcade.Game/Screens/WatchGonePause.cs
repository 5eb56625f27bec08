using Wristcade.Engine.SceneGraph;
using Wristcade.Game.WatchLink;

namespace Wristcade.Game.Screens;

/// <summary>
/// Pauses the front end when the watch it was played with goes away (the host's link dropped it or
/// lost it): the open-watch tip comes up over the game, frozen beneath it, saying the watch is gone and
/// how to bring it back, and goes when a watch is connected again. A watch that only stopped its app
/// (its "end") is the dispatcher's to show; one that never came changes nothing here.
/// </summary>
public sealed class WatchGonePause : Component
{
    WatchLinkState? _last;
    bool _seen;

    /// <summary>The watch that was connected is gone and none has come back yet.</summary>
    public bool Gone { get; private set; }

    protected override void Update()
    {
        var state = Engine.Services.Get<IWatchLinkStatus>()?.State;
        if (state == _last) return;
        _last = state;
        var tip = GetComponent<SelectionScreen>()?.openWatchTip;
        if (state == WatchLinkState.Connected)
        {
            _seen = true;
            if (!Gone) return;
            Gone = false;
            tip?.SetActive(false);
        }
        else if (_seen && !Gone && state is WatchLinkState.Listening or WatchLinkState.NotRunning)
        {
            Gone = true;
            tip?.SetActive(true);
        }
    }
}
