using System.Collections;
using BenchmarkDotNet.Attributes;
using Wristcade.Engine.Core;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Timing;

namespace Wristcade.Bench;
/// <summary>
/// One steady engine frame: 1,000 shown objects each with an updating component, 100 running routines
/// and 100 running tweens. Nothing starts during the measured frames, so the goal is 0 bytes a frame.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBench
{
    GameEngine _engine = null!;

    sealed class Spinner : Component
    {
        public float Speed = 1;
        protected internal override void Update()
        {
            var p = Transform.LocalPosition;
            p.X += Speed * Time.DeltaTime;
            Transform.LocalPosition = p;
        }
    }

    sealed class Ticker : Component
    {
        public int Ticks;
        public IEnumerator Tick()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine(new EngineOptions { Seed = 1 });
        var groups = new GameObject[10];
        for (int g = 0; g < groups.Length; g++) groups[g] = _engine.Scene.CreateObject("group" + g);
        for (int i = 0; i < 1000; i++)
        {
            // Some at the root, most under a group, as a real scene has them.
            var o = _engine.Scene.CreateObject("o" + i, i % 4 == 0 ? null : groups[i % groups.Length]);
            o.AddComponent(new Spinner { Speed = 1 + i % 7 });
        }
        var ticker = _engine.Scene.CreateObject("ticker").AddComponent<Ticker>();
        for (int i = 0; i < 100; i++) ticker.StartRoutine(ticker.Tick());
        var values = new float[100];
        for (int i = 0; i < 100; i++)
        {
            int k = i;
            _engine.Tweens.To(() => values[k], v => values[k] = v, 1, 1e7f, ease: (Ease)(i % 15));
        }
        // Past Start and the first frame of every tween.
        for (int i = 0; i < 10; i++) _engine.Step(1f / 60);
        if (_engine.Routines.Count != 100 || _engine.Tweens.Count != 100) throw new InvalidOperationException("bench scene is not as meant");
    }

    [Benchmark]
    public void Frame() => _engine.Step(1f / 60);
}
