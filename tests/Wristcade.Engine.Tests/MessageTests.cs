namespace Wristcade.Engine.Tests;

public class MessageTests
{
    sealed class Receiver : Component
    {
        public readonly List<string> Journal = new();
        public Action<string>? Also;
        protected internal override void Update() => Journal.Add("Update");
        public void OnPluginCallBack(string text) { Journal.Add(text); Also?.Invoke(text); }
    }

    sealed class Bystander : Component
    {
        public int Calls;
        public void OnPluginCallBack(string text) => Calls++;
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
        r.Journal.Clear();

        var sender = new Thread(() =>
        {
            for (int i = 0; i < 500; i++) e.SendMessage("Manager", "OnPluginCallBack", "m" + i);
        });
        sender.Start();
        sender.Join();
        Assert.Empty(r.Journal);
        Assert.Equal(500, e.PendingMessages);

        e.Step(CoreKit.Dt);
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
        r.Also = text => { if (text == "first") e.SendMessage("Manager", "OnPluginCallBack", "reply"); };
        e.SendMessage("Manager", "OnPluginCallBack", "first");
        e.Step(CoreKit.Dt);
        e.Step(CoreKit.Dt);
        Assert.Equal(["first", "Update", "reply", "Update"], r.Journal);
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
        Assert.Equal(2, log.Errors.Count());
    }

    sealed class Misspelled : Component
    {
        public readonly List<string> Journal = new();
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
        Assert.Equal(2, log.Errors.Count());
        Assert.Single(log.Errors, l => l.Contains("OnPluginCallBack") && l.Contains("Manager"));
        Assert.Single(log.Errors, l => l.Contains("OnWatchText"));

        // Another object of the same name is another object.
        first.Destroy();
        e.Scene.CreateObject("Manager").AddComponent<Misspelled>();
        e.SendMessage("Manager", "OnPluginCallBack", "z");
        e.Step(CoreKit.Dt);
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
}
