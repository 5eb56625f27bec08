using System.Numerics;
using Wristcade.Engine.Core;
using Wristcade.Engine.Platform;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Services;
using Wristcade.Game.WatchLink;

namespace Wristcade.Game.History;

/// <summary>
/// Replays the latest recorded shot (<see cref="ShotRecorder.Last"/>): a stand-in ball (<see cref="Ghost"/>)
/// flies the recorded path, sample by sample, so flight, bounce and roll are the shot's own, at normal
/// speed or a quarter of it, and pauses on Space. The shot's own ball and the ball on the tee are hidden
/// while it plays. Nothing is stored and no shot is counted. Key R replays, Q switches slow motion;
/// while the simulated watch runs, its letters are its own and the panel's buttons do the same.
/// </summary>
public sealed class ShotReplay : Component
{
    public ShotRecorder? Recorder;
    /// <summary>The stand-in ball (hidden unless a replay plays).</summary>
    public GameObject? Ghost;

    public const float Slow = 0.25f;

    /// <summary>Seconds the stand-in stays on its resting place after the path ends.</summary>
    public float Hold = 1.2f;

    public Key ReplayKey = Key.R, SlowKey = Key.Q, PauseKey = Key.Space;

    IReadOnlyList<ShotRecorder.PathPoint> _path = [];
    float _t, _landing;
    bool _saidLanding, _saidRest;
    int _index;
    int _launchesAtStart;
    readonly List<GameObject> _hidden = new();

    public bool Playing { get; private set; }
    public bool Paused { get; private set; }

    /// <summary>1 for normal speed, <see cref="Slow"/> for slow motion.</summary>
    public float Speed { get; private set; } = 1;

    /// <summary>Where the stand-in is now, and where its shot was launched.</summary>
    public Vector3 Position { get; private set; }
    public Vector3 From => _path.Count > 0 ? _path[0].Position : Position;

    /// <summary>Whether the stand-in has reached the end of its path (the ball rests).</summary>
    public bool AtRest => Playing && _path.Count > 0 && _t >= _path[^1].Time;

    /// <summary>Seconds into the replayed shot.</summary>
    public float ShotTime => _t;

    /// <summary>Starts the replay of the latest shot from its launch; false when there is none.</summary>
    public bool Play(bool slow = false)
    {
        if (Recorder?.Last is not { Path.Count: > 1 } last)
        {
            Log.Info("replay: no shot to replay yet");
            return false;
        }
        if (Playing) Stop();
        _path = last.Path;
        _t = 0; _index = 0; Paused = false;
        (_landing, _saidLanding, _saidRest) = (last.LandingTime, false, false);
        Speed = slow ? Slow : 1;
        _launchesAtStart = Recorder.Source?.Launches ?? 0;
        Hide(last.Ball);
        Hide(Recorder.Source?.TeeBall?.GameObject);
        Playing = true;
        Place(_path[0]);
        Ghost?.SetActive(true);
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"replay: shot of {last.Record.Yards:0} yd at speed {Speed:0.##}"));
        return true;
    }

    public void ToggleSlow() => Speed = Speed == 1 ? Slow : 1;

    public void TogglePause() { if (Playing) Paused = !Paused; }

    public void Stop()
    {
        if (!Playing) return;
        Playing = false;
        Paused = false;
        Ghost?.SetActive(false);
        foreach (var o in _hidden) if (!o.IsDestroyed) o.SetActive(true);
        _hidden.Clear();
    }

    void Hide(GameObject? ball)
    {
        if (ball?.FindChild("Golf-ball") is not { ActiveSelf: true } visible) return;
        visible.SetActive(false);
        _hidden.Add(visible);
    }

    protected override void Update()
    {
        var source = Recorder?.Source;
        bool shown = source?.IsShown ?? false;
        if (shown && !SimulatedWatchHasLetters() && source?.DesktopInputHeld != true)
        {
            if (Input.GetKeyDown(ReplayKey)) Play(Speed == Slow);
            if (Input.GetKeyDown(SlowKey)) { if (Playing) ToggleSlow(); else Play(slow: true); }
        }
        if (!Playing) return;
        // A new swing, or the range going away, ends the replay: the game goes on.
        if (!shown || source != null && source.Launches != _launchesAtStart) { Stop(); return; }
        if (Input.GetKeyDown(PauseKey)) TogglePause();
        if (!Paused) _t += Time.DeltaTime * Speed;
        // Where the replayed ball is in its shot, as the range tells of the shot itself.
        if (!_saidLanding && _landing >= 0 && _t >= _landing) { _saidLanding = true; Log.Info("replay: the ball lands"); }
        if (!_saidRest && _t >= _path[^1].Time) { _saidRest = true; Log.Info("replay: the ball rests"); }
        if (_t >= _path[^1].Time + Hold) { Stop(); return; }
        while (_index + 1 < _path.Count && _path[_index + 1].Time <= _t) _index++;
        var a = _path[_index];
        if (_index + 1 >= _path.Count) { Place(a); return; }
        var b = _path[_index + 1];
        float k = b.Time > a.Time ? Mathx.Clamp01((_t - a.Time) / (b.Time - a.Time)) : 1;
        Place(new ShotRecorder.PathPoint(_t, Vector3.Lerp(a.Position, b.Position, k), Quaternion.Slerp(a.Rotation, b.Rotation, k)));
    }

    void Place(ShotRecorder.PathPoint p)
    {
        Position = p.Position;
        if (Ghost == null) return;
        Ghost.Transform.Position = p.Position;
        Ghost.Transform.Rotation = p.Rotation;
    }

    bool SimulatedWatchHasLetters() => Engine.Services.Get<IWatchSimulator>()?.IsRunning == true;
}
