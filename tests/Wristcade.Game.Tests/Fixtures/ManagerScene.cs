/*
 * Builds a headless engine with the action-game front end in it and offers helpers that feed input
 * and step frames. The constructor registers the recording plugin, binds the static watch bridge
 * to the new engine, stores the consent, builds the objects and then runs one frame so that
 * components start with their references set. Tests then drive the scene through Watch, the
 * pointer helpers, TapKey and Run, and read animators, texts, sources and Sent. The bridge is
 * shared static state, so dispose one scene before making the next.
 */
using System.Numerics;
using Wristcade.Engine.Animation;
using Wristcade.Engine.Audio;
using Wristcade.Engine.Core;
using Wristcade.Engine.Languages;
using Wristcade.Engine.Platform;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Services;
using Wristcade.Engine.UI;
using Wristcade.Game.ActionGames;
using Wristcade.Game.Audio;
using Wristcade.Game.Screens;
using Wristcade.Game.WatchLink;

namespace Wristcade.Game.Tests.Fixtures;
/// <summary>
/// A small action-game front end made in code: the "Manager" object with the selection screen, the
/// action-game controller and the sound pool, and every reference they use (seven carousel entries with
/// animators, tips, page dots, score board, guide, clips of 0.5 s), each object named as in the real
/// front end (a test holds it to them). The watch bridge is opened on a recording stand-in plugin, so
/// outbound texts can be read from <see cref="Sent"/>.
/// </summary>
public sealed class ManagerScene : IDisposable
{
    public sealed record Options
    {
        public int Seed { get; init; } = 1234;
        public bool PrivacyAgreed { get; init; } = true;
        public bool PhoneAudio { get; init; } = true;
        /// <summary>
        /// Handed to the engine unchanged; a file given here may still be being written until
        /// Dispose has waited for it.
        /// </summary>
        public string? PrefsPath { get; init; }
        public int ScreenWidth { get; init; } = 1080;
        public int ScreenHeight { get; init; } = 1920;
        /// <summary>Hide the start tip and the open-watch tip after start-up, so the screen takes input.</summary>
        public bool Unfrozen { get; init; } = true;
        /// <summary>Clips per list (0 leaves every list empty).</summary>
        public int ClipsPerList { get; init; } = 2;
        /// <summary>
        /// When false the engine gets no Java bridge, so it cannot reach the factory that hands out
        /// Plugin.
        /// </summary>
        public bool WithJavaBridge { get; init; } = true;
        /// <summary>
        /// When false, Screen stays null despite its non-null type, so helpers and tests that use
        /// Screen must not be called; Watch still works, since TovarkManager sits on the same
        /// Manager object.
        /// </summary>
        public bool WithSelectionScreen { get; init; } = true;
    }

    public const float ClipLength = 0.5f;

    public GameEngine Engine { get; }
    public MemoryLogSink Log { get; } = new();
    public RecordingWatchPlugin Plugin { get; } = new();
    /// <summary>
    /// Counts factory calls, not distinct objects: every call returns the same Plugin, so its
    /// recording carries on if the bridge creates the plugin again.
    /// </summary>
    public int PluginsMade { get; private set; }

    public GameObject Manager { get; private set; } = null!;
    public InterfaceManager Screen { get; private set; } = null!;
    public TovarkManager Tovark { get; private set; } = null!;
    public AudioManager Audio { get; private set; } = null!;

    public GameObject ModeParent { get; private set; } = null!;
    /// <summary>
    /// Indexed by the numeric value of AirType. Only the first six are handed to TovarkManager; the
    /// seventh exists for the carousel.
    /// </summary>
    public Animator[] Entries { get; } = new Animator[7];
    public Material BasketMaterial { get; private set; } = null!;
    public GameObject StartTip { get; private set; } = null!;
    public GameObject OpenWatchTip { get; private set; } = null!;
    public GameObject PrivacyTip { get; private set; } = null!;
    public GameObject GuideObj { get; private set; } = null!;
    public UIText GuideText1 { get; private set; } = null!;
    public UIText GuideText2 { get; private set; } = null!;
    public Picture PhoneSprite { get; } = new(1, 1, "phone");
    public Picture WatchSprite { get; } = new(1, 1, "watch");
    public Picture HuaweiSprite { get; } = new(1, 1, "huawei");

    public IReadOnlyList<string> Sent => Plugin.Sent;

    public ManagerScene(Options? options = null)
    {
        options ??= new Options();
        var bridge = new StandInJavaBridge();
        bridge.Register(WearEngineOstraPlugin.PluginClassName, () => { PluginsMade++; return Plugin; });
        Engine = new GameEngine(new EngineOptions
        {
            Seed = options.Seed,
            PrefsPath = options.PrefsPath,
            LogSinks = [Log],
            JavaBridge = options.WithJavaBridge ? bridge : null,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
        });
        // The bridge keeps its state in static members, so what an earlier scene left is cleared
        // before this engine is bound.
        WearEngineOstraPlugin.ResetForTests();
        WearEngineOstraPlugin.Bind(Engine);
        // Written before Build and the first frame, so components already find the consent when
        // they start.
        if (options.PrivacyAgreed) Engine.Prefs.SetInt("privacyAgree", 1);

        using (Engine.Scene.BeginLoad()) Build(options);

        Engine.Step(1f / 60); // Start of every component
        // Build hides these tips too, but the first frame may show them again, so they are put
        // away after it. With Unfrozen false they stay as that frame left them.
        if (options.Unfrozen)
        {
            StartTip.SetActive(false);
            OpenWatchTip.SetActive(false);
        }
    }

    void Build(Options o)
    {
        var scene = Engine.Scene;
        Manager = scene.CreateObject(SceneNames.Manager);
        if (o.WithSelectionScreen) Screen = Manager.AddComponent<InterfaceManager>();
        Tovark = Manager.AddComponent<TovarkManager>();
        Audio = Manager.AddComponent<AudioManager>();

        var template = scene.CreateObject("AudioSource", Manager);
        template.SetActive(false);
        Audio.audioSourceObj = template.AddComponent<AudioSource>();

        // Carousel: seven entries 10 units apart, each with an animated model of the game's name.
        ModeParent = scene.CreateObject("Modes");
        for (int i = 0; i < 7; i++)
        {
            string game = AirTypeNames.Name((AirType)i);
            var entry = scene.CreateObject(game, ModeParent);
            entry.Transform.LocalPosition = new Vector3(CarouselDrag.EntrySpacing * i, 0, 0);
            // The animator sits on a child with the same name as its carousel entry, so a lookup
            // by name can meet either object; Entries holds the child's animator.
            Entries[i] = scene.CreateObject(game, entry).AddComponent<Animator>();
        }
        BasketMaterial = new Material("Desaturate") { Name = "basketball model" };
        BasketMaterial.SetFloat(ShaderProperties.Saturation, 1);
        Entries[0].GameObject.AddComponent<MeshRenderer>().Material = BasketMaterial;

        var ui = scene.CreateObject("Canvas");
        StartTip = scene.CreateObject("StartTip", ui);
        OpenWatchTip = scene.CreateObject("OpenWatchTip", ui);
        var openWatchImage = scene.CreateObject("Picture", OpenWatchTip).AddComponent<UIImage>();
        PrivacyTip = scene.CreateObject("PrivacyTip", ui);
        StartTip.SetActive(false);
        OpenWatchTip.SetActive(false);
        PrivacyTip.SetActive(false);
        var settingsPanel = scene.CreateObject("SettingsPanel", ui);
        settingsPanel.SetActive(false);
        var dots = scene.CreateObject("Dots", ui);
        var dot = scene.CreateObject("Dot", dots);
        dot.AddComponent<UIImage>().Color = new Color(0.2f, 0.6f, 1f, 1f);
        var audioButton = scene.CreateObject("Icon", scene.CreateObject("SoundRouting", ui)).AddComponent<UIImage>();

        // Screen is null when the scene was asked for without a selection screen; the objects are
        // still made, only the wiring is skipped.
        if (Screen != null)
        {
            Screen.startTip = StartTip;
            Screen.openWatchTip = OpenWatchTip;
            Screen.openWatchImage = openWatchImage;
            Screen.openWatchSpriteHuawei = HuaweiSprite;
            Screen.privacyTip = PrivacyTip;
            Screen.settingsPanel = settingsPanel;
            Screen.countPoint = dot;
            Screen.modeParent = ModeParent;
            Screen.audioSettingImage = audioButton;
            Screen.phoneAudioSprite = PhoneSprite;
            Screen.watchAudioSprite = WatchSprite;
        }

        var t = Tovark;
        t.phoneAudio = o.PhoneAudio;
        t.basketScoreText = scene.CreateObject("ScoreText", ui).AddComponent<UIText>();
        (t.airBasketball, t.airRevolver, t.airWhip, t.airMotoPower, t.airSlap, t.airFrisbee) =
            (Entries[0], Entries[1], Entries[2], Entries[3], Entries[4], Entries[5]);

        // Clips and pictures are named after their list: "basketHit0", "revolver1", "dog2" ...
        foreach (var list in TovarkManager.ClipLists)
        {
            // Cuts the last five characters without checking them, so every list name must end in
            // "Clips": "basketHitClips" becomes "basketHit".
            string name = list.Name[..^"Clips".Length];
            // Of returns a reference to the list's field, so the assignment fills the controller
            // itself. Each clip has 1000 * 0.5 = 500 samples at 1000 per second; a count of 0
            // gives an empty array, not null.
            list.Of(t) = Enumerable.Range(0, o.ClipsPerList)
                .Select(i => new AudioClip($"{name}{i}", new short[(int)(1000 * ClipLength)], 1000)).ToArray();
        }

        GuideObj = scene.CreateObject("Guide", ui);
        t.guideObj = GuideObj;
        t.guideImage1 = scene.CreateObject("Image1", GuideObj).AddComponent<UIImage>();
        t.guideImage2 = scene.CreateObject("Image2", GuideObj).AddComponent<UIImage>();
        var l1 = scene.CreateObject("Task", GuideObj);
        GuideText1 = l1.AddComponent<UIText>();
        t.localizeGudie1 = l1.AddComponent<Localize>();
        var l2 = scene.CreateObject("Line", GuideObj);
        GuideText2 = l2.AddComponent<UIText>();
        t.localizeGudie2 = l2.AddComponent<Localize>();
        GuideObj.SetActive(false);

        foreach (var list in TovarkManager.GuideLists)
        {
            string name = list.Name[..^"GuideSprites".Length];
            // Three pictures per list, numbered 0 to 2 after the name without its "GuideSprites"
            // ending.
            list.Of(t) = Enumerable.Range(0, 3).Select(i => new Picture(1, 1, $"{name}{i}")).ToList();
        }

        var complete = scene.CreateObject("CompleteTip", ui);
        t.completeTip = complete.AddComponent<CanvasGroup>();
        complete.SetActive(false);

        // Lights start active but transparent, so whether one is lit is read from its
        // CanvasGroup's Alpha, not from ActiveSelf.
        GameObject Light(string name)
        {
            var l = scene.CreateObject(name, ui);
            l.AddComponent<CanvasGroup>().Alpha = 0;
            return l;
        }
        // The list index is the digit shown: a count of 45 uses lightRs[5] for its last digit, a
        // count of 7 uses lightRs[7].
        t.lightLs = Enumerable.Range(0, 10).Select(d => Light($"LightL{d}")).ToList();
        t.lightRs = Enumerable.Range(0, 10).Select(d => Light($"LightR{d}")).ToList();
        t.score23 = Light("Score23");
        t.score60 = Light("Score60");
    }

    // ---- driving the scene ----

    public void Step(float dt = 1f / 60) => Engine.Step(dt);

    /// <summary>Steps frames of 1/60 s until <paramref name="seconds"/> have passed.</summary>
    public void Run(float seconds) => HeadlessRunner.RunFor(Engine, seconds);

    /// <summary>Delivers one watch text the way the plugin does, then runs the frame.</summary>
    public void Watch(string text)
    {
        // The text is sent by object and method name, so it takes the plugin's route into
        // TovarkManager instead of a direct call.
        Engine.SendMessage(SceneNames.Manager, nameof(TovarkManager.OnPluginCallBack), text);
        Engine.Step(1f / 60);
    }

    /// <summary>
    /// The position is set before the button, and one step follows, so the frame that sees the
    /// press also sees where it happened.
    /// </summary>
    public void PointerDown(float x, float y = 500)
    {
        Engine.Input.MousePosition = new Vector2(x, y);
        Engine.Input.SetMouseButton(0, true);
        Step();
    }

    /// <summary>
    /// Leaves the button as it is: a drag after PointerDown, a plain hover otherwise.
    /// </summary>
    public void PointerMove(float x, float y = 500)
    {
        Engine.Input.MousePosition = new Vector2(x, y);
        Step();
    }

    /// <summary>
    /// The last move and the release fall in the same frame.
    /// </summary>
    public void PointerUp(float x, float y = 500)
    {
        Engine.Input.MousePosition = new Vector2(x, y);
        Engine.Input.SetMouseButton(0, false);
        Step();
    }

    /// <summary>Press at <paramref name="fromX"/>, release at <paramref name="toX"/>.</summary>
    public void Swipe(float fromX, float toX)
    {
        // Only two frames run, with no move between them, so the whole distance arrives with the
        // release. Use PointerMove between press and release to test a drag in progress.
        PointerDown(fromX);
        PointerUp(toX);
    }

    /// <summary>
    /// Runs one frame per key; to put two keys in the same frame, call Engine.Input.TapKey for each
    /// and then Step once.
    /// </summary>
    public void TapKey(Key key)
    {
        Engine.Input.TapKey(key);
        Step();
    }

    /// <summary>
    /// World X of the parent of all seven entries, so it shows how far the carousel as a whole has
    /// moved.
    /// </summary>
    public float CarouselX => ModeParent.Transform.Position.X;

    /// <summary>Sources of the pool that are playing, with their clip names.</summary>
    public List<string> PlayingClips() =>
        Audio.audioSourceList.Where(s => s.IsPlaying).Select(s => s.Clip!.Name).ToList();

    /// <summary>Every clip a source of the pool was given, in source order.</summary>
    public List<string?> SourceClips() => Audio.audioSourceList.Select(s => s.Clip?.Name).ToList();

    public IEnumerable<string> Errors => Log.Errors;

    public void Dispose()
    {
        Engine.Prefs.WaitForWrites();   // no write left running into a test's clean-up
        // Clears the static bridge so that it does not stay bound to this scene's engine after the
        // test.
        WearEngineOstraPlugin.ResetForTests();
    }
}
