namespace Wristcade.Protocol;

/// <summary>Where a desktop watch link listens unless told otherwise, and the address a watch connects to then.</summary>
public static class WatchLinkDefaults
{
    public const string Host = "127.0.0.1";
    public const int Port = 47800;
    /// <summary>The link's only path.</summary>
    public const string Path = "/watch";

    /// <summary>"ws://127.0.0.1:47800/watch".</summary>
    public static readonly string Address = $"ws://{Host}:{Port}{Path}";
}
