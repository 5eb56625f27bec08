using Wristcade.Content;
using Wristcade.Content.Action;
using Wristcade.Engine.Core;
using Wristcade.Engine.Services;

namespace Wristcade.Game.Tests.Fixtures;
/// <summary>
/// One content cache for the whole test run, as the desktop keeps one between starts: each front end's
/// pictures and sounds are painted and synthesised once, by the first test that builds it, and every
/// later build reads them, so a test of a built front end costs its scene, not its assets. What is
/// generated is the same every time (<c>ActionSoundsTests.Build_IsRepeatable</c>, and
/// <c>ContentCacheTests</c> for a build read from the cache); those tests make their own.
/// </summary>
public static class SharedContent
{
    static readonly string s_directory = Path.Combine(Path.GetTempPath(), $"wc-shared-content-{Environment.ProcessId}-{Guid.NewGuid():N}");
    static readonly ContentCache s_cache = new(s_directory);
    static readonly Lazy<ContentCache> s_action = new(() => Filled(ActionFrontEnd.CacheName, ActionFrontEnd.Build));
    static readonly Lazy<ContentCache> s_golf = new(() => Filled(GolfFrontEnd.CacheName, GolfFrontEnd.Build));

    static SharedContent() =>
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(s_directory, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };

    /// <summary>Offers the cache, holding the action front end's assets, to <paramref name="engine"/>.</summary>
    public static void OfferAction(GameEngine engine) => engine.Services.Register(s_action.Value);

    /// <summary>Offers the cache, holding the golf front end's assets, to <paramref name="engine"/>.</summary>
    public static void OfferGolf(GameEngine engine) => engine.Services.Register(s_golf.Value);

    /// <summary>Builds the front end once in an engine of its own, with the window size the tests use, and
    /// waits until its file is written (a file that cannot be written leaves each build to make its own).</summary>
    static ContentCache Filled(string name, Action<GameEngine> build)
    {
        var e = new GameEngine(new EngineOptions { Seed = 1, LogSinks = [new MemoryLogSink()], ScreenWidth = 540, ScreenHeight = 960 });
        e.Services.Register(s_cache);
        build(e);
        s_cache.Saving.GetAwaiter().GetResult();
        return s_cache;
    }
}
