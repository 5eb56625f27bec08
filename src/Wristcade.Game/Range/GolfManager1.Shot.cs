using System.Collections;
using System.Numerics;
using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.Services;
using Wristcade.Game.History;
using Wristcade.Game.Settings;
using Wristcade.Game.WatchLink;

namespace Wristcade.Game.Range;

// One swing played: the launch (force, direction, the carry table's speed, a putt's roll), the
// gust on the grass, and the two log lines of each shot.
public partial class GolfManager1
{
    int _reported, _reportedLanding;

    /// <summary>A swing that came over the link: the phone's page or a watch.</summary>
    ShotSource WatchSource() => Engine.Services.Get<IWatchLinkStatus>()?.PeerIsPhone == true ? ShotSource.phone : ShotSource.watch;

    IEnumerator Hit(float distance, ShotSource from)
    {
        Log.Info("ball pos " + Mathx.Format(ball!.Transform.Position));
        bool isSwing = watchDistance > swingDistance;
        float force = distance / SwingScale.Full * inputForceMax;
        StartRoutine(ShowNewDistanceText());
        yield return null;

        var b = ball;
        if (b == null) yield break;
        var ballPos = b.Transform.Position;
        var target = winPoint?.Transform.Position ?? ballPos + Vector3.UnitZ;
        if (!isSwing)
        {
            float d = Vector3.Distance(ballPos, target);
            if (d < autoPutterDistance) force = Math.Clamp(d, 0.1f, 7.8f) * autoPutterRatio;
            else force *= putterForceBuff;
        }
        audioManager?.PlayAudio(swingHit, 0);
        audioManager?.PlayAudio(putterHit, 0);
        golfState = GolfState.fly;
        if (hitEffect != null)
        {
            var fx = Pool.Spawn(hitEffect, ballPos, b.Transform.Rotation);
            Pool.Return(fx, 5);
        }
        stopTimer = 0;
        Log.Info("Hit");
        var aim = Normalise(target - ballPos);
        Log.Info(Mathx.Format(aim) + " " + Mathx.Format(target) + " " + Mathx.Format(ballPos));
        var lift = isSwing ? Vector3.UnitY : Vector3.Zero;
        var launch = Normalise(aim + lift);
        float spread = Random.Range(-randomXMax, randomXMax);
        var direction = launch + new Vector3(spread, 0, 0);
        var velocity = direction * force * SpeedPerForce(force, isSwing);
        float? spin = null;
        // "True to life": the launch angle and spin of the club the swing's length implies.
        if (isSwing && useCarryTable && inputForceMax > 0 && GameSettings.Of(Engine).BallFlight == BallFlightModel.TrueToLife)
        {
            float yards = MathF.Abs(force) / inputForceMax * SwingScale.Full;
            float speed = CarryTable.For(BallFlightModel.TrueToLife, Time.FixedDeltaTime).SpeedForCarry(yards);
            var (angle, clubSpin) = LaunchModel.For(BallFlightModel.TrueToLife, yards, speed);
            float a = angle * Mathx.Deg2Rad;
            var level = new Vector3(aim.X, 0, aim.Z);
            level = level.LengthSquared() > 1e-12f ? Vector3.Normalize(level) : Vector3.UnitZ;
            velocity = (level * MathF.Cos(a) + Vector3.UnitY * MathF.Sin(a) + new Vector3(spread, 0, 0)) * speed;
            spin = clubSpin;
        }
        // A putt leaves along the ground it lies on, already rolling, at the speed that rolls it over that ground.
        if (!isSwing && useCarryTable && b.CurrentWorld is { } world)
            b.LaunchRolling(Normalise(direction) * Putt.Speed(world, ballPos, direction, force / inputForceMax * SwingScale.Full, b.GroundSurface));
        else b.Velocity = velocity;
        if (b.GetComponent<BallFlight>() is { } flight)
        {
            if (spin is { } s) flight.Launch(b.Velocity, s);
            else flight.Launch(b.Velocity);
            LastShot = flight;
        }
        _shotDistance = distance;
        LastSwingSource = from;
        Launches++;
        StartRoutine(GrassWind());
    }

    /// <summary>Speed per unit of force: the carry table's for a swing, a roll's for a putt.</summary>
    float SpeedPerForce(float force, bool isSwing)
    {
        if (!useCarryTable) return baseForceRatio;
        float mag = MathF.Abs(force);
        if (mag < 1e-6f || !float.IsFinite(mag) || inputForceMax <= 0) return 0;
        float yards = mag / inputForceMax * SwingScale.Full;
        float speed = isSwing ? CarryTable.For(dt: Time.FixedDeltaTime).SpeedForCarry(yards) : CarryTable.PuttSpeed(yards, puttRollDeceleration);
        return speed / mag;
    }

    /// <summary>Normalises; a vector of length 0.00001 or less gives zero.</summary>
    static Vector3 Normalise(Vector3 v)
    {
        float len = v.Length();
        return len > 0.00001f ? v / len : Vector3.Zero;
    }

    /// <summary>A wind gust on the grass: strong at once, fading out over <see cref="windTimeMax"/> seconds.</summary>
    IEnumerator GrassWind()
    {
        var material = grass?.GetComponent<MeshRenderer>()?.Material;
        float time = 0;
        material?.SetFloat(ShaderProperties.WindStrength, windStrength);
        material?.SetVector(ShaderProperties.WindFrequency, new Vector4(0.1f, 0.1f, 1, 0));
        while (time < windTimeMax)
        {
            float f = 1 - time / windTimeMax;
            material?.SetFloat(ShaderProperties.WindStrength, f * windStrength);
            material?.SetVector(ShaderProperties.WindFrequency, new Vector4(0.1f, f, 0, 0));
            yield return null;
            time += Time.DeltaTime;
        }
    }

    /// <summary>Two lines per shot: when its ball lands (the carry), and once it rests (carry, total and height in yards, and the resting point in full).</summary>
    void ReportShot()
    {
        if (LastShot is { Landed: true } landed && _reportedLanding != Launches)
        {
            _reportedLanding = Launches;
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"shot {_shotDistance:0} yd lands: carry {landed.Carry:0.0} yd"));
        }
        if (LastShot is not { Resting: true, Landed: true } shot || _reported == Launches) return;
        _reported = Launches;
        // Where it rests, to the last bit: two runs of the same session must agree on it.
        var at = shot.Transform.Position;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"shot {_shotDistance:0} yd: carry {shot.Carry:0.0} yd, total {shot.Total:0.0} yd, height {shot.Apex:0.0} yd, rests at ({at.X:R}, {at.Y:R}, {at.Z:R})"));
    }
}
