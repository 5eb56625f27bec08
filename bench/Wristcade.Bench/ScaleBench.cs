using System.Collections;
using BenchmarkDotNet.Attributes;
using Wristcade.Engine.Core;
using Wristcade.Engine.SceneGraph;

namespace Wristcade.Bench;
/// <summary>
/// The engine's bookkeeping at scale: a scene of <see cref="Alive"/> objects, each with an updating
/// component, a tenth at the root and the rest under a hundred groups, every tenth running a routine.
/// <list type="bullet">
/// <item><see cref="SteadyFrame"/>: one frame of that scene (the base);</item>
/// <item><see cref="ChurnFrame"/>: the same frame while 100 objects are made (half at the root, half
/// under a group, each starting a routine) and the 100 made in the frame before are destroyed.
/// Goal: at most 1.2x the steady frame at 100,000 objects;</item>
/// <item><see cref="MessageToNamedObject"/>: a text queued for a named object and delivered, as the
/// watch link's are. Goal: the same cost at 100 and at 100,000 objects.</item>
/// </list>
/// <code>dotnet run -c Release --project bench/Wristcade.Bench -- --filter *ScaleBench*</code>
/// </summary>
[MemoryDiagnoser]
public class ScaleBench
{
    [Params(100, 100_000)]
    public int Alive { get; set; }

    GameEngine _engine = null!;
    GameObject[] _groups = [];
    readonly Queue<GameObject> _made = new();
    int _serial;

    sealed class Mover : Component
    {
        public float Speed = 1;
        protected internal override void Update()
        {
            var p = Transform.LocalPosition;
            p.X += Speed * Time.DeltaTime;
            Transform.LocalPosition = p;
        }

        public IEnumerator Pulse()
        {
            while (true)
            {
                Speed = -Speed;
                yield return null;
            }
        }
    }

    /// <summary>What a message lands on.</summary>
    public sealed class Receiver : Component
    {
        public int Received;
        public void OnText(string text) => Received += text.Length;
    }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine(new EngineOptions { Seed = 1 });
        _groups = new GameObject[100];
        for (int g = 0; g < _groups.Length; g++) _groups[g] = _engine.Scene.CreateObject("group" + g);
        for (int i = 0; i < Alive; i++)
        {
            var o = _engine.Scene.CreateObject("o" + i, i % 10 == 0 ? null : _groups[i % _groups.Length]);
            var m = o.AddComponent(new Mover { Speed = 1 + i % 7 });
            if (i % 10 == 3) m.StartRoutine(m.Pulse());
        }
        // The receiver sits late in scene order, as a manager made after the scene would.
        _engine.Scene.CreateObject("Receiver").AddComponent<Receiver>();
        for (int i = 0; i < 3; i++) _engine.Step(1f / 60);
        for (int i = 0; i < 100; i++) Make();
        _engine.Step(1f / 60);
    }

    void Make()
    {
        int n = _serial++;
        var o = _engine.Scene.CreateObject("fx", n % 2 == 0 ? null : _groups[n % _groups.Length]);
        var m = o.AddComponent<Mover>();
        m.StartRoutine(m.Pulse());
        _made.Enqueue(o);
    }

    [Benchmark(Baseline = true)]
    public void SteadyFrame() => _engine.Step(1f / 60);

    [Benchmark]
    public void ChurnFrame()
    {
        for (int i = 0; i < 100; i++) _made.Dequeue().Destroy();
        for (int i = 0; i < 100; i++) Make();
        _engine.Step(1f / 60);
    }

    [Benchmark]
    public void MessageToNamedObject()
    {
        _engine.SendMessage("Receiver", nameof(Receiver.OnText), "{\"MT\":\"tovark\"}");
        _engine.DeliverMessages();
    }
}

/// <summary>
/// The churn goal measured in one process, steady and churn frames in turns of 20, so the machine's
/// load falls on both alike (BenchmarkDotNet runs each benchmark in a process of its own, minutes
/// apart on a shared machine): <c>dotnet run -c Release --project bench/Wristcade.Bench -- scale</c>.
/// </summary>
static class ScaleRuns
{
    public static int Measure(string[] args)
    {
        int alive = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 100_000;
        var bench = new ScaleBench { Alive = alive };
        bench.Setup();
        var steady = new List<double>();
        var churn = new List<double>();
        for (int warm = 0; warm < 100; warm++) { bench.SteadyFrame(); bench.ChurnFrame(); }
        for (int turn = 0; turn < 60; turn++)
        {
            steady.Add(Block(bench.SteadyFrame));
            churn.Add(Block(bench.ChurnFrame));
        }
        double s = Median(steady), c = Median(churn);
        Console.WriteLine(FormattableString.Invariant(
            $"{alive} objects: steady frame {s * 1000:0.0} us, frame with 100 made and 100 destroyed {c * 1000:0.0} us, ratio {c / s:0.00} (goal 1.2)"));
        return 0;

        static double Block(Action frame)
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < 20; i++) frame();
            return sw.Elapsed.TotalMilliseconds / 20;
        }

        static double Median(List<double> v)
        {
            var a = v.Order().ToArray();
            return a[a.Length / 2];
        }
    }
}
