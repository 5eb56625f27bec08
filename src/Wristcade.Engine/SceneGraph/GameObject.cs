using System.Numerics;
using Wristcade.Engine.Core;

namespace Wristcade.Engine.SceneGraph;

/// <summary>A named object of the scene: a transform, components and children in sibling order.</summary>
public sealed class GameObject
{
    readonly SiblingList _children = new();
    readonly List<Component> _components = new();
    bool _activeSelf = true;
    bool _activeInHierarchy;
    string _name;

    /// <summary>Made in the scene, under <paramref name="parent"/> (a root when null), which the caller has checked.</summary>
    internal GameObject(GameEngine engine, string name, GameObject? parent = null)
    {
        Engine = engine;
        _name = name;
        Transform = new Transform(this);
        InScene = true;
        Parent = parent;
        (parent?._children ?? engine.Scene.RootList).Add(this);
        engine.Scene.Names.Add(this);
        engine.Scene.Order.Placed(this);
        _activeInHierarchy = parent == null || parent._activeInHierarchy;
    }

    public GameEngine Engine { get; }

    public string Name
    {
        get => _name;
        set
        {
            if (value == _name) return;
            if (InScene) Engine.Scene.Names.Remove(this);
            _name = value;
            if (InScene) Engine.Scene.Names.Add(this);
        }
    }

    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public GameObject? Parent { get; private set; }
    public IReadOnlyList<GameObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    public int ChildCount => _children.Count;
    public bool IsDestroyed { get; private set; }

    /// <summary>The object's own shown flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Shown and every ancestor shown (and in the scene).</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    internal bool InScene { get; set; }

    public GameObject GetChild(int index) => _children[index];

    public int SiblingIndex => Siblings.IndexOf(this);

    SiblingList Siblings => Parent?._children ?? Engine.Scene.RootList;

    /// <summary>This object's slot in its sibling list (kept by <see cref="SiblingList"/>).</summary>
    internal int Slot = -1;

    // Where the object's header stands in the engine's update order (see UpdateOrder).
    internal UpdateOrder.Chunk? OrderChunk;
    internal int OrderNoted, OrderPlaced;

    /// <summary>Moves this object to the last place among its siblings.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetSiblingIndex(int index)
    {
        if (!InScene) return;
        Siblings.Move(this, index);
        Engine.Scene.Order.Placed(this);
    }

    /// <summary>Direct child with this name, shown or not.</summary>
    public GameObject? FindChild(string name)
    {
        foreach (var c in _children)
            if (c.Name == name) return c;
        return null;
    }

    /// <summary>Child by a path of names separated by '/', shown or not.</summary>
    public GameObject? Find(string path)
    {
        var cur = this;
        foreach (var part in path.Split('/'))
        {
            cur = cur.FindChild(part);
            if (cur == null) return null;
        }
        return cur;
    }

    /// <summary>First object of this name in this subtree (depth first), this object included.</summary>
    public GameObject? FindInDescendants(string name)
    {
        if (Name == name) return this;
        foreach (var c in _children)
            if (c.FindInDescendants(name) is { } hit) return hit;
        return null;
    }

    public void SetParent(GameObject? parent, bool worldPositionStays = false)
    {
        if (parent == Parent || IsDestroyed) return;
        if (parent is { IsDestroyed: true })
        {
            Engine.Log.Error($"{Name} not moved: its new parent {parent.Name} is destroyed");
            return;
        }
        if (parent != null && parent.Engine != Engine) throw new InvalidOperationException("the parent belongs to another engine");
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("an object cannot be its own ancestor");
        Vector3 pos = default; Quaternion rot = default;
        if (worldPositionStays) { pos = Transform.Position; rot = Transform.Rotation; }
        Siblings.Remove(this);
        Parent = parent;
        Siblings.Add(this);
        Engine.Scene.Order.Placed(this);
        if (worldPositionStays) { Transform.Position = pos; Transform.Rotation = rot; }
        RefreshActive();
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        bool now = _activeSelf && !IsDestroyed && InScene && (Parent == null || Parent._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        // Index loops throughout: Awake and OnDisable may add components or children.
        if (now)
        {
            for (int i = 0; i < _components.Count && _activeInHierarchy; i++)
            {
                var c = _components[i];
                // During a scene load, first wake-ups wait for the load's end; a component that is
                // awake already just becomes active again.
                if (Engine.Scene.IsLoading && !c.Awoken) Engine.Scene.NoteLoaded(c);
                else Engine.Wake(c);
            }
        }
        else
        {
            for (int i = 0; i < _components.Count; i++) Engine.Hide(_components[i]);
        }
        foreach (var c in _children) c.RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.IsAttached) throw new InvalidOperationException("the component is on an object already");
        if (IsDestroyed) throw new InvalidOperationException($"{Name} is destroyed");
        component.Attach(this);
        _components.Add(component);
        if (InScene) Engine.Scene.Order.Added(component);
        if (Engine.Scene.IsLoading) Engine.Scene.NoteLoaded(component);
        else if (_activeInHierarchy) Engine.Wake(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) into.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var l = new List<T>();
        GetComponents(l);
        return l;
    }

    /// <summary>First component of this type here or below, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeHidden = false) where T : class
    {
        if (!includeHidden && !_activeInHierarchy && InScene) return null;
        if (GetComponent<T>() is { } t) return t;
        foreach (var c in _children)
            if (c.GetComponentInChildren<T>(includeHidden) is { } hit) return hit;
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeHidden = false) where T : class
    {
        var l = new List<T>();
        CollectInChildren(l, includeHidden);
        return l;
    }

    void CollectInChildren<T>(List<T> into, bool includeHidden) where T : class
    {
        if (!includeHidden && !_activeInHierarchy && InScene) return;
        GetComponents(into);
        foreach (var c in _children) c.CollectInChildren(into, includeHidden);
    }

    /// <summary>Destroys the object and its subtree at the end of the frame; it is hidden at once.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        MarkDestroyed();
        Engine.QueueRemoval(this);
    }

    void MarkDestroyed()
    {
        // Hide first so OnDisable runs while the subtree is still whole.
        IsDestroyed = true;
        RefreshActive();
        foreach (var c in _children) c.MarkDestroyed();
        for (int i = 0; i < _components.Count; i++) Engine.DestroyComponent(_components[i]);
    }

    /// <summary>Destroys one component (kept in the list until the end of the frame, then removed).</summary>
    public void DestroyComponent(Component component)
    {
        if (!component.IsAttached || component.GameObject != this || component.Destroyed) return;
        Engine.DestroyComponent(component);
        Engine.QueueComponentRemoval(component);
    }

    internal void RemoveComponentNow(Component c)
    {
        _components.Remove(c);
        Engine.Scene.Order.Removed(c);
    }

    /// <summary>Leaves the scene at the end of the frame it was destroyed in, with its subtree.</summary>
    internal void DetachNow()
    {
        if (!InScene) return;
        Siblings.Remove(this);
        Engine.Scene.Order.Left(this);
        LeaveScene();
    }

    void LeaveScene()
    {
        InScene = false;
        Engine.Scene.Names.Remove(this);
        foreach (var c in _children) c.LeaveScene();
    }

    internal SiblingList ChildList => _children;
    internal List<Component> ComponentList => _components;
    internal void SetActiveSelfRaw(bool v) => _activeSelf = v;
    internal void SetParentRaw(GameObject? p) => Parent = p;

    public override string ToString() => Name;
}
