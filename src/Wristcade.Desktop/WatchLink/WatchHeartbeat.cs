using System.Diagnostics;
using System.Text.Json;

namespace Wristcade.Desktop.WatchLink;

/// <summary>
/// The link's heartbeat to one connected watch: a WebSocket ping every
/// <see cref="WatchLinkLimits.HeartbeatInterval"/>, and on the phone link also a small text the page can
/// see (a browser answers pings by itself but never shows them to the page). A watch from which nothing
/// (a pong, or any frame) has been heard for <see cref="WatchLinkLimits.HeartbeatMisses"/> heartbeats is
/// gone: a watch whose battery ran out or whose network dropped never says <c>end</c>.
/// </summary>
sealed class WatchHeartbeat(WatchLinkLimits limits)
{
    /// <summary>What the phone link sends the page with every ping; the page ignores it but counts the link as alive.</summary>
    public const string PageText = "{\"MT\":\"heartbeat\"}";

    long _heard = Stopwatch.GetTimestamp();

    /// <summary>How long a watch may stay silent before it is dropped.</summary>
    public TimeSpan Silence => limits.HeartbeatInterval * limits.HeartbeatMisses;

    /// <summary>Something arrived from the watch.</summary>
    public void Heard() => Volatile.Write(ref _heard, Stopwatch.GetTimestamp());

    /// <summary>
    /// Beats until the watch has been silent for <see cref="Silence"/> (true) or <paramref name="ct"/>
    /// ends (false). Silence is looked at four times per beat, so a watch is dropped at most a quarter
    /// of a beat after its time is up.
    /// </summary>
    public async Task<bool> RunAsync(Action beat, CancellationToken ct)
    {
        var interval = limits.HeartbeatInterval;
        if (interval <= TimeSpan.Zero) return false;   // heartbeats off
        var look = interval / 4;
        var silence = Silence;
        long nextBeat = Stopwatch.GetTimestamp();
        try
        {
            while (true)
            {
                await Task.Delay(look, ct).ConfigureAwait(false);
                if (Stopwatch.GetElapsedTime(Volatile.Read(ref _heard)) >= silence) return true;
                if (Stopwatch.GetElapsedTime(nextBeat) >= interval)
                {
                    nextBeat = Stopwatch.GetTimestamp();
                    beat();
                }
            }
        }
        catch (OperationCanceledException) { return false; }
    }

    /// <summary>Whether a watch's text is its <c>end</c>: after it, a lost connection tells the game nothing new.</summary>
    public static bool IsEnd(string text)
    {
        if (!text.Contains(MessageTypes.End, StringComparison.Ordinal)) return false;
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty(MemberNames.MT, out var mt) && mt.ValueKind == JsonValueKind.String && mt.GetString() == MessageTypes.End;
        }
        catch (JsonException) { return false; }
    }
}
