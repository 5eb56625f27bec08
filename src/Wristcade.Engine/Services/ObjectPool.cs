using System.Numerics;
using Wristcade.Engine.Core;
using Wristcade.Engine.SceneGraph;

namespace Wristcade.Engine.Services;

/// <summary>
/// Copies of templates that are reused: a returned object is hidden and handed out again by a later
/// spawn of the same template. Objects not made by the pool are destroyed when returned. A fresh copy
/// is made hidden and wakes (Awake, OnEnable) when it is shown at its spawn place; a reused one gets
/// OnEnable again. <see cref="IPoolable.OnSpawned"/> runs after that, <see cref="IPoolable.OnReturned"/>
/// before the object is hidden.
/// </summary>
public sealed class ObjectPool
{
    readonly GameEngine _engine;
    readonly Dictionary<GameObject, Stack<GameObject>> _free = new();
    readonly Dictionary<GameObject, Entry> _made = new();
    readonly List<(GameObject obj, int generation, double at)> _delayed = new();
    readonly List<IPoolable> _hooks = new();

    sealed class Entry(GameObject template)
    {
        public readonly GameObject Template = template;
        public int Generation;
        public bool Out;
    }

    internal ObjectPool(GameEngine engine) => _engine = engine;

    /// <summary>Copies made so far, for each template (tests).</summary>
    public int MadeCount(GameObject template) => _made.Values.Count(e => e.Template == template);

    public int FreeCount(GameObject template) => _free.TryGetValue(template, out var s) ? s.Count : 0;

    public bool IsSpawned(GameObject obj) => _made.TryGetValue(obj, out var e) && e.Out;

    /// <summary>A shown copy of <paramref name="template"/> under <paramref name="parent"/>, with the template's local transform.</summary>
    public GameObject Spawn(GameObject template, GameObject? parent = null)
    {
        var obj = Take(template, parent);
        obj.Transform.CopyFrom(template.Transform);
        return Ready(obj);
    }

    /// <summary>A shown copy at a world position and rotation.</summary>
    public GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation, GameObject? parent = null)
    {
        var obj = Take(template, parent);
        obj.Transform.CopyFrom(template.Transform);
        obj.Transform.SetPositionAndRotation(position, rotation);
        return Ready(obj);
    }

    GameObject Take(GameObject template, GameObject? parent)
    {
        if (_free.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var o = stack.Pop();
                if (o.IsDestroyed) { _made.Remove(o); continue; }
                o.SetParent(parent);
                return o;
            }
        }
        var copy = _engine.Scene.InstantiateHidden(template, parent);
        _made[copy] = new Entry(template);
        return copy;
    }

    GameObject Ready(GameObject obj)
    {
        var e = _made[obj];
        e.Out = true;
        e.Generation++;
        obj.SetActive(true);
        _hooks.Clear();
        obj.GetComponents(_hooks);
        foreach (var h in _hooks) h.OnSpawned();
        return obj;
    }

    /// <summary>Returns an object at once: hidden and kept for reuse. A second return does nothing.</summary>
    public void Return(GameObject obj)
    {
        if (!_made.TryGetValue(obj, out var e))
        {
            obj.Destroy();
            return;
        }
        if (obj.IsDestroyed)
        {
            _made.Remove(obj);
            return;
        }
        if (!e.Out) return;
        e.Out = false;
        _hooks.Clear();
        obj.GetComponents(_hooks);
        foreach (var h in _hooks) h.OnReturned();
        obj.SetActive(false);
        if (!_free.TryGetValue(e.Template, out var stack)) _free[e.Template] = stack = new Stack<GameObject>();
        stack.Push(obj);
    }

    /// <summary>
    /// Returns an object after <paramref name="delay"/> seconds of game time, unless it was returned
    /// before then: a delayed return never takes back an object that was spawned again meanwhile.
    /// </summary>
    public void Return(GameObject obj, float delay)
    {
        if (delay <= 0) { Return(obj); return; }
        int gen = _made.TryGetValue(obj, out var e) ? e.Generation : -1;
        _delayed.Add((obj, gen, _engine.Time.Time + delay));
    }

    internal void ProcessDelayed()
    {
        if (_delayed.Count == 0) return;
        double now = _engine.Time.Time;
        for (int i = 0; i < _delayed.Count; i++)
        {
            var (obj, gen, at) = _delayed[i];
            if (at > now) continue;
            _delayed.RemoveAt(i--);
            if (gen < 0) obj.Destroy();
            else if (_made.TryGetValue(obj, out var e) && e.Generation == gen) Return(obj);
        }
    }
}

