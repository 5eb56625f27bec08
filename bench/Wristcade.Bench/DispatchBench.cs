using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Wristcade.Engine;
using Wristcade.Game;

namespace Wristcade.Bench;

using Engine = Wristcade.Engine.Engine;

/// <summary>
/// One motion event from the watch: its text through <see cref="TovarkManager.OnPluginCallBack"/> to
/// the game's reaction (log line, reading, carousel jump, stored count, sound through the pool, the
/// animator's trigger), beside <see cref="JsonDocument.Parse(string, JsonDocumentOptions)"/> of the
/// same text. Goal: at most twice the parse's time and allocations.
/// <para>
/// Frames do not run between invocations, so each iteration ends with frames that let the basketball
/// routines finish, and the clips are silent (length 0), as sources are free again in a running app.
/// </para>
/// <code>dotnet run -c Release --project bench/Wristcade.Bench -- --filter *DispatchBench*</code>
/// </summary>
[MemoryDiagnoser]
[InvocationCount(131072)]
public class DispatchBench
{
    static readonly Dictionary<string, string> s_texts = new()
    {
        ["revolver"] = "{\"MT\":\"tovark\",\"airType\":\"airRevolver\",\"shotCount\":12}",
        ["basketball-hit"] = "{\"MT\":\"tovark\",\"airType\":\"airBasketball\",\"shotCount\":12}",
        ["basketball-miss"] = "{\"MT\":\"tovark\",\"airType\":\"airBasketball\",\"shotCount\":12,\"arg1\":\"miss\"}",
        ["slap"] = "{\"MT\":\"tovark\",\"airType\":\"airSlap\",\"shotCount\":12,\"arg1\":\"LeftSide\"}",
    };

    [Params("revolver", "basketball-hit", "basketball-miss", "slap")]
    public string Motion { get; set; } = "revolver";

    string Text => s_texts[Motion];
    string _text = "";

    Engine _engine = null!;
    TovarkManager _tovark = null!;
    Animator[] _animators = [];

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { Seed = 1, JavaBridge = new StandInJavaBridge() });
        BenchScene.BindQuietBridge(_engine);
        BenchScene.BuildSmall(_engine, silentClips: true);
        BenchScene.Settle(_engine);
        _tovark = _engine.Scene.Find("Manager")!.GetComponent<TovarkManager>()!;
        _animators = _engine.Scene.FindAll<Animator>().ToArray();
        _text = Text;
        // A first call of each kind outside the measurement.
        _tovark.OnPluginCallBack(_text);
        Cleanup();
    }

    [IterationCleanup]
    public void Cleanup()
    {
        // Throws land, their score lights start, flash and fade.
        for (int i = 0; i < 5; i++) _engine.Step(1f);
        foreach (var a in _animators) a.ClearFiredTriggers();
    }

    [Benchmark(Baseline = true)]
    public JsonValueKind JsonDocumentParse()
    {
        using var doc = JsonDocument.Parse(_text);
        return doc.RootElement.ValueKind;
    }

    [Benchmark]
    public void OnPluginCallBack() => _tovark.OnPluginCallBack(_text);
}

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

    /// <summary>
    /// The "Manager" object with the selection screen, the action-game controller and the sound pool,
    /// and the references they use: seven carousel entries with animators, tips, dots, score board, guide.
    /// </summary>
    public static void BuildSmall(Engine engine, bool silentClips)
    {
        engine.Prefs.SetInt("privacyAgree", 1);
        var scene = engine.Scene;
        using var load = scene.BeginLoad();
        var manager = scene.CreateObject("Manager");
        var screen = manager.AddComponent<InterfaceManager>();
        var t = manager.AddComponent<TovarkManager>();
        var pool = manager.AddComponent<AudioManager>();
        var template = scene.CreateObject("AudioSource", manager);
        template.SetActive(false);
        pool.audioSourceObj = template.AddComponent<AudioSource>();

        var modes = scene.CreateObject("Modes");
        var animators = new Animator[7];
        for (int i = 0; i < 7; i++)
        {
            var entry = scene.CreateObject("Entry" + i, modes);
            entry.Transform.LocalPosition = new System.Numerics.Vector3(10 * i, 0, 0);
            animators[i] = entry.AddComponent<Animator>();
        }
        var ui = scene.CreateObject("Canvas");
        ui.AddComponent<Canvas>();
        GameObject Ui(string name, bool shown = true)
        {
            var o = scene.CreateObject(name, ui);
            o.AddComponent<RectTransform>();
            o.SetActive(shown);
            return o;
        }
        screen.startTip = Ui("StartTip", false);
        screen.openWatchTip = Ui("OpenWatchTip", false);
        screen.openWatchImage = screen.openWatchTip.AddComponent<UIImage>();
        screen.privacyTip = Ui("PrivacyTip", false);
        var dots = Ui("Dots");
        screen.countPoint = scene.CreateObject("Dot", dots);
        screen.countPoint.AddComponent<RectTransform>();
        screen.countPoint.AddComponent<UIImage>();
        screen.modeParent = modes;
        screen.audioSettingImage = Ui("AudioButton").AddComponent<UIImage>();

        (t.airBasketball, t.airRevolver, t.airWhip, t.airMotoPower, t.airSlap, t.airFrisbee) =
            (animators[0], animators[1], animators[2], animators[3], animators[4], animators[5]);
        foreach (var list in TovarkManager.ClipLists)
            list.Of(t) = [new AudioClip(list.Name + "0", new short[silentClips ? 0 : 22050]), new AudioClip(list.Name + "1", new short[silentClips ? 0 : 22050])];
        t.basketScoreText = Ui("Score").AddComponent<UIText>();
        t.guideObj = Ui("Guide", false);
        t.guideImage1 = t.guideObj.AddComponent<UIImage>();
        var complete = Ui("CompleteTip", false);
        t.completeTip = complete.AddComponent<CanvasGroup>();
        for (int d = 0; d < 10; d++)
        {
            t.lightLs.Add(Ui("L" + d)); t.lightLs[d].AddComponent<CanvasGroup>().Alpha = 0;
            t.lightRs.Add(Ui("R" + d)); t.lightRs[d].AddComponent<CanvasGroup>().Alpha = 0;
        }
        t.score23 = Ui("Score23"); t.score23.AddComponent<CanvasGroup>().Alpha = 0;
        t.score60 = Ui("Score60"); t.score60.AddComponent<CanvasGroup>().Alpha = 0;
    }

    /// <summary>
    /// Past the start tip and the carousel's easing, with the open-watch tip hidden the way a watch
    /// hides it, so the frame is the front end at rest with a watch connected.
    /// </summary>
    public static void Settle(Engine engine)
    {
        for (int i = 0; i < 150; i++) engine.Step(1f / 60);
        engine.SendMessage("Manager", nameof(TovarkManager.OnPluginCallBack), "{\"MT\":\"changeAudioInWatch\",\"playAudioInWatch\":false}");
        for (int i = 0; i < 300; i++) engine.Step(1f / 60);
    }
}
