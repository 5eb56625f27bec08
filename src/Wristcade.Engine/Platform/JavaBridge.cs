namespace Wristcade.Engine.Platform;

/// <summary>A Java object made through the bridge.</summary>
public interface IJavaObject
{
    /// <summary>Calls an instance method with string arguments; no result is read back.</summary>
    void Call(string method, params string[] args);
}

/// <summary>The platform's bridge to Java: objects are made by class name.</summary>
public interface IJavaBridge
{
    /// <summary>Makes an object with the constructor without arguments; throws <see cref="JavaException"/> when the class is missing.</summary>
    IJavaObject Construct(string className);
}

/// <summary>An error raised on the Java side (or a missing class).</summary>
public sealed class JavaException(string message) : Exception(message);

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

/// <summary>
/// Base of stand-in Java classes: <see cref="Call"/> finds a public method of the name whose
/// parameters are all strings, as Java's reflection would.
/// </summary>
public abstract class StandInJavaObject : IJavaObject
{
    public void Call(string method, params string[] args)
    {
        var m = GetType().GetMethods()
            .FirstOrDefault(x => x.Name == method && x.GetParameters().Length == args.Length
                                 && x.GetParameters().All(p => p.ParameterType == typeof(string)));
        if (m == null)
            throw new JavaException($"java.lang.NoSuchMethodError: no method with name='{method}' signature='({string.Concat(args.Select(_ => "Ljava/lang/String;"))})V' in class {GetType().Name}");
        try { m.Invoke(this, args); }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException != null)
        {
            throw e.InnerException is JavaException je ? je : new JavaException(e.InnerException.Message);
        }
    }
}
