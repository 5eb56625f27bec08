using System.Numerics;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Services;
using Wristcade.Game.Range;

namespace Wristcade.Game.History;

/// <summary>
/// Records every shot of a range (<see cref="Source"/>) as it comes to rest: the figures range software
/// lists, into this run's session and, when the host gave a <see cref="ShotSessionStore"/>, its file.
/// It also keeps the path of the latest rested shot, frame by frame, for <see cref="ShotReplay"/>.
/// A shot's figures are taken as its ball rests, or as it is cleared away or launched again before that.
/// </summary>
public sealed class ShotRecorder : Component
{
    /// <summary>The range it listens to (a component of the same scene, set by the builder).</summary>
    public IShotSource? Source;

    /// <summary>Which range the session is of (<see cref="ShotSession.ActionRange"/> or <see cref="ShotSession.DrivingMode"/>).</summary>
    public string Range = ShotSession.ActionRange;

    /// <summary>The flight model the shots fly with.</summary>
    public string Flight = ShotRecord.ClassicFlight;

    /// <summary>A path keeps at most this many samples (a minute at 60 frames a second and then some).</summary>
    public const int MaxPathSamples = 4000;

    /// <summary>One sample of a shot's path: seconds since the launch, where the ball was and how it was turned.</summary>
    public readonly record struct PathPoint(float Time, Vector3 Position, Quaternion Rotation);

    /// <summary>A recorded shot with its path, as a replay needs it; <paramref name="LandingTime"/> is when it first came down (seconds, -1 for none).</summary>
    public sealed record RecordedShot(ShotRecord Record, IReadOnlyList<PathPoint> Path, GameObject? Ball, float LandingTime = -1);

    sealed class InFlight
    {
        public BallFlight Flight = null!;
        public float Yards;
        public ShotSource From;
        public DateTimeOffset Time;
        public Vector3 Target;
        public int Shot;
        // The longest path long and kept from shot to shot: no path grows while its ball flies.
        public readonly List<PathPoint> Path = new(MaxPathSamples);
        public float Clock;
        public float LandedAt = -1;
    }

    readonly List<InFlight> _flying = new();
    readonly Stack<InFlight> _spare = new();
    readonly List<ShotRecord> _shots = new();
    int _seen;
    DateTimeOffset _started;
    ShotSessionStore? _store;

    /// <summary>This run's shots, oldest first.</summary>
    public IReadOnlyList<ShotRecord> Shots => _shots;

    /// <summary>The latest shot that came to rest, with its path (null before the first).</summary>
    public RecordedShot? Last { get; private set; }

    /// <summary>When this run's session began.</summary>
    public DateTimeOffset Started => _started;

    /// <summary>The store the shots are written to, if the host has one.</summary>
    public ShotSessionStore? Store => _store;

    /// <summary>Why shots are no longer saved ("" while they are, or when nothing saves them).</summary>
    public string SaveFailure => _store?.Failure ?? "";

    DateTimeOffset Now => (Engine.Services.Get<TimeProvider>() ?? TimeProvider.System).GetUtcNow();

    protected override void Start()
    {
        _started = Now;
        _store = Engine.Services.Get<ShotSessionStore>();
        _seen = Source?.Launches ?? 0;
    }

    protected override void Update()
    {
        if (Source == null) return;
        if (Source.Launches != _seen)
        {
            _seen = Source.Launches;
            if (Source.LastShot is { } f)
            {
                // The same ball launched again before it rested (a putt from where it lay): its last shot ends here.
                for (int i = _flying.Count - 1; i >= 0; i--)
                    if (_flying[i].Flight == f && _flying[i].Shot != f.Shots) Finish(i);
                var shot = _spare.Count > 0 ? _spare.Pop() : new InFlight();
                shot.Flight = f; shot.Yards = Source.LastSwingYards; shot.From = Source.LastSwingSource; shot.Time = Now;
                shot.Target = Source.TargetPoint; shot.Shot = f.Shots; shot.Clock = 0; shot.LandedAt = -1;
                // The path starts where the ball was launched, a frame before it is first seen in the air.
                shot.Path.Add(new PathPoint(0, f.LaunchPoint, f.Transform.Rotation));
                _flying.Add(shot);
            }
        }
        float dt = Time.DeltaTime;
        for (int i = _flying.Count - 1; i >= 0; i--)
        {
            var s = _flying[i];
            var f = s.Flight;
            if (f.GameObject.IsDestroyed || !f.GameObject.ActiveSelf || f.Shots != s.Shot || !f.InFlight && !f.Landed)
            {
                // Cleared, pooled, lost or launched anew: what it flew so far is the shot, if it landed.
                if (f.Landed && f.Shots == s.Shot) Finish(i); else Drop(i);
                continue;
            }
            s.Clock += dt;
            if (s.Path.Count < MaxPathSamples) s.Path.Add(new PathPoint(s.Clock, f.Transform.Position, f.Transform.Rotation));
            if (f.Landed && s.LandedAt < 0) s.LandedAt = s.Clock;
            if (f.Resting && f.Landed) Finish(i);
        }
    }

    /// <summary>Forgets this run's shots (the player asked to forget the scores); shots in the air still come.</summary>
    public void Forget()
    {
        _shots.Clear();
        Last = null;
    }

    void Drop(int i)
    {
        var s = _flying[i];
        _flying.RemoveAt(i);
        s.Path.Clear();
        s.Flight = null!;
        _spare.Push(s);
    }

    void Finish(int i)
    {
        var s = _flying[i];
        var f = s.Flight;
        var rest = f.Transform.Position;
        var record = new ShotRecord(s.Time, s.Yards, s.From, f.Carry, f.Total, f.Apex, Offline(f.LaunchPoint, s.Target, rest), rest, Flight);
        // Balls rest in another order than they were hit: the list stays in the order of the swings.
        int at = _shots.Count;
        while (at > 0 && _shots[at - 1].Time > record.Time) at--;
        _shots.Insert(at, record);
        Last = new RecordedShot(record, s.Path.ToArray(), f.GameObject, s.LandedAt);
        Drop(i);
        _store?.Append(Range, _started, record);
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"shot recorded: {record.Source} {record.Yards:0} yd, carry {record.Carry:0.0}, total {record.Total:0.0}, offline {record.Offline:0.0}"));
    }

    /// <summary>
    /// Yards right of the line from <paramref name="from"/> to <paramref name="target"/> (left negative), over the
    /// ground, as a player standing at the tee facing the target sees it.
    /// </summary>
    public static float Offline(Vector3 from, Vector3 target, Vector3 rest)
    {
        var line = new Vector2(target.X - from.X, target.Z - from.Z);
        if (line.LengthSquared() < 1e-8f) return 0;
        line = Vector2.Normalize(line);
        // In a right-handed world with y up, right of a player facing (x, z) = line is (-line.z, line.x).
        var right = new Vector2(-line.Y, line.X);
        var d = new Vector2(rest.X - from.X, rest.Z - from.Z);
        return Vector2.Dot(d, right);
    }
}
