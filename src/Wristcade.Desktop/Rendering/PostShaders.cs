using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Wristcade.Desktop.Rendering;

/// <summary>
/// Edge smoothing (FXAA) for 3D pictures: the window's scene and every render texture are drawn
/// through it, so edges are smooth whether or not the display offers multisampling (Xvfb does not).
/// Switched off, pictures are drawn plainly and the window's cameras draw straight into the window:
/// on a software renderer the extra full-screen pass and the flush it forces cost a quarter of a frame.
/// </summary>
sealed class PostShaders : IDisposable
{
    const string FxaaFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 wcTexelSize;
        out vec4 finalColor;
        void main()
        {
            const float spanMax = 8.0;
            const float reduceMul = 1.0 / 8.0;
            const float reduceMin = 1.0 / 128.0;
            vec2 uv = fragTexCoord;
            vec2 px = wcTexelSize;
            vec4 centre = texture(texture0, uv);
            vec3 nw = texture(texture0, uv + vec2(-1.0, -1.0) * px).rgb;
            vec3 ne = texture(texture0, uv + vec2(1.0, -1.0) * px).rgb;
            vec3 sw = texture(texture0, uv + vec2(-1.0, 1.0) * px).rgb;
            vec3 se = texture(texture0, uv + vec2(1.0, 1.0) * px).rgb;
            vec3 w = vec3(0.299, 0.587, 0.114);
            float lNW = dot(nw, w), lNE = dot(ne, w), lSW = dot(sw, w), lSE = dot(se, w), lM = dot(centre.rgb, w);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            // Flat areas keep their colour: only edges pay for the extra samples.
            if (lMax - lMin < max(0.04, lMax * 0.125)) { finalColor = centre * colDiffuse * fragColor; return; }
            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * 0.25 * reduceMul, reduceMin);
            float rcp = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * rcp, vec2(-spanMax), vec2(spanMax)) * px;
            vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lB = dot(b, w);
            vec3 c = (lB < lMin || lB > lMax) ? a : b;
            finalColor = vec4(c, centre.a) * colDiffuse * fragColor;
        }
        """;

    readonly Shader _fxaa;
    readonly int _texel;
    /// <summary>True when pictures are smoothed (asked for, and the shader compiled).</summary>
    public bool Available { get; }

    public PostShaders(bool smooth = true)
    {
        if (!smooth) { _texel = -1; return; }
        _fxaa = LoadShaderFromMemory(null, FxaaFragment);
        Available = IsShaderValid(_fxaa) && _fxaa.Id != Rlgl.GetShaderIdDefault();
        _texel = Available ? GetShaderLocation(_fxaa, "wcTexelSize") : -1;
    }

    /// <summary>Draws a render texture (the right way up) into a rectangle of the current target, smoothed.</summary>
    public void DrawSmoothed(RenderTexture2D rt, int width, int height, Rectangle dst, Color tint)
    {
        var src = new Rectangle(0, 0, width, -height);
        // A picture shown at well under its size is already smooth (supersampled).
        bool shrunk = dst.Width * 1.5f <= width && dst.Height * 1.5f <= height;
        if (!Available || shrunk) { DrawTexturePro(rt.Texture, src, dst, Vector2.Zero, 0, tint); return; }
        SetShaderValue(_fxaa, _texel, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
        BeginShaderMode(_fxaa);
        DrawTexturePro(rt.Texture, src, dst, Vector2.Zero, 0, tint);
        EndShaderMode();
    }

    public void Dispose()
    {
        if (Available) UnloadShader(_fxaa);
    }
}
