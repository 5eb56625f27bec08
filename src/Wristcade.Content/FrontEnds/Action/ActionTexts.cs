/*
 * Holds the front end's texts as static rows of term, English and Chinese, and turns them into the
 * lookup table that the engine's localisation uses. Table() joins the guide rows, the screen rows
 * and the driving range's own list, then adds the Chinese labels of the simulated watch's keys.
 * ActionFrontEnd.Build installs the result before it creates the scene, whose UI names its texts
 * by term. A term is therefore a contract with other code: reword the language columns freely, but
 * rename a term only together with its users. The Chinese sentences in the first column of the
 * guide rows are such terms, not display text.
 */
using Wristcade.Engine.Languages;

namespace Wristcade.Content.Action;

/// <summary>The localisation table of the action-game front end (its driving range's texts included), in English and Chinese.</summary>
public static class ActionTexts
{
    /// <summary>The guide's terms: for each game the task line, then the how-to line.</summary>
    public static readonly (string term, string en, string zh)[] GuideTerms =
    [
        ("尝试完成1次airBasketball吧", "Try one basketball throw!", "尝试完成1次投篮吧"),
        ("使用佩戴手表的手发力airBasketball", "Throw upwards with the hand that wears the watch", "用戴手表的手向上发力投篮"),
        ("尝试完成1次airRevolver吧", "Try one revolver shot!", "尝试完成1次左轮射击吧"),
        ("使用佩戴手表的手发力airRevolver", "Aim with the watch hand and flick it up to fire", "戴手表的手瞄准，向上甩腕开枪"),
        ("尝试完成1次airWhip吧", "Try one crack of the whip!", "尝试完成1次甩鞭吧"),
        ("使用佩戴手表的手发力airWhip", "Swing the watch hand back, then down hard", "戴手表的手先向后扬起，再用力向下甩"),
        ("尝试完成1次airMotoPower吧", "Try one twist of the throttle!", "尝试完成1次拧油门吧"),
        ("使用佩戴手表的手发力airMotoPower", "Twist the watch wrist back like a throttle grip", "像拧油门一样向后转动戴手表的手腕"),
        ("尝试完成1次airSlap吧", "Try one slap!", "尝试完成1次拍击吧"),
        ("使用佩戴手表的手发力airSlap", "Swing the open watch hand sideways", "张开戴手表的手，横向挥动"),
        ("尝试完成1次airFrisbee", "Try one frisbee throw!", "尝试完成1次飞盘投掷"),
        ("使用佩戴手表的手发力airFrisbee", "Sweep the watch hand out across your body", "戴手表的手从身前横扫掷出"),
        ("尝试完成一次挥杆吧", "Try one golf swing!", "尝试完成一次挥杆吧"),
        ("使用佩戴手表的手发力挥杆", "Swing through with the hand that wears the watch", "使用佩戴手表的手发力挥杆"),
    ];

    /// <summary>The other texts of the screen: names, hints, tips, the notice and the buttons.</summary>
    public static readonly (string term, string en, string zh)[] ScreenTerms =
    [
        ("game.airBasketball", "Basketball", "篮球"),
        ("game.airRevolver", "Revolver", "左轮手枪"),
        ("game.airWhip", "Whip & Candle", "甩鞭灭烛"),
        ("game.airMotoPower", "Moto Power", "摩托油门"),
        ("game.airSlap", "Slap", "拍一拍"),
        ("game.airFrisbee", "Frisbee", "飞盘"),
        ("game.airGolf", "Driving Range", "高尔夫练习场"),
        ("hint.airBasketball", $"Throw with your watch hand  ·  key {Wristcade.Game.TestKeys.Label(Wristcade.Game.TestKeys.Basketball)} tries it", $"戴表的手投篮  ·  按键 {Wristcade.Game.TestKeys.Label(Wristcade.Game.TestKeys.Basketball)} 试玩"),
        ("hint.airRevolver", $"Flick your wrist up to fire  ·  key {Wristcade.Game.TestKeys.Label(Wristcade.Game.TestKeys.Revolver)} tries it", $"甩腕开枪  ·  按键 {Wristcade.Game.TestKeys.Label(Wristcade.Game.TestKeys.Revolver)} 试玩"),
        ("hint.airWhip", $"Crack the whip at the flame  ·  key {Wristcade.Game.TestKeys.Label(Wristcade.Game.TestKeys.Whip)} tries it", $"甩鞭打灭烛火  ·  按键 {Wristcade.Game.TestKeys.Label(Wristcade.Game.TestKeys.Whip)} 试玩"),
        ("hint.airMotoPower", $"Twist the throttle, faster and faster  ·  key {Wristcade.Game.TestKeys.Label(Wristcade.Game.TestKeys.MotoPower)} tries it", $"拧油门，越快越响  ·  按键 {Wristcade.Game.TestKeys.Label(Wristcade.Game.TestKeys.MotoPower)} 试玩"),
        ("hint.airSlap", $"Slap from the left or right  ·  keys {Wristcade.Game.TestKeys.Label(Wristcade.Game.TestKeys.SlapLeft)} and {Wristcade.Game.TestKeys.Label(Wristcade.Game.TestKeys.SlapRight)} try it", $"从左或右拍  ·  按键 {Wristcade.Game.TestKeys.Label(Wristcade.Game.TestKeys.SlapLeft)} 和 {Wristcade.Game.TestKeys.Label(Wristcade.Game.TestKeys.SlapRight)} 试玩"),
        ("hint.airFrisbee", $"Throw, and the dog may catch it  ·  key {Wristcade.Game.TestKeys.Label(Wristcade.Game.TestKeys.Frisbee)} tries it", $"掷出飞盘，小狗会去接  ·  按键 {Wristcade.Game.TestKeys.Label(Wristcade.Game.TestKeys.Frisbee)} 试玩"),
        ("hint.airGolf", "Swing your watch hand to drive  ·  hold right click", "挥动戴表的手击球  ·  按住右键"),
        ("swipe", "Drag to choose a game  ·  a key's try keeps no score: the simulated watch does", "左右拖动选择游戏  ·  按键试玩不计分，模拟手表会计分"),
        ("score.title", "SCORE", "得分"),
        ("score.tens", "TENS", "十位"),
        ("score.units", "UNITS", "个位"),
        ("start.title", "Wristcade", "腕上游乐场"),
        ("start.body", "Your watch is the controller.\nMove, and the game answers.", "手表就是手柄。\n挥一挥，游戏就有回应。"),
        ("watch.title", "Open Wristcade on your watch", "请在手表上打开腕上游乐场"),
        ("watch.body", "This tip closes when the watch app speaks.\nA desktop watch connects to\n{0}", "手表应用连接后，此提示会自动关闭。\n电脑上的手表请连接\n{0}"),
        ("watch.connected", "{0} is connected.\nThis tip closes when its app speaks.", "{0}已连接。\n手表应用发来消息后，此提示会自动关闭。"),
        ("watch.peer.sim", "The simulated watch", "模拟手表"),
        ("watch.peer", "A watch at {0}", "位于 {0} 的手表"),
        ("watch.consent", "The watch link opens once you agree to the privacy notice.", "同意隐私说明后，手表连接才会开启。"),
        ("watch.off", "This session has no watch link ({0}).\nPlay without a watch: the keys try each game.", "本次运行没有手表连接（{0}）。\n不用手表也能玩：按键可以试玩每个游戏。"),
        ("watch.down", "The watch link is not running:\n{0}", "手表连接未能启动：\n{0}"),
        ("watch.none", "This tip closes when the watch app speaks.", "手表应用连接后，此提示会自动关闭。"),
        ("sim.keys", "Simulated watch:", "模拟手表："),
        ("watch.sim", "Use the simulated watch", "使用模拟手表"),
        ("watch.gone.title", "The watch is gone: the game is paused", "手表已断开：游戏已暂停"),
        ("watch.gone", "Nothing more came from the watch.\nTo play on, open Wristcade on the watch again, or open the page on the phone again (scan the code if it asks). This closes when the watch is back.",
            "手表没有再发来任何消息。\n要继续玩，请在手表上重新打开腕上游乐场，或在手机上重新打开页面（如有需要请重新扫码）。手表回来后此提示会自动关闭。"),
        ("phone.title", "Open Wristcade on your watch or phone", "请在手表或手机上打开腕上游乐场"),
        ("phone.body", "Scan the code with your phone to play with it as the watch, on the same Wi-Fi. Its browser warns of the game's own certificate: go on to the page.\n{0}",
            "用手机扫描二维码，把手机当作手表来玩（连同一个 Wi-Fi）。浏览器会提示本游戏自带的证书，继续访问即可。\n{0}"),
        ("phone.watchToo", "A desktop watch connects to {0}", "电脑上的手表请连接 {0}"),
        ("phone.off", "A phone can be the watch too: start the game with {0}.", "手机也能当手表：用 {0} 启动游戏。"),
        ("phone.down", "The phone link is not running: {0}", "手机连接未能启动：{0}"),
        ("watch.skip", "Play without a watch", "不用手表直接玩"),
        ("guide.done", "Great, you've got it!", "太棒了，你学会了！"),
        ("privacy.title", "Before you play", "开始之前"),
        ("privacy.body",
            "Wristcade connects to your smart watch to receive your arm motions, the game you pick there and the " +
            "score it counts. It sends the watch the game you choose here and where sounds should play.\n\n" +
            "Nothing leaves your devices: only your consent, your settings, the latest scores and the driving range's shots are kept on this computer.",
            "腕上游乐场会连接你的智能手表，接收手臂动作、你在手表上选择的游戏和计数；" +
            "同时把你在这里选择的游戏和声音播放位置发送给手表。\n\n" +
            "数据不会离开你的设备：这台电脑只保存你的同意、设置、最近的得分和练习场的击球记录。"),
        ("privacy.agree", "Agree and continue", "同意并继续"),
        ("privacy.quit", "Quit", "退出"),
        ("settings.title", "Settings", "设置"),
        ("settings.volume", "Volume", "音量"),
        ("settings.mute", "Mute", "静音"),
        ("settings.unmute", "Sound on", "取消静音"),
        ("settings.routing", "Sounds play", "声音播放"),
        ("settings.here", "Here", "在电脑上"),
        ("settings.onwatch", "On the watch", "在手表上"),
        ("settings.fullscreen", "Fullscreen (F11)", "全屏（F11）"),
        ("settings.on", "On", "开"),
        ("settings.off", "Off", "关"),
        ("settings.language", "Language", "语言"),
        ("settings.english", "English", "English"),
        ("settings.chinese", "中文", "中文"),
        ("settings.flight", "Ball flight", "球的飞行"),
        ("settings.classic", "Classic", "经典"),
        ("settings.real", "True to life", "真实"),
        ("settings.lefthanded", "Left-handed", "左手"),
        ("settings.tips", "Show the welcome and tips again", "再次显示欢迎和提示"),
        ("settings.forget", "Forget my consent and scores", "忘记我的同意和得分"),
        ("settings.forget.ask", "Forget your consent and every score kept on this computer? The privacy notice then shows again.",
            "要忘记你的同意和这台电脑上保存的所有得分吗？之后会再次显示隐私说明。"),
        ("settings.forget.yes", "Forget", "忘记"),
        ("settings.forget.no", "Cancel", "取消"),
        ("score.23", "23!", "23!"),
        ("score.60", "60!", "60!"),
    ];

    /// <summary>The simulated watch's keys in Chinese ("simkey.X"); in English the host's own words are shown.</summary>
    public static readonly (char key, string zh)[] SimWatchKeysZh =
    [
        ('T', "手表当前游戏的动作"), ('B', "投篮"), ('V', "左轮射击"), ('W', "甩鞭"), ('O', "拧油门"), ('L', "从左拍"),
        ('R', "从右拍"), ('F', "掷飞盘"), ('G', "挥杆"), ('N', "下一个游戏"), ('M', "切换声音位置"), ('S', "发送同步"), ('E', "结束"),
    ];

    /// <summary>
    /// Builds a new table on each call from arrays that are filled once, when the class is
    /// initialised. The key labels inside the "hint." rows are put in at that moment through
    /// TestKeys.Label, so calling this again yields the same hints. Rows with {0}, such as
    /// "watch.connected", are plain strings rather than interpolated ones: the placeholder goes
    /// into the table as it stands, and whoever shows the text has to fill it in. A translation
    /// must keep the same placeholder in both languages, or the filled-in value is lost in one of
    /// them.
    /// </summary>
    public static LocalizationTable Table()
    {
        // Local until it is returned, so the caller gets a table with all the rows in it and no
        // reader can meet a half-filled one.
        var t = new LocalizationTable();
        // Each row becomes two entries under one term, one per language code. The row
        // ("privacy.quit", "Quit", "退出") gives "Quit" under "en" and "退出" under "zh". Concat joins
        // the three lists lazily without copying them, in the order guide, screen, range; it
        // matches the tuples by position, so a list with its columns in another order would still
        // compile and swap the languages. Concat also removes no duplicates: a term present in two
        // lists is added twice, so keep terms unique across all three. A new text needs only a new
        // row in one of the lists, as this loop picks it up.
        foreach (var (term, en, zh) in GuideTerms.Concat(ScreenTerms).Concat(Range.RangeTexts.Terms)) t.Add(term, "en", en).Add(term, "zh", zh);
        // These entries get a "zh" text only, so an "en" lookup of a "simkey." term finds nothing
        // from here and the code that shows the legend needs its own English words. The term is
        // the prefix plus the key's character: 'T' gives "simkey.T", since adding a char to a
        // string appends the letter and not its number. The letters are upper case, and the code
        // that looks them up has to form the term in the same way.
        foreach (var (key, zh) in SimWatchKeysZh) t.Add("simkey." + key, "zh", zh);
        // The table goes back without being kept here, so the caller owns it; changing its entries
        // leaves the static rows, and tables from other calls, as they were.
        return t;
    }
}
