/*
 * Checks the queue through which texts reach components by object name and method name.
 * SendMessage only queues, from whichever thread, and Engine.Step delivers ahead of that frame's
 * updates. Receiver writes texts and updates into one journal, so its order shows in which frame a
 * text arrived. The other tests cover messages that find no receiver, handlers that throw, and the
 * limits on queue length, number per frame and time.
 */
using Wristcade.Engine.Core;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Services;

namespace Wristcade.Engine.Tests;

public class MessageTests
{
    sealed class Receiver : Component
    {
        public readonly List<string> Journal = new();
        public Action<string>? Also;
        protected internal override void Update() => Journal.Add("Update");
        /// <summary>
        /// The text is recorded before Also runs, so it is in the journal even when Also throws.
        /// </summary>
        public void OnPluginCallBack(string text) { Journal.Add(text); Also?.Invoke(text); }
    }

    sealed class Bystander : Component
    {
        public int Calls;
        public void OnPluginCallBack(string text) => Calls++;
        /// <summary>
        /// Same name but an int parameter: delivery must choose the string overload. A call to this
        /// one would add 100 and stand out in the count.
        /// </summary>
        public int OnPluginCallBack(int notText) => Calls += 100;
    }

    [Fact]
    public void MessagesFromAnotherThread_AreDeliveredBetweenFrames_InArrivalOrder()
    {
        var (e, log) = CoreKit.New();
        var manager = e.Scene.CreateObject("Manager");
        var r = manager.AddComponent<Receiver>();
        var b = manager.AddComponent<Bystander>();
        e.Step(CoreKit.Dt);
        // Drops the "Update" of the step above, so that only the next frame is compared.
        r.Journal.Clear();

        var sender = new Thread(() =>
        {
            for (int i = 0; i < 500; i++) e.SendMessage("Manager", "OnPluginCallBack", "m" + i);
        });
        sender.Start();
        // Waits for the sender to end, so all 500 are queued before the checks. None is delivered
        // yet, as no step has run.
        sender.Join();
        Assert.Empty(r.Journal);
        Assert.Equal(500, e.PendingMessages);

        e.Step(CoreKit.Dt);
        // All 500 come in the order sent and ahead of the frame's own Update.
        Assert.Equal(Enumerable.Range(0, 500).Select(i => "m" + i).Append("Update"), r.Journal);
        Assert.Equal(500, b.Calls);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void MessagesThatArriveWhileDelivering_WaitForTheNextFrame()
    {
        var (e, _) = CoreKit.New();
        var r = e.Scene.CreateObject("Manager").AddComponent<Receiver>();
        e.Step(CoreKit.Dt);
        r.Journal.Clear();
        // Answers "first" only, otherwise the reply would set off another reply in each frame.
        r.Also = text => { if (text == "first") e.SendMessage("Manager", "OnPluginCallBack", "reply"); };
        e.SendMessage("Manager", "OnPluginCallBack", "first");
        e.Step(CoreKit.Dt);
        e.Step(CoreKit.Dt);
        Assert.Equal(["first", "Update", "reply", "Update"], r.Journal);
    }

    [Fact]
    public void TheSenderOfAMessage_IsKnownWhileItIsDelivered_AndOnlyThen()
    {
        var (e, _) = CoreKit.New();
        var r = e.Scene.CreateObject("Manager").AddComponent<Receiver>();
        var seen = new List<object?>();
        r.Also = _ => seen.Add(e.MessageSender);
        object a = new(), b = new();
        e.SendMessage("Manager", "OnPluginCallBack", "1", a);
        e.SendMessage("Manager", "OnPluginCallBack", "2");
        e.SendMessage("Manager", "OnPluginCallBack", "3", b);
        e.Step(CoreKit.Dt);
        // The second message has no sender and must show null, not the sender of the one before.
        Assert.Equal([a, null, b], seen);
        Assert.Null(e.MessageSender);
    }

    [Fact]
    public void MessageToAMissingOrHiddenObject_IsDroppedWithOneErrorLine()
    {
        var (e, log) = CoreKit.New();
        var hidden = e.Scene.CreateObject("Manager");
        var r = hidden.AddComponent<Receiver>();
        hidden.SetActive(false);
        e.SendMessage("Manager", "OnPluginCallBack", "x");
        e.SendMessage("Nobody", "OnPluginCallBack", "y");
        e.Step(CoreKit.Dt);
        Assert.Empty(r.Journal);
        // One error for the hidden object and one for the name that does not exist.
        Assert.Equal(2, log.Errors.Count());
    }

    sealed class Misspelled : Component
    {
        public readonly List<string> Journal = new();
        /// <summary>
        /// Differs from the name sent only in the small "b" of "back"; names are matched by case,
        /// so it is never called.
        /// </summary>
        public void OnPluginCallback(string text) => Journal.Add(text);
    }

    [Fact]
    public void MessageForAMethodNoComponentHas_IsDroppedWithOneErrorLinePerObjectAndMethod()
    {
        var (e, log) = CoreKit.New();
        var first = e.Scene.CreateObject("Manager");
        var misspelled = first.AddComponent<Misspelled>();
        e.Step(CoreKit.Dt);
        for (int i = 0; i < 3; i++) e.SendMessage("Manager", "OnPluginCallBack", "x" + i);
        e.SendMessage("Manager", "OnWatchText", "y");
        e.Step(CoreKit.Dt);
        e.SendMessage("Manager", "OnPluginCallBack", "later");
        e.Step(CoreKit.Dt);

        Assert.Empty(misspelled.Journal);
        // Five messages but two errors: the three "x" texts and "later" share one, even across
        // frames, and "OnWatchText" gets its own.
        Assert.Equal(2, log.Errors.Count());
        Assert.Single(log.Errors, l => l.Contains("OnPluginCallBack") && l.Contains("Manager"));
        Assert.Single(log.Errors, l => l.Contains("OnWatchText"));

        // Another object of the same name is another object.
        first.Destroy();
        e.Scene.CreateObject("Manager").AddComponent<Misspelled>();
        e.SendMessage("Manager", "OnPluginCallBack", "z");
        e.Step(CoreKit.Dt);
        // The new object raises a third error, so what was reported is remembered for the object
        // and not for its name.
        Assert.Equal(3, log.Errors.Count());
    }

    [Fact]
    public void ThrowingHandler_IsLogged_AndTheNextTextIsStillDelivered()
    {
        var (e, log) = CoreKit.New();
        var r = e.Scene.CreateObject("Manager").AddComponent<Receiver>();
        r.Also = text => { if (text == "bad") throw new FormatException("not json"); };
        e.SendMessage("Manager", "OnPluginCallBack", "bad");
        e.SendMessage("Manager", "OnPluginCallBack", "good");
        e.Step(CoreKit.Dt);
        Assert.Equal(["bad", "good"], r.Journal.Where(j => j != "Update"));
        Assert.Single(log.Errors, l => l.Contains("not json"));
    }

    [Fact]
    public void AFlood_IsDeliveredAtMostACapAFrame_InOrder_AndWhatTheQueueCannotHoldIsCounted()
    {
        var log = new MemoryLogSink();
        var e = new GameEngine(new EngineOptions { LogSinks = [log], MaxMessagesPerFrame = 100, MaxPendingMessages = 1000 });
        var r = e.Scene.CreateObject("Manager").AddComponent<Receiver>();
        e.Step(CoreKit.Dt);
        // SendMessage returns whether the text was queued: 1000 fit and the last 200 are turned
        // away.
        var sent = Enumerable.Range(0, 1200).Select(i => e.SendMessage("Manager", "OnPluginCallBack", "m" + i)).ToList();
        Assert.Equal(1000, sent.Count(ok => ok));
        Assert.Equal(1000, e.PendingMessages);

        var perFrame = new List<int>();
        while (e.PendingMessages > 0)
        {
            r.Journal.Clear();
            e.Step(CoreKit.Dt);
            perFrame.Add(r.Journal.Count(j => j != "Update"));
        }
        // 1000 waiting at 100 a frame take exactly 10 frames.
        Assert.Equal(Enumerable.Repeat(100, 10), perFrame);
        // The 200 losses are summed up in one line, so a flood of messages does not become a flood
        // in the log.
        Assert.Equal("ERROR 200 messages dropped: 1000 were waiting already", Assert.Single(log.Lines));
    }

    [Fact]
    public void ATimeBudget_LeavesTheRestOfTheQueueForLaterFrames()
    {
        var e = new GameEngine(new EngineOptions { MessageTimeBudget = TimeSpan.FromMilliseconds(1) });
        var r = e.Scene.CreateObject("Manager").AddComponent<Receiver>();
        r.Also = _ => Thread.Sleep(3);   // each text takes longer than the whole budget
        e.Step(CoreKit.Dt);
        for (int i = 0; i < 3; i++) e.SendMessage("Manager", "OnPluginCallBack", "m" + i);
        r.Journal.Clear();
        e.Steps(3);
        // One text uses up the 1 ms budget, so no second follows in that frame. One is still
        // delivered each time, so the queue empties however slow the handler is.
        Assert.Equal(["m0", "Update", "m1", "Update", "m2", "Update"], r.Journal);
    }
}
