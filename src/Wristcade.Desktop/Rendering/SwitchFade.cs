using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Wristcade.Desktop.Rendering;

/// <summary>
/// The fade between front ends: the last picture of the old one is kept (copied on the GPU from the
/// window before it is shown; reading it back cost 30-40 ms at 1920x1080 on a software renderer) and
/// drawn over the new one, fading out, so no frame of the switch is blank or half made.
/// </summary>
sealed unsafe class SwitchFade : IDisposable
{
    /// <summary>Seconds the old picture takes to fade out.</summary>
    public const double Seconds = 0.35;

    readonly Action<uint, int, int>? _copy = GlInfo.CopyWindowToTexture();

    RenderTexture2D _picture;
    double _started = -1;

    public bool Active => _started >= 0;

    /// <summary>A picture of the window's size (kept from the last switch while the size stays).</summary>
    void Prepare()
    {
        int w = GetRenderWidth(), h = GetRenderHeight();
        if (_picture.Id != 0 && _picture.Texture.Width == w && _picture.Texture.Height == h) return;
        if (_picture.Id != 0) UnloadRenderTexture(_picture);
        _picture = LoadRenderTexture(w, h);
    }

    /// <summary>Keeps what the window holds now (call before the buffers swap).</summary>
    public void Capture(double now)
    {
        Prepare();
        Rlgl.DrawRenderBatchActive();
        int w = _picture.Texture.Width, h = _picture.Texture.Height;
        if (_copy != null) _copy(_picture.Texture.Id, w, h);
        else
        {
            // Without the GL call: read back and upload (slower, the same picture).
            var image = LoadImageFromScreen();
            ImageFlipVertical(ref image);
            UpdateTexture(_picture.Texture, image.Data);
            UnloadImage(image);
        }
        _started = now;
    }

    /// <summary>Draws the kept picture over the frame, less and less opaque.</summary>
    public void Draw(double now)
    {
        if (!Active) return;
        double t = (now - _started) / Seconds;
        if (t >= 1) { _started = -1; return; }
        // Eased, so the new front end comes up gently and the last of the old one goes quickly.
        float alpha = (float)(1 - t * t * (3 - 2 * t));
        // Render textures are stored upside down.
        var src = new Rectangle(0, 0, _picture.Texture.Width, -_picture.Texture.Height);
        var dst = new Rectangle(0, 0, GetScreenWidth(), GetScreenHeight());
        DrawTexturePro(_picture.Texture, src, dst, default, 0, new Color(255, 255, 255, (int)(alpha * 255)));
    }

    void Release()
    {
        if (_picture.Id != 0) UnloadRenderTexture(_picture);
        _picture = default;
        _started = -1;
    }

    public void Dispose() => Release();
}
