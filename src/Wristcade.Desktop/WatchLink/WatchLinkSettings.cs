namespace Wristcade.Desktop.WatchLink;

/// <summary>Where the desktop watch link listens, and the token a client must present off loopback.</summary>
public sealed record WatchLinkSettings(string Host = "127.0.0.1", int Port = 47800, string? Token = null);
