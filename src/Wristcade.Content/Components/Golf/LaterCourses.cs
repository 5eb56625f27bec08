using Wristcade.Engine.Animation;
using Wristcade.Engine.Core;
using Wristcade.Engine.SceneGraph;
using Wristcade.Game.Golf;
using Wristcade.Game.Screens;

namespace Wristcade.Content.Golf;

/// <summary>
/// Builds what the golf front end left for later, one piece a frame from the fourth frame on, the
/// nearest to where the carousel stands first: the carousel's other dioramas (each entry holds a bare
/// animator until then, so the screen counts all four), then the courses. The courses' meshes and
/// collider triangles are made on workers, so a frame only puts a course's objects into the scene.
/// Until then the mode's entry has no controller: a swing there is not played, and a mode picked
/// before its course is there is switched on when it is.
/// </summary>
internal sealed class LaterCourses : Component
{
    /// <summary>Frames drawn before the first course is added: the front end shows and answers first.</summary>
    const int WaitFrames = 3;
    const int MaxWaitFrames = 120;

    public readonly List<(int index, Task<CourseShapes> shapes)> Pending = new();
    public Func<int, CourseShapes, AirGolfManager> Build = null!;
    public readonly List<(int index, GameObject entry)> Dioramas = new();
    public System.Action<int, GameObject> BuildDiorama = (_, _) => { };
    /// <summary>
    /// The dioramas built once into a scratch engine on a worker, so the runtime has compiled their
    /// code before a frame builds them (the first cost a frame 25 ms otherwise); the courses go first
    /// meanwhile, and after <see cref="MaxWaitFrames"/> the dioramas whatever it does.
    /// </summary>
    public Task Warmed = Task.CompletedTask;
    /// <summary>The carousel's entries (entry i sits at -spacing * i when in view).</summary>
    public GameObject? Carousel;
    int _frames;

    protected override void Update()
    {
        if (++_frames <= WaitFrames) return;
        float at = Carousel != null ? -Carousel.Transform.LocalPosition.X / CarouselDrag.EntrySpacing : 0;
        if (Dioramas.Count > 0 && (Warmed.IsCompleted || _frames > MaxWaitFrames))
        {
            int near = 0;
            for (int i = 1; i < Dioramas.Count; i++)
                if (MathF.Abs(Dioramas[i].index - at) < MathF.Abs(Dioramas[near].index - at)) near = i;
            var (d, entry) = Dioramas[near];
            Dioramas.RemoveAt(near);
            using (Engine.Scene.BeginLoad())
            {
                if (entry.GetComponent<Animator>() is { } bare) entry.DestroyComponent(bare);
                BuildDiorama(d, entry);
            }
            return;
        }
        if (Pending.Count == 0)
        {
            if (Dioramas.Count == 0) GameObject.DestroyComponent(this);
            return;
        }
        int best = -1;
        for (int i = 0; i < Pending.Count; i++)
            if (Pending[i].shapes.IsCompleted && (best < 0 || MathF.Abs(Pending[i].index - at) < MathF.Abs(Pending[best].index - at))) best = i;
        if (best < 0) return;
        var (index, shapes) = Pending[best];
        Pending.RemoveAt(best);
        using (Engine.Scene.BeginLoad()) Build(index, shapes.GetAwaiter().GetResult());
        if (Pending.Count == 0 && Dioramas.Count == 0) GameObject.DestroyComponent(this);
    }
}
