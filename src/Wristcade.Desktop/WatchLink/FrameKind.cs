namespace Wristcade.Desktop.WatchLink;

/// <summary>What the decoder found in the bytes it was given.</summary>
public enum FrameKind
{
    /// <summary>Every byte given was taken; nothing to act on until more arrive.</summary>
    NeedMore,
    /// <summary>A whole text message, valid UTF-8, at most <see cref="WebSocketFrameDecoder.MaxText"/> bytes.</summary>
    Text,
    /// <summary>A ping: answer it with a pong of the same payload.</summary>
    Ping,
    /// <summary>A pong: nothing to do.</summary>
    Pong,
    /// <summary>The peer closes: answer with a close of <see cref="DecodedFrame.Status"/> and end the connection.</summary>
    Close,
    /// <summary>A message the app does not take (binary, or a text over <see cref="WebSocketFrameDecoder.MaxText"/> bytes), for <see cref="DecodedFrame.Reason"/>; the connection reads on.</summary>
    Drop,
    /// <summary>The peer broke the protocol and the connection cannot go on: close it with <see cref="DecodedFrame.Status"/>.</summary>
    Fail,
}
