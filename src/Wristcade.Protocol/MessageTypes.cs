namespace Wristcade.Protocol;

/// <summary>The message types, the value of "MT".</summary>
public static class MessageTypes
{
    /// <summary>The phone's sync request, phone to watch.</summary>
    public const string NeedSync = "needSync";
    /// <summary>The watch's state: its game, its count and the sound routing.</summary>
    public const string Sync = "sync";
    /// <summary>A game chosen, on either side.</summary>
    public const string ChangeAir = "changeAir";
    /// <summary>The sound routing changed, on either side.</summary>
    public const string ChangeAudioInWatch = "changeAudioInWatch";
    /// <summary>One arm motion the watch recognised.</summary>
    public const string Tovark = "tovark";
    /// <summary>The watch app closed.</summary>
    public const string End = "end";
}
