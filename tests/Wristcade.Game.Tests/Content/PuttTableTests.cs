using System.Globalization;
using System.Numerics;
using Wristcade.Engine.Core;
using Wristcade.Engine.Physics;
using Wristcade.Engine.SceneGraph;
using Wristcade.Game.Range;
using Wristcade.Game.Tests.Fixtures;

namespace Wristcade.Game.Tests.Content;
/// <summary>
/// Putts on the real ground: the courses of the golf front end and the range of the action front end,
/// from each kind of ground, sized for 3 to 50 yards.
/// </summary>
[Collection(WatchBridgeCollection.Name)]
public sealed class PuttTableTests
{
    static readonly float[] Sizes = [3, 10, 20, 30, 40, 50];

    /// <summary>One line of putts: where they start, which way they go, the ball and its world.</summary>
    sealed record Line(string Name, GameEngine Engine, Rigidbody Ball, Vector3 Start, Vector3 Direction);

    static bool IsGround(Collider c) => c.GameObject.Tag is GroundTags.Grass or GroundTags.Ground;

    /// <summary>
    /// A start on the ground named <paramref name="kind"/> under <paramref name="root"/> from which the
    /// ground runs on for 60 yards along one of 16 directions, far from the cup and never steeper than
    /// 1 in 10, nor turning by more than 1 in 20 from one half yard to the next (the raised tee box's
    /// edge throws a fast ball into the air, as it would): the first such, in the order of the mesh's triangles.
    /// </summary>
    static (Vector3 start, Vector3 dir)? FindLine(PhysicsWorld w, GameObject root, string kind, Vector3 hole)
    {
        var collider = root.Children.First(c => c.Name == kind).GetComponent<MeshCollider>()!;
        return FindLine(w, collider, hole);
    }

    static (Vector3 start, Vector3 dir)? FindLine(PhysicsWorld w, MeshCollider collider, Vector3 hole)
    {
        var m = collider.Mesh!;
        var at = collider.Transform.Position;
        int tris = m.Indices.Length / 3;
        for (int c = 0; c < 97; c++)
        {
            int t = (int)((c * 0.61803f % 1) * tris);
            var p = at + (m.Vertices[m.Indices[3 * t]] + m.Vertices[m.Indices[3 * t + 1]] + m.Vertices[m.Indices[3 * t + 2]]) / 3;
            if (!w.GroundBelow(p + new Vector3(0, 20, 0), 60, out var here, IsGround) || here.Collider != collider || here.Normal.Y < 0.995f) continue;
            for (int k = 0; k < 16; k++)
            {
                float a = k * MathF.Tau / 16;
                var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                bool clear = true;
                var last = here.Normal;
                for (float s = 0.25f; s <= 60 && clear; s += 0.5f)
                {
                    var q = p + dir * s;
                    clear = w.GroundBelow(q + new Vector3(0, 20, 0), 60, out var hit, IsGround) && hit.Normal.Y > 0.99f
                        && Vector3.Dot(hit.Normal, last) > 0.998f && Vector2.Distance(new(q.X, q.Z), new(hole.X, hole.Z)) > 5;
                    last = hit.Normal;
                }
                if (clear) return (here.Point, dir);
            }
        }
        return null;
    }

    /// <summary>Puts the ball at rest on the line's start, putts it for <paramref name="yards"/>, and gives the level distance it rolled.</summary>
    static float Roll(Line l, float yards)
    {
        var b = l.Ball;
        b.Transform.Position = l.Start + new Vector3(0, 0.22f, 0);
        b.Velocity = Vector3.Zero;
        b.AngularVelocity = Vector3.Zero;
        HeadlessRunner.RunFor(l.Engine, 1, 0.1f);
        var from = b.Transform.Position;
        Putt.Launch(b, l.Direction, yards);
        b.GetComponent<BallFlight>()?.Launch(b.Velocity);
        float rested = 0;
        for (int f = 0; f < 400 && rested < 0.5f; f++)
        {
            l.Engine.Step(0.1f);
            rested = b.IsResting ? rested + 0.1f : 0;
        }
        var d = b.Transform.Position - from;
        return new Vector2(d.X, d.Z).Length();
    }

    static void Check(List<Line> lines, params (string name, float[] rolled)[] more)
    {
        var rows = new List<string>();
        var faults = new List<string>();
        foreach (var (name, rolled) in lines.Select(l => (l.Name, Sizes.Select(d => Roll(l, d)).ToArray())).Concat(more))
        {
            rows.Add(name + ": " + string.Join(", ", Sizes.Zip(rolled, (d, r) => string.Create(CultureInfo.InvariantCulture, $"{d:0}->{r:0.00}"))));
            for (int i = 0; i < Sizes.Length; i++)
            {
                if (MathF.Abs(rolled[i] - Sizes[i]) > 0.1f * Sizes[i]) faults.Add($"{name}: {Sizes[i]} rolled {rolled[i]:0.00}");
                if (i > 0 && rolled[i] < rolled[i - 1]) faults.Add($"{name}: {Sizes[i]} rolled less than {Sizes[i - 1]}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Concat(rows)));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void PuttsOnTheCourses_RollTheirSizeWithinATenth_FromEachKindOfGround(int mode)
    {
        using var s = new BuiltGolfFrontEnd();
        s.Screen.SetMode(mode);
        s.Run(0.2f);
        var g = s.Golf[mode];
        var root = g.GameObject;
        var w = g.ball!.CurrentWorld!;
        var lines = new List<Line>();
        foreach (var kind in new[] { "Fairway", "Rough", "Fringe", "GreenLand" })
        {
            var found = FindLine(w, root, kind, g.winPoint!.Position);
            Assert.True(found != null, $"no line from {kind}");
            lines.Add(new Line($"{root.Name} {kind}", s.Engine, g.ball, found.Value.start, found.Value.dir));
        }
        Check(lines);
    }

    [Fact]
    public void PuttsOnTheRange_RollTheirSizeWithinATenth_FromTheMatAndFromEachKindOfGround()
    {
        using var s = new BuiltFrontEnd();
        s.Screen.ReactModeUI("airGolf", true);
        s.Engine.Step(1f / 60);
        var range = s.Engine.Scene.FindFirst<GolfManager1>()!;
        HeadlessRunner.RunFor(s.Engine, 0.5f);
        var tee = range.ball!.Transform.Position;
        Assert.True(range.ball.CurrentWorld!.GroundBelow(tee + new Vector3(0, 5, 7.5f), 10, out var worn));
        Assert.Equal(GroundTags.Ground, worn.Collider.GameObject.Tag);
        Assert.NotEqual(PhysicsSurface.Sand, worn.Surface);        // the worn strip is turf, not a bunker
        // From the mat, as a watch swings them: over the worn strip 4 to 11 yards ahead and on.
        var fromMat = Sizes.Select(d =>
        {
            range.WatchHit(d);
            s.Engine.Step(1f / 60);
            var shot = range.LastShot!;
            for (int f = 0; f < 300 && !shot.Resting; f++) s.Engine.Step(0.1f);
            return shot.Total;
        }).ToArray();
        var w = range.ball!.CurrentWorld!;
        var ground = range.GameObject.GetComponentsInChildren<MeshCollider>();
        var lines = new List<Line>();
        foreach (var (kind, decel) in new[] { ("fairway", 1.6f), ("rough", 4.5f), ("green", 0.6f) })
        {
            var collider = ground.First(c => c.Surface.RollDeceleration == decel && !c.GameObject.Name.EndsWith(" tee", StringComparison.Ordinal));
            var found = FindLine(w, collider, range.winPoint!.Transform.Position);
            Assert.True(found != null, $"no line from the range's {kind}");
            lines.Add(new Line($"Range {kind}", s.Engine, range.ball, found.Value.start, found.Value.dir));
        }
        Check(lines, ("Range mat", fromMat));
    }
}
