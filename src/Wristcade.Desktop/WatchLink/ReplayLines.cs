using System.Text;

namespace Wristcade.Desktop.WatchLink;

/// <summary>
/// The lines of a recording, read with limits: a line longer than <see cref="MaxLine"/> bytes is
/// not held but read past to its newline and reported as too long, and each call reads at most the
/// bytes it is given, so neither a line without end nor a huge file can stall a frame.
/// </summary>
public sealed class ReplayLines(Stream stream) : IDisposable
{
    /// <summary>The longest line a recorded text can need: one of the link's longest texts, every byte
    /// escaped (<c>\u001F</c>), with its time and the object around it.</summary>
    public const int MaxLine = 6 * WebSocketFrameDecoder.MaxText + 64;

    public enum Result { Line, TooLong, End, Later }

    readonly byte[] _read = new byte[1 << 16];
    readonly byte[] _line = new byte[MaxLine];
    int _pos, _len, _lineLength;
    bool _skipping, _ended;

    /// <summary>
    /// The next line (without its line end), or <see cref="Result.TooLong"/> for one skipped,
    /// <see cref="Result.End"/> at the end, or <see cref="Result.Later"/> once
    /// <paramref name="budget"/> bytes were read (it is lowered by what is read).
    /// </summary>
    public Result Next(ref long budget, out string line)
    {
        line = "";
        while (true)
        {
            if (_pos == _len)
            {
                if (_ended) return Result.End;
                if (budget <= 0) return Result.Later;
                _len = stream.Read(_read, 0, _read.Length);
                _pos = 0;
                budget -= _len;
                if (_len == 0)
                {
                    _ended = true;
                    if (_skipping) { _skipping = false; return Result.TooLong; }
                    if (_lineLength == 0) return Result.End;
                    line = Take();
                    return Result.Line;
                }
            }
            int nl = Array.IndexOf(_read, (byte)'\n', _pos, _len - _pos);
            int end = nl < 0 ? _len : nl;
            int n = end - _pos;
            if (!_skipping)
            {
                if (_lineLength + n > MaxLine) { _skipping = true; _lineLength = 0; }
                else
                {
                    Buffer.BlockCopy(_read, _pos, _line, _lineLength, n);
                    _lineLength += n;
                }
            }
            _pos = nl < 0 ? _len : nl + 1;
            if (nl < 0) continue;
            if (_skipping) { _skipping = false; return Result.TooLong; }
            line = Take();
            return Result.Line;
        }
    }

    string Take()
    {
        int n = _lineLength;
        if (n > 0 && _line[n - 1] == '\r') n--;
        _lineLength = 0;
        return Encoding.UTF8.GetString(_line, 0, n);
    }

    public void Dispose() => stream.Dispose();
}
