using Wristcade.Engine;
using Wristcade.Game;

namespace Wristcade.Content.Golf;

/// <summary>
/// Builds the golf courses left for later, one a frame from the fourth frame on, the one nearest to
/// where the carousel stands first. Their meshes and collider triangles are made on workers, so a
/// frame only puts a course's objects into the scene. Until then the mode's entry has no controller:
/// a swing there is not played, and a mode picked before its course is there is switched on when it is.
/// </summary>
internal sealed class LaterCourses : Component
{
    /// <summary>Frames drawn before the first course is added: the front end shows and answers first.</summary>
    const int WaitFrames = 3;

    public readonly List<(int index, Task<CourseShapes> shapes)> Pending = new();
    public Func<int, CourseShapes, AirGolfManager> Build = null!;
    /// <summary>The carousel's entries (entry i sits at -spacing * i when in view).</summary>
    public GameObject? Carousel;
    int _frames;

    protected override void Update()
    {
        if (++_frames <= WaitFrames || Pending.Count == 0) return;
        float at = Carousel != null ? -Carousel.Transform.LocalPosition.X / CarouselDrag.EntrySpacing : 0;
        int best = -1;
        for (int i = 0; i < Pending.Count; i++)
            if (Pending[i].shapes.IsCompleted && (best < 0 || MathF.Abs(Pending[i].index - at) < MathF.Abs(Pending[best].index - at))) best = i;
        if (best < 0) return;
        var (index, shapes) = Pending[best];
        Pending.RemoveAt(best);
        using (Engine.Scene.BeginLoad()) Build(index, shapes.GetAwaiter().GetResult());
        if (Pending.Count == 0) GameObject.DestroyComponent(this);
    }
}
