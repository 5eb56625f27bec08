using Wristcade.Engine;

namespace Wristcade.Game;

/// <summary>
/// The app's only door to the watch: holds the watch plugin's Java object and forwards outbound texts
/// to it. Static by design, as the plugin object lives as long as the app. The host binds the bridge
/// once to the engine it serves (<see cref="Bind"/>), which supplies the platform's Java bridge and the
/// log; an unbound bridge, or an engine without a Java bridge, stays closed and drops every call.
/// Main thread only.
/// </summary>
public static class WearEngineOstraPlugin
{
    /// <summary>Java class of the watch plugin on the app's Android side (on a desktop: the stand-in).</summary>
    public const string PluginClassName = "com.brenvale.wearEngineOstraPlugin.WearEngineOstraPlugin";

    static Wristcade.Engine.Engine? s_engine;
    static IJavaObject? androidPluginObj;

    /// <summary>Binds the bridge to the engine whose Java bridge and log it uses. The host calls this
    /// once, before the scene loads; binding again moves the bridge to the new engine but keeps an
    /// already opened plugin.</summary>
    public static void Bind(Wristcade.Engine.Engine engine) => s_engine = engine ?? throw new ArgumentNullException(nameof(engine));

    /// <summary>True once the plugin object is held.</summary>
    public static bool IsOpen => androidPluginObj != null;

    /// <summary>Back to an unbound, closed bridge; for tests only.</summary>
    internal static void ResetForTests()
    {
        s_engine = null;
        androidPluginObj = null;
    }

    /// <summary>Opens the plugin once: constructs it, hands it the callback object's name and starts it.</summary>
    public static void Init(string callBackObjectName)
    {
        var engine = s_engine;
        var java = engine?.JavaBridge;
        if (engine == null || java == null) return;   // the platform offers no Java bridge
        if (androidPluginObj != null) return;          // opened at most once while the app runs
        try
        {
            androidPluginObj = java.Construct(PluginClassName);
            SetCallBackObjectName(callBackObjectName);
            androidPluginObj.Call("initSDK");
        }
        catch (Exception e)
        {
            // Nothing is undone: a constructed plugin stays, a failed construction is retried next time.
            engine.Log.Error(e.Message);
        }
    }

    public static void SetCallBackObjectName(string callBackObjectName) =>
        androidPluginObj?.Call("setCallBackObjectName", callBackObjectName);

    /// <summary>Passes one outbound text to the plugin unchanged; dropped while the bridge is closed.
    /// Errors of the Java side reach the caller.</summary>
    public static void SendMessage(string msg) => androidPluginObj?.Call("sendMessage", msg);

    public static void GetBoundDevices() => androidPluginObj?.Call("getBoundDevices");

    public static void getCommonDevice() => androidPluginObj?.Call("getCommonDevice");

    public static void GetWatchAppVersion() => androidPluginObj?.Call("getAppVersion");
}

/// <summary>Placeholder of a bridge to the other phone platform's watch link; it has no operations.</summary>
public class WatchConnectivityOstraPlugin
{
}
