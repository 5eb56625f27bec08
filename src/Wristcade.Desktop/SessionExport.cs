/*
 * Writes the stored sessions to a folder through ShotExport and reports the count on the console,
 * returning 0 on success or 2 when the export fails on a file, access or path error.
 */
using Wristcade.Engine.Services;
using Wristcade.Game.History;

namespace Wristcade.Desktop;

/// <summary>--export-sessions: every stored range session as CSV and JSON, with no window.</summary>
static class SessionExport
{
    public static int Run(string folder)
    {
        var store = new ShotSessionStore(ShotSessionStore.DefaultFolder(), new Log(new ConsoleLogSink { Minimum = LogLevel.Warning }));
        try
        {
            int n = ShotExport.WriteAll(store, folder);
            Console.WriteLine($"wristcade: exported {n} session{(n == 1 ? "" : "s")} from {store.Folder} to {folder}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Only the exception types in the filter end here as a result of 2; any other goes on
            // to the caller.
            Console.Error.WriteLine($"wristcade: --export-sessions cannot write '{folder}': {e.Message}");
            return 2;
        }
    }
}
