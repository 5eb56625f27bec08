using Wristcade.Engine.Core;
using Wristcade.Content;
using Wristcade.Content.Demo;

namespace Wristcade.Desktop;

/// <summary>
/// Which scene each <c>--frontend</c> builds. A front end without a builder yet shows the demo scene
/// and says so. What was shown is logged ("front end: action") and returned, so a scripted run can
/// check that it got the front end it asked for.
/// </summary>
public static class FrontEnds
{
    /// <summary>What stands in for a front end that is not built yet.</summary>
    public const string Demo = "demo";

    static readonly Dictionary<string, Action<GameEngine>> Builders = new()
    {
        ["action"] = ActionFrontEnd.Build,
        ["golf"] = GolfFrontEnd.Build,
        [Demo] = DemoScene.Build,
    };

    /// <summary>Whether <paramref name="frontEnd"/> names a front end with a builder.</summary>
    public static bool Has(string frontEnd) => Builders.ContainsKey(frontEnd);

    /// <summary>
    /// Builds <paramref name="frontEnd"/>, or the demo scene in its place; returns the one built.
    /// </summary>
    public static string Build(GameEngine engine, string frontEnd)
    {
        string built = frontEnd;
        if (!Builders.TryGetValue(frontEnd, out var build))
        {
            engine.Log.Info($"front end {frontEnd} is not built yet: showing the demo scene");
            (built, build) = (Demo, DemoScene.Build);
        }
        build(engine);
        engine.Log.Info("front end: " + built);
        return built;
    }
}
