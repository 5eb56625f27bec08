using System.Globalization;
using Wristcade.Engine.Services;

namespace Wristcade.Game.Golf;

/// <summary>
/// A golf hole's scorecard, kept in the preferences under keys the app owns: the best and the last
/// strokes of a holed round, and the day of the last one. The driving mode has no hole, so none.
/// </summary>
public readonly record struct HoleScorecard(int Best, int Last, int Date)
{
    /// <summary>The modes with a hole to hole out, by their names.</summary>
    public static bool HasHole(string mode) => mode is GolfModeNames.Putter or GolfModeNames.Training or GolfModeNames.Map;

    public bool Played => Last > 0;

    /// <summary>The card of <paramref name="mode"/> as stored (all 0 before the first round).</summary>
    public static HoleScorecard Of(Prefs prefs, string mode) =>
        HasHole(mode) ? new(prefs.GetInt("holeBest." + mode, 0), prefs.GetInt("holeLast." + mode, 0), prefs.GetInt("holeDate." + mode, 0)) : default;

    /// <summary>A round holed in <paramref name="strokes"/> on <paramref name="day"/>: the last one, and the best if it is lower.</summary>
    public static HoleScorecard Record(Prefs prefs, string mode, int strokes, DateTime day)
    {
        if (!HasHole(mode) || strokes <= 0) return Of(prefs, mode);
        var old = Of(prefs, mode);
        int best = old.Best > 0 ? Math.Min(old.Best, strokes) : strokes;
        int date = day.Year * 10000 + day.Month * 100 + day.Day;
        prefs.SetInt("holeBest." + mode, best);
        prefs.SetInt("holeLast." + mode, strokes);
        prefs.SetInt("holeDate." + mode, date);
        return new(best, strokes, date);
    }

    /// <summary>Strokes against par as golfers write it: "+1", "-2", "E" for par.</summary>
    public static string AgainstPar(int strokes, int par)
    {
        int d = strokes - par;
        return d == 0 ? "E" : d > 0 ? "+" + d.ToString(CultureInfo.InvariantCulture) : d.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The day as 2026-12-30.</summary>
    public string Day => Date <= 0 ? "" : $"{Date / 10000:0000}-{Date / 100 % 100:00}-{Date % 100:00}";
}
