namespace Wristcade.Game.Screens;

/// <summary>
/// How a home screen's carousel feels under the pointer, shared by the screens that drag one: the gain
/// that makes a drag across the whole window move one entry whatever the window's width
/// (<see cref="ScrollSpeedFor"/>), and resistance past either end (<see cref="Follow"/>), so a drag
/// beyond the first or last entry gives less and less and never shows the empty world beyond. Entry i
/// stands at carousel x = -10 i.
/// </summary>
public sealed class CarouselDrag
{
    /// <summary>World units between carousel entries.</summary>
    public const float EntrySpacing = 10;

    /// <summary>The most a drag can pull the carousel past either end, in world units; it is
    /// approached, never reached.</summary>
    public const float Give = 2f;

    float _unresisted, _shown;
    bool _dragging;

    /// <summary>
    /// The drag gain (<c>scrollSpeed</c>) for a window <paramref name="screenWidth"/> pixels wide: the
    /// screens move the carousel by pointer pixels × gain × width / 1000, so a drag across the whole
    /// window moves it one entry.
    /// </summary>
    public static float ScrollSpeedFor(float screenWidth)
    {
        float w = MathF.Max(1, screenWidth);
        return EntrySpacing * 1000 / (w * w);
    }

    /// <summary>
    /// One frame of a drag: the carousel stands at <paramref name="x"/> and the pointer asks to move it
    /// by <paramref name="delta"/>; returns where it goes. Between the ends it follows the pointer one
    /// to one; past an end the overshoot is eased down toward <see cref="Give"/>. A carousel moved by
    /// someone else since the last frame (a watch's jump) is taken where it stands.
    /// </summary>
    public float Follow(float x, float delta, int entries)
    {
        float first = 0, last = -EntrySpacing * Math.Max(0, entries - 1);
        if (!_dragging || x != _shown) _unresisted = Unresist(x, first, last);
        _dragging = true;
        _unresisted += delta;
        _shown = Resist(_unresisted, first, last);
        return _shown;
    }

    /// <summary>The pointer let go: the next drag starts afresh.</summary>
    public void Release() => _dragging = false;

    /// <summary>The entry nearest to carousel x <paramref name="x"/>, among <paramref name="entries"/>.</summary>
    public static int NearestEntry(float x, int entries) =>
        Math.Clamp((int)MathF.Round(-x / EntrySpacing), 0, Math.Max(0, entries - 1));

    /// <summary>Where an unresisted position shows: unchanged between the ends, eased down past them.</summary>
    public static float Resist(float x, float first, float last)
    {
        if (x > first) return first + Ease(x - first);
        if (x < last) return last - Ease(last - x);
        return x;
    }

    static float Ease(float over) => over * Give / (over + Give);

    static float Unresist(float x, float first, float last)
    {
        if (x > first) return first + Unease(x - first);
        if (x < last) return last - Unease(last - x);
        return x;
    }

    static float Unease(float shown) => shown >= Give ? shown * 1e3f : shown * Give / (Give - shown);
}
