using System.Numerics;
using Wristcade.Engine.Physics;

namespace Wristcade.Game.Range;

/// <summary>
/// A putt: a ball on the ground sent off along it, already rolling (<see cref="Rigidbody.LaunchRolling"/>),
/// at the speed that rolls it a given distance over the ground it will cross. A rolling ball loses its
/// ground's rolling resistance per yard and, on a slope, 5/7 of gravity's pull along it (the rest turns
/// its spin), so the speed comes from the ground along the line: each kind of ground for the yards of
/// it, and the rise or fall from the ball to the end.
/// </summary>
public static class Putt
{
    /// <summary>Yards between the points of the line at which the ground is read.</summary>
    const float Sample = 0.5f;

    /// <summary>Height above the ball from which the ground along the line is looked for, and how far down.</summary>
    const float Above = 20, Depth = 60;

    /// <summary>Share of gravity's pull along a slope that slows or speeds a rolling ball (a solid sphere's).</summary>
    const float RollingShare = 5f / 7f;

    /// <summary>
    /// The speed (units/s) that rolls a ball at <paramref name="from"/> about <paramref name="yards"/>
    /// (level distance) along the level part of <paramref name="direction"/> over the ground of
    /// <paramref name="world"/>. Where no ground is found, <paramref name="lie"/> and the last height
    /// found stand in. Never less for more yards on the same ground.
    /// </summary>
    public static float Speed(PhysicsWorld world, Vector3 from, Vector3 direction, float yards, PhysicsSurface lie)
    {
        if (!(yards > 0) || !float.IsFinite(yards)) return 0;
        var flat = new Vector3(direction.X, 0, direction.Z);
        float len = flat.Length();
        float g = world.Gravity.Length();
        if (!(len > 1e-6f) || !float.IsFinite(len)) return Level(yards, lie);
        flat /= len;
        var surface = lie;
        float height = Ground(world, from, ref surface, float.NaN);
        if (float.IsNaN(height)) return Level(yards, lie);
        float start = height, work = 0, done = 0;
        var last = new Vector3(from.X, height, from.Z);
        while (done < yards)
        {
            float step = MathF.Min(Sample, yards - done);
            done += step;
            var at = from + flat * done;
            var kind = surface;
            // The ground met halfway along the piece is what the ball rolls on for it.
            Ground(world, from + flat * (done - step / 2), ref kind, height);
            height = Ground(world, at, ref surface, height);
            var p = new Vector3(at.X, height, at.Z);
            work += MathF.Max(0, kind.RollDeceleration) * Vector3.Distance(last, p);
            last = p;
        }
        float energy = work + RollingShare * g * (height - start);
        // Downhill steeper than the ground holds: the least speed that sets it going.
        return MathF.Sqrt(2 * MathF.Max(energy, 0.05f * work));
    }

    /// <summary>On level ground of one kind: v² = 2 × rolling resistance × yards.</summary>
    static float Level(float yards, PhysicsSurface lie) => MathF.Sqrt(2 * MathF.Max(0, lie.RollDeceleration) * yards);

    /// <summary>Height of the ground under <paramref name="p"/> (its kind into <paramref name="surface"/>), or <paramref name="otherwise"/> where none is.</summary>
    static float Ground(PhysicsWorld world, Vector3 p, ref PhysicsSurface surface, float otherwise)
    {
        if (!world.GroundBelow(p + new Vector3(0, Above, 0), Depth, out var hit, IsGround)) return otherwise;
        surface = hit.Surface;
        return hit.Point.Y;
    }

    /// <summary>Ground a ball rolls on is tagged as such; a cup, a mat or a wall is not.</summary>
    static bool IsGround(Collider c) => c.GameObject.Tag is GroundTags.Grass or GroundTags.Ground;

    /// <summary>
    /// The level direction from <paramref name="from"/> that allows for the break of the ground on
    /// the way to <paramref name="target"/> for a putt sized for <paramref name="yards"/>: a rolling
    /// ball is followed over the ground (its slope pulls it sideways) and the aim turned against
    /// its miss, a few times over. Straight at the target where the ground does not break.
    /// </summary>
    public static Vector3 AllowForBreak(PhysicsWorld world, Vector3 from, Vector3 target, float yards, PhysicsSurface lie)
    {
        var to = new Vector2(target.X - from.X, target.Z - from.Z);
        float dist = to.Length();
        if (!(dist > 1e-3f) || !float.IsFinite(dist)) return Vector3.Zero;
        float aim = MathF.Atan2(to.X, to.Y);
        for (int i = 0; i < 4; i++)
        {
            var dir = new Vector3(MathF.Sin(aim), 0, MathF.Cos(aim));
            float speed = Speed(world, from, dir, yards, lie);
            var miss = Nearest(world, from, dir, speed, new Vector2(target.X, target.Z));
            // The side it passes on, as an angle seen from the start: turned back by as much.
            float side = MathF.Atan2(miss.X, miss.Y) - MathF.Atan2(to.X, to.Y);
            side = MathF.IEEERemainder(side, MathF.Tau);
            if (MathF.Abs(side) < 1e-4f) break;
            aim -= side;
        }
        return new Vector3(MathF.Sin(aim), 0, MathF.Cos(aim));
    }

    /// <summary>Where (from <paramref name="from"/>, level) a ball rolled at <paramref name="speed"/> along <paramref name="dir"/> passes nearest to <paramref name="target"/>.</summary>
    static Vector2 Nearest(PhysicsWorld world, Vector3 from, Vector3 dir, float speed, Vector2 target)
    {
        const float dt = 0.02f;
        float g = world.Gravity.Length();
        var p = new Vector2(from.X, from.Z);
        var v = new Vector2(dir.X, dir.Z) * speed;
        var best = p;
        float bestD = float.MaxValue;
        var surface = PhysicsSurface.Fairway;
        for (int step = 0; step < 1500; step++)
        {
            float d = Vector2.Distance(p, target);
            if (d < bestD) { bestD = d; best = p; }
            var n = Vector3.UnitY;
            if (world.GroundBelow(new Vector3(p.X, from.Y + Above, p.Y), Depth + Above, out var hit, IsGround)) { n = hit.Normal; surface = hit.Surface; }
            float s = v.Length();
            float loss = MathF.Max(0, surface.RollDeceleration) * dt;
            if (s <= loss) break;
            v *= (s - loss) / s;
            v += RollingShare * g * new Vector2(n.X, n.Z) * dt;
            p += v * dt;
        }
        return best - new Vector2(from.X, from.Z);
    }

    /// <summary>
    /// Sends <paramref name="ball"/> rolling about <paramref name="yards"/> along the level part of
    /// <paramref name="direction"/> (its length does not count) over the ground it lies on and will
    /// cross; returns the velocity given.
    /// </summary>
    public static Vector3 Launch(Rigidbody ball, Vector3 direction, float yards)
    {
        var flat = new Vector3(direction.X, 0, direction.Z);
        float len = flat.Length();
        if (!(len > 1e-6f) || !float.IsFinite(len) || ball.CurrentWorld is not { } world) return ball.Velocity = Vector3.Zero;
        var lie = ball.IsTouching ? ball.GroundSurface : PhysicsSurface.Fairway;
        float speed = Speed(world, ball.Transform.Position, flat, yards, lie);
        return ball.LaunchRolling(flat / len * speed);
    }
}
