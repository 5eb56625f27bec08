using System.Numerics;
using Wristcade.Engine.Platform;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Timing;
using Wristcade.Engine.UI;

namespace Wristcade.Game.Range;

/// <summary>What the driving range and the golf-mode controllers do alike with their balls and views.</summary>
internal static class GolfViews
{
    /// <summary>
    /// A hidden copy of a scene's ball that fresh balls are spawned from, so the pool reuses the balls
    /// it takes back; copies of copies would each start a pool of their own.
    /// </summary>
    public static GameObject BallTemplate(GameObject source)
    {
        bool shown = source.ActiveSelf;
        source.SetActive(false);
        var template = source.Engine.Scene.Instantiate(source, source.Parent);
        template.Name = source.Name + " (template)";
        source.SetActive(shown);
        return template;
    }

    /// <summary>True (and <paramref name="screenRect"/> takes the new size) when the screen's size differs from the one a view was made for.</summary>
    public static bool ScreenChanged(ref Vector2 screenRect, ScreenState screen)
    {
        var now = new Vector2(screen.Width, screen.Height);
        if ((now - screenRect).LengthSquared() < 1e-10f) return false;
        screenRect = now;
        return true;
    }

    /// <summary>
    /// The marker under a ball: it follows the ball over the ground at its own height and shrinks to
    /// half size as the ball climbs from 99 to 199 above <paramref name="tee"/> (the ball's local tee position).
    /// </summary>
    public static void FollowBall(Transform marker, Transform ball, Vector3 tee)
    {
        var b = ball.Position;
        marker.Position = new Vector3(b.X, marker.Position.Y, b.Z);
        float s = MarkerScale(ball.LocalPosition.Y - tee.Y);
        marker.LocalScale = new Vector3(s, s, s);
    }

    /// <summary>100 / (h + 1) clamped to 0.5..1, for a ball <paramref name="h"/> above the tee; half size when h is not a number.</summary>
    public static float MarkerScale(float h)
    {
        float s = 100 / (h + 1);
        return float.IsNaN(s) ? 0.5f : Math.Clamp(s, 0.5f, 1f);
    }

    /// <summary>
    /// Whether a ball <paramref name="offset"/> from its tee has left the play area: not a number, more
    /// than <paramref name="depth"/> below the tee, or farther than <paramref name="distance"/> from it
    /// over the ground.
    /// </summary>
    public static bool IsLost(Vector3 offset, float depth, float distance)
    {
        if (!float.IsFinite(offset.X) || !float.IsFinite(offset.Y) || !float.IsFinite(offset.Z)) return true;
        return offset.Y < -depth || new Vector2(offset.X, offset.Z).LengthSquared() > distance * distance;
    }
}

/// <summary>
/// A panel faded toward its target anew every frame, as the range's views do. Fades restarted every
/// frame creep toward their end in ever smaller steps, and near 1 a float's step is too coarse to take
/// them: a frame in which the panel stands within <see cref="CloseEnough"/> of the target, with no fade
/// running toward the other way, starts none, as that fade would change nothing. The fades that do run
/// end exactly at the target.
/// </summary>
internal sealed class EveryFrameFade
{
    internal const float CloseEnough = 0.002f;

    Tween? _last;
    float _lastTarget = -1;

    /// <summary>This frame's fade of <paramref name="group"/> toward <paramref name="target"/> over <paramref name="seconds"/>.</summary>
    public void Toward(CanvasGroup group, float target, float seconds)
    {
        if (IsQuiet(group.Alpha, target)) return;
        _last = group.FadeTo(target, seconds);
        _lastTarget = target;
    }

    bool IsQuiet(float alpha, float target) =>
        MathF.Abs(alpha - target) < CloseEnough && (_last == null || !_last.IsActive || _lastTarget == target);
}
