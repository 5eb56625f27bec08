using Wristcade.Engine.Core;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Timing;

namespace Wristcade.Engine.UI;

/// <summary>UI lookups and the tweens of panels and graphics.</summary>
public static class UIExtensions
{
    /// <summary>First component of this type on the object or an ancestor.</summary>
    public static T? GetComponentInParents<T>(this GameObject o) where T : class
    {
        for (var cur = o; cur != null; cur = cur.Parent)
            if (cur.GetComponent<T>() is { } t) return t;
        return null;
    }

    /// <summary>Fades a panel's opacity.</summary>
    public static ValueTween<float> FadeTo(this CanvasGroup g, float alpha, float duration, float delay = 0, Ease ease = Ease.OutQuad) =>
        (ValueTween<float>)g.Engine.Tweens.To(() => g.Alpha, v => g.Alpha = v, alpha, duration, delay, ease).SetTarget(g);

    public static ValueTween<Color> ColorTo(this Graphic g, Color to, float duration, float delay = 0, Ease ease = Ease.OutQuad) =>
        (ValueTween<Color>)g.Engine.Tweens.To(() => g.Color, v => g.Color = v, to, duration, delay, ease).SetTarget(g);
}
