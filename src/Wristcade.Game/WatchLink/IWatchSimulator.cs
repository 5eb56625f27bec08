namespace Wristcade.Game.WatchLink;

/// <summary>
/// The in-app simulated watch a desktop host may offer through the engine's services, so the
/// open-watch tip can start it and say how it is driven. Absent on platforms without a watch link.
/// Main thread only.
/// </summary>
public interface IWatchSimulator
{
    /// <summary>True once the simulated watch was started (it connects and reconnects by itself), until
    /// it stepped aside for another watch.</summary>
    bool IsRunning { get; }

    /// <summary>Where a watch connects, for example "ws://127.0.0.1:47800/watch"; empty when the link
    /// is not listening.</summary>
    string LinkAddress { get; }

    /// <summary>
    /// Puts the simulated watch's app in front: starts the watch, which connects as soon as the link
    /// listens; a watch already connected opens its app again and sends its state, as a watch app
    /// does when it is opened.
    /// </summary>
    void Start();

    /// <summary>True once the simulated watch sent its end (its app closed), until it sends anything else.</summary>
    bool AppEnded => false;

    /// <summary>The keys that drive it, with what each does, in the order to show them.</summary>
    IReadOnlyList<(char Key, string Meaning)> Keys { get; }
}
