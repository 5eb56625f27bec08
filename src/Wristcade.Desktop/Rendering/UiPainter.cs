using System.Numerics;
using Raylib_cs;
using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;
using static Raylib_cs.Raylib;
using EColor = Wristcade.Engine.Core.Color;
using Rect = Wristcade.Engine.UI.Rect;

namespace Wristcade.Desktop.Rendering;

/// <summary>
/// Paints the screen canvases over the 3D view, lowest sort order first; inside a canvas in scene
/// order (later siblings on top). Rectangles are worked out top-down in reference pixels as
/// <see cref="RectTransform.ScreenRect"/> does; panel opacities multiply down the tree; a button's
/// state tints its target graphic. UI coordinates are bottom-left, y up; raylib's are top-left, y down.
/// </summary>
sealed class UiPainter : IDisposable
{
    readonly GameEngine _engine;
    readonly GpuResources _gpu;
    readonly FontAtlas _font;
    readonly PostShaders _post;
    readonly WarmUp? _warm;
    readonly Action<Picture> _warmPicture;
    readonly List<Canvas> _canvases = new();
    readonly Dictionary<Graphic, EColor> _tints = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<UIText, TextLayout> _layouts = new(ReferenceEqualityComparer.Instance);
    int _screenW, _screenH;

    // The plan walks the canvases as the paint does, numbering the graphics in paint order, to find
    // the last one that covers the whole window opaquely: nothing painted before it is seen.
    bool _planning;
    int _op, _coverOp = -1;
    RawImage? _coverRaw;
    bool _coverDirect, _skipCoverRaw;

    // A UI that stays the same is painted once into a picture of the window's size and shown from it:
    // its veils, cards and the vignette then cost one screen a frame instead of each their own.
    readonly UiLayerPlan _plan = new();
    readonly UiLayerCache _cache = new();
    readonly List<(int op, RawImage raw, Rect screen, EColor color)> _live = new();
    // Where the layer holds something, worked out when it is composed.
    readonly List<Rect> _strips = new();
    RenderTexture2D _layer;
    int _layerIdle;
    bool _composing;
    // The graphics painted in this visit: the layer holds the first ones, the rest are painted over it.
    int _paintFrom, _paintTo = int.MaxValue;

    /// <summary>Frames the layer picture is kept while the UI is painted graphic by graphic.</summary>
    public const int IdleLayerFrames = 120;

    /// <summary>Pixels each pass writes, when counted (--frame-stats).</summary>
    public PixelCount? Pixels { get; set; }

    /// <summary>
    /// After <see cref="Plan"/>: a render texture shown 1:1 over the whole window, opaque and untinted,
    /// with nothing to smooth it: its cameras may draw straight into the window instead.
    /// </summary>
    public RenderTexture? DirectTexture => _coverDirect ? _coverRaw?.Texture : null;

    /// <summary>After <see cref="Plan"/>: something the UI paints covers the whole window, so the window's own cameras are not seen.</summary>
    public bool WindowCovered => _coverOp >= 0;

    /// <summary>
    /// Wrapped lines of one text, stored with the inputs they were made from; Layout compares those
    /// to decide whether the lines still hold.
    /// </summary>
    sealed class TextLayout
    {
        public string Text = "";
        public float Size, Width;
        public bool Wrap;
        public int FontVersion;
        public readonly List<(string line, float width)> Lines = new();
    }

    public UiPainter(GameEngine engine, GpuResources gpu, FontAtlas font, PostShaders post, WarmUp? warm = null)
    {
        _engine = engine;
        _gpu = gpu;
        _font = font;
        _post = post;
        _warm = warm;
        _warmPicture = p => _gpu.Texture(p, mipmaps: false);
    }

    /// <summary>
    /// Walks the canvases without painting, before the cameras draw: finds what covers the window
    /// (<see cref="WindowCovered"/>, <see cref="DirectTexture"/>) and notes the texts' letters.
    /// </summary>
    public void Plan()
    {
        _screenW = GetScreenWidth();
        _screenH = GetScreenHeight();
        _coverOp = -1; _coverRaw = null; _coverDirect = false;
        _canvases.Clear();
        _plan.Begin(_screenW, _screenH);
        _live.Clear();
        foreach (var o in _engine.Scene.RootList) FindCanvases(o);
        if (_canvases.Count == 0) return;
        _canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));

        // Texts first note their codepoints, so the atlas is rebuilt once, before anything is drawn.
        foreach (var c in _canvases) NoteTexts(c.GameObject);
        _planning = true;
        try { VisitCanvases(); }
        finally { _planning = false; }
        _plan.Finish(_coverOp);
    }

    /// <summary>
    /// Paints what <see cref="Plan"/> found, leaving out what lies under the cover;
    /// <paramref name="coverDrawn"/> when the cover's cameras already drew it into the window.
    /// </summary>
    public void Paint(bool coverDrawn = false)
    {
        if (_canvases.Count == 0) { IdleLayer(); return; }
        _skipCoverRaw = coverDrawn && _coverDirect;
        var use = _cache.Decide(_plan, (double)_screenW * _screenH);
        if (use == UiLayerUse.Reuse && (_layer.Texture.Width != _screenW || _layer.Texture.Height != _screenH)) use = UiLayerUse.Compose;
        if (use == UiLayerUse.Direct) { VisitCanvases(); IdleLayer(); }
        else
        {
            _layerIdle = 0;
            int count = _cache.Count;
            if (use == UiLayerUse.Compose) Compose(count);
            DrawLive(count);
            ShowLayer();
            _paintFrom = count;
            try { VisitCanvases(); }
            finally { _paintFrom = 0; }
        }
        if (_layouts.Count > 2048) _layouts.Clear();
        // Pictures of panels not shown yet (tips, the guide) are uploaded before they fade in.
        _warm?.ReadyPictures(_warmPicture);
    }

    void VisitCanvases()
    {
        _op = 0;
        foreach (var canvas in _canvases)
        {
            _tints.Clear();
            CollectTints(canvas.GameObject, true);
            float s = canvas.ScaleFactor;
            var refRect = canvas.ReferenceRect;
            Visit(canvas.GameObject, refRect, refRect, s, 1f, isRoot: true);
        }
    }

    /// <summary>
    /// Goes on below a canvas it has found, so nested canvases join the list and are sorted by
    /// their own order.
    /// </summary>
    void FindCanvases(GameObject o)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.GetComponent<Canvas>() is { Enabled: true } c) _canvases.Add(c);
        foreach (var k in o.ChildList) FindCanvases(k);
    }

    void NoteTexts(GameObject o)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIText { Enabled: true } t) _font.Require(t.Text);
        foreach (var k in o.ChildList) NoteTexts(k);
    }

    /// <summary>
    /// Runs as a separate walk because a button may target a graphic that Visit reaches before the
    /// button itself. It stops at nested canvases, which get their own turn, and if two buttons
    /// share a target the later one in the walk wins.
    /// </summary>
    void CollectTints(GameObject o, bool isRoot)
    {
        if (!o.ActiveInHierarchy) return;
        if (!isRoot && o.GetComponent<Canvas>() != null) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Button { Enabled: true } b && b.Target is { } g) _tints[g] = b.StateTint;
        foreach (var k in o.ChildList) CollectTints(k, false);
    }

    void Visit(GameObject o, Rect parentRect, Rect canvasRect, float scale, float alpha, bool isRoot) =>
        Visit(o, parentRect, canvasRect, scale, alpha, isRoot, Vector2.One, Vector2.One);

    /// <summary>
    /// <paramref name="size"/> is the product of the ancestors' scale magnitudes (sizes and offsets shrink
    /// with it), <paramref name="mirror"/> the sign of their product per axis: a parent scaled by -1
    /// vertically lays its children out upside down. Glyphs themselves are always drawn upright.
    /// </summary>
    void Visit(GameObject o, Rect parentRect, Rect canvasRect, float scale, float alpha, bool isRoot, Vector2 size, Vector2 mirror)
    {
        if (!o.ActiveInHierarchy) return;
        if (!isRoot && o.GetComponent<Canvas>() != null) return;   // painted on its own
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup { Enabled: true } g) alpha *= Mathx.Clamp01(g.Alpha);
        if (alpha <= 0.002f) return;

        Rect? own = null;
        if (!isRoot && o.GetComponent<RectTransform>() is { } rt)
        {
            // Laid out in the parent's own units, then shrunk and mirrored as the ancestors are.
            var unscaled = new Rect(0, 0, parentRect.Width / size.X, parentRect.Height / size.Y);
            var l = rt.LocalRect(unscaled);
            l = new Rect(l.X * size.X, l.Y * size.Y, l.Width * size.X, l.Height * size.Y);
            float x = mirror.X < 0 ? parentRect.Width - l.X - l.Width : l.X;
            float y = mirror.Y < 0 ? parentRect.Height - l.Y - l.Height : l.Y;
            var placed = new Rect(parentRect.X + x, parentRect.Y + y, l.Width, l.Height);
            var s = o.Transform.LocalScale;
            if (s.X != 1 || s.Y != 1)
            {
                float px = placed.X + placed.Width * (mirror.X < 0 ? 1 - rt.Pivot.X : rt.Pivot.X);
                float py = placed.Y + placed.Height * (mirror.Y < 0 ? 1 - rt.Pivot.Y : rt.Pivot.Y);
                float ax = MathF.Abs(s.X), ay = MathF.Abs(s.Y);
                placed = new Rect(px + (placed.X - px) * ax, py + (placed.Y - py) * ay, placed.Width * ax, placed.Height * ay);
                size *= new Vector2(ax, ay);
                mirror *= new Vector2(MathF.Sign(s.X), MathF.Sign(s.Y));
                if (ax <= 1e-4f || ay <= 1e-4f) return;
            }
            own = placed;
        }
        if (own is { } r)
        {
            var screen = new Rect(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);
            float textScale = scale * MathF.Min(size.X, size.Y);
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic { Enabled: true } gr) continue;
                var color = gr.Color;
                if (_tints.TryGetValue(gr, out var tint)) color *= tint;
                color = color.WithAlpha(color.A * alpha);
                int op = _op++;
                if (_planning) { PlanCover(gr, op, screen, color); PlanOp(gr, op, screen, color, scale, textScale, alpha); continue; }
                if (op < _paintFrom || op >= _paintTo || _plan.Hidden(op) || (op == _coverOp && _skipCoverRaw)) continue;
                if (_composing && gr is RawImage) { Punch(screen); continue; }
                switch (gr)
                {
                    case UIImage img: PaintImage(img, screen, color, scale); break;
                    case RawImage raw: PaintRaw(raw, screen, color); break;
                    case UIText text: PaintText(text, screen, color, textScale); break;
                    case Slider slider: PaintSlider(slider, screen, color, alpha); break;
                }
            }
        }
        var next = isRoot ? canvasRect : own ?? canvasRect;
        foreach (var k in o.ChildList) Visit(k, next, canvasRect, scale, alpha, false, size, mirror);
    }

    /// <summary>Notes <paramref name="gr"/> as the cover when it hides the whole window.</summary>
    void PlanCover(Graphic gr, int op, Rect screen, EColor color)
    {
        var d = ToRl(screen);
        switch (WindowCover.Of(gr, new Rect(d.X, d.Y, d.Width, d.Height), color, _screenW, _screenH, _post.Available))
        {
            case CoverKind.Direct: _coverOp = op; _coverRaw = (RawImage)gr; _coverDirect = true; break;
            case CoverKind.Opaque: _coverOp = op; _coverRaw = gr as RawImage; _coverDirect = false; break;
        }
    }

    /// <summary>Notes what the graphic would draw, for what hides it and for the layer's digest.</summary>
    void PlanOp(Graphic gr, int op, Rect screen, EColor color, float scale, float textScale, float alpha)
    {
        var d = ToRl(screen);
        var dst = new Rect(d.X, d.Y, d.Width, d.Height);
        if (color.A > 0.002f)
            switch (gr)
            {
                case UIImage img when screen.Width > 0 && screen.Height > 0:
                    float radius = img.CornerRadius * scale;
                    bool square = !(radius > 0.5f && MathF.Min(d.Width, d.Height) > 1);
                    _plan.Add(new UiOp(dst, UiOpKind.Boxed, UiLook.Of(gr, color, scale, textScale, alpha, _font.Version), Area(d, _screenW, _screenH))
                    { Opaque = img.Picture == null && square && color.A >= 0.999f });
                    if (img.Picture is { } pic) PictureSpans(img, pic, d);
                    return;
                case RawImage { Texture: { IsReleased: false } } raw:
                    _plan.Add(new UiOp(dst, UiOpKind.Live, 0, Area(d, _screenW, _screenH)) { Opaque = color.A >= 0.999f });
                    _live.Add((op, raw, screen, color));
                    return;
                case UIText { Text.Length: > 0 } text:
                    // Its lines may run past the box: it never counts as hidden.
                    _plan.Add(new UiOp(dst, UiOpKind.Spilling, UiLook.Of(gr, color, scale, textScale, alpha, _font.Version), 0));
                    TextSpan(text, screen, textScale);
                    return;
            }
        // A slider's bar keeps its own colours whatever its handle's.
        if (gr is Slider)
        {
            _plan.Add(new UiOp(dst, UiOpKind.Spilling, UiLook.Of(gr, color, scale, textScale, alpha, _font.Version), Area(d, _screenW, _screenH) * 0.5));
            return;
        }
        _plan.Add(new UiOp(dst, UiOpKind.Empty, 0, 0));
    }

    /// <summary>The rows of a picture that hold something, as <see cref="PaintImage"/> draws them.</summary>
    void PictureSpans(UIImage img, Picture pic, Rectangle dst)
    {
        if (img.PreserveAspect)
        {
            float k = MathF.Min(dst.Width / pic.Width, dst.Height / pic.Height);
            float w = pic.Width * k, h = pic.Height * k;
            dst = new Rectangle(dst.X + (dst.Width - w) / 2, dst.Y + (dst.Height - h) / 2, w, h);
        }
        if (_gpu.Bands(pic) is not { } bands) { _plan.AddSpan(new Rect(dst.X, dst.Y, dst.Width, dst.Height)); return; }
        float ky = dst.Height / pic.Height;
        for (int b = 0; b + 1 < bands.Length; b += 2)
        {
            int y0 = Math.Max(0, bands[b] - 1), y1 = Math.Min(pic.Height, bands[b + 1] + 2);
            _plan.AddSpan(new Rect(dst.X, dst.Y + y0 * ky, dst.Width, (y1 - y0) * ky));
        }
    }

    /// <summary>A text's box and its lines, which may run past it, as <see cref="PaintText"/> lays them out.</summary>
    void TextSpan(UIText t, Rect screen, float scale)
    {
        float size = MathF.Max(1, t.FontSize * scale);
        var layout = Layout(t, _font.Font, size, screen.Width);
        float total = size + size * t.LineSpacing * (layout.Lines.Count - 1);
        float wide = 0;
        foreach (var (_, width) in layout.Lines) wide = MathF.Max(wide, width);
        var d = ToRl(screen);
        // Lines centred or to the right may start left of the box; glyphs reach a little past their boxes.
        float spare = size * 0.25f + 2;
        float x0 = MathF.Min(d.X, d.X + d.Width - wide) - spare, x1 = MathF.Max(d.X + d.Width, d.X + wide) + spare;
        float y0 = MathF.Min(d.Y, d.Y + d.Height - total) - spare, y1 = MathF.Max(d.Y + d.Height, d.Y + total) + spare;
        _plan.AddSpan(new Rect(x0, y0, x1 - x0, y1 - y0));
    }

    /// <summary>Paints the graphics that are not live into the layer, each live one leaving a clear hole.</summary>
    void Compose(int count)
    {
        if (_layer.Id == 0 || _layer.Texture.Width != _screenW || _layer.Texture.Height != _screenH)
        {
            if (_layer.Id != 0) UnloadRenderTexture(_layer);
            _layer = ColourTarget(_screenW, _screenH);
        }
        _plan.Strips(count, _strips);
        BeginTextureMode(_layer);
        ClearBackground(Raylib_cs.Color.Blank);
        Pixels?.Add(PixelPass.UiLayer, (double)_screenW * _screenH);
        // Colours blend as on the window; coverage adds up, so the picture holds premultiplied colour.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        BeginBlendMode(BlendMode.CustomSeparate);
        _composing = true;
        _paintTo = count;
        try { VisitCanvases(); }
        finally { _composing = false; _paintTo = int.MaxValue; }
        EndBlendMode();
        EndTextureMode();
    }

    /// <summary>A render texture with no depth buffer: the UI needs none, and at 1080p it would hold 8 MB more.</summary>
    static unsafe RenderTexture2D ColourTarget(int w, int h)
    {
        var t = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(t.Id);
        t.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(t.Id, t.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(t.Id);
        Rlgl.DisableFramebuffer();
        if (!complete) { UnloadRenderTexture(t); return LoadRenderTexture(w, h); }
        SetTextureFilter(t.Texture, TextureFilter.Point);
        return t;
    }

    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>A live graphic's place in the layer: cleared, so the render texture under it shows what it draws.</summary>
    void Punch(Rect screen)
    {
        var dst = ToRl(screen);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        DrawRectangleRec(dst, Raylib_cs.Color.Blank);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Pixels?.Add(PixelPass.UiFills, Area(dst, _screenW, _screenH));
    }

    /// <summary>The live render textures among the layer's graphics, in paint order, under it.</summary>
    void DrawLive(int count)
    {
        foreach (var (op, raw, screen, color) in _live)
        {
            if (op >= count || _plan.Hidden(op) || (op == _coverOp && _skipCoverRaw)) continue;
            PaintRaw(raw, screen, color);
        }
    }

    void ShowLayer()
    {
        // Only where it holds something; render textures are stored upside down.
        BeginBlendMode(BlendMode.AlphaPremultiply);
        foreach (var r in _strips)
        {
            DrawTextureRec(_layer.Texture, new Rectangle(r.X, _screenH - r.Y - r.Height, r.Width, -r.Height), new Vector2(r.X, r.Y), Raylib_cs.Color.White);
            Pixels?.Add(PixelPass.UiLayer, (double)r.Width * r.Height);
        }
        EndBlendMode();
    }

    /// <summary>Lets the layer picture go once the UI has been painted graphic by graphic for a while.</summary>
    void IdleLayer()
    {
        if (_layer.Id == 0 || ++_layerIdle < IdleLayerFrames) return;
        UnloadRenderTexture(_layer);
        _layer = default;
        _cache.Forget();
    }

    static double Area(Rectangle r, int w, int h)
    {
        double x0 = Math.Max(0, r.X), y0 = Math.Max(0, r.Y), x1 = Math.Min(w, r.X + r.Width), y1 = Math.Min(h, r.Y + r.Height);
        return x1 > x0 && y1 > y0 ? (x1 - x0) * (y1 - y0) : 0;
    }

    /// <summary>A UI rectangle (bottom-left origin) in raylib's top-left space.</summary>
    Rectangle ToRl(Rect r) => new(r.X, _screenH - r.Y - r.Height, r.Width, r.Height);

    void PaintImage(UIImage img, Rect screen, EColor color, float scale)
    {
        if (color.A <= 0.002f || screen.Width <= 0 || screen.Height <= 0) return;
        var dst = ToRl(screen);
        if (img.Picture is { } pic)
        {
            _warm?.Drawn(pic);
            // Mipmaps only for a picture shown at well under its size (a small window).
            var tex = _gpu.Texture(pic, mipmaps: dst.Width < pic.Width * 0.45f && dst.Height < pic.Height * 0.45f);
            if (img.PreserveAspect)
            {
                float k = MathF.Min(dst.Width / pic.Width, dst.Height / pic.Height);
                float w = pic.Width * k, h = pic.Height * k;
                dst = new Rectangle(dst.X + (dst.Width - w) / 2, dst.Y + (dst.Height - h) / 2, w, h);
            }
            var tint = GpuResources.ToRl(color);
            if (_gpu.Bands(pic) is { } bands)
            {
                // Only the rows that hold something, each with a row of nothing around it, so the
                // filtered edges come out as the whole picture's would.
                float k = dst.Height / pic.Height;
                for (int b = 0; b + 1 < bands.Length; b += 2)
                {
                    int y0 = Math.Max(0, bands[b] - 1), y1 = Math.Min(pic.Height, bands[b + 1] + 2);
                    var part = new Rectangle(dst.X, dst.Y + y0 * k, dst.Width, (y1 - y0) * k);
                    DrawTexturePro(tex, new Rectangle(0, y0, pic.Width, y1 - y0), part, Vector2.Zero, 0, tint);
                    Pixels?.Add(PixelPass.UiPictures, Area(part, _screenW, _screenH));
                }
                return;
            }
            DrawTexturePro(tex, new Rectangle(0, 0, pic.Width, pic.Height), dst, Vector2.Zero, 0, tint);
            Pixels?.Add(PixelPass.UiPictures, Area(dst, _screenW, _screenH));
            return;
        }
        FillRect(dst, img.CornerRadius * scale, color);
        Pixels?.Add(PixelPass.UiFills, Area(dst, _screenW, _screenH));
    }

    static void FillRect(Rectangle dst, float radiusPx, EColor color)
    {
        var c = GpuResources.ToRl(color);
        float shortSide = MathF.Min(dst.Width, dst.Height);
        if (radiusPx > 0.5f && shortSide > 1)
        {
            // Raylib takes roundness as a share of half the short side. A radius of 10 on a short
            // side of 40 gives 0.5; anything from 20 up is a full half circle.
            float roundness = Math.Clamp(2 * radiusPx / shortSide, 0, 1);
            int segments = Math.Clamp((int)(radiusPx / 2), 6, 24);
            DrawRectangleRounded(dst, roundness, segments, c);
        }
        else DrawRectangleRec(dst, c);
    }

    void PaintRaw(RawImage raw, Rect screen, EColor color)
    {
        if (raw.Texture is not { IsReleased: false } rt || color.A <= 0.002f) return;
        var target = _gpu.Target(rt);
        // Render textures are stored upside down: the smoothing draw turns them the right way up.
        var dst = ToRl(screen);
        _post.DrawSmoothed(target, rt.Width, rt.Height, dst, GpuResources.ToRl(color));
        Pixels?.Add(PixelPass.RawImages, Area(dst, _screenW, _screenH));
    }

    void PaintSlider(Slider s, Rect screen, EColor handle, float alpha)
    {
        var dst = ToRl(screen);
        float barH = MathF.Max(2, dst.Height * 0.28f);
        float radius = dst.Height * 0.42f;
        float x0 = dst.X + radius, x1 = dst.X + dst.Width - radius;
        float cy = dst.Y + dst.Height / 2;
        var bar = new Rectangle(dst.X, cy - barH / 2, dst.Width, barH);
        FillRect(bar, barH / 2, s.BackColor.WithAlpha(s.BackColor.A * alpha));
        float hx = x0 + (x1 - x0) * Mathx.Clamp01(s.NormalizedValue);
        var fill = new Rectangle(dst.X, cy - barH / 2, MathF.Max(barH, hx - dst.X), barH);
        FillRect(fill, barH / 2, s.FillColor.WithAlpha(s.FillColor.A * alpha));
        Pixels?.Add(PixelPass.UiFills, Area(bar, _screenW, _screenH) * 2 + 4.4 * radius * radius);
        var shadow = new EColor(0, 0, 0, 0.18f * alpha);
        DrawCircleV(new Vector2(hx, cy + radius * 0.08f), radius * 1.04f, GpuResources.ToRl(shadow));
        float grow = s.IsDragged ? 1.08f : 1f;
        DrawCircleV(new Vector2(hx, cy), radius * grow, GpuResources.ToRl(handle));
    }

    void PaintText(UIText t, Rect screen, EColor color, float scale)
    {
        if (t.Text.Length == 0 || color.A <= 0.002f) return;
        var font = _font.Font;
        float size = MathF.Max(1, t.FontSize * scale);
        var layout = Layout(t, font, size, screen.Width);
        float lineH = size * t.LineSpacing;
        float total = size + lineH * (layout.Lines.Count - 1);
        var dst = ToRl(screen);
        int align = (int)t.Alignment;
        int col = align % 3, row = align / 3;
        float y = row switch
        {
            0 => dst.Y,
            1 => dst.Y + (dst.Height - total) / 2,
            _ => dst.Y + dst.Height - total,
        };
        var c = GpuResources.ToRl(color);
        foreach (var (line, width) in layout.Lines)
        {
            float x = col switch
            {
                0 => dst.X,
                1 => dst.X + (dst.Width - width) / 2,
                _ => dst.X + dst.Width - width,
            };
            if (line.Length > 0)
            {
                var pos = new Vector2(MathF.Round(x), MathF.Round(y));
                DrawTextEx(font, line, pos, size, 0, c);
                if (t.Bold) DrawTextEx(font, line, pos + new Vector2(MathF.Max(1, size / 40), 0), size, 0, c);
                Pixels?.Add(PixelPass.UiTexts, width * size * (t.Bold ? 2 : 1));
            }
            y += lineH;
        }
    }

    TextLayout Layout(UIText t, Font font, float size, float width)
    {
        if (!_layouts.TryGetValue(t, out var l)) _layouts[t] = l = new TextLayout { FontVersion = -1 };
        if (ReferenceEquals(l.Text, t.Text) && l.Size == size && l.Width == width && l.Wrap == t.WordWrap && l.FontVersion == _font.Version) return l;
        l.Text = t.Text; l.Size = size; l.Width = width; l.Wrap = t.WordWrap; l.FontVersion = _font.Version;
        l.Lines.Clear();
        // A text is laid out again whenever its size changes (a count that grows in): one line of
        // it is itself, so that costs no garbage.
        var text = _font.Drawable(t.Text).Replace("\r\n", "\n");
        for (int start = 0; start <= text.Length;)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            var para = start == 0 && end == text.Length ? text : text[start..end];
            if (!t.WordWrap || width <= 0) l.Lines.Add((para, Measure(font, para, size)));
            else Wrap(para, font, size, width, l.Lines);
            start = end + 1;
        }
        return l;
    }

    /// <summary>
    /// The zero spacing must match the DrawTextEx calls in PaintText, or alignment and wrapping
    /// would drift from what is drawn.
    /// </summary>
    static float Measure(Font font, string s, float size) => s.Length == 0 ? 0 : MeasureTextEx(font, s, size, 0).X;

    /// <summary>Breaks at spaces, or between any two characters of Chinese text; a word wider than the line is cut.</summary>
    static void Wrap(string para, Font font, float size, float width, List<(string, float)> into)
    {
        if (Measure(font, para, size) <= width) { into.Add((para, Measure(font, para, size))); return; }
        var tokens = new List<string>();
        var cur = new System.Text.StringBuilder();
        // Runes keep surrogate pairs whole. "ab cd" becomes "ab", " ", "cd", while each Chinese
        // character is a token of its own.
        foreach (var r in para.EnumerateRunes())
        {
            bool cjk = FontAtlas.IsCjk(r.Value);
            if (cjk || r.Value == ' ')
            {
                if (cur.Length > 0) { tokens.Add(cur.ToString()); cur.Clear(); }
                tokens.Add(r.ToString());
            }
            else cur.Append(r.ToString());
        }
        if (cur.Length > 0) tokens.Add(cur.ToString());

        string line = "";
        foreach (var tok in tokens)
        {
            string tryLine = line + tok;
            // An empty line takes any token, so one wider than the line stands there whole.
            // Trailing spaces are left out of the measure and don't force a break.
            if (line.Length == 0 || Measure(font, tryLine.TrimEnd(), size) <= width) { line = tryLine; continue; }
            var done = line.TrimEnd();
            into.Add((done, Measure(font, done, size)));
            // A space that falls on the break is dropped, so the next line doesn't start indented.
            line = tok == " " ? "" : tok;
        }
        var last = line.TrimEnd();
        // The list is shared by all paragraphs of a text, so a remainder of nothing but spaces
        // adds a line only when no line exists yet.
        if (last.Length > 0 || into.Count == 0) into.Add((last, Measure(font, last, size)));
    }

    public void Dispose()
    {
        _layouts.Clear();
        if (_layer.Id != 0) UnloadRenderTexture(_layer);
        _layer = default;
        _cache.Forget();
    }
}
