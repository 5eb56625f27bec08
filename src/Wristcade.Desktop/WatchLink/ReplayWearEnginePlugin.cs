using Wristcade.Engine.Core;
using Wristcade.Engine.Platform;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Services;

namespace Wristcade.Desktop.WatchLink;

/// <summary>
/// <c>--replay FILE</c>: the watch plugin of a recorded session. Registered under the plugin's Java
/// class name in place of the desktop link, it hands the recorded texts to the callback object the
/// way the link does, each once the session's time since "initSDK" reaches its own (by the engine's
/// real clock, so a test's manual clock replays the same), and with the link's back-pressure: a text
/// that finds the engine's message queue full waits in it for room, as the link's do, and the replay
/// with it, so nothing is dropped whatever the file's times. No watch is needed; outbound texts go nowhere.
/// </summary>
public sealed class ReplayWearEnginePlugin(GameEngine engine, string path) : StandInJavaObject
{
    /// <summary>Bytes of the file read in one frame at most.</summary>
    internal const long ReadPerFrame = 4 << 20;

    readonly SessionRecorder? _recorder = engine.Services.Get<SessionRecorder>();
    string? _callBackObjectName;

    public void setCallBackObjectName(string name) => _callBackObjectName = name;

    /// <summary>Why <paramref name="path"/> cannot be replayed (missing, no regular file, unreadable), or null.</summary>
    public static string? CannotRead(string path)
    {
        try
        {
            using var f = SafeFile.OpenRead(path, out var kind);
            return kind switch { SafeFile.Kind.Missing => "no such file", SafeFile.Kind.NotRegular => "not a regular file", _ => null };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return e.Message; }
    }

    public void initSDK()
    {
        FileStream? file;
        string? why;
        try
        {
            file = SafeFile.OpenRead(path, out var kind, 1);
            why = kind switch { SafeFile.Kind.Missing => "no such file", SafeFile.Kind.NotRegular => "not a regular file", _ => null };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { file = null; why = e.Message; }
        if (file == null)
        {
            engine.Log.Error($"watch link: replay: cannot read {path}: {why}");
            return;
        }
        _recorder?.Start();
        engine.Log.Info($"watch link: replaying {path}");
        engine.Scene.CreateObject("SessionReplay").AddComponent(new SessionReplay(this, new ReplayLines(file)));
    }

    public void sendMessage(string msg) { }

    public void getBoundDevices() => engine.Log.Info("watch link: bound devices: a replayed session");
    public void getCommonDevice() => engine.Log.Info($"watch link: common device: the session replayed from {path}");
    public void getAppVersion() => engine.Log.Info("watch link: watch app version: unknown (a replayed session)");

    /// <summary>Queues the text; not yet completed while the queue is full (the text then waits for the
    /// room a frame makes).</summary>
    ValueTask Deliver(string text, CancellationToken ct)
    {
        if (_callBackObjectName is not { } name) return ValueTask.CompletedTask;
        _recorder?.Record(text);
        return engine.SendMessageAsync(name, nameof(Wristcade.Game.ActionGames.TovarkManager.OnPluginCallBack), text, null, ct);
    }

    /// <summary>Reads the session a line at a time and hands over what is due in each frame.</summary>
    sealed class SessionReplay(ReplayWearEnginePlugin plugin, ReplayLines reader) : Component
    {
        readonly CancellationTokenSource _stop = new();
        double _start = -1;
        long _dueAt = -1;
        string? _due;
        /// <summary>The text handed last, while it waits for room in the engine's queue.</summary>
        Task? _waiting;
        int _sent, _bad, _tooLong, _line;

        protected internal override void Update()
        {
            if (_start < 0) _start = Time.RealtimeSinceStartup;
            if (_waiting != null)
            {
                if (!_waiting.IsCompleted) return;
                _waiting = null;
            }
            double now = (Time.RealtimeSinceStartup - _start) * 1000;
            long budget = ReadPerFrame;
            while (true)
            {
                if (_due == null)
                {
                    var next = ReadNext(ref budget);
                    if (next == ReplayLines.Result.End) { End(); return; }
                    if (next == ReplayLines.Result.Later) return;
                }
                if (_dueAt > now) return;
                var handed = plugin.Deliver(_due!, _stop.Token);
                _sent++;
                _due = null;
                if (!handed.IsCompletedSuccessfully)
                {
                    _waiting = handed.AsTask();
                    return;
                }
            }
        }

        protected internal override void OnDestroy()
        {
            _stop.Cancel();
            _stop.Dispose();
        }

        ReplayLines.Result ReadNext(ref long budget)
        {
            while (true)
            {
                var r = reader.Next(ref budget, out var line);
                if (r is ReplayLines.Result.End or ReplayLines.Result.Later) return r;
                _line++;
                if (r == ReplayLines.Result.TooLong) { _bad++; _tooLong++; continue; }
                if (line.Length == 0) continue;
                if (!SessionFile.TryParse(line, out long ms, out var text)) { _bad++; continue; }
                _dueAt = Math.Max(ms, _dueAt);   // out of order: at once, in file order
                _due = text;
                return r;
            }
        }

        void End()
        {
            reader.Dispose();
            if (_bad > 0)
                Log.Error($"watch link: replay: {_bad} of {_line} lines were no recorded text and were skipped"
                    + (_tooLong > 0 ? $" ({_tooLong} longer than {ReplayLines.MaxLine} bytes)" : ""));
            Log.Info($"watch link: replay ended after {_sent} texts");
            GameObject.Destroy();
        }
    }
}
