namespace Wristcade.Game.ActionGames;

/// <summary>
/// What a golf swing from the watch is handed to: the driving range, or on the golf front end the
/// golf-mode screen. The dispatcher gives the swing distance in yards to the first one in the scene;
/// without one, a swing does nothing more.
/// </summary>
public interface IWatchSwingTarget
{
    void WatchHit(float m_watchDistance);
}
