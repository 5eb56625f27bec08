/*
 * Checks that each hint's English and Chinese texts end with the sentence naming its test keys,
 * and that a key's label is the bare digit or, for Space, the word.
 */
using Wristcade.Content.Action;
using Wristcade.Engine.Platform;

namespace Wristcade.Game.Tests.Content;

/// <summary>The hints name the keys the controller reads, in both languages.</summary>
public class TestKeyHintTests
{
    [Theory]
    [InlineData("hint.airBasketball", "key 1 tries it", "按键 1 试玩")]
    [InlineData("hint.airSlap", "keys 5 and 6 try it", "按键 5 和 6 试玩")]
    [InlineData("hint.airFrisbee", "key 7 tries it", "按键 7 试玩")]
    public void Hint_NamesItsKeys(string term, string en, string zh)
    {
        // Single fails on a missing term and also on one listed twice.
        var (_, hintEn, hintZh) = Assert.Single(ActionTexts.ScreenTerms, t => t.term == term);
        Assert.EndsWith(en, hintEn);
        Assert.EndsWith(zh, hintZh);
    }

    [Fact]
    public void Label_IsTheKeysDigit() =>
        Assert.Equal(["1", "6", "8", "Space"], new[] { TestKeys.Basketball, TestKeys.SlapRight, TestKeys.RandomSwing, Key.Space }.Select(TestKeys.Label));
}
