using Wristcade.Desktop.Tests.WatchLink;
using Wristcade.Engine;
using Wristcade.Game;
using Wristcade.Game.Tests.Fixtures;

namespace Wristcade.Desktop.Tests.App;

using Engine = Wristcade.Engine.Engine;

public sealed class FrontEndTests
{
    [Theory]
    [InlineData("action", "action")]
    [InlineData("golf", "golf")]
    [InlineData("bowling", "demo")]   // no such front end
    [InlineData("demo", "demo")]
    public void Build_SaysWhichFrontEndItShows(string asked, string shown)
    {
        var log = new MemoryLogSink();
        var engine = new Engine(new EngineOptions { Seed = 1, LogSinks = [log] });
        if (shown == "action") SharedContent.OfferAction(engine);
        if (shown == "golf") SharedContent.OfferGolf(engine);
        WearEngineOstraPlugin.ResetForTests();
        try
        {
            Assert.Equal(shown, FrontEnds.Build(engine, asked));
            var manager = engine.Scene.Find("Manager");
            Assert.Equal(shown == "action", manager?.GetComponent<InterfaceManager>() != null);
            Assert.Equal(shown == "golf", manager?.GetComponent<AirGolfInterfaceManager>() != null);
            Assert.Equal(asked != shown, log.Lines.Any(l => l.Contains($"front end {asked} is not built yet", StringComparison.Ordinal)));
            Assert.Contains("front end: " + shown, log.Lines);
        }
        finally { WearEngineOstraPlugin.ResetForTests(); }
    }
}
