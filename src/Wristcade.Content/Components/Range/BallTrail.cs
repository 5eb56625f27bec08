using System.Numerics;
using Wristcade.Engine.Core;
using Wristcade.Engine.Physics;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Game.Range;

namespace Wristcade.Content.Range;

/// <summary>
/// A fading line behind a flying ball: the ball's path of the last second or so, drawn as a chain of
/// line segments (children of this object) that thin and fade toward the tail. It follows the range's
/// latest shot, or a fixed ball (the course), and fades away once the ball is down.
/// </summary>
public sealed class BallTrail : Component
{
    public GolfManager1? Range;
    public Rigidbody? Ball;
    public int Points = 40;
    /// <summary>Seconds between recorded points.</summary>
    public float Spacing = 0.035f;
    public float Width = 0.16f;
    public Color Color = new(1, 1, 1, 0.85f);

    Vector3[] _points = [];
    LineRenderer[] _lines = [];
    int _count;
    float _since, _fade;
    Transform? _followed;

    protected override void Awake()
    {
        _points = new Vector3[Math.Max(2, Points)];
        _lines = new LineRenderer[_points.Length - 1];
        for (int i = 0; i < _lines.Length; i++)
        {
            var o = Engine.Scene.CreateObject("Segment" + i, GameObject);
            var l = o.AddComponent<LineRenderer>();
            l.UseWorldSpace = true;
            l.Width = 0;
            l.Color = Color.Clear;
            _lines[i] = l;
        }
    }

    protected override void LateUpdate()
    {
        var ball = Range?.LastShot?.Transform ?? Ball?.Transform;
        bool flying = Range?.LastShot is { } shot ? shot.InFlight && !shot.Landed : Ball is { } b && !b.IsTouching && b.Velocity.LengthSquared() > 4;
        if (ball != _followed) { _followed = ball; _count = 0; }
        if (ball == null) return;
        _since += Time.DeltaTime;
        if (flying)
        {
            _fade = 1;
            if (_count == 0 || _since >= Spacing)
            {
                _since = 0;
                // Newest first.
                Array.Copy(_points, 0, _points, 1, _points.Length - 1);
                _points[0] = ball.Position;
                _count = Math.Min(_count + 1, _points.Length);
            }
        }
        else _fade = MathF.Max(0, _fade - Time.DeltaTime * 1.5f);
        if (flying && _count > 0) _points[0] = ball.Position;   // the head stays on the ball
        for (int i = 0; i < _lines.Length; i++)
        {
            var l = _lines[i];
            if (i + 1 >= _count || _fade <= 0) { l.Width = 0; l.Color = Color.Clear; continue; }
            float t = i / (float)_lines.Length;
            l.StartPoint = _points[i];
            l.EndPoint = _points[i + 1];
            l.Width = Width * (1 - t * 0.8f);
            l.Color = Color.WithAlpha(Color.A * (1 - t) * _fade);
        }
    }
}
