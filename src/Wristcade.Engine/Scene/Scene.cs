using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Wristcade.Engine;

/// <summary>The objects of one engine: roots in order, lookups, creation and copies.</summary>
public sealed class Scene
{
    readonly Engine _engine;
    readonly List<GameObject> _roots = new();
    readonly List<Component> _loadQueue = new();
    int _loadDepth;

    internal Scene(Engine engine) => _engine = engine;

    public IReadOnlyList<GameObject> Roots => _roots;
    internal List<GameObject> RootList => _roots;
    internal int RootIndex(GameObject o) => _roots.IndexOf(o);

    /// <summary>True inside <see cref="BeginLoad"/>: Awake waits until the whole scene exists.</summary>
    public bool IsLoading => _loadDepth > 0;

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
            if (--scene._loadDepth == 0) scene.WakeAll();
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
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var o = new GameObject(_engine, name);
        if (parent != null) o.SetParent(parent);
        return o;
    }

    /// <summary>First shown object with this name, in scene order (depth first).</summary>
    public GameObject? Find(string name, bool includeHidden = false)
    {
        foreach (var r in _roots)
            if (FindIn(r, name, includeHidden) is { } hit) return hit;
        return null;
    }

    static GameObject? FindIn(GameObject o, string name, bool includeHidden)
    {
        if (o.IsDestroyed || (!includeHidden && !o.ActiveInHierarchy)) return null;
        if (o.Name == name) return o;
        foreach (var c in o.ChildList)
            if (FindIn(c, name, includeHidden) is { } hit) return hit;
        return null;
    }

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
    /// (local transform kept). Fields of the copied components that point at objects or components
    /// inside the copied subtree point at their copies; other references are shared.
    /// </summary>
    public GameObject Instantiate(GameObject source, GameObject? parent = null)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component src, Component dst)>();
        GameObject copy;
        using (BeginLoad())
        {
            copy = CopyTree(source, parent, map, pairs);
            foreach (var (src, dst) in pairs) Remap(dst, map);
            foreach (var (src, dst) in pairs) dst.OnCloned(src);
        }
        return copy;
    }

    public GameObject Instantiate(GameObject source, Vector3 position, Quaternion rotation, GameObject? parent = null)
    {
        var copy = Instantiate(source, parent);
        copy.Transform.SetPositionAndRotation(position, rotation);
        return copy;
    }

    GameObject CopyTree(GameObject src, GameObject? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var o = new GameObject(_engine, src.Name) { Tag = src.Tag, Layer = src.Layer };
        o.SetActiveSelfRaw(src.ActiveSelf);
        o.Transform.CopyFrom(src.Transform);
        map[src] = o;
        map[src.Transform] = o.Transform;
        if (parent != null) o.SetParent(parent); else o.RefreshActive();
        foreach (var c in src.ComponentList)
        {
            if (c.Destroyed) continue;
            var d = c.CloneShallow();
            d.ResetForClone();
            map[c] = d;
            pairs.Add((c, d));
            o.AddComponent(d);
        }
        foreach (var child in src.ChildList)
            if (!child.IsDestroyed) CopyTree(child, o, map, pairs);
        return o;
    }

    static readonly Dictionary<Type, FieldInfo[]> s_fieldCache = new();

    static FieldInfo[] FieldsOf(Type t)
    {
        lock (s_fieldCache)
        {
            if (s_fieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var cur = t; cur != null && cur != typeof(Component); cur = cur.BaseType)
                list.AddRange(cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            return s_fieldCache[t] = list.ToArray();
        }
    }

    static bool IsSceneRef(Type t) =>
        typeof(GameObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);

    static void Remap(Component dst, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(dst.GetType()))
        {
            var ft = f.FieldType;
            var v = f.GetValue(dst);
            if (v == null) continue;
            if (IsSceneRef(ft))
            {
                if (map.TryGetValue(v, out var m)) f.SetValue(dst, m);
            }
            else if (ft.IsArray && IsSceneRef(ft.GetElementType()!))
            {
                var a = (Array)v;
                var na = Array.CreateInstance(ft.GetElementType()!, a.Length);
                for (int i = 0; i < a.Length; i++)
                {
                    var e = a.GetValue(i);
                    na.SetValue(e != null && map.TryGetValue(e, out var m) ? m : e, i);
                }
                f.SetValue(dst, na);
            }
            else if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>))
            {
                // Lists are never shared between copies; references into the subtree follow the copy.
                var src = (IList)v;
                var nl = (IList)Activator.CreateInstance(ft, src.Count)!;
                bool refs = IsSceneRef(ft.GetGenericArguments()[0]);
                foreach (var e in src)
                    nl.Add(refs && e != null && map.TryGetValue(e, out var m) ? m : e);
                f.SetValue(dst, nl);
            }
        }
    }
}
