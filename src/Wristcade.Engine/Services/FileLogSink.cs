namespace Wristcade.Engine.Services;

/// <summary>
/// Appends lines to a file, flushed per line so a crash keeps what was logged. The file never fills
/// a disk: at <see cref="MaxBytes"/> it is moved to FILE.1 (FILE.1 to FILE.2 and so on, the oldest of
/// <see cref="Keep"/> dropped) and a new one begins. A write that fails (a full disk, /dev/full) never
/// reaches the caller: logging stops with one line on standard error and is tried again every
/// <see cref="RetryInterval"/>; once it works again, a line tells how many lines were lost.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 10 << 20;
    public const int DefaultKeep = 3;
    public static readonly TimeSpan DefaultRetryInterval = TimeSpan.FromSeconds(10);

    readonly string _path;
    readonly Func<string, (Stream stream, bool rotates)> _open;
    readonly TextWriter _stderr;
    readonly Func<long> _clock;
    readonly Lock _lock = new();
    readonly byte[] _buffer = new byte[4096];
    Stream? _stream;
    bool _rotates;
    long _length;
    bool _failing;
    long _retryAt;
    long _lost;
    bool _disposed;

    public long MaxBytes { get; }
    public int Keep { get; }
    public TimeSpan RetryInterval { get; }

    /// <summary>Lines that could not be written since the log last worked.</summary>
    public long Lost { get { lock (_lock) return _lost; } }

    /// <summary>Opens <paramref name="path"/> to append; a link, FIFO or folder there is an <see cref="IOException"/>.</summary>
    public FileLogSink(string path, long maxBytes = DefaultMaxBytes, int keep = DefaultKeep, TimeSpan? retryInterval = null, TextWriter? stderr = null)
        : this(path, OpenFile, maxBytes, keep, retryInterval, stderr, null) { }

    internal FileLogSink(string path, Func<string, (Stream, bool)> open, long maxBytes, int keep, TimeSpan? retryInterval, TextWriter? stderr, Func<long>? clock)
    {
        _path = path;
        _open = open;
        MaxBytes = Math.Max(1024, maxBytes);
        Keep = Math.Max(1, keep);
        RetryInterval = retryInterval ?? DefaultRetryInterval;
        _stderr = stderr ?? Console.Error;
        _clock = clock ?? (() => Environment.TickCount64);
        (_stream, _rotates) = _open(path);
        _length = _rotates ? _stream.Length : 0;
    }

    static (Stream, bool) OpenFile(string path)
    {
        var s = SafeFile.OpenAppend(path, out bool regular);
        return (s, regular);
    }

    public void Write(LogLevel level, string line) => Write(Log.WithLevel(level, line));

    public void Write(string line)
    {
        lock (_lock)
        {
            if (_disposed) return;
            if (_failing)
            {
                if (_clock() < _retryAt) { _lost++; return; }
                // A disk that filled up may have kept part of a line: the file goes on from a new line.
                if (!TryWrite($"log: {_lost} lines could not be written while the log failed", newLineFirst: _rotates)) { _lost++; return; }
                _failing = false;
                _lost = 0;
            }
            if (!TryWrite(line)) _lost++;
        }
    }

    bool TryWrite(string line, bool newLineFirst = false)
    {
        try
        {
            int max = System.Text.Encoding.UTF8.GetMaxByteCount(line.Length) + 2;
            byte[] bytes = max <= _buffer.Length ? _buffer : new byte[max];
            int n = 0;
            if (newLineFirst) bytes[n++] = (byte)'\n';
            n += System.Text.Encoding.UTF8.GetBytes(line, bytes.AsSpan(n));
            bytes[n++] = (byte)'\n';
            if (_rotates && _length > 0 && _length + n > MaxBytes) Rotate();
            _stream ??= Reopen();
            _stream.Write(bytes, 0, n);
            _stream.Flush();
            _length += n;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Fail(e);
            return false;
        }
    }

    Stream Reopen()
    {
        var (s, rotates) = _open(_path);
        _rotates = rotates;
        _length = rotates ? s.Length : 0;
        return s;
    }

    void Rotate()
    {
        _stream?.Dispose();
        _stream = null;
        File.Delete($"{_path}.{Keep}");
        for (int i = Keep - 1; i >= 1; i--)
            if (File.Exists($"{_path}.{i}")) File.Move($"{_path}.{i}", $"{_path}.{i + 1}");
        File.Move(_path, _path + ".1");
        _length = 0;
    }

    void Fail(Exception e)
    {
        // A stream that failed may hold the line; it is opened again on the retry.
        try { _stream?.Dispose(); } catch (Exception d) when (d is IOException or NotSupportedException) { }
        _stream = null;
        _retryAt = _clock() + (long)RetryInterval.TotalMilliseconds;
        if (_failing) return;
        _failing = true;
        try { _stderr.WriteLine($"wristcade: the log {_path} cannot be written ({e.Message}); logging stops and is tried again every {RetryInterval.TotalSeconds:0.#} s"); }
        catch (IOException) { }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _disposed = true;
            try { _stream?.Dispose(); } catch (Exception e) when (e is IOException or NotSupportedException) { }
            _stream = null;
        }
    }
}
