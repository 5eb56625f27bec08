using System.Security.Cryptography;
using Wristcade.Engine.Services;

namespace Wristcade.Desktop.WatchLink;

/// <summary>
/// The phone link's own token, made once and kept beside its certificate, so a phone that scanned the
/// code once finds the app again after it restarts. The file is readable by the user alone; it is made
/// with an exclusive create, which never follows a symbolic link left in its place. One that is a link,
/// can be read by others or holds no usable token is replaced, with one log line. The token itself is
/// never logged.
/// </summary>
public static class PhoneToken
{
    /// <summary>File name of the token in the config directory.</summary>
    public const string FileName = "phone-link.token";

    /// <summary>The kept token, or a new one kept at <paramref name="path"/>; with
    /// <paramref name="renew"/> always a new one (<c>--phone-new-token</c>), so codes scanned before stop working.
    /// When it cannot be kept, it serves this session only, with one error line.</summary>
    public static string LoadOrCreate(string path, bool renew, Log log)
    {
        string? why = renew ? "was renewed on request" : null;
        if (!renew && Read(path, out why) is { } kept) return kept;

        string token = New();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            // Whatever stood there (an old token, a link) goes; the new file is made, never opened.
            if (File.Exists(path) || new FileInfo(path).LinkTarget != null) File.Delete(path);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var f = new FileStream(path, options))
            using (var w = new StreamWriter(f)) w.WriteLine(token);
            log.Info(why == null
                ? $"watch link: made the phone link's key, kept in {path}"
                : $"watch link: the phone link's key in {path} {why}; made a new one (phones must scan the code again)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            log.Error($"watch link: the phone link's key cannot be kept in {path} ({e.Message}); this session uses a new one, so phones must scan the code again next time");
        }
        return token;
    }

    /// <summary>The token kept at <paramref name="path"/>, or null with why it cannot be used (null when there is none).</summary>
    static string? Read(string path, out string? why)
    {
        why = null;
        var info = new FileInfo(path);
        if (info.LinkTarget != null) { why = "is a link, not a file"; return null; }
        if (!info.Exists) return null;
        try
        {
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & (UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.OtherRead | UnixFileMode.OtherWrite)) != 0)
            {
                why = "could be read by others";
                return null;
            }
            if (info.Length > 1024) { why = "is too large for a key"; return null; }
            string token = File.ReadAllText(path).Split('\n', 2)[0].Trim();
            if (token.Length < WatchLinkSettings.MinTokenLength || !token.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            {
                why = "holds no usable key";
                return null;
            }
            return token;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = "cannot be read (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>A random token of 32 URL-safe characters.</summary>
    public static string New() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)).Replace('+', '-').Replace('/', '_');
}
