namespace Wristcade.Watch;

/// <summary>
/// The texts the watch app sends, joined from fixed pieces like the phone's own, and the names the
/// two sides share. Game names are fixed identifiers, so nothing needs escaping.
/// </summary>
public static class WatchTexts
{
    /// <summary>The games in the order the watch cycles through them.</summary>
    public static readonly IReadOnlyList<string> Games =
        ["airBasketball", "airRevolver", "airWhip", "airMotoPower", "airSlap", "airFrisbee", "airGolf"];

    /// <summary>What the link sends when a watch connects: the phone answers it with <see cref="NeedSync"/>.</summary>
    public const string PingSuccess = "{\"pingResult\":\"SUCCESS\"}";

    /// <summary>The phone's sync request.</summary>
    public const string NeedSync = "{\"MT\":\"needSync\"}";

    /// <summary>Where the console watch connects unless told otherwise: the desktop link's default address.</summary>
    public const string DefaultLinkAddress = "ws://127.0.0.1:47800/watch";

    /// <summary>Close status with which the link ends a connection that a newer watch replaced.</summary>
    public const int ReplacedCloseStatus = 4000;

    public static string Sync(string airType, int shotCount, bool playAudioInWatch) =>
        "{\"MT\":\"sync\",\"airType\":\"" + airType + "\",\"shotCount\":" + shotCount + ",\"playAudioInWatch\":" + Flag(playAudioInWatch) + "}";

    public static string ChangeAir(string airType, int shotCount) =>
        "{\"MT\":\"changeAir\",\"airType\":\"" + airType + "\",\"shotCount\":" + shotCount + "}";

    public static string ChangeAudioInWatch(bool playAudioInWatch) =>
        "{\"MT\":\"changeAudioInWatch\",\"playAudioInWatch\":" + Flag(playAudioInWatch) + "}";

    /// <summary>One recognised arm motion; <paramref name="arg1"/> is left out when null.</summary>
    public static string Tovark(string airType, int shotCount, string? arg1 = null) =>
        "{\"MT\":\"tovark\",\"airType\":\"" + airType + "\",\"shotCount\":" + shotCount
        + (arg1 == null ? "" : ",\"arg1\":\"" + arg1 + "\"") + "}";

    public const string End = "{\"MT\":\"end\"}";

    static string Flag(bool b) => b ? "true" : "false";
}
