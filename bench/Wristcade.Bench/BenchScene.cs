using Wristcade.Content;
using Wristcade.Desktop.WatchLink;
using Wristcade.Engine;
using Wristcade.Game;

namespace Wristcade.Bench;

using Engine = Wristcade.Engine.Engine;

/// <summary>Scenes the benchmarks run on.</summary>
static class BenchScene
{
    sealed class QuietPlugin : StandInJavaObject
    {
        public void setCallBackObjectName(string name) { }
        public void initSDK() { }
        public void sendMessage(string msg) { }
    }

    /// <summary>A watch bridge whose plugin drops what it is sent.</summary>
    public static void BindQuietBridge(Engine engine)
    {
        if (engine.JavaBridge is StandInJavaBridge java) java.Register(WearEngineOstraPlugin.PluginClassName, () => new QuietPlugin());
        WearEngineOstraPlugin.Bind(engine);
    }

    /// <summary>An engine with the shipped desktop watch link behind its bridge, listening on a free loopback port.</summary>
    public static Engine WithDesktopLink(EngineOptions options)
    {
        var java = new StandInJavaBridge();
        Engine? engine = null;
        DesktopWatch.Register(java, () => engine!, new WatchLinkSettings("127.0.0.1", 0));
        engine = new Engine(options with { JavaBridge = java });
        WearEngineOstraPlugin.Bind(engine);
        return engine;
    }

    /// <summary>The action-game front end, as the app builds it (the name of what was built is returned).</summary>
    public static string BuildWhole(Engine engine)
    {
        ActionFrontEnd.Build(engine);
        return "Wristcade.Content.ActionFrontEnd";
    }

    /// <summary>
    /// Past the start tip and the carousel's easing, with the open-watch tip hidden the way a watch
    /// hides it, so the frame is the front end at rest with a watch connected.
    /// </summary>
    public static void Settle(Engine engine)
    {
        for (int i = 0; i < 150; i++) engine.Step(1f / 60);
        engine.SendMessage("Manager", "OnPluginCallBack", "{\"MT\":\"changeAudioInWatch\",\"playAudioInWatch\":false}");
        for (int i = 0; i < 300; i++) engine.Step(1f / 60);
    }
}
