namespace Wristcade.Engine.Services;

/// <summary>
/// The preferences file on disk: read only when it is a regular file (a FIFO, a device or a folder at
/// that path is never opened in a way that could hang), and written whole through a temp file renamed
/// over it, so the file on disk is always one that was written completely.
/// </summary>
static class PrefsFile
{
    /// <summary>
    /// The bytes of the file at <paramref name="path"/> when it is a regular file of at most
    /// <paramref name="maxBytes"/>; <paramref name="kind"/> says what is there otherwise.
    /// I/O errors are thrown.
    /// </summary>
    public static byte[]? Read(string path, long maxBytes, out SafeFile.Kind kind, out bool tooLarge)
    {
        tooLarge = false;
        using var stream = SafeFile.OpenRead(path, out kind);
        if (stream == null) return null;
        if (stream.Length > maxBytes) { tooLarge = true; return null; }
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>
    /// Writes <paramref name="text"/> as the whole new file: into a new temp file beside it (never
    /// through a link planted at that name), flushed to disk, then renamed over it. When the usual
    /// temp name is taken by a folder, a second name is used.
    /// </summary>
    public static void WriteWhole(string path, ReadOnlySpan<byte> text)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string tmp = path + ".tmp";
        if (Directory.Exists(tmp)) tmp = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            using (var f = SafeFile.CreateNew(tmp))
            {
                f.Write(text);
                f.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception)
        {
            try { if (SafeFile.NameKindOf(tmp) == SafeFile.Kind.Regular) File.Delete(tmp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}

/// <summary>
/// Writes snapshots of the preferences on a pool thread, one at a time, newest first: a snapshot that
/// was overtaken by a newer one before its turn is never written.
/// </summary>
sealed class PrefsWriter(string path, Log log) : IThreadPoolWorkItem
{
    readonly object _gate = new();
    byte[]? _pending;
    bool _running;
    int _writes;
    volatile bool _failing;
    string? _lastError;

    /// <summary>Files written so far.</summary>
    public int Writes => Volatile.Read(ref _writes);

    /// <summary>True while the last write failed.</summary>
    public bool Failing => _failing;

    /// <summary>Hands a snapshot over; returns at once.</summary>
    public void Post(byte[] text)
    {
        lock (_gate)
        {
            _pending = text;
            if (_running) return;
            _running = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>Blocks until every snapshot handed over has been written (or has failed).</summary>
    public void WaitIdle()
    {
        lock (_gate)
            while (_running) Monitor.Wait(_gate);
    }

    public void Execute()
    {
        while (true)
        {
            byte[] text;
            lock (_gate)
            {
                if (_pending == null)
                {
                    _running = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                text = _pending;
                _pending = null;
            }
            Write(text);
        }
    }

    void Write(byte[] text)
    {
        try
        {
            PrefsFile.WriteWhole(path, text);
            Interlocked.Increment(ref _writes);
            if (_failing) log.Info("preferences saved again");
            _failing = false;
            _lastError = null;
        }
        catch (Exception e)
        {
            // One line when saving starts to fail, or fails in a new way; the next change tries again.
            if (!_failing || e.Message != _lastError) log.Error($"preferences not saved: {e.Message}");
            _lastError = e.Message;
            _failing = true;
        }
    }
}
