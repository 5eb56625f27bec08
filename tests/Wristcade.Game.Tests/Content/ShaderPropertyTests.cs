using Wristcade.Content.Procedural;

namespace Wristcade.Game.Tests.Content;

/// <summary>
/// A material keeps any property it is given, and the shader reads only the uniforms it declares:
/// a property renamed on one side alone would leave the grass still and the ball in colour, without
/// a word. Each property the game sets is declared, with its type, in the source of its shader.
/// </summary>
public class ShaderPropertyTests
{
    public static TheoryData<string, string, string> Declared => new()
    {
        { ShaderCode.DesaturateFragment, "float", ShaderProperties.Saturation },
        { ShaderCode.GrassVertex, "float", ShaderProperties.WindStrength },
        { ShaderCode.GrassVertex, "vec4", ShaderProperties.WindFrequency },
    };

    [Theory]
    [MemberData(nameof(Declared))]
    public void ShaderSource_DeclaresTheProperty(string source, string type, string property) =>
        Assert.Contains($"uniform {type} {property};", source);
}
