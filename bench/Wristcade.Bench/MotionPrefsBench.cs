using BenchmarkDotNet.Attributes;
using Wristcade.Engine.Core;
using Wristcade.Engine.Services;
using Wristcade.Game;
using Wristcade.Game.ActionGames;

namespace Wristcade.Bench;
/// <summary>
/// What one watch motion costs the main thread as the app runs it: the text queued for "Manager", then
/// one 60 fps frame that delivers it (reaction, a rising count stored) and ends with the preferences'
/// turn. Once with the preferences kept in memory (the baseline), once with a file on disk, so the
/// difference is what storing the count costs the frame. Goal: the file adds at most 5 µs and 200 B a
/// motion (the text of the file itself, made when a write is due).
/// <code>dotnet run -c Release --project bench/Wristcade.Bench -- --filter *MotionPrefsBench*</code>
/// </summary>
[MemoryDiagnoser]
[InvocationCount(4096)]
public class MotionPrefsBench
{
    [Params(false, true)]
    public bool OnDisk { get; set; }

    GameEngine _engine = null!;
    string? _dir;
    string[] _texts = [];
    int _next;

    [GlobalSetup]
    public void Setup()
    {
        _dir = OnDisk ? Directory.CreateTempSubdirectory("wristcade-bench-").FullName : null;
        _engine = BenchScene.ActionFrontEnd(_dir == null ? null : Path.Combine(_dir, "prefs.json"));
        BenchScene.Settle(_engine);
        // A count that rises with every motion, as a watch sends it; made up front so the texts cost nothing here.
        _texts = Enumerable.Range(1, 1 << 20)
            .Select(i => "{\"MT\":\"tovark\",\"airRevolver\":0,\"airType\":\"airRevolver\",\"shotCount\":" + i + "}").ToArray();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Shutdown();
        if (_dir != null) Directory.Delete(_dir, recursive: true);
    }

    [Benchmark]
    public void MotionFrame()
    {
        _engine.SendMessage("Manager", nameof(TovarkManager.OnPluginCallBack), _texts[_next++ & ((1 << 20) - 1)]);
        _engine.Step(1f / 60);
    }
}

/// <summary>
/// The part of a preferences write left on the main thread: the snapshot of every value as the file's
/// text. Goal: the text itself is the only allocation (its length plus an array's 24 bytes).
/// <code>dotnet run -c Release --project bench/Wristcade.Bench -- --filter *PrefsSnapshotBench*</code>
/// </summary>
[MemoryDiagnoser]
public class PrefsSnapshotBench
{
    [Params(10, 1024)]
    public int Keys { get; set; }

    Prefs _prefs = null!;

    [GlobalSetup]
    public void Setup()
    {
        _prefs = new Prefs(null, new Log());
        _prefs.Reserve([.. PrefKeys.Reserved]);
        _prefs.SetInt(PrefKeys.PrivacyAgree, 1);
        for (int i = 0; _prefs.Count < Keys; i++) _prefs.SetInt(i < 7 ? AirTypeNames.All[i] : "air" + i.ToString("x8", System.Globalization.CultureInfo.InvariantCulture), i * 37);
        Console.WriteLine($"// snapshot of {Keys} keys: {_prefs.Snapshot().Length} bytes of text");
    }

    [Benchmark]
    public int Snapshot() => _prefs.Snapshot().Length;
}
