using System.Globalization;
using Wristcade.Engine.Services;

namespace Wristcade.Game.Range;

/// <summary>
/// The way every swing size enters a golf controller (a watch's, the console or simulated watch's,
/// the desktop test swing's): yards on the 0 to 250 scale. Outside it a swing would roll backwards,
/// launch through the ground or count up for ever, so a negative size or not a number is 0 and a
/// larger one 250; a changed size logs one line.
/// </summary>
public static class SwingSize
{
    public const float Max = SwingScale.Full;

    public static float Clamp(float yards, Log log)
    {
        float c = float.IsNaN(yards) ? 0 : Math.Clamp(yards, 0, Max);
        if (c != yards)
            log.Info("swing of " + yards.ToString("R", CultureInfo.InvariantCulture) + " yd clamped to "
                + c.ToString(CultureInfo.InvariantCulture) + " yd");
        return c;
    }
}
