namespace Wristcade.Engine.Rendering;

/// <summary>
/// A material's named properties, read-only. A renderer sets them every draw: enumerating them
/// through <see cref="GetEnumerator"/> allocates nothing, where a read-only dictionary interface would.
/// </summary>
public readonly struct PropertyTable<T>(Dictionary<string, T> table) : IEnumerable<KeyValuePair<string, T>>
{
    public int Count => table.Count;
    public T this[string name] => table[name];
    public bool ContainsKey(string name) => table.ContainsKey(name);
    public bool TryGetValue(string name, out T value) => table.TryGetValue(name, out value!);
    public Dictionary<string, T>.Enumerator GetEnumerator() => table.GetEnumerator();
    IEnumerator<KeyValuePair<string, T>> IEnumerable<KeyValuePair<string, T>>.GetEnumerator() => GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
