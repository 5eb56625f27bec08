using System.Numerics;
using Wristcade.Engine.Core;
using Wristcade.Engine.Physics;
using Wristcade.Engine.Services;
using Wristcade.Engine.Timing;
using Wristcade.Engine.UI;

namespace Wristcade.Game.Range;

// The balls on the range: the fresh ball on the tee after each swing, the hit balls kept where they
// rest (50 at most), the marker under the ball in play, and balls lost off the world.
public partial class GolfManager1
{
    /// <summary>Puts a fresh ball on the tee, unless the ball there has not been hit.</summary>
    public void ChangeDrivingBall()
    {
        if (golfState == GolfState.ready || ball == null) return;
        var old = ball.GameObject;
        var copy = Pool.Spawn(_ballTemplate ?? old, old.Parent);
        if (copy.FindChild("Golf-ball") is { } visible)
        {
            visible.Transform.LocalScale = Vector3.Zero;
            visible.Transform.ScaleTo(Vector3.One, 0.25f);
        }
        balls.Add(old);
        ball = copy.GetComponent<Rigidbody>()!;
        StillOnTee(ball);
        copy.GetComponent<BallFlight>()?.Clear();
        Log.Info("ball pos set " + Mathx.Format(copy.Transform.Position));
        if (balls.Count > 50)
        {
            Pool.Return(balls[0]);
            balls.RemoveAt(0);
        }
        Log.Info("ball pos set " + Mathx.Format(ball.Transform.Position));
        golfState = GolfState.ready;
    }

    /// <summary>
    /// Clears the range: a fresh ball on the tee, every kept ball back to the pool, and the shot's
    /// readout and the distance list emptied (a count-up still running stops), as before the first swing.
    /// </summary>
    public void ResetBall()
    {
        ChangeDrivingBall();
        for (int i = 0; i < balls.Count; i++) Pool.Return(balls[i]);
        balls.Clear();
        if (ball != null) StillOnTee(ball);
        LastShot = null;
        watchDistance = 0;
        _listClears++;
        for (int i = 0; i < distanceTexts.Length; i++)
        {
            SetText(distanceTexts[i], "0");
            distanceTexts[i].FadeTo(0, 0.2f);
        }
    }

    /// <summary>Puts <paramref name="b"/> on the tee, unturned, with no velocity and no spin.</summary>
    void StillOnTee(Rigidbody b)
    {
        b.Transform.LocalPosition = ballPoint;
        b.Transform.EulerAngles = Vector3.Zero;
        b.Velocity = Vector3.Zero;
        b.AngularVelocity = Vector3.Zero;
    }

    /// <summary>The marker under the ball: full size up to 99 yards above the tee, half size from 199 on.</summary>
    public void UpdateBallLight()
    {
        if (ballLight != null && ball != null) GolfViews.FollowBall(ballLight.Transform, ball.Transform, ballPoint);
    }

    /// <summary>
    /// A kept ball that fell below the world or flew past <see cref="lostBallDistance"/> goes back to the
    /// pool and leaves the list; the ball in play is put back on the tee. One log line each.
    /// </summary>
    void DropLostBalls()
    {
        if (ball == null) return;
        var tee = ball.GameObject.Parent?.Transform.TransformPoint(ballPoint) ?? ballPoint;
        for (int i = balls.Count - 1; i >= 0; i--)
        {
            var o = balls[i];
            if (o.IsDestroyed || !o.ActiveSelf) { balls.RemoveAt(i); continue; }
            if (!IsLost(o.Transform.Position, tee)) continue;
            Log.Info("lost ball returned " + Mathx.Format(o.Transform.Position));
            Pool.Return(o);
            balls.RemoveAt(i);
        }
        if (IsLost(ball.Transform.Position, tee))
        {
            Log.Info("lost ball back on the tee " + Mathx.Format(ball.Transform.Position));
            StillOnTee(ball);
            ball.GetComponent<BallFlight>()?.Clear();
            golfState = GolfState.ready;
        }
    }

    bool IsLost(Vector3 p, Vector3 tee) => GolfViews.IsLost(p - tee, lostBallDepth, lostBallDistance);
}
