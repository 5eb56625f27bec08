using System.Numerics;
using Wristcade.Engine.Core;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Services;

namespace Wristcade.Engine.Animation;

/// <summary>
/// Plays clips on named triggers. A trigger starts its clip from the beginning; at the clip's end the
/// animated objects return to their rest pose and the idle clip (if any) loops again. A trigger with no
/// clip is recorded and ignored, with one warning per name. Every trigger is kept in <see cref="FiredTriggers"/>.
/// </summary>
public sealed class Animator : Component
{
    Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    readonly List<string> _fired = new();
    // Trigger names already reported as having no clip: a misspelled name would otherwise play nothing
    // without a word.
    HashSet<string> _unknown = new(StringComparer.Ordinal);
    Dictionary<(GameObject, TrackProperty), Vector3> _rest = new();
    Dictionary<string, GameObject?> _paths = new(StringComparer.Ordinal);
    AnimationClip? _current;
    float _time;

    public AnimationClip? Idle { get; set; }
    public IReadOnlyList<string> FiredTriggers => _fired;
    public IReadOnlyDictionary<string, AnimationClip> Clips => _clips;

    /// <summary>The clip playing now (the idle clip between triggers).</summary>
    public string? CurrentClip => (_current ?? Idle)?.Name;

    public bool IsInIdle => _current == null;

    public float Speed { get; set; } = 1f;

    public Animator AddClip(string trigger, AnimationClip clip) { _clips[trigger] = clip; return this; }

    public void SetTrigger(string trigger)
    {
        _fired.Add(trigger);
        if (!_clips.TryGetValue(trigger, out var clip))
        {
            if (_unknown.Add(trigger)) Log.Warning($"trigger {trigger} ignored: the animator of {Name} has no clip of that name");
            return;
        }
        RestorePose();
        _current = clip;
        _time = 0;
        Apply(clip, 0);
    }

    public void ClearFiredTriggers() => _fired.Clear();

    protected internal override void Awake() => CaptureRest();

    protected internal override void Update()
    {
        _time += Time.DeltaTime * Speed;
        if (_current != null)
        {
            if (_time >= _current.Length)
            {
                Apply(_current, _current.Length);
                _current = null;
                _time = 0;
                RestorePose();
            }
            else { Apply(_current, _time); return; }
        }
        if (Idle is { } idle && idle.Length > 0) Apply(idle, _time % idle.Length);
    }

    void CaptureRest()
    {
        _rest.Clear();
        foreach (var clip in _clips.Values.Append(Idle))
        {
            if (clip == null) continue;
            foreach (var tr in clip.Tracks)
            {
                if (Resolve(tr.Path) is not { } o || _rest.ContainsKey((o, tr.Property))) continue;
                _rest[(o, tr.Property)] = Read(o, tr.Property);
            }
        }
    }

    void RestorePose()
    {
        if (_rest.Count == 0) CaptureRest();
        foreach (var ((o, prop), v) in _rest) Write(o, prop, v);
    }

    void Apply(AnimationClip clip, float t)
    {
        foreach (var tr in clip.Tracks)
        {
            if (Resolve(tr.Path) is not { } o) continue;
            if (!_rest.ContainsKey((o, tr.Property))) _rest[(o, tr.Property)] = Read(o, tr.Property);
            Write(o, tr.Property, tr.Evaluate(t));
        }
    }

    // Paths are looked up once and kept while the object found stays below this animator.
    GameObject? Resolve(string path)
    {
        if (path.Length == 0) return GameObject;
        if (_paths.TryGetValue(path, out var o) && o != null && !o.IsDestroyed && IsBelow(o)) return o;
        o = GameObject.Find(path);
        _paths[path] = o;
        return o;
    }

    bool IsBelow(GameObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p == GameObject) return true;
        return false;
    }

    static Vector3 Read(GameObject o, TrackProperty p) => p switch
    {
        TrackProperty.Position => o.Transform.LocalPosition,
        TrackProperty.Rotation => o.Transform.LocalEulerAngles,
        TrackProperty.Scale => o.Transform.LocalScale,
        _ => new Vector3(o.ActiveSelf ? 1 : 0, 0, 0),
    };

    static void Write(GameObject o, TrackProperty p, Vector3 v)
    {
        switch (p)
        {
            case TrackProperty.Position: o.Transform.LocalPosition = v; break;
            case TrackProperty.Rotation: o.Transform.LocalRotation = Mathx.FromEuler(v); break;
            case TrackProperty.Scale: o.Transform.LocalScale = v; break;
            default: o.SetActive(v.X > 0.5f); break;
        }
    }

    protected internal override void OnCloned(Component source)
    {
        // The copy animates its own children; clips are shared, state is not.
        var src = (Animator)source;
        _clips = new Dictionary<string, AnimationClip>(src._clips, StringComparer.Ordinal);
        _rest = new Dictionary<(GameObject, TrackProperty), Vector3>();
        _paths = new Dictionary<string, GameObject?>(StringComparer.Ordinal);
        _fired.Clear();
        _unknown = new HashSet<string>(StringComparer.Ordinal);
        _current = null;
        _time = 0;
    }
}

