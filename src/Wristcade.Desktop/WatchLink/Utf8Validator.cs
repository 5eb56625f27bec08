namespace Wristcade.Desktop.WatchLink;

/// <summary>
/// Checks UTF-8 as its bytes arrive, in pieces cut anywhere (a character may straddle two frames),
/// holding nothing but the character under way. It refuses at the first byte that shows the text
/// cannot be valid: a stray or missing continuation byte, an overlong form, an encoded surrogate, or
/// a code point beyond U+10FFFF.
/// </summary>
struct Utf8Validator
{
    int _need;       // continuation bytes still owed by the character under way
    byte _lo, _hi;   // the range the next continuation byte must fall in

    /// <summary>True when no character is left unfinished.</summary>
    public readonly bool IsComplete => _need == 0;

    public void Reset() => this = default;

    /// <summary>Takes the next bytes; false as soon as they cannot be part of valid UTF-8.</summary>
    public bool Take(ReadOnlySpan<byte> bytes)
    {
        int i = 0;
        while (i < bytes.Length)
        {
            if (_need == 0)
            {
                int ascii = bytes[i..].IndexOfAnyExceptInRange((byte)0x00, (byte)0x7F);
                if (ascii < 0) return true;
                i += ascii;
                byte b = bytes[i++];
                // The first byte fixes the length and, for the forms that could be overlong, a
                // surrogate or too large, the range of the byte after it.
                (_need, _lo, _hi) = b switch
                {
                    >= 0xC2 and <= 0xDF => (1, (byte)0x80, (byte)0xBF),
                    0xE0 => (2, (byte)0xA0, (byte)0xBF),
                    0xED => (2, (byte)0x80, (byte)0x9F),
                    >= 0xE1 and <= 0xEF => (2, (byte)0x80, (byte)0xBF),
                    0xF0 => (3, (byte)0x90, (byte)0xBF),
                    >= 0xF1 and <= 0xF3 => (3, (byte)0x80, (byte)0xBF),
                    0xF4 => (3, (byte)0x80, (byte)0x8F),
                    _ => (-1, (byte)0, (byte)0),
                };
                if (_need < 0) return false;
                continue;
            }
            byte c = bytes[i++];
            if (c < _lo || c > _hi) return false;
            _need--;
            _lo = 0x80;
            _hi = 0xBF;
        }
        return true;
    }
}
