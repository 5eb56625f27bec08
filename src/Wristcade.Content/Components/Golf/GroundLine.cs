using System.Numerics;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;

namespace Wristcade.Content.Golf;

/// <summary>
/// Draws another line (the controller's aim line, kept undrawn) as a chain of pieces lying on the
/// ground, so it stays in sight over rolling land and up a sloping green instead of running into it.
/// The pieces share the source's space; heights are the ground's at each piece's ends plus a lift
/// that keeps them above the drawn ground, whose cells cut a little above the true height in hollows.
/// </summary>
public sealed class GroundLine : Component
{
    public LineRenderer? Source;
    public LineRenderer[] Pieces = [];
    /// <summary>The ground's height at a point of the line's x-z plane.</summary>
    public Func<Vector2, float>? Height;
    public float Lift = 0.3f;

    (Vector3, Vector3) _laid = (new(float.NaN), new(float.NaN));

    protected override void LateUpdate()
    {
        if (Source == null || Height == null || Pieces.Length == 0) return;
        var a = Source.StartPoint;
        var b = Source.EndPoint;
        // Laid again only when the line moved: a ball at rest costs nothing.
        if ((a, b) == _laid || !float.IsFinite(a.X + a.Z + b.X + b.Z)) return;
        _laid = (a, b);
        var from = OnGround(a);
        for (int i = 0; i < Pieces.Length; i++)
        {
            var to = OnGround(Vector3.Lerp(a, b, (i + 1f) / Pieces.Length));
            Pieces[i].StartPoint = from;
            Pieces[i].EndPoint = to;
            from = to;
        }
    }

    Vector3 OnGround(Vector3 p) => new(p.X, Height!(new Vector2(p.X, p.Z)) + Lift, p.Z);
}
