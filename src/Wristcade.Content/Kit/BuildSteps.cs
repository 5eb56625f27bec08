using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Wristcade.Content.Action;

/// <summary>
/// Times a build's steps and logs them as one line ("golf front end built in 412 ms: assets 120,
/// carousel 30, ..."), so a slow start says where its time went.
/// </summary>
internal sealed class BuildSteps(string what)
{
    readonly long _start = Stopwatch.GetTimestamp();
    long _lap = Stopwatch.GetTimestamp();
    readonly StringBuilder _steps = new();

    /// <summary>The step just finished, with the time since the one before.</summary>
    public void Step(string name)
    {
        long now = Stopwatch.GetTimestamp();
        _steps.Append(_steps.Length == 0 ? ": " : ", ").Append(name).Append(' ')
            .Append(Stopwatch.GetElapsedTime(_lap, now).TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture));
        _lap = now;
    }

    public string Line() =>
        $"{what} built in {Stopwatch.GetElapsedTime(_start).TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture)} ms{_steps}";
}
