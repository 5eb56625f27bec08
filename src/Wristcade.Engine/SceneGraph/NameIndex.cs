namespace Wristcade.Engine.SceneGraph;

/// <summary>
/// The scene's objects by name, so finding one costs by how many share its name, not by the size of
/// the scene. Most names are one object's; a name shared by several keeps them in a set.
/// </summary>
internal sealed class NameIndex
{
    readonly Dictionary<string, object> _byName = new(StringComparer.Ordinal);

    public void Add(GameObject o)
    {
        if (!_byName.TryGetValue(o.Name, out var v)) _byName[o.Name] = o;
        else if (v is HashSet<GameObject> set) set.Add(o);
        else if (v != o) _byName[o.Name] = new HashSet<GameObject>(ReferenceEqualityComparer.Instance) { (GameObject)v, o };
    }

    public void Remove(GameObject o)
    {
        if (!_byName.TryGetValue(o.Name, out var v)) return;
        if (v == o) _byName.Remove(o.Name);
        else if (v is HashSet<GameObject> set && set.Remove(o) && set.Count == 0) _byName.Remove(o.Name);
    }

    /// <summary>The first object of this name in scene order that is not destroyed and, unless <paramref name="includeHidden"/>, is shown.</summary>
    public GameObject? First(string name, bool includeHidden)
    {
        if (!_byName.TryGetValue(name, out var v)) return null;
        if (v is GameObject one) return Accept(one, includeHidden) ? one : null;
        GameObject? best = null;
        foreach (var o in (HashSet<GameObject>)v)
            if (Accept(o, includeHidden) && (best == null || SceneOrder.Compare(o, best) < 0)) best = o;
        return best;
    }

    static bool Accept(GameObject o, bool includeHidden) => !o.IsDestroyed && (includeHidden || o.ActiveInHierarchy);
}

/// <summary>Scene order (depth first, parents before children, siblings in order) of two objects of one scene.</summary>
internal static class SceneOrder
{
    public static int Compare(GameObject a, GameObject b)
    {
        if (a == b) return 0;
        int da = Depth(a), db = Depth(b);
        // An ancestor comes before its descendants.
        while (da > db) { a = a.Parent!; da--; if (a == b) return 1; }
        while (db > da) { b = b.Parent!; db--; if (a == b) return -1; }
        while (a.Parent != b.Parent) { a = a.Parent!; b = b.Parent!; }
        // Slots grow with sibling order (gaps aside), in a parent's list as in the roots.
        return a.Slot.CompareTo(b.Slot);
    }

    static int Depth(GameObject o)
    {
        int d = 0;
        for (var p = o.Parent; p != null; p = p.Parent) d++;
        return d;
    }
}
