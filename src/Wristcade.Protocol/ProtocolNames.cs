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

/// <summary>The members of a watch text that either side reads.</summary>
public static class MemberNames
{
    public const string PingResult = "pingResult";
    public const string MT = "MT";
    public const string AirType = "airType";
    public const string Arg1 = "arg1";
    public const string ShotCount = "shotCount";
    public const string PlayAudioInWatch = "playAudioInWatch";
}

/// <summary>The one "pingResult" the phone answers.</summary>
public static class PingResults
{
    public const string Success = "SUCCESS";
}

/// <summary>The values of "arg1".</summary>
public static class Arg1Values
{
    /// <summary>A basketball throw that missed, and one that went in.</summary>
    public const string Miss = "miss", Hit = "hit";
    /// <summary>A slap from the left, and from the right.</summary>
    public const string LeftSide = "LeftSide", RightSide = "RightSide";
}

/// <summary>WebSocket close statuses the link sends or names.</summary>
public static class CloseCodes
{
    /// <summary>An orderly close.</summary>
    public const int Normal = 1000;
    /// <summary>The app is closing.</summary>
    public const int GoingAway = 1001;
    /// <summary>A frame the WebSocket protocol forbids.</summary>
    public const int ProtocolError = 1002;
    /// <summary>A text that is not UTF-8.</summary>
    public const int InvalidText = 1007;
    /// <summary>A frame over the size the link takes.</summary>
    public const int TooBig = 1009;
    /// <summary>A newer watch replaced this connection.</summary>
    public const int Replaced = 4000;
}

/// <summary>The golf swing as the watch reports it in "arg1".</summary>
public static class SwingScale
{
    /// <summary>A swing's distance in yards runs from 0 to this, a full swing.</summary>
    public const int Full = 250;
}
