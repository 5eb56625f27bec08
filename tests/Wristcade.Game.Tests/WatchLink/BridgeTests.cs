/*
 * Checks the watch bridge, WearEngineOstraPlugin, against a scripted Java plugin, from opening to
 * sending and failing. A typical test registers a plugin factory with Offer, binds a new engine
 * with Bound, calls Init, and then compares the texts the plugin recorded with the expected calls
 * in order. The binding is static state that outlives a test object, so the constructor and
 * Dispose both reset it. The log sink is the other witness: it shows whether a failure was
 * reported once or not at all.
 */
using Wristcade.Engine.Core;
using Wristcade.Engine.Platform;
using Wristcade.Engine.Services;
using Wristcade.Game.WatchLink;
using Wristcade.Game.Tests.Fixtures;

namespace Wristcade.Game.Tests.WatchLink;
/// <summary>A plugin stand-in that records each Java call with its arguments and can fail one method.</summary>
public sealed class ScriptedPlugin : StandInJavaObject
{
    /// <summary>
    /// Holds calls in the order they arrive, rendered as the method name with its argument in
    /// brackets, such as sendMessage(x). The tests compare these texts whole, so a change of format
    /// here breaks them.
    /// </summary>
    public List<string> Calls { get; } = new();
    public string? FailOn { get; init; }

    /// <summary>
    /// The call is added before the throw, so a method that fails still shows up in Calls. The bare
    /// method name comes separately because the rendered call contains the argument and would not
    /// equal FailOn.
    /// </summary>
    void Record(string call, string method)
    {
        Calls.Add(call);
        if (method == FailOn) throw new JavaException($"java.lang.IllegalStateException: {method} failed");
    }

    public void setCallBackObjectName(string name) => Record($"setCallBackObjectName({name})", "setCallBackObjectName");
    public void initSDK() => Record("initSDK()", "initSDK");
    public void sendMessage(string msg) => Record($"sendMessage({msg})", "sendMessage");
    public void getBoundDevices() => Record("getBoundDevices()", "getBoundDevices");
    public void getCommonDevice() => Record("getCommonDevice()", "getCommonDevice");
    public void getAppVersion() => Record("getAppVersion()", "getAppVersion");
}

public sealed class BridgeTests : IDisposable
{
    readonly MemoryLogSink _log = new();
    readonly StandInJavaBridge _java = new();
    /// <summary>
    /// Plugins in order of construction. Its count tells how often the Java class was instantiated,
    /// which is how the tests detect an unwanted second opening.
    /// </summary>
    readonly List<ScriptedPlugin> _made = new();

    public BridgeTests() => WearEngineOstraPlugin.ResetForTests();

    public void Dispose() => WearEngineOstraPlugin.ResetForTests();

    /// <summary>
    /// Makes an engine and binds it for the calling test. Passing false gives the engine a null
    /// Java bridge while still binding it.
    /// </summary>
    GameEngine Bound(bool withJava = true)
    {
        var e = new GameEngine(new EngineOptions { LogSinks = [_log], JavaBridge = withJava ? _java : null });
        WearEngineOstraPlugin.Bind(e);
        return e;
    }

    /// <summary>
    /// Only registers a factory: no plugin exists until the bridge constructs the class, so _made
    /// stays empty up to then. It works before or after Bound, since the engine holds the same
    /// _java object.
    /// </summary>
    void Offer(string? failOn = null) =>
        _java.Register(WearEngineOstraPlugin.PluginClassName, () =>
        {
            var p = new ScriptedPlugin { FailOn = failOn };
            _made.Add(p);
            return p;
        });

    [Fact]
    public void Init_CallsThePluginInOrder_ConstructThenNameThenInitSdk()
    {
        Offer();
        Bound();
        WearEngineOstraPlugin.Init(SceneNames.Manager);
        Assert.Single(_made);
        Assert.Equal(["setCallBackObjectName(Manager)", "initSDK()"], _made[0].Calls);
        Assert.True(WearEngineOstraPlugin.IsOpen);
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData(false, true)]   // the platform offers no Java bridge (--no-watch)
    [InlineData(true, false)]   // no host bound the bridge to an engine
    public void WithoutJavaBridge_InitAndEveryCallDoNothing(bool withJava, bool bind)
    {
        // The class is on offer in both cases, so an empty _made below shows that no construction
        // was attempted, not that the class was missing.
        Offer();
        if (bind) Bound(withJava);
        WearEngineOstraPlugin.Init(SceneNames.Manager);
        WearEngineOstraPlugin.SendMessage(WatchMessages.NeedSync);
        WearEngineOstraPlugin.SetCallBackObjectName("Other");
        WearEngineOstraPlugin.GetBoundDevices();
        WearEngineOstraPlugin.getCommonDevice();
        WearEngineOstraPlugin.GetWatchAppVersion();
        Assert.Empty(_made);
        Assert.False(WearEngineOstraPlugin.IsOpen);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void SecondInit_MakesNoJavaCall_AndKeepsTheFirstName()
    {
        Offer();
        Bound();
        WearEngineOstraPlugin.Init(SceneNames.Manager);
        WearEngineOstraPlugin.Init("Other");
        Assert.Single(_made);
        Assert.Equal(["setCallBackObjectName(Manager)", "initSDK()"], _made[0].Calls);
    }

    [Fact]
    public void MissingClass_LogsOneErrorLine_LeavesTheBridgeClosed_AndTheNextInitTriesAgain()
    {
        Bound();
        WearEngineOstraPlugin.Init(SceneNames.Manager);
        // Single over all lines, not just errors, also rules out any extra informational line.
        var error = Assert.Single(_log.Lines);
        Assert.StartsWith("ERROR ", error);
        Assert.Contains(WearEngineOstraPlugin.PluginClassName, error);
        Assert.False(WearEngineOstraPlugin.IsOpen);
        // A send on a closed bridge neither throws nor logs; the error count of two below, one for
        // each failed Init, would otherwise be higher.
        WearEngineOstraPlugin.SendMessage("dropped");

        WearEngineOstraPlugin.Init(SceneNames.Manager);
        Assert.Equal(2, _log.Errors.Count());

        Offer();   // the class turns up: the next attempt opens
        WearEngineOstraPlugin.Init(SceneNames.Manager);
        Assert.True(WearEngineOstraPlugin.IsOpen);
        Assert.Equal(["setCallBackObjectName(Manager)", "initSDK()"], Assert.Single(_made).Calls);
    }

    [Theory]
    [InlineData("initSDK")]
    [InlineData("setCallBackObjectName")]
    public void FailureAfterConstruction_LogsOneErrorLine_AndTheBridgeCountsAsOpen(string failOn)
    {
        Offer(failOn);
        Bound();
        WearEngineOstraPlugin.Init(SceneNames.Manager);
        // The Java exception does not leave Init. Its message ends up in the log line, which is
        // why the failing method's name can be found there.
        Assert.Contains($"{failOn} failed", Assert.Single(_log.Errors));
        Assert.True(WearEngineOstraPlugin.IsOpen);

        WearEngineOstraPlugin.Init(SceneNames.Manager);
        WearEngineOstraPlugin.SendMessage("{\"MT\":\"needSync\"}");
        // Still a single plugin after the second Init: the failed first opening counts as done, so
        // nothing is constructed again.
        var calls = Assert.Single(_made).Calls;
        // The last call is checked instead of the whole list, because the calls before it depend
        // on which method failed.
        Assert.Equal("sendMessage({\"MT\":\"needSync\"})", calls[^1]);
        Assert.Single(_log.Errors);
        // Nothing was undone and nothing was retried: initSDK ran at most once.
        Assert.True(calls.Count(c => c == "initSDK()") <= 1);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"MT\":\"changeAir\",\"airType\":\"airSlap\"}")]
    [InlineData("not json at all \u00e9 \ud83c\udfc0 \n second line")]
    public void SendMessage_PassesTheTextUnchanged(string text)
    {
        Offer();
        Bound();
        WearEngineOstraPlugin.Init(SceneNames.Manager);
        WearEngineOstraPlugin.SendMessage(text);
        // The expected text is built from the same input, so any trimming, escaping or JSON check
        // on the way would show. The empty string must arrive as sendMessage().
        Assert.Equal($"sendMessage({text})", _made[0].Calls[^1]);
    }

    [Fact]
    public void Queries_CallTheirJavaMethods()
    {
        Offer();
        Bound();
        WearEngineOstraPlugin.Init(SceneNames.Manager);
        WearEngineOstraPlugin.GetBoundDevices();
        WearEngineOstraPlugin.getCommonDevice();
        WearEngineOstraPlugin.GetWatchAppVersion();
        // Skips the two calls Init made. The Java names differ from the C# ones:
        // GetWatchAppVersion ends in getAppVersion.
        Assert.Equal(["getBoundDevices()", "getCommonDevice()", "getAppVersion()"], _made[0].Calls.Skip(2));
    }

    [Fact]
    public async Task EachEngine_HasItsOwnBridge_AndABindingHoldsOnlyWhereItWasMade()
    {
        Offer();
        var first = Bound();
        WearEngineOstraPlugin.Init(SceneNames.Manager);
        // Created without Bound, which would move this flow's binding from the first engine to the
        // second.
        var second = new GameEngine(new EngineOptions { LogSinks = [_log], JavaBridge = _java });

        // Another flow binds the second engine and opens its own plugin; this flow keeps the first.
        await Task.Run(() =>
        {
            WearEngineOstraPlugin.Bind(second);
            // Closed although the first engine's bridge is open, so being open belongs to the
            // engine and not to the static class.
            Assert.False(WearEngineOstraPlugin.IsOpen);
            WearEngineOstraPlugin.Init("Other");
            WearEngineOstraPlugin.SendMessage("to the second");
        });
        // Sent after the other flow has rebound and finished, yet it must still land in the first
        // plugin.
        WearEngineOstraPlugin.SendMessage("to the first");

        Assert.Equal(2, _made.Count);
        Assert.Equal(["setCallBackObjectName(Manager)", "initSDK()", "sendMessage(to the first)"], _made[0].Calls);
        Assert.Equal(["setCallBackObjectName(Other)", "initSDK()", "sendMessage(to the second)"], _made[1].Calls);
        // Of finds a bridge by its engine, whichever engine the current flow is bound to.
        Assert.True(WearEngineOstraPlugin.Of(first).IsOpen && WearEngineOstraPlugin.Of(second).IsOpen);
        Assert.Same(WearEngineOstraPlugin.Of(second), WearEngineOstraPlugin.Of(second));
    }

    [Fact]
    public void JavaErrorsWhileSending_ReachTheCaller()
    {
        Offer("sendMessage");
        Bound();
        WearEngineOstraPlugin.Init(SceneNames.Manager);
        // Unlike Init, which logs a Java failure and carries on, sending lets the exception
        // through, so callers have to expect it.
        Assert.Throws<JavaException>(() => WearEngineOstraPlugin.SendMessage("x"));
    }
}
