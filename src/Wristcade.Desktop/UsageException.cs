namespace Wristcade.Desktop;

/// <summary>A command line that cannot be run; the message is one line.</summary>
public sealed class UsageException(string message) : Exception(message);
