namespace Wristcade.Engine.Platform;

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
