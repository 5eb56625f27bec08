/*
 * Checks the basketball score board: the two-digit text, the stored count, and the effects that
 * follow a scored throw. SetScore stores the watch's count, Basket shows one less while the ball
 * flies, the landing shows the latest count, and the light routine starts 0.25 s after that. The
 * routine works from the last two digits: 23 and 60 have effects of their own, and other counts
 * flash one light for the tens and one for the units. ScoreBasket runs this whole path and stops
 * 0.2 s into the effects, where most of the light tests look.
 */
using System.Reflection;
using Wristcade.Engine.Core;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;
using Wristcade.Game.ActionGames;
using Wristcade.Game.Tests.Fixtures;

namespace Wristcade.Game.Tests.ActionGames;

public class ScoreBoardTests
{
    /// <summary>
    /// Reads the controller's private count by field name, so a rename shows up only at run time.
    /// ReactionTests uses it as well.
    /// </summary>
    internal static int ShotCount(TovarkManager t) =>
        (int)typeof(TovarkManager).GetField("shotCount", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(t)!;

    /// <summary>
    /// The text is the remainder by 100 in at least two digits, and the remainder keeps the sign:
    /// 123 gives 23, -1 gives -01. For int.MinValue, -2147483648, it is -48. The stored count is
    /// never shortened.
    /// </summary>
    [Theory]
    [InlineData(7, "07")]
    [InlineData(123, "23")]
    [InlineData(-1, "-01")]
    [InlineData(-123, "-23")]
    [InlineData(100, "00")]
    [InlineData(int.MinValue, "-48")]
    public void SetScore_ShowsTheLastTwoDigitsOfTheBasketballCount_AndStoresTheCount(int count, string text)
    {
        using var s = new ManagerScene();

        s.Tovark.SetScore("airBasketball", count);

        Assert.Equal(text, s.Tovark.basketScoreText!.Text);
        Assert.Equal(count, s.Engine.Prefs.GetInt("airBasketball"));
        Assert.Equal(count, ShotCount(s.Tovark));
    }

    /// <summary>
    /// The controller has one count field for all games, so it now holds 5, but preferences are
    /// kept under each game's own name and only basketball writes to the board.
    /// </summary>
    [Fact]
    public void SetScore_OfAnotherGame_StoresTheCount_AndLeavesTheScoreText()
    {
        using var s = new ManagerScene();
        s.Tovark.SetScore("airBasketball", 9);

        s.Tovark.SetScore("airRevolver", 5);

        Assert.Equal("09", s.Tovark.basketScoreText!.Text);
        Assert.Equal(5, s.Engine.Prefs.GetInt("airRevolver"));
        Assert.Equal(5, ShotCount(s.Tovark));
    }

    /// <summary>Sets the watch's count and throws a basket, as a motion event does, then runs past the light routine's start.</summary>
    static void ScoreBasket(ManagerScene s, int count)
    {
        s.Tovark.SetScore("airBasketball", count);
        s.Tovark.Basket("");
        // Flight, then the 0.25 s wait, then 0.2 s of the effect: late enough for a light to have
        // come up and early enough that it has not faded below 0.5.
        s.Run(TovarkManager.BasketFlightTime + 0.25f + 0.2f);
    }

    static float[] Alphas(List<GameObject> lights) => lights.Select(l => l.GetComponent<CanvasGroup>()!.Alpha).ToArray();

    /// <summary>
    /// The left lights show tens and the right ones units, taken from the last two digits: 161
    /// becomes 61 and lights 6 and 1, while 100 becomes 00 and lights index 0 on both sides.
    /// </summary>
    [Theory]
    [InlineData(12, 1, 2)]
    [InlineData(100, 0, 0)]
    [InlineData(161, 6, 1)]
    public void AScoredBasket_FlashesTheScoreTextAndTheLightsOfBothDigits_WhichFadeOut(int count, int tens, int units)
    {
        using var s = new ManagerScene();
        var text = s.Tovark.basketScoreText!;

        ScoreBasket(s, count);

        var left = Alphas(s.Tovark.lightLs);
        var right = Alphas(s.Tovark.lightRs);
        Assert.True(left[tens] > 0.5f);
        Assert.True(right[units] > 0.5f);
        Assert.All(left.Where((_, i) => i != tens), a => Assert.Equal(0, a));
        Assert.All(right.Where((_, i) => i != units), a => Assert.Equal(0, a));
        Assert.True(text.Color.A > 0.5f);
        Assert.Equal(ScoreTextOf(count), text.Text);

        s.Run(1.2f);
        Assert.Equal(0, s.Tovark.lightLs[tens].GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(0, s.Tovark.lightRs[units].GetComponent<CanvasGroup>()!.Alpha);
        // The score text takes part in the flash and ends white but fully transparent, so the
        // digits fade away with the lights.
        Assert.Equal(new Color(1, 1, 1, 0), text.Color);
    }

    /// <summary>
    /// Each row is something that can arrive between a throw and its landing. In the second row the
    /// shared count field becomes 7 for another game, so a landing that read that field would put
    /// 07 on the board and into the basketball count. In the missed-throw row the watch's count
    /// still moves to 2, and the first ball to land must show it.
    /// </summary>
    public static TheoryData<string, string[], int, string> WhileTheBallFlies => new()
    {
        // what, watch texts after a scored throw at count 1, the basketball count stored when all balls are in, the board
        { "nothing", [], 1, "01" },
        { "a motion of another game", ["{\"MT\":\"tovark\",\"airType\":\"airRevolver\",\"shotCount\":7}"], 1, "01" },
        { "a second throw", ["{\"MT\":\"tovark\",\"airType\":\"airBasketball\",\"shotCount\":2,\"arg1\":\"hit\"}"], 2, "02" },
        { "three throws in a row", ["{\"MT\":\"tovark\",\"airType\":\"airBasketball\",\"shotCount\":2,\"arg1\":\"hit\"}", "{\"MT\":\"tovark\",\"airType\":\"airBasketball\",\"shotCount\":3,\"arg1\":\"hit\"}"], 3, "03" },
        { "a missed throw", ["{\"MT\":\"tovark\",\"airType\":\"airBasketball\",\"shotCount\":2,\"arg1\":\"miss\"}"], 2, "02" },
        { "the watch's sync with a newer count", ["{\"MT\":\"sync\",\"airType\":\"airBasketball\",\"shotCount\":9,\"playAudioInWatch\":false}"], 9, "09" },
    };

    [Theory, MemberData(nameof(WhileTheBallFlies))]
    public void ALandingBall_ShowsAndStoresTheWatchsLatestBasketballCount_WhateverCameInBetween(string what, string[] between, int stored, string board)
    {
        using var s = new ManagerScene();
        s.Watch("{\"MT\":\"tovark\",\"airType\":\"airBasketball\",\"shotCount\":1,\"arg1\":\"hit\"}");
        s.Run(0.2f);
        foreach (var text in between)
        {
            s.Watch(text);
            s.Run(0.1f);
        }
        // The last message came 0.1 s ago, so this outlasts any ball still in the air.
        s.Run(TovarkManager.BasketFlightTime + 0.5f);
        Assert.True(stored == s.Engine.Prefs.GetInt("airBasketball"), $"{what}: {s.Engine.Prefs.GetInt("airBasketball")}");
        Assert.Equal(board, s.Tovark.basketScoreText!.Text);
    }

    /// <summary>
    /// The preference takes the new count as soon as the message arrives and only the board lags
    /// behind. Quitting in mid-flight therefore loses nothing: 5 is stored while 04 is shown.
    /// </summary>
    [Fact]
    public void QuittingWhileTheBallFlies_StoresTheWatchsCount_WhileTheBoardHoldsItBack()
    {
        // A unique file name keeps parallel runs from sharing preferences. The first scene must be
        // shut down and disposed before the second one reads the same file.
        var prefs = Path.Combine(Path.GetTempPath(), $"wc-basket-{Guid.NewGuid():N}.json");
        try
        {
            using (var s = new ManagerScene(new() { PrefsPath = prefs }))
            {
                s.Watch("{\"MT\":\"tovark\",\"airType\":\"airBasketball\",\"shotCount\":5,\"arg1\":\"hit\"}");
                s.Run(TovarkManager.BasketFlightTime / 2);
                Assert.Equal("04", s.Tovark.basketScoreText!.Text);
                Assert.Equal(5, s.Engine.Prefs.GetInt("airBasketball"));
                s.Engine.Shutdown();
            }
            using var again = new ManagerScene(new() { PrefsPath = prefs });
            Assert.Equal(5, again.Engine.Prefs.GetInt("airBasketball"));
        }
        finally
        {
            File.Delete(prefs);
        }
    }

    /// <summary>
    /// Looks 0.02 s before and 0.02 s after the end of the wait, at the light for the tens digit of
    /// 12.
    /// </summary>
    [Fact]
    public void TheLights_Wait0_25sAfterTheBallArrives()
    {
        using var s = new ManagerScene();
        s.Tovark.SetScore("airBasketball", 12);
        s.Tovark.Basket("");
        s.Run(TovarkManager.BasketFlightTime + 0.23f);
        Assert.Equal(0, s.Tovark.lightLs[1].GetComponent<CanvasGroup>()!.Alpha);
        s.Run(0.04f);
        Assert.True(s.Tovark.lightLs[1].GetComponent<CanvasGroup>()!.Alpha > 0);
    }

    /// <summary>
    /// The expected board text, computed here on its own so that the test does not compare the
    /// controller's result with itself.
    /// </summary>
    static string ScoreTextOf(int count) => (count % 100).ToString("00");

    /// <summary>
    /// For 23 the dedicated effect replaces the digit lights and the text flash, so the text keeps
    /// its colour. 123 behaves the same, because only the last two digits decide.
    /// </summary>
    [Theory]
    [InlineData(23)]
    [InlineData(123)]
    public void Count23_FlashesOnlyItsOwnEffect(int count)
    {
        using var s = new ManagerScene();
        var before = s.Tovark.basketScoreText!.Color;

        ScoreBasket(s, count);

        Assert.True(s.Tovark.score23!.GetComponent<CanvasGroup>()!.Alpha > 0.5f);
        Assert.All(Alphas(s.Tovark.lightLs).Concat(Alphas(s.Tovark.lightRs)), a => Assert.Equal(0, a));
        Assert.Equal(before, s.Tovark.basketScoreText.Color);
        Assert.Equal("23", s.Tovark.basketScoreText.Text);
    }

    [Fact]
    public void Count60_PlaysItsSound_FlashesItsEffect_AndDesaturates_And61BringsTheColourBack()
    {
        using var s = new ManagerScene();
        s.Tovark.SetScore("airBasketball", 60);
        s.Tovark.Basket("");
        // Stops 0.02 s into the effect, when the saturation must already be moving but not yet at
        // 0. ScoreBasket would run too far to catch this.
        s.Run(TovarkManager.BasketFlightTime + 0.25f + 0.02f);

        Assert.Contains(s.PlayingClips(), c => c.StartsWith("basketSnake"));
        Assert.True(s.Tovark.score60!.GetComponent<CanvasGroup>()!.Alpha > 0);
        float mid = s.BasketMaterial.GetFloat(ShaderProperties.Saturation);
        Assert.InRange(mid, 0.01f, 0.99f);
        s.Run(1.05f);
        Assert.Equal(0, s.BasketMaterial.GetFloat(ShaderProperties.Saturation));
        Assert.All(Alphas(s.Tovark.lightLs).Concat(Alphas(s.Tovark.lightRs)), a => Assert.Equal(0, a));

        // The next scored count restores the colour. The material keeps its value between throws,
        // so without this step the picture would stay grey after 60.
        ScoreBasket(s, 61);
        Assert.True(s.Tovark.lightLs[6].GetComponent<CanvasGroup>()!.Alpha > 0.5f);
        Assert.True(s.Tovark.lightRs[1].GetComponent<CanvasGroup>()!.Alpha > 0.5f);
        s.Run(1f);
        Assert.Equal(1, s.BasketMaterial.GetFloat(ShaderProperties.Saturation));
    }

    [Fact]
    public void Count160_IsCount60()
    {
        using var s = new ManagerScene();
        ScoreBasket(s, 160);
        s.Run(1f);
        Assert.Equal(0, s.BasketMaterial.GetFloat(ShaderProperties.Saturation));
        Assert.Equal("60", s.Tovark.basketScoreText!.Text);
    }

    /// <summary>
    /// With three lights a side the valid indices are 0 to 2, so digit 5 has no light on either
    /// side. The routine must skip it without indexing past the list, and the text then does not
    /// flash either.
    /// </summary>
    [Fact]
    public void ADigitBeyondTheLights_LightsNothing_AndStartsNoFlashForIt()
    {
        using var s = new ManagerScene();
        s.Tovark.lightLs = s.Tovark.lightLs.Take(3).ToList();
        s.Tovark.lightRs = s.Tovark.lightRs.Take(3).ToList();
        var before = s.Tovark.basketScoreText!.Color;

        ScoreBasket(s, 55);

        Assert.All(Alphas(s.Tovark.lightLs).Concat(Alphas(s.Tovark.lightRs)), a => Assert.Equal(0, a));
        Assert.Equal(before, s.Tovark.basketScoreText.Color);
        Assert.Equal("55", s.Tovark.basketScoreText.Text);
    }

    /// <summary>
    /// A negative count has a negative remainder, which cannot serve as a light index. The run goes
    /// past the start of the lights, so the test also shows that the light routine leaves the text
    /// alone.
    /// </summary>
    [Fact]
    public void ANegativeCount_KeepsTheScoreBoardsText_WhenTheLightsStart()
    {
        using var s = new ManagerScene();
        ScoreBasket(s, -4); // shows -05, then -04 when the ball arrives
        Assert.Equal("-04", s.Tovark.basketScoreText!.Text);
    }
}
