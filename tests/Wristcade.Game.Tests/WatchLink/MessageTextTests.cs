/*
 * Compares outbound JSON texts with full literals, so member order, spacing and letter case all
 * count: a C# bool must come out as true, not True, and an enum member's name serves unchanged as
 * an airType.
 */
namespace Wristcade.Game.Tests.WatchLink;

public sealed class MessageTextTests
{
    [Fact]
    public void OutboundTexts_AreExact_WithoutSpaces_AndTheFlagInLowerCase()
    {
        Assert.Equal("{\"MT\":\"needSync\"}", WatchMessages.NeedSync);
        Assert.Equal("{\"MT\":\"changeAir\",\"airType\":\"airSlap\"}", WatchMessages.ChangeAir("airSlap"));
        Assert.Equal("{\"MT\":\"changeAir\",\"airType\":\"airGolf\"}", WatchMessages.ChangeAir(nameof(AirType.airGolf)));
        Assert.Equal("{\"MT\":\"changeAudioInWatch\",\"playAudioInWatch\":true}", WatchMessages.ChangeAudioInWatch(true));
        Assert.Equal("{\"MT\":\"changeAudioInWatch\",\"playAudioInWatch\":false}", WatchMessages.ChangeAudioInWatch(false));
    }
}
