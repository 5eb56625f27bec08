using Wristcade.Engine.Animation;
using Wristcade.Engine.Core;
using Wristcade.Engine.SceneGraph;

namespace Wristcade.Content.Action;

/// <summary>
/// What the host may ask of a front end's build (through the engine's services). Without it,
/// everything is built at once (tests, tools).
/// </summary>
public sealed class FrontEndBuildOptions
{
    /// <summary>
    /// Build only what is in view at once, so the carousel answers input sooner; the other stages
    /// follow one a frame from the third frame on, the nearest first.
    /// </summary>
    public bool OutOfViewLater { get; init; }
}

/// <summary>
/// Builds the carousel's stages that were left for later, one a frame, the nearest to the one in
/// view first. Until its stage is built an entry holds a bare animator, so the selection screen
/// counts every entry from the start and a motion for that game finds an animator (which ignores it).
/// <para>
/// Most of a stage's first build is the runtime compiling its code: a worker builds the same stages
/// once into a scratch engine meanwhile (<see cref="WarmUp"/>), so the builds in the game's frames are
/// short. They start once it is done, or after <see cref="MaxWaitFrames"/> whatever it does.
/// </para>
/// </summary>
internal sealed class LaterStages : Component
{
    /// <summary>Frames drawn before the first stage is added: the front end shows and answers first.</summary>
    const int WaitFrames = 3;
    const int MaxWaitFrames = 120;

    public Task Warmed = Task.CompletedTask;

    /// <summary>Builds the stages once into an engine of their own, on a worker thread, and drops it.</summary>
    public static Task WarmUp(Art.ActionArt art, IReadOnlyList<Func<Kit, GameObject, Animator>> builds) => Task.Run(() =>
    {
        var scratch = new GameEngine(new EngineOptions { Seed = 0 });
        var k = new Kit(scratch, art);
        using (scratch.Scene.BeginLoad())
            foreach (var build in builds) build(k, scratch.Scene.CreateObject("warm-up"));
    });

    public Kit Kit = null!;
    public readonly List<(int index, GameObject entry, Func<Kit, GameObject, Animator> build)> Pending = new();
    public System.Action<int, Animator> Built = (_, _) => { };
    public float Spacing = 10;
    int _frames;

    protected override void Update()
    {
        if (++_frames <= WaitFrames || Pending.Count == 0) return;
        if (!Warmed.IsCompleted && _frames <= MaxWaitFrames) return;
        // Nearest to where the carousel stands now (entry i sits at -Spacing * i when in view).
        float at = -Transform.LocalPosition.X / Spacing;
        int best = 0;
        for (int i = 1; i < Pending.Count; i++)
            if (MathF.Abs(Pending[i].index - at) < MathF.Abs(Pending[best].index - at)) best = i;
        var (index, entry, build) = Pending[best];
        Pending.RemoveAt(best);
        Animator real;
        using (Engine.Scene.BeginLoad())
        {
            if (entry.GetComponent<Animator>() is { } bare) entry.DestroyComponent(bare);
            real = build(Kit, entry);
        }
        Built(index, real);
        if (Pending.Count == 0) GameObject.DestroyComponent(this);
    }
}
