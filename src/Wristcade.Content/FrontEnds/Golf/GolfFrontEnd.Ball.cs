using System.Numerics;
using Wristcade.Content.Action;
using Wristcade.Content.Golf;
using Wristcade.Engine.Core;
using Wristcade.Engine.Physics;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using static Wristcade.Content.Action.Kit;
using static Wristcade.Game.Golf.AirGolfManager;

namespace Wristcade.Content;

// A course's ball on the tee, with its flight, its drawn ball and a trail.
public static partial class GolfFrontEnd
{
    /// <summary>The ball on the tee, with its flight, its drawn ball and a trail; the sight gets its camera later.</summary>
    static (Rigidbody Body, BallSight Sight) TeeBall(Kit k, GameObject root, Setup s, Course course)
    {
        var ball = k.Obj("Ball", root, course.Tee + V(0, s.Mode == GolfMode.golfSwing ? 0.29f : 0.21f, 0));
        var body = Range.DrivingRange.BallBody(ball);
        var visual = k.Part("Golf-ball", ball, k.Sphere, k.Lit(C("#FBFBF8")), Vector3.Zero, null, V(0.4f, 0.4f, 0.4f));
        var sight = ball.AddComponent<BallSight>();
        sight.Visual = visual.Transform;
        var trail = k.Obj("Trail", ball);
        var pieces = new LineRenderer[14];
        for (int i = 0; i < pieces.Length; i++)
        {
            var piece = k.Obj($"Piece{i}", trail).AddComponent<LineRenderer>();
            (piece.UseWorldSpace, piece.Width, piece.Color, piece.Enabled) = (true, 0.22f, Color.White.WithAlpha(0.7f), false);
            pieces[i] = piece;
        }
        sight.Trail = pieces;
        return (body, sight);
    }
}
