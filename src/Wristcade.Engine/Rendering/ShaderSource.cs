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
