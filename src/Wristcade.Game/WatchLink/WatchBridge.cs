using Wristcade.Engine.Core;
using Wristcade.Engine.Platform;

namespace Wristcade.Game.WatchLink;

/// <summary>One engine's watch bridge: the plugin's Java object, opened at most once while the engine
/// runs. <see cref="WearEngineOstraPlugin"/> is its face.</summary>
public sealed class WatchBridge
{
    readonly GameEngine _engine;
    IJavaObject? androidPluginObj;

    internal WatchBridge(GameEngine engine) => _engine = engine;

    /// <summary>True once the plugin object is held.</summary>
    public bool IsOpen => androidPluginObj != null;

    /// <summary>Opens the plugin once: constructs it, hands it the callback object's name and starts it.</summary>
    public void Init(string callBackObjectName)
    {
        var java = _engine.JavaBridge;
        if (java == null) return;                    // the platform offers no Java bridge
        if (androidPluginObj != null) return;        // opened at most once while the app runs
        try
        {
            androidPluginObj = java.Construct(WearEngineOstraPlugin.PluginClassName);
            SetCallBackObjectName(callBackObjectName);
            androidPluginObj.Call("initSDK");
        }
        catch (Exception e)
        {
            // Nothing is undone: a constructed plugin stays, a failed construction is retried next time.
            _engine.Log.Error(e.Message);
        }
    }

    public void SetCallBackObjectName(string callBackObjectName) =>
        androidPluginObj?.Call("setCallBackObjectName", callBackObjectName);

    /// <summary>Passes one outbound text to the plugin unchanged; dropped while the bridge is closed.
    /// Errors of the Java side reach the caller.</summary>
    public void SendMessage(string msg) => androidPluginObj?.Call("sendMessage", msg);

    public void GetBoundDevices() => androidPluginObj?.Call("getBoundDevices");

    public void getCommonDevice() => androidPluginObj?.Call("getCommonDevice");

    public void GetWatchAppVersion() => androidPluginObj?.Call("getAppVersion");
}
