using System.Numerics;

namespace Wristcade.Engine;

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

    public static ValueTween<Vector3> ScaleTo(this Transform t, Vector3 to, float duration, float delay = 0, Ease ease = Ease.OutQuad) =>
        (ValueTween<Vector3>)t.GameObject.Engine.Tweens.To(() => t.LocalScale, v => t.LocalScale = v, to, duration, delay, ease).SetTarget(t);

    public static ValueTween<Vector3> MoveTo(this Transform t, Vector3 to, float duration, float delay = 0, Ease ease = Ease.OutQuad) =>
        (ValueTween<Vector3>)t.GameObject.Engine.Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, to, duration, delay, ease).SetTarget(t);

    public static ValueTween<float> FloatTo(this Material m, Engine engine, string property, float to, float duration, float delay = 0, Ease ease = Ease.OutQuad) =>
        (ValueTween<float>)engine.Tweens.To(() => m.GetFloat(property), v => m.SetFloat(property, v), to, duration, delay, ease).SetTarget(m);
}
