namespace Wristcade.Game;

/// <summary>
/// Material properties the game sets on its own shaders. A material ignores a name its shader does
/// not declare, so the shader sources are checked against these by a test.
/// </summary>
public static class ShaderProperties
{
    /// <summary>"Desaturate": 1 keeps the colour, 0 is grey.</summary>
    public const string Saturation = "_Saturation";
    /// <summary>"Grass": the gust's strength, in world units at height 1.</summary>
    public const string WindStrength = "_WindStrength";
    /// <summary>"Grass": x the ripple, y the gust's share of the sway, z the flutter of the tips.</summary>
    public const string WindFrequency = "_WindFrequency";
}
