namespace Wristcade.Watch;

/// <summary>
/// The keys that drive a simulated watch: the same letters in the app (<c>--sim-watch</c>) and in the
/// console watch. None of them is a key the game itself uses.
/// </summary>
public static class WatchKeys
{
    /// <summary>An upper-case letter, what it does in words, and the watch action.</summary>
    public sealed record Binding(char Key, string Meaning, Action<SimulatedWatch> Act);

    public static readonly IReadOnlyList<Binding> All =
    [
        new('T', "motion of the watch's game", w => w.Motion()),
        new('B', "basketball throw", w => w.Basketball()),
        new('V', "revolver shot", w => w.MotionOf(AirTypeNames.Revolver)),
        new('W', "whip crack", w => w.MotionOf(AirTypeNames.Whip)),
        new('O', "moto throttle", w => w.MotionOf(AirTypeNames.MotoPower)),
        new('L', "slap from the left", w => w.Slap(left: true)),
        new('R', "slap from the right", w => w.Slap(left: false)),
        new('F', "frisbee throw", w => w.MotionOf(AirTypeNames.Frisbee)),
        new('G', "golf swing", w => w.Golf()),
        new('N', "next game", w => w.NextGame()),
        new('M', "sound routing", w => w.ToggleSound()),
        new('S', "send sync", w => w.SendSync()),
        new('E', "end", w => w.End()),
    ];

    /// <summary>Acts on <paramref name="key"/> (either case); false for a key that is not bound.</summary>
    public static bool Press(char key, SimulatedWatch watch)
    {
        char k = char.ToUpperInvariant(key);
        foreach (var b in All)
        {
            if (b.Key != k) continue;
            b.Act(watch);
            return true;
        }
        return false;
    }

    /// <summary>Every binding as "T motion of the watch's game", then <paramref name="more"/>, in lines of
    /// at most <paramref name="width"/> characters, the later ones indented by <paramref name="indent"/>.</summary>
    public static string Describe(IEnumerable<string> more, int width, string indent)
    {
        var lines = new List<string>();
        string line = "";
        foreach (var item in All.Select(b => $"{b.Key} {b.Meaning}").Concat(more))
        {
            if (line.Length > 0 && indent.Length + line.Length + 3 + item.Length > width)
            {
                lines.Add(line);
                line = "";
            }
            line = line.Length == 0 ? item : line + "   " + item;
        }
        lines.Add(line);
        return string.Join("\n" + indent, lines);
    }
}
