using System.Globalization;
using Wristcade.Game.Range;

namespace Wristcade.Content;

/// <summary>
/// The flight tables (<see cref="CarryTable"/>) kept between runs beside the content cache's files:
/// one small file per flight model, launch angle and physics step, so a start reads 240 numbers
/// instead of flying some 10,000 launches (about 125 ms of a worker). A file is taken only when its
/// table still fits the flight model (<see cref="CarryTable.Adopt"/>); otherwise, or without a
/// file, the table is made and the file written for the next start.
/// </summary>
public static class CarryTables
{
    const string Magic = "WCCARRY1";

    /// <summary>
    /// Readies the table on a worker. <paramref name="model"/> names the flight model the table belongs
    /// to: another model keeps its own file.
    /// </summary>
    public static Task Ready(ContentCache? cache, float launchAngle, float dt, string model = "air") =>
        Task.Run(() => ReadyNow(cache, launchAngle, dt, model));

    /// <summary>What <see cref="Ready"/> does, on the calling thread; true when the table came from the file.</summary>
    public static bool ReadyNow(ContentCache? cache, float launchAngle, float dt, string model = "air")
    {
        if (CarryTable.IsMade(launchAngle, dt)) return false;
        string? path = cache != null ? PathOf(cache, launchAngle, dt, model) : null;
        if (path != null && Read(path) is { } speeds && CarryTable.Adopt(launchAngle, dt, speeds)) return true;
        var table = CarryTable.For(launchAngle, dt);
        if (path != null) Write(path, table.Speeds());
        return false;
    }

    /// <summary>The file of one table.</summary>
    public static string PathOf(ContentCache cache, float launchAngle, float dt, string model) =>
        Path.Combine(cache.Directory, string.Create(CultureInfo.InvariantCulture, $"carry-{Safe(model)}-{launchAngle:0.###}-{dt * 1000:0.###}ms.table"));

    // The model's name is ours, but keep it a plain file name whatever it holds.
    static string Safe(string model) => string.Concat(model.Select(c => char.IsAsciiLetterOrDigit(c) ? c : '_'));

    static float[]? Read(string path)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length < Magic.Length + 4 || System.Text.Encoding.ASCII.GetString(bytes, 0, Magic.Length) != Magic) return null;
            int n = BitConverter.ToInt32(bytes, Magic.Length);
            if (n <= 0 || n > 4096 || bytes.Length != Magic.Length + 4 + n * 4) return null;
            var speeds = new float[n];
            Buffer.BlockCopy(bytes, Magic.Length + 4, speeds, 0, n * 4);
            return speeds;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    static void Write(string path, float[] speeds)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var bytes = new byte[Magic.Length + 4 + speeds.Length * 4];
            System.Text.Encoding.ASCII.GetBytes(Magic, bytes);
            BitConverter.TryWriteBytes(bytes.AsSpan(Magic.Length), speeds.Length);
            Buffer.BlockCopy(speeds, 0, bytes, Magic.Length + 4, speeds.Length * 4);
            // Written whole under another name, then put in place: a reader never sees half a table.
            string temp = path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
