using System.Numerics;
using Wristcade.Content.Action;
using Wristcade.Content.Art;
using Wristcade.Content.Procedural;
using Wristcade.Content.Sound;
using Wristcade.Engine.Animation;
using Wristcade.Engine.Audio;
using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Game;
using Wristcade.Game.ActionGames;
using Wristcade.Game.Audio;
using Wristcade.Game.Screens;
using static Wristcade.Content.Action.Kit;

namespace Wristcade.Content;

/// <summary>
/// The action-game front end: what its scene holds and how it is wired.
/// <list type="bullet">
/// <item>"Sun" (the light) and "Main Camera", looking down the stage line from the front;</item>
/// <item>"Modes" (<c>modeParent</c>) with the seven carousel entries, entry i at x = 10 i, each with
/// one animator;</item>
/// <item>"Manager" with <see cref="InterfaceManager"/>, <see cref="TovarkManager"/> and
/// <see cref="AudioManager"/>, and the pool's template source below it;</item>
/// <item>"Canvas" with the score board, caption and page dots, guide, tips and buttons.</item>
/// </list>
/// </summary>
public static class ActionFrontEnd
{
    static Vector2 V2(float x, float y) => new(x, y);

    /// <summary>Size of the guide pictures in pixels.</summary>
    public const int GuidePictureSize = 384;

    /// <summary>
    /// The pictures and sounds: read from the host's content cache when it has them for this build,
    /// else made (side by side). The shelf holds what the cache file will keep.
    /// </summary>
    static (ActionArt art, ActionSounds sounds, Task<Range.DrivingRange.Assets> range, PictureShelf shelf, bool made) Assets(ContentCache? cache, string generator)
    {
        if (cache?.Load(CacheName, generator) is { } kept && ActionArt.From(kept) is { } keptArt && ActionSounds.From(kept) is { } keptSounds
            && Range.DrivingRange.Assets.From(kept) is { } keptRange)
            return (keptArt, keptSounds, Task.FromResult(keptRange), new PictureShelf(kept), false);
        // The scene only refers to them, as a scene refers to its assets. The range's are made on a
        // worker meanwhile.
        var rangeTask = Range.DrivingRange.Prepare();
        var soundsTask = Task.Run(ActionSounds.Build);
        var art = ActionArt.Paint(GuidePictureSize);
        var sounds = soundsTask.GetAwaiter().GetResult();
        var contents = new ContentCache.Contents();
        art.KeepIn(contents);
        sounds.KeepIn(contents);
        // The shelf's contents are written once the build is over; the range's are in by then.
        rangeTask = rangeTask.ContinueWith(t => { lock (contents) t.Result.KeepIn(contents); return t.Result; }, TaskContinuationOptions.ExecuteSynchronously);
        return (art, sounds, rangeTask, new PictureShelf(contents), true);
    }

    /// <summary>The controller's reference to the animator of one game (the golf stage has none there).</summary>
    static void AssignAnimator(TovarkManager game, AirType type, Animator a)
    {
        switch (type)
        {
            case AirType.airBasketball: game.airBasketball = a; break;
            case AirType.airRevolver: game.airRevolver = a; break;
            case AirType.airWhip: game.airWhip = a; break;
            case AirType.airMotoPower: game.airMotoPower = a; break;
            case AirType.airSlap: game.airSlap = a; break;
            case AirType.airFrisbee: game.airFrisbee = a; break;
        }
    }

    /// <summary>The name of the front end's file in the content cache.</summary>
    public const string CacheName = "action";

    public static void Build(GameEngine engine)
    {
        ShaderCode.RegisterSceneShaders(engine);
        engine.Localization.Table = ActionTexts.Table();
        // The range's flight table is read from the cache's folder (or made) on a worker: the first
        // swing does not stall a frame making it.
        _ = CarryTables.Ready(engine.Services.Get<ContentCache>(), 45, 0.02f);
        var rangeShapes = Range.DrivingRange.ShapesLater();
        var cache = engine.Services.Get<ContentCache>();
        string generator = ContentCache.Generator($"action front end, guides of {GuidePictureSize} px");
        var (art, sounds, rangeTask, shelf, made) = Assets(cache, generator);
        var guides = art.Guides;

        using (engine.Scene.BeginLoad())
        {
            var k = new Kit(engine, art, shelf);
            var ui = new UiKit(k);

            var sun = k.Obj("Sun", null, default, V(48, 28, 0));
            var light = sun.AddComponent<Light>();
            light.Color = C("#FFF3E2");
            light.Intensity = 1.05f;
            light.Ambient = C("#8C96B8");

            var cam = k.Obj("Main Camera", null, V(0, 2.3f, -8.6f));
            cam.Transform.LookAt(V(0, 2.15f, 0));
            var camera = cam.AddComponent<Camera>();
            camera.FieldOfView = 44;
            camera.NearClip = 0.2f;
            camera.FarClip = 60;
            camera.ClearColor = C("#141830");
            var fit = cam.AddComponent<ViewFit>();
            var follow = cam.AddComponent<FollowStage>();
            follow.Fit = fit;

            // ---- Carousel: one stage per game, 10 units apart, in game order -------------------------
            var modes = k.Obj("Modes", null);
            Func<Kit, GameObject, Animator>[] stages =
                [BasketballStage.Build, RevolverStage.Build, WhipStage.Build, MotoStage.Build, SlapStage.Build, FrisbeeStage.Build, GolfStage.Build];
            var animators = new Animator[stages.Length];
            // The stage in view at start (the selection screen opens on the first game); the host may leave the others for later.
            const int inView = 0;
            bool later = engine.Services.Get<FrontEndBuildOptions>()?.OutOfViewLater == true;
            LaterStages? rest = later ? modes.AddComponent<LaterStages>() : null;
            for (int i = 0; i < stages.Length; i++)
            {
                var entry = k.Obj(AirTypeNames.Name((AirType)i), modes, V(CarouselDrag.EntrySpacing * i, 0, 0));
                if (rest == null || i == inView) animators[i] = stages[i](k, entry);
                else
                {
                    animators[i] = entry.AddComponent<Animator>();
                    rest.Pending.Add((i, entry, stages[i]));
                }
            }

            follow.Carousel = modes;
            follow.Framing = [V2(2.3f, 2.15f), V2(1.95f, 1.5f), V2(2.1f, 1.75f), V2(1.8f, 1.25f), V2(2.0f, 1.5f), V2(1.9f, 1.35f), V2(1.8f, 1.2f)];

            // ---- The Manager: selection screen, action games, sound pool -----------------------------
            var manager = k.Obj(SceneNames.Manager, null);
            var screen = manager.AddComponent<InterfaceManager>();
            var game = manager.AddComponent<TovarkManager>();
            var pool = manager.AddComponent<AudioManager>();
            var template = k.Obj("AudioSource", manager);
            var source = template.AddComponent<AudioSource>();
            source.Volume = 0.9f;
            template.SetActive(false);
            pool.audioSourceObj = source;

            var view = ActionUi.Build(ui, screen, game);
            var rangeAssets = rangeTask.GetAwaiter().GetResult();
            Range.DrivingRange.Build(k, ui, view, pool, rangeAssets, rangeShapes);
            // The shot panel holds the screen as the guide does: Esc that closes it opens no settings.
            if (view.Canvas.GetComponentInChildren<Range.ShotPanel>(includeHidden: true) is { Root: { } shotPanel }) screen.OtherPanels.Add(shotPanel);
            Range.CourseGolf.Build(k, ui, view, pool, rangeAssets);
            // On the carousel, so the gain is set before the screen reads the pointer.
            modes.AddComponent<CarouselGain>().Selection = screen;

            screen.startTip = view.StartTip;
            screen.openWatchTip = view.OpenWatchTip;
            manager.AddComponent<WatchGonePause>();
            screen.openWatchImage = view.OpenWatchImage;
            screen.openWatchSpriteiOS = view.OpenWatchSquare;
            screen.openWatchSpriteHuawei = view.OpenWatchRound;
            screen.privacyTip = view.PrivacyTip;
            screen.countPoint = view.CountPoint;
            screen.modeParent = modes;
            screen.audioSettingImage = view.AudioSettingImage;
            screen.phoneAudioSprite = view.PhoneAudio;
            screen.watchAudioSprite = view.WatchAudio;

            game.audioManager = pool;
            game.phoneAudio = true;
            game.basketScoreText = view.ScoreText;
            for (int i = 0; i < animators.Length; i++) AssignAnimator(game, (AirType)i, animators[i]);
            if (rest != null)
            {
                rest.Kit = k;
                rest.Warmed = LaterStages.WarmUp(art, rest.Pending.Select(p => p.build).ToList());
                rest.Built = (i, a) => AssignAnimator(game, (AirType)i, a);
            }

            sounds.AssignTo(game);

            game.guideImage1 = view.GuideImage1;
            game.guideImage2 = view.GuideImage2;
            game.localizeGudie1 = view.Guide1;
            game.localizeGudie2 = view.Guide2;
            foreach (var list in TovarkManager.GuideLists) list.Of(game) = guides[(int)list.Game];
            game.guideObj = view.Guide;
            game.completeTip = view.CompleteTip;
            game.lightLs = view.LightsTens;
            game.lightRs = view.LightsUnits;
            game.score23 = view.Score23;
            game.score60 = view.Score60;
        }
        if (cache != null && (made || shelf.Changed)) cache.KeepLater(engine, CacheName, generator, shelf.Contents);
    }
}
