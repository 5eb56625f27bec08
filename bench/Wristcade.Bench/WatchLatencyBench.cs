using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Wristcade.Desktop.WatchLink;
using Wristcade.Engine.Core;
using Wristcade.Engine.Platform;
using Wristcade.Game.ActionGames;
using Wristcade.Game.Audio;
using Wristcade.Game.WatchLink;
using Wristcade.Watch;

namespace Wristcade.Bench;
/// <summary>
/// Loopback latency of the watch link: from a watch's send to the moment the engine delivers the text
/// to "Manager" (the action-game controller with the real dispatcher). The frame loop runs at 60 fps
/// and the watch sends 1,000 texts, 100 a second on average at random gaps (seeded, uniform from 0 to
/// 20 ms), so texts arrive at every phase of the frame and each waits for the next frame start; the
/// goal is a p99 within one frame plus 1 ms (17.67 ms). One measured run; the figures are printed.
/// <code>dotnet run -c Release --project bench/Wristcade.Bench -- --filter *WatchLatency*</code>
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class WatchLatencyBench
{
    [Benchmark]
    public void Loopback1000TextsAtRandomGaps()
    {
        var r = Measure();
        Console.WriteLine(r);
        if (r.Lost > 0 || r.P99Ms > r.BudgetMs) Console.WriteLine("watch latency: OVER BUDGET");
    }

    public sealed record Report(int Sent, int Lost, double P50Ms, double P95Ms, double P99Ms, double MaxMs, double BudgetMs)
    {
        public override string ToString() =>
            $"watch latency over {Sent} texts: p50 {P50Ms:0.00} ms, p95 {P95Ms:0.00} ms, p99 {P99Ms:0.00} ms, max {MaxMs:0.00} ms, lost {Lost} (budget p99 <= {BudgetMs:0.00} ms)";
    }

    /// <summary>Runs the whole measurement on the calling thread, which becomes the frame loop.</summary>
    public static Report Measure(int messages = 1000, int perSecond = 100, int fps = 60)
    {
        var java = new StandInJavaBridge();
        GameEngine? engine = null;
        DesktopWatch.Register(java, () => engine!, new WatchLinkSettings("127.0.0.1", 0));
        engine = new GameEngine(new EngineOptions { JavaBridge = java, Seed = 1 });
        WearEngineOstraPlugin.Bind(engine);
        using (engine.Scene.BeginLoad())
        {
            var manager = engine.Scene.CreateObject("Manager");
            manager.AddComponent<TovarkManager>();
            manager.AddComponent<AudioManager>();
        }
        WearEngineOstraPlugin.Init("Manager");
        var plugin = engine.Services.Get<DesktopWearEnginePlugin>() ?? throw new InvalidOperationException("the watch plugin was not made");
        if (!plugin.Link.IsListening) throw new InvalidOperationException("the watch link did not start");

        long[] sentAt = new long[messages], deliveredAt = new long[messages];
        int delivered = 0;
        engine.MessageDelivered += (obj, text) =>
        {
            long now = Stopwatch.GetTimestamp();
            if (obj != "Manager" || !text.StartsWith("{\"MT\":\"bench\",\"seq\":", StringComparison.Ordinal)) return;
            int seq = int.Parse(text.AsSpan(20, text.Length - 21));
            deliveredAt[seq] = now;
            delivered++;
        };

        var client = WatchLinkClient.ConnectAsync(new Uri(plugin.Link.Address)).GetAwaiter().GetResult();
        var synced = new ManualResetEventSlim();
        client.Received += t => { if (t == WatchTexts.NeedSync) synced.Set(); };
        client.Start();

        long frame = Stopwatch.Frequency / fps;
        long next = Stopwatch.GetTimestamp();
        void Frame()
        {
            WaitUntil(next);
            engine.Step(1f / fps);
            next += frame;
        }

        // The usual opening: ping report, sync request. Then a second of frames to settle.
        long giveUp = Stopwatch.GetTimestamp() + 5 * Stopwatch.Frequency;
        while (!synced.IsSet && Stopwatch.GetTimestamp() < giveUp) Frame();
        if (!synced.IsSet) throw new InvalidOperationException("no sync request from the app");
        for (int i = 0; i < fps; i++) Frame();

        var sender = new Thread(() =>
        {
            // A fixed rate into a fixed frame rate samples a few arrival phases only: draw each gap.
            var gaps = new Random(1);
            long mean = Stopwatch.Frequency / perSecond, at = Stopwatch.GetTimestamp();
            for (int i = 0; i < messages; i++)
            {
                WaitUntil(at);
                sentAt[i] = Stopwatch.GetTimestamp();
                client.Send("{\"MT\":\"bench\",\"seq\":" + i + "}");
                at += (long)(gaps.NextDouble() * 2 * mean);
            }
        }) { IsBackground = true, Name = "watch sender" };
        sender.Start();
        giveUp = Stopwatch.GetTimestamp() + (long)((messages / (double)perSecond + 5) * Stopwatch.Frequency);
        while (delivered < messages && Stopwatch.GetTimestamp() < giveUp) Frame();
        sender.Join();

        client.DisposeAsync().AsTask().GetAwaiter().GetResult();
        plugin.Dispose();

        var ms = new List<double>(messages);
        for (int i = 0; i < messages; i++)
            if (deliveredAt[i] != 0) ms.Add((deliveredAt[i] - sentAt[i]) * 1000.0 / Stopwatch.Frequency);
        ms.Sort();
        double P(double q) => ms.Count == 0 ? double.NaN : ms[Math.Min(ms.Count - 1, (int)Math.Ceiling(q * ms.Count) - 1)];
        return new Report(messages, messages - ms.Count, P(0.50), P(0.95), P(0.99), ms.Count == 0 ? double.NaN : ms[^1], 1000.0 / fps + 1);
    }

    // Sleep most of the way, then spin: a plain sleep overshoots by a millisecond or more.
    static void WaitUntil(long timestamp)
    {
        while (true)
        {
            long left = timestamp - Stopwatch.GetTimestamp();
            if (left <= 0) return;
            double leftMs = left * 1000.0 / Stopwatch.Frequency;
            if (leftMs > 2) Thread.Sleep((int)(leftMs - 1.5));
            else Thread.SpinWait(50);
        }
    }
}
