using System.Buffers;
using System.Text.Json;

namespace Wristcade.Engine.Services;

/// <summary>
/// Stored integer preferences: one JSON object of key to whole number. Keys are data and never part
/// of a path. Changes are written at most every <see cref="WriteInterval"/> seconds (and on quit), off
/// the main thread from a snapshot, through a temp file renamed over the old one, so a crash never
/// leaves half a file.
/// </summary>
public sealed class Prefs
{
    public const int MaxKeyLength = 128;
    public const int MaxKeys = 1024;

    /// <summary>Keys the app names itself (<see cref="Reserve"/>), stored beyond <see cref="MaxKeys"/>.</summary>
    public const int MaxReserved = 64;

    /// <summary>Shortest time between two writes of the file, in real seconds.</summary>
    public const double WriteInterval = 0.5;

    /// <summary>After a failed write, the file is tried again this often even without a change.</summary>
    const double RetryInterval = 5;

    /// <summary>A file of the app's holds at most 1,088 short keys (under 150 KB); anything far larger is not ours.</summary>
    const long MaxFileBytes = 4 << 20;

    readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    /// <summary>The keys in ordinal order, kept as they come so a snapshot needs no sorting.</summary>
    readonly List<string> _order = new();
    readonly HashSet<string> _reserved = new(StringComparer.Ordinal);
    readonly Log _log;
    readonly PrefsWriter? _writer;
    readonly ArrayBufferWriter<byte> _buffer = new(4096);
    readonly Utf8JsonWriter _json;
    bool _dirty;
    /// <summary>Something that is no regular file sits at the path: it is left alone.</summary>
    bool _notAFile;
    double _lastWrite = double.NegativeInfinity;

    /// <summary>Path of the file; null keeps the values in memory only.</summary>
    public string? Path { get; }

    /// <summary>File writes so far (for tests of coalescing).</summary>
    public int WriteCount => _writer?.Writes ?? 0;

    /// <summary>Snapshots handed to the writer so far; one overtaken by a newer one is never written.</summary>
    internal int SnapshotCount { get; private set; }

    /// <param name="path">The file; null keeps the values in memory only.</param>
    /// <param name="log">Where errors are told.</param>
    /// <param name="reserved">Keys the app names itself (see <see cref="Reserve"/>), known before the file
    /// is read so that they are loaded whatever the file holds besides.</param>
    public Prefs(string? path, Log log, IEnumerable<string>? reserved = null)
    {
        Path = path;
        _log = log;
        _json = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true });
        if (reserved != null) Reserve([.. reserved]);
        Load();
        if (path != null && !_notAFile) _writer = new PrefsWriter(path, log);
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

    /// <summary>True for a key marked by <see cref="Reserve"/>.</summary>
    public bool IsReserved(string key) => _reserved.Contains(key);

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
            _values[key] = value;
        }
        else if (_values.Count >= MaxKeys && !_reserved.Contains(key))
        {
            _log.Error($"preference key refused: {MaxKeys} keys stored already");
            return false;
        }
        else Add(key, value);
        _dirty = true;
        return true;
    }

    public void DeleteKey(string key)
    {
        if (!_values.Remove(key)) return;
        _order.RemoveAt(_order.BinarySearch(key, StringComparer.Ordinal));
        _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _order.Clear();
        _dirty = true;
    }

    void Add(string key, int value)
    {
        _values.Add(key, value);
        int at = _order.BinarySearch(key, StringComparer.Ordinal);
        _order.Insert(~at, key);
    }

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
    /// The engine's turn at the end of every frame, with the real clock: a change is handed to the
    /// writer when the last write is at least <see cref="WriteInterval"/> old, else it waits for a
    /// later frame. The main thread only makes the snapshot.
    /// </summary>
    internal void EndFrame(double now)
    {
        if (_writer == null) return;
        if (!_dirty && _writer.Failing && now - _lastWrite >= RetryInterval) _dirty = true;
        if (!_dirty || now - _lastWrite < WriteInterval) return;
        _dirty = false;
        _lastWrite = now;
        _writer.Post(Snapshot());
    }

    /// <summary>The final write on quit: also retries a write that failed, and waits for it.</summary>
    internal void Flush()
    {
        if (_notAFile)
        {
            if (_dirty) _log.Error($"preferences not saved: {FileName} is not a regular file");
            _dirty = false;
            return;
        }
        if (_writer == null) return;
        if (_writer.Failing) _dirty = true;
        if (_dirty)
        {
            _dirty = false;
            _writer.Post(Snapshot());
        }
        _writer.WaitIdle();
        if (_writer.Failing) _log.Error("preferences: the latest changes could not be saved before quitting");
    }

    /// <summary>Blocks until every write handed over has ended (tests, and before reading the file).</summary>
    public void WaitForWrites() => _writer?.WaitIdle();

    /// <summary>The file's text as it would be written now; the only allocation is the text itself.</summary>
    internal byte[] Snapshot()
    {
        SnapshotCount++;
        _buffer.ResetWrittenCount();
        _json.Reset(_buffer);
        _json.WriteStartObject();
        foreach (var k in _order) _json.WriteNumber(k, _values[k]);
        _json.WriteEndObject();
        _json.Flush();
        _buffer.GetSpan(1)[0] = (byte)'\n';
        _buffer.Advance(1);
        return _buffer.WrittenSpan.ToArray();
    }

    string FileName => System.IO.Path.GetFileName(Path) ?? "";

    void Load()
    {
        if (Path == null) return;
        byte[]? bytes;
        try
        {
            bytes = PrefsFile.Read(Path, MaxFileBytes, out var kind, out bool tooLarge);
            if (kind == SafeFile.Kind.NotRegular)
            {
                _notAFile = true;
                _log.Error($"preferences: {FileName} is not a regular file; defaults used and it is left alone");
                return;
            }
            if (kind == SafeFile.Kind.Missing) return;
            // A real file holds at most 1,088 short keys; anything far larger is not ours.
            if (tooLarge) throw new JsonException("file too large");
            Parse(bytes!);
        }
        catch (Exception e)
        {
            _values.Clear();
            _order.Clear();
            KeepAside(e);
        }
    }

    void Parse(byte[] bytes)
    {
        // Any depth is read through (a file nests no deeper than it is long), so an entry nested
        // too deep is skipped as not a whole number rather than losing the whole file.
        var r = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = Math.Max(64, bytes.Length) });
        if (!r.Read() || r.TokenType != JsonTokenType.StartObject) throw new JsonException("not a JSON object");
        var reserved = _reserved.GetAlternateLookup<ReadOnlySpan<char>>();
        Span<char> name = stackalloc char[MaxKeyLength];
        int skipped = 0, beyond = 0;
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            // Past the places only the app's own keys are taken, so junk is read without being kept.
            bool full = _values.Count >= MaxKeys + MaxReserved;
            string? key = null;
            int nameLength = -1;
            try
            {
                if (!full) key = r.GetString();
                else if (r.ValueSpan.Length <= MaxKeyLength * 6) nameLength = r.CopyString(name);
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException) { }   // a lone surrogate escape, a name too long
            if (!r.Read()) break;
            int value = 0;
            bool whole = r.TokenType == JsonTokenType.Number && r.TryGetInt32(out value);
            if (r.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) r.Skip();
            if (full && key == null)
            {
                if (nameLength >= 0 && reserved.TryGetValue(name[..nameLength], out var own)) key = own;
                else { beyond++; continue; }
            }
            // The app's own keys also take a whole number written with a point ("1.0"), as other
            // writers of JSON put them.
            if (!whole && r.TokenType == JsonTokenType.Number && key != null && _reserved.Contains(key)) whole = TryWhole(ref r, out value);
            if (key == null || !whole || key.Length > MaxKeyLength || !IsValidText(key)) { skipped++; continue; }
            _values[key] = value;
        }
        if (r.TokenType != JsonTokenType.EndObject || r.CurrentDepth != 0) throw new JsonException("the object does not end");
        if (r.Read()) throw new JsonException("text after the object");
        _order.AddRange(_values.Keys);
        _order.Sort(StringComparer.Ordinal);
        if (skipped > 0 || beyond > 0)
            _log.Error($"preferences: {skipped} entries skipped (not a whole number, or a key too long or not valid text), "
                + $"{beyond} beyond the first {MaxKeys + MaxReserved} not loaded; the others are loaded");
    }

    static bool TryWhole(ref Utf8JsonReader r, out int value)
    {
        value = 0;
        if (!r.TryGetDouble(out double d) || d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue) return false;
        value = (int)d;
        return true;
    }

    void KeepAside(Exception e)
    {
        var bad = Path + ".bad";
        string kept;
        try
        {
            File.Move(Path!, bad, overwrite: true);
            kept = $"kept aside as {System.IO.Path.GetFileName(bad)}";
        }
        catch (Exception me) when (me is IOException or UnauthorizedAccessException) { kept = "could not be kept aside"; }
        _log.Error($"preferences unreadable ({e.GetType().Name}), {kept}; defaults used");
    }
}
