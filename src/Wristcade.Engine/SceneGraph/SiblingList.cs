using System.Collections;

namespace Wristcade.Engine.SceneGraph;

/// <summary>
/// The children of one object (or the scene's roots) in sibling order. Each object knows its slot,
/// so taking one out costs the same however many siblings it has: the slot is cleared and the list
/// closes its gaps later, in one pass, once they are many or when a place is asked for by index.
/// <para>
/// Walkers (<c>foreach</c>, or <see cref="Items"/> up to <see cref="Slots"/> where a walk goes by
/// slot) read the array as it stood when the walk began and pass over empty slots. Nothing ever shifts an array that a walker may hold: closing gaps and
/// moving a sibling write a new array, so a walk is never thrown off by what its visits change.
/// </para>
/// </summary>
internal sealed class SiblingList : IReadOnlyList<GameObject>
{
    GameObject?[] _items = [];
    int _slots;   // used slots, empty ones included
    int _holes;

    /// <summary>The array walkers read; valid up to <see cref="Slots"/>, empty slots null.</summary>
    public GameObject?[] Items => _items;

    public int Slots => _slots;

    /// <summary>Live siblings.</summary>
    public int Count => _slots - _holes;

    public GameObject this[int index]
    {
        get
        {
            Close();
            if ((uint)index >= (uint)_slots) throw new ArgumentOutOfRangeException(nameof(index));
            return _items[index]!;
        }
    }

    public void Add(GameObject o)
    {
        if (_slots == _items.Length)
        {
            // Grow by leaving the old array to any walker that holds it.
            var bigger = new GameObject?[Math.Max(4, _items.Length * 2)];
            Array.Copy(_items, bigger, _slots);
            _items = bigger;
        }
        _items[_slots] = o;
        o.Slot = _slots++;
    }

    public void Remove(GameObject o)
    {
        int s = o.Slot;
        if ((uint)s >= (uint)_slots || _items[s] != o) return;
        _items[s] = null;
        o.Slot = -1;
        _holes++;
        if (s == _slots - 1) TrimEnd();
        else if (_holes > 8 && _holes * 2 > _slots) Close();
    }

    /// <summary>The object's place among its live siblings.</summary>
    public int IndexOf(GameObject o)
    {
        Close();
        return (uint)o.Slot < (uint)_slots && _items[o.Slot] == o ? o.Slot : -1;
    }

    /// <summary>Moves a sibling to <paramref name="index"/> (clamped to the ends).</summary>
    public void Move(GameObject o, int index)
    {
        Close();
        int from = IndexOf(o);
        if (from < 0) return;
        index = Math.Clamp(index, 0, _slots - 1);
        if (index == from) return;
        var next = new GameObject?[_items.Length];
        Array.Copy(_items, next, _slots);
        if (index < from) Array.Copy(_items, index, next, index + 1, from - index);
        else Array.Copy(_items, from + 1, next, from, index - from);
        next[index] = o;
        _items = next;
        for (int i = Math.Min(from, index); i <= Math.Max(from, index); i++) next[i]!.Slot = i;
    }

    // Empty slots at the end are given back at once: appending and taking off the last is the common case.
    void TrimEnd()
    {
        while (_slots > 0 && _items[_slots - 1] == null) { _slots--; _holes--; }
    }

    /// <summary>Closes the gaps into a new array (a walker may still hold the old one).</summary>
    void Close()
    {
        if (_holes == 0) return;
        var next = new GameObject?[Math.Max(4, Count + Count / 2)];
        int n = 0;
        for (int i = 0; i < _slots; i++)
            if (_items[i] is { } o) { next[n] = o; o.Slot = n++; }
        _items = next;
        _slots = n;
        _holes = 0;
    }

    /// <summary>The live siblings as they stood when the walk began (see the class notes); allocates nothing.</summary>
    public Enumerator GetEnumerator() => new(_items, _slots);

    IEnumerator<GameObject> IEnumerable<GameObject>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator(GameObject?[] items, int slots) : IEnumerator<GameObject>
    {
        int _at = -1;

        public readonly GameObject Current => items[_at]!;
        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            // An object taken out during the walk leaves an empty slot: it is passed over.
            while (++_at < slots)
                if (items[_at] != null) return true;
            return false;
        }

        public void Reset() => _at = -1;
        public readonly void Dispose() { }
    }
}
