namespace Wristcade.Protocol;

/// <summary>The one "pingResult" the phone answers.</summary>
public static class PingResults
{
    public const string Success = "SUCCESS";
}
