using Wristcade.Engine.Core;

namespace Wristcade.Engine.Rendering;

/// <summary>
/// GLSL source of a named shader. A null vertex source takes the host's standard vertex stage.
/// <para>
/// What the host provides (GLSL 330): attributes <c>vertexPosition</c>, <c>vertexNormal</c>,
/// <c>vertexTexCoord</c>, <c>vertexColor</c>; uniforms <c>mvp</c>, <c>matModel</c>, <c>matNormal</c>,
/// <c>colDiffuse</c> (the material colour), <c>texture0</c> (its texture, white when none),
/// <c>wcLightDir</c> (direction the light travels, world space), <c>wcLightColor</c>,
/// <c>wcAmbient</c>, <c>wcEmission</c>, <c>wcViewPos</c>, <c>wcTime</c> (seconds of game time),
/// <c>wcFog</c> (the camera's clear colour in rgb and its <see cref="Camera.FogDensity"/> in w).
/// The standard vertex stage hands the fragment stage <c>fragPosition</c> (world), <c>fragNormal</c>
/// (world), <c>fragTexCoord</c> and <c>fragColor</c>. Every named float or 4-vector property of a
/// material reaches the shader as a uniform of the same name.
/// </para>
/// </summary>
public sealed record ShaderSource(string Name, string? Vertex, string Fragment);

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
