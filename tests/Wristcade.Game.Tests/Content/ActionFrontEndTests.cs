/*
 * Checks the built action front end from two sides: what its scene contains, and how it reacts to
 * input over frames. BuiltFrontEnd creates an engine, offers the shared content, builds the front
 * end, runs one frame and then looks up the manager object and its components. ActionFrontEndTests
 * shares one such scene through xUnit's class fixture and only inspects it, while
 * ActionFrontEndFlowTests builds a fresh one per test because clicks and preferences change it.
 * The flow tests follow one rhythm: set input or a fake service's state, step the engine at 1/60
 * s, then read the result.
 */
using System.Collections;
using System.Reflection;
using Wristcade.Content;
using Wristcade.Content.Action;
using Wristcade.Engine.Animation;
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
using Wristcade.Game.Settings;
using Wristcade.Game.WatchLink;
using Wristcade.Game.Tests.Fixtures;

namespace Wristcade.Game.Tests.Content;
/// <summary>The built action front end: one engine, started, shared by the read-only checks.</summary>
public sealed class BuiltFrontEnd : IDisposable
{
    public GameEngine Engine { get; }
    /// <summary>
    /// Receives the engine's log lines from construction onward, so a test that searches it for
    /// errors also sees those of start-up.
    /// </summary>
    public MemoryLogSink Log { get; } = new();
    public GameObject Manager { get; }
    public InterfaceManager Screen { get; }
    public TovarkManager Game { get; }

    public BuiltFrontEnd() : this(agreed: true) { }

    /// <summary>With services of a test's own, registered before the front end is built.</summary>
    public static BuiltFrontEnd With(Action<GameEngine> services) => new(agreed: true, services);

    /// <summary>
    /// Leaves the "privacyAgree" preference unset, so the scene comes up with the privacy notice
    /// showing.
    /// </summary>
    public static BuiltFrontEnd WithoutConsent() => new(agreed: false);

    /// <summary>
    /// The order matters: services and the consent preference are in place before Build, and the
    /// lookups come after the first frame. The null-forgiving lookups mean that a missing manager
    /// object fails here, in the constructor, and not in a test.
    /// </summary>
    BuiltFrontEnd(bool agreed, Action<GameEngine>? services = null)
    {
        // The 540 by 960 window is part of what the flow tests rely on: the drag test works out
        // its pointer positions from a width of 540.
        Engine = new GameEngine(new EngineOptions { Seed = 5, LogSinks = [Log], ScreenWidth = 540, ScreenHeight = 960 });
        services?.Invoke(Engine);
        // The plugin is bound through static calls, so what an earlier scene left in it is cleared
        // before this engine is bound.
        WearEngineOstraPlugin.ResetForTests();
        WearEngineOstraPlugin.Bind(Engine);
        if (agreed) Engine.Prefs.SetInt("privacyAgree", 1);
        Engine.Localization.SetLanguage("en");
        SharedContent.OfferAction(Engine);
        ActionFrontEnd.Build(Engine);
        // One frame runs before anything is looked up or checked. The lists that fill at run time,
        // such as countPoints, are expected to be ready for the shared scene without any further
        // step.
        Engine.Step(1f / 60);
        Manager = Engine.Scene.Find(SceneNames.Manager)!;
        Screen = Manager.GetComponent<InterfaceManager>()!;
        Game = Manager.GetComponent<TovarkManager>()!;
    }

    /// <summary>
    /// Clears the static binding so that the next scene doesn't start tied to this engine. A test
    /// that builds its own scene therefore holds it in a using declaration.
    /// </summary>
    public void Dispose() => WearEngineOstraPlugin.ResetForTests();
}

/// <summary>
/// xUnit creates the fixture once for the class and promises no useful order of tests, so a test
/// that clicked or stepped here would change what the others see. Such tests belong in the flow
/// class below.
/// </summary>
public sealed class ActionFrontEndTests(BuiltFrontEnd scene) : IClassFixture<BuiltFrontEnd>
{
    // Filled at run time, not by the scene.
    static readonly HashSet<string> s_runtime = ["guideRoutine", "audioSourceList", "countPoints"];

    /// <summary>
    /// One row per component type, shared by the two reflection tests. A new manager component is
    /// covered by both once its type is added here.
    /// </summary>
    public static TheoryData<Type> ManagerComponents() => new() { typeof(InterfaceManager), typeof(TovarkManager), typeof(AudioManager) };

    [Theory]
    [MemberData(nameof(ManagerComponents))]
    public void Manager_FillsEveryReferenceOfItsComponents(Type type)
    {
        // Matches the exact type, not a derived one, and Single also fails when the component is
        // missing or present twice.
        var c = scene.Manager.Components.Single(x => x.GetType() == type);
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // Value types can't be null, so they are passed over. The run-time names are matched
            // without their type, so a field of the same name on any of the three components is
            // skipped too.
            if (f.FieldType.IsValueType || s_runtime.Contains(f.Name)) continue;
            var v = f.GetValue(c);
            Assert.True(v != null, $"{type.Name}.{f.Name} is empty");
            // Three separate failures are told apart: a null field, an empty collection and a null
            // inside a collection. A string is only checked for null, since it is no ICollection
            // and is kept out of the item loop.
            if (v is ICollection list) Assert.True(list.Count > 0, $"{type.Name}.{f.Name} holds nothing");
            if (v is IEnumerable items and not string)
                foreach (var item in items) Assert.True(item != null, $"{type.Name}.{f.Name} holds a null");
        }
        Assert.Equal(10, scene.Game.lightLs.Count);
        Assert.Equal(10, scene.Game.lightRs.Count);
    }

    /// <summary>The tests' small scene (<see cref="ManagerScene"/>) names what the three components refer to as this one does.</summary>
    [Theory]
    [MemberData(nameof(ManagerComponents))]
    public void TheTestsSmallScene_NamesItsReferencesAsTheRealOne(Type type)
    {
        // Builds the small scene anew for each row and disposes of it at the end, while the real
        // one comes from the fixture.
        using var small = new ManagerScene(new() { Unfrozen = false });
        var real = scene.Manager.Components.Single(x => x.GetType() == type);
        var copy = small.Manager.Components.Single(x => x.GetType() == type);
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // Names are compared in order, so [A, B] against [B, A] fails. A null field, an empty
            // list and a field of plain values give the same empty array, so this test can't tell
            // them apart; the one above checks for null and empty.
            string[] want = ObjectNames(f.GetValue(real)), got = ObjectNames(f.GetValue(copy));
            Assert.True(want.SequenceEqual(got), $"{type.Name}.{f.Name}: [{string.Join(", ", want)}] here, [{string.Join(", ", got)}] in the small scene");
        }
        // The name comparison doesn't see materials, so the small scene's basket shader is
        // compared on its own: it must be one that the real basketball stage draws with.
        var shaders = scene.Game.airBasketball!.GameObject.GetComponentsInChildren<MeshRenderer>(includeHidden: true).Select(r => r.Material!.Shader);
        Assert.Contains(small.BasketMaterial.Shader, shaders);
    }

    /// <summary>Names of the scene objects a field refers to; pictures, clips and plain values have none.</summary>
    static string[] ObjectNames(object? value) => value switch
    {
        GameObject o => [o.Name],
        Component c => [c.GameObject.Name],
        IEnumerable items and not string => items.Cast<object?>().SelectMany(ObjectNames).ToArray(),
        _ => [],
    };

    /// <summary>
    /// The child order must follow the AirType values, because the index is cast straight to the
    /// enum: child 0 sits at x = 0, child 1 at 10 and child 6 at 60.
    /// </summary>
    [Fact]
    public void Carousel_HasSevenEntriesTenUnitsApart_EachWithOneAnimator()
    {
        var modes = scene.Screen.modeParent!;
        Assert.Equal(7, modes.ChildCount);
        for (int i = 0; i < 7; i++)
        {
            var entry = modes.GetChild(i);
            Assert.Equal(AirTypeNames.Name((AirType)i), entry.Name);
            Assert.Equal(10f * i, entry.Transform.LocalPosition.X, 3);
            Assert.Single(entry.GetComponentsInChildren<Animator>(includeHidden: true));
        }
        Assert.Equal(7, scene.Screen.modeCount);
        Assert.Equal(7, scene.Screen.countPoints.Count);
    }

    [Fact]
    public void NoStage_ReachesIntoItsNeighboursRoom()
    {
        // At rest, everything an entry shows stays within its own 10 units, so a wide window framing
        // one stage shows none of the next one's.
        var modes = scene.Screen.modeParent!;
        // Offenders are gathered and asserted empty at the end, so one failing run lists them
        // together with their extents.
        var outside = new List<string>();
        for (int i = 0; i < modes.ChildCount; i++)
        {
            var entry = modes.GetChild(i);
            // Measured in world space, from the entry's own position, so the result doesn't depend
            // on where the carousel's parent stands.
            float centre = entry.Transform.Position.X;
            foreach (var r in entry.GetComponentsInChildren<MeshRenderer>())
            {
                // The two end pieces named here are exempt from the limit, and a renderer without
                // a mesh has no extent to measure.
                if (r.Mesh == null || r.GameObject.Name is "FloorEnd" or "BackdropEnd") continue;
                var m = r.Transform.LocalToWorld;
                // Starts with the range inside out so that the first vertex sets both ends. A mesh
                // without vertices keeps these values, and neither comparison below then reports
                // it.
                float min = float.MaxValue, max = float.MinValue;
                foreach (var v in r.Mesh.Vertices)
                {
                    float x = System.Numerics.Vector3.Transform(v, m).X - centre;
                    min = MathF.Min(min, x); max = MathF.Max(max, x);
                }
                // The extra 0.01 absorbs rounding. For an entry centred at 20, a vertex at world x
                // = 25.3 gives 5.3 and is reported, while one at 25.0 gives 5.0 and passes.
                if (min < -5.01f || max > 5.01f) outside.Add($"{entry.Name}/{r.GameObject.Name} {min:0.00}..{max:0.00}");
            }
        }
        Assert.Empty(outside);
    }

    /// <summary>
    /// The first column is the name of a public TovarkManager field, which the test below reads by
    /// reflection, so renaming such a field means changing it here as well.
    /// </summary>
    public static TheoryData<string, string[]> Triggers() => new()
    {
        { "airBasketball", [AnimatorTriggers.Throw, AnimatorTriggers.Hit, AnimatorTriggers.Miss] },
        { "airRevolver", [AnimatorTriggers.Hit] },
        { "airWhip", [AnimatorTriggers.Hit] },
        { "airMotoPower", [AnimatorTriggers.Hit] },
        { "airSlap", [AnimatorTriggers.HitLeft, AnimatorTriggers.HitRight, AnimatorTriggers.HitLeftEar, AnimatorTriggers.HitRightEar] },
        { "airFrisbee", [AnimatorTriggers.HitLeft, AnimatorTriggers.HitRight, AnimatorTriggers.HitLeftEar, AnimatorTriggers.HitRightEar] },
    };

    [Theory]
    [MemberData(nameof(Triggers))]
    public void EveryTrigger_HasAClipWhoseTracksAllFindTheirObjects(string game, string[] triggers)
    {
        var anim = (Animator)typeof(TovarkManager).GetField(game)!.GetValue(scene.Game)!;
        // Both sides are sorted, so order doesn't matter but the sets must be equal: a clip
        // without a listed trigger fails just as a trigger without a clip does.
        Assert.Equal(triggers.Order(), anim.Clips.Keys.Order());
        Assert.All(anim.Clips.Values, c => Assert.InRange(c.Length, 0.3f, 3f));
        // The idle clip is held apart from the trigger clips, so it is appended here. OfType drops
        // it when the animator has none, since it lets no null through.
        foreach (var clip in anim.Clips.Values.Append(anim.Idle).OfType<AnimationClip>())
        {
            // Paths are resolved from the animator's own object, and an empty path is accepted
            // without a lookup. Renaming or moving an animated child without changing its track
            // fails here.
            foreach (var track in clip.Tracks)
                Assert.True(track.Path.Length == 0 || anim.GameObject.Find(track.Path) != null, $"{game} {clip.Name}: no object at {track.Path}");
        }
    }

    [Fact]
    public void TheBasketball_IsOnItsWayFromTheThrow_AndAtTheHoopWhenTheResultTakesOver()
    {
        var clips = scene.Game.airBasketball!.Clips;
        // Single makes it a rule that each of these clips has exactly one position track for the
        // ball.
        AnimationTrack Ball(string clip) => clips[clip].Tracks.Single(t => t.Path == "Ball" && t.Property == TrackProperty.Position);
        var flight = Ball("Throw");
        float land = TovarkManager.BasketFlightTime;
        // Compares each sample with the one 0.1 s before it. Moving more than 0.2 units in that
        // time means an average speed above 2 units per second, right up to the landing.
        for (float t = 0.1f; t <= land; t += 0.1f)
            Assert.True(System.Numerics.Vector3.Distance(flight.Evaluate(t - 0.1f), flight.Evaluate(t)) > 0.2f, $"the ball stands still at {t:0.0} s");
        var atHoop = flight.Evaluate(land);
        var rim = scene.Game.airBasketball.GameObject.Find("Rim")!.Transform.LocalPosition;
        // The track's values and the rim's local position are compared directly. The lower bound
        // keeps the ball from already sitting in the rim's centre, the upper one from stopping
        // visibly short of it.
        Assert.InRange(System.Numerics.Vector3.Distance(atHoop, rim), 0.2f, 0.6f);
        Assert.True(atHoop.Y > rim.Y);                                   // coming down onto the rim
        Assert.Equal(atHoop, flight.Evaluate(land + 0.2f));              // and waiting there for the result
        // Hit and Miss must start exactly where the throw ends, or the ball would jump when the
        // result clip takes over.
        Assert.Equal(atHoop, Ball("Hit").Evaluate(0));
        Assert.Equal(atHoop, Ball("Miss").Evaluate(0));
        Assert.True(Ball("Hit").Evaluate(Wristcade.Content.Sound.BasketTiming.ThroughNet).Y < rim.Y); // through the net before the lights
    }

    [Fact]
    public void Basketball_IsDrawnWithARealDesaturateShader()
    {
        var own = scene.Game.airBasketball!.GameObject.GetComponent<MeshRenderer>()!.Material!;
        // The stage object's own renderer is appended explicitly, so it is checked whether or not
        // the search through the children includes it.
        foreach (var r in scene.Game.airBasketball.GameObject.GetComponentsInChildren<MeshRenderer>(includeHidden: true).Append(scene.Game.airBasketball.GameObject.GetComponent<MeshRenderer>()!))
        {
            Assert.Equal("Desaturate", r.Material!.Shader);
            Assert.Equal(1f, r.Material.GetFloat(ShaderProperties.Saturation));
        }
        // Looks into the shader's source as well: the property name that the code sets must be
        // declared there as a float uniform, or the two would drift apart unnoticed.
        Assert.True(ShaderLibrary.Of(scene.Engine).TryGet("Desaturate", out var src));
        Assert.Contains("uniform float " + ShaderProperties.Saturation + ";", src.Fragment);
        Assert.NotNull(own);
    }

    [Theory]
    [InlineData("HitLeft")]
    [InlineData("HitRight")]
    public void FrisbeeDisc_LandsWhenTheLandingSoundPlays(string trigger)
    {
        // The test ties the clip to the game's own flight time, so changing either the animation
        // or FrisbeeFlightTime alone fails it.
        var disc = scene.Game.airFrisbee!.Clips[trigger].Tracks.Single(t => t.Path == "Disc" && t.Property == TrackProperty.Position);
        float land = TovarkManager.FrisbeeFlightTime;
        Assert.InRange(disc.Evaluate(land).Y, 0, 0.1f);
        // The first 0.1 s and the last 0.05 s are left out, since the disc may be near the ground
        // while it leaves and while it settles. In between, it is sampled every 0.01 s.
        for (float t = 0.1f; t < land - 0.05f; t += 0.01f) Assert.True(disc.Evaluate(t).Y > 0.1f, $"the disc is down at {t:0.00} s");
    }

    /// <summary>
    /// These terms are the table's keys, looked up character for character. The airFrisbee one ends
    /// without the 吧 that its siblings have, so tidying it here alone would break the lookup.
    /// </summary>
    public static TheoryData<string> GuideTerms() => new()
    {
        "尝试完成1次airBasketball吧", "使用佩戴手表的手发力airBasketball", "尝试完成1次airRevolver吧", "使用佩戴手表的手发力airRevolver",
        "尝试完成1次airWhip吧", "使用佩戴手表的手发力airWhip", "尝试完成1次airMotoPower吧", "使用佩戴手表的手发力airMotoPower",
        "尝试完成1次airSlap吧", "使用佩戴手表的手发力airSlap", "尝试完成1次airFrisbee", "使用佩戴手表的手发力airFrisbee",
        "尝试完成一次挥杆吧", "使用佩戴手表的手发力挥杆",
    };

    [Theory]
    [MemberData(nameof(GuideTerms))]
    public void GuideTerm_HasEnglishAndChineseTexts(string term)
    {
        var table = scene.Engine.Localization.Table;
        // The English text must differ from the term, which rules out a key copied in as its own
        // translation. The Chinese text may equal it, as the key is already Chinese.
        Assert.True(table.TryGet(term, "en", out var en) && en.Length > 0 && en != term);
        Assert.True(table.TryGet(term, "zh", out var zh) && zh.Length > 0);
    }

    [Fact]
    public void EveryLocalisedText_HasBothLanguages()
    {
        var table = scene.Engine.Localization.Table;
        // Collects the terms of the scene's Localize components, hidden ones included, then adds
        // those built from the AirType names and a list kept by hand. A term that only code uses,
        // and that no component holds at this point, has to be added to that list to be checked.
        var terms = scene.Engine.Scene.FindAll<Localize>(includeHidden: true).Select(l => l.Term).Where(t => t.Length > 0)
            .Concat(Enum.GetNames<AirType>().SelectMany(n => new[] { "game." + n, "hint." + n })).Concat(["watch.body", "watch.connected", "watch.peer.sim", "watch.peer", "watch.consent", "watch.off", "watch.down", "watch.none", "sim.keys"]);
        foreach (var t in terms)
            Assert.True(table.TryGet(t, "en", out _) && table.TryGet(t, "zh", out _), $"term {t}");
    }

    [Fact]
    public void GuidePictures_ComeInFramesOfOneSize_ForEveryGame()
    {
        // Each GuideLists entry picks its list from the manager it is given, so a game added to
        // GuideLists is checked without touching this test.
        foreach (var list in TovarkManager.GuideLists.Select(l => l.Of(scene.Game)))
        {
            Assert.InRange(list.Count, 2, 5);
            Assert.All(list, p => Assert.Equal((ActionFrontEnd.GuidePictureSize, ActionFrontEnd.GuidePictureSize), (p.Width, p.Height)));
            // Distinct drops repeats, so an equal count means that no picture is used for two
            // frames of the same guide.
            Assert.Equal(list.Count, list.Distinct().Count());
        }
    }
}

public sealed class ActionFrontEndFlowTests
{
    /// <summary>
    /// Finds hidden buttons too and demands that the name be unique in the scene. Calling Click on
    /// the result presses the button directly, whereas tests that click at its rectangle through
    /// the engine's input also depend on what lies on top of it.
    /// </summary>
    static Button ButtonNamed(GameEngine e, string name) =>
        e.Scene.FindAll<Button>(includeHidden: true).Single(b => b.GameObject.Name == name);

    [Fact]
    public void PrivacyNotice_ShowsWithoutConsent_AndItsAgreeButtonStoresIt()
    {
        using var s = BuiltFrontEnd.WithoutConsent();
        Assert.True(s.Screen.privacyTip!.ActiveSelf);
        ButtonNamed(s.Engine, "Agree").Click();
        Assert.False(s.Screen.privacyTip.ActiveSelf);
        Assert.Equal(1, s.Engine.Prefs.GetInt("privacyAgree", 0));
    }

    [Fact]
    public void PlayWithoutAWatch_HidesTheOpenWatchTip_AndTheCaptionFollowsTheGame()
    {
        using var s = new BuiltFrontEnd();
        Assert.True(s.Screen.openWatchTip!.ActiveSelf);
        ButtonNamed(s.Engine, "PlayWithoutWatch").Click();
        Assert.False(s.Screen.openWatchTip.ActiveSelf);

        // The mode is changed as if the watch had asked for it, and the caption is read a frame
        // later.
        s.Screen.ReactModeUI("airFrisbee", fromWatch: true);
        s.Engine.Step(1f / 60);
        var caption = s.Engine.Scene.FindFirst<GameCaption>()!;
        Assert.Equal("Frisbee", caption.Title!.Text);
    }

    [Fact]
    public void DraggingTheCarousel_MovesItAnEntryPerWindowWidth_AndTheCaptionNamesTheStageInView()
    {
        using var s = new BuiltFrontEnd();
        s.Screen.openWatchTip!.SetActive(false);
        // The welcome would otherwise stay up for its first 2 s, and this drag takes only a few
        // frames.
        s.Screen.startTip!.SetActive(false);
        var input = s.Engine.Input;
        var caption = s.Engine.Scene.FindAll<GameCaption>(includeHidden: true).Single(c => c.FollowsView);
        // One sample of a drag: pointer position and button state are set together, then a frame
        // runs so that the carousel sees the change.
        void At(float x, bool down)
        {
            input.MousePosition = new System.Numerics.Vector2(x, 400);
            input.SetMouseButton(0, down);
            s.Engine.Step(1f / 60);
        }

        At(500, true);
        At(500 - 540 / 4f, true);                       // a quarter of the window to the left
        // A full window width stands for one entry spacing of 10 units, so 135 of 540 pixels move
        // the carousel by 2.5.
        Assert.Equal(-2.5f, s.Screen.modeParent!.Transform.Position.X, 2);
        Assert.Equal("Basketball", caption.Title!.Text);
        // Here 324 of 540 pixels make 6 units, which leaves the revolver 4 from the middle and the
        // basketball 6.
        At(500 - 540 * 0.6f, true);                     // past halfway: the revolver is in view
        Assert.Equal("Revolver", caption.Title.Text);
        Assert.Equal(AirType.airBasketball, s.Screen.airType);   // selected only on release
        // The pointer stays where it was and only the button changes, so the new selection can
        // come only from the release.
        At(500 - 540 * 0.6f, false);
        Assert.Equal(AirType.airRevolver, s.Screen.airType);
    }

    public static TheoryData<string> GuideClosers => new() { "its cross", "a click beside the card", "Esc" };

    [Theory, MemberData(nameof(GuideClosers))]
    public void TheGuide_OpensFromTheHelpButton_AndClosesWithoutAWatch(string how)
    {
        using var s = new BuiltFrontEnd();
        s.Screen.openWatchTip!.SetActive(false);
        s.Screen.startTip!.SetActive(false);
        var input = s.Engine.Input;
        // Clicks where the button is drawn instead of calling its handler, so a button that is
        // covered or off the screen would fail the test.
        void ClickOn(string button)
        {
            var r = ButtonNamed(s.Engine, button).GameObject.GetComponent<RectTransform>()!.ScreenRect;
            input.Click(0, r.Center);
            s.Engine.Step(1f / 60);
        }

        ClickOn("Help");
        Assert.True(s.Game.guideObj!.ActiveSelf);
        s.Engine.Step(1f / 60);
        // Esc is the default case, so a new row in GuideClosers needs a case of its own or it
        // would silently test Esc again.
        switch (how)
        {
            case "its cross": ClickOn("GuideClose"); break;
            case "a click beside the card": input.Click(0, new System.Numerics.Vector2(12, 12)); s.Engine.Step(1f / 60); break;
            default: input.TapKey(Key.Escape); s.Engine.Step(1f / 60); break;
        }
        // A few more frames give a click that leaked through to the stage below time to show its
        // effect before the checks.
        for (int i = 0; i < 3; i++) s.Engine.Step(1f / 60);

        Assert.False(s.Game.guideObj.ActiveSelf);
        Assert.False(s.Game.guideRoutine!.IsRunning);
        Assert.False(s.Game.completeTip!.GameObject.ActiveSelf);   // closed, not completed
        Assert.Equal(AirType.airBasketball, s.Screen.airType);        // and the click reached nothing below
    }

    /// <summary>
    /// Start only counts the calls and doesn't set IsRunning. A test sets the running and ended
    /// states itself, so each can be tried alone.
    /// </summary>
    sealed class FakeSimulator : IWatchSimulator
    {
        public int Starts;
        public bool IsRunning { get; set; }
        public bool AppEnded { get; set; }
        public string LinkAddress => "ws://127.0.0.1:47999/watch";
        public void Start() => Starts++;
        /// <summary>
        /// The meanings serve as terms as well: with this same fixed list, the legend shows "end"
        /// in English and "结束" in Chinese.
        /// </summary>
        public IReadOnlyList<(char Key, string Meaning)> Keys { get; } = [('T', "motion of the watch's game"), ('E', "end")];
    }

    /// <summary>
    /// Holds just what a test puts in it and derives nothing, so a test must fill the address,
    /// reason and peer to suit the state.
    /// </summary>
    sealed class FakeStatus : IWatchLinkStatus
    {
        public WatchLinkState State { get; set; }
        public string Address { get; set; } = "";
        public string Reason { get; set; } = "";
        public (bool Simulated, string Where) Peer { get; set; }
        public PhoneLinkInfo Phone { get; set; } = PhoneLinkInfo.None;
    }

    /// <summary>
    /// The address with its token belongs in the scannable code only; the tip's text shows the
    /// page's address without the query.
    /// </summary>
    const string PageUrl = "https://192.168.1.20:47801/phone?token=the-token-on-this-screen-alone";

    /// <summary>
    /// The watch link's state outranks the phone's: in the last row the page is being served, yet
    /// no code shows because the link is off.
    /// </summary>
    public static TheoryData<string, WatchLinkState, PhoneLinkInfo, string, bool> PhoneStates => new()
    {
        // what, the watch link's state, the phone link's, what the tip says, whether the code shows
        { "serving the page", WatchLinkState.Listening, new(PhoneLinkState.Listening, "https://192.168.1.20:47801/phone", PageUrl), "Scan the code with your phone", true },
        { "serving the page, the desktop watch's address too", WatchLinkState.Listening, new(PhoneLinkState.Listening, "https://192.168.1.20:47801/phone", PageUrl),
            "https://192.168.1.20:47801/phone\nA desktop watch connects to ws://127.0.0.1:47999/watch", true },
        { "a watch connected", WatchLinkState.Connected, new(PhoneLinkState.Listening, "https://192.168.1.20:47801/phone", PageUrl), "A watch at 127.0.0.1:5555 is connected", true },
        { "not asked for", WatchLinkState.Listening, new(PhoneLinkState.Off, Reason: "--phone"), "connects to\nws://127.0.0.1:47999/watch\nA phone can be the watch too: start the game with --phone.", false },
        { "port taken", WatchLinkState.Listening, new(PhoneLinkState.NotRunning, Reason: "cannot listen on 0.0.0.0:47801"), "The phone link is not running: cannot listen on 0.0.0.0:47801", false },
        { "no phone link on this platform", WatchLinkState.Listening, PhoneLinkInfo.None, "connects to\nws://127.0.0.1:47999/watch", false },
        { "the whole link off", WatchLinkState.Off, new(PhoneLinkState.Listening, "https://192.168.1.20:47801/phone", PageUrl), "no watch link", false },
    };

    [Theory, MemberData(nameof(PhoneStates))]
    public void OpenWatchTip_ShowsThePhonePagesCode_InThePicturesPlace_OrSaysHowToAskForIt(string what, WatchLinkState state, PhoneLinkInfo phone, string says, bool code)
    {
        using var s = new BuiltFrontEnd();
        s.Screen.startTip!.SetActive(false);
        var status = new FakeStatus
        {
            State = state,
            Address = "ws://127.0.0.1:47999/watch",
            Reason = state == WatchLinkState.Off ? "--no-watch" : "",
            Peer = state == WatchLinkState.Connected ? (false, "127.0.0.1:5555") : (false, ""),
            Phone = phone,
        };
        // Registered after the front end is built, so the tip has to find the status while running
        // and can't rely on a lookup made at the start.
        s.Engine.Services.Register<IWatchLinkStatus>(status);
        for (int i = 0; i < 10; i++) s.Engine.Step(1f / 60);

        var tip = s.Engine.Scene.FindFirst<WatchLinkTip>()!;
        Assert.True(tip.Body!.Text.Contains(says, StringComparison.Ordinal), $"{what}: {tip.Body.Text}");
        Assert.DoesNotContain("token", tip.Body.Text);
        // The code and the watch picture share one place, so exactly one of them is visible, and
        // the title's term changes with them.
        Assert.Equal(code, tip.PhoneCode!.GameObject.ActiveInHierarchy);
        Assert.Equal(!code, tip.WatchPicture!.ActiveSelf);
        Assert.Equal(code ? "phone.title" : "watch.title", tip.Title!.Term);
        // Rows without a code are finished here; what follows needs a picture to compare with.
        if (!code) return;
        var shown = tip.PhoneCode.Picture!;
        // Compared pixel by pixel with a code made from the full address. One made from the
        // shorter address in the text would lack the token and fail.
        Assert.Equal(Wristcade.Content.Art.QrPicture.Make(PageUrl).Pixels, shown.Pixels);

        // The code follows a new address, and gives way to the picture when the page is no longer served.
        status.Phone = new(PhoneLinkState.Listening, "https://10.0.0.5:47801/phone", "https://10.0.0.5:47801/phone?token=t");
        for (int i = 0; i < 10; i++) s.Engine.Step(1f / 60);
        // A new address must bring a new picture object; the old one may not be kept on show.
        Assert.NotSame(shown, tip.PhoneCode.Picture);
        status.Phone = new(PhoneLinkState.NotRunning, Reason: "stopped");
        for (int i = 0; i < 10; i++) s.Engine.Step(1f / 60);
        Assert.False(tip.PhoneCode.GameObject.ActiveSelf);
        Assert.True(tip.WatchPicture.ActiveSelf);
    }

    /// <summary>
    /// The detail column changes its meaning with the state: an address when listening, a reason
    /// when off or not running, and the peer when connected, where "sim" marks the simulated watch.
    /// </summary>
    public static TheoryData<string, WatchLinkState?, string, string, bool> LinkStates => new()
    {
        // what, state (null: no status offered), its detail, what the tip says, whether its button works
        { "listening", WatchLinkState.Listening, "ws://127.0.0.1:47999/watch", "connects to\nws://127.0.0.1:47999/watch", true },
        { "port taken", WatchLinkState.NotRunning, "cannot listen on 127.0.0.1:47800: Address already in use", "not running:\ncannot listen on 127.0.0.1:47800: Address already in use", false },
        { "--no-watch", WatchLinkState.Off, "--no-watch", "no watch link (--no-watch)", false },
        { "no consent yet", WatchLinkState.WaitingForConsent, "", "once you agree", false },
        { "the simulated watch connected", WatchLinkState.Connected, "sim", "The simulated watch is connected", true },
        { "a watch connected", WatchLinkState.Connected, "127.0.0.1:5555", "A watch at 127.0.0.1:5555 is connected", true },
        { "no link on this platform", null, "", "This tip closes when the watch app speaks.", false },
    };

    [Theory, MemberData(nameof(LinkStates))]
    public void OpenWatchTip_SaysWhereTheLinkStands_AndItsButtonWorksWhereverItCanBePressed(string what, WatchLinkState? state, string detail, string says, bool works)
    {
        using var s = new BuiltFrontEnd();
        s.Screen.startTip!.SetActive(false);
        var sim = new FakeSimulator();
        s.Engine.Services.Register<IWatchSimulator>(sim);
        // Without a state no status service is registered at all, which is how a platform without
        // a watch link looks to the tip.
        if (state is { } st)
        {
            s.Engine.Services.Register<IWatchLinkStatus>(new FakeStatus
            {
                State = st,
                Address = st == WatchLinkState.Listening ? detail : "",
                Reason = st is WatchLinkState.NotRunning or WatchLinkState.Off ? detail : "",
                Peer = st == WatchLinkState.Connected ? (detail == "sim", detail == "sim" ? "127.0.0.1:40000" : detail) : (false, ""),
            });
        }
        for (int i = 0; i < 10; i++) s.Engine.Step(1f / 60);   // the tip looks at the link every few frames

        var body = s.Engine.Scene.FindFirst<WatchLinkTip>()!.Body!;
        Assert.True(body.Text.Contains(says, StringComparison.Ordinal), $"{what}: {body.Text}");
        var button = ButtonNamed(s.Engine, "UseSimulatedWatch");
        Assert.Equal(works, button.Interactable);
        // The click is sent even where the button is disabled, so those rows prove that nothing
        // starts, beyond the button merely looking inactive.
        s.Engine.Input.Click(0, button.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center);
        s.Engine.Step(1f / 60);
        Assert.Equal(works ? 1 : 0, sim.Starts);
    }

    [Fact]
    public void TheSimulatedWatchsKeys_AreOnScreen_WhileItRuns()
    {
        using var s = new BuiltFrontEnd();
        var sim = new FakeSimulator();
        s.Engine.Services.Register<IWatchSimulator>(sim);
        var legend = s.Engine.Scene.FindFirst<SimWatchLegend>()!;
        s.Engine.Step(1f / 60);
        Assert.False(legend.Panel!.ActiveSelf);

        sim.IsRunning = true;
        s.Engine.Step(1f / 60);
        Assert.True(legend.Panel.ActiveSelf);
        Assert.Contains("T  motion of the watch's game", legend.Text!.Text);
        Assert.Contains("E  end", legend.Text.Text);
        // The language changes while the legend is up, so its text has to be rebuilt on a later
        // frame, not only when the panel opens.
        s.Engine.Localization.SetLanguage("zh");
        s.Engine.Step(1f / 60);
        Assert.Contains("E  结束", legend.Text.Text);

        // The watch sent its end: its keys go with the app, and come back when it speaks again.
        sim.AppEnded = true;
        s.Engine.Step(1f / 60);
        Assert.False(legend.Panel.ActiveSelf);
        sim.AppEnded = false;
        s.Engine.Step(1f / 60);
        Assert.True(legend.Panel.ActiveSelf);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 1024)]
    public void TheSimulatedWatchsKeys_CoverNoButtonOfTheTopBar(int width, int height)
    {
        using var s = new BuiltFrontEnd();
        s.Engine.Screen.SetSize(width, height);
        var panel = s.Engine.Scene.Find("SimWatchLegend")!.FindChild("Panel")!;
        // No simulator is registered in this test, so the panel is switched on by hand; only its
        // place on the screen matters here.
        panel.SetActive(true);
        s.Engine.Step(1f / 60);
        s.Engine.Step(1f / 60);
        var keys = panel.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(keys.X >= 0 && keys.XMax <= width && keys.Y >= 0 && keys.YMax <= height, $"{keys} is off the {width}x{height} screen");
        foreach (var name in new[] { "Quit", "GolfModes", "Settings", "Help", "SoundRouting" })
        {
            var b = s.Engine.Scene.Find("TopBar")!.FindInDescendants(name)!.GetComponent<RectTransform>()!.ScreenRect;
            // Two rectangles overlap only if they do so on both axes. The comparisons are strict,
            // so a panel that ends at x = 200 beside a button that starts at 200 passes.
            Assert.False(keys.X < b.XMax && b.X < keys.XMax && keys.Y < b.YMax && b.Y < keys.YMax, $"the keys {keys} cover {name} {b} at {width}x{height}");
        }
    }

    [Fact]
    public void TheSettingsPanel_OpensFromTheGearAndEsc_WritesEachChoice_AndForgetsOnlyAfterAsking()
    {
        using var s = new BuiltFrontEnd();
        s.Screen.startTip!.SetActive(false);
        ButtonNamed(s.Engine, "PlayWithoutWatch").Click();
        var input = s.Engine.Input;
        // The panel starts out closed, so the search has to include hidden objects.
        var panel = s.Engine.Scene.FindAll<SettingsPanel>(includeHidden: true).Single();
        void Step() => s.Engine.Step(1f / 60);
        // Goes through the pointer, so each press also shows that the button is within reach while
        // the panel or its question is open.
        void Click(string name)
        {
            input.Click(0, ButtonNamed(s.Engine, name).GameObject.GetComponent<RectTransform>()!.ScreenRect.Center);
            Step();
        }
        Step();

        Click("Settings");
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.True(s.Screen.AnythingOpen);   // the carousel holds still under it
        input.TapKey(Key.Escape); Step();
        Assert.False(panel.GameObject.ActiveSelf);
        // A frame without input separates the two Esc presses, so the second counts as a new one.
        Step();
        input.TapKey(Key.Escape); Step();    // Esc with nothing open opens it
        Assert.True(panel.GameObject.ActiveSelf);

        var settings = GameSettings.Of(s.Engine);
        // Each click moves one setting on from its starting value: the switches from off to on,
        // and the language from "en" to "zh".
        foreach (var name in new[] { "Mute", "Fullscreen", "Flight", "LeftHanded", "Language" }) Click(name);
        Assert.Equal((true, true, BallFlightModel.TrueToLife, true, "zh"),
            (settings.Muted, settings.Fullscreen, settings.BallFlight, settings.LeftHanded, settings.Language));
        // Checks the stored numbers as well, since they must still be readable at a later start: 1
        // stands for a switch that is on and for TrueToLife, and 2 for Chinese.
        Assert.Equal((1, 1, 1, 1, 2), (s.Engine.Prefs.GetInt(PrefKeys.Muted), s.Engine.Prefs.GetInt(PrefKeys.Fullscreen),
            s.Engine.Prefs.GetInt(PrefKeys.BallFlight), s.Engine.Prefs.GetInt(PrefKeys.LeftHanded), s.Engine.Prefs.GetInt(PrefKeys.Language)));
        Assert.All(new[] { PrefKeys.Muted, PrefKeys.Volume, PrefKeys.Language, PrefKeys.WindowX }, k => Assert.True(PrefKeys.IsAppOwned(k)));
        Assert.Equal("settings.on", panel.LeftHanded!.Term);
        // The chosen level and the audible one are kept apart: the setting becomes 40 while the
        // master volume stays at 0 under the mute.
        panel.Volume!.Value = 40;
        Assert.Equal(40, settings.Volume);
        Assert.Equal(0, settings.MasterVolume);   // muted

        // Stored under a game's name, so the test can see that forgetting removes game data along
        // with the consent.
        s.Engine.Prefs.SetInt("airWhip", 7);
        Click("Forget");
        Assert.Equal(1, s.Engine.Prefs.GetInt(PrefKeys.PrivacyAgree));   // asked first
        Click("ForgetNo");
        Assert.Equal(1, s.Engine.Prefs.GetInt(PrefKeys.PrivacyAgree));
        Click("Forget");
        Click("ForgetYes");
        // Both keys must be gone, as either one left behind makes the condition false. With the
        // consent removed, the privacy notice comes up again.
        Assert.False(s.Engine.Prefs.HasKey(PrefKeys.PrivacyAgree) || s.Engine.Prefs.HasKey("airWhip"));
        Assert.True(s.Screen.privacyTip!.ActiveSelf);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.True(settings.Muted);   // the settings themselves stay
    }

    [Fact]
    public void TheTipsAgain_ShowTheWelcomeAndTheOpenWatchTip()
    {
        using var s = new BuiltFrontEnd();
        s.Screen.startTip!.SetActive(false);
        s.Screen.openWatchTip!.SetActive(false);
        s.Engine.Scene.FindAll<SettingsPanel>(includeHidden: true).Single().ShowTipsAgain();
        Assert.True(s.Screen.startTip.ActiveSelf && s.Screen.openWatchTip.ActiveSelf);
        // 150 frames at 1/60 s are 2.5 s, half a second beyond the welcome's time.
        for (int i = 0; i < 150; i++) s.Engine.Step(1f / 60);
        Assert.False(s.Screen.startTip.ActiveSelf);   // the welcome goes after its 2 s
    }

    [Fact]
    public void TheQuitButton_Quits_WhileTheOpenWatchTipIsUp()
    {
        using var s = new BuiltFrontEnd();
        s.Screen.startTip!.SetActive(false);
        s.Engine.Step(1f / 60);
        Assert.True(s.Screen.openWatchTip!.ActiveSelf);
        // Takes the first visible button of that name where ButtonNamed would insist on a single
        // one, hidden ones included.
        var quit = s.Engine.Scene.FindAll<Button>().Where(b => b.GameObject.Name == "Quit" && b.GameObject.ActiveInHierarchy)
            .Select(b => b.GameObject.GetComponent<RectTransform>()!.ScreenRect).First();
        s.Engine.Input.Click(0, quit.Center);
        s.Engine.Step(1f / 60);
        // Quitting only raises a request on the screen, so the engine can still be read
        // afterwards.
        Assert.True(s.Engine.Screen.QuitRequested);
    }

    [Fact]
    public void FirstLaunch_TheWelcomeComesAfterConsent_AndASecondClickOfADoubleClickPressesNothingBelow()
    {
        using var s = BuiltFrontEnd.WithoutConsent();
        var sim = new FakeSimulator();
        s.Engine.Services.Register<IWatchSimulator>(sim);
        // A listening link makes the tip's button workable. Without that, a stray second click
        // would start nothing and the check on Starts would prove nothing.
        s.Engine.Services.Register<IWatchLinkStatus>(new FakeStatus { State = WatchLinkState.Listening, Address = "ws://127.0.0.1:47999/watch" });
        // 3 s is longer than the welcome's 2 s, so it would be gone already if its time ran while
        // the notice is up.
        HeadlessRunner.RunFor(s.Engine, 3f);             // a player reading the notice
        Assert.True(s.Screen.privacyTip!.ActiveSelf);
        Assert.True(s.Screen.startTip!.ActiveSelf);     // the welcome waits for the notice to go

        // The position is taken while the notice is still up and used for both clicks, as a
        // double-click lands twice on the same spot.
        var agree = ButtonNamed(s.Engine, "Agree").GameObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        s.Engine.Input.Click(0, agree);
        s.Engine.Step(1f / 60);
        Assert.False(s.Screen.privacyTip.ActiveSelf);
        s.Engine.Step(1f / 60);
        s.Engine.Input.Click(0, agree);                 // the second click of a double-click
        s.Engine.Step(1f / 60);

        Assert.True(s.Screen.startTip.ActiveSelf);      // the welcome shows now, for its 2 s
        Assert.Equal(0, sim.Starts);
        Assert.True(s.Screen.openWatchTip!.ActiveSelf);
        // Together with the frames since the consent this passes 2 s, so the welcome must be gone
        // while the open-watch tip stays.
        HeadlessRunner.RunFor(s.Engine, 2f);
        Assert.False(s.Screen.startTip.ActiveSelf);
        Assert.True(s.Screen.openWatchTip.ActiveSelf);
    }

    [Fact]
    public void EveryReaction_PlaysThroughWithoutAnError()
    {
        using var s = new BuiltFrontEnd();
        var g = s.Game;
        Action[] reactions = [() => g.Basket(""), () => g.Basket("miss"), g.Revolver, g.Candle, g.Moto, () => g.Slap(true), () => g.Slap(false), g.Frisbee];
        foreach (var react in reactions)
        {
            react();
            // 200 frames are about 3.3 s, which leaves time for steps that come after the call,
            // such as the basketball's result after its flight.
            for (int i = 0; i < 200; i++) s.Engine.Step(1f / 60);
        }
        Assert.DoesNotContain(s.Log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
        // Eight reactions give ten triggers: the two basketball throws fire Throw and then Hit or
        // Miss, making four, and the other six fire one each.
        Assert.Equal(10, s.Game.airBasketball!.FiredTriggers.Count + s.Game.airRevolver!.FiredTriggers.Count + s.Game.airWhip!.FiredTriggers.Count
            + s.Game.airMotoPower!.FiredTriggers.Count + s.Game.airSlap!.FiredTriggers.Count + s.Game.airFrisbee!.FiredTriggers.Count);
    }
}
