namespace Wristcade.Engine.Platform;

/// <summary>A Java object made through the bridge.</summary>
public interface IJavaObject
{
    /// <summary>Calls an instance method with string arguments; no result is read back.</summary>
    void Call(string method, params string[] args);
}
