/*
 * Carries one decoder result by value, with defaults for whatever its maker leaves out.
 */
namespace Wristcade.Desktop.WatchLink;

/// <summary>One finding of <see cref="WebSocketFrameDecoder"/>.</summary>
public readonly record struct DecodedFrame(FrameKind Kind, string? Text = null, byte[]? Payload = null, int Status = 0, string Reason = "")
{
    public static readonly DecodedFrame NeedMore = new(FrameKind.NeedMore);
}
