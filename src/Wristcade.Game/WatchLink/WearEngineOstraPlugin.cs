using Wristcade.Engine.Core;

namespace Wristcade.Game.WatchLink;

/// <summary>
/// The app's only door to the watch: holds the watch plugin's Java object and forwards outbound texts
/// to it. Its static face is what the game calls; behind it each engine owns its own bridge
/// (<see cref="WatchBridge"/>, kept in the engine's services), so engines side by side (tests) never
/// share a plugin. The host binds the face once to the engine it serves (<see cref="Bind"/>), which
/// supplies the platform's Java bridge and the log; the binding follows the host's flow of control
/// (the thread and whatever it awaits), not the whole process. An unbound face, or an engine without a
/// Java bridge, stays closed and drops every call. Main thread only.
/// </summary>
public static class WearEngineOstraPlugin
{
    /// <summary>Java class of the watch plugin on the app's Android side (on a desktop: the stand-in).</summary>
    public const string PluginClassName = "com.brenvale.wearEngineOstraPlugin.WearEngineOstraPlugin";

    static readonly AsyncLocal<WatchBridge?> s_bound = new();

    /// <summary>Binds the face to the engine whose bridge, Java bridge and log it uses. The host calls
    /// this once, before the scene loads; binding again moves the face to the new engine's bridge, and
    /// an engine bound again finds its plugin as it left it.</summary>
    public static void Bind(GameEngine engine) => s_bound.Value = Of(engine ?? throw new ArgumentNullException(nameof(engine)));

    /// <summary>The engine's own bridge, made the first time it is asked for.</summary>
    public static WatchBridge Of(GameEngine engine)
    {
        var bridge = engine.Services.Get<WatchBridge>();
        if (bridge == null) engine.Services.Register(bridge = new WatchBridge(engine));
        return bridge;
    }

    /// <summary>True once the plugin object is held.</summary>
    public static bool IsOpen => s_bound.Value?.IsOpen == true;

    /// <summary>Back to an unbound face; for tests only.</summary>
    internal static void ResetForTests() => s_bound.Value = null;

    /// <summary>Opens the plugin once: constructs it, hands it the callback object's name and starts it.</summary>
    public static void Init(string callBackObjectName) => s_bound.Value?.Init(callBackObjectName);

    public static void SetCallBackObjectName(string callBackObjectName) => s_bound.Value?.SetCallBackObjectName(callBackObjectName);

    /// <summary>Passes one outbound text to the plugin unchanged; dropped while the bridge is closed.
    /// Errors of the Java side reach the caller.</summary>
    public static void SendMessage(string msg) => s_bound.Value?.SendMessage(msg);

    public static void GetBoundDevices() => s_bound.Value?.GetBoundDevices();

    public static void getCommonDevice() => s_bound.Value?.getCommonDevice();

    public static void GetWatchAppVersion() => s_bound.Value?.GetWatchAppVersion();
}

