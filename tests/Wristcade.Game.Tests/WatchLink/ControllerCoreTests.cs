/*
 * Runs TovarkManager in a small scene with an open watch bridge and checks its start-up and its
 * handling of ping reports. The constructor builds the scene, opens the bridge, steps one frame
 * and then clears the recorded calls and the log, so a test sees only what its own text caused.
 * Deliver sends a text to the manager object by name and steps another frame; the results are read
 * from the plugin's calls and the log lines.
 */
using Wristcade.Engine.Core;
using Wristcade.Engine.Platform;
using Wristcade.Engine.Services;
using Wristcade.Game.ActionGames;
using Wristcade.Game.Audio;
using Wristcade.Game.WatchLink;
using Wristcade.Game.Tests.Fixtures;

namespace Wristcade.Game.Tests.WatchLink;
/// <summary>The action-game controller's start-up and the first steps of every inbound text.</summary>
public sealed class ControllerCoreTests : IDisposable
{
    readonly MemoryLogSink _log = new();
    /// <summary>
    /// The factory hands out this one instance, so a test can inspect the calls without asking the
    /// bridge for its plugin.
    /// </summary>
    readonly ScriptedPlugin _plugin = new();
    readonly GameEngine _engine;
    readonly TovarkManager _tovark;
    readonly AudioManager _audio;

    public ControllerCoreTests()
    {
        var java = new StandInJavaBridge();
        java.Register(WearEngineOstraPlugin.PluginClassName, () => _plugin);
        _engine = new GameEngine(new EngineOptions { LogSinks = [_log], JavaBridge = java, Seed = 1 });
        WearEngineOstraPlugin.ResetForTests();
        WearEngineOstraPlugin.Bind(_engine);
        using (_engine.Scene.BeginLoad())
        {
            var manager = _engine.Scene.CreateObject(SceneNames.Manager);
            _tovark = manager.AddComponent<TovarkManager>();
            _audio = manager.AddComponent<AudioManager>();
            // A reference to some other pool in the scene is replaced at start.
            _tovark.audioManager = _engine.Scene.CreateObject("OtherPool").AddComponent<AudioManager>();
            // Set before the first frame so that the start-up test can tell whether starting
            // overwrites it.
            _tovark.phoneAudio = false;
        }
        WearEngineOstraPlugin.Init(SceneNames.Manager);
        _engine.Step(1f / 60);
        // Drops the two calls made by Init; without this the checks for an empty call list would
        // fail.
        _plugin.Calls.Clear();
        _log.Clear();
    }

    public void Dispose() => WearEngineOstraPlugin.ResetForTests();

    IEnumerable<string> Sent => _plugin.Calls.Where(c => c.StartsWith("sendMessage(", StringComparison.Ordinal));

    /// <summary>
    /// Goes through the engine's lookup by object and method name, the same route for valid and
    /// broken texts. The extra frame comes before any check.
    /// </summary>
    void Deliver(string text)
    {
        _engine.SendMessage(SceneNames.Manager, nameof(TovarkManager.OnPluginCallBack), text);
        _engine.Step(1f / 60);
    }

    [Fact]
    public void Start_TakesThePoolOfItsOwnObject_KeepsTheScreenOn_AndKeepsTheSceneRouting()
    {
        Assert.Same(_audio, _tovark.audioManager);
        Assert.Equal(ScreenState.NeverSleep, _engine.Screen.SleepTimeout);
        Assert.False(_tovark.phoneAudio);
    }

    [Theory]
    [InlineData("{\"pingResult\":\"SUCCESS\"}", 1)]
    [InlineData("{\"pingResult\":\"SUCCESS\",\"MT\":42}", 1)]
    [InlineData("{\"MT\":[],\"pingResult\":\"SUCCESS\",\"pingResult\":\"SUCCESS\"}", 1)]
    [InlineData("{\"pingResult\":\"FAILED\"}", 0)]
    [InlineData("{\"pingResult\":\"success\"}", 0)]
    [InlineData("{\"pingResult\":1}", 0)]
    [InlineData("[{\"pingResult\":\"SUCCESS\"}]", 0)]
    [InlineData("{\"pingResult\":\"SUCCESS\"", 0)]
    public void PingReport_IsAnsweredWithTheSyncRequest_OnlyForSuccess(string text, int answers)
    {
        Deliver(text);
        // With zero answers the repeated sequence is empty, so the same line also proves that
        // nothing was sent.
        Assert.Equal(Enumerable.Repeat("sendMessage({\"MT\":\"needSync\"})", answers), Sent);
        Assert.Equal([text], _log.Lines);   // logged as received, nothing more
    }

    [Fact]
    public void EveryPingReport_StartsANewSyncRequest()
    {
        // Three reports arrive within one frame and must give three requests, so they may not be
        // merged or suppressed as duplicates.
        for (int i = 0; i < 3; i++) _engine.SendMessage(SceneNames.Manager, nameof(TovarkManager.OnPluginCallBack), "{\"pingResult\":\"SUCCESS\"}");
        _engine.Step(1f / 60);
        Assert.Equal(3, Sent.Count());
    }

    /// <summary>
    /// Null and an object cannot be read as text and raise an error, whereas the number 1 in the
    /// cases above reads as "1" and is merely not SUCCESS.
    /// </summary>
    [Theory]
    [InlineData("{\"pingResult\":null}")]
    [InlineData("{\"pingResult\":{\"a\":1},\"MT\":\"end\"}")]
    public void PingReportOfTheWrongKind_EndsTheHandlingWithOneErrorLine(string text)
    {
        Deliver(text);
        Assert.Empty(Sent);
        // The received text comes first and the error second, so the log shows which text caused
        // the failure.
        Assert.Equal(2, _log.Lines.Count);
        Assert.Equal(text, _log.Lines[0]);
        Assert.Contains("\"pingResult\"", Assert.Single(_log.Errors));
    }

    [Fact]
    public void TextIsLoggedUnchanged_AsOneLine()
    {
        Deliver("  not json\nsecond line");
        // The leading blanks stay, and the line break is written as a backslash and an n, which
        // keeps one text on one log line.
        Assert.Equal(["  not json\\nsecond line"], _log.Lines);
        Assert.Empty(Sent);
    }

    [Fact]
    public void WithTheBridgeClosed_ThePingAnswerIsDropped()
    {
        // Undoes the binding made in the constructor. The plugin object still exists, so its empty
        // call list shows that the answer did not reach it.
        WearEngineOstraPlugin.ResetForTests();
        Deliver("{\"pingResult\":\"SUCCESS\"}");
        Assert.Empty(_plugin.Calls);
        Assert.Empty(_log.Errors);
    }
}
