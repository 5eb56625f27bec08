/*
 * Tests the decisions that spare the GPU work, by calling the deciding code directly and drawing
 * nothing. WindowCover says whether a UI element hides the whole window, PassSignature condenses
 * what a camera pass shows into a number that stays equal while the picture would,
 * GpuResources.SeenBands finds the rows of a picture worth drawing, and PixelCount averages the
 * pixels written. The signature tests share the small scene built by Pass, change one thing in it
 * at a time and compare the numbers before and after.
 */
using System.Numerics;
using Wristcade.Desktop.Rendering;
using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.UI;
using Camera = Wristcade.Engine.Rendering.Camera;

namespace Wristcade.Desktop.Tests.Desktop;

/// <summary>What lets a frame write each pixel about once: covers, unchanged passes, see-through rows.</summary>
public class DrawOnceTests
{
    const int W = 1920, H = 1080;

    /// <summary>
    /// Direct is expected only for an untinted, opaque view of exactly the window's size with
    /// smoothing off. Losing one of those conditions while still hiding the window gives Opaque;
    /// being see-through or leaving part of the window bare gives None, and two missing rows at the
    /// bottom are enough for that.
    /// </summary>
    [Fact]
    public void ARawImage_CoversTheWindow_OnlyWhenItHidesAllOfIt()
    {
        var cases = new (string what, Rect r, float grey, float alpha, int tw, int th, bool smoothing, CoverKind expected)[]
        {
            ("view 1:1", new(0, 0, W, H), 1, 1, W, H, false, CoverKind.Direct),
            ("view under smoothing", new(0, 0, W, H), 1, 1, W, H, true, CoverKind.Opaque),
            ("view fading in", new(0, 0, W, H), 1, 0.6f, W, H, false, CoverKind.None),
            ("view tinted", new(0, 0, W, H), 0.8f, 1, W, H, false, CoverKind.Opaque),
            ("view wider than the window", new(-200, 0, W + 400, H), 1, 1, W, H, false, CoverKind.Opaque),
            ("view of another size", new(0, 0, W, H), 1, 1, W / 2, H / 2, false, CoverKind.Opaque),
            ("view short of the bottom", new(0, 0, W, H - 2), 1, 1, W, H, false, CoverKind.None),
            ("inset", new(100, 100, 400, 300), 1, 1, 400, 300, false, CoverKind.None),
        };
        var e = new GameEngine(new EngineOptions { Seed = 1 });
        var raw = e.Scene.CreateObject("view").AddComponent<RawImage>();
        foreach (var c in cases)
        {
            raw.Texture = new RenderTexture(c.tw, c.th);
            // The case's name is the assertion's message, as the loop would otherwise not tell
            // which case failed.
            Assert.True(c.expected == WindowCover.Of(raw, c.r, new Color(c.grey, c.grey, c.grey, c.alpha), W, H, c.smoothing), c.what);
        }
        // The texture left from the last case is 400 x 300, and an unreleased one of another size
        // would give Opaque over this rectangle. None therefore comes from the release alone.
        raw.Texture!.Release();
        Assert.Equal(CoverKind.None, WindowCover.Of(raw, new Rect(0, 0, W, H), Color.White, W, H, false));
    }

    [Fact]
    public void PlainFills_Cover_ButPicturesAndRoundedOnesDoNot()
    {
        var e = new GameEngine(new EngineOptions { Seed = 1 });
        // Each call makes a new object, so a corner radius or picture set for one check cannot
        // leak into the next.
        UIImage Image(Action<UIImage> set) { var i = e.Scene.CreateObject("fill").AddComponent<UIImage>(); set(i); return i; }
        var whole = new Rect(0, 0, W, H);
        Assert.Equal(CoverKind.Opaque, WindowCover.Of(Image(_ => { }), whole, Color.Black, W, H, false));
        Assert.Equal(CoverKind.None, WindowCover.Of(Image(_ => { }), whole, new Color(0, 0, 0, 0.72f), W, H, false));
        Assert.Equal(CoverKind.None, WindowCover.Of(Image(i => i.CornerRadius = 20), whole, Color.Black, W, H, false));
        Assert.Equal(CoverKind.None, WindowCover.Of(Image(i => i.Picture = new Picture(4, 4)), whole, Color.White, W, H, false));
    }

    /// <summary>
    /// A small scene whose parts the tests can reach and change. It hands its own lists to the
    /// signature instead of walking the scene, so removing an entry from Opaque is how a test hides
    /// an object.
    /// </summary>
    sealed class Pass
    {
        public readonly GameEngine E = new(new EngineOptions { Seed = 1 });
        public readonly Camera Cam;
        public readonly MeshRenderer Ball, Grass;
        public readonly LineRenderer Aim;
        /// <summary>
        /// The order is that of the Add calls: ball 0, grass 1, the one behind the camera 2. Tests
        /// rely on it, through Opaque[2] and by putting the ball back at 0.
        /// </summary>
        public readonly List<MeshRenderer> Opaque = new();
        public readonly List<LineRenderer> Lines = new();

        public Pass()
        {
            // One triangle shared by the three renderers, so marking it changed through the ball
            // touches the others as well.
            var mesh = new Mesh { Vertices = [new(-1, 0, 0), new(1, 0, 0), new(0, 1, 0)], Indices = [0, 1, 2] };
            Cam = E.Scene.CreateObject("cam").AddComponent<Camera>();
            // From z = -10 the camera looks toward positive z: the ball and grass at z = 0 are in
            // view, and what stands at z = -30 is not.
            Cam.Transform.Position = new Vector3(0, 0, -10);
            Ball = Add("ball", mesh, new Material(), new Vector3(0, 0, 0));
            Grass = Add("grass", mesh, new Material("Grass"), new Vector3(2, 0, 0));
            // Behind the camera: not in its view.
            Add("behind", mesh, new Material(), new Vector3(0, 0, -30));
            Aim = E.Scene.CreateObject("aim").AddComponent<LineRenderer>();
            Lines.Add(Aim);
        }

        MeshRenderer Add(string name, Mesh mesh, Material m, Vector3 at)
        {
            var r = E.Scene.CreateObject(name).AddComponent(new MeshRenderer { Mesh = mesh, Material = m });
            r.Transform.Position = at;
            Opaque.Add(r);
            return r;
        }

        /// <summary>
        /// The defaults describe one fixed moment, so two calls differ only by what a test changed
        /// between them or passes in. The predicate tells which shaders run on the clock; with
        /// grassMoves only "Grass" does.
        /// </summary>
        public ulong Of(double time = 0, bool grassMoves = false, bool debug = false, int frame = 1) =>
            PassSignature.Of(PassSignature.Start, Cam, 416, 260, null, Opaque, Lines, s => grassMoves && s == "Grass", time, debug, frame);
    }

    [Fact]
    public void APass_IsTheSame_UntilSomethingItShowsChanges()
    {
        var p = new Pass();
        ulong still = p.Of();
        // Another time and frame number give the same signature, because no shader here uses the
        // clock and debug lines are off.
        Assert.Equal(still, p.Of(time: 5, frame: 300));

        // Each change comes with its undo, so that the next one starts from the plain scene.
        // Marking the mesh changed has nothing to take back, so its undo is empty.
        var changes = new (string what, Action change, Action undo)[]
        {
            ("the ball moves", () => p.Ball.Transform.Position = new Vector3(0, 0.01f, 0), () => p.Ball.Transform.Position = Vector3.Zero),
            ("the ball's colour", () => p.Ball.Material!.Color = Color.Black, () => p.Ball.Material!.Color = Color.White),
            ("a material property", () => p.Ball.Material!.SetFloat("_Saturation", 0.5f), () => p.Ball.Material!.SetFloat("_Saturation", 0)),
            ("the mesh is changed", () => p.Ball.Mesh!.MarkChanged(), () => { }),
            ("the camera turns", () => p.Cam.Transform.EulerAngles = new Vector3(0, 1, 0), () => p.Cam.Transform.EulerAngles = Vector3.Zero),
            ("the lens widens", () => p.Cam.FieldOfView = 70, () => p.Cam.FieldOfView = 60),
            ("the aim line moves", () => p.Aim.Width = 0.5f, () => p.Aim.Width = new LineRenderer().Width),
            ("the ball is hidden", () => p.Opaque.Remove(p.Ball), () => p.Opaque.Insert(0, p.Ball)),
        };
        foreach (var (what, change, undo) in changes)
        {
            // Taken afresh in each turn and not once before the loop, since the mesh's mark
            // outlasts its turn.
            ulong before = p.Of();
            change();
            Assert.True(before != p.Of(), what);
            undo();
        }
    }

    [Fact]
    public void APass_ThatCannotSeeAnObject_IgnoresIt_ButAClockShaderOrDebugLinesMakeEachFrameNew()
    {
        var p = new Pass();
        ulong sig = p.Of();
        // From z = -30 to z = -40 is still behind the camera at z = -10, so the move must not show
        // in the signature.
        p.Opaque[2].Transform.Position = new Vector3(5, 0, -40);
        Assert.Equal(sig, p.Of());
        // A trail in a world far behind the camera: its moves change nothing in view.
        var far = p.E.Scene.CreateObject("far trail").AddComponent<LineRenderer>();
        (far.UseWorldSpace, far.StartPoint, far.EndPoint) = (true, new Vector3(0, 0, -3000), new Vector3(0, 5, -3010));
        p.Lines.Add(far);
        Assert.Equal(sig, p.Of());
        far.EndPoint = new Vector3(0, 5, -3020);
        Assert.Equal(sig, p.Of());
        // One end at the origin brings the line into view although its start stays far behind the
        // camera, so a line cannot be judged by its start alone.
        far.EndPoint = new Vector3(0, 0, 0);
        Assert.NotEqual(sig, p.Of());
        Assert.NotEqual(p.Of(time: 1, grassMoves: true), p.Of(time: 2, grassMoves: true));
        // With debug on, the frame number counts too, so two frames differ even when the scene
        // stands still.
        Assert.NotEqual(p.Of(debug: true, frame: 1), p.Of(debug: true, frame: 2));
        p.Grass.GameObject.Layer = 3;
        // Clearing bit 3 hides layer 3, where the grass now is. The same two times that gave
        // different signatures above now agree: a clock shader counts only while the camera sees
        // it.
        p.Cam.CullingMask = ~(1 << 3);
        Assert.Equal(p.Of(time: 1, grassMoves: true), p.Of(time: 2, grassMoves: true));
    }

    /// <summary>
    /// Builds a picture of four bytes a pixel with only the fourth, the alpha, filled in. Each
    /// argument after the width is one row's alpha, so their count is the height.
    /// </summary>
    static byte[] Rows(int w, params int[] alphaPerRow)
    {
        var b = new byte[w * alphaPerRow.Length * 4];
        for (int y = 0; y < alphaPerRow.Length; y++)
            for (int x = 0; x < w; x++) b[(y * w + x) * 4 + 3] = (byte)alphaPerRow[y];
        return b;
    }

    [Fact]
    public void SeeThroughRows_AreLeftOut_OnlyInWideRuns()
    {
        // Spells out runs of rows: (10, 120), (20, 0), (10, 200) becomes 40 alphas, seen in rows 0
        // to 9 and 30 to 39. The expected bands are pairs of first and last row, both included,
        // which gives 0, 9, 30, 39.
        int[] Alpha(params (int count, int a)[] runs) => runs.SelectMany(r => Enumerable.Repeat(r.a, r.count)).ToArray();
        // A shade over the top and bottom with nothing between: two bands.
        Assert.Equal(new[] { 0, 9, 30, 39 }, GpuResources.SeenBands(Rows(4, Alpha((10, 120), (20, 0), (10, 200))), 4, 40));
        // A gap narrower than eight rows is drawn through.
        Assert.Null(GpuResources.SeenBands(Rows(4, Alpha((16, 120), (5, 0), (16, 200))), 4, 37));
        // Clear margins alone are worth leaving out too.
        Assert.Equal(new[] { 12, 27 }, GpuResources.SeenBands(Rows(4, Alpha((12, 0), (16, 9), (12, 0))), 4, 40));
        // Nothing to see at all, or all of it.
        Assert.Null(GpuResources.SeenBands(Rows(4, Alpha((40, 0))), 4, 40));
        // Null means there are no bands to go by, and a fully clear picture, a fully seen one and
        // one with too narrow a gap all give it.
        Assert.Null(GpuResources.SeenBands(Rows(4, Alpha((40, 255))), 4, 40));
        // One seen pixel keeps its row.
        var one = Rows(4, Alpha((40, 0)));
        // Row 20, last of four columns: pixel 83, whose alpha is byte 335. An alpha of 1 is the
        // least that can be seen.
        one[(20 * 4 + 3) * 4 + 3] = 1;
        Assert.Equal(new[] { 20, 20 }, GpuResources.SeenBands(one, 4, 40));
    }

    /// <summary>
    /// The first frame is not counted, and its 150 pixels must not carry over. Two counted frames
    /// of a 100-pixel screen remain: 200 / 200 gives 1.00 for 3D and 50 / 200 gives 0.25 for
    /// pictures. The last frame draws no pictures but still counts in their average.
    /// </summary>
    [Fact]
    public void PixelCounts_AreScreensPerCountedFrame()
    {
        var c = new PixelCount();
        c.Add(PixelPass.Window3D, 100);
        c.Add(PixelPass.UiPictures, 50);
        c.EndFrame(100, counted: false);
        c.Add(PixelPass.Window3D, 100);
        c.Add(PixelPass.UiPictures, 25);
        c.Add(PixelPass.UiPictures, 25);
        c.EndFrame(100, counted: true);
        c.Add(PixelPass.Window3D, 100);
        c.EndFrame(100, counted: true);
        var line = c.Describe();
        Assert.Contains("3D to window 1.00", line);
        Assert.Contains("UI pictures 0.25", line);
        Assert.Contains("total 1.25", line);
    }
}
