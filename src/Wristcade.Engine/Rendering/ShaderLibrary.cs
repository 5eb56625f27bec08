using Wristcade.Engine.Core;

namespace Wristcade.Engine.Rendering;

/// <summary>
/// Shaders by the name that <see cref="Material.Shader"/> gives. Content registers its own; the host
/// compiles them when first drawn. "Standard" (lit) and "Unlit" are the host's own and need no entry.
/// </summary>
public sealed class ShaderLibrary
{
    readonly Dictionary<string, ShaderSource> _shaders = new(StringComparer.Ordinal);

    /// <summary>The library of an engine (made on first use).</summary>
    public static ShaderLibrary Of(GameEngine engine)
    {
        var lib = engine.Services.Get<ShaderLibrary>();
        if (lib == null) engine.Services.Register(lib = new ShaderLibrary());
        return lib;
    }

    /// <summary>Bumped on every registration, so a host recompiles a replaced shader.</summary>
    public int Version { get; private set; }

    public IEnumerable<string> Names => _shaders.Keys;

    public void Register(string name, string? vertex, string fragment)
    {
        _shaders[name] = new ShaderSource(name, vertex, fragment);
        Version++;
    }

    public bool TryGet(string name, out ShaderSource source) => _shaders.TryGetValue(name, out source!);
}

