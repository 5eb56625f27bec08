namespace Wristcade.Game.WatchLink;

/// <summary>Placeholder of a bridge to the other phone platform's watch link; it has no operations.</summary>
public class WatchConnectivityOstraPlugin
{
}
