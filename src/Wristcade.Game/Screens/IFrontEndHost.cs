namespace Wristcade.Game.Screens;

/// <summary>
/// The host's way to change front ends, offered through the engine's services on a desktop: the
/// action games and the golf modes are separate scenes, and a button on each leads to the other.
/// Main thread only.
/// </summary>
public interface IFrontEndHost
{
    /// <summary>The front end shown now ("action" or "golf").</summary>
    string Current { get; }

    /// <summary>Shows another front end after the current frame: the scene is put away and the other one built.</summary>
    void Show(string frontEnd);
}
