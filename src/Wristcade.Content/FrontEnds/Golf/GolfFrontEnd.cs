using System.Numerics;
using Wristcade.Content.Action;
using Wristcade.Content.Art;
using Wristcade.Content.Golf;
using Wristcade.Content.Procedural;
using Wristcade.Content.Sound;
using Wristcade.Engine.Animation;
using Wristcade.Engine.Audio;
using Wristcade.Engine.Core;
using Wristcade.Engine.Physics;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Game;
using Wristcade.Game.ActionGames;
using Wristcade.Game.Audio;
using Wristcade.Game.Golf;
using Wristcade.Game.History;
using Wristcade.Game.Range;
using Wristcade.Game.Screens;
using Wristcade.Game.Settings;
using static Wristcade.Content.Action.Kit;
using static Wristcade.Game.Golf.AirGolfManager;

namespace Wristcade.Content;

/// <summary>
/// The golf front end: what its scene holds and how it is wired.
/// <list type="bullet">
/// <item>"Sun" and the "Carousel Camera", which films the golf-mode carousel ("Modes", four dioramas
/// 10 units apart, layer 1) into the carousel card;</item>
/// <item>"Manager" with <see cref="AirGolfInterfaceManager"/>, <see cref="TovarkManager"/> and
/// <see cref="AudioManager"/>;</item>
/// <item>four courses far apart, one per golf mode, each on its own layer with its ball, hole, flag,
/// marker, aim line, camera rigs, golf camera and the <see cref="AirGolfManager"/> on its root:
/// "Driving" (a range, par none), "Putting" (a practice green, par 2), "Training" (hole 1, par 4,
/// 380 yards) and "Map" (hole 2, par 5, 520 yards, with a map camera from above);</item>
/// <item>"Canvas": the golf views, the charge bar, the carousel card, the buttons, the guide and the tips.</item>
/// </list>
/// The driving controller starts active (the carousel shows it first); the others start ready.
/// </summary>
public static partial class GolfFrontEnd
{
    /// <summary>World units (yards) between the courses: far enough that none sees another.</summary>
    const float CourseSpacing = 3000;
    const int CarouselLayer = 1, MapOverlayLayer = 6, CarouselMovingLayer = 12;

    /// <summary>Puts dioramas on the carousel's layer, and what their loops move on the layer drawn over them.</summary>
    static void SetCarouselLayers(GameObject o)
    {
        SetLayer(o, CarouselLayer);
        MarkMoving(o);
        static void MarkMoving(GameObject o)
        {
            if (Array.IndexOf(GolfModels.Moving, o.Name) >= 0) { SetLayer(o, CarouselMovingLayer); return; }
            foreach (var c in o.Children) MarkMoving(c);
        }
    }

    /// <summary>The layer of what moves on the course of <paramref name="layer"/> (2 to 5 give 8 to 11), which the map draws over its still picture of the hole.</summary>
    static int MovingLayer(int layer) => layer + 6;
    /// <summary>Pieces of the aim line laid on the ground.</summary>
    const int AimLinePieces = 64;

    /// <summary>
    /// One golf mode's course and its numbers. <c>Lead</c> is how far past the ball the start views aim:
    /// with the card over the bottom of the screen, it puts a ball at rest a little below the middle.
    /// </summary>
    sealed record Setup(GolfMode Mode, string Name, HoleLayout Hole, int Par, bool SwitchableGreen, Vector3 StartOffset, Vector3 EndOffset,
        string[] Rigs, string FirstRig, float FieldOfView, float Lead, float Lift);

    /// <summary>The name of the front end's file in the content cache.</summary>
    public const string CacheName = "golf";

    /// <summary>The golf front end's own pictures (beside the action front end's art it shares).</summary>
    sealed class GolfPictures
    {
        public Picture Turf = null!, Marker = null!, Map = null!;
    }

    const string PicturePrefix = "golf/", SoundPrefix = "golf/sound/";

    /// <summary>
    /// The pictures and sounds: read from the host's content cache when it has them for this build,
    /// else made (side by side). The shelf holds what the cache file will keep.
    /// </summary>
    static (ActionArt art, GolfPictures pictures, GolfSounds sounds, PictureShelf shelf, bool made) Assets(ContentCache? cache, string generator, HoleLayout mapHole)
    {
        if (cache?.Load(CacheName, generator) is { } kept && ActionArt.From(kept) is { } keptArt
            && KeptFields.From<GolfPictures>(kept, PicturePrefix) is { } keptPictures && KeptFields.From<GolfSounds>(kept, SoundPrefix) is { } keptSounds)
            return (keptArt, keptPictures, keptSounds, new PictureShelf(kept), false);
        var soundsTask = Task.Run(GolfSounds.Build);
        var turfTask = Task.Run(() => GolfArt.Turf());
        var mapTask = Task.Run(() => GolfArt.Map(mapHole));
        var pictures = new GolfPictures { Marker = GolfArt.Marker() };
        var art = ActionArt.Paint(ActionFrontEnd.GuidePictureSize);
        (pictures.Turf, pictures.Map) = (turfTask.GetAwaiter().GetResult(), mapTask.GetAwaiter().GetResult());
        foreach (var p in new[] { pictures.Turf, pictures.Marker, pictures.Map }) p.Pack();
        var sounds = soundsTask.GetAwaiter().GetResult();
        var contents = new ContentCache.Contents();
        art.KeepIn(contents);
        KeptFields.KeepIn(pictures, PicturePrefix, contents);
        KeptFields.KeepIn(sounds, SoundPrefix, contents);
        return (art, pictures, sounds, new PictureShelf(contents), true);
    }

    public static void Build(GameEngine engine)
    {
        var steps = new BuildSteps("golf front end");
        ShaderCode.RegisterSceneShaders(engine);
        engine.Localization.Table = GolfTexts.Table();
        PhysicsWorld.Of(engine).Gravity = new Vector3(0, -BallAero.Gravity, 0);
        // The flight table is read from the cache's folder (or made) on a worker: the first swing does
        // not wait for it (one that comes sooner makes it itself). A true-to-life one is made beside it.
        _ = CarryTables.Ready(engine.Services.Get<ContentCache>(), AirGolfManager.FullSwingAngle, engine.Time.FixedDeltaTime);
        if (GameSettings.Of(engine).BallFlight == BallFlightModel.TrueToLife)
            _ = Task.Run(() => CarryTable.For(BallFlightModel.TrueToLife, engine.Time.FixedDeltaTime));
        var holes = new[] { GolfHoles.Range(), GolfHoles.PracticeGreen(), GolfHoles.Training(), GolfHoles.Map() };
        Setup[] setups =
        [
            new(GolfMode.golfSwing, "Driving", holes[0], 3, false, new(0, 2.5f, 8), new(12, 7, 24), [RigDriving], RigDriving, 52, 25, 1),
            new(GolfMode.golfPutter, "Putting", holes[1], 2, false, new(0, 2.3f, 6f), new(3, 2, 5), [RigStart, RigStartEx], RigStart, 44, 2.5f, 0),
            new(GolfMode.golfTraining, "Training", holes[2], 4, true, new(0, 3.4f, 10f), new(12, 20, 55), [RigStart, RigStartEx, RigGreen, RigEnd, RigDriving], RigStart, 50, 5.5f, 0),
            new(GolfMode.golfMap, "Map", holes[3], 5, true, new(0, 16, 24), new(14, 22, 60), [RigStart, RigStartEx, RigGreen, RigEnd, RigDriving], RigStart, 50, 7, 0),
        ];
        // The host may leave the courses out of view for later: the driving range is in view at start
        // (the carousel shows it first), and then its ground joins the physics world a little each
        // step too, nearest the tee first, faster than any ball gets there.
        bool later = engine.Services.Get<FrontEndBuildOptions>()?.OutOfViewLater == true;
        const int inView = 0;
        // The courses' meshes are made on workers meanwhile: they need no scene. The ground of a course
        // out of play waits out of the physics world until its mode starts (its view switch joins it then).
        var shapes = setups.Select((s, i) => Task.Run(() => CourseBuilder.Shapes(s.Hole, s.SwitchableGreen, gradualLand: later || i != inView, waits: i != inView))).ToArray();

        var cache = engine.Services.Get<ContentCache>();
        string generator = ContentCache.Generator($"golf front end, guides of {ActionFrontEnd.GuidePictureSize} px");
        var (art, pictures, sounds, shelf, made) = Assets(cache, generator, holes[3]);
        var (turf, mapPicture, markerPicture) = (pictures.Turf, pictures.Map, pictures.Marker);
        steps.Step(made ? "assets made" : "assets read");

        using (engine.Scene.BeginLoad())
        {
            var k = new Kit(engine, art, shelf);
            var ui = new UiKit(k);

            var sun = k.Obj("Sun", null, default, V(46, 28, 0));
            var light = sun.AddComponent<Light>();
            light.Color = C("#FFF4E0");
            light.Intensity = 1.1f;
            light.Ambient = C("#9AA9C8");

            // ---- The golf-mode carousel: four dioramas 10 units apart, filmed into the card -----------
            var carouselCam = k.Obj("Carousel Camera", null, V(0, 2.1f, -8.2f));
            carouselCam.Transform.LookAt(V(0, 0.85f, 0));
            var carousel = carouselCam.AddComponent<Camera>();
            carousel.FieldOfView = 21;
            carousel.NearClip = 0.2f;
            carousel.FarClip = 40;
            carousel.ClearColor = C("#243056");
            carousel.CullingMask = 1 << CarouselLayer;
            carousel.Depth = -1;
            // What the dioramas' loops move is drawn over their still picture by a second camera.
            var movingCam = k.Obj("Carousel Moving Camera", carouselCam);
            var moving = movingCam.AddComponent<Camera>();
            (moving.FieldOfView, moving.NearClip, moving.FarClip, moving.ClearColor) = (carousel.FieldOfView, carousel.NearClip, carousel.FarClip, carousel.ClearColor);
            (moving.CullingMask, moving.Depth, moving.ClearsTarget) = (1 << CarouselMovingLayer, -0.95f, false);
            var modes = k.Obj("Modes", null);
            var laterDioramas = new List<(int, GameObject)>();
            for (int i = 0; i < 4; i++)
            {
                var entry = k.Obj(ModeCaption.Modes[i], modes, V(CarouselDrag.EntrySpacing * i, 0, 0));
                // Only the one in view at once when the host leaves the rest for later; the others hold a bare animator.
                if (later && i != inView) { entry.AddComponent<Animator>(); laterDioramas.Add((i, entry)); }
                else GolfModels.Build(k, entry, i, mapPicture);
            }
            SetCarouselLayers(modes);
            steps.Step("carousel");

            // ---- The Manager: the golf-mode screen, the action-game controller, the sound pool -------
            var manager = k.Obj(SceneNames.Manager, null);
            var screen = manager.AddComponent<AirGolfInterfaceManager>();
            var game = manager.AddComponent<TovarkManager>();
            var pool = manager.AddComponent<AudioManager>();
            var template = k.Obj("AudioSource", manager);
            var source = template.AddComponent<AudioSource>();
            source.Volume = 0.9f;
            template.SetActive(false);
            pool.audioSourceObj = source;
            game.audioManager = pool;
            pool.phoneAudio = true;

            var view = GolfUi.Build(ui, screen, art.Guides[(int)AirType.airGolf]);
            var fit = view.CarouselImage.GetComponent<RenderTextureFit>()!;
            (fit.Camera, fit.Over) = (carousel, moving);
            steps.Step("ui");

            screen.startTip = view.Tips.StartTip;
            screen.openWatchTip = view.Tips.OpenWatchTip;
            manager.AddComponent<WatchGonePause>();
            screen.openWatchImage = view.Tips.OpenWatchImage;
            screen.openWatchSpriteiOS = view.Tips.OpenWatchSquare;
            screen.openWatchSpriteHuawei = view.Tips.OpenWatchRound;
            screen.privacyTip = view.Tips.PrivacyTip;
            screen.countPoint = view.CountPoint;
            screen.guideObj = view.Guide;
            screen.modeParent = modes;
            screen.audioSettingImage = view.AudioSettingImage;
            screen.phoneAudioSprite = art.PhoneAudio;
            screen.watchAudioSprite = art.WatchAudio;
            // On the carousel, so the gain (one mode per window width) is set before the screen reads the pointer.
            modes.AddComponent<CarouselGain>().Selection = screen;

            // ---- The four courses ----------------------------------------------------------------
            // A course left for later has no controller yet: the screen switches on none for its entry.
            var controllers = new AirGolfManager[setups.Length];
            screen.airGolfManagers = controllers;
            var hand = manager.AddComponent<LeftHandedView>();
            hand.ChargeTrack = view.ChargeTrack;
            AirGolfManager MakeCourse(int i, CourseShapes made)
            {
                var g = Course(k, setups[i], i, turf, markerPicture, sounds, view.Views[i], made);
                g.GetComponent<GolfRigTargets>()!.Covering = view.CardRect;
                var sw = g.GetComponent<GolfViewSwitch>()!;
                (sw.Carousel, sw.Entry) = (modes, i);
                var cameras = g.GameObject.GetComponentsInChildren<Camera>(includeHidden: true);
                hand.Add(cameras);
                // Built while the frames run, its view switch first runs next frame: until then its
                // cameras would film the course for nothing (a whole extra pass).
                if (i != inView) foreach (var c in cameras) c.Enabled = false;
                return controllers[i] = g;
            }
            LaterCourses? rest = later ? manager.AddComponent<LaterCourses>() : null;
            for (int i = 0; i < setups.Length; i++)
            {
                if (rest == null || i == inView)
                {
                    MakeCourse(i, shapes[i].GetAwaiter().GetResult());
                    steps.Step(setups[i].Name.ToLowerInvariant());
                    continue;
                }
                // Its view shows nothing until the course is there.
                view.Views[i].Root.SetActive(false);
                rest.Pending.Add((i, shapes[i]));
            }
            if (rest != null)
            {
                rest.Carousel = modes;
                rest.Dioramas.AddRange(laterDioramas);
                rest.Warmed = LaterStages.WarmUp(art, laterDioramas.Select(d => (Func<Kit, GameObject, Animator>)((wk, e) => GolfModels.Build(wk, e, d.Item1, mapPicture))).ToList());
                rest.BuildDiorama = (i, entry) =>
                {
                    GolfModels.Build(k, entry, i, mapPicture);
                    SetCarouselLayers(entry);
                };
                rest.Build = (i, made) =>
                {
                    var g = MakeCourse(i, made);
                    // Picked before it was there: it is switched on now.
                    if (!controllers.Any(c => c is { active: true })) screen.SetModeWithPos(false);
                    return g;
                };
            }
            // The carousel shows the driving mode first, so a swing right after start is played; its
            // ground joins a little each step even though it is in play.
            controllers[inView].active = true;
            if (later) controllers[inView].GetComponent<GolfViewSwitch>()!.JoinsWhenFirstShown = false;
            // The driving mode keeps its shots as the range does, with the same panel (key T).
            var drives = controllers[0].GameObject.AddComponent<ShotRecorder>();
            (drives.Source, drives.Range) = (controllers[0], ShotSession.DrivingMode);
            // Open, it holds the screen as the guide does: Esc closes it and opens nothing else.
            if (Range.ShotPanelUi.Build(ui, view.Canvas, view.Views[0].Root, controllers[0], drives, null, rowWhenWide: false) is { Root: { } drivesPanel })
                screen.OtherPanels.Add(drivesPanel);
            steps.Step("panels");
        }
        steps.Step("woken");
        if (cache != null && (made || shelf.Changed)) cache.KeepLater(engine, CacheName, generator, shelf.Contents);
        engine.Log.Info(steps.Line());
    }
}
