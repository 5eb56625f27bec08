using System.Collections;
using System.Reflection;
using Wristcade.Content;
using Wristcade.Content.Action;
using Wristcade.Engine;
using Wristcade.Game.Tests.Fixtures;

namespace Wristcade.Game.Tests.Content;

using Engine = Wristcade.Engine.Engine;

/// <summary>The built action front end: one engine, started, shared by the read-only checks.</summary>
public sealed class BuiltFrontEnd : IDisposable
{
    public Engine Engine { get; }
    public MemoryLogSink Log { get; } = new();
    public GameObject Manager { get; }
    public InterfaceManager Screen { get; }
    public TovarkManager Game { get; }

    public BuiltFrontEnd() : this(agreed: true) { }

    public static BuiltFrontEnd WithoutConsent() => new(agreed: false);

    BuiltFrontEnd(bool agreed)
    {
        Engine = new Engine(new EngineOptions { Seed = 5, LogSinks = [Log], ScreenWidth = 540, ScreenHeight = 960 });
        WearEngineOstraPlugin.ResetForTests();
        WearEngineOstraPlugin.Bind(Engine);
        if (agreed) Engine.Prefs.SetInt("privacyAgree", 1);
        Engine.Localization.SetLanguage("en");
        ActionFrontEnd.Build(Engine);
        Engine.Step(1f / 60);
        Manager = Engine.Scene.Find("Manager")!;
        Screen = Manager.GetComponent<InterfaceManager>()!;
        Game = Manager.GetComponent<TovarkManager>()!;
    }

    public void Dispose() => WearEngineOstraPlugin.ResetForTests();
}

[Collection(WatchBridgeCollection.Name)]
public sealed class ActionFrontEndTests(BuiltFrontEnd scene) : IClassFixture<BuiltFrontEnd>
{
    // Filled at run time, not by the scene.
    static readonly HashSet<string> s_runtime = ["guideRoutine", "audioSourceList", "countPoints"];

    public static TheoryData<Type> ManagerComponents() => new() { typeof(InterfaceManager), typeof(TovarkManager), typeof(AudioManager) };

    [Theory]
    [MemberData(nameof(ManagerComponents))]
    public void Manager_FillsEveryReferenceOfItsComponents(Type type)
    {
        var c = scene.Manager.Components.Single(x => x.GetType() == type);
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.FieldType.IsValueType || s_runtime.Contains(f.Name)) continue;
            var v = f.GetValue(c);
            Assert.True(v != null, $"{type.Name}.{f.Name} is empty");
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
        using var small = new ManagerScene(new() { Unfrozen = false });
        var real = scene.Manager.Components.Single(x => x.GetType() == type);
        var copy = small.Manager.Components.Single(x => x.GetType() == type);
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            string[] want = ObjectNames(f.GetValue(real)), got = ObjectNames(f.GetValue(copy));
            Assert.True(want.SequenceEqual(got), $"{type.Name}.{f.Name}: [{string.Join(", ", want)}] here, [{string.Join(", ", got)}] in the small scene");
        }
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

    public static TheoryData<string, string[]> Triggers() => new()
    {
        { "airBasketball", ["Hit", "Miss"] },
        { "airRevolver", ["Hit"] },
        { "airWhip", ["Hit"] },
        { "airMotoPower", ["Hit"] },
        { "airSlap", ["HitLeft", "HitRight", "HitLeftEar", "HitRightEar"] },
        { "airFrisbee", ["HitLeft", "HitRight", "HitLeftEar", "HitRightEar"] },
    };

    [Theory]
    [MemberData(nameof(Triggers))]
    public void EveryTrigger_HasAClipWhoseTracksAllFindTheirObjects(string game, string[] triggers)
    {
        var anim = (Animator)typeof(TovarkManager).GetField(game)!.GetValue(scene.Game)!;
        Assert.Equal(triggers.Order(), anim.Clips.Keys.Order());
        Assert.All(anim.Clips.Values, c => Assert.InRange(c.Length, 0.3f, 3f));
        foreach (var clip in anim.Clips.Values.Append(anim.Idle).OfType<AnimationClip>())
        {
            foreach (var track in clip.Tracks)
                Assert.True(track.Path.Length == 0 || anim.GameObject.Find(track.Path) != null, $"{game} {clip.Name}: no object at {track.Path}");
        }
    }

    [Fact]
    public void Basketball_IsDrawnWithARealDesaturateShader()
    {
        var own = scene.Game.airBasketball!.GameObject.GetComponent<MeshRenderer>()!.Material!;
        foreach (var r in scene.Game.airBasketball.GameObject.GetComponentsInChildren<MeshRenderer>(includeHidden: true).Append(scene.Game.airBasketball.GameObject.GetComponent<MeshRenderer>()!))
        {
            Assert.Equal("Desaturate", r.Material!.Shader);
            Assert.Equal(1f, r.Material.GetFloat("_Saturation"));
        }
        Assert.True(ShaderLibrary.Of(scene.Engine).TryGet("Desaturate", out var src));
        Assert.Contains("_Saturation", src.Fragment);
        Assert.NotNull(own);
    }

    [Theory]
    [InlineData("HitLeft")]
    [InlineData("HitRight")]
    public void FrisbeeDisc_LandsWhenTheLandingSoundPlays(string trigger)
    {
        var disc = scene.Game.airFrisbee!.Clips[trigger].Tracks.Single(t => t.Path == "Disc" && t.Property == TrackProperty.Position);
        float land = TovarkManager.FrisbeeFlightTime;
        Assert.InRange(disc.Evaluate(land).Y, 0, 0.1f);
        for (float t = 0.1f; t < land - 0.05f; t += 0.01f) Assert.True(disc.Evaluate(t).Y > 0.1f, $"the disc is down at {t:0.00} s");
    }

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
        Assert.True(table.TryGet(term, "en", out var en) && en.Length > 0 && en != term);
        Assert.True(table.TryGet(term, "zh", out var zh) && zh.Length > 0);
    }

    [Fact]
    public void EveryLocalisedText_HasBothLanguages()
    {
        var table = scene.Engine.Localization.Table;
        var terms = scene.Engine.Scene.FindAll<Localize>(includeHidden: true).Select(l => l.Term).Where(t => t.Length > 0)
            .Concat(Enum.GetNames<AirType>().SelectMany(n => new[] { "game." + n, "hint." + n })).Append("watch.body");
        foreach (var t in terms)
            Assert.True(table.TryGet(t, "en", out _) && table.TryGet(t, "zh", out _), $"term {t}");
    }

    [Fact]
    public void GuidePictures_ComeInFramesOfOneSize_ForEveryGame()
    {
        foreach (var list in TovarkManager.GuideLists.Select(l => l.Of(scene.Game)))
        {
            Assert.InRange(list.Count, 2, 5);
            Assert.All(list, p => Assert.Equal((ActionFrontEnd.GuidePictureSize, ActionFrontEnd.GuidePictureSize), (p.Width, p.Height)));
            Assert.Equal(list.Count, list.Distinct().Count());
        }
    }
}

[Collection(WatchBridgeCollection.Name)]
public sealed class ActionFrontEndFlowTests
{
    static Button ButtonNamed(Engine e, string name) =>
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

        s.Screen.ReactModeUI("airFrisbee", fromWatch: true);
        s.Engine.Step(1f / 60);
        var caption = s.Engine.Scene.FindFirst<GameCaption>()!;
        Assert.Equal("Frisbee", caption.Title!.Text);
    }

    sealed class FakeSimulator : IWatchSimulator
    {
        public int Starts;
        public bool IsRunning => Starts > 0;
        public string LinkAddress => "ws://127.0.0.1:47999/watch";
        public void Start() => Starts++;
    }

    [Fact]
    public void OpenWatchTip_NamesTheLinkAddress_AndItsButtonStartsTheSimulatedWatch()
    {
        using var s = new BuiltFrontEnd();
        var sim = new FakeSimulator();
        s.Engine.Services.Register<IWatchSimulator>(sim);
        s.Engine.Step(1f / 60);
        var body = s.Engine.Scene.FindFirst<LinkAddressText>()!.GetComponent<UIText>()!;
        Assert.Contains("ws://127.0.0.1:47999/watch", body.Text);
        ButtonNamed(s.Engine, "UseSimulatedWatch").Click();
        Assert.Equal(1, sim.Starts);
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
            for (int i = 0; i < 200; i++) s.Engine.Step(1f / 60);
        }
        Assert.DoesNotContain(s.Log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
        Assert.Equal(8, s.Game.airBasketball!.FiredTriggers.Count + s.Game.airRevolver!.FiredTriggers.Count + s.Game.airWhip!.FiredTriggers.Count
            + s.Game.airMotoPower!.FiredTriggers.Count + s.Game.airSlap!.FiredTriggers.Count + s.Game.airFrisbee!.FiredTriggers.Count);
    }
}
