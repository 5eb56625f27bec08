namespace Wristcade.Engine.SceneGraph;

/// <summary>
/// The scene in the order the engine's phases visit it: depth first from the roots, each object
/// followed by its components in the order added, then its children. Kept as a list of chunks of
/// entries (an object's header, then its components), so a phase reads it almost as fast as one
/// array, and a change costs by what changed: the object made, moved or destroyed and its subtree,
/// the component added or removed, never the whole scene.
/// <para>
/// Changes are noted as they happen and applied by <see cref="Sync"/> before a phase begins, so
/// every phase visits the scene as it stood when the phase began.
/// </para>
/// </summary>
internal sealed class UpdateOrder
{
    internal const int ChunkSize = 256;

    internal struct Entry
    {
        public GameObject? Object;      // a header: the components that follow are this object's
        public Component? Component;
    }

    internal sealed class Chunk
    {
        public readonly Entry[] Items = new Entry[ChunkSize];
        public int Count;
        public int Place;               // index in the chunk list
        public bool HasGaps;
    }

    readonly List<Chunk> _chunks = new();
    readonly List<GameObject> _placed = new();        // made or moved since the last sync
    readonly List<Component> _added = new();
    readonly List<GameObject> _left = new();          // left the scene (destroyed)
    readonly List<Component> _removed = new();
    readonly List<Chunk> _gappy = new();
    readonly List<Entry> _run = new(), _tail = new();
    static readonly Comparison<GameObject> s_sceneOrder = SceneOrder.Compare;
    int _sync;

    public List<Chunk> Chunks => _chunks;

    public void Placed(GameObject o)
    {
        if (o.OrderNoted == _sync + 1) return;
        o.OrderNoted = _sync + 1;
        _placed.Add(o);
    }

    public void Added(Component c) => _added.Add(c);
    public void Removed(Component c) => _removed.Add(c);
    public void Left(GameObject o) => _left.Add(o);

    public bool HasChanges => _placed.Count > 0 || _added.Count > 0 || _left.Count > 0 || _removed.Count > 0;

    /// <summary>Applies every change noted since the last call.</summary>
    public void Sync()
    {
        if (!HasChanges) return;
        int stamp = ++_sync;
        foreach (var o in _left) ClearTree(o);
        _left.Clear();
        foreach (var c in _removed) Clear(c);
        _removed.Clear();

        // Earlier in scene order first, so what an object goes after is in place already.
        if (_placed.Count > 1) _placed.Sort(s_sceneOrder);
        foreach (var o in _placed)
        {
            if (o.OrderPlaced == stamp || o.IsDestroyed || !o.InScene) continue;
            ClearTree(o);
            _run.Clear();
            CollectRun(o, stamp);
            InsertAfter(Anchor(o), _run);
        }
        _placed.Clear();

        foreach (var c in _added)
        {
            var o = c.IsAttached ? c.GameObject : null;
            if (o == null || c.Destroyed || c.OrderChunk != null || o.OrderChunk == null) continue;
            _run.Clear();
            _run.Add(new Entry { Component = c });
            InsertAfter(LastOwnEntry(o, before: c), _run);
        }
        _added.Clear();
        Compact();
    }

    // ---- Entries of one object or subtree --------------------------------------------------------

    void CollectRun(GameObject o, int stamp)
    {
        if (o.IsDestroyed) return;
        o.OrderPlaced = stamp;
        _run.Add(new Entry { Object = o });
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (!comps[i].Destroyed) _run.Add(new Entry { Component = comps[i] });
        foreach (var k in o.ChildList) CollectRun(k, stamp);
    }

    void ClearTree(GameObject o)
    {
        Clear(o);
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++) Clear(comps[i]);
        foreach (var k in o.ChildList) ClearTree(k);
    }

    void Clear(GameObject o)
    {
        if (o.OrderChunk is not { } ch) return;
        ClearEntry(ch, o);
        o.OrderChunk = null;
    }

    void Clear(Component c)
    {
        if (c.OrderChunk is not { } ch) return;
        ClearEntry(ch, c);
        c.OrderChunk = null;
    }

    void ClearEntry(Chunk ch, object thing)
    {
        int i = IndexOf(ch, thing);
        if (i >= 0) ch.Items[i] = default;
        Gap(ch);
    }

    // Entries know their chunk, not their place in it: a chunk is searched (a few hundred entries
    // read in a row), which costs less than writing the new place into every entry a change moves.
    static int IndexOf(Chunk ch, object thing)
    {
        var items = ch.Items;
        for (int i = 0; i < ch.Count; i++)
            if (items[i].Object == thing || items[i].Component == thing) return i;
        return -1;
    }

    void Gap(Chunk ch)
    {
        if (ch.HasGaps) return;
        ch.HasGaps = true;
        _gappy.Add(ch);
    }

    // ---- Where a new run goes --------------------------------------------------------------------

    /// <summary>The entry right before where <paramref name="o"/> belongs: null for the very start.</summary>
    static (Chunk, int)? Anchor(GameObject o)
    {
        for (var cur = o; ;)
        {
            // The last entry of the nearest earlier sibling that is in the order.
            var siblings = cur.Parent?.ChildList ?? cur.Engine.Scene.RootList;
            var items = siblings.Items;
            for (int i = cur.Slot - 1; i >= 0; i--)
                if (items[i] is { } s && LastEntry(s) is { } last) return last;
            if (cur.Parent == null) return null;
            cur = cur.Parent;
            if (cur.OrderChunk != null) return LastOwnEntry(cur, before: null);
        }
    }

    /// <summary>The last entry of a subtree that is in the order, or null.</summary>
    static (Chunk, int)? LastEntry(GameObject o)
    {
        var kids = o.ChildList;
        var items = kids.Items;
        for (int i = kids.Slots - 1; i >= 0; i--)
            if (items[i] is { } k && LastEntry(k) is { } last) return last;
        return o.OrderChunk == null ? null : LastOwnEntry(o, before: null);
    }

    /// <summary>The object's last entry (its header or a component) before <paramref name="before"/> (null: of all).</summary>
    static (Chunk, int) LastOwnEntry(GameObject o, Component? before)
    {
        var comps = o.ComponentList;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            var c = comps[i];
            if (c == before) { before = null; continue; }
            if (before == null && c.OrderChunk is { } ch) return (ch, IndexOf(ch, c));
        }
        return (o.OrderChunk!, IndexOf(o.OrderChunk!, o));
    }

    // ---- Chunks ------------------------------------------------------------------------------------

    void InsertAfter((Chunk chunk, int index)? anchor, List<Entry> run)
    {
        if (run.Count == 0) return;
        Chunk at;
        int index;
        if (anchor is { } a) { at = a.chunk; index = a.index + 1; }
        else
        {
            if (_chunks.Count == 0) AddChunk(0);
            at = _chunks[0];
            index = 0;
        }
        var items = at.Items;
        if (at.Count + run.Count <= ChunkSize)
        {
            // Room in the chunk: move the tail up and put the run in.
            Array.Copy(items, index, items, index + run.Count, at.Count - index);
            for (int i = 0; i < run.Count; i++) items[index + i] = run[i];
            at.Count += run.Count;
            Own(at, index, index + run.Count);
            return;
        }
        // No room: the tail is taken out, then the run and the tail go on, into new chunks as needed.
        _tail.Clear();
        for (int i = index; i < at.Count; i++) _tail.Add(items[i]);
        Array.Clear(items, index, at.Count - index);
        at.Count = index;
        var cur = at;
        int place = at.Place + 1;
        foreach (var e in run) Put(e);
        foreach (var e in _tail) Put(e);
        _tail.Clear();
        for (int i = at.Place; i < _chunks.Count; i++) _chunks[i].Place = i;

        void Put(Entry e)
        {
            if (cur.Count == ChunkSize) cur = AddChunk(place++);
            cur.Items[cur.Count] = e;
            Own(cur, cur.Count, cur.Count + 1);
            cur.Count++;
        }
    }

    Chunk AddChunk(int place)
    {
        var ch = new Chunk { Place = place };
        _chunks.Insert(place, ch);
        return ch;
    }

    /// <summary>Tells the entries from <paramref name="from"/> to <paramref name="to"/> which chunk holds them.</summary>
    static void Own(Chunk ch, int from, int to)
    {
        var items = ch.Items;
        for (int i = from; i < to; i++)
        {
            ref var e = ref items[i];
            if (e.Object is { } o) o.OrderChunk = ch;
            else if (e.Component is { } c) c.OrderChunk = ch;
        }
    }

    /// <summary>Closes the gaps left by what went, and lets go of empty chunks.</summary>
    void Compact()
    {
        if (_gappy.Count == 0) return;
        bool dropped = false;
        foreach (var ch in _gappy)
        {
            ch.HasGaps = false;
            var items = ch.Items;
            int n = 0;
            for (int i = 0; i < ch.Count; i++)
            {
                if (items[i].Object == null && items[i].Component == null) continue;
                if (n != i) items[n] = items[i];
                n++;
            }
            Array.Clear(items, n, ch.Count - n);
            ch.Count = n;
            dropped |= n == 0;
        }
        _gappy.Clear();
        if (!dropped) return;
        _chunks.RemoveAll(static c => c.Count == 0);
        for (int i = 0; i < _chunks.Count; i++) _chunks[i].Place = i;
    }
}
