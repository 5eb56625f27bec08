using Wristcade.Engine.Core;
using Wristcade.Engine.Platform;
using Wristcade.Game.WatchLink;

namespace Wristcade.Desktop.WatchLink;

/// <summary>How the desktop host puts the watch link into the platform.</summary>
public static class DesktopWatch
{
    /// <summary>
    /// Maps the watch plugin's Java class name in <paramref name="bridge"/> to the desktop plugin. The
    /// plugin is made when the watch bridge opens, for the engine <paramref name="engine"/> returns then;
    /// it registers itself and the simulated watch (<see cref="IWatchSimulator"/>) in the engine's services.
    /// </summary>
    public static void Register(StandInJavaBridge bridge, Func<GameEngine> engine, WatchLinkSettings settings)
    {
        bridge.Register(WearEngineOstraPlugin.PluginClassName, () =>
        {
            var e = engine();
            var plugin = new DesktopWearEnginePlugin(e, settings);
            e.Services.Register(plugin);
            SimWatchService.For(e, settings);
            return plugin;
        });
    }

    /// <summary>Maps the watch plugin's Java class name to a replay of the session recorded in
    /// <paramref name="path"/> (<c>--replay</c>): the game hears the recorded watch, and no link listens.</summary>
    public static void RegisterReplay(StandInJavaBridge bridge, Func<GameEngine> engine, string path) =>
        bridge.Register(WearEngineOstraPlugin.PluginClassName, () => new ReplayWearEnginePlugin(engine(), path));

    /// <summary>
    /// Tells the game where the watch link stands (<see cref="IWatchLinkStatus"/>). With
    /// <paramref name="offBecause"/> the session has no link at all, for that reason; with
    /// <paramref name="phone"/> the phone link was asked for.
    /// </summary>
    public static void RegisterStatus(GameEngine engine, string? offBecause = null, bool phone = false) =>
        engine.Services.Register<IWatchLinkStatus>(new DesktopLinkStatus(engine, offBecause, phone));

    /// <summary>Starts the in-app simulated watch (--sim-watch): it connects as soon as the link
    /// listens and is driven by letter keys (<see cref="SimWatchKeys"/>).</summary>
    public static void StartSimWatch(GameEngine engine, WatchLinkSettings settings) => SimWatchService.For(engine, settings).Start();
}
