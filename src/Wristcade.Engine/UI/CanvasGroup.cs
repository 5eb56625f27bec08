/*
 * Walks from an object up through its parents: AlphaOf yields the opacity behind
 * Graphic.EffectiveColor, and Reachable decides whether Button takes its disabled tint.
 */
using Wristcade.Engine.Core;
using Wristcade.Engine.SceneGraph;

namespace Wristcade.Engine.UI;

/// <summary>An opacity for everything below it; nested groups multiply.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    public static float AlphaOf(GameObject o)
    {
        float a = 1;
        for (var cur = o; cur != null; cur = cur.Parent)
        {
            var comps = cur.ComponentList;
            // Each factor is clamped before multiplying, so alphas 0.5 and 2 give 0.5, not 1.
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup { Destroyed: false, Enabled: true } g) a *= Mathx.Clamp01(g.Alpha);
        }
        return a;
    }

    internal static bool Reachable(GameObject o)
    {
        // One enabled group with either flag off is enough, whatever closer groups allow.
        for (var cur = o; cur != null; cur = cur.Parent)
            if (cur.GetComponent<CanvasGroup>() is { Enabled: true } g && (!g.Interactable || !g.BlocksRaycasts)) return false;
        return true;
    }
}
