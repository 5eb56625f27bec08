namespace Wristcade.Protocol;

/// <summary>
/// Outbound texts, phone to watch. Built by joining fixed pieces around one value, so each text is
/// exact to the character: no spaces, the flag in lower case and never quoted.
/// </summary>
public static class WatchMessages
{
    /// <summary>Sent in answer to every successful ping report.</summary>
    public const string NeedSync = WatchTexts.NeedSync;

    /// <summary>The game selected on the phone; <paramref name="airType"/> is the game's name.</summary>
    public static string ChangeAir(string airType) => "{\"MT\":\"changeAir\",\"airType\":\"" + airType + "\"}";

    /// <summary>The sound routing: true when the watch plays the sounds (the phone stays silent).</summary>
    public static string ChangeAudioInWatch(bool playAudioInWatch) =>
        "{\"MT\":\"changeAudioInWatch\",\"playAudioInWatch\":" + (playAudioInWatch ? "true" : "false") + "}";
}
