using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Wristcade.Engine.Services;

namespace Wristcade.Game.History;

/// <summary>
/// The shot history on disk: one JSON-lines file per session in one folder (a header line, then one
/// line per shot, each written and flushed as the shot comes, so a crash loses at most the shot in
/// flight). A file is only ever created new, never opened over something already there. Writing
/// stops, with <see cref="Failure"/> saying why, at the first error (a full disk, a folder that cannot
/// be written) and the game plays on. Reading skips a file that is damaged, from a newer version or no
/// regular file, with one log line, and leaves it where it is. Main thread only.
/// </summary>
public sealed class ShotSessionStore
{
    public const string Format = "wristcade-shots";
    public const int Version = 1;
    public const string Extension = ".jsonl";

    /// <summary>A session file stops growing here.</summary>
    public const int MaxShotsPerFile = 100_000;

    /// <summary>The history lists this many sessions, the newest.</summary>
    public const int MaxListed = 1000;

    /// <summary>No session file is read past this size (a full one is about 20 MB).</summary>
    public const long MaxFileBytes = 64L << 20;

    readonly Log _log;
    FileStream? _file;
    string? _sessionId;
    int _written;
    bool _fullLogged;

    public ShotSessionStore(string folder, Log log)
    {
        Folder = folder;
        _log = log;
    }

    public string Folder { get; }

    /// <summary>Why recording stopped ("" while it works or has not started).</summary>
    public string Failure { get; private set; } = "";

    /// <summary>The file of this run's session, once its first shot is written.</summary>
    public string? CurrentId => _sessionId;

    /// <summary>
    /// The default folder: <c>$XDG_DATA_HOME/wristcade/sessions</c>, else <c>~/.local/share/wristcade/sessions</c>.
    /// </summary>
    public static string DefaultFolder()
    {
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(data) || !Path.IsPathRooted(data))
            data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(data, "wristcade", "sessions");
    }

    /// <summary>Writes one shot of this run's session on <paramref name="range"/>; the file is made at the first.</summary>
    public void Append(string range, DateTimeOffset started, ShotRecord shot)
    {
        if (Failure.Length > 0) return;
        if (_written >= MaxShotsPerFile)
        {
            if (!_fullLogged) _log.Info($"shot history: session {_sessionId} holds {MaxShotsPerFile} shots; later shots are not saved");
            _fullLogged = true;
            return;
        }
        try
        {
            if (_file == null) Begin(range, started);
            var line = Encoding.UTF8.GetBytes(ShotLine(shot) + "\n");
            _file!.Write(line);
            _file.Flush();
            _written++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Stop(e.Message);
        }
    }

    void Begin(string range, DateTimeOffset started)
    {
        Directory.CreateDirectory(Folder);
        var stamp = started.UtcDateTime.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        for (int n = 0; ; n++)
        {
            var id = $"{stamp}-{range}{(n == 0 ? "" : "-" + n)}{Extension}";
            try
            {
                // New only: a link or a file already at the name is never opened.
                _file = new FileStream(Path.Combine(Folder, id), FileMode.CreateNew, FileAccess.Write, FileShare.Read, 1);
                _sessionId = id;
                break;
            }
            catch (IOException) when (n < 20 && File.Exists(Path.Combine(Folder, id))) { }
        }
        var head = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["format"] = Format, ["version"] = Version, ["started"] = started.UtcDateTime.ToString("o", CultureInfo.InvariantCulture), ["range"] = range,
        });
        _file.Write(Encoding.UTF8.GetBytes(head + "\n"));
        _file.Flush();
        _log.Info($"shot history: recording session {_sessionId}");
    }

    void Stop(string why)
    {
        Failure = why;
        _log.Error($"shot history: recording stopped: {why}");
        try { _file?.Dispose(); } catch (IOException) { }
        _file = null;
    }

    /// <summary>
    /// "Forget my scores": every session file of the folder is deleted (a link there goes, never what it
    /// points to; other files stay), and this run's session starts a new file at its next shot.
    /// </summary>
    public void ForgetAll()
    {
        Close();
        _sessionId = null;
        _written = 0;
        int n = 0;
        foreach (var id in SessionIds())
        {
            try { File.Delete(Path.Combine(Folder, id)); n++; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _log.Error($"shot history: cannot forget {id}: {e.Message}"); }
        }
        _log.Info($"shot history: {n} session{(n == 1 ? "" : "s")} forgotten");
    }

    /// <summary>Closes the session's file (a later shot begins a new one).</summary>
    public void Close()
    {
        try { _file?.Dispose(); } catch (IOException) { }
        _file = null;
    }

    static string ShotLine(ShotRecord s) => string.Create(CultureInfo.InvariantCulture,
        $"{{\"t\":\"{s.Time.UtcDateTime:o}\",\"yards\":{R(s.Yards)},\"source\":\"{s.Source}\",\"carry\":{R(s.Carry)},\"total\":{R(s.Total)},\"apex\":{R(s.Apex)},\"offline\":{R(s.Offline)},\"rest\":[{R(s.Rest.X)},{R(s.Rest.Y)},{R(s.Rest.Z)}],\"flight\":{JsonSerializer.Serialize(s.Flight)}}}");

    /// <summary>Exactly as held (it reads back the same); a value that is not a number is written as 0.</summary>
    static string R(float v) => (float.IsFinite(v) ? v : 0).ToString("R", CultureInfo.InvariantCulture);

    /// <summary>The newest <see cref="MaxListed"/> sessions, newest first, skipping what cannot be read.</summary>
    public IReadOnlyList<ShotSessionSummary> List()
    {
        var list = new List<ShotSessionSummary>();
        foreach (var id in SessionIds())
        {
            if (Read(id) is not { } s) continue;
            float avg = s.Shots.Count == 0 ? 0 : Spread.Of(s.Shots, x => x.Carry).Mean;
            list.Add(new ShotSessionSummary(s.Id, s.Started, s.Range, s.Shots.Count, avg));
            if (list.Count >= MaxListed) break;
        }
        return list;
    }

    /// <summary>Session file names in the folder, newest first (names begin with the start time).</summary>
    public IEnumerable<string> SessionIds()
    {
        string[] names;
        try
        {
            if (!Directory.Exists(Folder)) return [];
            names = Directory.GetFiles(Folder, "*" + Extension).Select(Path.GetFileName).OfType<string>().ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"shot history: cannot list {Folder}: {e.Message}");
            return [];
        }
        Array.Sort(names, StringComparer.Ordinal);
        Array.Reverse(names);
        return names;
    }

    /// <summary>
    /// One session by its file name (a bare name from <see cref="SessionIds"/>; anything with a folder
    /// in it is refused), or null with one log line when it cannot be read as a whole.
    /// </summary>
    public ShotSession? Read(string id)
    {
        if (id.Length == 0 || id != Path.GetFileName(id) || id.StartsWith('.') || !id.EndsWith(Extension, StringComparison.Ordinal)) return null;
        var path = Path.Combine(Folder, id);
        byte[] bytes;
        try
        {
            // Opened without waiting, and only when it is a regular file: a FIFO there never hangs the panel.
            using var stream = SafeFile.OpenRead(path, out var kind);
            if (stream == null)
            {
                if (kind != SafeFile.Kind.Missing) _log.Error($"shot history: skipped {id}: not a regular file");
                return null;
            }
            if (stream.Length > MaxFileBytes)
            {
                _log.Error($"shot history: skipped {id}: too large");
                return null;
            }
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"shot history: skipped {id}: {e.Message}");
            return null;
        }
        var (session, why) = Parse(id, bytes);
        if (session == null) _log.Error($"shot history: skipped {id}: {why}");
        return session;
    }

    /// <summary>
    /// A session from a file's bytes. The last line may lack its newline when the app stopped while
    /// writing it: that shot is left out and the rest is read. Any other damage, a header of another
    /// format or a newer version, skips the file.
    /// </summary>
    public static (ShotSession? Session, string Why) Parse(string id, ReadOnlySpan<byte> bytes)
    {
        string text;
        try { text = new UTF8Encoding(false, true).GetString(bytes); }
        catch (DecoderFallbackException) { return (null, "not UTF-8"); }
        var lines = text.Split('\n');
        // The piece after the last newline is a line cut short (or nothing).
        int complete = lines.Length - 1;
        if (complete < 1) return (null, "no header");
        DateTimeOffset started;
        string range;
        try
        {
            using var head = JsonDocument.Parse(lines[0]);
            var r = head.RootElement;
            if (r.ValueKind != JsonValueKind.Object || !r.TryGetProperty("format", out var f) || f.ValueKind != JsonValueKind.String || f.GetString() != Format)
                return (null, "not a session file");
            if (!r.TryGetProperty("version", out var v) || !v.TryGetInt32(out int version) || version < 1) return (null, "no version");
            if (version > Version) return (null, $"written by a newer version ({version})");
            started = r.TryGetProperty("started", out var st) && st.ValueKind == JsonValueKind.String && DateTimeOffset.TryParse(st.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var t) ? t : default;
            range = r.TryGetProperty("range", out var rg) && rg.ValueKind == JsonValueKind.String ? rg.GetString() ?? "" : "";
        }
        catch (JsonException) { return (null, "damaged header"); }
        var shots = new List<ShotRecord>(complete - 1);
        for (int i = 1; i < complete; i++)
        {
            if (lines[i].Length == 0) continue;
            if (ParseShot(lines[i]) is not { } shot) return (null, $"damaged line {i + 1}");
            shots.Add(shot);
            if (shots.Count >= MaxShotsPerFile) break;
        }
        return (new ShotSession(id, started, range, shots), "");
    }

    static ShotRecord? ParseShot(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object) return null;
            if (!r.TryGetProperty("t", out var t) || t.ValueKind != JsonValueKind.String
                || !DateTimeOffset.TryParse(t.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var time)) return null;
            if (!Num(r, "yards", out float yards) || !Num(r, "carry", out float carry) || !Num(r, "total", out float total)
                || !Num(r, "apex", out float apex) || !Num(r, "offline", out float offline)) return null;
            if (!r.TryGetProperty("source", out var src) || src.ValueKind != JsonValueKind.String || !Enum.TryParse<ShotSource>(src.GetString(), false, out var source)
                || !Enum.IsDefined(source)) return null;
            var rest = Vector3.Zero;
            if (r.TryGetProperty("rest", out var p) && p.ValueKind == JsonValueKind.Array && p.GetArrayLength() == 3)
            {
                var a = p.EnumerateArray().Select(e => e.TryGetSingle(out var f) && float.IsFinite(f) ? f : 0).ToArray();
                rest = new Vector3(a[0], a[1], a[2]);
            }
            string flight = r.TryGetProperty("flight", out var fl) && fl.ValueKind == JsonValueKind.String ? fl.GetString() ?? ShotRecord.ClassicFlight : ShotRecord.ClassicFlight;
            return new ShotRecord(time, yards, source, carry, total, apex, offline, rest, flight);
        }
        catch (JsonException) { return null; }
    }

    static bool Num(JsonElement r, string name, out float value)
    {
        value = 0;
        return r.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out value) && float.IsFinite(value);
    }
}
