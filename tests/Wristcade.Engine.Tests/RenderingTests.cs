/*
 * Checks the geometry and the data holders behind rendering against numbers worked out by hand:
 * projection and its inverse, the view volume, mesh bounds, target textures, materials, frame
 * times and pictures. The perspective tests share MakeCamera, which fixes the screen at 400 by 200
 * and the field of view at 90 degrees, so their expected pixels depend on those values. Nothing is
 * drawn; the tests call the objects directly and compare results.
 */
using System.Numerics;
using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;

namespace Wristcade.Engine.Tests;

public class RenderingTests
{
    /// <summary>
    /// Builds a camera whose view is easy to calculate: half of 90 degrees has a tangent of 1, so
    /// at depth 5 the view reaches 5 units up and down, and 10 to either side because the screen is
    /// twice as wide as high.
    /// </summary>
    static Camera MakeCamera(out GameEngine engine)
    {
        engine = new GameEngine(new EngineOptions { Seed = 1, ScreenWidth = 400, ScreenHeight = 200 });
        var cam = engine.Scene.CreateObject("Camera").AddComponent<Camera>();
        cam.FieldOfView = 90;
        return cam;
    }

    /// <summary>
    /// At depth 5 the half width of 10 units covers 200 pixels, so x = 5 lands at 200 + 100 = 300.
    /// In height, 5 units cover 100 pixels, so y = 5 lands at 200; pixel rows count upwards from
    /// the bottom.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, 200f, 100f)]     // straight ahead: the centre
    [InlineData(5f, 0f, 5f, 300f, 100f)]     // +x is to the right: half way to the edge of a 2:1 view
    [InlineData(0f, 5f, 5f, 200f, 200f)]     // +y is up, at the top edge
    public void WorldToScreenPoint_LooksAlongPlusZ_WithXRightAndYUp(float x, float y, float z, float px, float py)
    {
        var cam = MakeCamera(out _);
        var p = cam.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(px, p.X, 2);
        Assert.Equal(py, p.Y, 2);
        // The third component is the distance ahead of the camera in world units, not a depth
        // squeezed into a fixed range.
        Assert.Equal(z, p.Z, 3);
    }

    /// <summary>
    /// The right-hand plane runs through x = 10 at depth 5. A sphere at x = 11 is about 0.45 from
    /// it, measured square to the plane, so a radius of 1.5 reaches in; at x = 30 the gap is about
    /// 8.9 and a radius of 1 does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, 0.1f, true)]      // ahead
    [InlineData(0f, 0f, -5f, 1f, false)]      // behind the camera
    [InlineData(30f, 0f, 5f, 1f, false)]      // far to the right of a 2:1 view of 90 degrees
    [InlineData(11f, 0f, 5f, 1.5f, true)]     // just outside the edge, but its radius reaches in
    [InlineData(0f, 0f, 2000f, 1f, false)]    // beyond the far plane
    public void Frustum_KeepsWhatTheCameraCanSee(float x, float y, float z, float radius, bool seen)
    {
        var cam = MakeCamera(out _);
        cam.Transform.LocalPosition = new Vector3(0, 0, 0);
        var f = Frustum.Of(cam, cam.Aspect);
        Assert.Equal(seen, f.Intersects(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void Mesh_BoundingSphere_CoversEveryVertex_AndFollowsChanges()
    {
        var mesh = new Mesh { Vertices = [new(0, 0, 0), new(2, 0, 0), new(0, 4, 0)] };
        var (c, r) = mesh.BoundingSphere;
        // The small allowance covers rounding for vertices that lie on the sphere itself.
        Assert.All(mesh.Vertices, v => Assert.True(Vector3.Distance(v, c) <= r + 1e-5f));
        // The sphere was already read once, so a result kept from the old vertices would show up
        // here. The new pair lies 2 apart, giving a centre at x = 11 and a radius of 1.
        mesh.Vertices = [new(10, 10, 10), new(12, 10, 10)];
        mesh.MarkChanged();
        Assert.Equal(new Vector3(11, 10, 10), mesh.BoundingSphere.Center);
        Assert.Equal(1f, mesh.BoundingSphere.Radius, 4);
    }

    [Fact]
    public void AMirroredView_PutsPlusXOnTheLeft()
    {
        var cam = MakeCamera(out _);
        cam.MirrorX = true;
        // Unmirrored, this point is at pixel 300; mirroring turns that into 400 - 300 = 100.
        Assert.Equal(100f, cam.WorldToScreenPoint(new Vector3(5, 0, 5)).X, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ScreenPointToRay_GoesBackThroughTheSamePixel(bool mirrored)
    {
        var cam = MakeCamera(out _);
        cam.MirrorX = mirrored;
        // Moving and turning the camera about two axes makes a mistake in the inverse transform or
        // in the order of rotations visible, which a camera at rest would hide.
        cam.Transform.LocalPosition = new Vector3(1, 2, -3);
        cam.Transform.LocalEulerAngles = new Vector3(10, 30, 0);
        var (o, d) = cam.ScreenPointToRay(new Vector2(300, 50));
        // The distance 7 is arbitrary: a point anywhere ahead along the ray has to project to the
        // pixel it came from.
        var back = cam.WorldToScreenPoint(o + d * 7);
        Assert.Equal(300f, back.X, 1);
        Assert.Equal(50f, back.Y, 1);
    }

    [Fact]
    public void Camera_TargetSize_IsItsTexture_UntilReleased()
    {
        var cam = MakeCamera(out _);
        var rt = new RenderTexture(64, 32, 0);
        cam.TargetTexture = rt;
        Assert.Equal((64, 32), cam.TargetSize);
        int released = 0;
        rt.ReleasedEvent += _ => released++;
        // Releasing twice must raise the event once. After that the camera falls back to the
        // screen size, although the test never clears TargetTexture.
        rt.Release();
        rt.Release();
        Assert.Equal(1, released);
        Assert.Equal((400, 200), cam.TargetSize);
    }

    [Fact]
    public void Material_Properties_AreNamed_AndCopiesOwnTheirs()
    {
        var m = new Material("Desaturate");
        m.SetFloat("_Saturation", 0.25f);
        m.SetVector("_Tint", new Vector4(1, 2, 3, 4));
        var copy = m.Clone();
        // Written to the copy after cloning: the source must keep 0.25, while the untouched _Tint
        // shows that values were carried over.
        copy.SetFloat("_Saturation", 1f);
        Assert.Equal(0.25f, m.GetFloat("_Saturation"));
        Assert.Equal(1f, copy.GetFloat("_Saturation"));
        Assert.Equal(new Vector4(1, 2, 3, 4), copy.GetVector("_Tint"));
        Assert.True(m.HasProperty("_Tint"));
        Assert.False(m.HasProperty("_WindStrength"));
    }

    /// <summary>
    /// Fills the ring three times over, so the early times must have been overwritten, then checks
    /// a second one that is not yet full.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(3000)]   // grown twice on the way to its capacity
    public void FrameStats_Percentiles_OfTheLatestFrames(int capacity)
    {
        var s = new FrameStats(capacity);
        // The first two rounds hold a huge time that would spoil the maximum if one survived. The
        // last round rises evenly to 100, so the percentile equals its own number: with capacity
        // 100, the 50th of the values 1 to 100 is 50.
        for (int i = 1; i <= 3 * capacity; i++) s.Add(i <= 2 * capacity ? 1e6 : (i - 2 * capacity) * 100.0 / capacity);   // the ring keeps the last ones
        Assert.Equal(capacity, s.Count);
        Assert.Equal(50, s.Percentile(50), 6);
        Assert.Equal(95, s.Percentile(95), 6);
        Assert.Equal(99, s.Percentile(99), 6);
        Assert.Equal(100, s.Max, 6);
        // Short of its capacity, every time is kept.
        var few = new FrameStats(capacity);
        for (int i = 1; i <= capacity - 1; i++) few.Add(i);
        Assert.Equal(capacity - 1, few.Count);
        Assert.Equal(capacity - 1, few.Max);
        // The mean of 1 to n - 1 is n / 2; for capacity 100, the 99 values average 50.
        Assert.Equal(capacity / 2.0, few.Mean, 6);
    }

    [Theory]
    [InlineData(5f, true)]      // in front, between near and far
    [InlineData(-5f, false)]    // behind the camera
    [InlineData(150f, false)]   // past the far plane
    public void AParallelCamera_ClipsWhatLiesBehindIt_AndPastItsFarPlane(float z, bool seen)
    {
        var (e, _) = CoreKit.New();
        var cam = e.Scene.CreateObject("cam").AddComponent<Camera>();
        (cam.Orthographic, cam.OrthographicSize, cam.NearClip, cam.FarClip) = (true, 10, 1, 100);
        // Vectors are rows here, so the view matrix comes first and the projection second. A
        // parallel projection leaves w independent of distance, so just the depth can tell that a
        // point lies behind the camera.
        var clip = Vector4.Transform(new Vector4(0, 0, z, 1), cam.ViewMatrix * cam.ProjectionMatrix(1));
        float depth = clip.Z / clip.W;
        Assert.Equal(seen, depth is >= -1 and <= 1);
    }

    /// <summary>
    /// Follows a picture from float colours to packed bytes, back to painting, into a copy and
    /// finally to being dropped.
    /// </summary>
    [Fact]
    public void Picture_PackedTo8Bit_KeepsItsColours_AndDroppedPixelsCannotBeRead()
    {
        var p = new Picture(2, 1, "p");
        p.Pixels[0] = new Color(1, 0.5f, 0, 1);
        p.Pixels[1] = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        p.MarkChanged();
        p.Pack();
        Assert.True(p.IsPacked);
        // Channels are scaled by 255 and rounded: 0.5 gives 127.5 and becomes 128, 0.2 gives 51,
        // 0.8 gives 204.
        Assert.Equal(new byte[] { 255, 128, 0, 255, 51, 102, 153, 204 }, p.Rgba8);
        // Painting again starts from the 8-bit copy, and a change is seen in it.
        Assert.Equal(0.8f, p.Pixels[1].A, 3);
        p.Pixels[0] = Color.Clear;
        p.MarkChanged();
        // Four bytes make one pixel, so this slice is the repainted first one.
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, p.Rgba8[..4]);

        var copy = Picture.FromRgba8(2, 1, p.Rgba8, "copy");
        Assert.Equal(p.Rgba8, copy.Rgba8);
        // A picture of 2 by 2 needs 16 bytes; 8 must be refused rather than padded.
        Assert.Throws<ArgumentException>(() => Picture.FromRgba8(2, 2, new byte[8]));

        p.Drop();
        Assert.Throws<InvalidOperationException>(() => p.Pixels);
        Assert.Throws<InvalidOperationException>(() => p.Rgba8);
    }
}
