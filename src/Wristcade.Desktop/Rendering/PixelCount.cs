namespace Wristcade.Desktop.Rendering;

/// <summary>What a frame's pixels were written by, for --frame-stats.</summary>
enum PixelPass
{
    /// <summary>A camera drawing into the window (its clear: about one pixel of each).</summary>
    Window3D,
    /// <summary>A camera drawing into a render texture.</summary>
    Texture3D,
    /// <summary>A render texture put on the window by a raw image.</summary>
    RawImages,
    /// <summary>UI pictures (icons, panels, the vignette).</summary>
    UiPictures,
    /// <summary>Plain UI rectangles and slider parts.</summary>
    UiFills,
    /// <summary>Glyphs of the UI texts (their lines' boxes).</summary>
    UiTexts,
    /// <summary>The UI's composed picture: made (cleared) when it changed, and shown.</summary>
    UiLayer,
    /// <summary>The window cleared before anything is drawn.</summary>
    Clear,
}

/// <summary>
/// Pixels written per frame by each pass, counted by the area each draw covers (a 3D pass counts
/// its target once: what it overdraws inside is not seen from here). Summed over the frames and
/// printed as screens of the window per frame, so a pass that draws a picture twice shows.
/// </summary>
sealed class PixelCount
{
    public static readonly int Passes = Enum.GetValues<PixelPass>().Length;
    readonly double[] _frame = new double[Passes], _total = new double[Passes];
    readonly int[] _passes = new int[Passes];
    long _frames;

    public void Add(PixelPass pass, double pixels)
    {
        if (pixels <= 0) return;
        _frame[(int)pass] += pixels;
        _passes[(int)pass]++;
    }

    /// <summary>Ends a frame of a window of <paramref name="screenPixels"/> pixels.</summary>
    public void EndFrame(double screenPixels, bool counted)
    {
        if (counted && screenPixels > 0)
        {
            for (int i = 0; i < Passes; i++) _total[i] += _frame[i] / screenPixels;
            _frames++;
        }
        Array.Clear(_frame);
    }

    /// <summary>The figures of the frame just drawn, in pixels (for tests).</summary>
    public double Current(PixelPass pass) => _frame[(int)pass];

    /// <summary>One line: each pass's mean, in screens of the window per frame.</summary>
    public string Describe()
    {
        if (_frames == 0) return "pixels written per frame: no frame counted";
        var sb = new System.Text.StringBuilder("pixels written per frame, in screens: ");
        double sum = 0;
        for (int i = 0; i < Passes; i++)
        {
            double v = _total[i] / _frames;
            sum += v;
            if (i > 0) sb.Append(", ");
            sb.Append(FormattableString.Invariant($"{Name((PixelPass)i)} {v:0.00}"));
        }
        sb.Append(FormattableString.Invariant($"; total {sum:0.00}"));
        return sb.ToString();
    }

    static string Name(PixelPass p) => p switch
    {
        PixelPass.Window3D => "3D to window",
        PixelPass.Texture3D => "3D to textures",
        PixelPass.RawImages => "render textures shown",
        PixelPass.UiPictures => "UI pictures",
        PixelPass.UiFills => "UI fills",
        PixelPass.UiTexts => "texts",
        PixelPass.UiLayer => "UI layer",
        _ => "clear",
    };
}
