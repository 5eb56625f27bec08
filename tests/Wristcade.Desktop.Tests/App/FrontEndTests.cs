/*
 * Checks that FrontEnds.Build returns the name of the front end it really built, that the scene
 * and the log agree with that name, and that golf falls back to the demo.
 */
using Wristcade.Desktop.Tests.WatchLink;
using Wristcade.Engine;
using Wristcade.Game;

namespace Wristcade.Desktop.Tests.App;

using Engine = Wristcade.Engine.Engine;

[Collection(WatchLinkCollection.Name)]
public sealed class FrontEndTests
{
    [Theory]
    [InlineData("action", "action")]
    [InlineData("golf", "demo")]   // until the golf front end is built
    [InlineData("demo", "demo")]
    public void Build_SaysWhichFrontEndItShows(string asked, string shown)
    {
        var log = new MemoryLogSink();
        var engine = new Engine(new EngineOptions { Seed = 1, LogSinks = [log] });
        WearEngineOstraPlugin.ResetForTests();
        try
        {
            Assert.Equal(shown, FrontEnds.Build(engine, asked));
            bool action = engine.Scene.Find("Manager")?.GetComponent<TovarkManager>() != null;
            Assert.Equal(shown == "action", action);
            // The notice must appear exactly when the fallback happened: asking for golf shows
            // demo and logs it, asking for demo does not.
            Assert.Equal(asked != shown, log.Lines.Any(l => l.Contains($"front end {asked} is not built yet", StringComparison.Ordinal)));
            Assert.Contains("front end: " + shown, log.Lines);
        }
        finally { WearEngineOstraPlugin.ResetForTests(); }
    }
}
