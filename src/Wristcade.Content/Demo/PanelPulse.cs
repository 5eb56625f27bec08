/*
 * Runs one endless routine from Start that drives the object's CanvasGroup, reading the four
 * timings anew on each pass; without a CanvasGroup it ends at once.
 */
using System.Collections;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Timing;
using Wristcade.Engine.UI;

namespace Wristcade.Content.Demo;

/// <summary>Fades its panel in, holds it, fades it out, waits, and again.</summary>
public sealed class PanelPulse : Component
{
    public float FadeIn { get; set; } = 0.6f;
    public float Hold { get; set; } = 2.4f;
    public float FadeOut { get; set; } = 0.6f;
    public float Gap { get; set; } = 1.0f;

    protected override void Start() => StartRoutine(Run());

    IEnumerator Run()
    {
        var group = GetComponent<CanvasGroup>();
        if (group == null) yield break;
        while (true)
        {
            group.FadeTo(1, FadeIn, ease: Ease.OutQuad);
            // The fade itself is not yielded on, so this wait covers it too: 0.6 + 2.4 = 3 s by
            // default.
            yield return new WaitForSeconds(FadeIn + Hold);
            group.FadeTo(0, FadeOut, ease: Ease.InQuad);
            yield return new WaitForSeconds(FadeOut + Gap);
        }
    }
}
