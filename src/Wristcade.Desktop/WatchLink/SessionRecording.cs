using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Wristcade.Engine;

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

    /// <summary>Reads one line; false for anything but a recorded text.</summary>
    public static bool TryParse(string line, out long ms, out string text)
    {
        ms = 0;
        text = "";
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("t", out var t) || !t.TryGetInt64(out ms) || ms < 0
                || !root.TryGetProperty("text", out var x) || x.ValueKind != JsonValueKind.String) return false;
            text = x.GetString()!;
            return true;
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

    /// <summary>Creates (or empties) <paramref name="path"/>; I/O errors are thrown.</summary>
    public static SessionRecorder Create(string path) =>
        new(new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true });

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
/// real clock, so a test's manual clock replays the same). No watch is needed; outbound texts go
/// nowhere.
/// </summary>
public sealed class ReplayWearEnginePlugin(Wristcade.Engine.Engine engine, string path) : StandInJavaObject
{
    readonly SessionRecorder? _recorder = engine.Services.Get<SessionRecorder>();
    string? _callBackObjectName;

    public void setCallBackObjectName(string name) => _callBackObjectName = name;

    public void initSDK()
    {
        StreamReader reader;
        try { reader = new StreamReader(path, Encoding.UTF8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            engine.Log.Error($"watch link: replay: cannot read {path}: {e.Message}");
            return;
        }
        _recorder?.Start();
        engine.Log.Info($"watch link: replaying {path}");
        engine.Scene.CreateObject("SessionReplay").AddComponent(new SessionReplay(this, reader));
    }

    public void sendMessage(string msg) { }

    public void getBoundDevices() => engine.Log.Info("watch link: bound devices: a replayed session");
    public void getCommonDevice() => engine.Log.Info($"watch link: common device: the session replayed from {path}");
    public void getAppVersion() => engine.Log.Info("watch link: watch app version: unknown (a replayed session)");

    void Deliver(string text)
    {
        if (_callBackObjectName is not { } name) return;
        _recorder?.Record(text);
        engine.SendMessage(name, nameof(Wristcade.Game.TovarkManager.OnPluginCallBack), text);
    }

    /// <summary>Reads the session a line at a time and hands over what is due in each frame.</summary>
    sealed class SessionReplay(ReplayWearEnginePlugin plugin, StreamReader reader) : Component
    {
        double _start = -1;
        long _dueAt = -1;
        string? _due;
        int _sent, _bad, _line;

        protected internal override void Update()
        {
            if (_start < 0) _start = Time.RealtimeSinceStartup;
            double now = (Time.RealtimeSinceStartup - _start) * 1000;
            while (true)
            {
                if (_due == null && !ReadNext()) { End(); return; }
                if (_dueAt > now) return;
                plugin.Deliver(_due!);
                _sent++;
                _due = null;
            }
        }

        bool ReadNext()
        {
            while (reader.ReadLine() is { } line)
            {
                _line++;
                if (line.Length == 0) continue;
                if (!SessionFile.TryParse(line, out long ms, out var text)) { _bad++; continue; }
                _dueAt = Math.Max(ms, _dueAt);   // out of order: at once, in file order
                _due = text;
                return true;
            }
            return false;
        }

        void End()
        {
            reader.Dispose();
            if (_bad > 0) Log.Error($"watch link: replay: {_bad} of {_line} lines were no recorded text and were skipped");
            Log.Info($"watch link: replay ended after {_sent} texts");
            GameObject.Destroy();
        }
    }
}
