namespace Wristcade.Engine.Core;

/// <summary>
/// Host-supplied services that game code reaches by interface (for example the in-app simulated
/// watch), so the game never references the host.
/// </summary>
public sealed class ServiceRegistry
{
    readonly Dictionary<Type, object> _services = new();

    public void Register<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
