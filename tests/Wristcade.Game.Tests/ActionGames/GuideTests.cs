/*
 * Checks the guide panel that teaches a motion: its texts and pictures, the timing of its picture
 * loop, and how it closes. A test builds a ManagerScene, calls StartGuide, StopGuide,
 * CompleteGuide or CompleteGuideCheck on the controller, advances simulated time with Step or Run,
 * and reads the panel, the two guide images and the tip. The controller's guideRoutine holds the
 * loop, so tests look at that handle to tell whether it still runs. Where no game is chosen, the
 * scene shows the basketball pictures. Times accumulate through a test, so changing one Run shifts
 * the moments that later assertions look at.
 */
using Wristcade.Engine.Core;
using Wristcade.Engine.Languages;
using Wristcade.Engine.Rendering;
using Wristcade.Game.Tests.Fixtures;

namespace Wristcade.Game.Tests.ActionGames;

public class GuideTests
{
    /// <summary>
    /// One row per game: the picture name prefix, then the two localization terms. The terms are
    /// lookup keys and must match character for character. Most follow one pattern around the enum
    /// name, but airFrisbee's first term lacks the final 吧 and airGolf's terms use a Chinese word
    /// for the motion instead of the enum name, so the keys cannot be built from the enum alone.
    /// </summary>
    public static TheoryData<AirType, string, string, string> Terms => new()
    {
        { AirType.airBasketball, "basket", "尝试完成1次airBasketball吧", "使用佩戴手表的手发力airBasketball" },
        { AirType.airRevolver, "revolver", "尝试完成1次airRevolver吧", "使用佩戴手表的手发力airRevolver" },
        { AirType.airWhip, "candle", "尝试完成1次airWhip吧", "使用佩戴手表的手发力airWhip" },
        { AirType.airMotoPower, "moto", "尝试完成1次airMotoPower吧", "使用佩戴手表的手发力airMotoPower" },
        { AirType.airSlap, "dog", "尝试完成1次airSlap吧", "使用佩戴手表的手发力airSlap" },
        { AirType.airFrisbee, "frisbee", "尝试完成1次airFrisbee", "使用佩戴手表的手发力airFrisbee" },
        { AirType.airGolf, "golf", "尝试完成一次挥杆吧", "使用佩戴手表的手发力挥杆" },
    };

    [Theory, MemberData(nameof(Terms))]
    public void StartGuide_ShowsThePanel_WithTheSelectedGamesTermsAndPictures(AirType game, string pictures, string term1, string term2)
    {
        using var s = new ManagerScene();
        // Only the first term gets a translation here, so only the first text is compared with its
        // English wording; the second is checked by its term.
        s.Engine.Localization.Table = new LocalizationTable().AddTexts(term1, "Try one " + game, "试一次");
        s.Engine.Localization.SetLanguage("en");
        // The game has to be set before StartGuide, which picks terms and pictures from it.
        s.Screen.airType = game;

        s.Tovark.StartGuide();
        s.Step();

        Assert.True(s.GuideObj.ActiveSelf);
        Assert.Equal(term1, s.Tovark.localizeGudie1!.Term);
        Assert.Equal(term2, s.Tovark.localizeGudie2!.Term);
        Assert.Equal("Try one " + game, s.GuideText1.Text);
        Assert.Equal(pictures + "0", s.Tovark.guideImage1!.Picture!.Name);
        Assert.Equal(pictures + "1", s.Tovark.guideImage2!.Picture!.Name);
    }

    /// <summary>
    /// One turn lasts 1.25 s: 1 s of rest and 0.25 s of cross-fade. The back picture becomes opaque
    /// before the front one has faded out, and then the pair moves on by one picture.
    /// </summary>
    [Fact]
    public void TheGuide_ShowsEachPictureFor1s_CrossFadesIn0_25s_AndLoops()
    {
        using var s = new ManagerScene();
        var front = s.Tovark.guideImage1!;
        var back = s.Tovark.guideImage2!;
        s.Tovark.StartGuide();

        (string, string) Shown() => (front.Picture!.Name, back.Picture!.Name);

        Assert.Equal(("basket0", "basket1"), Shown());
        Assert.Equal(new Color(1, 1, 1, 1), front.Color);
        Assert.Equal(new Color(1, 1, 1, 0), back.Color);

        s.Run(1.07f);
        Assert.InRange(back.Color.A, 0.05f, 0.99f); // fading in over the front picture
        // At 1.17 s the fade-in is complete while the front picture is still fading, so the two
        // halves of the cross-fade run one after the other.
        s.Run(0.1f);
        Assert.Equal(1, back.Color.A);
        Assert.InRange(front.Color.A, 0.01f, 0.99f);

        s.Run(0.58f); // 1.75 s, the middle of the second picture
        // The turn at 1.25 s moved the back picture to the front at full alpha and put the
        // following one behind it, transparent again.
        Assert.Equal(("basket1", "basket2"), Shown());
        Assert.Equal(1, front.Color.A);
        Assert.Equal(0, back.Color.A);

        // The clock reaches 3.0 s, which is 0.5 s into the third turn (2.5 s to 3.75 s).
        s.Run(1.25f); // the last picture, with the first behind it
        Assert.Equal(("basket2", "basket0"), Shown());
        s.Run(1.25f);
        Assert.Equal(("basket0", "basket1"), Shown());
        Assert.True(s.GuideObj.ActiveSelf);
    }

    /// <summary>
    /// Each of the three waits in a turn can end up to one frame late, so a turn may take from 1.25
    /// s to 1.25 + 3/60 = 1.3 s. The 1e-3 on both sides absorbs rounding in the clock.
    /// </summary>
    [Fact]
    public void TheGuide_TurnsToTheNextPictureEvery1_25s_GivingOnlyFrameRoundingOfItsThreeWaits()
    {
        using var s = new ManagerScene();
        var front = s.Tovark.guideImage1!;
        s.Tovark.StartGuide();
        var turns = new List<(double at, string picture)>();
        string shown = front.Picture!.Name;
        // Eight seconds are enough for the six turns compared below even at the slowest pace: 6 ×
        // 1.3 = 7.8 s.
        for (int frame = 0; frame < 60 * 8; frame++)
        {
            s.Step();
            if (front.Picture!.Name == shown) continue;
            shown = front.Picture.Name;
            turns.Add((s.Engine.Time.Time, shown));
        }

        Assert.Equal(["basket1", "basket2", "basket0", "basket1", "basket2", "basket0"], turns.Select(t => t.picture).Take(6));
        for (int i = 1; i < turns.Count; i++)
            Assert.InRange(turns[i].at - turns[i - 1].at, 1.25 - 1e-3, 1.25 + 3 / 60.0 + 1e-3);
    }

    /// <summary>
    /// With a single picture the next one wraps round to itself, so both images hold it. Running
    /// 2.6 s takes the loop past two turns, at about 1.25 s and 2.5 s.
    /// </summary>
    [Fact]
    public void AGuideOfOnePicture_CrossFadesOntoItself()
    {
        using var s = new ManagerScene();
        s.Tovark.basketGuideSprites = [new Picture(1, 1, "only")];
        s.Tovark.StartGuide();
        Assert.Equal("only", s.Tovark.guideImage1!.Picture!.Name);
        Assert.Equal("only", s.Tovark.guideImage2!.Picture!.Name);
        s.Run(2.6f);
        Assert.Equal("only", s.Tovark.guideImage1.Picture!.Name);
    }

    /// <summary>
    /// With an empty list the routine has already finished when StartGuide returns, with no frame
    /// run. The handle is still set, and the panel stays open because the end of the loop does not
    /// close it.
    /// </summary>
    [Fact]
    public void AGuideWithoutPictures_EndsItsLoop_AndLeavesThePanelShown()
    {
        using var s = new ManagerScene();
        s.Tovark.basketGuideSprites = [];
        s.Tovark.StartGuide();
        Assert.False(s.Tovark.guideRoutine!.IsRunning);
        Assert.True(s.GuideObj.ActiveSelf);
    }

    [Fact]
    public void StartingTheGuideAgain_StopsTheLoopAlreadyRunning()
    {
        using var s = new ManagerScene();
        s.Tovark.StartGuide();
        // The first handle is kept in a local because the second StartGuide replaces the field.
        var first = s.Tovark.guideRoutine!;
        s.Tovark.StartGuide();
        Assert.False(first.IsRunning);
        Assert.True(s.Tovark.guideRoutine!.IsRunning);
    }

    [Fact]
    public void TheFirstMotion_CompletesTheGuide_TheTipShows1s_FadesAndIsHidden0_3sLater()
    {
        using var s = new ManagerScene();
        var tip = s.Tovark.completeTip!;
        s.Tovark.StartGuide();
        s.Run(0.5f);
        var loop = s.Tovark.guideRoutine!;

        Assert.True(s.Tovark.CompleteGuideCheck());

        Assert.True(tip.GameObject.ActiveSelf);
        Assert.Equal(1, tip.Alpha);
        Assert.False(loop.IsRunning);
        Assert.Same(loop, s.Tovark.guideRoutine); // the handle is kept
        Assert.True(s.GuideObj.ActiveSelf);       // closes 0.02 s later
        // Past the 0.02 s closing delay. The waits below add to this one: the tip is opaque at
        // 0.98 s, fading at 1.17 s and hidden by 1.37 s.
        s.Run(0.03f);
        Assert.False(s.GuideObj.ActiveSelf);

        s.Run(0.95f);
        Assert.Equal(1, tip.Alpha);
        s.Run(0.19f);
        Assert.InRange(tip.Alpha, 0.01f, 0.99f);
        Assert.True(tip.GameObject.ActiveSelf);
        s.Run(0.2f);
        Assert.False(tip.GameObject.ActiveSelf);
        Assert.Equal(0, tip.Alpha);

        // The kept handle is no longer running, so the check returns false and must not bring the
        // tip back.
        Assert.False(s.Tovark.CompleteGuideCheck()); // no guide: nothing more
        s.Step();
        Assert.False(tip.GameObject.ActiveSelf);
    }

    [Fact]
    public void StopGuide_WhenNoGuideEverRan_JustClosesThePanel()
    {
        using var s = new ManagerScene();
        // The panel is opened by hand, since otherwise its being closed at the end would prove
        // nothing.
        s.GuideObj.SetActive(true);
        s.Tovark.StopGuide();
        s.Run(0.05f);
        Assert.False(s.GuideObj.ActiveSelf);
        Assert.Empty(s.Errors);
    }

    /// <summary>
    /// CompleteGuide shows the tip unconditionally; the question whether a guide is running belongs
    /// to CompleteGuideCheck.
    /// </summary>
    [Fact]
    public void CompleteGuide_ShowsTheTip_WithoutAGuide()
    {
        using var s = new ManagerScene();
        s.Tovark.CompleteGuide();
        Assert.True(s.Tovark.completeTip!.GameObject.ActiveSelf);
    }
}
