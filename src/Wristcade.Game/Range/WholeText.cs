using System.Globalization;

namespace Wristcade.Game.Range;

/// <summary>
/// Numbers written with no decimals ("f0", invariant), without a new string for the whole numbers a
/// counting display shows every frame: 0 to 9,999 come from a table made once.
/// </summary>
public static class WholeText
{
    const int Cached = 10000;
    static readonly string[] s_whole = MakeTable();

    static string[] MakeTable()
    {
        var t = new string[Cached];
        for (int i = 0; i < Cached; i++) t[i] = i.ToString(CultureInfo.InvariantCulture);
        return t;
    }

    /// <summary>The text of <paramref name="value"/> in format "f0" (halves round to the even neighbour, as "f0" does).</summary>
    public static string F0(float value)
    {
        if (value >= 0 && value < Cached - 0.5f)
        {
            // Exact in double: a float's halves are representable, so this rounds as the formatter does.
            int i = (int)Math.Round((double)value, MidpointRounding.ToEven);
            return s_whole[i];
        }
        return value.ToString("f0", CultureInfo.InvariantCulture);
    }
}
