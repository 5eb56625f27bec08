namespace Wristcade.Engine.Platform;

/// <summary>An error raised on the Java side (or a missing class).</summary>
public sealed class JavaException(string message) : Exception(message);
