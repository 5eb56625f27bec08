using System.Numerics;
using Wristcade.Content.Action;
using Wristcade.Content.Procedural;
using Wristcade.Engine.Animation;
using Wristcade.Engine.Core;
using Wristcade.Engine.Physics;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Timing;
using static Wristcade.Content.Action.Kit;

namespace Wristcade.Content.Golf;

/// <summary>What a built hole hands to its controller; <c>Land</c> is every mesh collider of its ground, green and cup.</summary>
internal sealed record Course(GameObject Root, Transform Hole, Vector3 Tee, Collider? GreenLand, GameObject Flag, MeshCollider[] Land);

/// <summary>
/// A hole's meshes, made apart from any scene (a worker can make them while the frames run): the
/// land drawn and collided per kind of ground, the green and its colliders, the cup, the trees and
/// the horizon.
/// </summary>
internal sealed class CourseShapes
{
    public required Mesh Ground, Green, Cup, Trees, Sky, Hills;
    public required (PhysicsSurface Surface, Mesh Mesh, MeshTriangles Triangles)[] Land;
    /// <summary>The green's colliders by name ("Fringe", "GreenLand", "CupRing").</summary>
    public required (string Name, PhysicsSurface Surface, Mesh Mesh, MeshTriangles Triangles)[] GreenParts;
    public required MeshTriangles CupTriangles;
    public required float LowestLand, SkyRadius;
    public required bool Gradual;
    /// <summary>The gradual land waits out of the physics world until its course comes into play.</summary>
    public bool Waits;
}

/// <summary>
/// Puts one hole into the scene under its own root: the ground (drawn with a grass detail and
/// colliders per kind of ground), the green with a cup a ball can drop into, the flag, bunkers, tee
/// markers, trees, hills on the horizon and the sky. Play runs toward +z from the tee.
/// </summary>
internal static class CourseBuilder
{
    public static readonly PhysicsSurface Sand = new(0.05f, 0.9f, 9f, 0.08f);
    public static readonly PhysicsSurface Fringe = new(0.22f, 0.55f, 0.9f, 0.35f);

    static readonly Color RoughColor = C("#4E8F3A"), FairwayColor = C("#6EBB48"), TeeColor = C("#74C24E");
    static readonly Color GreenColor = C("#7DCB5C"), FringeColor = C("#68B447"), SandColor = C("#E9D9A6");

    /// <summary>
    /// Builds the hole. With <paramref name="switchableGreen"/> the green's landing surface covers the
    /// cup and a ring with the cup cut out stays under it near the hole (training and map: the
    /// controller switches the surface off near the hole); otherwise the green has the cup cut out.
    /// </summary>
    /// <para>With <paramref name="gradualLand"/> (a course out of view at start) the land's colliders join
    /// the physics world a little each step, those near the tee first.</para>
    public static Course Build(Kit k, GameObject root, HoleLayout hole, Picture turf, bool switchableGreen, bool gradualLand = false, float skyRadius = 1300) =>
        Build(k, root, hole, Shapes(hole, switchableGreen, gradualLand, skyRadius), turf);

    /// <summary>
    /// The hole's meshes; touches no scene, so it may run on a worker. With <paramref name="waits"/> (a
    /// course not in play at start) its gradual land stays out of the physics world until it comes into play.
    /// </summary>
    public static CourseShapes Shapes(HoleLayout hole, bool switchableGreen, bool gradualLand, float skyRadius = 1300, bool waits = false)
    {
        var (ground, land) = LandShapes(hole, gradualLand);
        var (green, parts, cup) = GreenShapes(hole, switchableGreen, gradualLand);
        return new CourseShapes
        {
            // The colliders' triangles too: joining the world then only adds them.
            Ground = ground, Green = green, Cup = cup, CupTriangles = MeshTriangles.Make(cup), Trees = TreeShapes(hole),
            Land = land.Select(l => (l.Item1, l.Item2, MeshTriangles.Make(l.Item2))).ToArray(),
            // The green's join nearest the tee first too (the putting green's tee is on it).
            GreenParts = parts.Select(p => (p.Item1, p.Item2, p.Item3, MeshTriangles.Make(p.Item3, nearestFirst: gradualLand ? hole.TeePoint : null))).ToArray(),
            Sky = SkyDome(), Hills = HillRing(hole, Centre(hole), skyRadius), LowestLand = LowestLand(hole), Gradual = gradualLand, Waits = gradualLand && waits, SkyRadius = skyRadius,
        };
    }

    /// <summary>Puts the hole made of <paramref name="shapes"/> under <paramref name="root"/>.</summary>
    public static Course Build(Kit k, GameObject root, HoleLayout hole, CourseShapes shapes, Picture turf)
    {
        var turfMaterial = new Material { Texture = turf, Name = "turf" };
        var land = new List<MeshCollider>(Land(k, root, shapes, turfMaterial));
        var (greenLand, flag) = GreenAndCup(k, root, hole, shapes, turfMaterial, land);
        k.Part("Trees", root, shapes.Trees, k.VertexLit);
        if (hole.TeeBox && !hole.OnMat) TeeMarkers(k, root, hole);
        Horizon(k, root, hole, shapes);
        var cup = k.Obj("Hole", root, hole.CupPoint);
        return new Course(root, cup.Transform, hole.TeePoint, greenLand, flag, land.ToArray());
    }

    static Color Tint(Ground g, Vector2 p, HoleLayout h)
    {
        float n = Noise(p * 0.35f, h.Seed) * 0.08f + Noise(p * 1.3f, h.Seed + 7) * 0.05f - 0.065f;
        Color c;
        switch (g)
        {
            case Ground.Fairway:
                // Mown stripes across the line of play.
                float along = h.FromPath(p).along;
                c = ((int)MathF.Floor(along / 11f) & 1) == 0 ? FairwayColor : Color.Lerp(FairwayColor, C("#84CC58"), 0.55f);
                break;
            case Ground.Tee: c = TeeColor; break;
            case Ground.Green:
                c = ((int)MathF.Floor((p.X - h.Cup.X) / 2.5f) & 1) == 0 ? GreenColor : Color.Lerp(GreenColor, C("#92D86C"), 0.5f);
                break;
            case Ground.Fringe: c = FringeColor; break;
            case Ground.Sand: c = SandColor; n *= 0.4f; break;
            default: c = RoughColor; break;
        }
        return new Color(Mathx.Clamp01(c.R * (1 + n)), Mathx.Clamp01(c.G * (1 + n)), Mathx.Clamp01(c.B * (1 + n)), 1);
    }

    static float Noise(Vector2 p, int seed) =>
        MathF.Sin(p.X * 1.7f + seed) * MathF.Sin(p.Y * 1.3f - seed * 0.7f) * 0.5f + MathF.Sin((p.X - p.Y) * 0.9f + seed * 2.1f) * 0.5f;

    /// <summary>
    /// Triangles of gradual ground that join at once, those nearest the tee: the ball's lie is among
    /// them, and a course built while the frames run adds no more than these in its frame.
    /// </summary>
    const int GradualFirst = 64;

    /// <summary>The land's colliders, one per kind of ground, under the drawn ground.</summary>
    static MeshCollider[] Land(Kit k, GameObject root, CourseShapes shapes, Material turf)
    {
        k.Part("Ground", root, shapes.Ground, turf);
        var colliders = new List<MeshCollider>();
        foreach (var (surface, mesh, triangles) in shapes.Land)
        {
            var o = k.Obj(NameOf(surface), root);
            o.Tag = surface == Sand ? Wristcade.Game.GroundTags.Ground : Wristcade.Game.GroundTags.Grass;
            colliders.Add(o.AddComponent(new MeshCollider { Mesh = mesh, Prepared = triangles, Surface = surface, Gradual = shapes.Gradual, Waits = shapes.Waits, JoinFirst = GradualFirst }));
        }
        return colliders.ToArray();
    }

    /// <summary>Grid cells of the land outside the green; drawn as one mesh, collided as one mesh per kind of ground.</summary>
    static (Mesh ground, (PhysicsSurface, Mesh)[] land) LandShapes(HoleLayout h, bool gradual)
    {
        int nx = (int)MathF.Ceiling((h.Max.X - h.Min.X) / h.Cell), nz = (int)MathF.Ceiling((h.Max.Y - h.Min.Y) / h.Cell);
        int row = nx + 1;
        var pos = new Vector3[(nx + 1) * (nz + 1)];
        var cols = new Color[pos.Length];
        var uvs = new Vector2[pos.Length];
        var inGreen = new bool[pos.Length];
        for (int z = 0; z <= nz; z++)
            for (int x = 0; x <= nx; x++)
            {
                var p = new Vector2(h.Min.X + x * h.Cell, h.Min.Y + z * h.Cell);
                int i = z * row + x;
                pos[i] = h.Point(p);
                cols[i] = Tint(h.At(p), p, h);
                uvs[i] = p / 7f;
                inGreen[i] = h.Green.Measure(p) < HoleLayout.FringeMeasure - 0.04f;
            }
        var drawn = new List<int>();
        var byGround = new Dictionary<PhysicsSurface, List<int>>();
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                int a = z * row + x, b = a + 1, c = a + row + 1, d = a + row;
                // The green's own finer ground covers this cell.
                if (inGreen[a] && inGreen[b] && inGreen[c] && inGreen[d]) continue;
                int[] tris = [a, c, b, a, d, c];
                drawn.AddRange(tris);
                var centre = new Vector2(h.Min.X + (x + 0.5f) * h.Cell, h.Min.Y + (z + 0.5f) * h.Cell);
                var surface = SurfaceOf(h.At(centre));
                if (!byGround.TryGetValue(surface, out var list)) byGround[surface] = list = new List<int>();
                list.AddRange(tris);
            }
        var mesh = new Mesh { Name = h.Name + "-ground", Vertices = pos, Colors = cols, Uvs = uvs, Indices = FaceUp(drawn, pos) };
        mesh.RecalculateNormals();
        var land = byGround.Select(g => (g.Key, new Mesh
        {
            Name = NameOf(g.Key), Vertices = pos, Indices = FaceUp(gradual ? NearestFirst(g.Value, pos, h.TeePoint) : g.Value, pos),
        })).ToArray();
        return (mesh, land);
    }

    /// <summary>The triangles ordered by how far they lie from <paramref name="from"/>: a gradual collider joins them in that order.</summary>
    static List<int> NearestFirst(List<int> tris, IReadOnlyList<Vector3> pos, Vector3 from)
    {
        var order = Enumerable.Range(0, tris.Count / 3)
            .OrderBy(t => Vector3.DistanceSquared((pos[tris[3 * t]] + pos[tris[3 * t + 1]] + pos[tris[3 * t + 2]]) / 3, from)).ToList();
        var sorted = new List<int>(tris.Count);
        foreach (int t in order) sorted.AddRange([tris[3 * t], tris[3 * t + 1], tris[3 * t + 2]]);
        return sorted;
    }

    static PhysicsSurface SurfaceOf(Ground g) => g switch
    {
        Ground.Rough => PhysicsSurface.Rough,
        Ground.Sand => Sand,
        Ground.Green => PhysicsSurface.Green,
        Ground.Fringe => Fringe,
        _ => PhysicsSurface.Fairway,
    };

    static string NameOf(PhysicsSurface s) =>
        s == PhysicsSurface.Rough ? "Rough" : s == Sand ? "Bunkers" : s == PhysicsSurface.Green ? "GreenSurface" : s == Fringe ? "Fringe" : "Fairway";

    /// <summary>
    /// The green: rings around the cup out to the fringe's edge, fine near the cup; the cup's wall and
    /// floor; the white liner; the flag in the cup. Returns the green's switchable landing surface (or
    /// null) and the flag.
    /// </summary>
    static (Collider? land, GameObject flag) GreenAndCup(Kit k, GameObject root, HoleLayout h, CourseShapes shapes, Material turf, List<MeshCollider> ground)
    {
        // Drawn a hair above the land it overlaps at its edge.
        k.Part("Green", root, shapes.Green, turf, new Vector3(0, 0.02f, 0));
        Collider? land = null;
        foreach (var (name, surface, mesh, triangles) in shapes.GreenParts)
        {
            var o = k.Obj(name, root);
            o.Tag = Wristcade.Game.GroundTags.Grass;
            var c = o.AddComponent(new MeshCollider { Mesh = mesh, Prepared = triangles, Surface = surface, Gradual = shapes.Gradual, Waits = shapes.Waits, JoinFirst = GradualFirst });
            ground.Add(c);
            // Switchable, the landing surface covers the cup and the controller turns it off near the hole.
            if (name == "GreenLand" && shapes.GreenParts.Any(p => p.Name == "CupRing")) land = c;
        }
        var cupObj = k.Part("Cup", root, shapes.Cup, k.VertexLit);
        // No ball lies in the cup at start.
        ground.Add(cupObj.AddComponent(new MeshCollider { Surface = PhysicsSurface.Hard, Prepared = shapes.CupTriangles, Gradual = shapes.Gradual, Waits = shapes.Waits, JoinFirst = 0 }));
        return (land, Flag(k, root, h));
    }

    static (Mesh green, (string, PhysicsSurface, Mesh)[] parts, Mesh cup) GreenShapes(HoleLayout h, bool switchable, bool gradual)
    {
        const int Sides = 48, Rings = 16;
        var cup = h.Cup;
        var verts = new List<Vector3>(); var cols = new List<Color>(); var uvs = new List<Vector2>();
        for (int r = 0; r <= Rings; r++)
            for (int s = 0; s < Sides; s++)
            {
                float a = s * MathF.Tau / Sides;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                float edge = EdgeDistance(h, cup, dir);
                float t = r / (float)Rings;
                float rad = HoleLayout.CupRadius + (edge - HoleLayout.CupRadius) * MathF.Pow(t, 1.7f);
                var p = cup + dir * rad;
                verts.Add(h.Point(p));
                cols.Add(Tint(h.At(p), p, h));
                uvs.Add(p / 7f);
            }
        int V(int r, int s) => r * Sides + (s % Sides);
        var drawn = new List<int>(); var green = new List<int>(); var fringe = new List<int>(); var ring = new List<int>();
        for (int r = 0; r < Rings; r++)
            for (int s = 0; s < Sides; s++)
            {
                int a = V(r, s), b = V(r, s + 1), c = V(r + 1, s + 1), d = V(r + 1, s);
                int[] tris = [a, c, d, a, b, c];
                drawn.AddRange(tris);
                var mid = (verts[a] + verts[c]) / 2;
                bool onGreen = h.Green.Measure(new Vector2(mid.X, mid.Z)) < 1;
                (onGreen ? green : fringe).AddRange(tris);
                if (Vector2.Distance(new Vector2(verts[c].X, verts[c].Z), cup) < 3.4f && Vector2.Distance(new Vector2(verts[d].X, verts[d].Z), cup) < 3.4f)
                    ring.AddRange(tris);
            }
        var v = verts.ToArray();
        var mesh = new Mesh { Name = h.Name + "-green", Vertices = v, Colors = cols.ToArray(), Uvs = uvs.ToArray(), Indices = FaceUp(drawn, v) };
        mesh.RecalculateNormals();

        var parts = new List<(string, PhysicsSurface, Mesh)>();
        void Surface(string name, List<int> tris, PhysicsSurface surface, Vector3[]? vertices = null)
        {
            var vs = vertices ?? v;
            parts.Add((name, surface, new Mesh { Name = name, Vertices = vs, Indices = FaceUp(tris, vs) }));
        }
        Surface("Fringe", fringe, Fringe);
        if (switchable)
        {
            // The landing surface covers the cup too; near the hole it is switched off and the ring
            // with the cup cut out holds the ball.
            var withCap = new List<Vector3>(v) { h.CupPoint };
            var capTris = new List<int>(green);
            int centre = withCap.Count - 1;
            for (int s = 0; s < Sides; s++) capTris.AddRange([centre, V(0, s), V(0, s + 1)]);
            Surface("GreenLand", capTris, PhysicsSurface.Green, withCap.ToArray());
            Surface("CupRing", ring, PhysicsSurface.Green);
        }
        else Surface("GreenLand", green, PhysicsSurface.Green);

        // The cup: a wall facing inward and a floor, with a white liner at the top.
        float floor = h.CupPoint.Y - HoleLayout.CupDepth;
        var cv = new List<Vector3>(); var cc = new List<Color>(); var ci = new List<int>();
        for (int s = 0; s < Sides; s++)
        {
            var top = v[V(0, s)];
            cv.Add(top); cv.Add(new Vector3(top.X, top.Y - 0.07f, top.Z)); cv.Add(new Vector3(top.X, floor, top.Z));
            cc.Add(C("#F4F4EE")); cc.Add(C("#F4F4EE")); cc.Add(C("#2B2A22"));
        }
        for (int s = 0; s < Sides; s++)
        {
            int a = s * 3, b = ((s + 1) % Sides) * 3;
            // Seen from the cup's axis the wall turns clockwise from above: faces point inward.
            ci.AddRange([a, b, a + 1, b, b + 1, a + 1]);
            ci.AddRange([a + 1, b + 1, a + 2, b + 1, b + 2, a + 2]);
        }
        int bottom = cv.Count;
        cv.Add(new Vector3(cup.X, floor, cup.Y)); cc.Add(C("#1E1D18"));
        for (int s = 0; s < Sides; s++) ci.AddRange([bottom, s * 3 + 2, ((s + 1) % Sides) * 3 + 2]);
        var cupMesh = new Mesh { Name = h.Name + "-cup", Vertices = cv.ToArray(), Colors = cc.ToArray(), Uvs = new Vector2[cv.Count], Indices = ci.ToArray() };
        FaceInward(cupMesh, new Vector3(cup.X, 0, cup.Y));
        return (mesh, parts.ToArray(), cupMesh);
    }

    /// <summary>Normals and winding so that each face looks toward the cup's axis (the floor looks up).</summary>
    static void FaceInward(Mesh m, Vector3 axis)
    {
        var idx = m.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            var a = m.Vertices[idx[i]]; var b = m.Vertices[idx[i + 1]]; var c = m.Vertices[idx[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            var mid = (a + b + c) / 3;
            var want = new Vector3(axis.X - mid.X, 0, axis.Z - mid.Z);
            if (MathF.Abs(face.Y) > 0.9f * face.Length() || want.LengthSquared() < 1e-4f) want = Vector3.UnitY;
            if (Vector3.Dot(face, want) < 0) (idx[i + 1], idx[i + 2]) = (idx[i + 2], idx[i + 1]);
        }
        m.RecalculateNormals();
    }

    /// <summary>Turns every triangle of a ground mesh to face up (counter-clockwise seen from above), as colliders need.</summary>
    static int[] FaceUp(List<int> tris, IReadOnlyList<Vector3> v)
    {
        var idx = tris.ToArray();
        for (int i = 0; i + 2 < idx.Length; i += 3)
            if (Vector3.Cross(v[idx[i + 1]] - v[idx[i]], v[idx[i + 2]] - v[idx[i]]).Y < 0) (idx[i + 1], idx[i + 2]) = (idx[i + 2], idx[i + 1]);
        return idx;
    }

    /// <summary>Distance from the cup along a direction to the fringe's outer edge.</summary>
    static float EdgeDistance(HoleLayout h, Vector2 from, Vector2 dir)
    {
        float lo = 0, hi = 200;
        for (int i = 0; i < 30; i++)
        {
            float mid = (lo + hi) / 2;
            if (h.Green.Measure(from + dir * mid) < HoleLayout.FringeMeasure) lo = mid; else hi = mid;
        }
        return lo;
    }

    /// <summary>The flagstick in the cup and its flag, which flutters.</summary>
    static GameObject Flag(Kit k, GameObject root, HoleLayout h)
    {
        var flag = k.Obj("Flag", root, h.CupPoint);
        k.Part("Stick", flag, k.Cylinder, k.Lit(C("#F7F7F2")), V(0, 1.4f, 0), null, V(0.05f, 2.8f, 0.05f));
        var cloth = k.Obj("Cloth", flag, V(0, 2.55f, 0));
        k.Part("Banner", cloth, FlagCloth(), new Material { Color = C("#E8352C"), DoubleSided = true, Name = "flag" });
        var anim = flag.AddComponent<Animator>();
        anim.Idle = Keys.Loop("flutter",
            Keys.Scl("Cloth", Ease.Linear, Keys.Wave(0.9f, Vector3.One, V(0.1f, 0.04f, 0))),
            Keys.Rot("Cloth", Ease.Linear, Keys.Wave(0.9f, V(0, -25, 0), V(0, 14, 0), 8, 0.25f)));
        return flag;
    }

    static Mesh FlagCloth()
    {
        var b = new ModelBuilder("flag-cloth");
        b.Add(k_Quad, Color.White, V(0.45f, -0.22f, 0), null, V(0.9f, 0.55f, 1));
        return b.Build();
    }

    static readonly Mesh k_Quad = ModelShapes.Quad(1, 1, "flag-quad");

    /// <summary>Tee markers either side of the tee spot, and a divot-free tee box.</summary>
    static void TeeMarkers(Kit k, GameObject root, HoleLayout h)
    {
        var m = new ModelBuilder("tee-markers");
        foreach (float side in new[] { -3.2f, 3.2f })
        {
            var p = h.Point(h.Tee + new Vector2(side, 0.6f));
            m.Add(k.SmallSphere, C("#2A5BD7"), p + V(0, 0.12f, 0), null, V(0.32f, 0.32f, 0.32f));
        }
        k.Part("TeeMarkers", root, m.Build(), k.VertexLit);
    }

    static readonly Mesh LowCone = Meshes.Cone(0.5f, 1, 9, "tree-cone");
    static readonly Mesh LowBall = Meshes.Sphere(0.5f, 6, 9, "tree-ball");
    static readonly Mesh LowTrunk = Meshes.Cylinder(0.5f, 1, 7, "tree-trunk");

    /// <summary>Pines and round trees lining the hole beyond the rough, and a few behind the green.</summary>
    static Mesh TreeShapes(HoleLayout h)
    {
        var rng = new Random(h.Seed * 977 + 3);
        var m = new ModelBuilder(h.Name + "-trees");
        void Tree(Vector2 at)
        {
            if (at.X < h.Min.X + 3 || at.X > h.Max.X - 3 || at.Y < h.Min.Y + 3 || at.Y > h.Max.Y - 3) return;
            if (h.At(at) is not Ground.Rough || h.Green.Measure(at) < 2.2f || Vector2.Distance(at, h.Tee) < 18) return;
            var p = h.Point(at);
            float s = 0.8f + (float)rng.NextDouble() * 0.6f;
            var shade = Color.Lerp(C("#2F6B2A"), C("#4F8A34"), (float)rng.NextDouble());
            m.Add(LowTrunk, C("#6B4A2E"), p + V(0, 1.4f * s, 0), null, V(0.7f * s, 2.8f * s, 0.7f * s));
            if (rng.Next(3) > 0)
            {
                for (int i = 0; i < 3; i++)
                    m.Add(LowCone, Color.Lerp(shade, C("#234F22"), i * 0.15f), p + V(0, (3 + i * 2.6f) * s, 0), V(0, rng.Next(40), 0), V((7 - i * 1.9f) * s, 4.2f * s, (7 - i * 1.9f) * s));
            }
            else
            {
                m.Add(LowBall, shade, p + V(0, 5.8f * s, 0), null, V(7 * s, 6 * s, 7 * s));
                m.Add(LowBall, Color.Lerp(shade, C("#5E9A3C"), 0.3f), p + V(1.8f * s, 7.6f * s, 0.6f * s), null, V(4.5f * s, 4 * s, 4.5f * s));
            }
        }
        float length = h.PathLength;
        for (float along = -10; along < length + 40; along += 13)
        {
            var c = h.AlongPath(Math.Clamp(along, 0, length));
            var next = h.AlongPath(Math.Clamp(along + 5, 0, length));
            var dir = next - c;
            dir = dir.LengthSquared() > 1e-4f ? Vector2.Normalize(dir) : Vector2.UnitY;
            var normal = new Vector2(dir.Y, -dir.X);
            foreach (int side in new[] { -1, 1 })
            {
                float off = h.FairwayHalfWidth + 24 + (float)rng.NextDouble() * 30;
                Tree(c + normal * side * off + dir * (float)(rng.NextDouble() * 8));
                if (rng.Next(2) == 0) Tree(c + normal * side * (off + 12 + (float)rng.NextDouble() * 14));
            }
        }
        for (int i = 0; i < 9; i++)
            Tree(h.Green.Centre + new Vector2((i - 4) * 9f + (float)rng.NextDouble() * 4, h.Green.Half.Y * 2.4f + 10 + (float)rng.NextDouble() * 16));
        return m.Build();
    }

    /// <summary>A ring of rolling hills round the course: a smooth skyline that the haze turns blue-grey.</summary>
    static Mesh HillRing(HoleLayout h, Vector3 centre, float radius)
    {
        const int Steps = 96;
        float[] rows = [0.5f, 0.6f, 0.68f, 0.76f];
        float[] lift = [0, 0.55f, 1f, 0.7f];
        var v = new List<Vector3>(); var c = new List<Color>(); var idx = new List<int>();
        float s = h.Seed * 0.37f;
        for (int i = 0; i <= Steps; i++)
        {
            float a = i * MathF.Tau / Steps;
            float top = 45 + 35 * MathF.Sin(a * 3 + s) + 22 * MathF.Sin(a * 7 + s * 2) + 12 * MathF.Sin(a * 13 + s * 3);
            for (int r = 0; r < rows.Length; r++)
            {
                v.Add(centre + new Vector3(MathF.Cos(a) * radius * rows[r], -6 + top * lift[r], MathF.Sin(a) * radius * rows[r]));
                c.Add(Color.Lerp(C("#557F4A"), C("#7C9F84"), r / (float)(rows.Length - 1)));
            }
        }
        int n = rows.Length;
        for (int i = 0; i < Steps; i++)
            for (int r = 0; r + 1 < n; r++)
            {
                int a = i * n + r, b = a + n;
                idx.AddRange([a, a + 1, b, b, a + 1, b + 1]);
            }
        var mesh = new Mesh { Name = "hills", Vertices = v.ToArray(), Colors = c.ToArray(), Uvs = new Vector2[v.Count], Indices = idx.ToArray() };
        // Faces toward the course, inside the ring.
        for (int i = 0; i + 2 < mesh.Indices.Length; i += 3)
        {
            var p0 = mesh.Vertices[mesh.Indices[i]]; var p1 = mesh.Vertices[mesh.Indices[i + 1]]; var p2 = mesh.Vertices[mesh.Indices[i + 2]];
            var face = Vector3.Cross(p1 - p0, p2 - p0);
            var inward = centre - (p0 + p1 + p2) / 3;
            if (Vector3.Dot(face, inward) < 0) (mesh.Indices[i + 1], mesh.Indices[i + 2]) = (mesh.Indices[i + 2], mesh.Indices[i + 1]);
        }
        mesh.RecalculateNormals();
        return mesh;
    }

    static float LowestLand(HoleLayout h)
    {
        float low = float.MaxValue;
        for (float x = h.Min.X; x <= h.Max.X; x += 10)
            for (float z = h.Min.Y; z <= h.Max.Y; z += 10) low = MathF.Min(low, h.Height(new Vector2(x, z)));
        return low;
    }

    static Vector3 Centre(HoleLayout h) => new((h.Min.X + h.Max.X) / 2, 0, (h.Min.Y + h.Max.Y) / 2);

    /// <summary>The unit sky dome, bright at the horizon, deep blue overhead.</summary>
    static Mesh SkyDome()
    {
        var dome = Meshes.Sphere(1, 16, 24, "sky");
        var cols = new Color[dome.Vertices.Length];
        for (int i = 0; i < cols.Length; i++)
        {
            float y = dome.Vertices[i].Y;
            cols[i] = y < 0 ? C("#D6E6F0") : Color.Lerp(C("#D6E6F0"), C("#5A9BE0"), MathF.Pow(Mathx.Clamp01(y), 0.55f));
        }
        dome.Colors = cols;
        return dome;
    }

    /// <summary>A sky dome, land out to the horizon and a ring of hazy hills.</summary>
    static void Horizon(Kit k, GameObject root, HoleLayout h, CourseShapes shapes)
    {
        float radius = shapes.SkyRadius;
        var centre = Centre(h);
        var sky = k.Part("Sky", root, shapes.Sky, new Material { Unlit = true, DoubleSided = true, Name = "sky" }, centre, null, V(radius, radius * 0.6f, radius));
        // Drawn after the ground and the trees, which hide most of it.
        sky.GetComponent<MeshRenderer>()!.Backdrop = true;

        // Land beyond the course, out to the horizon, a little below it so the course's edge never shows.
        // It holds a ball hit off the course's own ground, which is played from there as from the rough.
        var outer = k.Part("OuterLand", root, Meshes.Plane(1, 1, 1, 1, "outer-land"), k.Lit(Color.Lerp(RoughColor, C("#3F7A33"), 0.4f)),
            centre + V(0, shapes.LowestLand - 0.6f, 0), null, V(radius * 2.2f, 1, radius * 2.2f));
        outer.AddComponent(new MeshCollider { Surface = PhysicsSurface.Rough });

        k.Part("Hills", root, shapes.Hills, k.VertexLit);
    }
}
