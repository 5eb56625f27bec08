using System.Globalization;
using System.Numerics;
using Wristcade.Engine;

namespace Wristcade.Game;

/// <summary>
/// What a golf swing from the watch is handed to: the driving range. The dispatcher gives the swing
/// distance in yards to the first one in the scene; without one, a swing does nothing more.
/// </summary>
public interface IWatchSwingTarget
{
    void WatchHit(float m_watchDistance);
}

// Inbound watch texts and the phone-side test input.
public partial class TovarkManager
{
    /// <summary>A shake of the phone stronger than this, in g, is a motion of the test input.</summary>
    const float ShakeMotion = 2f;
    /// <summary>A test slap whose shake is stronger than this, in g, comes from the left.</summary>
    const float ShakeLeftSlap = 3f;
    /// <summary>Least frame time, in seconds, from one shake motion to the next.</summary>
    const float ShakeRepeatGuard = 0.25f;

    readonly InboundMessage _inbound = new();
    bool _handling;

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
        // One kept reader serves every text; a text handled from inside another gets its own.
        var msgJson = _handling ? new InboundMessage() : _inbound;
        if (!msgJson.TryDecode(msg)) return;
        bool outer = !_handling;
        _handling = true;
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
        finally
        {
            if (outer) _handling = false;
        }
    }

    /// <summary>Acts on a typed message; "MT" was a JSON string. Without a selection screen beside it nothing happens.</summary>
    void RouteByType(string type, InboundMessage msgJson)
    {
        if (GetComponent<InterfaceManager>() is not { } screen) return;
        switch (type)
        {
            case "sync":
            case "changeAir":
                screen.openWatchTip?.SetActive(false);
                SyncWatch(msgJson, type == "sync");
                break;
            case "changeAudioInWatch":
                screen.openWatchTip?.SetActive(false);
                if (msgJson.Has("playAudioInWatch")) screen.ChangeAudioSetting(!msgJson.Flag("playAudioInWatch"), false);
                break;
            case "tovark":
                screen.openWatchTip?.SetActive(false);
                if (!msgJson.Has("airType")) break;
                string game = msgJson.Text("airType");
                string arg1 = msgJson.Has("arg1") ? msgJson.Text("arg1") : "";
                screen.ReactModeUI(game, true);
                int count = msgJson.Has("shotCount") ? msgJson.Count("shotCount") : 0;
                ShotPlay(game, count, arg1);
                break;
            case "end":
                screen.openWatchTip?.SetActive(true);
                break;
        }
    }

    /// <summary>
    /// The watch's state ("sync", with the sound routing) or its game choice ("changeAir"): a game other
    /// than the selected one stops the guide and every sound before the carousel follows; a count is stored.
    /// </summary>
    public void SyncWatch(InboundMessage msgJson, bool syncAudioSource)
    {
        var screen = GetComponent<InterfaceManager>();
        if (syncAudioSource && msgJson.Has("playAudioInWatch"))
            screen?.ChangeAudioSetting(!msgJson.Flag("playAudioInWatch"), false);
        if (!msgJson.Has("airType")) return;
        string game = msgJson.Text("airType");
        if (screen != null && AirTypeNames.Name(screen.airType) != game)
        {
            StopGuide();
            audioManager?.StopAllAudio();
            screen.ReactModeUI(game, true);
        }
        if (msgJson.Has("shotCount")) SetScore(game, msgJson.Count("shotCount"));
    }

    /// <summary>One motion the watch recognised: completes a shown guide, stores the count and plays the game's reaction.</summary>
    public void ShotPlay(string watchAirType, int shotCount, string arg1)
    {
        CompleteGuideCheck();
        SetScore(watchAirType, shotCount);
        switch (watchAirType)
        {
            case "airBasketball": Basket(arg1); break;
            case "airRevolver": Revolver(); break;
            case "airWhip": Candle(); break;
            case "airMotoPower": Moto(); break;
            case "airSlap": Slap(arg1 == "LeftSide"); break;
            case "airFrisbee": Frisbee(); break;
            case "airGolf":
                int distance = SwingDistance(arg1);
                Engine.Scene.FindFirst<IWatchSwingTarget>()?.WatchHit(distance);
                break;
        }
    }

    /// <summary>A whole decimal number in the 32-bit range, blanks around it and a sign allowed; anything else is 0.</summary>
    static int SwingDistance(string arg1) =>
        int.TryParse(arg1, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture, out int d) ? d : 0;

    protected override void Update()
    {
        LandThrows();
        // The desktop build has no watch in the hand: keys and the second pointer button stand in for it.
        if (Engine.Platform == RuntimePlatform.Desktop) ActionReact();
    }

    /// <summary>
    /// Phone-side test input, once per frame: a strong shake with the second pointer button held (at
    /// most once per 0.25 s of frame time) or keys "1" to "7" play the selected game's reaction. It
    /// stores no count and sends nothing to the watch.
    /// </summary>
    public void ActionReact()
    {
        timer += Time.DeltaTime;
        var input = Input;
        var screen = GetComponent<InterfaceManager>();

        if (Magnitude(input.Acceleration) > ShakeMotion && input.GetMouseButton(1) && timer > ShakeRepeatGuard)
        {
            timer = 0;
            switch (screen?.airType)
            {
                case AirType.airBasketball: CompleteGuideCheck(); TestBasket(); break;
                case AirType.airRevolver: CompleteGuideCheck(); Revolver(); break;
                case AirType.airWhip: CompleteGuideCheck(); Candle(); break;
                case AirType.airMotoPower: CompleteGuideCheck(); Moto(); break;
                case AirType.airSlap: CompleteGuideCheck(); Slap(Magnitude(input.Acceleration) > ShakeLeftSlap); break;
                case AirType.airFrisbee: CompleteGuideCheck(); Frisbee(); break;
            }
        }

        switch (screen?.airType)
        {
            case AirType.airBasketball:
                if (input.GetKeyDown(Key.Alpha1)) { CompleteGuideCheck(); TestBasket(); }
                break;
            case AirType.airRevolver:
                if (input.GetKeyDown(Key.Alpha2)) { CompleteGuideCheck(); Revolver(); }
                break;
            case AirType.airWhip:
                if (input.GetKeyDown(Key.Alpha3)) { CompleteGuideCheck(); Candle(); }
                break;
            case AirType.airMotoPower:
                if (input.GetKeyDown(Key.Alpha4)) { CompleteGuideCheck(); Moto(); }
                break;
            case AirType.airSlap:
                if (input.GetKeyDown(Key.Alpha5)) { CompleteGuideCheck(); Slap(true); }
                if (input.GetKeyDown(Key.Alpha6)) { CompleteGuideCheck(); Slap(false); }
                break;
            case AirType.airFrisbee:
                if (input.GetKeyDown(Key.Alpha7)) { CompleteGuideCheck(); Frisbee(); }
                break;
        }
    }

    /// <summary>A test throw: one in five misses. It plays and lights like a watch's throw but is no
    /// count: the board keeps showing the basketball count, and nothing is stored.</summary>
    void TestBasket() => BasketDelay(Random.Index(5) == 0, counted: false);

    static float Magnitude(Vector3 v) => v.Length();
}
