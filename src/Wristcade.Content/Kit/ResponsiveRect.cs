using System.Numerics;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;

namespace Wristcade.Content.Action;

/// <summary>
/// Two placements of one UI rectangle, for tall and for wide screens; the one that fits the current
/// screen is applied whenever the screen's shape changes.
/// </summary>
public sealed class ResponsiveRect : Component
{
    public readonly record struct Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size);

    public Placement Portrait;
    public Placement Landscape;

    /// <summary>Optional: a picture per shape for the image on this object (a panel painted at each size).</summary>
    public Picture? PortraitPicture;
    public Picture? LandscapePicture;

    RectTransform? _rt;
    int _applied = -1;

    protected override void Awake()
    {
        _rt = GetComponent<RectTransform>();
        Apply();
    }

    protected override void LateUpdate() => Apply();

    void Apply()
    {
        if (_rt == null) return;
        int wide = Screen.Width > Screen.Height ? 1 : 0;
        if (wide == _applied) return;
        _applied = wide;
        var p = wide == 1 ? Landscape : Portrait;
        _rt.AnchorMin = p.AnchorMin; _rt.AnchorMax = p.AnchorMax; _rt.Pivot = p.Pivot;
        _rt.AnchoredPosition = p.Position; _rt.SizeDelta = p.Size;
        if ((wide == 1 ? LandscapePicture : PortraitPicture) is { } pic && GetComponent<UIImage>() is { } img) img.Picture = pic;
    }

    /// <summary>A placement anchored at one point of the parent.</summary>
    public static Placement At(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        new(anchor, anchor, pivot ?? anchor, position, size);
}
