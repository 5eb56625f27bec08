using System.Numerics;
using Wristcade.Content.Golf;
using Wristcade.Engine.Services;
using Wristcade.Game.Golf;
using Wristcade.Game.Settings;
using Wristcade.Game.Tests.Content;
using static Wristcade.Game.Golf.AirGolfManager;

namespace Wristcade.Game.Tests.History;

/// <summary>Each golf hole keeps its scorecard: best and last strokes against par, and the day, shown on its carousel entry.</summary>
public sealed class ScorecardTests
{
    sealed class Day(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    /// <summary>Holes the practice green's putt from a yard and a half, with <paramref name="before"/> strokes already counted.</summary>
    static void HoleThePutt(BuiltGolfFrontEnd s, int before)
    {
        var g = s.Golf[1];
        var hole = g.winPoint!.Position;
        var tee = g.ball!.Transform.Position;
        var toHole = Vector3.Normalize(new Vector3(hole.X - tee.X, 0, hole.Z - tee.Z));
        g.ball.Transform.Position = hole - toHole * 1.5f + new Vector3(0, 0.6f, 0);
        s.Run(1.5f);
        g.golfState = GolfState.ready;
        g.scoreText!.Text = before.ToString(System.Globalization.CultureInfo.InvariantCulture);
        g.WatchHit(10);
        Assert.True(s.RunUntil(() => g.golfState == GolfState.win, 15));
        s.Run(4);
    }

    [Fact]
    public void AHoledRound_IsTheLast_AndTheBestWhenLower_OnTheHolesCarouselEntry()
    {
        using var s = new BuiltGolfFrontEnd();
        s.Engine.Services.Register<TimeProvider>(new Day(new DateTimeOffset(2026, 12, 30, 12, 0, 0, TimeSpan.Zero)));
        // The carousel on the practice green's entry, as a watch's pick puts it.
        s.Screen.ReactModeUI("golfPutter", false);
        var caption = s.Engine.Scene.FindFirst<ModeCaption>()!;
        s.Run(0.5f);
        Assert.True(caption.IsActiveAndEnabled, "caption hidden");
        Assert.True(caption.RecordPlate!.ActiveInHierarchy, "plate hidden " + caption.Title!.Text);
        Assert.Equal("No round holed yet", caption.Record!.Text);

        int par = s.Golf[1].par;
        HoleThePutt(s, before: par);        // holed in par + 1
        Assert.Equal(new HoleScorecard(par + 1, par + 1, 20261230), HoleScorecard.Of(s.Engine.Prefs, "golfPutter"));
        HoleThePutt(s, before: par - 2);    // holed in par - 1: the new best
        HoleThePutt(s, before: par + 1);    // holed in par + 2: the last, not the best
        Assert.Equal(new HoleScorecard(par - 1, par + 2, 20261230), HoleScorecard.Of(s.Engine.Prefs, "golfPutter"));
        s.Run(0.2f);
        Assert.Equal($"BEST -1 ({par - 1})  ·  LAST +2 ({par + 2})  ·  2026-12-30", caption.Record!.Text);
        // Another hole keeps its own card; the driving mode has none.
        Assert.False(HoleScorecard.Of(s.Engine.Prefs, "golfTraining").Played);
        Assert.False(HoleScorecard.HasHole("golfSwing"));
    }

    [Fact]
    public void TheScorecards_AreTheAppsOwn_AWatchCannotWriteThem_AndForgettingScoresForgetsThem()
    {
        Assert.All(PrefKeys.HoleScorecards, k => Assert.True(PrefKeys.IsAppOwned(k)));
        // The stored keys carry the mode names: renaming a mode would forget every scorecard kept.
        Assert.Equal(["golfSwing", "golfPutter", "golfTraining", "golfMap"], GolfModeNames.All);
        Assert.Contains("holeBest.golfPutter", PrefKeys.HoleScorecards);
        var prefs = new Prefs(null, new Log(new MemoryLogSink()));
        HoleScorecard.Record(prefs, "golfMap", 6, new DateTime(2026, 12, 1));
        new GameSettings(prefs).ForgetConsentAndScores();
        Assert.False(HoleScorecard.Of(prefs, "golfMap").Played);
        Assert.Equal("E", HoleScorecard.AgainstPar(4, 4));
        Assert.Equal("-1", HoleScorecard.AgainstPar(3, 4));
    }
}
