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
/// The scene is the action front end. Frames do not run between invocations, so each iteration ends
/// with frames that let the basketball routines finish, and the clips are silent (length 0), as
/// sources are free again in a running app.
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
        _engine = BenchScene.ActionFrontEnd();
        _tovark = _engine.Scene.Find("Manager")!.GetComponent<TovarkManager>()!;
        foreach (var list in TovarkManager.ClipLists) list.Of(_tovark) = [new AudioClip(list.Name + "0", []), new AudioClip(list.Name + "1", [])];
        BenchScene.Settle(_engine);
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

    /// <summary>
    /// An engine with the action front end, the player's consent given and the watch bridge opened on
    /// a plugin that drops what it is sent; the preferences in <paramref name="prefsPath"/>, or in memory.
    /// </summary>
    public static Engine ActionFrontEnd(string? prefsPath = null)
    {
        var java = new StandInJavaBridge();
        java.Register(WearEngineOstraPlugin.PluginClassName, () => new QuietPlugin());
        var engine = new Engine(new EngineOptions { Seed = 1, JavaBridge = java, PrefsPath = prefsPath });
        WearEngineOstraPlugin.Bind(engine);
        engine.Prefs.SetInt("privacyAgree", 1);
        Wristcade.Content.ActionFrontEnd.Build(engine);
        return engine;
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
