namespace Wristcade.Engine.Services;

/// <summary>Hooks of a pooled object's components: made ready when taken, cleaned when returned.</summary>
public interface IPoolable
{
    void OnSpawned();
    void OnReturned();
}
