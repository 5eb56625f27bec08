/*
 * Supplies the golf front end's wording in English and Chinese as one lookup table. Rows pair a
 * term with its two texts, and Table flattens them, together with the rows borrowed from the
 * action games and the range, into a fresh LocalizationTable. GolfUi refers to these texts by term
 * only, so a renamed term has to change there too.
 */
using Wristcade.Content.Action;
using Wristcade.Engine.Languages;

namespace Wristcade.Content.Golf;

/// <summary>The localisation table of the golf front end: its own texts beside the tips and notice it shares with the action games.</summary>
public static class GolfTexts
{
    /// <summary>
    /// GolfUi builds some terms by joining "golf." or "golf.hole." to a mode's name, so those
    /// suffixes must match the entries of ModeCaption.Modes. Numbered slots such as {0} must mean
    /// the same value in both languages. The yardages are plain text, not computed from GolfHoles:
    /// the range's cup lies at z = 220, and the training path's legs plus the last stretch to its
    /// cup add up to about 379 yards, shown as 380. Moving a cup means editing both languages here.
    /// </summary>
    public static readonly (string term, string en, string zh)[] Terms =
    [
        ("golf.golfSwing", "Driving", "开球练习"),
        ("golf.golfPutter", "Putting", "推杆练习"),
        ("golf.golfTraining", "Training Hole", "训练洞"),
        ("golf.golfMap", "Course Map", "球场地图"),
        ("golf.record", "BEST {0} ({1})  ·  LAST {2} ({3})  ·  {4}", "最佳 {0}（{1} 杆）  ·  上次 {2}（{3} 杆）  ·  {4}"),
        ("golf.record.none", "No round holed yet", "还没有打完一轮"),
        ("golfhint.golfSwing", "Drive at the flag, as many balls as you like", "朝旗杆开球，想打几球就打几球"),
        ("golfhint.golfPutter", "Sink the putt: near the cup it sizes itself", "把球推进洞：靠近洞口时力度自动调节"),
        ("golfhint.golfTraining", "Par 4 · 380 yards: play it to the cup", "四杆洞 · 380 码：一路打进洞"),
        ("golfhint.golfMap", "Par 5 · 520 yards, with the map beside you", "五杆洞 · 520 码，地图在旁"),
        ("golf.keys", "Right button: hold to charge, release to swing  ·  arrow keys or wheel: aim  ·  middle button: start again", "右键：按住蓄力，松开挥杆  ·  方向键或滚轮：瞄准  ·  中键：重新开始"),
        ("golf.swipe", "Drag to choose a golf mode", "左右拖动选择高尔夫模式"),
        ("golf.strokes", "STROKES", "杆数"),
        ("golf.drives", "DRIVES", "击球数"),
        ("golf.last", "LAST SWING", "上一杆"),
        ("golf.topin", "TO THE PIN", "距球洞"),
        ("golf.toflag", "TO THE FLAG", "距旗杆"),
        ("golf.wait", "Wait for the ball", "请等球停下"),
        ("golf.hole.golfSwing", "Driving range · flag at 220 yds", "练习场 · 旗杆 220 码"),
        ("golf.hole.golfPutter", "Practice green", "练习果岭"),
        ("golf.hole.golfTraining", "Hole 1 · 380 yds", "第 1 洞 · 380 码"),
        ("golf.hole.golfMap", "Hole 2 · 520 yds", "第 2 洞 · 520 码"),
        ("golf.guide.title", "Golf with your watch", "用手表打高尔夫"),
        ("golf.guide.body",
            "Swing the hand that wears the watch like a club: the harder the swing, the farther the ball. A swing of " +
            "50 yards or less is a putt. Without a watch, hold the right mouse button to charge and let go to swing; " +
            "the middle button starts the hole again.",
            "像挥球杆一样挥动戴手表的手：挥得越用力，球飞得越远。50 码及以内是推杆。没有手表时，按住鼠标右键蓄力，松开即挥杆；中键重新开始本洞。"),
        ("golf.guide.ok", "Let's play", "开始吧"),
        ("golf.map", "MAP", "地图"),
        ("golfwatch.connected", "{0} is connected: swing away, then close this tip.", "{0}已连接：挥杆吧，然后关闭此提示。"),
        ("golfwatch.none", "Swing with the watch app open, or play with the mouse.", "打开手表应用挥杆，或用鼠标来玩。"),
        ("golfwatch.body", "Swing with the watch app open, or play with the mouse.\nA desktop watch connects to\n{0}", "打开手表应用挥杆，或用鼠标来玩。\n电脑上的手表请连接\n{0}"),
    ];

    /// <summary>The golf texts with the home screen's, the guide's and the range's (the driving mode has the range's shot panel).</summary>
    public static LocalizationTable Table()
    {
        var t = new LocalizationTable();
        // Each row gives two entries: "golf.map" is added as "MAP" under "en" and as "地图" under
        // "zh". Concat needs all four lists to share one row type, so a third language means
        // widening every list.
        foreach (var (term, en, zh) in ActionTexts.ScreenTerms.Concat(ActionTexts.GuideTerms).Concat(Range.RangeTexts.Terms).Concat(Terms)) t.Add(term, "en", en).Add(term, "zh", zh);
        return t;
    }
}
