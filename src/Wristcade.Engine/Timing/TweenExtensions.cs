/*
 * Each helper gives the engine's TweenRunner a getter and setter over the object and tags the
 * tween with that object, so TweenRunner.Kill can find it by transform or material.
 */
using System.Numerics;
using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;

namespace Wristcade.Engine.Timing;

/// <summary>Tweens of a transform's scale and position and of a material's float property.</summary>
public static class TweenExtensions
{
    /// <summary>
    /// The start scale is read once the delay has passed, not at this call; with neither delay nor
    /// duration, the end value is set before this returns.
    /// </summary>
    public static ValueTween<Vector3> ScaleTo(this Transform t, Vector3 to, float duration, float delay = 0, Ease ease = Ease.OutQuad) =>
        (ValueTween<Vector3>)t.GameObject.Engine.Tweens.To(() => t.LocalScale, v => t.LocalScale = v, to, duration, delay, ease).SetTarget(t);

    public static ValueTween<Vector3> MoveTo(this Transform t, Vector3 to, float duration, float delay = 0, Ease ease = Ease.OutQuad) =>
        (ValueTween<Vector3>)t.GameObject.Engine.Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, to, duration, delay, ease).SetTarget(t);

    public static ValueTween<float> FloatTo(this Material m, GameEngine engine, string property, float to, float duration, float delay = 0, Ease ease = Ease.OutQuad) =>
        (ValueTween<float>)engine.Tweens.To(() => m.GetFloat(property), v => m.SetFloat(property, v), to, duration, delay, ease).SetTarget(m);
}
