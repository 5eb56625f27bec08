using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;

namespace Wristcade.Content.Procedural;

/// <summary>
/// GLSL 330 sources of the scene's shaders. "Standard" is the lit default that every material without
/// a shader of its own uses; the others are registered by name for materials that ask for them.
/// Lighting is done in linear colour: one directional light, a sky/ground ambient and a soft highlight.
/// </summary>
public static class ShaderCode
{
    public const string StandardVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Inputs, uniforms and the shading function shared by the lit fragment stages.</summary>
    public const string LitCommon = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 wcLightDir;
        uniform vec3 wcLightColor;
        uniform vec3 wcAmbient;
        uniform vec4 wcEmission;
        uniform vec3 wcViewPos;
        uniform float wcTime;
        uniform vec4 wcFog;
        out vec4 finalColor;

        // Gamma 2 instead of 2.2: indistinguishable here and much cheaper for software rasterisers.
        vec3 toLinear(vec3 c) { return c * c; }
        vec3 toDisplay(vec3 c) { return sqrt(max(c, vec3(0.0))); }

        // Distance haze toward the camera's clear colour; wcFog.a is the density per world unit.
        vec3 fog(vec3 c, vec3 pos)
        {
            float d = length(wcViewPos - pos);
            float f = 1.0 - exp(-wcFog.a * wcFog.a * d * d);
            return mix(c, wcFog.rgb, clamp(f, 0.0, 1.0));
        }

        // Albedo in display colour in, lit display colour out.
        vec3 shade(vec3 albedo, vec3 n, vec3 pos)
        {
            n = normalize(n);
            vec3 a = toLinear(albedo);
            vec3 l = normalize(-wcLightDir);
            vec3 v = normalize(wcViewPos - pos);
            float ndl = max(dot(n, l), 0.0);
            // Half-Lambert wrap keeps the shadow side from going flat.
            float wrap = pow(dot(n, l) * 0.5 + 0.5, 2.0);
            vec3 sky = toLinear(wcAmbient) * 1.25;
            vec3 ground = sky * vec3(0.55, 0.5, 0.45);
            vec3 ambient = mix(ground, sky, n.y * 0.5 + 0.5);
            vec3 lightLin = toLinear(wcLightColor);
            vec3 h = normalize(l + v);
            float specular = pow(max(dot(n, h), 0.0), 60.0) * 0.35 * step(0.0, dot(n, l));
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.18;
            vec3 c = a * (ambient + lightLin * (0.8 * ndl + 0.2 * wrap)) + lightLin * specular + sky * rim;
            return toDisplay(c);
        }

        vec4 baseColor() { return texture(texture0, fragTexCoord) * colDiffuse * fragColor; }
        """;

    public const string StandardFragment = LitCommon + """

        void main()
        {
            vec4 base = baseColor();
            finalColor = vec4(fog(shade(base.rgb, fragNormal, fragPosition) + wcEmission.rgb, fragPosition), base.a);
        }
        """;

    public const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor; }
        """;

    /// <summary>Lit, then drawn toward grey: "_Saturation" 1 keeps the colour, 0 is grey.</summary>
    public const string DesaturateFragment = LitCommon + """

        uniform float _Saturation;
        void main()
        {
            vec4 base = baseColor();
            vec3 c = shade(base.rgb, fragNormal, fragPosition) + wcEmission.rgb;
            float grey = dot(c, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(fog(mix(vec3(grey), c, clamp(_Saturation, 0.0, 1.0)), fragPosition), base.a);
        }
        """;

    /// <summary>
    /// Grass: the vertex stage bends each blade sideways in proportion to its height above the mesh's
    /// base. A light breeze always stirs it; "_WindStrength" (world units at height 1) adds a gust that
    /// rolls across the field, "_WindFrequency" shapes it: x the ripple (waves per unit along the field),
    /// y the gust's share of the sway, z a fast flutter of the tips. Frequencies in time are fixed, so
    /// changing the values never makes the blades jump.
    /// </summary>
    public const string GrassVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform float wcTime;
        uniform float _WindStrength;
        uniform vec4 _WindFrequency;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            vec3 p = vertexPosition;
            vec3 world = vec3(matModel * vec4(p, 1.0));
            float h = max(p.y, 0.0);
            float breeze = sin(wcTime * 2.3 + world.x * 0.9 + world.z * 0.6) * 0.05;
            float ripple = 0.4 + 8.0 * _WindFrequency.x;
            float gust = sin(wcTime * 6.5 - (world.z + world.x * 0.3) * ripple);
            float flutter = sin(wcTime * 21.0 + world.x * 5.0 + world.z * 3.0);
            float sway = breeze + _WindStrength * (gust * (0.35 + 0.65 * _WindFrequency.y) + flutter * 0.35 * _WindFrequency.z);
            p.x += sway * h * 1.2;
            p.z += sway * h * 0.5;
            fragPosition = vec3(matModel * vec4(p, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    public const string GrassFragment = LitCommon + """

        void main()
        {
            vec4 base = baseColor();
            // Blades are lighter at the tip.
            vec3 albedo = base.rgb * mix(0.65, 1.15, clamp(fragTexCoord.y, 0.0, 1.0));
            finalColor = vec4(fog(shade(albedo, fragNormal, fragPosition), fragPosition), base.a);
        }
        """;

    /// <summary>Registers "Desaturate" and "Grass" in the engine's shader library.</summary>
    public static void RegisterSceneShaders(GameEngine engine)
    {
        var lib = ShaderLibrary.Of(engine);
        lib.Register("Desaturate", null, DesaturateFragment);
        lib.Register("Grass", GrassVertex, GrassFragment);
    }
}
