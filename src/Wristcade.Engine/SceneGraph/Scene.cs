using System.Collections;
using System.Numerics;
using System.Reflection;
using Wristcade.Engine.Core;
using Wristcade.Engine.Timing;

namespace Wristcade.Engine.SceneGraph;

/// <summary>The objects of one engine: roots in order, lookups, creation and copies.</summary>
public sealed class Scene
{
    readonly GameEngine _engine;
    readonly SiblingList _roots = new();
    readonly List<Component> _loadQueue = new();
    int _loadDepth;

    internal Scene(GameEngine engine) => _engine = engine;

    public IReadOnlyList<GameObject> Roots => _roots;
    internal SiblingList RootList => _roots;
    internal NameIndex Names { get; } = new();
    internal UpdateOrder Order { get; } = new();

    /// <summary>True inside <see cref="BeginLoad"/>: Awake waits until the whole scene exists.</summary>
    public bool IsLoading => _loadDepth > 0;

    /// <summary>Loads finished so far (outermost <see cref="BeginLoad"/> scopes closed): a frame that moved it built something.</summary>
    public int LoadsDone { get; private set; }

    /// <summary>
    /// Starts a scene load: objects and components made until the returned scope is disposed wake
    /// together at its end, in scene order, so each Awake sees every reference filled.
    /// </summary>
    public IDisposable BeginLoad()
    {
        _loadDepth++;
        return new LoadScope(this);
    }

    sealed class LoadScope(Scene scene) : IDisposable
    {
        bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            if (--scene._loadDepth == 0)
            {
                scene.LoadsDone++;
                scene.WakeAll();
            }
        }
    }

    internal void NoteLoaded(Component c) => _loadQueue.Add(c);

    void WakeAll()
    {
        // Wake in the order the components came; a wake may start another load, so take a copy.
        var batch = _loadQueue.ToArray();
        _loadQueue.Clear();
        foreach (var c in batch) if (!c.Awoken && !c.Destroyed && c.GameObject.ActiveInHierarchy) _engine.Wake(c);
    }

    /// <summary>Makes a shown object under <paramref name="parent"/> (a root when null).</summary>
    public GameObject CreateObject(string name, GameObject? parent = null) => new(_engine, name, CheckedParent(name, parent));

    /// <summary>A parent a new object may go under; a destroyed one is refused with one error line (the object becomes a root).</summary>
    GameObject? CheckedParent(string name, GameObject? parent)
    {
        if (parent == null) return null;
        if (parent.Engine != _engine) throw new InvalidOperationException("the parent belongs to another engine");
        if (!parent.IsDestroyed) return parent;
        _engine.Log.Error($"{name} not moved: its new parent {parent.Name} is destroyed");
        return null;
    }

    /// <summary>First shown object with this name, in scene order (depth first).</summary>
    public GameObject? Find(string name, bool includeHidden = false) => Names.First(name, includeHidden);

    /// <summary>Every object with this tag, in scene order.</summary>
    public List<GameObject> FindWithTag(string tag, bool includeHidden = false)
    {
        var l = new List<GameObject>();
        foreach (var r in _roots) Walk(r, o => { if (o.Tag == tag) l.Add(o); }, includeHidden);
        return l;
    }

    /// <summary>First component of this type on a shown object, in scene order.</summary>
    public T? FindFirst<T>(bool includeHidden = false) where T : class
    {
        foreach (var r in _roots)
            if (r.GetComponentInChildren<T>(includeHidden) is { } hit) return hit;
        return null;
    }

    public List<T> FindAll<T>(bool includeHidden = false) where T : class
    {
        var l = new List<T>();
        foreach (var r in _roots) l.AddRange(r.GetComponentsInChildren<T>(includeHidden));
        return l;
    }

    static void Walk(GameObject o, Action<GameObject> visit, bool includeHidden)
    {
        if (o.IsDestroyed || (!includeHidden && !o.ActiveInHierarchy)) return;
        visit(o);
        foreach (var c in o.ChildList) Walk(c, visit, includeHidden);
    }

    /// <summary>
    /// Copies <paramref name="source"/> with its components and children under <paramref name="parent"/>
    /// (a root when null), keeping the local transform, names, tags and shown flags. The copy wakes as
    /// one scene load. In the copied components:
    /// <list type="bullet">
    /// <item>fields that point at the source object, its transforms, children or components point at
    /// their copies; references to anything outside the copied subtree are shared;</item>
    /// <item>arrays, lists, sets and dictionaries are copied (one level deep, with the same remapping), so
    /// no collection is shared between the source and the copy;</item>
    /// <item>timed-routine handles and tweens are cleared: they belong to the source;</item>
    /// <item>everything else is copied as it stands (delegates and other objects are shared); a component
    /// that needs more overrides <see cref="Component.OnCloned"/>, called after the remapping.</item>
    /// </list>
    /// </summary>
    public GameObject Instantiate(GameObject source, GameObject? parent = null) => Copy(source, parent, hidden: false);

    public GameObject Instantiate(GameObject source, Vector3 position, Quaternion rotation, GameObject? parent = null)
    {
        var copy = Instantiate(source, parent);
        copy.Transform.SetPositionAndRotation(position, rotation);
        return copy;
    }

    /// <summary>A copy whose root is hidden, so nothing of it wakes until it is shown.</summary>
    internal GameObject InstantiateHidden(GameObject source, GameObject? parent) => Copy(source, parent, hidden: true);

    GameObject Copy(GameObject source, GameObject? parent, bool hidden)
    {
        if (source.IsDestroyed) throw new InvalidOperationException($"{source.Name} is destroyed and cannot be copied");
        if (source.Engine != _engine) throw new InvalidOperationException("the object belongs to another engine");
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component src, Component dst)>();
        GameObject copy;
        using (BeginLoad())
        {
            copy = CopyTree(source, parent, map, pairs, hidden);
            foreach (var (_, dst) in pairs) Remap(dst, map);
            foreach (var (src, dst) in pairs)
            {
                try { dst.OnCloned(src); }
                catch (Exception e) { _engine.Log.Error($"OnCloned of {dst.GetType().Name} on {copy.Name}: {e.GetType().Name}: {e.Message}"); }
            }
        }
        return copy;
    }

    GameObject CopyTree(GameObject src, GameObject? parent, Dictionary<object, object> map, List<(Component, Component)> pairs, bool hidden)
    {
        var o = new GameObject(_engine, src.Name, CheckedParent(src.Name, parent)) { Tag = src.Tag, Layer = src.Layer };
        o.SetActiveSelfRaw(src.ActiveSelf && !hidden);
        o.Transform.CopyFrom(src.Transform);
        map[src] = o;
        map[o] = o;   // marks the copy, so a copy made inside its own source is not copied again
        map[src.Transform] = o.Transform;
        o.RefreshActive();
        var comps = src.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Destroyed) continue;
            var d = c.CloneShallow();
            d.ResetForClone();
            map[c] = d;
            pairs.Add((c, d));
            o.AddComponent(d);
        }
        foreach (var kid in src.ChildList)
            if (!kid.IsDestroyed && !map.ContainsKey(kid)) CopyTree(kid, o, map, pairs, hidden: false);
        return o;
    }

    static readonly Dictionary<Type, FieldInfo[]> s_fieldCache = new();
    static readonly Dictionary<Type, MethodInfo?> s_copierCache = new();

    static FieldInfo[] FieldsOf(Type t)
    {
        lock (s_fieldCache)
        {
            if (s_fieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var cur = t; cur != null && cur != typeof(Component); cur = cur.BaseType)
                foreach (var fi in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!fi.FieldType.IsValueType && !fi.FieldType.IsPointer && !typeof(Delegate).IsAssignableFrom(fi.FieldType) && fi.FieldType != typeof(string))
                        list.Add(fi);
            return s_fieldCache[t] = list.ToArray();
        }
    }

    static void Remap(Component dst, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(dst.GetType()))
        {
            var v = f.GetValue(dst);
            if (v == null) continue;
            if (v is RoutineHandle or Tween) f.SetValue(dst, null);
            else if (map.TryGetValue(v, out var m)) f.SetValue(dst, m);
            else if (CopyCollection(v, map) is { } copied) f.SetValue(dst, copied);
        }
    }

    static object Map(object? v, Dictionary<object, object> map) => (v != null && map.TryGetValue(v, out var m) ? m : v)!;

    /// <summary>A one-level copy of an array, list, set or dictionary with scene references remapped; null for anything else.</summary>
    static object? CopyCollection(object v, Dictionary<object, object> map)
    {
        if (v is Array a)
        {
            var na = (Array)a.Clone();
            if (a.Rank == 1 && !a.GetType().GetElementType()!.IsValueType)
                for (int i = 0; i < na.Length; i++) na.SetValue(Map(na.GetValue(i), map), i);
            return na;
        }
        var type = v.GetType();
        if (!type.IsGenericType) return null;
        MethodInfo? copier;
        lock (s_copierCache)
        {
            if (!s_copierCache.TryGetValue(type, out copier))
            {
                var def = type.GetGenericTypeDefinition();
                string? name = def == typeof(List<>) ? nameof(CopyList)
                    : def == typeof(HashSet<>) ? nameof(CopySet)
                    : def == typeof(Dictionary<,>) ? nameof(CopyDictionary)
                    : null;
                copier = name == null ? null
                    : typeof(Scene).GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(type.GetGenericArguments());
                s_copierCache[type] = copier;
            }
        }
        return copier?.Invoke(null, [v, map]);
    }

    static List<T> CopyList<T>(List<T> src, Dictionary<object, object> map)
    {
        var l = new List<T>(src.Count);
        foreach (var e in src) l.Add((T)Map(e, map));
        return l;
    }

    static HashSet<T> CopySet<T>(HashSet<T> src, Dictionary<object, object> map)
    {
        var s = new HashSet<T>(src.Comparer);
        foreach (var e in src) s.Add((T)Map(e, map));
        return s;
    }

    static Dictionary<TKey, TValue> CopyDictionary<TKey, TValue>(Dictionary<TKey, TValue> src, Dictionary<object, object> map) where TKey : notnull
    {
        var d = new Dictionary<TKey, TValue>(src.Count, src.Comparer);
        foreach (var (k, e) in src) d[(TKey)Map(k, map)] = (TValue)Map(e, map);
        return d;
    }
}
