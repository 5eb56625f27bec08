using System.Numerics;
using Wristcade.Content.Action;
using Wristcade.Content.Procedural;
using Wristcade.Content.Sound;
using Wristcade.Engine.Core;
using Wristcade.Engine.Physics;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;
using Wristcade.Game;
using Wristcade.Game.Audio;
using Wristcade.Game.History;
using Wristcade.Game.Range;
using static Wristcade.Content.Action.Kit;

namespace Wristcade.Content.Range;

/// <summary>
/// The driving range of airGolf, far from the carousel and filmed by its own camera (1 unit = 1 yard):
/// <list type="bullet">
/// <item>sky, far hills, tree lines, the painted ground (<see cref="RangeLayout"/>) with colliders per
/// kind of ground, tagged "golfGrass" (turf) or "golfGround" (sand, worn dirt);</item>
/// <item>the tee box with the mat and ball ("Ball" with its "Golf-ball" child) and neighbouring bays,
/// grass tufts swaying with the "Grass" shader, yardage boards every 50 yards, five target greens
/// with flags, the one at 200 yards being <c>winPoint</c>;</item>
/// <item>the marker, the hit effect, the dust and grass landing effects, the trail and the camera rig;</item>
/// <item><see cref="GolfManager1"/> on "DrivingRange", wired to its view and texts (<see cref="RangeUi"/>).</item>
/// </list>
/// </summary>
internal static class DrivingRange
{
    /// <summary>Where the range's tee stands in the scene: far enough that no other camera sees it.</summary>
    public static readonly Vector3 Origin = new(0, 0, 3000);

    public static readonly Color Haze = Color.FromHex("#CFE3F1");
    public const float BallRadius = 0.2f, BallMass = BallAero.Mass;

    /// <summary>Pictures and sounds, made off the main thread while the rest of the scene is painted.</summary>
    public sealed record Assets(RangeArt Art, RangeSounds Sounds)
    {
        const string SoundPrefix = "range/sound/";

        public void KeepIn(ContentCache.Contents contents)
        {
            Art.KeepIn(contents);
            KeptFields.KeepIn(Sounds, SoundPrefix, contents);
        }

        /// <summary>The range's assets from a cache file, or null when one is missing.</summary>
        public static Assets? From(ContentCache.Contents contents) =>
            RangeArt.From(contents) is { } art && KeptFields.From<RangeSounds>(contents, SoundPrefix) is { } sounds ? new Assets(art, sounds) : null;
    }

    public static Task<Assets> Prepare() => Task.Run(() =>
    {
        var sounds = Task.Run(RangeSounds.Build);
        var art = RangeArt.Paint();
        return new Assets(art, sounds.GetAwaiter().GetResult());
    });

    /// <summary>The range's generated meshes: its ground colliders by kind, its tree lines, its grass.</summary>
    public sealed record Shapes((string tag, PhysicsSurface surface, bool tee, Mesh mesh)[] Ground, (string name, Mesh mesh)[] Trees, Mesh Grass,
        Task<MeshTriangles>[] GroundTriangles)
    {
        public static Shapes Make()
        {
            var ground = GroundMeshes();
            // The ground's triangles for the physics world (some 13,000, 15-25 ms) are made on other
            // workers, not when the colliders wake at the end of the build.
            var triangles = ground.Select(g => Task.Run(() => MeshTriangles.Make(g.mesh))).ToArray();
            return new(ground, TreeMeshes(), GrassMesh(), triangles);
        }
    }

    /// <summary>The shapes made on a worker (some 80 ms of work), while the rest of the scene is built.</summary>
    public static Task<Shapes> ShapesLater() => Task.Run(Shapes.Make);

    public static GolfManager1 Build(Kit k, UiKit ui, ActionUi view, AudioManager pool, Assets assets, Task<Shapes> shapesLater)
    {
        PhysicsWorld.Of(k.Engine).Gravity = new Vector3(0, -BallAero.Gravity, 0);
        var root = k.Obj("DrivingRange", null, Origin);
        var shapes = shapesLater.GetAwaiter().GetResult();

        Sky(k, root);
        PaintedGround(k, root, assets.Art);
        var ground = Colliders(k, root, shapes.Ground, shapes.GroundTriangles);
        foreach (var (name, mesh) in shapes.Trees) k.Part(name, root, mesh, k.VertexLit);
        var grass = Grass(k, root, shapes.Grass);
        Boards(k, root, assets.Art);
        var win = Greens(k, root);
        Bays(k, root);

        // Colours that stand out from the turf: pale sand and dust; bright clippings with dark clods of soil.
        var dust = Effect(k, root, "DustEffect", [C("#E8D9AE"), C("#C9B588"), C("#F4ECD2")], 14, 0.4f, (1.2f, 3.4f), 0.9f, 1.6f);
        var bits = Effect(k, root, "GrassEffect", [C("#C8EB78"), C("#5A4128"), C("#A6D957")], 16, 0.17f, (2.5f, 5.5f), 1f, 1.6f);
        var hit = Effect(k, root, "HitEffect", [C("#FFFFFF"), C("#DDE8C8")], 10, 0.1f, (2.5f, 5f), 0.5f, 0.5f);

        var tee = k.Obj("Tee", root);
        var ball = Ball(k, tee, pool, assets.Sounds, dust, bits);
        var look = ball.GameObject.Find("Golf-ball/Look")!.AddComponent<ScreenSizeFloor>();

        var marker = k.Obj("BallLight", root, V(0, 0.03f, 0));
        var ring = new Material { Color = C("#FFB347").WithAlpha(0.8f), Unlit = true, DoubleSided = true, Name = "ball-marker" };
        k.Part("Ring", marker, Ring(0.8f, 0.16f, 40), ring);
        k.Part("Dot", marker, ModelShapes.Disc(0.35f, 24), new Material { Color = C("#FFE0A8").WithAlpha(0.55f), Unlit = true, Name = "ball-marker-dot" });

        var camObj = k.Obj("GolfCamera", root, V(0, 3.4f, -8.5f));
        camObj.Transform.LookAt(Origin + V(0, -4.9f, 30.6f));
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 52;
        cam.NearClip = 0.15f;
        cam.FarClip = 2600;
        cam.ClearColor = Haze;
        cam.FogDensity = 0.0017f;
        cam.Depth = -5;
        var rig = camObj.AddComponent<RangeCamera>();

        var range = root.AddComponent<GolfManager1>();
        root.AddComponent<GroundInPlay>().Set(range, ground);
        range.ball = ball;
        range.winPoint = win;
        range.ballLight = marker;
        range.golfCamera = cam;
        range.hitEffect = hit;
        range.grass = grass;
        range.swingHit = assets.Sounds.SwingHit;
        range.putterHit = assets.Sounds.PutterHit;
        range.audioManager = pool;
        rig.Range = range;
        look.Camera = cam;

        var trail = k.Obj("Trail", root).AddComponent<BallTrail>();
        trail.Range = range;
        root.AddComponent<RandomSwingKey>().Range = range;

        // The shot history: every shot recorded as it rests; the latest one can be replayed.
        var recorder = root.AddComponent<ShotRecorder>();
        recorder.Source = range;
        var ghost = k.Obj("ReplayBall", root);
        k.Part("Look", ghost, Meshes.Sphere(0.14f, 12, 18, "golf-ball"), k.Lit(C("#FBFBF8"))).AddComponent<ScreenSizeFloor>().Camera = cam;
        ghost.SetActive(false);
        var replay = root.AddComponent<ShotReplay>();
        (replay.Recorder, replay.Ghost) = (recorder, ghost);
        rig.Replay = replay;

        RangeUi.Build(ui, view, range);
        ShotPanelUi.Build(ui, view.Canvas, range.golfImage!.GameObject, range, recorder, replay);
        // While the range covers the whole screen the carousel behind it need not be drawn, and while
        // it does not show, the range need not be.
        if (range.golfImage?.GetComponent<CanvasGroup>() is { } cover)
        {
            if (k.Scene.Find("Main Camera") is { } main) main.AddComponent<HiddenBehind>().Cover = cover;
            camObj.AddComponent<DrawnWhileShown>().View = cover;
        }
        return range;
    }

    // ---- the ball ----------------------------------------------------------------------------

    static Rigidbody Ball(Kit k, GameObject tee, AudioManager pool, RangeSounds sounds, GameObject dust, GameObject bits)
    {
        var ball = k.Obj("Ball", tee, V(0, BallRadius, 0));
        var rb = BallBody(ball);
        var effects = ball.AddComponent<GolfBall>();
        effects.groundEffect = dust;
        effects.grassEffect = bits;
        var thud = ball.AddComponent<LandingSound>();
        (thud.Audio, thud.Grass, thud.Ground) = (pool, sounds.LandGrass, sounds.LandGround);
        // The ball shown is a little smaller than the one that collides: it sits up on the tee peg.
        var shown = k.Obj("Golf-ball", ball);
        k.Part("Look", shown, Meshes.Sphere(0.14f, 12, 18, "golf-ball"), k.Lit(C("#FBFBF8")));
        return rb;
    }

    /// <summary>A golf ball's body on <paramref name="ball"/>: a real ball's mass, rolling on the ground's surfaces, and its flight through the air.</summary>
    public static Rigidbody BallBody(GameObject ball)
    {
        var rb = ball.AddComponent(new Rigidbody { Mass = BallMass, RollsOnSurfaces = true });
        ball.AddComponent(new SphereCollider { Radius = BallRadius });
        ball.AddComponent<BallFlight>();
        return rb;
    }

    /// <summary>A pooled puff: bits of one colour that fly out and fade (hidden template).</summary>
    static GameObject Effect(Kit k, GameObject root, string name, Color[] colors, int count, float size, (float min, float max) speed, float rise, float life)
    {
        var fx = k.Obj(name, root);
        var rnd = new Random(name.Length * 97 + count);
        var mats = colors.Select(c => new Material { Color = c.WithAlpha(0.95f), Unlit = true, Name = name + "-bit" }).ToArray();
        for (int i = 0; i < count; i++)
        {
            float s = size * (0.7f + (float)rnd.NextDouble() * 0.6f);
            k.Part("Bit" + i, fx, k.SmallSphere, mats[i % mats.Length], V(0, 0.1f, 0), null, V(s, s, s));
        }
        var burst = fx.AddComponent<BurstEffect>();
        (burst.MinSpeed, burst.MaxSpeed, burst.Rise, burst.Lifetime) = (speed.min, speed.max, rise, life);
        fx.SetActive(false);
        return fx;
    }

    static Mesh Ring(float radius, float width, int segments)
    {
        var b = new MeshBuilder("ring");
        for (int s = 0; s <= segments; s++)
        {
            float a = 2 * MathF.PI * s / segments;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            b.Add(d * (radius - width / 2), Vector3.UnitY, new Vector2(s / (float)segments, 0));
            b.Add(d * (radius + width / 2), Vector3.UnitY, new Vector2(s / (float)segments, 1));
        }
        for (int s = 0; s < segments; s++) b.Quad(s * 2, s * 2 + 1, s * 2 + 3, s * 2 + 2);
        return b.Build();
    }

    // ---- sky and ground ----------------------------------------------------------------------

    static void Sky(Kit k, GameObject root)
    {
        var sky = k.Part("Sky", root, SkyDome(2000, C("#B4D6F0"), C("#4F8FD6")), new Material { Unlit = true, Name = "sky" }, V(0, -30, 150));
        // Drawn after the ground and the trees, which hide most of it.
        sky.GetComponent<MeshRenderer>()!.Backdrop = true;

        // Far hills, hazy blue-green, all round.
        var hills = new MeshBuilder("hills");
        int n = 96;
        for (int i = 0; i <= n; i++)
        {
            float a = i / (float)n * MathF.PI * 2;
            float h = 40 + 28 * MathF.Sin(a * 3 + 0.5f) + 16 * MathF.Sin(a * 7 + 1.3f) + 9 * MathF.Sin(a * 13);
            var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var nrm = Vector3.Normalize(-d + Vector3.UnitY * 0.6f);
            hills.Add(d * 1400 + V(0, -5, 150), nrm, new Vector2(0, 0));
            hills.Add(d * 1450 + V(0, h, 150), nrm, new Vector2(0, 1));
        }
        for (int i = 0; i < n; i++) hills.Quad(i * 2, i * 2 + 2, i * 2 + 3, i * 2 + 1);
        k.Part("Hills", root, hills.Build(), new Material { Color = C("#8FB39B"), Name = "hills" });

        // Plain rough far beyond the painted ground.
        k.Part("Land", root, Meshes.Plane(3000, 3000, 4, 4, "land"), k.Lit(C("#46752A")), V(0, -0.05f, 150));
    }

    /// <summary>A dome seen from inside: haze at the horizon, <paramref name="low"/> just above it, <paramref name="high"/> overhead.</summary>
    public static Mesh SkyDome(float radius, Color low, Color high)
    {
        var dome = Meshes.Sphere(radius, 16, 32, "sky");
        var cols = new Color[dome.Vertices.Length];
        for (int i = 0; i < cols.Length; i++)
        {
            float up = Mathx.Clamp01(dome.Vertices[i].Y / radius);
            cols[i] = up < 0.08f ? Color.Lerp(Haze, low, up / 0.08f) : Color.Lerp(low, high, MathF.Pow((up - 0.08f) / 0.92f, 0.6f));
            dome.Normals[i] = -dome.Normals[i];
        }
        dome.Colors = cols;
        StageRoom.FaceToward(dome);
        return dome;
    }

    static void PaintedGround(Kit k, GameObject root, RangeArt art)
    {
        float w = RangeLayout.MaxX - RangeLayout.MinX, d = RangeLayout.MaxZ - RangeLayout.MinZ;
        var mesh = Meshes.Plane(w, d, 12, 20, "range-ground");
        k.Part("GroundView", root, mesh, new Material { Texture = art.Ground, Name = "range-ground" },
            V((RangeLayout.MinX + RangeLayout.MaxX) / 2, 0, (RangeLayout.MinZ + RangeLayout.MaxZ) / 2));
    }

    /// <summary>
    /// Colliders per kind of ground from cells of 2.5 yards (finer where balls land), each kind its
    /// own tagged object, all in one plane so a ball rolls from one onto the next. The range is out
    /// of view at start: all but the tee, where the ball rests, join the physics world over the
    /// first steps (at once when the range comes into play).
    /// </summary>
    static MeshCollider[] Colliders(Kit k, GameObject root, (string tag, PhysicsSurface surface, bool tee, Mesh mesh)[] meshes, Task<MeshTriangles>[] triangles)
    {
        var colliders = new List<MeshCollider>();
        for (int i = 0; i < meshes.Length; i++)
        {
            var (tag, surface, tee, mesh) = meshes[i];
            var o = k.Obj(mesh.Name, root);
            o.Tag = tag;
            colliders.Add(o.AddComponent(new MeshCollider { Mesh = mesh, Surface = surface, Gradual = !tee, Prepared = triangles[i].GetAwaiter().GetResult() }));
        }
        return [.. colliders];
    }

    static (string tag, PhysicsSurface surface, bool tee, Mesh mesh)[] GroundMeshes()
    {
        const float cell = 2.5f, inner = 60;
        var groups = new Dictionary<(string tag, PhysicsSurface surface, bool tee), (List<Vector3> v, List<int> i)>();
        void Quad(Ground g, float x0, float z0, float x1, float z1)
        {
            var key = (RangeLayout.Tag(g), RangeLayout.Surface(g), g == Ground.Tee);
            if (!groups.TryGetValue(key, out var m)) groups[key] = m = (new List<Vector3>(), new List<int>());
            int o = m.v.Count;
            m.v.Add(V(x0, 0, z0)); m.v.Add(V(x1, 0, z0)); m.v.Add(V(x1, 0, z1)); m.v.Add(V(x0, 0, z1));
            // Counter-clockwise seen from above: the faces point up.
            m.i.AddRange([o, o + 2, o + 1, o, o + 3, o + 2]);
        }
        for (float z = RangeLayout.MinZ; z < RangeLayout.MaxZ - 1e-3f; z += cell)
            for (float x = -inner; x < inner - 1e-3f; x += cell)
                Quad(RangeLayout.At(x + cell / 2, z + cell / 2), x, z, x + cell, z + cell);
        // Wide strips of rough either side, out to beyond the trees.
        Quad(Ground.Rough, -400, RangeLayout.MinZ, -inner, RangeLayout.MaxZ);
        Quad(Ground.Rough, inner, RangeLayout.MinZ, 400, RangeLayout.MaxZ);
        Quad(Ground.Rough, -400, RangeLayout.MaxZ, 400, 800);
        Quad(Ground.Rough, -400, -200, 400, RangeLayout.MinZ);
        var meshes = new List<(string, PhysicsSurface, bool, Mesh)>();
        foreach (var ((tag, surface, tee), (v, i)) in groups)
        {
            string name = "Ground " + tag + " " + surface.RollDeceleration.ToString(System.Globalization.CultureInfo.InvariantCulture) + (tee ? " tee" : "");
            var mesh = new Mesh { Name = name, Vertices = v.ToArray(), Indices = i.ToArray() };
            mesh.RecalculateNormals();
            meshes.Add((tag, surface, tee, mesh));
        }
        return [.. meshes];
    }

    /// <summary>Tufts of grass around the tee and along the fairway's edge near it, swaying in the wind.</summary>
    static GameObject Grass(Kit k, GameObject root, Mesh mesh)
    {
        var material = new Material("Grass") { Color = Color.White, DoubleSided = true, Name = "range-grass" };
        material.SetFloat(ShaderProperties.WindStrength, 0);
        material.SetVector(ShaderProperties.WindFrequency, new Vector4(0.1f, 0, 0, 0));
        return k.Part("Grass", root, mesh, material);
    }

    static Mesh GrassMesh()
    {
        var rnd = new Random(17);
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var col = new List<Color>(); var idx = new List<int>();
        void Blade(Vector3 at, float h, float w, Color c)
        {
            float turn = (float)(rnd.NextDouble() * Math.PI);
            var side = new Vector3(MathF.Cos(turn), 0, MathF.Sin(turn)) * w;
            var lean = new Vector3(MathF.Sin(turn), 0, -MathF.Cos(turn)) * h * 0.3f;
            int b = v.Count;
            v.Add(at - side); v.Add(at + side); v.Add(at + lean + new Vector3(0, h, 0));
            for (int i = 0; i < 3; i++) n.Add(Vector3.UnitY);
            uv.Add(new Vector2(0, 0)); uv.Add(new Vector2(1, 0)); uv.Add(new Vector2(0.5f, 1));
            col.Add(c); col.Add(c); col.Add(c);
            idx.AddRange([b, b + 1, b + 2]);
        }
        int placed = 0;
        while (placed < 3500)
        {
            float x = (float)(rnd.NextDouble() * 70 - 35), z = (float)(rnd.NextDouble() * 70 - 12);
            var g = RangeLayout.At(x, z);
            // Keep the mat and the ball's line clear.
            if (MathF.Abs(x) < 1.6f && z > -1.5f && z < 1.5f) continue;
            float tall = g switch { Ground.Rough => 0.45f, Ground.Tee => 0.12f, Ground.Worn => 0.1f, _ => 0.14f };
            float keep = g == Ground.Rough ? 1 : 0.25f;
            if (rnd.NextDouble() > keep) continue;
            float shade = 0.8f + (float)rnd.NextDouble() * 0.35f;
            var c = g == Ground.Rough ? new Color(0.33f * shade, 0.52f * shade, 0.2f * shade) : new Color(0.42f * shade, 0.68f * shade, 0.25f * shade);
            // A tuft: a few blades round one root.
            var at = new Vector3(x, 0, z);
            int blades = g == Ground.Rough ? 5 : 3;
            for (int i = 0; i < blades; i++)
                Blade(at + new Vector3((float)rnd.NextDouble() * 0.2f - 0.1f, 0, (float)rnd.NextDouble() * 0.2f - 0.1f), tall * (0.6f + (float)rnd.NextDouble() * 0.7f), 0.03f, c);
            placed++;
        }
        return new Mesh { Name = "range-grass", Vertices = v.ToArray(), Normals = n.ToArray(), Uvs = uv.ToArray(), Colors = col.ToArray(), Indices = idx.ToArray() };
    }

    // Trees stand 100 yards and more from the camera and a bucket's balls are a few pixels wide: meshes
    // of fewer sides look the same there and cost a fraction to draw.
    static readonly Mesh TreeTrunk = Meshes.Cylinder(0.5f, 1, 8, "range-tree-trunk");
    static readonly Mesh TreeCone = Meshes.Cone(0.5f, 1, 10, "range-tree-cone");
    static readonly Mesh TreeCrown = Meshes.Sphere(0.5f, 7, 11, "range-tree-crown");
    static readonly Mesh BucketBall = Meshes.Sphere(0.5f, 5, 8, "range-bucket-ball");

    static (string name, Mesh mesh)[] TreeMeshes()
    {
        var lines = new List<(string, Mesh)>();
        var rnd = new Random(5);
        float R() => (float)rnd.NextDouble();
        var greens = new[] { C("#2F5A27"), C("#3A6B2C"), C("#285021"), C("#44743A"), C("#34602D") };
        void Line(string name, IEnumerable<Vector3> spots)
        {
            var m = new ModelBuilder(name);
            foreach (var p in spots)
            {
                float s = 0.8f + R() * 0.6f;
                var leaf = greens[rnd.Next(greens.Length)];
                m.Add(TreeTrunk, C("#5B4330"), p + V(0, 2.5f * s, 0), null, V(0.7f * s, 5 * s, 0.7f * s));
                if (R() < 0.45f)
                {
                    for (int i = 0; i < 3; i++)
                        m.Add(TreeCone, Color.Lerp(leaf, C("#1F3F1C"), i * 0.15f), p + V(0, (5 + i * 3.2f) * s, 0), null, V((7 - i * 1.8f) * s, 6 * s, (7 - i * 1.8f) * s));
                }
                else
                {
                    m.Add(TreeCrown, leaf, p + V(0, 8 * s, 0), null, V(9 * s, 8 * s, 9 * s));
                    m.Add(TreeCrown, Color.Lerp(leaf, C("#5E8F45"), 0.3f), p + V(2 * s, 10 * s, -1 * s), null, V(6 * s, 5.5f * s, 6 * s));
                    m.Add(TreeCrown, Color.Lerp(leaf, C("#1F3F1C"), 0.3f), p + V(-2.2f * s, 9 * s, 1.5f * s), null, V(6.5f * s, 6 * s, 6.5f * s));
                }
            }
            lines.Add((name, m.Build()));
        }
        IEnumerable<Vector3> Side(float sign)
        {
            for (float z = -40; z < 360; z += 7 + R() * 4)
            {
                yield return V(sign * (104 + R() * 8), 0, z);
                if (R() < 0.6f) yield return V(sign * (116 + R() * 12), 0, z + R() * 4);
            }
        }
        IEnumerable<Vector3> Back()
        {
            for (float x = -125; x < 125; x += 7 + R() * 4)
            {
                yield return V(x, 0, 346 + R() * 8);
                if (R() < 0.7f) yield return V(x + R() * 3, 0, 360 + R() * 12);
            }
        }
        // In stretches, so the camera skips those out of its view.
        var left = Side(-1).ToList(); var right = Side(1).ToList();
        for (int i = 0; i < 6; i++)
        {
            Line($"TreesLeft{i}", left.Where(p => Math.Min(5, (int)((p.Z + 40) / 67)) == i));
            Line($"TreesRight{i}", right.Where(p => Math.Min(5, (int)((p.Z + 40) / 67)) == i));
        }
        var back = Back().ToList();
        Line("TreesBackLeft", back.Where(p => p.X < 0));
        Line("TreesBackRight", back.Where(p => p.X >= 0));
        return [.. lines];
    }

    static void Boards(Kit k, GameObject root, RangeArt art)
    {
        (int yards, float x)[] spots = [(50, 12), (100, -10), (150, 13), (200, -17), (250, -5), (300, 0)];
        foreach (var (yards, x) in spots)
        {
            var o = k.Obj($"Yardage{yards}", root, V(x, 0, yards));
            var posts = new ModelBuilder("posts");
            posts.Add(k.Cube, C("#E9EDF2"), V(-1.7f, 1.3f, 0.1f), null, V(0.18f, 2.6f, 0.18f));
            posts.Add(k.Cube, C("#E9EDF2"), V(1.7f, 1.3f, 0.1f), null, V(0.18f, 2.6f, 0.18f));
            posts.Add(k.Cube, C("#1F3B6E"), V(0, 2.1f, 0.06f), null, V(4.3f, 2.25f, 0.08f));
            k.Part("Posts", o, posts.Build(), k.VertexLit);
            k.Part("Face", o, ModelShapes.Quad(4.1f, 2.05f, "board"), new Material { Texture = art.Boards[yards], Name = $"board-{yards}" }, V(0, 2.1f, 0));
        }
    }

    /// <summary>Flags on the target greens; returns the flag of the target green (<c>winPoint</c>).</summary>
    static GameObject Greens(Kit k, GameObject root)
    {
        GameObject? win = null;
        for (int i = 0; i < RangeLayout.Greens.Length; i++)
        {
            var (c, _, flag) = RangeLayout.Greens[i];
            var o = k.Obj($"Flag{i}", root, V(c.X, 0, c.Y));
            var m = new ModelBuilder("flag");
            m.Add(k.Cylinder, C("#F4F7FB"), V(0, 1.3f, 0), null, V(0.06f, 2.6f, 0.06f));
            m.Add(k.Disc, C("#1B2A1B"), V(0, 0.01f, 0), null, V(0.25f, 1, 0.25f));
            k.Part("Pole", o, m.Build(), k.VertexLit);
            var cloth = new Material { Color = flag, DoubleSided = true, Name = "flag" };
            k.Part("Cloth", o, ModelShapes.Quad(1.1f, 0.7f, "flag-cloth"), cloth, V(0.58f, 2.2f, 0), V(0, 20, 0));
            if (i == RangeLayout.TargetGreen) win = o;
        }
        return win!;
    }

    /// <summary>The hitting mat with the tee peg and a bucket of balls, and the neighbouring bays.</summary>
    static void Bays(Kit k, GameObject root)
    {
        var m = new ModelBuilder("bays");
        for (int b = -2; b <= 2; b++)
        {
            float x = b * 5.5f;
            m.Add(ModelShapes.RoundedBox(V(2.2f, 0.05f, 1.5f), 0.02f, 2), C("#2C6E31"), V(x, 0.02f, 0));
            m.Add(ModelShapes.RoundedBox(V(2.0f, 0.02f, 1.3f), 0.01f, 2), C("#3F9444"), V(x, 0.05f, 0));
            // The bucket, with balls heaped on top.
            m.Add(k.Cylinder, b == 0 ? C("#E4572E") : C("#2E5EA8"), V(x - 1.5f, 0.25f, -0.6f), null, V(0.55f, 0.5f, 0.55f));
            for (int i = 0; i < 7; i++)
                m.Add(BucketBall, C("#F7F7F2"), V(x - 1.5f + MathF.Cos(i * 0.9f) * 0.16f, 0.53f + (i % 2) * 0.05f, -0.6f + MathF.Sin(i * 0.9f) * 0.16f), null, V(0.13f, 0.13f, 0.13f));
            if (b != 0)
            {
                // Balls teed up in the other bays.
                m.Add(k.SmallSphere, C("#F7F7F2"), V(x, BallRadius, 0), null, V(0.28f, 0.28f, 0.28f));
            }
        }
        m.Add(k.Cylinder, C("#F2F2F2"), V(0, 0.04f, 0), null, V(0.05f, 0.08f, 0.05f));   // the tee peg under the ball
        k.Part("Bays", root, m.Build(), k.VertexLit);
    }
}
