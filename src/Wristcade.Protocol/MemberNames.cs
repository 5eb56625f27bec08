namespace Wristcade.Protocol;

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
