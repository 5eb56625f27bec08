using System.Numerics;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;

namespace Wristcade.Content.Range;

/// <summary>
/// Keeps the range's view as tall as the screen's canvas (the range itself fits its width to the
/// screen's shape), so the picture fills a tall or a wide window.
/// </summary>
public sealed class FullHeight : Component
{
    public Canvas? Canvas;

    protected override void LateUpdate()
    {
        if (Canvas == null || GetComponent<RectTransform>() is not { } rt) return;
        var r = Canvas.ReferenceRect;
        rt.SizeDelta = new Vector2(r.Height * Screen.Width / MathF.Max(1, Screen.Height), r.Height);
    }
}
