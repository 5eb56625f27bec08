using Wristcade.Engine.Platform;

namespace Wristcade.Game;

/// <summary>
/// The keys that play a motion without a watch, and the digit the hints show for each: one home for
/// the controllers that read them and the texts that name them.
/// </summary>
public static class TestKeys
{
    public const Key Basketball = Key.Alpha1, Revolver = Key.Alpha2, Whip = Key.Alpha3, MotoPower = Key.Alpha4,
        SlapLeft = Key.Alpha5, SlapRight = Key.Alpha6, Frisbee = Key.Alpha7;

    /// <summary>The driving range's random swing.</summary>
    public const Key RandomSwing = Key.Alpha8;

    /// <summary>The key as a hint names it: its digit.</summary>
    public static string Label(Key key) =>
        key is >= Key.Alpha0 and <= Key.Alpha9 ? ((char)('0' + (key - Key.Alpha0))).ToString() : key.ToString();
}
