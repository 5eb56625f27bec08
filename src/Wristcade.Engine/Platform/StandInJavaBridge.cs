namespace Wristcade.Engine.Platform;

/// <summary>
/// A bridge for platforms without Java: class names map to C# classes registered by the host.
/// Method names map to public methods of the same name with string parameters.
/// </summary>
public sealed class StandInJavaBridge : IJavaBridge
{
    readonly Dictionary<string, Func<IJavaObject>> _classes = new(StringComparer.Ordinal);

    public void Register(string className, Func<IJavaObject> factory) => _classes[className] = factory;

    public bool IsRegistered(string className) => _classes.ContainsKey(className);

    public IJavaObject Construct(string className)
    {
        if (!_classes.TryGetValue(className, out var f))
            throw new JavaException($"java.lang.ClassNotFoundException: {className}");
        return f();
    }
}
