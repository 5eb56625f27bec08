using System.Diagnostics;
using Wristcade.Desktop.WatchLink;
using Wristcade.Engine.Core;
using Wristcade.Engine.Languages;
using Wristcade.Engine.Physics;
using Wristcade.Engine.SceneGraph;
using Wristcade.Game.Screens;
using Wristcade.Game.WatchLink;

namespace Wristcade.Desktop;

/// <summary>
/// The desktop's way from one front end to the other: a button asks (<see cref="Show"/>), and after
/// the frame the host puts the shown scene away (its roots hidden, nothing destroyed) and shows the
/// other one, built the first time it is asked for. Both stay for the run, so each
/// keeps its selection and whatever the player did there, and a switch costs what hiding and showing
/// some objects costs. The watch link, the preferences and the window stay; the shown scene hears
/// the watch's state again.
/// </summary>
sealed class FrontEndHost(GameEngine engine, string first) : IFrontEndHost
{
    /// <summary>A front end built in this run: its roots, whether each was shown, and its texts.</summary>
    sealed class Built(List<GameObject> roots, LocalizationTable texts)
    {
        public readonly List<GameObject> Roots = roots;
        public readonly LocalizationTable Texts = texts;
        public bool[] Shown = [];
    }

    readonly Dictionary<string, Built> _built = new();
    string? _pending;

    public string Current { get; private set; } = first;

    /// <summary>Milliseconds the last switch took (putting one away and showing the other); -1 before any.</summary>
    public double LastSwitchMs { get; private set; } = -1;

    /// <summary>True while a switch waits for the end of the frame (the window keeps its last picture for the fade).</summary>
    public bool SwitchPending => _pending != null;

    public void Show(string frontEnd)
    {
        if (FrontEnds.Has(frontEnd)) _pending = frontEnd;
        else engine.Log.Error($"no front end named {frontEnd}");
    }

    /// <summary>Builds the front end first asked for; returns the one shown.</summary>
    public string BuildFirst() => Current = Build(Current);

    /// <summary>After a frame: changes front end if a button asked; true when it did.</summary>
    public bool SwitchIfAsked() => SwitchIfAsked(out _);

    /// <summary>As <see cref="SwitchIfAsked()"/>; <paramref name="built"/> when the front end shown had to be built first.</summary>
    public bool SwitchIfAsked(out bool built)
    {
        built = false;
        if (_pending is not { } next) return false;
        _pending = null;
        if (next == Current) return false;
        var start = Stopwatch.GetTimestamp();
        PutAway(Current);
        double away = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (_built.TryGetValue(next, out var kept))
        {
            engine.Localization.Table = kept.Texts;
            for (int i = 0; i < kept.Roots.Count; i++)
                if (!kept.Roots[i].IsDestroyed) kept.Roots[i].SetActive(kept.Shown[i]);
            Current = next;
            engine.Log.Info("front end: " + next);
        }
        else
        {
            Current = Build(next);
            built = true;
        }
        LastSwitchMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        engine.Log.Info($"front end switch: {Current} shown in {LastSwitchMs:F1} ms (the other put away in {away:F1} ms)");
        // The bridge opens once per run, so the shown scene gets no ping: ask the watch to restate its
        // game and sound routing, as it does when it connects.
        if (WearEngineOstraPlugin.IsOpen) WearEngineOstraPlugin.SendMessage(WatchMessages.NeedSync);
        return true;
    }

    string Build(string frontEnd)
    {
        var before = new HashSet<GameObject>(engine.Scene.Roots);
        string built = FrontEnds.Build(engine, frontEnd);
        var roots = engine.Scene.Roots.Where(r => !before.Contains(r)).ToList();
        _built[built] = new Built(roots, engine.Localization.Table);
        return built;
    }

    /// <summary>Hides every root of <paramref name="frontEnd"/>, and what its scene made at the top since, noting which were shown.</summary>
    void PutAway(string frontEnd)
    {
        var others = new HashSet<GameObject>(_built.Where(b => b.Key != frontEnd).SelectMany(b => b.Value.Roots));
        // What the host made for the whole run (the simulated watch's keys) stays.
        var roots = engine.Scene.Roots.Where(r => !others.Contains(r) && r.GetComponent<SimWatchKeys>() == null && !r.IsDestroyed).ToList();
        if (!_built.TryGetValue(frontEnd, out var b))
        {
            b = new Built(roots, engine.Localization.Table);
            _built[frontEnd] = b;
        }
        else
        {
            b.Roots.Clear();
            b.Roots.AddRange(roots);
        }
        b.Shown = roots.Select(r => r.ActiveSelf).ToArray();
        // The ground stays in its world: far from the other scene's, and rebuilding a course's
        // triangles would cost the switch most of its time.
        foreach (var r in roots)
            foreach (var c in r.GetComponentsInChildren<Collider>(includeHidden: true))
                c.StaysWhileHidden = true;
        foreach (var r in roots) r.SetActive(false);
    }
}
