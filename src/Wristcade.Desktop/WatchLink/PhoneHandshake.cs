namespace Wristcade.Desktop.WatchLink;

/// <summary>
/// The phone link's TLS opening in two steps: the client's first record (its hello) is read whole
/// before any TLS work starts, so a peer that sends half of one costs a socket and a small buffer
/// and is seen as not getting on; then the handshake waits for one of a few places
/// (<see cref="HandshakeBudget"/>), so its cost is bounded however many come at once.
/// </summary>
static class TlsHello
{
    const int RecordHead = 5, HandshakeRecord = 22, MaxRecord = 16384 + 2048;

    /// <summary>
    /// The first record, whole; null when the peer closes first. Bytes that are no TLS record are
    /// given back as they are, for the TLS code to refuse.
    /// </summary>
    public static async ValueTask<byte[]?> ReadAsync(Stream stream, CancellationToken ct)
    {
        var head = new byte[RecordHead];
        if (!await FillAsync(stream, head, ct).ConfigureAwait(false)) return null;
        int length = head[3] << 8 | head[4];
        if (head[0] != HandshakeRecord || length > MaxRecord) return head;
        var record = new byte[RecordHead + length];
        head.CopyTo(record, 0);
        return await FillAsync(stream, record.AsMemory(RecordHead), ct).ConfigureAwait(false) ? record : null;
    }

    static async ValueTask<bool> FillAsync(Stream stream, Memory<byte> into, CancellationToken ct)
    {
        while (into.Length > 0)
        {
            int n = await stream.ReadAsync(into, ct).ConfigureAwait(false);
            if (n == 0) return false;
            into = into[n..];
        }
        return true;
    }
}

/// <summary>
/// A stream that first gives back bytes already read from it (the hello), then reads on.
/// <paramref name="firstWrite"/> is called before the first write: the server's answer to the hello,
/// after which the handshake only waits for the client.
/// </summary>
sealed class PrefixedStream(byte[] prefix, Stream inner, Action? firstWrite = null) : Stream
{
    int _at;
    Action? _firstWrite = firstWrite;

    void Writing() => Interlocked.Exchange(ref _firstWrite, null)?.Invoke();

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    int FromPrefix(Span<byte> buffer)
    {
        int n = Math.Min(buffer.Length, prefix.Length - _at);
        prefix.AsSpan(_at, n).CopyTo(buffer);
        _at += n;
        return n;
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer) => _at < prefix.Length ? FromPrefix(buffer) : inner.Read(buffer);

    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken ct = default) =>
        _at < prefix.Length ? ValueTask.FromResult(FromPrefix(buffer.Span)) : inner.ReadAsync(buffer, ct);

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken ct) =>
        ReadAsync(buffer.AsMemory(offset, count), ct).AsTask();

    public override void Write(byte[] buffer, int offset, int count) { Writing(); inner.Write(buffer, offset, count); }
    public override void Write(ReadOnlySpan<byte> buffer) { Writing(); inner.Write(buffer); }
    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken ct = default) { Writing(); return inner.WriteAsync(buffer, ct); }
    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken ct) { Writing(); return inner.WriteAsync(buffer, offset, count, ct); }
    public override void Flush() => inner.Flush();
    public override Task FlushAsync(CancellationToken ct) => inner.FlushAsync(ct);
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing) inner.Dispose();
        base.Dispose(disposing);
    }

    public override ValueTask DisposeAsync() => inner.DisposeAsync();
}

/// <summary>
/// A few TLS handshakes worked on at a time: a place is held from the hello until the server's
/// answer goes out (the costly part: its key share and signature), not while the client is waited
/// for, so a client that stalls mid-handshake holds none. The others wait their turn in order of
/// arrival, and beyond <c>maxWaiting</c> of them a new one is refused at once, before any TLS work.
/// </summary>
sealed class HandshakeBudget(int max, int maxWaiting)
{
    readonly SemaphoreSlim _places = new(Math.Max(1, max), Math.Max(1, max));
    int _waiting;

    /// <summary>False when too many wait already; true once a place is held (give it back with <see cref="Exit"/>).</summary>
    public async ValueTask<bool> EnterAsync(CancellationToken ct)
    {
        if (Interlocked.Increment(ref _waiting) > maxWaiting)
        {
            Interlocked.Decrement(ref _waiting);
            return false;
        }
        try { await _places.WaitAsync(ct).ConfigureAwait(false); }
        finally { Interlocked.Decrement(ref _waiting); }
        return true;
    }

    public void Exit() => _places.Release();
}
