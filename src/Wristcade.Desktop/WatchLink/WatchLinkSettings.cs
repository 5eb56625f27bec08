using Wristcade.Game;

namespace Wristcade.Desktop.WatchLink;

/// <summary>Where the desktop watch link listens, and the token a client must present off loopback.</summary>
public sealed record WatchLinkSettings(string Host = WatchLinkDefaults.Host, int Port = WatchLinkDefaults.Port, string? Token = null);
