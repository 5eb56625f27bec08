using System.Numerics;
using Wristcade.Engine.SceneGraph;

namespace Wristcade.Engine.UI;

/// <summary>Places children side by side (horizontal) or one under the other (vertical), in child order.</summary>
public sealed class LayoutGroup : Component
{
    public bool Vertical { get; set; }
    public float Spacing { get; set; }
    public float Padding { get; set; }

    /// <summary>Centre the row (or column) in the parent along the layout axis.</summary>
    public bool Center { get; set; } = true;

    readonly List<RectTransform> _items = new();

    /// <summary>Positions the shown children now, in child order (first child left or at the top).</summary>
    public void Rebuild()
    {
        var items = _items;
        items.Clear();
        // Index loop: this runs every frame and must not allocate an enumerator.
        var children = GameObject.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is { ActiveSelf: true, IsDestroyed: false } c && c.GetComponent<RectTransform>() is { } rt) items.Add(rt);
        float total = 0;
        foreach (var rt in items) total += Vertical ? rt.SizeDelta.Y : rt.SizeDelta.X;
        total += Spacing * Math.Max(0, items.Count - 1);
        float cursor = Center ? -total / 2 : Padding;
        foreach (var rt in items)
        {
            float len = Vertical ? rt.SizeDelta.Y : rt.SizeDelta.X;
            if (Vertical)
            {
                // Top to bottom.
                rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, Center ? 0.5f : 1f);
                rt.Pivot = new Vector2(0.5f, 0.5f);
                rt.AnchoredPosition = new Vector2(0, -(cursor + len / 2));
            }
            else
            {
                rt.AnchorMin = rt.AnchorMax = new Vector2(Center ? 0.5f : 0f, 0.5f);
                rt.Pivot = new Vector2(0.5f, 0.5f);
                rt.AnchoredPosition = new Vector2(cursor + len / 2, 0);
            }
            cursor += len + Spacing;
        }
        items.Clear();
    }

    protected internal override void OnCloned(Component source) => _items.Clear();

    protected internal override void LateUpdate() => Rebuild();
}
