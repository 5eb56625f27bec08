namespace Wristcade.Game;

public partial class TovarkManager
{
    /// <summary>
    /// Every text the watch plugin delivers arrives here, on the main thread between frames, one text at
    /// a time. Logged as received, decoded, a successful ping report answered with the sync request,
    /// then routed by its message type. A member of the wrong kind ends the handling with one error line;
    /// what was done before it stands.
    /// </summary>
    public void OnPluginCallBack(string msg)
    {
        msg ??= "";
        Log.Info(msg);
        if (!WatchMessage.TryDecode(msg, out var msgJson)) return;
        try
        {
            if (msgJson.Has("pingResult") && msgJson.Text("pingResult") == "SUCCESS")
                WearEngineOstraPlugin.SendMessage(WatchMessages.NeedSync);
            if (msgJson.Type is not { } type) return;
            RouteByType(type, msgJson);
        }
        catch (WatchMessageException e)
        {
            Log.Error(e.Message);
        }
    }

    /// <summary>Acts on a typed message; "MT" was a JSON string.</summary>
    partial void RouteByType(string type, WatchMessage msgJson);
}
