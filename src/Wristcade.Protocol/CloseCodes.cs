namespace Wristcade.Protocol;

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
