using System.Numerics;
using Wristcade.Engine.Physics;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;

namespace Wristcade.Content.Golf;

/// <summary>
/// Keeps a golf ball visible from far away: its drawn ball grows with the distance from the camera
/// (never smaller than a few pixels' worth), and a trail of short line pieces follows it while it
/// flies. The collider is not scaled: only the drawn child is.
/// </summary>
public sealed class BallSight : Component
{
    public Camera? Camera;
    public Transform? Visual;
    /// <summary>Distance from the camera up to which the ball keeps its own size, yards.</summary>
    public float NearDistance = 30;
    public LineRenderer[] Trail = [];
    /// <summary>Speed above which the trail is drawn, yards per second.</summary>
    public float TrailSpeed = 8;

    readonly Vector3[] _points = new Vector3[32];
    int _count;
    Vector3 _size = Vector3.One;
    Rigidbody? _body;

    protected override void Awake()
    {
        if (Visual != null) _size = Visual.LocalScale;
        _body = GetComponent<Rigidbody>();
    }

    protected override void LateUpdate()
    {
        var p = Transform.Position;
        if (Visual != null && Camera != null)
        {
            float d = Vector3.Distance(Camera.Transform.Position, p);
            float s = float.IsFinite(d) ? MathF.Max(1, d / NearDistance) : 1;
            Visual.LocalScale = _size * MathF.Min(s, 12);
        }
        if (Trail.Length == 0) return;
        bool flying = _body != null && _body.Velocity.Length() > TrailSpeed && !_body.IsTouching;
        if (!flying)
        {
            if (_count > 0) { _count = 0; for (int i = 0; i < Trail.Length; i++) Trail[i].Enabled = false; }
            return;
        }
        // Newest point first; one trail piece between each pair.
        int keep = Math.Min(_count, Math.Min(_points.Length - 1, Trail.Length));
        for (int i = keep; i > 0; i--) _points[i] = _points[i - 1];
        _points[0] = p;
        _count = keep + 1;
        for (int i = 0; i < Trail.Length; i++)
        {
            var line = Trail[i];
            bool on = i + 1 < _count;
            line.Enabled = on;
            if (!on) continue;
            line.StartPoint = _points[i];
            line.EndPoint = _points[i + 1];
            var c = line.Color;
            line.Color = c.WithAlpha(0.7f * (1 - i / (float)Trail.Length));
        }
    }
}
