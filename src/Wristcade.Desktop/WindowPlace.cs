using System.Text.Json;
using Wristcade.Game;

namespace Wristcade.Desktop;

/// <summary>
/// Where the window was when the game last closed, read from the preferences file before the window
/// opens (the engine, which owns the file, is made after the first frame). Only what is whole and in
/// range is taken.
/// </summary>
public sealed record WindowPlace(int? X, int? Y, int? Width, int? Height)
{
    public static readonly WindowPlace None = new(null, null, null, null);

    /// <summary>The place kept in <paramref name="prefsPath"/>; <see cref="None"/> when there is none or the file is not readable.</summary>
    public static WindowPlace Read(string prefsPath)
    {
        try
        {
            var info = new FileInfo(prefsPath);
            if (!info.Exists || info.Length > 1 << 20) return None;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(prefsPath));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return None;
            int? Get(string key, int min, int max) =>
                doc.RootElement.TryGetProperty(key, out var v) && v.TryGetInt32(out int n) && n >= min && n <= max ? n : null;
            var (w, h) = (Get(PrefKeys.WindowWidth, 64, 16384), Get(PrefKeys.WindowHeight, 64, 16384));
            if (w == null || h == null) (w, h) = (null, null);
            return new WindowPlace(Get(PrefKeys.WindowX, -16384, 16384), Get(PrefKeys.WindowY, -16384, 16384), w, h);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException) { return None; }
    }
}
