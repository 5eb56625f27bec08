using Raylib_cs;
using Wristcade.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace Wristcade.Desktop.Rendering;

/// <summary>
/// A copy of a render texture's picture and depth as one camera left it, with the digest of that
/// camera's pass, so the picture can be put back without drawing it again.
/// </summary>
sealed class KeptPicture : IDisposable
{
    readonly Action<uint, uint, int, int> _blit;

    public KeptPicture(Action<uint, uint, int, int> blit) => _blit = blit;

    RenderTexture2D _copy;
    int _w, _h;
    ulong _signature;
    bool _valid;

    /// <summary>Whether the copy holds the pass of <paramref name="signature"/> at <paramref name="rt"/>'s size.</summary>
    public bool Matches(RenderTexture rt, ulong signature) => _valid && _w == rt.Width && _h == rt.Height && _signature == signature;

    /// <summary>Copies <paramref name="target"/> (the GPU picture of <paramref name="rt"/>) as the pass of <paramref name="signature"/>.</summary>
    public void Keep(RenderTexture2D target, RenderTexture rt, ulong signature)
    {
        if (_copy.Id == 0 || _w != rt.Width || _h != rt.Height)
        {
            if (_copy.Id != 0) UnloadRenderTexture(_copy);
            _copy = LoadRenderTexture(rt.Width, rt.Height);
            (_w, _h) = (rt.Width, rt.Height);
        }
        Blit(target.Id, _copy.Id, _w, _h);
        (_signature, _valid) = (signature, true);
    }

    /// <summary>Puts the kept picture and depth back into <paramref name="target"/>.</summary>
    public void CopyTo(RenderTexture2D target) => Blit(_copy.Id, target.Id, _w, _h);

    void Blit(uint from, uint to, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        _blit(from, to, w, h);
    }

    public void Dispose()
    {
        if (_copy.Id != 0) UnloadRenderTexture(_copy);
        _copy = default;
        _valid = false;
    }
}
