using System.Globalization;
using System.Numerics;
using Wristcade.Engine.Platform;
using Wristcade.Engine.Services;
using Wristcade.Game.Screens;
using Wristcade.Game.WatchLink;

namespace Wristcade.Game.ActionGames;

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
            if (msgJson.Has(MemberNames.PingResult) && msgJson.Text(MemberNames.PingResult) == PingResults.Success)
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

    /// <summary>
    /// Acts on a typed message; "MT" was a JSON string. Without the action-game screen beside it (the
    /// golf front end) only a golf swing is taken, and handed to the golf screen's active controller.
    /// </summary>
    void RouteByType(string type, InboundMessage msgJson)
    {
        if (GetComponent<InterfaceManager>() is not { } screen)
        {
            if (type == MessageTypes.Tovark && GetComponent<AirGolfInterfaceManager>() != null
                && msgJson.Has(MemberNames.AirType) && msgJson.Text(MemberNames.AirType) == AirTypeNames.Golf)
                GolfSwing(msgJson.Has(MemberNames.Arg1) ? msgJson.Text(MemberNames.Arg1) : "");
            return;
        }
        switch (type)
        {
            case MessageTypes.Sync:
            case MessageTypes.ChangeAir:
                screen.HideOpenWatchTip();
                SyncWatch(msgJson, type == MessageTypes.Sync);
                break;
            case MessageTypes.ChangeAudioInWatch:
                screen.HideOpenWatchTip();
                if (msgJson.Has(MemberNames.PlayAudioInWatch)) screen.ChangeAudioSetting(!msgJson.Flag(MemberNames.PlayAudioInWatch), false);
                break;
            case MessageTypes.Tovark:
                screen.HideOpenWatchTip();
                if (!msgJson.Has(MemberNames.AirType)) break;
                string game = msgJson.Text(MemberNames.AirType);
                string arg1 = msgJson.Has(MemberNames.Arg1) ? msgJson.Text(MemberNames.Arg1) : "";
                screen.ReactModeUI(game, true);
                int count = msgJson.Has(MemberNames.ShotCount) ? msgJson.Count(MemberNames.ShotCount) : 0;
                ShotPlay(game, count, arg1);
                break;
            case MessageTypes.End:
                screen.ShowOpenWatchTip();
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
        if (syncAudioSource && msgJson.Has(MemberNames.PlayAudioInWatch))
            screen?.ChangeAudioSetting(!msgJson.Flag(MemberNames.PlayAudioInWatch), false);
        if (!msgJson.Has(MemberNames.AirType)) return;
        string game = msgJson.Text(MemberNames.AirType);
        if (screen != null && AirTypeNames.Name(screen.airType) != game)
        {
            StopGuide();
            audioManager?.StopAllAudio();
            screen.ReactModeUI(game, true);
        }
        if (msgJson.Has(MemberNames.ShotCount)) SetScore(game, msgJson.Count(MemberNames.ShotCount));
    }

    /// <summary>One motion the watch recognised: completes a shown guide, stores the count and plays the game's reaction.</summary>
    public void ShotPlay(string watchAirType, int shotCount, string arg1)
    {
        CompleteGuideCheck();
        SetScore(watchAirType, shotCount);
        switch (watchAirType)
        {
            case AirTypeNames.Basketball: Basket(arg1); break;
            case AirTypeNames.Revolver: Revolver(); break;
            case AirTypeNames.Whip: Candle(); break;
            case AirTypeNames.MotoPower: Moto(); break;
            case AirTypeNames.Slap: Slap(arg1 == Arg1Values.LeftSide); break;
            case AirTypeNames.Frisbee: Frisbee(); break;
            case AirTypeNames.Golf: GolfSwing(arg1); break;
        }
    }

    /// <summary>A golf swing goes to the first swing target of the scene: the driving range, or the golf screen's active controller.</summary>
    void GolfSwing(string arg1) => Engine.Scene.FindFirst<IWatchSwingTarget>()?.WatchHit(SwingDistance(arg1));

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
                if (input.GetKeyDown(TestKeys.Basketball)) { CompleteGuideCheck(); TestBasket(); }
                break;
            case AirType.airRevolver:
                if (input.GetKeyDown(TestKeys.Revolver)) { CompleteGuideCheck(); Revolver(); }
                break;
            case AirType.airWhip:
                if (input.GetKeyDown(TestKeys.Whip)) { CompleteGuideCheck(); Candle(); }
                break;
            case AirType.airMotoPower:
                if (input.GetKeyDown(TestKeys.MotoPower)) { CompleteGuideCheck(); Moto(); }
                break;
            case AirType.airSlap:
                if (input.GetKeyDown(TestKeys.SlapLeft)) { CompleteGuideCheck(); Slap(true); }
                if (input.GetKeyDown(TestKeys.SlapRight)) { CompleteGuideCheck(); Slap(false); }
                break;
            case AirType.airFrisbee:
                if (input.GetKeyDown(TestKeys.Frisbee)) { CompleteGuideCheck(); Frisbee(); }
                break;
        }
    }

    /// <summary>A test throw: one in five misses. It plays and lights like a watch's throw but is no
    /// count: the board keeps showing the basketball count, and nothing is stored.</summary>
    void TestBasket() => BasketDelay(Random.Index(5) == 0, counted: false);

    static float Magnitude(Vector3 v) => v.Length();
}

