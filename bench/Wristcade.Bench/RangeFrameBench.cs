using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wristcade.Content;
using Wristcade.Engine.Core;
using Wristcade.Engine.Physics;
using Wristcade.Game.Range;
using Wristcade.Game.Screens;

namespace Wristcade.Bench;
/// <summary>
/// One frame of the driving range as the action front end builds it, headless: physics and every
/// update together, with 51 balls on the range (49 resting where they landed, one on the tee, one in
/// flight). The flying ball is lifted back up whenever it gets low, so every measured frame is a frame
/// of steady flight. Goals: under 0.5 ms and 0 bytes a frame.
/// </summary>
[MemoryDiagnoser]
public class RangeFrameBench
{
    GameEngine _engine = null!;
    GolfManager1 _range = null!;
    Rigidbody _flyer = null!;
    const float Dt = 1f / 60;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine(new EngineOptions { Seed = 3, ScreenWidth = 540, ScreenHeight = 960 });
        _engine.Prefs.SetInt("privacyAgree", 1);
        ActionFrontEnd.Build(_engine);
        _engine.Step(Dt);
        var screen = _engine.Scene.Find("Manager")!.GetComponent<InterfaceManager>()!;
        screen.ReactModeUI("airGolf", true);
        _engine.Step(Dt);
        _range = _engine.Scene.FindFirst<GolfManager1>()!;
        var rnd = new Random(1);
        for (int i = 0; i < 50; i++)
        {
            _range.WatchHit(rnd.Next(60, 251));
            HeadlessRunner.RunFor(_engine, 0.5f, Dt);
        }
        HeadlessRunner.RunFor(_engine, 15, Dt);   // all at rest, asleep
        _range.WatchHit(250);
        _engine.Step(Dt);
        _flyer = _range.ball!;
        HeadlessRunner.RunFor(_engine, 2.5f, Dt);  // past the fresh ball on the tee and the count's start
        if (_range.balls.Count != 50 || !_flyer.GameObject.ActiveInHierarchy) throw new InvalidOperationException("bench range is not as meant");
    }

    [Benchmark]
    public void Frame()
    {
        var t = _flyer.Transform;
        if (t.Position.Y < 20)
        {
            var p = t.Position;
            t.Position = new Vector3(p.X, 60, p.Z - 30);
        }
        _engine.Step(Dt);
    }
}
