/*
 * Drives the simulated watch by its own motions and by texts from the phone, then compares what it
 * hands to its send delegate with the exact protocol texts. The watch keeps a current game, a
 * count for each game, the sound routing and whether its app has ended, and the tests follow these
 * from call to call. xUnit builds the class anew for each test, so each one starts with a fresh
 * watch and an empty list. The last test leaves the watch aside and holds the text builders of
 * both sides to the shared names.
 */
using Wristcade.Game.WatchLink;
using Wristcade.Watch;

namespace Wristcade.Desktop.Tests.Watch;

/// <summary>The watch app's side of the protocol, without a network.</summary>
public sealed class SimulatedWatchTests
{
    /// <summary>
    /// Holds the watch's texts in the order sent; tests that look at later ones clear the list or
    /// skip the first.
    /// </summary>
    readonly List<string> _sent = new();
    readonly SimulatedWatch _watch;

    /// <summary>
    /// The seed is fixed so that the range checks on random throws and swings do not hang on
    /// chance.
    /// </summary>
    public SimulatedWatchTests() => _watch = new SimulatedWatch(_sent.Add, seed: 3);

    [Fact]
    public void NeedSync_IsAnsweredWithTheWatchState()
    {
        _watch.Basketball();
        _watch.ToggleSound();
        // Drops what the steps above sent, so that only the answer is left; the count of 1 and the
        // sound setting stay in the watch.
        _sent.Clear();
        _watch.Receive("{\"MT\":\"needSync\"}");
        // The whole string is compared, so the order of the members counts too.
        Assert.Equal(["{\"MT\":\"sync\",\"airType\":\"airBasketball\",\"shotCount\":1,\"playAudioInWatch\":true}"], _sent);
    }

    [Fact]
    public void ThePhonesGameAndRouting_AreFollowedWithoutAnEcho()
    {
        _watch.Receive("{\"MT\":\"changeAir\",\"airType\":\"airWhip\"}");
        _watch.Receive("{\"MT\":\"changeAudioInWatch\",\"playAudioInWatch\":true}");
        Assert.Equal(("airWhip", true), (_watch.Game, _watch.PlayAudioInWatch));
        // A game the watch does not know and a flag sent as a string instead of a boolean change
        // nothing: airWhip and true stay.
        _watch.Receive("{\"MT\":\"changeAir\",\"airType\":\"airChess\"}");
        _watch.Receive("{\"MT\":\"changeAudioInWatch\",\"playAudioInWatch\":\"false\"}");
        Assert.Equal(("airWhip", true), (_watch.Game, _watch.PlayAudioInWatch));
        // Even the two changes that were taken send nothing back; the phone already knows what it
        // chose.
        Assert.Empty(_sent);
    }

    /// <summary>
    /// Besides broken JSON, these are valid texts of the wrong shape: an array, a number as the
    /// type, and a null game. None may throw, draw an answer or move the watch from its starting
    /// game.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[\"needSync\"]")]
    [InlineData("{\"MT\":7}")]
    [InlineData("{\"MT\":\"needSync\"")]
    [InlineData("{\"MT\":\"changeAir\",\"airType\":null}")]
    public void TextsTheWatchCannotRead_AreIgnored(string text)
    {
        _watch.Receive(text);
        Assert.Empty(_sent);
        Assert.Equal("airBasketball", _watch.Game);
    }

    [Fact]
    public void BasketballThrows_MissOnceInFive_AndCountUp()
    {
        for (int i = 0; i < 1000; i++) _watch.Basketball();
        int misses = _sent.Count(t => t.EndsWith(",\"arg1\":\"miss\"}", StringComparison.Ordinal));
        // One miss in five gives about 200 in 1000 throws with a standard deviation near 13, so
        // the range leaves almost four deviations on either side.
        Assert.InRange(misses, 150, 250);
        Assert.StartsWith("{\"MT\":\"tovark\",\"airType\":\"airBasketball\",\"shotCount\":1000,\"arg1\":", _sent[^1]);
        // Hits and misses add up to 1000, so no throw went out without a result.
        Assert.Equal(1000 - misses, _sent.Count(t => t.EndsWith(",\"arg1\":\"hit\"}", StringComparison.Ordinal)));
        Assert.Equal(1000, _watch.CountOf("airBasketball"));
    }

    [Fact]
    public void AMotionOfAnotherGame_SwitchesTheWatchFirst()
    {
        // The watch starts in basketball, so the first slap sends changeAir before its motion; the
        // second is already in its game and sends only the motion.
        _watch.Slap(left: true);
        _watch.Slap(left: false);
        _watch.Golf(182);
        _watch.MotionOf("airFrisbee");
        // Golf comes back with a count of 1, from the swing above: a game's count is kept while
        // other games are played.
        _watch.NextGame();
        Assert.Equal(
        [
            "{\"MT\":\"changeAir\",\"airType\":\"airSlap\",\"shotCount\":0}",
            "{\"MT\":\"tovark\",\"airType\":\"airSlap\",\"shotCount\":1,\"arg1\":\"LeftSide\"}",
            "{\"MT\":\"tovark\",\"airType\":\"airSlap\",\"shotCount\":2,\"arg1\":\"RightSide\"}",
            "{\"MT\":\"changeAir\",\"airType\":\"airGolf\",\"shotCount\":0}",
            "{\"MT\":\"tovark\",\"airType\":\"airGolf\",\"shotCount\":1,\"arg1\":\"182\"}",
            "{\"MT\":\"changeAir\",\"airType\":\"airFrisbee\",\"shotCount\":0}",
            "{\"MT\":\"tovark\",\"airType\":\"airFrisbee\",\"shotCount\":1}",
            "{\"MT\":\"changeAir\",\"airType\":\"airGolf\",\"shotCount\":1}",
        ], _sent);
    }

    /// <summary>A sent text as the phone's dispatcher reads it.</summary>
    static InboundMessage Read(string text)
    {
        var m = new InboundMessage();
        Assert.True(m.TryDecode(text), text);
        return m;
    }

    [Fact]
    public void RandomGolfSwings_StayWithinTheSwingScale()
    {
        for (int i = 0; i < 200; i++) _watch.Golf();
        // The first text is the switch from basketball to golf, which has no arg1 to parse.
        foreach (var t in _sent.Skip(1))
        {
            var m = Read(t);
            Assert.InRange(int.Parse(m.Text("arg1")), 80, 250);
        }
    }

    [Fact]
    public void ItsAppIsEnded_FromItsEndUntilItSpeaksAgain()
    {
        Assert.False(_watch.Ended);
        _watch.End();
        Assert.True(_watch.Ended);
        _watch.Receive("{\"MT\":\"changeAir\",\"airType\":\"airWhip\"}");   // the phone's choice is no word of the watch
        Assert.True(_watch.Ended);
        _watch.SendSync();
        Assert.False(_watch.Ended);
    }

    [Fact]
    public void TheWatchesTexts_ReadOnThePhoneAsMeant()
    {
        // Following the phone sends nothing, so the motion is the first text in the list, the sync
        // the second and the end the third.
        _watch.Receive("{\"MT\":\"changeAir\",\"airType\":\"airWhip\"}");
        _watch.Motion();
        _watch.Receive("{\"MT\":\"needSync\"}");
        _watch.End();
        var shot = Read(_sent[0]);
        // A whip motion has no arg1, unlike a slap with its side or a golf swing with its number.
        Assert.Equal(("tovark", "airWhip", 1, false), (shot.Type, shot.Text("airType"), shot.Count("shotCount"), shot.Has("arg1")));
        var sync = Read(_sent[1]);
        Assert.Equal(("sync", "airWhip", 1, false), (sync.Type, sync.Text("airType"), sync.Count("shotCount"), sync.Flag("playAudioInWatch")));
        var end = Read(_sent[2]);
        Assert.Equal("end", end.Type);
    }

    /// <summary>
    /// Both sides build their texts in the protocol assembly, beside the names the readers use: each
    /// text carries its type under "MT" and only members that have a name there.
    /// </summary>
    [Fact]
    public void TheProtocolsTexts_SpeakItsNames()
    {
        Assert.Equal(AirTypeNames.All, WatchTexts.Games);
        // Names and order must both match, so a change to the enum needs the same change in the
        // list of names.
        Assert.Equal(Enum.GetNames<AirType>(), AirTypeNames.All);
        Assert.Equal(WatchTexts.DefaultLinkAddress, WatchLinkDefaults.Address);
        Assert.Equal(WatchMessages.NeedSync, WatchTexts.NeedSync);
        // The phone's builder and the watch's must give the same string for the same flag.
        foreach (bool flag in new[] { true, false })
            Assert.Equal(WatchMessages.ChangeAudioInWatch(flag), WatchTexts.ChangeAudioInWatch(flag));

        // The only member names a text may use; a text with a new member fails until its name is
        // added here.
        string[] members = [MemberNames.PingResult, MemberNames.MT, MemberNames.AirType, MemberNames.Arg1, MemberNames.ShotCount, MemberNames.PlayAudioInWatch];
        // A null type marks the ping answer, which has no MT and is checked by its result instead.
        var texts = new (string text, string? type)[]
        {
            (WatchTexts.PingSuccess, null),
            (WatchTexts.NeedSync, MessageTypes.NeedSync),
            (WatchTexts.End, MessageTypes.End),
            (WatchTexts.Sync(AirTypeNames.Golf, 3, true), MessageTypes.Sync),
            (WatchTexts.ChangeAir(AirTypeNames.Slap, 2), MessageTypes.ChangeAir),
            (WatchTexts.ChangeAudioInWatch(false), MessageTypes.ChangeAudioInWatch),
            (WatchTexts.Tovark(AirTypeNames.Whip, 1), MessageTypes.Tovark),
            (WatchTexts.Tovark(AirTypeNames.Slap, 1, Arg1Values.LeftSide), MessageTypes.Tovark),
            (WatchMessages.ChangeAir(AirTypeNames.Frisbee), MessageTypes.ChangeAir),
        };
        foreach (var (text, type) in texts)
        {
            using var doc = System.Text.Json.JsonDocument.Parse(text);
            Assert.All(doc.RootElement.EnumerateObject(), m => Assert.Contains(m.Name, members));
            if (type == null) Assert.Equal(PingResults.Success, doc.RootElement.GetProperty(MemberNames.PingResult).GetString());
            else Assert.Equal(type, doc.RootElement.GetProperty(MemberNames.MT).GetString());
        }
    }
}
