namespace Wristcade.Engine;

/// <summary>
/// Reads a file of the app's own (a folder of records, say) the way the preferences are read: only a
/// regular file is opened, so a FIFO or a device at the path can never hang the caller.
/// </summary>
public static class RegularFile
{
    /// <summary>What stands at a path.</summary>
    public enum Kind { Missing, Regular, NotRegular, TooLarge }

    /// <summary>The bytes of a regular file of at most <paramref name="maxBytes"/>, or null with what is there instead. I/O errors are thrown.</summary>
    public static byte[]? ReadAll(string path, long maxBytes, out Kind kind)
    {
        var bytes = PrefsFile.Read(path, maxBytes, out var k, out bool tooLarge);
        kind = tooLarge ? Kind.TooLarge : k switch
        {
            PrefsFile.Kind.Missing => Kind.Missing,
            PrefsFile.Kind.NotRegular => Kind.NotRegular,
            _ => Kind.Regular,
        };
        return bytes;
    }
}
