/*
 * Checks what the controller does for each kind of motion: which clip it starts, which triggers it
 * fires on the game's entry, and when. A test calls a reaction such as Basket or Moto directly, or
 * sends a watch message, then steps the clock and reads FiredTriggers and the audio pool.
 * Basketball depends on the order of calls: SetScore stores the watch's count first, and Basket
 * then holds it back until the ball lands. Moto depends on the times of earlier motions, so its
 * helpers place motions at exact real times. Random choices are tested by their share over many
 * calls.
 */
using System.Reflection;
using Wristcade.Engine.Audio;
using Wristcade.Engine.UI;
using Wristcade.Game.ActionGames;
using Wristcade.Game.Tests.Fixtures;

namespace Wristcade.Game.Tests.ActionGames;

public class ReactionTests
{
    /// <summary>Names of the clips whose play started during <paramref name="act"/> (delayed ones included).</summary>
    static List<string> Started(ManagerScene s, Action act)
    {
        // Sources are compared by play count, since a reused source may hold the same clip as
        // before. One created during the act is missing from the dictionary, counts as 0 and is
        // therefore included. The result follows pool order, and a source that played twice
        // appears once with its latest clip.
        var before = s.Audio.audioSourceList.ToDictionary(x => x, x => x.PlayCount);
        act();
        return s.Audio.audioSourceList
            .Where(x => x.PlayCount > before.GetValueOrDefault(x))
            .Select(x => x.Clip!.Name).ToList();
    }

    /// <summary>
    /// Reads the controller's private list of motion times by field name, so renaming that field
    /// breaks these tests at run time and not at compile time. The returned list is the live one:
    /// MotoAfter clears and refills it to set up a rhythm.
    /// </summary>
    static List<float> MotoTimes(TovarkManager t) =>
        (List<float>)typeof(TovarkManager).GetField("motoUpTimeList", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(t)!;

    [Fact]
    public void BasketMiss_SoundsAtOnce_FiresMissAfterTheFlight_AndLeavesTheCount()
    {
        using var s = new ManagerScene();
        s.Tovark.SetScore("airBasketball", 12);

        var sounds = Started(s, () => s.Tovark.Basket("miss"));
        Assert.Single(sounds, c => c.StartsWith("basketMiss"));

        Assert.Equal(["Throw"], s.Entries[0].FiredTriggers);    // the ball is on its way at once
        // Brackets the landing closely: the two steps end 0.005 s before the flight time, and the
        // next one ends 0.005 s after it.
        s.Engine.Step(TovarkManager.BasketFlightTime - 0.025f);
        s.Engine.Step(0.02f);
        Assert.Equal(["Throw"], s.Entries[0].FiredTriggers);
        s.Engine.Step(0.01f);
        Assert.Equal(["Throw", "Miss"], s.Entries[0].FiredTriggers);
        Assert.Equal("12", s.Tovark.basketScoreText!.Text);
        // A missed throw holds nothing back: the board shows the full count throughout, where a
        // scored one would first show 11.
        Assert.Equal(12, ScoreBoardTests.ShotCount(s.Tovark));
    }

    [Fact]
    public void BasketHit_HoldsTheNewCountBack_UntilTheBallArrivesAfterTheFlight_ThenLights()
    {
        using var s = new ManagerScene();
        s.Tovark.SetScore("airBasketball", 12); // as the dispatch does with the watch's new count

        var sounds = Started(s, () => s.Tovark.Basket("Miss")); // case matters: a scored throw
        Assert.Single(sounds, c => c.StartsWith("basketHit"));
        // The board shows the count less one, 12 - 1 = 11, while the ball is in the air.
        Assert.Equal("11", s.Tovark.basketScoreText!.Text);

        Assert.Equal(["Throw"], s.Entries[0].FiredTriggers);
        s.Engine.Step(TovarkManager.BasketFlightTime - 0.005f);
        Assert.Equal("11", s.Tovark.basketScoreText.Text);
        Assert.Equal(["Throw"], s.Entries[0].FiredTriggers);
        s.Engine.Step(0.01f);
        Assert.Equal("12", s.Tovark.basketScoreText.Text);
        Assert.Equal(["Throw", "Hit"], s.Entries[0].FiredTriggers);
        Assert.Equal(12, s.Engine.Prefs.GetInt("airBasketball"));

        // 0.3 s passes the 0.25 s wait before the lights. Index 1 is the tens digit of 12.
        s.Run(0.3f);
        Assert.True(s.Tovark.lightLs[1].GetComponent<CanvasGroup>()!.Alpha > 0);
    }

    /// <summary>
    /// A landing shows the watch's latest count instead of adding one to the board. After the
    /// second throw the board reads 01, so adding one per landing would give 02 and then 03, beyond
    /// the watch's 2.
    /// </summary>
    [Fact]
    public void OverlappingThrows_EndOnTheWatchsCount_NotOneBeyondIt()
    {
        using var s = new ManagerScene();
        s.Tovark.SetScore("airBasketball", 1);
        s.Tovark.Basket("");        // shows 0
        s.Run(0.4f);
        s.Tovark.SetScore("airBasketball", 2);
        s.Tovark.Basket("");        // shows 1
        s.Run(0.5f);                // the first lands: the watch's count now
        Assert.Equal("02", s.Tovark.basketScoreText!.Text);
        s.Run(0.4f);                // the second lands: still the watch's count
        Assert.Equal("02", s.Tovark.basketScoreText.Text);
        Assert.Equal(2, s.Engine.Prefs.GetInt("airBasketball"));
    }

    /// <summary>
    /// The landing belongs to the throw and not to the selected game, so changing game in
    /// mid-flight cancels neither the Hit trigger nor the update of the board.
    /// </summary>
    [Fact]
    public void ABasketInFlight_LandsEvenWhenTheWatchSwitchesGameAndSoundsStop()
    {
        using var s = new ManagerScene();
        s.Watch("{\"MT\":\"tovark\",\"airType\":\"airBasketball\",\"shotCount\":5}");
        s.Watch("{\"MT\":\"changeAir\",\"airType\":\"airWhip\"}");
        s.Run(0.9f);
        Assert.Equal(["Throw", "Hit"], s.Entries[0].FiredTriggers);
        Assert.Equal("05", s.Tovark.basketScoreText!.Text);
    }

    [Theory]
    [InlineData("revolver", "revolver", 1)]
    [InlineData("candle", "candle", 2)]
    public void RevolverAndWhip_PlayTheirSound_AndFireHit(string reaction, string clip, int entry)
    {
        using var s = new ManagerScene();
        var sounds = Started(s, () => { if (reaction == "revolver") s.Tovark.Revolver(); else s.Tovark.Candle(); });
        Assert.Single(sounds, c => c.StartsWith(clip));
        Assert.Equal(["Hit"], s.Entries[entry].FiredTriggers);
    }

    /// <summary>Runs a moto motion at each real time (seconds from now); returns the clip each one started, or null.</summary>
    static List<string?> MotoAt(ManagerScene s, params double[] times)
    {
        var result = new List<string?>();
        // The origin lies at least 10 s ahead, so motions made earlier in the scene are older than
        // the 6 s the controller remembers. Being a whole number, it lets times such as 0.5 or 2
        // be held exactly as floats, which the tests at exact limits need.
        double origin = Math.Ceiling(s.Engine.Time.RealtimeSinceStartup) + 10;
        double last = s.Engine.Time.RealtimeSinceStartup;
        foreach (var t in times)
        {
            // Each step is worked out from the target time, so rounding does not build up over a
            // series.
            double dt = origin + t - last;
            s.Engine.Step((float)dt, dt);
            last = origin + t;
            var started = Started(s, s.Tovark.Moto);
            // SingleOrDefault gives null for silence and throws if one motion starts two clips.
            result.Add(started.SingleOrDefault());
        }
        return result;
    }

    /// <summary>
    /// Strips the index that tells clips of one list apart, so a random pick can be compared by
    /// kind: "motoStart2" becomes "motoStart". Only the digits 0 to 3 are trimmed, and null,
    /// meaning silence, passes through.
    /// </summary>
    static string? Family(string? clip) => clip?.TrimEnd('0', '1', '2', '3');

    [Fact]
    public void Moto_ThreeMotionsWithin2s_PlayAStartSound()
    {
        using var s = new ManagerScene();
        Assert.Equal(["moto", "moto", "motoStart"], MotoAt(s, 0, 0.9, 1.9).Select(Family));
    }

    /// <summary>
    /// The limit is exclusive: a span of exactly 2 s does not count as a burst, while 1.9 s in the
    /// test above does.
    /// </summary>
    [Fact]
    public void Moto_ThreeMotionsSpanningExactly2s_PlayOrdinarySounds()
    {
        using var s = new ManagerScene();
        Assert.Equal(["moto", "moto", "moto"], MotoAt(s, 0, 1, 2).Select(Family));
    }

    /// <summary>
    /// The seventh motion meets both rules: the seven span 3.5 s, and the last three (2, 2.5 and
    /// 3.5) span 1.5 s. The alert takes precedence over the start sound.
    /// </summary>
    [Fact]
    public void Moto_SevenMotionsWithin3_6s_PlayAnAlertSound()
    {
        using var s = new ManagerScene();
        var sounds = MotoAt(s, 0, 0.5, 1, 1.5, 2, 2.5, 3.5);
        Assert.Equal("motoAlert", Family(sounds[6]));
        Assert.Equal(7, s.Entries[3].FiredTriggers.Count(t => t == "Hit"));
    }

    /// <summary>
    /// One moto motion at real time 8 s exactly, after earlier motions at the given spans before it
    /// (seconds, as floats, the controller's own unit); the family of the clip it started, or null.
    /// </summary>
    static string? MotoAfter(ManagerScene s, params float[] before)
    {
        var times = MotoTimes(s.Tovark);
        times.Clear();
        // Oldest first, the order in which real motions would have been added. A motion 3.6 s
        // earlier is stored as 4.4.
        foreach (var b in before.OrderByDescending(b => b)) times.Add(8f - b);
        double dt = 8.0 - s.Engine.Time.RealtimeSinceStartup;
        s.Engine.Step((float)dt, dt);
        // The boundary rows mean something only if the clock reads exactly 8; a tiny drift would
        // turn "exactly 2 s" into slightly more or less.
        Assert.Equal(8.0, s.Engine.Time.RealtimeSinceStartup);
        return Family(Started(s, s.Tovark.Moto).SingleOrDefault());
    }

    public static TheoryData<string, float[], string> MotoRhythms => new()
    {
        // the motions before the new one (how long before it), the sound the new one plays
        { "seven spanning exactly 3.6 s: no alert", [3.6f, 3f, 2.5f, 2f, 1.5f, 1f], "motoStart" },
        { "seven spanning a little less", [3.5f, 3f, 2.5f, 2f, 1.5f, 1f], "motoAlert" },
        { "six within a second: only a start", [1f, 0.8f, 0.6f, 0.4f, 0.2f], "motoStart" },
        { "three spanning exactly 2 s", [2f, 1f], "moto" },
        { "three spanning a little less", [1.9f, 1f], "motoStart" },
    };

    [Theory, MemberData(nameof(MotoRhythms))]
    public void Moto_TheRhythmRules_AtTheirBoundaries(string what, float[] before, string sound)
    {
        using var s = new ManagerScene();
        Assert.True(sound == MotoAfter(s, before), what);
    }

    [Fact]
    public void Moto_ABusyAlertClip_LeavesTheMotionSilent()
    {
        using var s = new ManagerScene();
        // 5000 samples at 1000 per second last 5 s, and as the only clip in the list it is bound
        // to be picked again.
        s.Tovark.motoAlertClips = [new AudioClip("motoAlertLong", new short[5000], 1000)];
        float[] burst = [3f, 2.5f, 2f, 1.5f, 1f, 0.5f];
        Assert.Equal("motoAlertLong", MotoAfter(s, burst));

        // The oldest motion is now 3.1 s back, so the alert rule still applies and chooses the
        // same clip.
        s.Engine.Step(0.1f, 0.1);   // the alert is still sounding: silence, not a start or an ordinary sound
        Assert.Empty(Started(s, s.Tovark.Moto));
        Assert.Equal(["Hit", "Hit"], s.Entries[3].FiredTriggers);
    }

    /// <summary>
    /// The fourth motion, at 1.5 s, again completes three within 2 s and so chooses the start list.
    /// Its only clip began 0.5 s earlier and lasts 5 s, so nothing plays, and the motion does not
    /// fall back to an ordinary sound. The trigger does not depend on the sound.
    /// </summary>
    [Fact]
    public void Moto_ABurstSoundStillPlaying_LeavesTheMotionSilent_ButHitStillFires()
    {
        using var s = new ManagerScene();
        s.Tovark.motoStartClips = [new AudioClip("motoStartLong", new short[5000], 1000)];

        var sounds = MotoAt(s, 0, 0.5, 1.0, 1.5);

        Assert.Equal("motoStartLong", sounds[2]);
        Assert.Null(sounds[3]);
        Assert.Equal(4, s.Entries[3].FiredTriggers.Count);
    }

    [Fact]
    public void Moto_OnlyTheLast6sCount_AndAMotionExactly6sOldStays()
    {
        using var s = new ManagerScene();
        MotoAt(s, 0, 0.5, 6.0);
        Assert.Equal(3, MotoTimes(s.Tovark).Count); // 0.0 is exactly 6 s old at 6.0: it stays

        // At 7.5 s the earlier motions are 7.5, 7 and 6.5 s old, so they are dropped and the new
        // one stands alone with an ordinary sound.
        using var fresh = new ManagerScene();
        var sounds = MotoAt(fresh, 0, 0.5, 1.0, 7.5);
        Assert.Single(MotoTimes(fresh.Tovark));
        Assert.Equal("moto", Family(sounds[3]));
    }

    [Theory]
    [InlineData(true, "HitLeft")]
    [InlineData(false, "HitRight")]
    public void Slap_TurnsAwayFromTheSlapSide_WithTheEarsThreeTimesInFour(bool isLeft, string side)
    {
        using var s = new ManagerScene();
        // With 800 slaps the expected share of 0.75 has a standard deviation of about 0.015, so
        // the range of 0.68 to 0.82 allows more than four deviations each way. A much smaller n
        // would make the test fail at random.
        const int n = 800;
        for (int i = 0; i < n; i++) s.Tovark.Slap(isLeft);

        var fired = s.Entries[4].FiredTriggers;
        Assert.Equal(n, fired.Count);
        Assert.All(fired, t => Assert.True(t == side || t == side + "Ear", t));
        Assert.InRange(fired.Count(t => t.EndsWith("Ear")) / (double)n, 0.68, 0.82);
    }

    [Fact]
    public void Frisbee_ThrowsToEitherSide_HalfWithAFlourish_AndLandsAfterTheFlightOnAnotherSource()
    {
        using var s = new ManagerScene();
        var sounds = Started(s, s.Tovark.Frisbee);
        // The landing is scheduled while the throw is still sounding, so the pool needs a second
        // source for it.
        Assert.Equal(2, s.Audio.audioSourceList.Count);
        Assert.Equal(["frisbeeThrow", "frisbee"], sounds.Select(Family));
        var landing = s.Audio.audioSourceList[1];
        // The landing has not sounded yet. Its scheduled start is compared with the unscaled
        // clock, within 1 ms.
        Assert.InRange(landing.StartTime - s.Engine.Time.UnscaledTime, TovarkManager.FrisbeeFlightTime - 0.001, TovarkManager.FrisbeeFlightTime + 0.001);

        const int n = 800;
        for (int i = 0; i < n; i++) s.Tovark.Frisbee();
        var fired = s.Entries[5].FiredTriggers;
        Assert.All(fired, t => Assert.Contains(t, new[] { "HitLeft", "HitRight", "HitLeftEar", "HitRightEar" }));
        // Side and flourish are counted separately: the "HitLeft" prefix also covers "HitLeftEar",
        // and "Ear" is counted on both sides. Each share should be near one half of the 801
        // throws.
        Assert.InRange(fired.Count(t => t.StartsWith("HitLeft")) / (double)fired.Count, 0.42, 0.58);
        Assert.InRange(fired.Count(t => t.EndsWith("Ear")) / (double)fired.Count, 0.42, 0.58);
    }

    [Fact]
    public void WithEmptyClipLists_EveryReactionStillFiresItsTrigger_AndPlaysNothing()
    {
        using var s = new ManagerScene(new() { ClipsPerList = 0 });

        s.Tovark.Basket("");
        s.Tovark.Basket("miss");
        s.Tovark.Revolver();
        s.Tovark.Candle();
        // Eight motions at the same instant go through all three moto rules: two ordinary, four
        // start and two alert. Each clip list is therefore tried while empty.
        for (int i = 0; i < 8; i++) s.Tovark.Moto();
        s.Tovark.Slap(true);
        s.Tovark.Frisbee();
        s.Tovark.SetScore("airBasketball", 59);
        s.Tovark.Basket("");
        // Long enough for the three balls thrown together to land and add their results.
        s.Run(2f);

        Assert.Empty(s.Audio.audioSourceList);
        Assert.Equal(6, s.Entries[0].FiredTriggers.Count);   // three throws and their results
        Assert.Equal(["Hit"], s.Entries[1].FiredTriggers);
        Assert.Equal(["Hit"], s.Entries[2].FiredTriggers);
        Assert.Equal(8, s.Entries[3].FiredTriggers.Count);
        Assert.Single(s.Entries[4].FiredTriggers);
        Assert.Single(s.Entries[5].FiredTriggers);
        Assert.Empty(s.Errors);
    }

    /// <summary>
    /// With sound routed to the watch the pool makes no source at all, yet the throw, the landing
    /// and the held-back count keep their timing, so none of them may wait on a clip.
    /// </summary>
    [Fact]
    public void OnTheWatchRouting_ReactionsKeepTheirTriggersAndTiming_WithoutASound()
    {
        using var s = new ManagerScene(new() { PhoneAudio = false });
        s.Tovark.SetScore("airBasketball", 3);
        s.Tovark.Basket("");
        s.Tovark.Frisbee();
        s.Run(0.9f);

        Assert.Empty(s.Audio.audioSourceList);
        Assert.Equal(["Throw", "Hit"], s.Entries[0].FiredTriggers);
        Assert.Equal("03", s.Tovark.basketScoreText!.Text);
        Assert.Single(s.Entries[5].FiredTriggers);
    }
}
