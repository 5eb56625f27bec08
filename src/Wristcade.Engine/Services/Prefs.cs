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

    readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    readonly Log _log;
    bool _dirty;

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

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>Stores a value; a key over 128 characters or a 1,025th distinct key is refused with one error line.</summary>
    public bool SetInt(string key, int value)
    {
        if (key.Length > MaxKeyLength)
        {
            _log.Error($"preference key refused: longer than {MaxKeyLength} characters");
            return false;
        }
        if (_values.TryGetValue(key, out var old))
        {
            if (old == value) return true;
        }
        else if (_values.Count >= MaxKeys)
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

    /// <summary>Writes now if anything changed since the last write.</summary>
    public void Save()
    {
        if (!_dirty) return;
        _dirty = false;
        if (Path == null) return;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var tmp = Path + ".tmp";
            File.WriteAllText(tmp, Serialize(), new UTF8Encoding(false));
            File.Move(tmp, Path, overwrite: true);
            WriteCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"preferences not saved: {e.Message}");
        }
    }

    string Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in _values.OrderBy(kv => kv.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    void Load()
    {
        if (Path == null || !File.Exists(Path)) return;
        try
        {
            var text = File.ReadAllText(Path);
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
                    throw new JsonException($"value of \"{p.Name}\" is not a whole number");
                if (p.Name.Length <= MaxKeyLength && _values.Count < MaxKeys) _values[p.Name] = v;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            _values.Clear();
            var bad = Path + ".bad";
            try { File.Move(Path, bad, overwrite: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            _log.Error($"preferences unreadable, kept aside as {System.IO.Path.GetFileName(bad)} and defaults used: {e.Message}");
        }
    }
}
