using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;

namespace Wristcade.Content.Golf;

/// <summary>Keeps a camera's render texture at the pixel size its raw image covers on screen, remade when that changes.</summary>
public sealed class RenderTextureFit : Component
{
    public Camera? Camera;

    /// <summary>A camera that draws over <see cref="Camera"/>'s picture, into the same texture.</summary>
    public Camera? Over;

    RawImage? _image;
    int _w, _h;

    protected override void Awake() => _image = GetComponent<RawImage>();

    protected override void LateUpdate()
    {
        if (_image == null || Camera == null || GetComponent<RectTransform>() is not { } rt) return;
        var r = rt.ScreenRect;
        int w = Math.Max(16, (int)MathF.Round(r.Width)), h = Math.Max(16, (int)MathF.Round(r.Height));
        if (w == _w && h == _h && Camera.TargetTexture is { IsReleased: false }) return;
        _w = w; _h = h;
        var old = Camera.TargetTexture;
        var t = new RenderTexture(w, h);
        Camera.TargetTexture = t;
        if (Over != null) Over.TargetTexture = t;
        _image.Texture = t;
        old?.Release();
    }
}
