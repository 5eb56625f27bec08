/*
 * Checks how a term becomes text: first in the chosen language, then in English, then as the term
 * itself. It also checks that a Localize component writes this text into the UIText on the same
 * object and keeps it up to date as the language or term changes.
 */
using Wristcade.Engine.Core;
using Wristcade.Engine.Languages;
using Wristcade.Engine.UI;

namespace Wristcade.Engine.Tests;

public class LocalizationTests
{
    /// <summary>
    /// "guide" has both languages, "onlyEnglish" lacks the Chinese one and so exercises the
    /// fallback.
    /// </summary>
    static LocalizationTable Table() => new LocalizationTable()
        .AddTexts("guide", "Swing your arm", "挥动手臂")
        .Add("onlyEnglish", "en", "Score");

    [Theory]
    [InlineData("en", "guide", "Swing your arm")]
    [InlineData("zh", "guide", "挥动手臂")]
    [InlineData("zh-CN", "guide", "挥动手臂")]
    [InlineData("zh_TW.UTF-8", "guide", "挥动手臂")]
    [InlineData("zh", "onlyEnglish", "Score")]          // missing in Chinese: the English text
    [InlineData("zh", "noSuchTerm", "noSuchTerm")]      // missing everywhere: the term itself
    [InlineData("fr", "guide", "Swing your arm")]
    [InlineData("", "guide", "Swing your arm")]
    public void Get_FallsBackToEnglish_ThenToTheTerm(string language, string term, string expected)
    {
        var l = new Localization { Table = Table() };
        // Region and encoding endings do not matter: "zh_TW.UTF-8" finds the same text as "zh". An
        // unknown or empty code ends up with English.
        l.SetLanguage(language);
        Assert.Equal(expected, l.Get(term));
    }

    [Fact]
    public void Localize_ShowsItsTerm_AndFollowsLanguageAndTermChanges()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        engine.Localization.Table = Table();
        engine.Localization.SetLanguage("en");
        var o = engine.Scene.CreateObject("Guide");
        var text = o.AddComponent<UIText>();
        var loc = o.AddComponent<Localize>();
        loc.Term = "guide";
        // No step has run: setting the term fills the text at once. The language change below is
        // only read after a step.
        Assert.Equal("Swing your arm", text.Text);

        engine.Localization.SetLanguage("zh");
        engine.Step(1f / 60);
        Assert.Equal("挥动手臂", text.Text);

        loc.Term = "missing";
        Assert.Equal("missing", text.Text);
    }

    [Fact]
    public void Localize_AddedBeforeItsText_FillsTheTextInTheNextFrame()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        engine.Localization.Table = Table();
        engine.Localization.SetLanguage("en");
        var o = engine.Scene.CreateObject("Guide");
        // There is no UIText to fill when the term is set, so the text must be picked up in the
        // step that follows.
        o.AddComponent<Localize>().Term = "onlyEnglish";
        var text = o.AddComponent<UIText>();
        engine.Step(1f / 60);
        Assert.Equal("Score", text.Text);
    }
}
