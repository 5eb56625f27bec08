using System.Numerics;
using Wristcade.Engine.Animation;
using Wristcade.Engine.Audio;
using Wristcade.Engine.Cameras;
using Wristcade.Engine.Core;
using Wristcade.Engine.Physics;
using Wristcade.Engine.Platform;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Services;
using Wristcade.Engine.UI;
using Wristcade.Game.ActionGames;
using Wristcade.Game.Audio;
using Wristcade.Game.Golf;
using Wristcade.Game.Range;
using Wristcade.Game.Screens;
using Wristcade.Game.WatchLink;
using static Wristcade.Game.Golf.AirGolfManager;

namespace Wristcade.Game.Tests.Fixtures;
/// <summary>
/// The golf front end made small, in a real physics world of golf gravity: "Manager" with the
/// golf-mode screen, the action-game controller and the sound pool, and four golf controllers, each
/// on its own flat ground 1,000 units apart (a green for the putter, fairway for the others) with a tee, a hole 100 units ahead along +z, the five
/// camera rigs, the texts, a camera with a raw image, a marker, an aim line, a green collider and a
/// hit effect. Controller i plays mode i; all start ready with a count of "0"; none is active.
/// </summary>
public sealed class GolfScene : IDisposable
{
    public sealed record Options
    {
        public int Seed { get; init; } = 99;
        public int ScreenWidth { get; init; } = 1080;
        public int ScreenHeight { get; init; } = 1920;
        /// <summary>Distance from the tee to the hole, along +z.</summary>
        public float HoleDistance { get; init; } = 100;
        public bool WithJavaBridge { get; init; } = false;
    }

    public const float Dt = 1f / 60;
    public static readonly string[] RigNames = [RigStart, RigStartEx, RigGreen, RigEnd, RigDriving];

    public GameEngine Engine { get; }
    public MemoryLogSink Log { get; } = new();
    public RecordingWatchPlugin Plugin { get; } = new();
    public AirGolfInterfaceManager Screen { get; private set; } = null!;
    public TovarkManager Tovark { get; private set; } = null!;
    public AudioManager Audio { get; private set; } = null!;
    public AirGolfManager[] Golf { get; } = new AirGolfManager[4];
    public GameObject ModeParent { get; private set; } = null!;
    public GameObject StartTip { get; private set; } = null!;
    public GameObject OpenWatchTip { get; private set; } = null!;
    public GameObject GuideObj { get; private set; } = null!;
    public GameObject PrivacyTip { get; private set; } = null!;
    public GameObject Effect { get; private set; } = null!;
    public readonly Dictionary<string, AudioClip> Clips = new();

    public GolfScene(Options? options = null)
    {
        options ??= new Options();
        var bridge = new StandInJavaBridge();
        bridge.Register(WearEngineOstraPlugin.PluginClassName, () => Plugin);
        Engine = new GameEngine(new EngineOptions
        {
            Seed = options.Seed,
            LogSinks = [Log],
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
            JavaBridge = options.WithJavaBridge ? bridge : null,
        });
        // Only a scene that asks for the watch bridge opens it; the others keep it shut by not
        // consenting, and put the notice away below.
        if (options.WithJavaBridge)
        {
            WearEngineOstraPlugin.ResetForTests();
            WearEngineOstraPlugin.Bind(Engine);
            Engine.Prefs.SetInt("privacyAgree", 1);
        }
        PhysicsWorld.Of(Engine).Gravity = new Vector3(0, -BallAero.Gravity, 0);
        using (Engine.Scene.BeginLoad()) Build(options);
        Engine.Step(Dt);
        StartTip.SetActive(false);
        OpenWatchTip.SetActive(false);
        PrivacyTip.SetActive(false);
        // Let the balls settle on their tees.
        Run(0.5f);
        Log.Clear();
    }

    void Build(Options o)
    {
        var scene = Engine.Scene;
        var manager = scene.CreateObject(SceneNames.Manager);
        Screen = manager.AddComponent<AirGolfInterfaceManager>();
        Tovark = manager.AddComponent<TovarkManager>();
        Audio = manager.AddComponent<AudioManager>();
        var template = scene.CreateObject("AudioSourceTemplate", manager);
        template.SetActive(false);
        Audio.audioSourceObj = template.AddComponent<AudioSource>();

        var ui = scene.CreateObject("Canvas");
        ui.AddComponent<Canvas>();
        StartTip = scene.CreateObject("StartTip", ui);
        OpenWatchTip = scene.CreateObject("OpenWatchTip", ui);
        GuideObj = scene.CreateObject("Guide", ui);
        GuideObj.SetActive(false);
        PrivacyTip = scene.CreateObject("PrivacyTip", ui);
        PrivacyTip.SetActive(false);
        var dots = scene.CreateObject("Dots", ui);
        var dot = scene.CreateObject("Dot", dots);
        dot.AddComponent<UIImage>();

        ModeParent = scene.CreateObject("Modes");
        for (int i = 0; i < 4; i++)
        {
            var entry = scene.CreateObject(((GolfMode)i).ToString(), ModeParent);
            entry.Transform.LocalPosition = new Vector3(CarouselDrag.EntrySpacing * i, 0, 0);
            entry.AddComponent<Animator>();
        }

        Effect = scene.CreateObject("HitEffect");
        Effect.SetActive(false);
        foreach (var name in new[] { "swing", "putter", "putterHit", "swingHit", "goal" })
            Clips[name] = new AudioClip(name, new short[500], 1000);

        Screen.startTip = StartTip;
        Screen.openWatchTip = OpenWatchTip;
        Screen.guideObj = GuideObj;
        Screen.privacyTip = PrivacyTip;
        Screen.countPoint = dot;
        Screen.modeParent = ModeParent;
        for (int i = 0; i < 4; i++) Golf[i] = Course(i, ui, o);
        Screen.airGolfManagers = Golf;
    }

    AirGolfManager Course(int i, GameObject ui, Options o)
    {
        var scene = Engine.Scene;
        var root = scene.CreateObject($"Course{i}");
        root.Transform.Position = new Vector3(1000 * i, 0, 0);
        var ground = scene.CreateObject("Ground", root);
        ground.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        // The putting course is a green, the others fairway.
        var surface = i == 1 ? PhysicsSurface.Green : PhysicsSurface.Fairway;
        ground.AddComponent(new BoxCollider { Size = new Vector3(600, 1, 600), Surface = surface });

        var ball = scene.CreateObject("Ball", root);
        ball.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        var rb = ball.AddComponent(new Rigidbody { Mass = 0.04593f, RollsOnSurfaces = true });
        ball.AddComponent(new SphereCollider { Radius = 0.2f });
        ball.AddComponent<BallFlight>();

        var hole = scene.CreateObject("Hole", root);
        hole.Transform.LocalPosition = new Vector3(0, 0, o.HoleDistance);
        var green = scene.CreateObject("GreenLand", root);
        var greenCollider = green.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 1) });
        green.Transform.LocalPosition = new Vector3(0, -50, 0);
        var marker = scene.CreateObject("Marker", root);
        marker.Transform.LocalPosition = new Vector3(0, 0.02f, 0);
        var line = scene.CreateObject("Line", root).AddComponent<LineRenderer>();

        var rigs = new Transform[RigNames.Length];
        for (int r = 0; r < rigs.Length; r++)
        {
            var rig = scene.CreateObject(RigNames[r], root);
            rig.AddComponent<CameraRig>();
            rig.SetActive(false);
            rigs[r] = rig.Transform;
        }
        var cam = scene.CreateObject("GolfCamera", root).AddComponent<Camera>();
        var view = scene.CreateObject($"View{i}", ui);
        var rt = view.AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(0.5f, 0); rt.AnchorMax = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(1080, 0);
        var image = view.AddComponent<RawImage>();

        UIText Text(string name) => scene.CreateObject(name, ui).AddComponent<UIText>();
        var g = root.AddComponent<AirGolfManager>();
        g.golfMode = (GolfMode)i;
        g.golfState = GolfState.ready;
        g.ball = rb;
        g.winPoint = hole.Transform;
        g.scoreText = Text("Score");
        g.scoreText.Text = "0";
        g.flyDistance = Text("Distance");
        g.pinText = Text("Pin");
        g.waitNotice = scene.CreateObject("WaitNotice", ui);
        g.waitNotice.SetActive(false);
        g.parText = Text("Par");
        g.resultText = Text("Result");
        g.resultText.Color = new Color(1, 1, 1, 0);
        g.par = 4;
        g.cameras = rigs;
        g.greenLandCollider = greenCollider;
        g.line = line;
        g.ballLight = marker.Transform;
        g.golfCamera = cam;
        g.golfImage = image;
        g.hitEffect = Effect;
        g.StartOffset = new Vector3(0, 2, 6);
        g.EndOffset = new Vector3(10, 6, 20);
        g.calCutRatio = 0;
        g.swing = Clips["swing"]; g.putter = Clips["putter"]; g.putterHit = Clips["putterHit"];
        g.swingHit = Clips["swingHit"]; g.goal = Clips["goal"];
        return g;
    }

    // ---- driving the scene ----

    public void Step(float dt = Dt) => Engine.Step(dt);

    public void Run(float seconds) => HeadlessRunner.RunFor(Engine, seconds);

    /// <summary>Steps until <paramref name="done"/> holds or <paramref name="seconds"/> pass; true when it held.</summary>
    public bool RunUntil(Func<bool> done, float seconds)
    {
        double end = Engine.Time.Time + seconds;
        while (Engine.Time.Time < end)
        {
            if (done()) return true;
            Step();
        }
        return done();
    }

    public void Activate(int mode) => Screen.SetMode(mode);

    /// <summary>Holds the second pointer button for <paramref name="seconds"/> and releases it.</summary>
    public void TestSwing(float seconds)
    {
        Engine.Input.SetMouseButton(1, true);
        Run(seconds);
        Engine.Input.SetMouseButton(1, false);
        Step();
    }

    public void MiddleClick()
    {
        Engine.Input.SetMouseButton(2, true);
        Step();
        Engine.Input.SetMouseButton(2, false);
        Step();
    }

    /// <summary>Puts controller <paramref name="mode"/>'s ball at rest at a point relative to its course.</summary>
    public void PlaceBall(int mode, Vector3 local)
    {
        var b = Golf[mode].ball!;
        b.Transform.LocalPosition = local;
        b.Velocity = Vector3.Zero;
        b.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Names of the shown rigs of a controller.</summary>
    public List<string> ShownRigs(int mode) =>
        Golf[mode].cameras.Where(r => r.GameObject.ActiveSelf).Select(r => r.GameObject.Name).ToList();

    public IEnumerable<string> Errors => Log.Errors;

    public void Dispose()
    {
        if (Plugin.Calls.Count > 0) WearEngineOstraPlugin.ResetForTests();
    }
}
