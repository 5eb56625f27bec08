using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wristcade.Content;
using Wristcade.Engine.Core;
using Wristcade.Engine.Physics;
using Wristcade.Game.Golf;
using Wristcade.Game.Screens;

namespace Wristcade.Bench;
/// <summary>
/// One frame of the golf front end as the desktop builds it, headless: all four golf controllers and
/// their courses present, physics and every update together, the training hole active with its ball
/// in flight. The ball is lifted back up whenever it comes down near 45 yards, so every measured
/// frame is a frame of steady flight (above the height where the descent views start). Goals: under
/// 0.5 ms and 0 bytes a frame.
/// </summary>
[MemoryDiagnoser]
public class GolfFrameBench
{
    GameEngine _engine = null!;
    Rigidbody _ball = null!;
    const float Dt = 1f / 60;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine(new EngineOptions { Seed = 3, ScreenWidth = 540, ScreenHeight = 960 });
        GolfFrontEnd.Build(_engine);
        _engine.Step(Dt);
        var screen = _engine.Scene.Find("Manager")!.GetComponent<AirGolfInterfaceManager>()!;
        screen.startTip!.SetActive(false);
        screen.openWatchTip!.SetActive(false);
        screen.privacyTip!.SetActive(false);
        screen.SetMode(2);
        HeadlessRunner.RunFor(_engine, 1, Dt);
        var training = screen.airGolfManagers[2];
        training.WatchHit(250);
        HeadlessRunner.RunFor(_engine, 1.5f, Dt);   // well up in the air
        _ball = training.ball!;
        if (training.golfState != AirGolfManager.GolfState.fly || _ball.Transform.LocalPosition.Y < 45) throw new InvalidOperationException("bench ball is not flying");
    }

    [Benchmark]
    public void Frame()
    {
        var t = _ball.Transform;
        var p = t.LocalPosition;
        if (p.Y < 45 || _ball.Velocity.Y < -5) { t.LocalPosition = new Vector3(p.X, 50, p.Z - 40); _ball.Velocity = new Vector3(0, 12, 30); }
        _engine.Step(Dt);
    }
}
