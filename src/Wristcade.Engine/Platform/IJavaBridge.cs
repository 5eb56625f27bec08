namespace Wristcade.Engine.Platform;

/// <summary>The platform's bridge to Java: objects are made by class name.</summary>
public interface IJavaBridge
{
    /// <summary>Makes an object with the constructor without arguments; throws <see cref="JavaException"/> when the class is missing.</summary>
    IJavaObject Construct(string className);
}
