using System.Threading.Channels;

namespace Wristcade.Engine.Core;

/// <summary>
/// The engine's message queue: one bounded channel that any thread writes and the main thread drains
/// at the start of each frame. Its bound is the one place where senders are held back: a sender that
/// can wait waits for room without a thread or a poll; one that cannot has its message dropped and
/// counted, for the next frame to tell.
/// </summary>
internal sealed class MessageChannel
{
    /// <summary>A call queued for the components of a named object, and who asked for it.</summary>
    public readonly record struct Message(string Object, string Method, string Text, object? Sender);

    readonly Channel<Message> _channel;
    int _dropped;

    public MessageChannel(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Capacity = capacity;
        // Continuations of a sender that waited run on the pool, never inside the frame's drain.
        _channel = Channel.CreateBounded<Message>(new BoundedChannelOptions(capacity)
        {
            FullMode = BoundedChannelFullMode.Wait,
            SingleReader = true,
        });
    }

    public int Capacity { get; }

    /// <summary>Messages in the channel (not those of senders still waiting for room).</summary>
    public int Count => _channel.Reader.Count;

    /// <summary>False, and counted as dropped, when the channel is full.</summary>
    public bool TryWrite(in Message m)
    {
        if (_channel.Writer.TryWrite(m)) return true;
        Interlocked.Increment(ref _dropped);
        return false;
    }

    /// <summary>Completes once the message is in the channel; while it is full, when the drain has made room.</summary>
    public ValueTask WriteAsync(in Message m, CancellationToken ct) =>
        _channel.Writer.TryWrite(m) ? ValueTask.CompletedTask : _channel.Writer.WriteAsync(m, ct);

    public bool TryRead(out Message m) => _channel.Reader.TryRead(out m);

    /// <summary>Messages dropped since the last call.</summary>
    public int TakeDropped() => Volatile.Read(ref _dropped) == 0 ? 0 : Interlocked.Exchange(ref _dropped, 0);
}
