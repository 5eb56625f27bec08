using BenchmarkDotNet.Attributes;
using Wristcade.Engine;

namespace Wristcade.Bench;

using Engine = Wristcade.Engine.Engine;

/// <summary>
/// One idle frame of the whole action-game front end, headless: no input, no watch text, the start
/// tip gone and the carousel at rest. <see cref="WatchConnected"/> false keeps the open-watch tip up
/// (the screen frozen); true hides it as a watch does. Goal: 0 bytes allocated and under 0.2 ms.
/// <code>dotnet run -c Release --project bench/Wristcade.Bench -- --filter *IdleFrameBench*</code>
/// </summary>
[MemoryDiagnoser]
public class IdleFrameBench
{
    [Params(false, true)]
    public bool WatchConnected { get; set; }

    Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = BenchScene.ActionFrontEnd();
        if (WatchConnected) BenchScene.Settle(_engine);
        else for (int i = 0; i < 450; i++) _engine.Step(1f / 60);
    }

    [Benchmark]
    public void Frame() => _engine.Step(1f / 60);
}
