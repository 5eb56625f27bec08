namespace Wristcade.Protocol;

/// <summary>
/// The texts the watch app sends, spelled out whole so they read as they go on the wire; their
/// members and types are the ones <see cref="MemberNames"/> and <see cref="MessageTypes"/> name. Each text is a template with
/// <c>{name}</c> holes, filled by plain replacement, so the browser watch (the phone page) fills the
/// very same templates; <see cref="Table"/> is what it is held to. Game names are fixed identifiers
/// and the other values numbers or flags, so nothing needs escaping.
/// </summary>
public static class WatchTexts
{
    /// <summary>The games in the order the watch cycles through them.</summary>
    public static IReadOnlyList<string> Games => AirTypeNames.All;

    /// <summary>What the link sends when a watch connects: the phone answers it with <see cref="NeedSync"/>.</summary>
    public const string PingSuccess = "{\"pingResult\":\"SUCCESS\"}";

    /// <summary>The phone's sync request.</summary>
    public const string NeedSync = "{\"MT\":\"needSync\"}";

    /// <summary>Where the console watch connects unless told otherwise: the desktop link's default address.</summary>
    public static string DefaultLinkAddress => WatchLinkDefaults.Address;

    /// <summary>Close status with which the link ends a connection that a newer watch replaced.</summary>
    public const int ReplacedCloseStatus = CloseCodes.Replaced;

    /// <summary>"arg1" of a basketball throw that missed, and of one that went in.</summary>
    public const string Miss = Arg1Values.Miss, Hit = Arg1Values.Hit;

    /// <summary>"arg1" of a slap from the left, and from the right.</summary>
    public const string LeftSide = Arg1Values.LeftSide, RightSide = Arg1Values.RightSide;

    /// <summary>A golf swing's distance in yards runs from 0 to this.</summary>
    public const int MaxSwing = SwingScale.Full;

    public const string SyncTemplate = "{\"MT\":\"sync\",\"airType\":\"{airType}\",\"shotCount\":{shotCount},\"playAudioInWatch\":{playAudioInWatch}}";
    public const string ChangeAirTemplate = "{\"MT\":\"changeAir\",\"airType\":\"{airType}\",\"shotCount\":{shotCount}}";
    public const string ChangeAudioInWatchTemplate = "{\"MT\":\"changeAudioInWatch\",\"playAudioInWatch\":{playAudioInWatch}}";
    /// <summary>A motion without "arg1" (the games that read none).</summary>
    public const string TovarkTemplate = "{\"MT\":\"tovark\",\"airType\":\"{airType}\",\"shotCount\":{shotCount}}";
    public const string TovarkArgTemplate = "{\"MT\":\"tovark\",\"airType\":\"{airType}\",\"shotCount\":{shotCount},\"arg1\":\"{arg1}\"}";

    public static string Sync(string airType, int shotCount, bool playAudioInWatch) =>
        SyncTemplate.Replace("{airType}", airType).Replace("{shotCount}", Number(shotCount)).Replace("{playAudioInWatch}", Flag(playAudioInWatch));

    public static string ChangeAir(string airType, int shotCount) =>
        ChangeAirTemplate.Replace("{airType}", airType).Replace("{shotCount}", Number(shotCount));

    public static string ChangeAudioInWatch(bool playAudioInWatch) =>
        ChangeAudioInWatchTemplate.Replace("{playAudioInWatch}", Flag(playAudioInWatch));

    /// <summary>One recognised arm motion; <paramref name="arg1"/> is left out when null.</summary>
    public static string Tovark(string airType, int shotCount, string? arg1 = null) => arg1 == null
        ? TovarkTemplate.Replace("{airType}", airType).Replace("{shotCount}", Number(shotCount))
        : TovarkArgTemplate.Replace("{airType}", airType).Replace("{shotCount}", Number(shotCount)).Replace("{arg1}", arg1);

    public const string End = "{\"MT\":\"end\"}";

    /// <summary>
    /// Everything a watch needs to speak the protocol, as one JSON-shaped table: the games, the fixed
    /// texts, the templates and the values of "arg1". The phone page carries a copy that a test holds
    /// equal to this.
    /// </summary>
    public static IReadOnlyDictionary<string, object> Table { get; } = new Dictionary<string, object>
    {
        ["games"] = Games,
        ["texts"] = new Dictionary<string, string> { ["pingSuccess"] = PingSuccess, ["needSync"] = NeedSync, ["end"] = End },
        ["templates"] = new Dictionary<string, string>
        {
            ["sync"] = SyncTemplate,
            ["changeAir"] = ChangeAirTemplate,
            ["changeAudioInWatch"] = ChangeAudioInWatchTemplate,
            ["tovark"] = TovarkTemplate,
            ["tovarkArg"] = TovarkArgTemplate,
        },
        ["arg1"] = new Dictionary<string, string> { ["miss"] = Miss, ["hit"] = Hit, ["leftSide"] = LeftSide, ["rightSide"] = RightSide },
        ["maxSwing"] = MaxSwing,
        ["replacedCloseStatus"] = ReplacedCloseStatus,
    };

    static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static string Flag(bool b) => b ? "true" : "false";
}
