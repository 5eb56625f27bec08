using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Raylib_cs;
using Wristcade.Content;
using Wristcade.Desktop.Rendering;
using Wristcade.Engine.Core;
using Wristcade.Engine.Physics;
using Wristcade.Game.Range;
using Wristcade.Game.Screens;
using static Raylib_cs.Raylib;

namespace Wristcade.Bench;
/// <summary>
/// One drawn frame of the driving range with 51 balls (50 lying, one in steady flight), as the
/// desktop draws it: the engine's step, the UI's plan, the cameras and the UI painted into a real
/// window, the buffers swapped. What it allocates is the figure (goal 0 bytes); the time depends on
/// the GL library and the machine. Needs a display:
/// <code>xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Wristcade.Bench -- --filter *RangeDrawnFrame*</code>
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8, invocationCount: 64)]
public class RangeDrawnFrameBench
{
    GameEngine _engine = null!;
    Rigidbody _flyer = null!;
    GpuResources _gpu = null!;
    SceneRenderer _renderer = null!;
    UiPainter _painter = null!;
    FontAtlas _font = null!;
    PostShaders _post = null!;
    WarmUp _warm = null!;
    const float Dt = 1f / 60;

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("needs a display: run under xvfb-run");
        SetTraceLogLevel(TraceLogLevel.Error);
        InitWindow(540, 960, "Wristcade range bench");
        SetTargetFPS(0);
        _engine = new GameEngine(new EngineOptions { Seed = 3, ScreenWidth = 540, ScreenHeight = 960 });
        _engine.Prefs.SetInt("privacyAgree", 1);
        ActionFrontEnd.Build(_engine);
        _gpu = new GpuResources();
        _post = new PostShaders(smooth: false);
        var warm = _warm = new WarmUp(_engine);
        _renderer = new SceneRenderer(_engine, _gpu, _post, warm);
        _font = new FontAtlas(FontFiles.Find());
        foreach (var text in _engine.Localization.Table.TextsOf(_engine.Localization.Language)) _font.Require(text);
        _painter = new UiPainter(_engine, _gpu, _font, _post, warm);
        Frame();
        _engine.Scene.Find("Manager")!.GetComponent<InterfaceManager>()!.ReactModeUI("airGolf", true);
        var range = _engine.Scene.FindFirst<GolfManager1>()!;
        var rnd = new Random(1);
        for (int i = 0; i < 50; i++)
        {
            range.WatchHit(rnd.Next(60, 251));
            for (int f = 0; f < 30; f++) Frame();
        }
        for (int f = 0; f < 900; f++) Frame();   // all at rest, asleep; every picture uploaded
        range.WatchHit(250);
        Frame();
        _flyer = range.ball!;
        for (int f = 0; f < 150; f++) Frame();
        if (range.balls.Count != 50 || !_flyer.GameObject.ActiveInHierarchy) throw new InvalidOperationException("bench range is not as meant");
    }

    void Frame()
    {
        _engine.Screen.SetSize(GetScreenWidth(), GetScreenHeight());
        _engine.Step(Dt);
        BeginDrawing();
        _warm.BeginFrame();
        _painter.Plan();
        bool drawn = _renderer.DrawCameras(_painter.DirectTexture, _painter.WindowCovered);
        _painter.Paint(drawn);
        EndDrawing();
    }

    [Benchmark]
    public void DrawnFrame()
    {
        var t = _flyer.Transform;
        if (t.Position.Y < 20)
        {
            var p = t.Position;
            t.Position = new Vector3(p.X, 60, p.Z - 30);
        }
        Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _painter.Dispose();
        _renderer.Dispose();
        _post.Dispose();
        _gpu.Dispose();
        _font.Dispose();
        CloseWindow();
    }
}
