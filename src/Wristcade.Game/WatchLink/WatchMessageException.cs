namespace Wristcade.Game.WatchLink;

/// <summary>
/// A member of an inbound text with the wrong kind of value (or missing where it is read). The
/// dispatcher ends the handling of that message with one error line; steps already taken stand.
/// </summary>
public sealed class WatchMessageException(string message) : Exception(message);
