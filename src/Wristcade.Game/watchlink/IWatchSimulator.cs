namespace Wristcade.Game;

/// <summary>
/// The in-app simulated watch a desktop host may offer through the engine's services, so the
/// open-watch tip can start it and show where a real or console watch connects. Absent on platforms
/// without a watch link. Main thread only.
/// </summary>
public interface IWatchSimulator
{
    /// <summary>True once the simulated watch was started (it connects and reconnects by itself).</summary>
    bool IsRunning { get; }

    /// <summary>Where a watch connects, for example "ws://127.0.0.1:47800/watch"; empty when the link
    /// is not listening.</summary>
    string LinkAddress { get; }

    /// <summary>Starts the simulated watch, which connects as soon as the link listens; does nothing
    /// while it runs already.</summary>
    void Start();
}
