using System.Numerics;
using Wristcade.Content.Art;
using Wristcade.Engine.Core;
using Wristcade.Engine.Languages;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;

namespace Wristcade.Content.Action;

/// <summary>Short forms for UI objects in reference pixels (1080 x 1920 portrait), origin bottom-left.</summary>
internal sealed class UiKit(Kit k)
{
    public static readonly Vector2 TopLeft = new(0, 1), Top = new(0.5f, 1), TopRight = new(1, 1);
    public static readonly Vector2 Left = new(0, 0.5f), Centre = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 0), Bottom = new(0.5f, 0), BottomRight = new(1, 0);

    public static readonly Color TextLight = Color.FromHex("#F4F6FB");
    public static readonly Color TextSoft = Color.FromHex("#B9C1DA");
    public static readonly Color PanelTop = Color.FromHex("#2C3356");
    public static readonly Color PanelBottom = Color.FromHex("#1B1F36");
    public static readonly Color PanelEdge = Color.FromHex("#4C5690");

    public Kit Kit => k;

    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>A rectangle anchored at one point of its parent (its pivot at the same point unless given).</summary>
    public GameObject At(string name, GameObject parent, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var o = k.Scene.CreateObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? anchor;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return o;
    }

    /// <summary>A rectangle over the whole parent, less an inset.</summary>
    public GameObject Fill(string name, GameObject parent, float inset = 0)
    {
        var o = k.Scene.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Stretch(inset);
        return o;
    }

    public UIImage Image(GameObject o, Picture? picture, Color? color = null, bool blocks = false)
    {
        var img = o.AddComponent<UIImage>();
        img.Picture = picture;
        img.Color = color ?? Color.White;
        img.RaycastTarget = blocks;
        return img;
    }

    /// <summary>
    /// The smallest text size in reference pixels: 14 screen pixels on the smallest window the game is
    /// laid out for (540 x 960, half the reference size).
    /// </summary>
    public const float MinFontSize = 28;

    /// <summary>A text object; with a term, a <see cref="Localize"/> keeps it in the player's language. Never smaller than <see cref="MinFontSize"/>.</summary>
    public UIText Text(string name, GameObject parent, Vector2 anchor, Vector2 pos, Vector2 size, string? term, float fontSize,
        Color? color = null, TextAlign align = TextAlign.MiddleCenter, bool bold = false, string text = "")
    {
        var o = At(name, parent, anchor, pos, size);
        var t = o.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = MathF.Max(MinFontSize, fontSize);
        t.Color = color ?? TextLight;
        t.Alignment = align;
        t.Bold = bold;
        if (term != null) o.AddComponent<Localize>().Term = term;
        return t;
    }

    /// <summary>A text over a dim copy of itself, <paramref name="offset"/> away, that keeps its words: readable over any picture.</summary>
    public UIText Shadowed(string name, GameObject parent, Vector2 anchor, Vector2 pos, Vector2 size, string? term, float fontSize, Color color,
        Color shadow, Vector2 offset, TextAlign align = TextAlign.MiddleCenter, bool bold = false, string text = "")
    {
        var back = Text(name + "Shadow", parent, anchor, pos + offset, size, null, fontSize, shadow, align, bold, text);
        var t = Text(name, parent, anchor, pos, size, term, fontSize, color, align, bold, text);
        back.GameObject.AddComponent<TextEcho>().Source = t;
        return t;
    }

    /// <summary>A pill-shaped button with a label, calling <paramref name="onClick"/>.</summary>
    public Button Pill(string name, GameObject parent, Vector2 anchor, Vector2 pos, Vector2 size, string term, System.Action? onClick, bool primary = true)
    {
        var o = At(name, parent, anchor, pos, size);
        var face = k.Painted(FormattableString.Invariant($"ui/pill/{name}/{size.X}x{size.Y}/{primary}"), () => primary
            ? UiArt.Pill(name, size.X, size.Y, Color.FromHex("#FF9A5C"), Color.FromHex("#EE5A24"))
            : UiArt.Pill(name, size.X, size.Y, Color.FromHex("#4C5690"), Color.FromHex("#363E6E")));
        var img = Image(o, face, blocks: true);
        var b = o.AddComponent<Button>();
        b.TargetGraphic = img;
        if (onClick != null) b.AddListener(onClick);
        var label = Text("Label", o, Centre, Vector2.Zero, size - V(40, 0), term, MathF.Min(44, size.Y * 0.4f), Color.White, bold: true);
        label.WordWrap = false;
        return b;
    }

    /// <summary>A round icon button: a dark disc with the icon on top (the icon is returned).</summary>
    public (Button button, UIImage icon) Round(string name, GameObject parent, Vector2 anchor, Vector2 pos, Picture icon, System.Action? onClick, float size = 132)
    {
        var o = At(name, parent, anchor, pos, V(size, size));
        var bg = Image(o, k.Painted($"ui/round/{name}", () => UiArt.RoundButton(name + "-bg")), blocks: true);
        var b = o.AddComponent<Button>();
        b.TargetGraphic = bg;
        if (onClick != null) b.AddListener(onClick);
        var ic = At("Icon", o, Centre, Vector2.Zero, V(size * 0.62f, size * 0.62f));
        var img = Image(ic, icon);
        img.PreserveAspect = true;
        return (b, img);
    }

    /// <summary>A painted panel behind a rectangle of <paramref name="size"/> (the picture carries its own shadow margin).</summary>
    public UIImage Panel(GameObject o, Vector2 size, float radius = 48, Color? top = null, Color? bottom = null)
    {
        var back = Fill("Back", o, -UiArt.PanelShadowPad);
        var (t, b) = (top ?? PanelTop, bottom ?? PanelBottom);
        return Image(back, PanelPicture(o.Name + "-panel", size, radius, t, b), blocks: true);
    }

    /// <summary>A panel painted at both of a card's sizes, shown by the screen's shape.</summary>
    public void Panel(GameObject o, Vector2 portrait, Vector2 landscape, float radius = 48, Color? top = null, Color? bottom = null)
    {
        var img = Panel(o, portrait, radius, top, bottom);
        var r = img.GameObject.AddComponent<ResponsiveRect>();
        var whole = new ResponsiveRect.Placement(Vector2.Zero, Vector2.One, Centre, Vector2.Zero, V(2 * UiArt.PanelShadowPad, 2 * UiArt.PanelShadowPad));
        r.Portrait = r.Landscape = whole;
        r.PortraitPicture = img.Picture;
        r.LandscapePicture = PanelPicture(o.Name + "-panel-wide", landscape, radius, top ?? PanelTop, bottom ?? PanelBottom);
    }

    Picture PanelPicture(string name, Vector2 size, float radius, Color top, Color bottom) =>
        k.Painted(FormattableString.Invariant($"ui/panel/{name}/{size.X}x{size.Y}/{radius}/{top}/{bottom}"),
            () => UiArt.Panel(name, size.X, size.Y, radius, top, bottom, PanelEdge));

    /// <summary>Gives an object a placement for tall screens and one for wide screens.</summary>
    public static ResponsiveRect Responsive(GameObject o, ResponsiveRect.Placement portrait, ResponsiveRect.Placement landscape)
    {
        var r = o.AddComponent<ResponsiveRect>();
        r.Portrait = portrait;
        r.Landscape = landscape;
        return r;
    }

    /// <summary>
    /// A soft dark band from <paramref name="o"/>'s top (clear) to its bottom (<paramref name="alpha"/>):
    /// texts over a bright stage keep their contrast.
    /// </summary>
    public UIImage Scrim(GameObject o, float alpha = 0.6f)
    {
        var pic = k.Painted(FormattableString.Invariant($"ui/scrim/soft/{alpha}"), () =>
        {
            var p = new Picture(64, 64, "scrim");
            for (int y = 0; y < 64; y++)
                for (int x = 0; x < 64; x++)
                {
                    // Picture rows run top to bottom: eased in over the top half, full below it where
                    // the texts stand; the sides fade over their outer fifth, so no edge shows.
                    float t = MathF.Min(1, y / 63f * 2), side = MathF.Min(1, MathF.Min(x, 63 - x) / 12.6f);
                    float a = alpha * t * t * (3 - 2 * t) * side * side * (3 - 2 * side);
                    p[x, y] = new Color(0.02f, 0.03f, 0.08f, a);
                }
            return p;
        });
        return Image(o, pic);
    }

    /// <summary>A dark veil over everything below it, which also keeps clicks from reaching it.</summary>
    public UIImage Veil(GameObject o, float alpha = 0.62f)
    {
        var v = Fill("Veil", o);
        return Image(v, null, new Color(0.03f, 0.04f, 0.09f, alpha), blocks: true);
    }

    /// <summary>Makes a plain area a button that looks the same whatever the pointer does (a veil that closes its panel).</summary>
    public static Button ClickThrough(UIImage area, System.Action onClick)
    {
        var b = area.GameObject.AddComponent<Button>();
        b.TargetGraphic = area;
        b.HighlightedColor = b.PressedColor = b.NormalColor;
        b.AddListener(onClick);
        return b;
    }
}
