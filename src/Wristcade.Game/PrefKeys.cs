using Wristcade.Engine.Services;
using Wristcade.Game.Golf;
using Wristcade.Game.Settings;

namespace Wristcade.Game;

/// <summary>
/// The stored preferences the app keeps, by name: one home for every key. Each game's count is
/// stored under the game's own name (<see cref="AirTypeNames"/>); the keys here belong to the app
/// alone.
/// </summary>
public static class PrefKeys
{
    /// <summary>1 once the player agreed to the privacy notice; shared by both selection screens.</summary>
    public const string PrivacyAgree = "privacyAgree";

    /// <summary>The stroke count of the course-golf view.</summary>
    public const string GolfScore = "golfScore";

    /// <summary>The settings panel's choices (<see cref="GameSettings"/>) and the window's place.</summary>
    public const string Volume = "settingsVolume", Muted = "settingsMuted", Fullscreen = "settingsFullscreen",
        Language = "settingsLanguage", BallFlight = "settingsBallFlight", LeftHanded = "settingsLeftHanded",
        WindowX = "windowX", WindowY = "windowY", WindowWidth = "windowWidth", WindowHeight = "windowHeight";

    /// <summary>
    /// Each golf hole's scorecard (<see cref="HoleScorecard"/>): the best and the last strokes, and the
    /// day of the last round as yyyymmdd, per hole mode.
    /// </summary>
    public static readonly string[] HoleScorecards =
    [
        "holeBest." + GolfModeNames.Putter, "holeLast." + GolfModeNames.Putter, "holeDate." + GolfModeNames.Putter,
        "holeBest." + GolfModeNames.Training, "holeLast." + GolfModeNames.Training, "holeDate." + GolfModeNames.Training,
        "holeBest." + GolfModeNames.Map, "holeLast." + GolfModeNames.Map, "holeDate." + GolfModeNames.Map,
    ];

    /// <summary>
    /// Values the app writes for itself. A watch names the game whose count it sends, and any name is
    /// taken as a game, so a count under one of these names is refused: it would overwrite consent or
    /// a score the app keeps. A key added to the app belongs here.
    /// </summary>
    public static IReadOnlyList<string> AppOwned => s_appOwned;

    static readonly string[] s_appOwned =
        [PrivacyAgree, GolfScore, Volume, Muted, Fullscreen, Language, BallFlight, LeftHanded, WindowX, WindowY, WindowWidth, WindowHeight, .. HoleScorecards];

    /// <summary>Every key the app names: its own and the games' counts. Reserved at start, so names that
    /// arrive from a watch never crowd them out of the file.</summary>
    public static IReadOnlyList<string> Reserved { get; } = [.. s_appOwned, .. AirTypeNames.All];

    /// <summary>True for a key the app keeps for itself (exact, case-sensitive, as keys are compared).</summary>
    public static bool IsAppOwned(string key)
    {
        foreach (var k in s_appOwned)   // the array itself: a motion allocates nothing here
            if (string.Equals(k, key, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Reserves every key the app names in <paramref name="prefs"/> (<see cref="Prefs.Reserve"/>).</summary>
    public static void ReserveIn(Prefs prefs) => prefs.Reserve([.. Reserved]);
}
