using System.Reflection;
using Wristcade.Desktop.WatchLink;
using Wristcade.Engine;

namespace Wristcade.Desktop;

/// <summary>
/// Calls the desktop watch plugin's set-up (<c>DesktopWatch.Register</c> and <c>DesktopWatch.StartSimWatch</c>
/// in WatchLink/) when it is there. Reflection keeps this file building while the watch link is being
/// written; once it is, these two calls can be made directly.
/// </summary>
static class WatchWiring
{
    static readonly Type? DesktopWatch = typeof(WatchWiring).Assembly.GetType("Wristcade.Desktop.WatchLink.DesktopWatch");

    public static bool Available => DesktopWatch != null;

    public static void Register(StandInJavaBridge bridge, Func<Engine.Engine> engine, WatchLinkSettings settings, Log? log)
    {
        var m = DesktopWatch?.GetMethod("Register", BindingFlags.Public | BindingFlags.Static,
            [typeof(StandInJavaBridge), typeof(Func<Engine.Engine>), typeof(WatchLinkSettings)]);
        if (m == null) { log?.Info("watch link: the desktop watch plugin is not built in; the watch bridge stays closed"); return; }
        Invoke(m, [bridge, engine, settings]);
    }

    public static void StartSimWatch(Engine.Engine engine, WatchLinkSettings settings)
    {
        var m = DesktopWatch?.GetMethod("StartSimWatch", BindingFlags.Public | BindingFlags.Static,
            [typeof(Engine.Engine), typeof(WatchLinkSettings)]);
        if (m == null) { engine.Log.Info("watch link: no simulated watch is built in"); return; }
        Invoke(m, [engine, settings]);
    }

    static void Invoke(MethodInfo m, object[] args)
    {
        try { m.Invoke(null, args); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }
}
