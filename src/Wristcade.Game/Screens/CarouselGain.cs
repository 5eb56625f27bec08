using Wristcade.Engine.SceneGraph;

namespace Wristcade.Game.Screens;

/// <summary>
/// Keeps a selection screen's drag gain (<c>scrollSpeed</c>) at one entry per window width, whatever
/// the window's width is now (<see cref="CarouselDrag.ScrollSpeedFor"/>).
/// </summary>
public sealed class CarouselGain : Component
{
    public SelectionScreen? Selection;

    protected override void Awake() => Apply();

    protected override void Update() => Apply();

    void Apply()
    {
        if (Selection != null) Selection.scrollSpeed = CarouselDrag.ScrollSpeedFor(Screen.Width);
    }
}
