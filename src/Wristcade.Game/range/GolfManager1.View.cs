using System.Collections;
using System.Numerics;
using Wristcade.Engine;

namespace Wristcade.Game;

// What the range shows: the marker under the ball, the view fitted to the screen, and its fades.
public partial class GolfManager1
{
    /// <summary>The marker under the ball: full size up to 99 yards above the tee, half size from 199 on.</summary>
    public void UpdateBallLight()
    {
        if (ballLight != null && ball != null) GolfViews.FollowBall(ballLight.Transform, ball.Transform, ballPoint);
    }

    /// <summary>Shows the latest distance again (nothing in the range calls it).</summary>
    public void SetDistance() => StartRoutine(ShowNewDistanceText());

    /// <summary>Remakes the view when the screen size changed since it was last sized.</summary>
    public void SetScreenRenderTextuire()
    {
        if (!GolfViews.ScreenChanged(ref screenRect, Screen)) return;
        ResizeImage();
        Log.Info("ResizeImage");
    }

    /// <summary>Fits the view's width to the screen's shape and gives the camera a screen-sized texture.</summary>
    public void ResizeImage()
    {
        int w = Screen.Width, h = Screen.Height;
        if (golfImage?.GameObject.GetComponent<RectTransform>() is { } rt)
            rt.SizeDelta = new Vector2(w / (float)h * rt.SizeDelta.Y, rt.SizeDelta.Y);
        var old = _texture;
        _texture = new RenderTexture(w, h, 0);
        if (golfCamera != null) golfCamera.TargetTexture = _texture;
        if (golfImage != null) golfImage.Texture = _texture;
        // The replaced texture is nobody's any more.
        old?.Release();
    }

    /// <summary>Fades a panel's opacity to 1 or 0 over <paramref name="time"/> seconds; returns the started tween.</summary>
    public Tween FadeUI(CanvasGroup canvasGroup, bool isFadeIn, float time) => canvasGroup.FadeTo(isFadeIn ? 1 : 0, time);
}
