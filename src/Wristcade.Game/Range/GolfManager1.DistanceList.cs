/*
 * Shows each swing's distance in a list of four text entries, reusing the top one as the new
 * bottom one. A routine started per swing rotates the entries, starts their fades and scaling,
 * then counts the number up frame by frame. Several routines can overlap, sharing distanceTexts
 * and _listClears, so each rechecks both every frame. watchDistance must be set before the routine
 * starts.
 */
using System.Collections;
using System.Numerics;
using Wristcade.Engine.Core;
using Wristcade.Engine.Timing;
using Wristcade.Engine.UI;

namespace Wristcade.Game.Range;

// The distance list: the newest swing counted up at the bottom, the older ones fading and shrinking
// above it.
public partial class GolfManager1
{
    // Counts the clears of the list: a count-up begun before a clear stops writing into it.
    int _listClears;

    /// <summary>Shows the latest distance again (nothing in the range calls it).</summary>
    public void SetDistance() => StartRoutine(ShowNewDistanceText());

    IEnumerator ShowNewDistanceText()
    {
        int clears = _listClears;
        float inputDistance = watchDistance;
        bool rotated = false;
        // A bottom entry still at "0" is unused, so the first swing after a clear fills it without
        // rotating.
        if (distanceTexts.Length >= 4 && TextOf(distanceTexts[3]) != "0")
        {
            var container = distanceTexts[3].GameObject.Parent;
            distanceTexts[0].GameObject.SetAsLastSibling();
            if (container != null)
            {
                container.GetComponent<LayoutGroup>()?.Rebuild();
                distanceTexts = container.GetComponentsInChildren<CanvasGroup>(includeHidden: true).ToArray();
            }
            rotated = true;
        }
        // Keeps this swing's order, since a later swing replaces the distanceTexts array while
        // this count still runs.
        var m_distanceTexts = distanceTexts;
        if (m_distanceTexts.Length < 4) yield break;
        var newest = m_distanceTexts[3];
        newest.FadeTo(1, 0);
        m_distanceTexts[2].FadeTo(TextOf(m_distanceTexts[2]) == "0" ? 0 : 0.1f, 0.2f);
        m_distanceTexts[1].FadeTo(TextOf(m_distanceTexts[1]) == "0" ? 0 : 0.04f, 0.2f);
        m_distanceTexts[0].FadeTo(0, 0.2f);
        if (rotated) newest.Transform.LocalScale = Vector3.Zero;
        newest.Transform.ScaleTo(new Vector3(1, -1, 1), 0.2f);
        m_distanceTexts[2].Transform.ScaleTo(new Vector3(0.7f, -0.7f, 0.7f), 0.2f);
        m_distanceTexts[1].Transform.ScaleTo(new Vector3(0.5f, -0.5f, 0.5f), 0.2f);
        m_distanceTexts[0].Transform.ScaleTo(new Vector3(0.2f, -0.2f, 0.2f), 0.2f);

        bool topReset = false;
        // At 100 yards the power is 1, so the count lasts flyTimebase + 1 seconds whatever the
        // exponent.
        float fadeTimeMax = flyTimebase + MathF.Pow(watchDistance / 100, flyTimePow);
        float fadeTime = 0;
        while (true)
        {
            if (clears != _listClears) yield break;
            // Written negated so that a NaN duration also ends at once with the final number.
            if (!(fadeTime < fadeTimeMax))
            {
                SetText(newest, WholeText.F0(inputDistance));
                yield break;
            }
            // By 0.2 s the top entry has faded out, so its text changes unseen.
            if (fadeTime > 0.2f && !topReset)
            {
                topReset = true;
                SetText(m_distanceTexts[0], "1");
            }
            // Three later rotations bring this entry to the top, where counting on would overwrite
            // its reset text.
            if (distanceTexts.Length > 0 && newest == distanceTexts[0]) yield break;
            SetText(newest, WholeText.F0(inputDistance * Mathx.Clamp01(fadeTime / fadeTimeMax)));
            if (distanceTexts.Length > 0) distanceTexts[0].GameObject.Parent?.GetComponent<LayoutGroup>()?.Rebuild();
            yield return null;
            fadeTime += Time.DeltaTime;
        }
    }

    static UIText? TextComponent(CanvasGroup entry) => entry.GameObject.FindChild("DistanceText")?.GetComponent<UIText>();
    /// <summary>
    /// An entry without a text gives "", which counts as used because it differs from "0".
    /// </summary>
    static string TextOf(CanvasGroup entry) => TextComponent(entry)?.Text ?? "";
    static void SetText(CanvasGroup entry, string text) { if (TextComponent(entry) is { } t) t.Text = text; }
}
