using Wristcade.Engine.Core;
using Wristcade.Engine.Platform;
using Wristcade.Game.ActionGames;
using Wristcade.Game.WatchLink;

namespace Wristcade.Desktop.WatchLink;

/// <summary>
/// The watch plugin of the desktop, made by the stand-in Java bridge under the plugin's Java class
/// name: "initSDK" opens the WebSocket link, every text of the connected watch (and a ping report
/// when a watch connects) goes to <see cref="TovarkManager.OnPluginCallBack"/> of the callback object
/// through the engine's message queue, so it runs on the main thread between frames.
/// </summary>
public sealed class DesktopWearEnginePlugin : StandInJavaObject, IDisposable
{
    readonly GameEngine _engine;
    readonly SessionRecorder? _recorder;
    volatile string? _callBackObjectName;

    public DesktopWearEnginePlugin(GameEngine engine, WatchLinkSettings settings)
    {
        _engine = engine;
        _recorder = engine.Services.Get<SessionRecorder>();
        Link = new WatchLinkServer(settings, engine.Log, OnWatchConnected, Deliver, () => engine.PendingMessages);
        if (settings.Phone != null)
        {
            // The phone page plays the game's own clips when the sounds belong to it.
            Link.Sounds = new PhoneSounds(Link);
            engine.Services.Register<IWatchSoundOutlet>(Link.Sounds);
        }
    }

    /// <summary>The WebSocket endpoint behind the plugin.</summary>
    public WatchLinkServer Link { get; }

    public void setCallBackObjectName(string name) => _callBackObjectName = name;

    /// <summary>Opens the link; a link that cannot start logs one error line and the game runs on without it.</summary>
    public void initSDK()
    {
        _recorder?.Start();
        Link.Start();
    }

    /// <summary>
    /// Passes one text to the connected watch unchanged; dropped while none is connected. A text sent
    /// while the game reads a watch's text (the answer to its ping report above all) is that watch's:
    /// it is dropped when that watch has gone or been replaced meanwhile, never handed to the next.
    /// </summary>
    public void sendMessage(string msg)
    {
        if (_engine.MessageSender is FromWatch from) Link.Send(msg ?? "", from.Id);
        else Link.Send(msg ?? "");
    }

    public void getBoundDevices()
    {
        var w = Link.Current;
        _engine.Log.Info(w == null ? "watch link: bound devices: none" : $"watch link: bound devices: 1 (watch #{w.Id} at {w.Remote})");
    }

    public void getCommonDevice()
    {
        var w = Link.Current;
        _engine.Log.Info(w == null
            ? $"watch link: common device: none connected{(Link.IsListening ? " (listening on " + Link.Address + ")" : " (not listening)")}"
            : $"watch link: common device: watch #{w.Id} at {w.Remote}, connected {(DateTime.UtcNow - w.ConnectedAtUtc).TotalSeconds:0.0} s, {w.TextsIn} texts in, {w.TextsOut} out");
    }

    public void getAppVersion()
    {
        var w = Link.Current;
        _engine.Log.Info(w == null ? "watch link: watch app version: unknown (no watch connected)"
            : $"watch link: watch app version: {(w.UserAgent.Length > 0 ? w.UserAgent : "unknown")}");
    }

    void OnWatchConnected(int watch) => Deliver(watch, WatchTexts.PingSuccess);

    /// <summary>The sender of a watch's texts on the engine's queue: which watch it was.</summary>
    sealed record FromWatch(int Id);

    FromWatch? _from;   // network threads only, one at a time per watch; the latest watch's, reused

    void Deliver(int watch, string text)
    {
        var name = _callBackObjectName;
        if (name == null)
        {
            _engine.Log.Info("watch link: no callback object yet; dropped a watch text");
            return;
        }
        _recorder?.Record(text);
        var from = _from;
        if (from?.Id != watch) _from = from = new FromWatch(watch);
        _engine.SendMessage(name, nameof(TovarkManager.OnPluginCallBack), text, from);
    }

    public void Dispose() => Link.Dispose();
}
