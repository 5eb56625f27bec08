/*
 * Compares the text of the phone page's scripts with the tables the C# side uses, so that the two
 * cannot drift apart unnoticed. Regular expressions cut the protocol table, the game names and the
 * file references out of the served text. The layout of the scripts, such as marker comments and
 * single quotes, therefore matters: a reformatted script can fail here though it still runs.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Wristcade.Content.Action;
using Wristcade.Desktop.WatchLink;
using Wristcade.Watch;

namespace Wristcade.Desktop.Tests.Watch;

/// <summary>The phone page as the app serves it, held to the protocol assembly's table and the app's names.</summary>
public sealed partial class PhonePageTests
{
    /// <summary>
    /// The captured table is parsed as JSON, so in the script it must keep to JSON's stricter form,
    /// with quoted keys and no trailing commas.
    /// </summary>
    [GeneratedRegex(@"// protocol table begins\s*export const PROTOCOL = Object\.freeze\(\s*(?<table>\{.*\})\s*\);\s*// protocol table ends", RegexOptions.Singleline)]
    private static partial Regex ProtocolTable();

    [Fact]
    public void ThePagesProtocolTable_IsTheProtocols()
    {
        var m = ProtocolTable().Match(PhonePage.Text("protocol.mjs"));
        Assert.True(m.Success, "protocol.mjs holds no table between its markers");
        var page = JsonNode.Parse(m.Groups["table"].Value);
        var watch = JsonSerializer.SerializeToNode(WatchTexts.Table);
        // The order of members within an object does not count here, but the order of array items
        // does.
        Assert.True(JsonNode.DeepEquals(page, watch), $"the page's table:\n{page}\nthe protocol's:\n{watch}");
    }

    [GeneratedRegex(@"'(?<game>air\w+)\.name': '(?<name>[^']*)'")]
    private static partial Regex GameName();

    [Fact]
    public void ThePageNamesTheGames_AsTheAppDoes_InBothLanguages()
    {
        var names = GameName().Matches(PhonePage.Text("phone.mjs")).Select(m => (m.Groups["game"].Value, m.Groups["name"].Value)).ToList();
        var app = ActionTexts.ScreenTerms.Where(t => t.term.StartsWith("game.", StringComparison.Ordinal)).ToList();
        // The page must list all English names first, then all Chinese ones, each in the app's
        // order. The slice drops "game.", so "game.airGolf" becomes "airGolf".
        var expected = app.Select(t => (t.term[5..], t.en)).Concat(app.Select(t => (t.term[5..], t.zh))).ToList();
        Assert.Equal(expected, names);
        Assert.Equal(WatchTexts.Games, app.Select(t => t.term[5..]));
    }

    [GeneratedRegex(@"(?:href|src)=""(?<path>/phone[^""]*)""|from '\./(?<module>[\w-]+\.mjs)'")]
    private static partial Regex Reference();

    [Fact]
    public void EveryFileThePageLoads_IsServed()
    {
        var files = new[] { "phone.html", "phone.mjs", "watch.mjs", "recognizer.mjs", "tryout.mjs", "link.mjs", "sounds.mjs" };
        // A reference is either a full /phone path or a module beside the page, which gets the
        // page's path in front; a module imported by several scripts counts once.
        var refs = files.SelectMany(f => Reference().Matches(PhonePage.Text(f)))
            .Select(m => m.Groups["path"].Success ? m.Groups["path"].Value : PhonePage.Path + "/" + m.Groups["module"].Value).Distinct().ToList();
        Assert.Equal(9, refs.Count);   // the two styles, the page's script and the six modules it imports
        Assert.All(refs, r => Assert.True(PhonePage.TryGet(r, out _, out _), r));
    }
}
