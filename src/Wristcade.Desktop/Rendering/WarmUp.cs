using System.Diagnostics;
using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;

namespace Wristcade.Desktop.Rendering;

/// <summary>
/// Readies what the scene has not shown yet, a little each frame, so that nothing is uploaded or
/// compiled in the frame where it first shows (a stage swiped to, a tip fading in): meshes and
/// pictures are uploaded and every material is drawn once, out of sight, which makes the driver
/// compile its shader for that state. Hidden objects count; the nearest come first. The work of a
/// frame stops once it has taken <see cref="Budget"/> (its own time: a frame whose drawing is slow
/// still readies something); it starts after the first frames, when the front end already answers input.
/// A frame whose step built something (at first the front end adds what is out of view a piece a
/// frame) readies nothing: a piece built and things readied in one frame made it miss its time.
/// </summary>
sealed class WarmUp
{
    readonly GameEngine _engine;

    public WarmUp(GameEngine engine)
    {
        _engine = engine;
        // Made once: a lambda over the method's arguments would be made on every call.
        _fartherFirst = (a, b) => DistanceTo(b, _from).CompareTo(DistanceTo(a, _from));
    }

    /// <summary>Frames drawn before warming starts.</summary>
    public const int StartFrame = 2;

    /// <summary>Time a frame may spend on warming.</summary>
    public static readonly TimeSpan Budget = TimeSpan.FromMilliseconds(3);

    // How often the scene is looked through again once everything was ready (objects come later too):
    // more often in the first seconds, while the front end builds what is out of view a piece a frame,
    // so those pieces are ready before the memory moment rather than uploaded after it.
    const int RescanFrames = 60, EarlyRescanFrames = 10, EarlyFrames = 180;

    readonly HashSet<object> _ready = new(ReferenceEqualityComparer.Instance);
    readonly List<MeshRenderer> _meshes = new();
    readonly List<UIImage> _images = new();
    readonly Comparison<MeshRenderer> _fartherFirst;
    System.Numerics.Vector3 _from;
    long _spent;
    int _frame, _nextScan, _loadsSeen;

    public bool Enabled { get; set; } = true;

    /// <summary>Everything found so far is ready.</summary>
    public bool Done => _meshes.Count == 0 && _images.Count == 0;

    /// <summary>Things readied so far.</summary>
    public int Readied { get; private set; }

    /// <summary>Called once a frame before drawing: finds what is still to ready.</summary>
    public void BeginFrame()
    {
        int loads = _engine.Scene.LoadsDone;
        _spent = loads != _loadsSeen ? BudgetTicks : 0;
        _loadsSeen = loads;
        _frame++;
        if (!Enabled || _frame < StartFrame || !Done || _frame < _nextScan) return;
        _nextScan = _frame + (_frame < EarlyFrames ? EarlyRescanFrames : RescanFrames);
        _seen = 0;
        foreach (var o in _engine.Scene.RootList) Scan(o);
        // Room for everything in the scene: a thing first drawn later in play does not grow the set in its frame.
        _ready.EnsureCapacity(_seen);
    }

    int _seen;

    void Scan(GameObject o)
    {
        if (o.IsDestroyed) return;
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is MeshRenderer or UIImage) _seen++;
            switch (comps[i])
            {
                case MeshRenderer { Mesh: not null, Material: not null } r when !_ready.Contains(r): _meshes.Add(r); break;
                case UIImage { Picture: { } p } img when !_ready.Contains(p): _images.Add(img); break;
            }
        }
        foreach (var k in o.ChildList) Scan(k);
    }

    bool HasTime => Enabled && _frame >= StartFrame && _spent < BudgetTicks;

    static readonly long BudgetTicks = (long)(Budget.TotalSeconds * Stopwatch.Frequency);

    /// <summary>Notes a renderer or picture that was drawn for real: it needs no warming.</summary>
    public void Drawn(object thing) => _ready.Add(thing);

    /// <summary>
    /// The next renderers to ready, nearest to <paramref name="from"/> first, while the frame has time;
    /// one that <paramref name="notYet"/> says must wait (its texture's mipmaps are being made) is left for a later frame.
    /// </summary>
    public void ReadyMeshes(System.Numerics.Vector3 from, Action<MeshRenderer> ready, Func<MeshRenderer, bool>? notYet = null)
    {
        if (_meshes.Count == 0 || !HasTime) return;
        long start = Stopwatch.GetTimestamp() - _spent;
        // Nearest last, so they come off the end.
        _from = from;
        _meshes.Sort(_fartherFirst);
        for (int i = _meshes.Count - 1; i >= 0 && HasTime; i--)
        {
            var r = _meshes[i];
            bool gone = r.Destroyed || r.Mesh == null || r.Material == null || _ready.Contains(r);
            if (!gone && notYet != null && notYet(r)) continue;
            _meshes.RemoveAt(i);
            if (gone) continue;
            _ready.Add(r);
            ready(r);
            Readied++;
            _spent = Stopwatch.GetTimestamp() - start;
        }
    }

    /// <summary>The next UI pictures to upload, while the frame has time.</summary>
    public void ReadyPictures(Action<Picture> ready)
    {
        if (_images.Count == 0 || !HasTime) return;
        long start = Stopwatch.GetTimestamp() - _spent;
        while (_images.Count > 0 && HasTime)
        {
            var img = _images[^1];
            _images.RemoveAt(_images.Count - 1);
            if (img.Picture is not { } p || !_ready.Add(p)) continue;
            ready(p);
            Readied++;
            _spent = Stopwatch.GetTimestamp() - start;
        }
    }

    static float DistanceTo(MeshRenderer r, System.Numerics.Vector3 from) =>
        r.IsAttached ? System.Numerics.Vector3.DistanceSquared(r.Transform.Position, from) : float.MaxValue;
}
