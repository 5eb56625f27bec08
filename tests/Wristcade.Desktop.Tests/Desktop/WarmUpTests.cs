using System.Numerics;
using Wristcade.Desktop.Rendering;
using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;

namespace Wristcade.Desktop.Tests.Desktop;

public class WarmUpTests
{
    static (WarmUp warm, List<MeshRenderer> renderers) Scene(int count)
    {
        var e = new GameEngine(new EngineOptions { Seed = 1 });
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Indices = [0, 1, 2] };
        var list = new List<MeshRenderer>();
        for (int i = 0; i < count; i++)
        {
            var o = e.Scene.CreateObject("part" + i);
            o.Transform.LocalPosition = new Vector3(i, 0, 0);
            list.Add(o.AddComponent(new MeshRenderer { Mesh = mesh, Material = new Material() }));
        }
        return (new WarmUp(e), list);
    }

    [Fact]
    public void AFrameWhoseDrawingIsSlow_StillReadiesSomething_AndEverythingGetsReady()
    {
        var (warm, renderers) = Scene(40);
        var readied = new List<MeshRenderer>();
        int frames = 0;
        while (!(warm.Done && readied.Count > 0) && frames < 200)
        {
            warm.BeginFrame();
            frames++;
            // The frame's own drawing takes longer than the whole warming budget.
            Thread.Sleep(WarmUp.Budget + TimeSpan.FromMilliseconds(2));
            int before = readied.Count;
            // Each item takes a millisecond: a frame readies a few, not all.
            warm.ReadyMeshes(Vector3.Zero, r => { readied.Add(r); Thread.Sleep(1); });
            // Frames up to StartFrame may ready nothing; after that each must ready at least one
            // until all 40 are done.
            if (frames > WarmUp.StartFrame && before < renderers.Count) Assert.True(readied.Count > before, $"frame {frames} readied nothing");
        }
        Assert.True(warm.Done);
        // The parts lie at x = 0 to 39 and the position passed is zero, so this demands nearest
        // first and no mesh twice.
        Assert.Equal(renderers.OrderBy(r => r.Transform.Position.X), readied);
        Assert.True(frames > WarmUp.StartFrame + 3, "the budget was not kept");
    }

    [Fact]
    public void PartsBuiltInTheFirstFrames_AreReadiedWithinAFewFrames_BeforeTheMemoryMoment()
    {
        var e = new GameEngine(new EngineOptions { Seed = 1 });
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Indices = [0, 1, 2] };
        var warm = new WarmUp(e);
        var readied = new List<MeshRenderer>();
        MeshRenderer? late = null;
        int readyAt = -1;
        for (int frame = 0; frame < 60 && readyAt < 0; frame++)
        {
            // A front end adds what is out of view a piece a frame, after the first look through the scene.
            if (frame == 12) late = e.Scene.CreateObject("later").AddComponent(new MeshRenderer { Mesh = mesh, Material = new Material() });
            warm.BeginFrame();
            warm.ReadyMeshes(Vector3.Zero, readied.Add);
            if (late != null && readied.Contains(late)) readyAt = frame;
        }
        Assert.InRange(readyAt, 12, 30);
    }

    [Fact]
    public void AFrameWhoseStepBuiltSomething_ReadiesNothing_AndTheNextOneGoesOn()
    {
        var (warm, renderers) = Scene(40);
        var e = renderers[0].GameObject.Engine;
        var readied = new List<MeshRenderer>();
        // A millisecond each: a frame readies a few, not all.
        Action<MeshRenderer> ready = r => { readied.Add(r); Thread.Sleep(1); };
        for (int frame = 0; frame <= WarmUp.StartFrame; frame++)
        {
            warm.BeginFrame();
            warm.ReadyMeshes(Vector3.Zero, ready);
        }
        Assert.NotEmpty(readied);
        int before = readied.Count;

        // The step of this frame builds a piece, as the front end does with what is out of view.
        using (e.Scene.BeginLoad()) e.Scene.CreateObject("piece");
        warm.BeginFrame();
        warm.ReadyMeshes(Vector3.Zero, ready);
        Assert.Equal(before, readied.Count);

        warm.BeginFrame();
        warm.ReadyMeshes(Vector3.Zero, ready);
        Assert.True(readied.Count > before, "warming did not go on after the built frame");
    }
}
