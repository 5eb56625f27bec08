using System.Numerics;
using Wristcade.Engine.Audio;
using Wristcade.Engine.Core;
using Wristcade.Engine.Physics;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Services;
using Wristcade.Engine.UI;
using Wristcade.Game.Range;

namespace Wristcade.Game.Tests.Fixtures;

/// <summary>
/// The action front end of <see cref="ManagerScene"/> with a small driving range built in code beside
/// it: a flat fairway 400 yards long (golf gravity), the ball on its tee with the "Golf-ball" child, the
/// target 200 yards down, the marker, the distance list of four entries, the view with its camera, a
/// hit-effect template, the grass and two clips. The random spread is off unless asked for, so launches
/// are exact.
/// </summary>
public sealed class RangeScene : IDisposable
{
    public ManagerScene S { get; }
    public GolfManager1 Range { get; private set; } = null!;
    public GameObject Tee { get; private set; } = null!;
    public GameObject Win { get; private set; } = null!;
    public GameObject Marker { get; private set; } = null!;
    public GameObject List { get; private set; } = null!;
    public RawImage View { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;
    public GameObject HitEffect { get; private set; } = null!;
    public Material Grass { get; private set; } = null!;
    public GameObject FirstBall { get; private set; } = null!;

    public GameEngine Engine => S.Engine;
    public MemoryLogSink Log => S.Log;

    public RangeScene(ManagerScene.Options? options = null, bool randomSpread = false, float winDistance = 200)
    {
        S = new ManagerScene(options);
        using (Engine.Scene.BeginLoad()) Build(randomSpread, winDistance);
        S.Step(); // Start of the range
    }

    void Build(bool randomSpread, float winDistance)
    {
        var scene = Engine.Scene;
        PhysicsWorld.Of(Engine).Gravity = new Vector3(0, -BallAero.Gravity, 0);
        var root = scene.CreateObject("Range");
        var ground = scene.CreateObject("Fairway", root);
        ground.Tag = GroundTags.Grass;
        var mesh = new Mesh { Vertices = [new(-200, 0, -20), new(200, 0, -20), new(200, 0, 400), new(-200, 0, 400)], Indices = [0, 2, 1, 0, 3, 2] };
        mesh.RecalculateNormals();
        ground.AddComponent(new MeshCollider { Mesh = mesh, Surface = PhysicsSurface.Fairway });

        Tee = scene.CreateObject("Tee", root);
        FirstBall = scene.CreateObject("Ball", Tee);
        FirstBall.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        var rb = FirstBall.AddComponent(new Rigidbody { Mass = 0.04593f, RollsOnSurfaces = true });
        FirstBall.AddComponent(new SphereCollider { Radius = 0.2f });
        FirstBall.AddComponent<BallFlight>();
        scene.CreateObject("Golf-ball", FirstBall);

        Win = scene.CreateObject("WinPoint", root);
        Win.Transform.LocalPosition = new Vector3(0, 0.2f, winDistance);
        Marker = scene.CreateObject("BallLight", root);
        Marker.Transform.LocalPosition = new Vector3(0, 0.01f, 0);

        var canvas = scene.CreateObject("RangeCanvas");
        canvas.AddComponent<Canvas>();
        var image = scene.CreateObject("GolfImage", canvas);
        var rt = image.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(1080, 1920);
        image.AddComponent<CanvasGroup>().Alpha = 0;
        View = image.AddComponent<RawImage>();
        List = scene.CreateObject("DistanceList", canvas);
        List.AddComponent<RectTransform>();
        List.AddComponent<LayoutGroup>().Vertical = true;
        var entries = new CanvasGroup[4];
        for (int i = 0; i < 4; i++)
        {
            var entry = scene.CreateObject("Entry" + i, List);
            entry.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 100);
            entries[i] = entry.AddComponent<CanvasGroup>();
            var text = scene.CreateObject("DistanceText", entry);
            text.AddComponent<RectTransform>();
            text.AddComponent<UIText>().Text = "0";
        }

        var camera = scene.CreateObject("GolfCamera", root);
        Camera = camera.AddComponent<Camera>();
        HitEffect = scene.CreateObject("HitEffect");
        HitEffect.SetActive(false);
        var grass = scene.CreateObject("Grass", root);
        Grass = new Material("Grass");
        grass.AddComponent<MeshRenderer>().Material = Grass;

        Range = root.AddComponent<GolfManager1>();
        Range.ball = rb;
        Range.winPoint = Win;
        Range.ballLight = Marker;
        Range.distanceTexts = entries;
        Range.golfImage = View;
        Range.golfCamera = Camera;
        Range.hitEffect = HitEffect;
        Range.grass = grass;
        Range.swingHit = new AudioClip("swing", new short[500], 1000);
        Range.putterHit = new AudioClip("putter", new short[500], 1000);
        if (!randomSpread) Range.randomXMax = 0;
    }

    /// <summary>Selects airGolf as the watch would, and runs a frame so the range wakes from sleep.</summary>
    public void SelectGolf()
    {
        S.Screen.ReactModeUI("airGolf", true);
        S.Step();
    }

    public void SelectOther(string game = "airBasketball")
    {
        S.Screen.ReactModeUI(game, true);
        S.Step();
    }

    public void Run(float seconds) => S.Run(seconds);
    public void Step() => S.Step();

    public string[] Texts => Range.distanceTexts.Select(e => e.GameObject.FindChild("DistanceText")!.GetComponent<UIText>()!.Text).ToArray();

    /// <summary>Every ball object in the scene, shown or not, but the hidden template of fresh balls.</summary>
    public List<GameObject> BallObjects => Engine.Scene.FindAll<Rigidbody>(includeHidden: true)
        .Where(r => r.GameObject.Parent == Tee && !r.GameObject.Name.EndsWith("(template)", StringComparison.Ordinal))
        .Select(r => r.GameObject).ToList();

    public void Dispose() => S.Dispose();
}
