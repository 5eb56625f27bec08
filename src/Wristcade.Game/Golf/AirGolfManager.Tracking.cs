using System.Globalization;
using System.Numerics;
using Wristcade.Engine.Core;
using Wristcade.Engine.Physics;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Services;
using Wristcade.Game.Range;

namespace Wristcade.Game.Golf;

// Following the ball after a shot, per mode: when it counts as stopped or holed, the views while it
// comes down, and the small displays (marker, aim line, the green's surface near the hole).
public partial class AirGolfManager
{
    /// <summary>Slow time after which a ball near the hole counts as holed.</summary>
    const float HoledAfter = 0.2f;
    /// <summary>A ball resting nearer than this to the hole is in.</summary>
    const float HoledWithin = 0.5f;
    /// <summary>Views change only while the ball comes down below this local height.</summary>
    const float DescentHeight = 40;
    /// <summary>A descending ball nearer than this to the hole (level distance) brings the green view.</summary>
    const float GreenViewDistance = 200;
    /// <summary>A ball this far below the tee, or this far from it, has left the course.</summary>
    const float FallLimit = 50, RangeLimit = 2000;

    float Speed => ball?.Velocity.Length() ?? 0;

    bool IsSlow => Speed <= stopVelocity;

    /// <summary>
    /// Time a ball its ground holds still (<see cref="Rigidbody.IsResting"/>) takes to count as
    /// stopped, however long it was slow before: a player sees it still at once, and the speed alone
    /// would keep it "slow" for <see cref="stopTimeMax"/> more.
    /// </summary>
    public float restTimeMax = 0.5f;

    // Seconds the ball has rested without a break since the last shot.
    float _restTimer;

    /// <summary>Slow for more than <see cref="stopTimeMax"/>, or resting for more than <see cref="restTimeMax"/>.</summary>
    bool Stopped => stopTimer > stopTimeMax || _restTimer > restTimeMax;

    /// <summary>Counts the rest time of the ball in flight (a break in it starts it again).</summary>
    void TrackRest()
    {
        if (golfState != GolfState.fly) return;
        _restTimer = ball is { IsResting: true } ? _restTimer + Time.DeltaTime : 0;
    }

    /// <summary>Driving: a ball slow for more than <see cref="stopTimeMax"/> seconds since the shot goes back on the tee.</summary>
    void SwingUpdateCheck()
    {
        UpdateLine();
        ReturnLostBalls();
        if (LeftCourse()) return;
        TrackRest();
        if (golfState != GolfState.fly || !IsSlow) return;
        stopTimer += Time.DeltaTime;
        if (Stopped)
        {
            Log.Info("(ball.velocity.magnitude <= stopVelocity&&!proMode)");
            golfState = GolfState.ready;
            StartRoutine(ResetSwing());
        }
    }

    /// <summary>Putting: holed after more than 0.2 s slow within 0.5 of the hole; otherwise back on the tee after <see cref="stopTimeMax"/>.</summary>
    void PutterUpdateCheck()
    {
        UpdateLine();
        if (Stopped) HoldBall();
        if (LeftCourse()) return;
        TrackRest();
        if (golfState != GolfState.fly || !IsSlow) return;
        stopTimer += Time.DeltaTime;
        float d = HoleDistance();
        if (stopTimer > HoledAfter && d < HoledWithin)
        {
            golfState = GolfState.win;
            StartRestart(Win());
            return;
        }
        if (Stopped && _pendingRestart is not { IsRunning: true })
        {
            // Once per stop: the state stays fly through the reset's half second.
            Log.Info(d.ToString(CultureInfo.InvariantCulture));
            StartRestart(ResetPutter());
        }
    }

    void TrainingUpdateCheck() => HoleUpdateCheck();

    void MapUpdateCheck() => HoleUpdateCheck();

    /// <summary>
    /// Training and map: aim line and green surface; while a full swing's ball comes down, the end view
    /// (flying away from the hole) or the green view (within 200 of it); once slow, holed or, after
    /// <see cref="stopTimeMax"/>, at rest where it lies with a start view behind it.
    /// </summary>
    void HoleUpdateCheck()
    {
        UpdateLine();
        GreenColliderSwitch();
        if (Stopped) HoldBall();
        if (LeftCourse()) return;
        if (ball == null || winPoint == null) return;
        TrackRest();

        var v = ball.Velocity;
        bool slow = v.Length() <= stopVelocity;
        if (ball.Transform.LocalPosition.Y < DescentHeight && v.Y < 1 && !slow && watchDistance >= swingDistance)
        {
            var hole = winPoint.Position;
            var pos = ball.Transform.Position;
            float dz = hole.Z - pos.Z;
            if (dz > 0) EndOffset.X = -MathF.Abs(EndOffset.X);
            else if (dz < 0) EndOffset.X = MathF.Abs(EndOffset.X);
            var t = Horizontal(hole - pos);
            if (Vector3.Dot(t, Horizontal(v)) < 0)
            {
                RequestCamera(RigEnd);
                return;
            }
            if (t.Length() < GreenViewDistance)
            {
                RequestCamera(RigGreen);
                return;
            }
        }

        if (golfState != GolfState.fly || !slow) return;
        stopTimer += Time.DeltaTime;
        float d = HoleDistance();
        Log.Info(d.ToString(CultureInfo.InvariantCulture));
        if (stopTimer > HoledAfter && d < HoledWithin)
        {
            golfState = GolfState.win;
            StartRestart(Win());
            return;
        }
        if (Stopped)
        {
            RequestCamera(NextStartRig());
            golfState = GolfState.ready;
        }
    }

    /// <summary>The green's landing surface is on from <see cref="holeColliderDistance"/> out and off inside it.</summary>
    public void GreenColliderSwitch()
    {
        if (greenLandCollider == null) return;
        bool on = HoleDistance() >= holeColliderDistance;
        if (greenLandCollider.Enabled != on) greenLandCollider.Enabled = on;
    }

    /// <summary>
    /// The aim line from the marker as far as the hole, at the marker's height, in the local positions
    /// of both: straight at the hole, or turned by the aim while the ball waits for a shot.
    /// </summary>
    public void UpdateLine()
    {
        if (line == null || ballLight == null || winPoint == null) return;
        var marker = ballLight.LocalPosition;
        var hole = winPoint.LocalPosition;
        var toHole = new Vector3(hole.X - marker.X, 0, hole.Z - marker.Z);
        if (aimAngle != 0) toHole = TurnLeft(toHole, aimAngle);
        line.SetPosition(0, marker + new Vector3(0, 0.01f, 0));
        line.SetPosition(1, new Vector3(marker.X + toHole.X, marker.Y + 0.1f, marker.Z + toHole.Z));
    }

    /// <summary>The marker follows the ball over the ground at its own height and shrinks to half size as the ball climbs from 99 to 199 units above the tee.</summary>
    public void UpdateBallLight()
    {
        if (ballLight != null && ball != null) GolfViews.FollowBall(ballLight, ball.Transform, ballPoint);
    }

    /// <summary>
    /// A ball in play that left the course (not a number, fallen far below the tee or gone far past
    /// it) would keep the controller in flight for ever: the hole is restarted with one log line.
    /// </summary>
    bool LeftCourse()
    {
        if (ball == null || !IsLost(ball.GameObject)) return false;
        Log.Info("ball left the course at " + Mathx.Format(ball.Transform.Position) + ": the hole starts again");
        switch (golfMode)
        {
            case GolfMode.golfSwing:
                golfState = GolfState.ready;
                StartRoutine(ResetSwing());
                break;
            case GolfMode.golfPutter:
                // Back on the tee at once, so the check does not find it again during the wait.
                StartRestart(ResetPutter());
                break;
            default:
                StartRestart(golfMode == GolfMode.golfMap ? ResetMap() : ResetTraining());
                break;
        }
        return true;
    }

    /// <summary>Earlier drives that left the course go back to the pool and leave the list, with one log line each.</summary>
    void ReturnLostBalls()
    {
        for (int i = balls.Count - 1; i >= 0; i--)
        {
            if (balls[i] is not { } b || !IsLost(b)) continue;
            Log.Info("a driven ball left the course at " + Mathx.Format(b.Transform.Position) + ": back to the pool");
            Pool.Return(b);
            balls.RemoveAt(i);
        }
    }

    bool IsLost(GameObject b) => GolfViews.IsLost(b.Transform.LocalPosition - ballPoint, FallLimit, RangeLimit);
}
