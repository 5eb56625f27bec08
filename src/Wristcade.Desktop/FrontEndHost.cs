using Wristcade.Engine;
using Wristcade.Game;

namespace Wristcade.Desktop;

/// <summary>
/// The desktop's way from one front end to the other: a button asks (<see cref="Show"/>), and after
/// the frame the host puts the old scene away and builds the new one in the same engine, so the
/// watch link, the preferences and the window stay, and the new scene hears the watch's state again.
/// </summary>
sealed class FrontEndHost(Engine.Engine engine, string first) : IFrontEndHost
{
    string? _pending;

    public string Current { get; private set; } = first;

    public void Show(string frontEnd)
    {
        if (FrontEnds.Has(frontEnd)) _pending = frontEnd;
        else engine.Log.Error($"no front end named {frontEnd}");
    }

    /// <summary>Builds the front end first asked for; returns the one shown.</summary>
    public string BuildFirst() => Current = FrontEnds.Build(engine, Current);

    /// <summary>After a frame: changes front end if a button asked; true when it did.</summary>
    public bool SwitchIfAsked()
    {
        if (_pending is not { } next) return false;
        _pending = null;
        // Everything of the old scene goes (destroyed objects leave at the end of the next frame);
        // its tweens stop, so none writes into a scene that is gone.
        foreach (var root in engine.Scene.Roots.ToArray()) root.Destroy();
        engine.Tweens.KillAll();
        Current = FrontEnds.Build(engine, next);
        // The bridge opens once per run, so the new scene gets no ping: ask the watch to restate its
        // game and sound routing, as it does when it connects.
        if (WearEngineOstraPlugin.IsOpen) WearEngineOstraPlugin.SendMessage(WatchMessages.NeedSync);
        return true;
    }
}
