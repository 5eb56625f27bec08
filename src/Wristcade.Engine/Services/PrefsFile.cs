using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Wristcade.Engine;

/// <summary>
/// The preferences file on disk: read only when it is a regular file (a FIFO, a device or a folder at
/// that path is never opened in a way that could hang), and written whole through a temp file renamed
/// over it, so the file on disk is always one that was written completely.
/// </summary>
static class PrefsFile
{
    public enum Kind { Missing, Regular, NotRegular }

    /// <summary>
    /// The bytes of the file at <paramref name="path"/> when it is a regular file of at most
    /// <paramref name="maxBytes"/>; <paramref name="kind"/> says what is there otherwise.
    /// I/O errors are thrown.
    /// </summary>
    public static byte[]? Read(string path, long maxBytes, out Kind kind, out bool tooLarge)
    {
        tooLarge = false;
        if (Directory.Exists(path)) { kind = Kind.NotRegular; return null; }
        if (!File.Exists(path)) { kind = Kind.Missing; return null; }
        using var stream = OpenForReading(path, out kind);
        if (stream == null) return null;
        if (stream.Length > maxBytes) { tooLarge = true; return null; }
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>What is at <paramref name="path"/>, without opening it.</summary>
    public static Kind KindOf(string path)
    {
        if (Directory.Exists(path)) return Kind.NotRegular;
        if (!File.Exists(path)) return Kind.Missing;
        if (!OperatingSystem.IsLinux()) return Kind.Regular;
        return Statx(AtFdCwd, path, 0, StatxType, out var st) == 0 && (st.Mode & SIfMt) != SIfReg ? Kind.NotRegular : Kind.Regular;
    }

    static FileStream? OpenForReading(string path, out Kind kind)
    {
        kind = Kind.Regular;
        if (!OperatingSystem.IsLinux()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        // Opened without waiting (a FIFO would block an ordinary open until a writer comes), then
        // asked what it is.
        int fd = Open(path, ORdOnly | ONonBlock | OCloExec);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw errno is 13 or 1 ? new UnauthorizedAccessException($"access to {Path.GetFileName(path)} is denied")
                : new IOException($"cannot open {Path.GetFileName(path)} (error {errno})");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (Statx(fd, "", AtEmptyPath, StatxType, out var st) != 0 || (st.Mode & SIfMt) != SIfReg)
        {
            handle.Dispose();
            kind = Kind.NotRegular;
            return null;
        }
        return new FileStream(handle, FileAccess.Read, 1);
    }

    /// <summary>
    /// Writes <paramref name="text"/> as the whole new file: into a temp file beside it, flushed to
    /// disk, then renamed over it. When the usual temp name is taken by something that is no file (a
    /// folder), a second name is used.
    /// </summary>
    public static void WriteWhole(string path, ReadOnlySpan<byte> text)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string tmp = path + ".tmp";
        if (KindOf(tmp) == Kind.NotRegular) tmp = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                f.Write(text);
                f.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception)
        {
            try { if (KindOf(tmp) == Kind.Regular) File.Delete(tmp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    const int ORdOnly = 0, ONonBlock = 0x800, OCloExec = 0x80000;
    const int AtFdCwd = -100, AtEmptyPath = 0x1000;
    const uint StatxType = 1;
    const ushort SIfMt = 0xF000, SIfReg = 0x8000;

    // The head of struct statx, whose layout is the same on every Linux architecture.
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    struct StatxHead
    {
        [FieldOffset(28)] public ushort Mode;
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern int Statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, out StatxHead buffer);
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
