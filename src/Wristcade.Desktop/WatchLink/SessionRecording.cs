using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Wristcade.Engine.Core;
using Wristcade.Engine.Platform;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Services;

namespace Wristcade.Desktop.WatchLink;

/// <summary>
/// A recorded session: one JSON object a line, <c>{"t":MS,"text":"..."}</c>, with each inbound watch
/// text as the plugin handed it to the game and its arrival in milliseconds after the link opened.
/// </summary>
public static class SessionFile
{
    public static string Line(long ms, string text)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(text.Length + 24);
        // Quotes as \" and letters as they are, so a recording reads well; control characters stay escaped.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("t", ms);
            w.WriteString("text", text);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The latest time a recorded text can have: a session longer than a day is no session
    /// of this game, and such a time would hold every later line back for as long.</summary>
    public const long MaxTime = 24L * 3600 * 1000;

    /// <summary>
    /// Reads one line; false for anything but a recorded text: a time below 0 or beyond
    /// <see cref="MaxTime"/>, or a text longer than the link lets in, is none.
    /// </summary>
    public static bool TryParse(string line, out long ms, out string text)
    {
        ms = 0;
        text = "";
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("t", out var t) || !t.TryGetInt64(out ms) || ms < 0 || ms > MaxTime
                || !root.TryGetProperty("text", out var x) || x.ValueKind != JsonValueKind.String) return false;
            text = x.GetString()!;
            return Encoding.UTF8.GetByteCount(text) <= WebSocketFrameDecoder.MaxText;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException) { return false; }
    }
}

/// <summary>
/// <c>--record FILE</c>: every inbound watch text, with its arrival time, as JSON lines, for bug
/// reports and tests. The plugins find it in the engine's services. Thread-safe; each line is
/// written out at once, so a crash keeps what came before it.
/// </summary>
public sealed class SessionRecorder : IDisposable
{
    readonly StreamWriter _w;
    readonly Lock _lock = new();
    long _start;

    SessionRecorder(StreamWriter w) => _w = w;

    /// <summary>Creates <paramref name="path"/> anew (an old recording there is replaced; a link, FIFO or
    /// folder is an error, never followed or waited on); I/O errors are thrown.</summary>
    public static SessionRecorder Create(string path) =>
        new(new StreamWriter(SafeFile.CreateInPlaceOf(path, 1 << 12), new UTF8Encoding(false)) { AutoFlush = true });

    /// <summary>Time zero of the session: when the link opens.</summary>
    public void Start()
    {
        lock (_lock) _start = Stopwatch.GetTimestamp();
    }

    public void Record(string text)
    {
        lock (_lock)
        {
            if (_start == 0) _start = Stopwatch.GetTimestamp();
            try { _w.WriteLine(SessionFile.Line((long)Stopwatch.GetElapsedTime(_start).TotalMilliseconds, text)); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }   // a full disk ends the recording, not the game
        }
    }

    public void Dispose()
    {
        lock (_lock) _w.Dispose();
    }
}

/// <summary>
/// <c>--replay FILE</c>: the watch plugin of a recorded session. Registered under the plugin's Java
/// class name in place of the desktop link, it hands the recorded texts to the callback object the
/// way the link does, each once the session's time since "initSDK" reaches its own (by the engine's
/// real clock, so a test's manual clock replays the same), and with the link's back-pressure: while
/// the main thread has as many texts waiting as the link lets wait, the replay waits too, so nothing
/// is dropped whatever the file's times. No watch is needed; outbound texts go nowhere.
/// </summary>
public sealed class ReplayWearEnginePlugin(GameEngine engine, string path) : StandInJavaObject
{
    /// <summary>Bytes of the file read in one frame at most.</summary>
    internal const long ReadPerFrame = 4 << 20;

    readonly SessionRecorder? _recorder = engine.Services.Get<SessionRecorder>();
    readonly int _maxWaiting = new WatchLinkLimits().MaxWaiting;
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

    bool Deliver(string text)
    {
        if (_callBackObjectName is not { } name) return true;
        // As the link stops reading a watch whose texts wait for the main thread.
        if (engine.PendingMessages >= _maxWaiting) return false;
        _recorder?.Record(text);
        engine.SendMessage(name, nameof(Wristcade.Game.ActionGames.TovarkManager.OnPluginCallBack), text);
        return true;
    }

    /// <summary>Reads the session a line at a time and hands over what is due in each frame.</summary>
    sealed class SessionReplay(ReplayWearEnginePlugin plugin, ReplayLines reader) : Component
    {
        double _start = -1;
        long _dueAt = -1;
        string? _due;
        int _sent, _bad, _tooLong, _line;

        protected internal override void Update()
        {
            if (_start < 0) _start = Time.RealtimeSinceStartup;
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
                if (!plugin.Deliver(_due!)) return;
                _sent++;
                _due = null;
            }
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
