using System.Diagnostics;

namespace Wristcade.Engine.Core;

/// <summary>Steps an engine with no window: with a fixed frame time (tests) or in real time (--headless).</summary>
public static class HeadlessRunner
{
    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each as fast as possible.</summary>
    public static void Run(GameEngine engine, int frames, float dt = 1f / 60)
    {
        for (int i = 0; i < frames && !engine.Screen.QuitRequested; i++) engine.Step(dt);
    }

    /// <summary>Runs until <paramref name="seconds"/> of game time have passed.</summary>
    public static void RunFor(GameEngine engine, float seconds, float dt = 1f / 60)
    {
        double end = engine.Time.Time + seconds - 1e-6;
        while (engine.Time.Time < end && !engine.Screen.QuitRequested) engine.Step(dt);
    }

    /// <summary>Runs frames at the engine's frame-rate target in real time; returns the frames run.</summary>
    public static int RunRealTime(GameEngine engine, int frames, Action? afterFrame = null)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        int n = 0;
        while ((frames < 0 || n < frames) && !engine.Screen.QuitRequested)
        {
            int fps = engine.Time.TargetFrameRate;
            double budget = fps > 0 ? 1.0 / fps : 0;
            double now = clock.Elapsed.TotalSeconds;
            if (budget > 0 && now - last < budget) Thread.Sleep(TimeSpan.FromSeconds(budget - (now - last)));
            now = clock.Elapsed.TotalSeconds;
            float dt = (float)Math.Min(now - last, 0.1);
            engine.Step(n == 0 ? (float)budget : dt, n == 0 ? budget : now - last);
            last = now;
            n++;
            afterFrame?.Invoke();
        }
        engine.Shutdown();
        return n;
    }
}
