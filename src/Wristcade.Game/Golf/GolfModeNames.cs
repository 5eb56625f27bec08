namespace Wristcade.Game.Golf;

/// <summary>
/// The golf modes by name: the carousel's entries, their captions' terms and the scorecards' keys.
/// The enumeration <see cref="AirGolfManager.GolfMode"/> is their one home.
/// </summary>
public static class GolfModeNames
{
    static readonly string[] s_names = Enum.GetNames<AirGolfManager.GolfMode>();

    public const string Swing = nameof(AirGolfManager.GolfMode.golfSwing);
    public const string Putter = nameof(AirGolfManager.GolfMode.golfPutter);
    public const string Training = nameof(AirGolfManager.GolfMode.golfTraining);
    public const string Map = nameof(AirGolfManager.GolfMode.golfMap);

    /// <summary>Every mode's name, in carousel order (the values run 0, 1, 2 ... without gaps).</summary>
    public static IReadOnlyList<string> All => s_names;

    /// <summary>The carousel entry of a mode name (exact, case-sensitive), or -1.</summary>
    public static int IndexOf(string? name) => Array.IndexOf(s_names, name);
}
