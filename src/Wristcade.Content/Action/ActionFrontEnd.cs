using System.Numerics;
using Wristcade.Content.Action;
using Wristcade.Content.Art;
using Wristcade.Content.Procedural;
using Wristcade.Content.Sound;
using Wristcade.Engine;
using Wristcade.Game;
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

    public static void Build(Engine.Engine engine)
    {
        ShaderCode.RegisterSceneShaders(engine);
        engine.Localization.Table = ActionTexts.Table();
        // Sounds and pictures are made first and side by side; the scene only refers to them.
        var soundsTask = Task.Run(ActionSounds.Build);
        var art = ActionArt.Paint(GuidePictureSize);
        var guides = art.Guides;
        var sounds = soundsTask.GetAwaiter().GetResult();

        using (engine.Scene.BeginLoad())
        {
            var k = new Kit(engine, art);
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
            cam.AddComponent<ViewFit>();
            var follow = cam.AddComponent<FollowStage>();

            // ---- Carousel: one stage per game, 10 units apart, in game order -------------------------
            var modes = k.Obj("Modes", null);
            Func<Kit, GameObject, Animator>[] stages =
                [BasketballStage.Build, RevolverStage.Build, WhipStage.Build, MotoStage.Build, SlapStage.Build, FrisbeeStage.Build, GolfStage.Build];
            var animators = new Animator[stages.Length];
            for (int i = 0; i < stages.Length; i++)
            {
                var entry = k.Obj(AirTypeNames.Name((AirType)i), modes, V(10 * i, 0, 0));
                animators[i] = stages[i](k, entry);
            }

            follow.Carousel = modes;
            follow.Framing = [V2(2.3f, 2.15f), V2(1.95f, 1.5f), V2(2.1f, 1.75f), V2(1.8f, 1.25f), V2(2.0f, 1.5f), V2(1.9f, 1.35f), V2(1.8f, 1.2f)];

            // ---- The Manager: selection screen, action games, sound pool -----------------------------
            var manager = k.Obj("Manager", null);
            var screen = manager.AddComponent<InterfaceManager>();
            var game = manager.AddComponent<TovarkManager>();
            var pool = manager.AddComponent<AudioManager>();
            var template = k.Obj("AudioSource", manager);
            var source = template.AddComponent<AudioSource>();
            source.Volume = 0.9f;
            template.SetActive(false);
            pool.audioSourceObj = source;

            var view = ActionUi.Build(ui, screen, game);

            screen.startTip = view.StartTip;
            screen.openWatchTip = view.OpenWatchTip;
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
            game.airBasketball = animators[(int)AirType.airBasketball];
            game.airRevolver = animators[(int)AirType.airRevolver];
            game.airWhip = animators[(int)AirType.airWhip];
            game.airMotoPower = animators[(int)AirType.airMotoPower];
            game.airSlap = animators[(int)AirType.airSlap];
            game.airFrisbee = animators[(int)AirType.airFrisbee];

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
    }
}
