using System.Numerics;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;

namespace Wristcade.Content.Range;

/// <summary>Keeps a UI object over a slider's value, left (min) to right (max), at its own height.</summary>
public sealed class SliderFollower : Component
{
    public Slider? Slider;
    public float Width = 100;

    protected override void LateUpdate()
    {
        if (Slider == null || GetComponent<RectTransform>() is not { } rt) return;
        rt.AnchoredPosition = new Vector2(Slider.NormalizedValue * Width, rt.AnchoredPosition.Y);
    }
}
