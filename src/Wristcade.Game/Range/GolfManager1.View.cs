using System.Numerics;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.Services;
using Wristcade.Engine.Timing;
using Wristcade.Engine.UI;

namespace Wristcade.Game.Range;

// The range's own view: a screen-sized render texture that the range camera films into and the
// golf image shows, remade when the screen changes size.
public partial class GolfManager1
{
    RenderTexture? _texture;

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
