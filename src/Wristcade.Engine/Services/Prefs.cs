using System.Text;
using System.Text.Json;

namespace Wristcade.Engine;

/// <summary>
/// Stored integer preferences: one JSON object of key to whole number. Keys are data and never part
/// of a path. Changes are written at most once per frame (and on quit), through a temp file renamed
/// over the old one, so a crash never leaves half a file.
/// </summary>
public sealed class Prefs
{
    public const int MaxKeyLength = 128;
    public const int MaxKeys = 1024;

    /// <summary>Keys the app names itself (<see cref="Reserve"/>), stored beyond <see cref="MaxKeys"/>.</summary>
    public const int MaxReserved = 64;
    const long MaxFileBytes = 1 << 20;

    readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    readonly HashSet<string> _reserved = new(StringComparer.Ordinal);
    readonly Log _log;
    bool _dirty;
    bool _lastWriteFailed;

    /// <summary>Path of the file; null keeps the values in memory only.</summary>
    public string? Path { get; }

    /// <summary>File writes so far (for tests of coalescing).</summary>
    public int WriteCount { get; private set; }

    public Prefs(string? path, Log log)
    {
        Path = path;
        _log = log;
        Load();
    }

    /// <summary>The default location: $XDG_CONFIG_HOME/wristcade/prefs.json, else ~/.config/wristcade/prefs.json.</summary>
    public static string DefaultPath()
    {
        var baseDir = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(baseDir))
            baseDir = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return System.IO.Path.Combine(baseDir, "wristcade", "prefs.json");
    }

    public int Count => _values.Count;

    /// <summary>
    /// Marks keys that the app itself names (consent, its games' counts): they are stored even when
    /// keys from elsewhere (names that arrive over the network) have filled the 1,024 places, so
    /// such names can never crowd them out. At most <see cref="MaxReserved"/> keys.
    /// </summary>
    public void Reserve(params string[] keys)
    {
        foreach (var k in keys)
            if (_reserved.Count < MaxReserved && k.Length <= MaxKeyLength) _reserved.Add(k);
    }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>
    /// Stores a value; a key over 128 characters, a key that is not valid text (a lone surrogate) or a
    /// 1,025th distinct key is refused with one error line. The key is never echoed: it may come from
    /// the network.
    /// </summary>
    public bool SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length > MaxKeyLength)
        {
            _log.Error($"preference key refused: longer than {MaxKeyLength} characters");
            return false;
        }
        if (!IsValidText(key))
        {
            _log.Error("preference key refused: not valid text");
            return false;
        }
        if (_values.TryGetValue(key, out var old))
        {
            if (old == value) return true;
        }
        else if (_values.Count >= MaxKeys && !_reserved.Contains(key))
        {
            _log.Error($"preference key refused: {MaxKeys} keys stored already");
            return false;
        }
        _values[key] = value;
        _dirty = true;
        return true;
    }

    public void DeleteKey(string key) { if (_values.Remove(key)) _dirty = true; }

    public void DeleteAll() { if (_values.Count > 0) { _values.Clear(); _dirty = true; } }

    static bool IsValidText(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (char.IsSurrogate(s[i])) return false;
        }
        return true;
    }

    /// <summary>
    /// Writes now if anything changed since the last write (the engine calls this once per frame and
    /// on shutdown). A failed write is logged once and tried again with the next change or on quit.
    /// </summary>
    public void Save()
    {
        if (!_dirty) return;
        _dirty = false;
        if (Path == null) return;
        var tmp = Path + ".tmp";
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(Serialize());
                f.Flush(flushToDisk: true);
            }
            File.Move(tmp, Path, overwrite: true);
            WriteCount++;
            _lastWriteFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            if (!_lastWriteFailed) _log.Error($"preferences not saved: {e.Message}");
            _lastWriteFailed = true;
        }
    }

    /// <summary>The final write on quit: also retries a write that failed.</summary>
    internal void Flush()
    {
        if (_lastWriteFailed) _dirty = true;
        Save();
    }

    byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in _values.OrderBy(kv => kv.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    void Load()
    {
        if (Path == null || !File.Exists(Path)) return;
        try
        {
            // A real file holds at most 1,024 short keys; anything far larger is not ours.
            if (new FileInfo(Path).Length > MaxFileBytes) throw new JsonException("file too large");
            var text = File.ReadAllText(Path);
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
            int skipped = 0;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
                    throw new JsonException("a value is not a whole number");
                if (p.Name.Length <= MaxKeyLength && IsValidText(p.Name) && (_values.Count < MaxKeys + MaxReserved || _values.ContainsKey(p.Name))) _values[p.Name] = v;
                else skipped++;
            }
            if (skipped > 0) _log.Error($"preferences: {skipped} entries over the limits were not loaded");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            _values.Clear();
            var bad = Path + ".bad";
            string kept;
            try { File.Move(Path, bad, overwrite: true); kept = $"kept aside as {System.IO.Path.GetFileName(bad)}"; }
            catch (Exception me) when (me is IOException or UnauthorizedAccessException) { kept = "could not be kept aside"; }
            _log.Error($"preferences unreadable ({e.GetType().Name}), {kept}; defaults used");
        }
    }
}
