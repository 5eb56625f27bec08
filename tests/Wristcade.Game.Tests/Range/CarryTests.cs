using System.Numerics;
using Wristcade.Engine.Core;
using Wristcade.Engine.Physics;
using Wristcade.Engine.Rendering;
using Wristcade.Game.Range;

namespace Wristcade.Game.Tests.Range;
public class CarryTests
{
    /// <summary>A flat fairway of two triangles and a ball on it, in a world of golf gravity.</summary>
    internal static (GameEngine e, Rigidbody ball, BallFlight flight) Fairway()
    {
        var e = new GameEngine(new EngineOptions { Seed = 5 });
        PhysicsWorld.Of(e).Gravity = new Vector3(0, -BallAero.Gravity, 0);
        var g = e.Scene.CreateObject("fairway");
        var m = new Mesh { Vertices = [new(-100, 0, -20), new(100, 0, -20), new(100, 0, 500), new(-100, 0, 500)], Indices = [0, 2, 1, 0, 3, 2] };
        m.RecalculateNormals();
        g.AddComponent(new MeshCollider { Mesh = m, Surface = PhysicsSurface.Fairway });
        var o = e.Scene.CreateObject("ball");
        o.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        var rb = o.AddComponent(new Rigidbody { Mass = 0.04593f, RollsOnSurfaces = true });
        o.AddComponent(new SphereCollider { Radius = 0.2f });
        var flight = o.AddComponent<BallFlight>();
        for (int i = 0; i < 60; i++) e.Step(0.02f);   // settles, falls asleep
        return (e, rb, flight);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(120)]
    [InlineData(180)]
    [InlineData(250)]
    public void SwingShownAsD_CarriesDWithinTwoPercent(float d)
    {
        var (e, ball, flight) = Fairway();
        var table = CarryTable.For();
        // The full swing of 250 maps to force 50, so 120 gives 24; SwingRatio then supplies the
        // factor from force to launch speed.
        float force = d / 250 * 50;
        var v = Vector3.Normalize(new Vector3(0, 1, 1)) * force * table.SwingRatio(d, force);
        // The body and the flight tracker must both be given the same velocity.
        ball.Velocity = v;
        flight.Launch(v);
        // The loop is capped at 12 s, so a ball that never lands fails the next assertion instead
        // of hanging.
        for (int i = 0; i < 600 && !flight.Landed; i++) e.Step(0.02f);
        Assert.True(flight.Landed);
        Assert.InRange(flight.Carry, d * 0.98f, d * 1.02f);
        // The model itself, without the world, agrees to a fraction of a percent.
        Assert.InRange(table.Fly(v.Length()).carry, d * 0.995f, d * 1.005f);
        for (int i = 0; i < 1500 && !flight.Resting; i++) e.Step(0.02f);
        Assert.True(flight.Resting);
        Assert.True(flight.Total > flight.Carry, $"total {flight.Total} carry {flight.Carry}");
        Assert.True(flight.Total < flight.Carry * 1.35f, $"total {flight.Total} carry {flight.Carry}");
    }

    /// <summary>
    /// The flight the table's speed gives, as the model flies it: the carry between the table's
    /// entries too (interpolated), and the highest point and hang time of two swings pinned, so the
    /// air itself cannot change with the table quietly rebuilt from it.
    /// </summary>
    [Theory]
    [InlineData(63f, float.NaN, float.NaN)]
    [InlineData(127f, float.NaN, float.NaN)]
    [InlineData(248f, float.NaN, float.NaN)]
    [InlineData(100f, 28.9f, 4.76f)]
    [InlineData(250f, 95.5f, 8.83f)]
    public void TheTablesSpeed_CarriesItsYards_WithTheApexAndHangTimeOfThisAir(float yards, float apex, float time)
    {
        var t = CarryTable.For();
        var f = t.Fly(t.SpeedForCarry(yards));
        Assert.InRange(f.carry, yards * 0.995f, yards * 1.005f);
        if (float.IsNaN(apex)) return;
        Assert.InRange(f.apex, apex * 0.98f, apex * 1.02f);
        Assert.InRange(f.time, time * 0.98f, time * 1.02f);
    }

    /// <summary>
    /// What the flight record calls a landing and a rest: a ball that rises 0.3 over the ground flew
    /// (it has a carry), a putt did not; a rolling ball rests only once it has stopped, so the total
    /// is where it lies.
    /// </summary>
    [Theory]
    [InlineData(0f, 2.5f, 8f, true)]      // a low hop, 0.3 high
    [InlineData(0f, 0f, 6f, false)]       // a putt
    [InlineData(0f, 0f, 1.5f, false)]     // a short putt, 0.7 yd
    public void Flight_CountsACarryOnlyForABallThatRoseOffTheGround_AndRestsWhereItStops(float x, float up, float along, bool flew)
    {
        var (e, ball, flight) = Fairway();
        var v = new Vector3(x, up, along);
        if (up > 0) ball.Velocity = v; else v = ball.LaunchRolling(v);
        flight.Launch(v);
        for (int i = 0; i < 600 && !flight.Resting; i++) e.Step(0.02f);
        Assert.True(flight.Landed && flight.Resting);
        Assert.Equal(flew, flight.Carry > 0);
        var p = ball.Transform.Position - flight.LaunchPoint;
        for (int i = 0; i < 100; i++) e.Step(0.02f);
        Assert.Equal(p, ball.Transform.Position - flight.LaunchPoint);   // it had stopped
        Assert.InRange(flight.Total, new Vector2(p.X, p.Z).Length() - 0.01f, new Vector2(p.X, p.Z).Length() + 0.01f);
    }

    /// <summary>
    /// Speeds must rise strictly, in steps of 5. Outside the table, negative and NaN distances give
    /// 0 and huge ones the speed of MaxCarry; a force of 0 gives ratio 0 rather than a division by
    /// zero.
    /// </summary>
    [Fact]
    public void Table_GrowsWithDistance_AndHoldsItsEndsForNonsense()
    {
        var t = CarryTable.For();
        float last = 0;
        for (float d = 5; d <= CarryTable.MaxCarry; d += 5)
        {
            float s = t.SpeedForCarry(d);
            Assert.True(s > last, $"speed for {d}");
            last = s;
        }
        Assert.Equal(0, t.SpeedForCarry(-3));
        Assert.Equal(0, t.SpeedForCarry(float.NaN));
        Assert.Equal(t.SpeedForCarry(CarryTable.MaxCarry), t.SpeedForCarry(1e9f));
        Assert.Equal(0, t.SwingRatio(100, 0));
    }
}
