using System.Globalization;
using System.Numerics;
using Wristcade.Engine;
using Wristcade.Game.Tests.Fixtures;

namespace Wristcade.Game.Tests.Content;

using Engine = Wristcade.Engine.Engine;

/// <summary>
/// Putts on the real ground: the courses of the golf front end and the range of the action front end,
/// from each kind of ground, sized for 3 to 50 yards.
/// </summary>
[Collection(WatchBridgeCollection.Name)]
public sealed class PuttTableTests
{
    static readonly float[] Sizes = [3, 10, 20, 30, 40, 50];

    /// <summary>One line of putts: where they start, which way they go, the ball and its world.</summary>
    sealed record Line(string Name, Engine Engine, Rigidbody Ball, Vector3 Start, Vector3 Direction);

    static bool IsGround(Collider c) => c.GameObject.Tag is "golfGrass" or "golfGround";

    /// <summary>
    /// A start on the ground named <paramref name="kind"/> under <paramref name="root"/> from which the
    /// ground runs on for 60 yards along one of 16 directions, far from the cup and never steeper than
    /// 1 in 10, nor turning by more than 1 in 20 from one half yard to the next (the raised tee box's
    /// edge throws a fast ball into the air, as it would): the first such, in the order of the mesh's triangles.
    /// </summary>
    static (Vector3 start, Vector3 dir)? FindLine(PhysicsWorld w, GameObject root, string kind, Vector3 hole)
    {
        var collider = root.Children.First(c => c.Name == kind).GetComponent<MeshCollider>()!;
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

    static void Check(IEnumerable<Line> lines, string file)
    {
        var rows = new List<string>();
        var faults = new List<string>();
        foreach (var l in lines)
        {
            var rolled = Sizes.Select(d => Roll(l, d)).ToArray();
            rows.Add(l.Name + ": " + string.Join(", ", Sizes.Zip(rolled, (d, r) => string.Create(CultureInfo.InvariantCulture, $"{d:0}->{r:0.00}"))));
            for (int i = 0; i < Sizes.Length; i++)
            {
                if (MathF.Abs(rolled[i] - Sizes[i]) > 0.1f * Sizes[i]) faults.Add($"{l.Name}: {Sizes[i]} rolled {rolled[i]:0.00}");
                if (i > 0 && rolled[i] < rolled[i - 1]) faults.Add($"{l.Name}: {Sizes[i]} rolled less than {Sizes[i - 1]}");
            }
        }
        File.WriteAllLines(Path.Combine(Path.GetTempPath(), file), rows);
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
        Check(lines, $"putt-table-{mode}.txt");
    }
}
