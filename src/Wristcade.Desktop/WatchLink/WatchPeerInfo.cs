namespace Wristcade.Desktop.WatchLink;

/// <summary>What the link knows of the connected watch.</summary>
/// <param name="Waiting">Frames waiting to be written to it.</param>
public sealed record WatchPeerInfo(int Id, string Remote, string UserAgent, DateTime ConnectedAtUtc, long TextsIn, long TextsOut, int Waiting);
