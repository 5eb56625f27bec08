using Wristcade.Desktop.WatchLink;
using Wristcade.Engine.Core;
using Wristcade.Engine.Platform;
using Wristcade.Game.ActionGames;
using Wristcade.Game.WatchLink;

namespace Wristcade.Bench;
/// <summary>Scenes the benchmarks run on.</summary>
static class BenchScene
{
    sealed class QuietPlugin : StandInJavaObject
    {
        public void setCallBackObjectName(string name) { }
        public void initSDK() { }
        public void sendMessage(string msg) { }
    }

    /// <summary>
    /// An engine with the action front end, the player's consent given and the watch bridge opened on
    /// a plugin that drops what it is sent; preferences in <paramref name="prefsPath"/> (null: in memory).
    /// </summary>
    public static GameEngine ActionFrontEnd(string? prefsPath = null)
    {
        var java = new StandInJavaBridge();
        java.Register(WearEngineOstraPlugin.PluginClassName, () => new QuietPlugin());
        var engine = new GameEngine(new EngineOptions { Seed = 1, JavaBridge = java, PrefsPath = prefsPath });
        WearEngineOstraPlugin.Bind(engine);
        engine.Prefs.SetInt("privacyAgree", 1);
        Wristcade.Content.ActionFrontEnd.Build(engine);
        return engine;
    }

    /// <summary>An engine with the shipped desktop watch link behind its bridge, listening on a free loopback port.</summary>
    public static GameEngine WithDesktopLink(EngineOptions options)
    {
        var java = new StandInJavaBridge();
        GameEngine? engine = null;
        DesktopWatch.Register(java, () => engine!, new WatchLinkSettings("127.0.0.1", 0));
        engine = new GameEngine(options with { JavaBridge = java });
        WearEngineOstraPlugin.Bind(engine);
        return engine;
    }

    /// <summary>
    /// Past the start tip and the carousel's easing, with the open-watch tip hidden the way a watch
    /// hides it, so the frame is the front end at rest with a watch connected.
    /// </summary>
    public static void Settle(GameEngine engine)
    {
        for (int i = 0; i < 150; i++) engine.Step(1f / 60);
        engine.SendMessage("Manager", nameof(TovarkManager.OnPluginCallBack), "{\"MT\":\"changeAudioInWatch\",\"playAudioInWatch\":false}");
        for (int i = 0; i < 300; i++) engine.Step(1f / 60);
    }
}
