using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Wristcade.Engine.Core;
using Wristcade.Game.ActionGames;

namespace Wristcade.Bench;
/// <summary>
/// A motion from the watch as the app runs it: the text (with a count one higher than the last, so
/// the stored count changes as it does in play) queued for "Manager" through the engine, delivered
/// by the engine's lookup at the start of a frame, its reaction played out over the second of frames
/// that follows (the basketball's result lands in it), and the stored count written where the app
/// writes it. <see cref="IdleSecond"/> runs the same 60 frames without a text, so
/// <c>MotionSecond - IdleSecond</c> is what one motion costs the main thread, beside
/// <see cref="JsonDocument.Parse(string, JsonDocumentOptions)"/> of the same text. Goals: no file write
/// on the main thread, and no allocation beyond the parse's own.
/// <para>The scene is the whole action front end, with the preferences in a file; no sound device.</para>
/// <code>dotnet run -c Release --project bench/Wristcade.Bench -- --filter *DispatchBench*</code>
/// </summary>
[MemoryDiagnoser]
public class DispatchBench
{
    const int FramesPerSecond = 60;

    static readonly Dictionary<string, string> s_texts = new()
    {
        ["revolver"] = "{\"MT\":\"tovark\",\"airType\":\"airRevolver\",\"shotCount\":{0}}",
        ["basketball-hit"] = "{\"MT\":\"tovark\",\"airType\":\"airBasketball\",\"shotCount\":{0}}",
        ["basketball-miss"] = "{\"MT\":\"tovark\",\"airType\":\"airBasketball\",\"shotCount\":{0},\"arg1\":\"miss\"}",
        ["slap"] = "{\"MT\":\"tovark\",\"airType\":\"airSlap\",\"shotCount\":{0},\"arg1\":\"LeftSide\"}",
    };

    [Params("revolver", "basketball-hit", "basketball-miss", "slap")]
    public string Motion { get; set; } = "revolver";

    // Texts arrive from the network as new strings; they are made ahead so making them is not measured.
    string[] _texts = [];
    int _next;
    GameEngine _engine = null!;
    string _dir = "";

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("wristcade-dispatch-").FullName;
        _engine = BenchScene.ActionFrontEnd(Path.Combine(_dir, "prefs.json"));
        BenchScene.Settle(_engine);
        _texts = new string[1 << 16];
        for (int i = 0; i < _texts.Length; i++) _texts[i] = s_texts[Motion].Replace("{0}", (i % 90 + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        // One motion of each kind before the measurement.
        MotionSecond();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Shutdown();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public JsonValueKind JsonDocumentParse()
    {
        using var doc = JsonDocument.Parse(_texts[_next++ & (_texts.Length - 1)]);
        return doc.RootElement.ValueKind;
    }

    [Benchmark]
    public void MotionSecond()
    {
        _engine.SendMessage("Manager", nameof(TovarkManager.OnPluginCallBack), _texts[_next++ & (_texts.Length - 1)]);
        for (int i = 0; i < FramesPerSecond; i++) _engine.Step(1f / FramesPerSecond);
    }

    [Benchmark]
    public void IdleSecond()
    {
        for (int i = 0; i < FramesPerSecond; i++) _engine.Step(1f / FramesPerSecond);
    }
}
