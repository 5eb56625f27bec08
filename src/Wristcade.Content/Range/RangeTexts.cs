/*
 * Holds the range and course wording as rows of key, English and Chinese, with keys that RangeUi
 * names when it builds its labels.
 */
namespace Wristcade.Content.Range;

/// <summary>The texts of the driving range and the course view, in English and Chinese.</summary>
internal static class RangeTexts
{
    /// <summary>
    /// A key must match its use exactly, and {0} must stay in both languages as the number's place.
    /// </summary>
    public static readonly (string term, string en, string zh)[] Terms =
    [
        ("range.list", "DISTANCE  ·  YARDS", "距离  ·  码"),
        ("range.carry", "CARRY", "飞行"),
        ("range.total", "TOTAL", "总距离"),
        ("range.apex", "HEIGHT", "最高点"),
        ("range.yd", "yd", "码"),
        ("range.charge", "Power  ·  {0} yd", "力度  ·  {0} 码"),
        ("range.keys", "Hold right click to charge a swing  ·  key 8: a random swing  ·  middle click clears", "按住右键蓄力击球  ·  按键 8 随机击球  ·  中键清场"),
        ("course.title", "COURSE", "球场"),
        ("course.strokes", "STROKES", "杆数"),
        ("course.keys", "Space putt  ·  right click drive", "空格 推杆  ·  右键 开球"),
    ];
}
