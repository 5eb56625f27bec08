namespace Wristcade.Desktop.WatchLink;

/// <summary>
/// Which openings under way keep their place when a new one needs one. A new connection is never
/// refused here: when its address holds <see cref="WatchLinkLimits.MaxPendingPerAddress"/> (loopback
/// addresses are bounded by the total only: every local program shares them) or all
/// <see cref="WatchLinkLimits.MaxPending"/> places are taken, one opening is pushed out: first one
/// that has stayed in its stage longer than <see cref="WatchLinkLimits.SilentAfter"/> (silent: a
/// half hello, a request dribbled in, nothing at all), then the one that has come least far, then
/// one of the address holding most, then the oldest. So the newest is never pushed out while older
/// ones are silent, an opening that is getting on (a phone's TLS round trips) outlasts any number of
/// fresh silent ones, and the total (1,024) is more than every address of a home network may hold
/// (254 of 4 each): from there only an address's own openings push each other out.
/// Not thread-safe: the link calls it under its lock.
/// </summary>
public sealed class OpeningAdmission<T>(WatchLinkLimits limits)
{
    public sealed class Entry
    {
        internal Entry(T item, string address, bool loopback, long now, long order)
        {
            Item = item; Address = address; Loopback = loopback; Arrived = StageSince = now; Order = order;
        }
        public T Item { get; }
        public string Address { get; }
        public bool Loopback { get; }
        public long Arrived { get; }
        public OpeningStage Stage { get; internal set; }
        public long StageSince { get; internal set; }
        internal long Order { get; }
        internal bool Gone { get; set; }
    }

    readonly List<Entry> _entries = new();
    readonly Dictionary<string, int> _perAddress = new(StringComparer.Ordinal);
    long _order;

    public int Count => _entries.Count;

    public IReadOnlyList<Entry> Entries => _entries;

    /// <summary>Takes a new opening at <paramref name="nowMs"/>; the one pushed out for it, if any.</summary>
    public Entry? Add(T item, string address, bool loopback, long nowMs, out Entry added)
    {
        Entry? victim = null;
        if (!loopback && _perAddress.GetValueOrDefault(address) >= limits.MaxPendingPerAddress) victim = Victim(address, nowMs);
        if (victim == null && _entries.Count >= limits.MaxPending) victim = Victim(null, nowMs);
        if (victim != null) Remove(victim);
        added = new Entry(item, address, loopback, nowMs, _order++);
        _entries.Add(added);
        _perAddress[address] = _perAddress.GetValueOrDefault(address) + 1;
        return victim;
    }

    /// <summary>The opening has come further: a whole TLS hello, or its TLS done.</summary>
    public void Advance(Entry entry, OpeningStage stage, long nowMs)
    {
        if (entry.Gone || stage <= entry.Stage) return;
        entry.Stage = stage;
        entry.StageSince = nowMs;
    }

    /// <summary>It ended or became a watch; false when it had been pushed out already.</summary>
    public bool Remove(Entry entry)
    {
        if (entry.Gone) return false;
        entry.Gone = true;
        _entries.Remove(entry);
        if (--_perAddress[entry.Address] == 0) _perAddress.Remove(entry.Address);
        return true;
    }

    bool Silent(Entry e, long now) => now - e.StageSince >= (long)limits.SilentAfter.TotalMilliseconds;

    /// <summary>The first to go, among the openings of <paramref name="address"/> (null: all).</summary>
    Entry? Victim(string? address, long now)
    {
        Entry? best = null;
        foreach (var e in _entries)
        {
            if (address != null && e.Address != address) continue;
            if (best == null || Before(e, best, now)) best = e;
        }
        return best;
    }

    bool Before(Entry a, Entry b, long now)
    {
        bool sa = Silent(a, now), sb = Silent(b, now);
        if (sa != sb) return sa;
        if (a.Stage != b.Stage) return a.Stage < b.Stage;
        int ha = _perAddress[a.Address], hb = _perAddress[b.Address];
        if (ha != hb) return ha > hb;
        return a.Order < b.Order;
    }
}

