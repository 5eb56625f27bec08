using Wristcade.Content;
using Wristcade.Content.Demo;
using Wristcade.Engine;
using Wristcade.Game;

namespace Wristcade.Desktop;

/// <summary>
/// Which scene a front end builds, and the desktop's way from one front end to the other: a button
/// asks (<see cref="Show"/>), and after the frame the host puts the old scene away and builds the
/// new one in the same engine, so the watch link, the preferences and the window stay.
/// </summary>
sealed class FrontEnds : IFrontEndHost
{
    static readonly Dictionary<string, Action<Engine.Engine>> Builders = new()
    {
        ["action"] = ActionFrontEnd.Build,
        ["golf"] = GolfFrontEnd.Build,
        ["demo"] = DemoScene.Build,
    };

    readonly Engine.Engine _engine;
    string? _pending;

    public FrontEnds(Engine.Engine engine, string first)
    {
        _engine = engine;
        Current = first;
    }

    public string Current { get; private set; }

    public void Show(string frontEnd)
    {
        if (Builders.ContainsKey(frontEnd)) _pending = frontEnd;
        else _engine.Log.Error($"no front end named {frontEnd}");
    }

    /// <summary>Builds the front end first asked for.</summary>
    public void BuildFirst() => Build(_engine, Current);

    /// <summary>After a frame: changes front end if a button asked; true when it did.</summary>
    public bool SwitchIfAsked()
    {
        if (_pending is not { } next) return false;
        _pending = null;
        // Everything of the old scene goes (destroyed objects leave at the end of the next frame);
        // its tweens stop, so none writes into a scene that is gone.
        foreach (var root in _engine.Scene.Roots.ToArray()) root.Destroy();
        _engine.Tweens.KillAll();
        _engine.Log.Info($"front end {Current} -> {next}");
        Current = next;
        Build(_engine, next);
        return true;
    }

    public static void Build(Engine.Engine engine, string frontEnd)
    {
        if (Builders.TryGetValue(frontEnd, out var build))
        {
            build(engine);
            return;
        }
        engine.Log.Info($"front end {frontEnd} is unknown: showing the demo scene");
        DemoScene.Build(engine);
    }
}
