using System.Diagnostics;
using Wristcade.Desktop.Tests.WatchLink;
using Wristcade.Desktop.WatchLink;
using Wristcade.Engine.Platform;
using Wristcade.Game;
using Wristcade.Game.WatchLink;
using Wristcade.Watch;

namespace Wristcade.Desktop.Tests.Watch;

/// <summary>The simulated watch (library, in-app and console program) against a running engine.</summary>
public sealed class WatchAgainstTheAppTests
{
    const string Sync0 = "{\"MT\":\"sync\",\"airType\":\"airBasketball\",\"shotCount\":0,\"playAudioInWatch\":false}";

    [Fact]
    public async Task TheLibraryWatch_AnswersTheSyncRequest_AndTheSyncReachesTheController()
    {
        await using var fx = new LinkFixture();
        await using var connected = await ConnectedWatch.ConnectAsync(fx);
        var watch = connected.Watch;
        Assert.True(await fx.Delivers(Sync0));
        Assert.Equal([WatchTexts.NeedSync], connected.Received);
        // PingSuccess comes first, ahead of anything the watch itself says.
        Assert.Equal([WatchTexts.PingSuccess, Sync0], fx.Delivered);
        Assert.Contains(Sync0, fx.Log.Lines);

        // The phone's own choices reach the watch, which follows them.
        WearEngineOstraPlugin.SendMessage(WatchMessages.ChangeAir("airGolf"));
        WearEngineOstraPlugin.SendMessage(WatchMessages.ChangeAudioInWatch(true));
        Assert.True(await fx.Until(() => watch.Game == "airGolf" && watch.PlayAudioInWatch));
    }

    [Fact]
    public async Task TheConsoleWatch_RunsAScript_AndPrintsWhatItReceives()
    {
        await using var fx = new LinkFixture();
        string script = Path.GetTempFileName();
        const string shot = "{\"MT\":\"tovark\",\"airType\":\"airSlap\",\"shotCount\":3,\"arg1\":\"LeftSide\"}";
        await File.WriteAllLinesAsync(script, ["# a slap after the sync", "wait 0.3", shot, "", "not json either"]);
        try
        {
            var psi = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { "exec", Path.Combine(AppContext.BaseDirectory, "Wristcade.Watch.dll"), "--connect", fx.Uri.ToString(), "--script", script, "--seed", "1" })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var output = new List<string>();
            p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.Add(e.Data); };
            p.BeginOutputReadLine();
            var stderr = p.StandardError.ReadToEndAsync();
            bool exited = await fx.Until(() => p.HasExited, 20);
            if (!exited) p.Kill();
            Assert.True(exited, "the console watch did not end");
            p.WaitForExit();
            Assert.Equal(0, p.ExitCode);
            Assert.Equal("", await stderr);
            lock (output)
            {
                Assert.Contains("< " + WatchTexts.NeedSync, output);
                Assert.Contains("> " + Sync0, output);
                Assert.Contains("> " + shot, output);
                Assert.Contains("> not json either", output);
            }
            // The script ends and the console watch leaves without an end of its own: the game hears one.
            Assert.True(await fx.Delivers(WatchTexts.End));
            Assert.Equal([WatchTexts.PingSuccess, Sync0, shot, "not json either", WatchTexts.End], fx.Delivered);
        }
        finally { File.Delete(script); }
    }

    [Fact]
    public async Task TheInAppWatch_StartsFromTheService_TakesKeys_AndStepsAsideForARealWatch()
    {
        await using var fx = new LinkFixture();
        var sim = fx.Engine.Services.Get<IWatchSimulator>();
        Assert.NotNull(sim);
        Assert.Equal(fx.Uri.ToString(), sim.LinkAddress);
        Assert.False(sim.IsRunning);
        sim.Start();
        Assert.True(sim.IsRunning);
        Assert.True(await fx.Delivers(Sync0));

        fx.Engine.Input.TapKey(Key.B);
        Assert.True(await fx.Until(() => fx.Delivered.Any(t => t.StartsWith("{\"MT\":\"tovark\",\"airType\":\"airBasketball\",\"shotCount\":1,", StringComparison.Ordinal))));
        fx.Engine.Input.TapKey(Key.N);
        Assert.True(await fx.Delivers("{\"MT\":\"changeAir\",\"airType\":\"airRevolver\",\"shotCount\":0}"));
        // The slap key works while another game is chosen: the watch has just switched to
        // airRevolver, and the slap still counts as 1 in airSlap.
        fx.Engine.Input.TapKey(Key.L);
        Assert.True(await fx.Delivers("{\"MT\":\"tovark\",\"airType\":\"airSlap\",\"shotCount\":1,\"arg1\":\"LeftSide\"}"));

        await using var real = await WatchLinkClient.ConnectAsync(fx.Uri);
        real.Start();
        Assert.True(await fx.Until(() => !sim.IsRunning));
        // The in-app watch was connection 1, so 2 means that the real one took its place.
        Assert.Equal(2, fx.Plugin!.Link.Current!.Id);
    }

    [Fact]
    public async Task TheInAppWatch_WaitsForTheLink_WhenStartedBeforeTheBridgeOpens()
    {
        await using var fx = new LinkFixture(open: false);
        DesktopWatch.StartSimWatch(fx.Engine, new WatchLinkSettings("127.0.0.1", 0));
        var sim = fx.Engine.Services.Get<IWatchSimulator>()!;
        Assert.True(sim.IsRunning);
        Assert.Equal("", sim.LinkAddress);
        fx.Engine.Step(1f / 60);
        WearEngineOstraPlugin.Init(SceneNames.Manager);   // the player agrees: the link opens and the watch joins
        Assert.True(await fx.Delivers(Sync0));
    }
}
