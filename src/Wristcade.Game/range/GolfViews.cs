using System.Numerics;
using Wristcade.Engine;

namespace Wristcade.Game;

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
