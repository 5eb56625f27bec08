using Wristcade.Desktop.Rendering;
using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.UI;

namespace Wristcade.Desktop.Tests.Desktop;

/// <summary>What of the UI is left out under opaque graphics, and when its composed picture is made, shown again or not used.</summary>
public class UiLayerTests
{
    const int W = 1920, H = 1080;
    static readonly Rect Whole = new(0, 0, W, H);
    static readonly Rect Card = new(600, 200, 700, 600);
    static readonly Rect InCard = new(700, 300, 200, 200);

    static UiOp Boxed(Rect r, ulong look = 1, bool opaque = false) => new(r, UiOpKind.Boxed, look, r.Width * r.Height) { Opaque = opaque };
    static UiOp Text(Rect r, ulong look = 7) => new(r, UiOpKind.Spilling, look, 0);
    static UiOp Live(Rect r, bool opaque = true) => new(r, UiOpKind.Live, 0, r.Width * r.Height) { Opaque = opaque };

    static UiLayerPlan Plan(int first, params UiOp[] ops)
    {
        var p = new UiLayerPlan();
        p.Begin(W, H);
        foreach (var o in ops) p.Add(o);
        p.Finish(first);
        return p;
    }

    [Fact]
    public void AGraphic_IsLeftOut_OnlyWhenALaterOpaqueOneHidesAllOfIt()
    {
        var cases = new (string what, UiOp under, UiOp over, bool hidden)[]
        {
            ("a picture under an opaque fill", Boxed(InCard), Boxed(Card, opaque: true), true),
            ("a picture under a render texture", Boxed(InCard), Live(Card), true),
            ("a picture under a see-through veil", Boxed(InCard), Boxed(Whole), false),
            ("a picture under a fading render texture", Boxed(InCard), Live(Card, opaque: false), false),
            ("a picture partly under an opaque fill", Boxed(new Rect(500, 300, 200, 200)), Boxed(Card, opaque: true), false),
            ("a text, whose lines may run out of its box", Text(InCard), Boxed(Card, opaque: true), false),
            // Off the window it draws nothing there: what hides it need only cover what is seen.
            ("a picture running off the window", Boxed(new Rect(-100, -100, W + 200, H + 200)), Boxed(Whole, opaque: true), true),
        };
        foreach (var c in cases)
        {
            var p = Plan(0, c.under, c.over);
            Assert.True(c.hidden == p.Hidden(0), c.what);
            Assert.False(p.Hidden(1), c.what);
        }
        // An opaque fill hides only what is painted before it.
        var after = Plan(0, Boxed(Card, opaque: true), Boxed(InCard));
        Assert.False(after.Hidden(0) || after.Hidden(1));
        // Graphics under the window's cover are left out whatever they are; nothing at all off the window is drawn.
        var covered = Plan(1, Text(InCard), Boxed(Whole, opaque: true), Boxed(new Rect(W + 10, 0, 50, 50)));
        Assert.True(covered.Hidden(0) && !covered.Hidden(1) && covered.Hidden(2));
    }

    [Fact]
    public void TheDigest_FollowsWhatIsShown_NotWhatIsHiddenOrWhatALiveViewDraws()
    {
        ulong Sig(params UiOp[] ops) => Plan(0, ops).Signature(ops.Length);
        ulong baseSig = Sig(Boxed(Whole), Live(Card), Text(InCard));
        Assert.Equal(baseSig, Sig(Boxed(Whole), Live(Card), Text(InCard)));
        Assert.NotEqual(baseSig, Sig(Boxed(Whole, look: 2), Live(Card), Text(InCard)));
        Assert.NotEqual(baseSig, Sig(Boxed(Whole), Live(Card), Text(InCard, look: 8)));
        Assert.NotEqual(baseSig, Sig(Boxed(Whole), Live(Card with { X = 610 }), Text(InCard)));
        Assert.NotEqual(baseSig, Sig(Text(InCard), Live(Card), Boxed(Whole)));
        // A picture nobody sees may change freely.
        Assert.Equal(Sig(Boxed(InCard, look: 3), Live(Card)), Sig(Boxed(InCard, look: 4), Live(Card)));
        // The digest of the first graphics does not see the ones after them.
        Assert.Equal(Plan(0, Boxed(Whole), Text(InCard)).Signature(1), Plan(0, Boxed(Whole), Text(InCard, look: 9)).Signature(1));
    }

    [Fact]
    public void OnlyGraphicsUnderTheFirstSeeThroughLiveView_WritingMoreThanAPicture_AreComposed()
    {
        var busy = Plan(0, Boxed(Whole), Boxed(Whole), Live(Card), Boxed(Whole));
        Assert.Equal(4, busy.Composable);
        Assert.Equal(3.0 * W * H, busy.DirectArea(4));
        Assert.Equal(2.0 * W * H, busy.DirectArea(3));
        Assert.Equal(2, Plan(0, Boxed(Whole), Boxed(Whole), Live(Card, opaque: false), Boxed(Whole)).Composable);

        UiLayerUse[] Frames(UiLayerCache c, Func<UiLayerPlan> plan, int n) => [.. Enumerable.Range(0, n).Select(_ => c.Decide(plan(), (double)W * H))];
        const UiLayerUse D = UiLayerUse.Direct, C = UiLayerUse.Compose, R = UiLayerUse.Reuse;
        var cache = new UiLayerCache();
        Assert.Equal([D, D, D, D], Frames(cache, () => Plan(0, Boxed(Whole), Live(Card)), 4));
        Assert.Equal([D, D, D, D], Frames(cache, () => Plan(0, Boxed(Whole), Live(Card, opaque: false), Boxed(Whole)), 4));
        Assert.Equal([D, D, C, R, R], Frames(cache, () => busy, 5));
        Assert.Equal(4, cache.Count);
    }

    [Fact]
    public void ThePicture_IsMadeAgainWhenItsContentChanges_AndNotOtherwise()
    {
        var cache = new UiLayerCache();
        const UiLayerUse D = UiLayerUse.Direct, C = UiLayerUse.Compose, R = UiLayerUse.Reuse;
        // Two veils, a card and a text over them: each frame's looks.
        UiLayerUse Frame(ulong veil, ulong card, ulong text) =>
            cache.Decide(Plan(0, Boxed(Whole, veil), Boxed(Whole, 5), Boxed(Card, card), Text(InCard, text)), (double)W * H);
        UiLayerUse[] Run(params (ulong veil, ulong card, ulong text)[] frames) => [.. frames.Select(f => Frame(f.veil, f.card, f.text))];

        Assert.Equal([D, D, C, R, R], Run((1, 1, 1), (1, 1, 1), (1, 1, 1), (1, 1, 1), (1, 1, 1)));
        Assert.Equal(4, cache.Count);
        // A count that changes every frame over steady veils: the veils stay in the picture, the count
        // is painted over it; the picture is made again once for them alone.
        Assert.Equal([C, R, R], Run((1, 1, 2), (1, 1, 3), (1, 1, 4)));
        Assert.Equal(3, cache.Count);
        // Once the count holds still too, a picture of it all is not worth making again for a text.
        Assert.Equal([R, R, R], Run((1, 1, 4), (1, 1, 4), (1, 1, 4)));
        // The bottom veil changes: painted as it happens, composed once it holds still.
        Assert.Equal([D, D, C, R], Run((2, 1, 4), (2, 1, 4), (2, 1, 4), (2, 1, 4)));
        // Back to what the picture held before it is not shown: that picture is gone.
        Assert.Equal([D, D, C], Run((1, 1, 4), (1, 1, 4), (1, 1, 4)));
        // Something at the bottom that never holds still (a fade) never pays for a picture.
        Assert.Equal([D, D, D, D, D], Run((3, 1, 4), (4, 1, 4), (3, 1, 4), (4, 1, 4), (5, 1, 4)));
        // A change over steady veils that are worth a picture: only what is over them is left out of it.
        Assert.Equal([D, C], Run((5, 1, 4), (5, 2, 4)));
        Assert.Equal(2, cache.Count);
        // A picture let go is made again, after the UI held still.
        cache.Forget();
        Assert.False(cache.HasPicture);
        Assert.Equal([D, D, C, R], Run((6, 2, 4), (6, 2, 4), (6, 2, 4), (6, 2, 4)));
    }
}

public class UiLayerStripTests
{
    const int W = 1000, H = 800;

    [Fact]
    public void ThePicture_IsShownOnlyWhereItsGraphicsWrite()
    {
        var p = new UiLayerPlan();
        p.Begin(W, H);
        // A vignette that holds something only at the top and the bottom, a button in the middle, a
        // render texture (drawn apart), a text whose line runs left of its box, one hidden graphic and one
        // that draws nothing.
        p.Add(new UiOp(new Rect(0, 0, W, H), UiOpKind.Boxed, 1, 0));
        p.AddSpan(new Rect(0, 0, W, 100));
        p.AddSpan(new Rect(0, 700, W, 100));
        p.Add(new UiOp(new Rect(400.5f, 380, 200, 40), UiOpKind.Boxed, 2, 0));
        p.Add(new UiOp(new Rect(0, 150, W, 100), UiOpKind.Live, 0, 0) { Opaque = true });
        p.Add(new UiOp(new Rect(800, 500, 100, 20), UiOpKind.Spilling, 3, 0));
        p.AddSpan(new Rect(700, 500, 200, 20));
        p.Add(new UiOp(new Rect(10, 600, 10, 10), UiOpKind.Boxed, 4, 0));
        p.Add(new UiOp(new Rect(0, 590, W, 50), UiOpKind.Boxed, 5, 0) { Opaque = true });
        p.Add(new UiOp(new Rect(0, 0, W, H), UiOpKind.Empty, 0, 0));
        p.Finish(0);
        Assert.True(p.Hidden(4) && p.Hidden(6));

        var strips = new List<Rect>();
        p.Strips(p.Count, strips);
        Assert.Equal(
        [
            new Rect(0, 0, W, 101),
            new Rect(399, 379, 203, 42),
            new Rect(699, 499, 202, 22),
            new Rect(0, 589, W, 52),
            new Rect(0, 699, W, 101),
        ], strips);
        // Only the first graphics: the vignette alone.
        p.Strips(1, strips);
        Assert.Equal([new Rect(0, 0, W, 101), new Rect(0, 699, W, 101)], strips);
    }
}

public class UiLookTests
{
    [Fact]
    public void ALook_ChangesWithWhatTheGraphicDraws_AndOnlyThen()
    {
        var e = new GameEngine(new EngineOptions { Seed = 1 });
        var pic = new Picture(4, 4);
        var image = e.Scene.CreateObject("image").AddComponent<UIImage>();
        image.Picture = pic;
        var text = e.Scene.CreateObject("text").AddComponent<UIText>();
        text.Text = "12 YDS";
        var slider = e.Scene.CreateObject("slider").AddComponent<Slider>();
        ulong Look(Graphic g, float alpha = 1, int font = 1) => UiLook.Of(g, Color.White.WithAlpha(alpha), 1, 1, alpha, font);

        var changes = new (string what, Graphic g, Action change)[]
        {
            ("another picture", image, () => image.Picture = new Picture(4, 4)),
            ("the picture painted again", image, () => image.Picture!.MarkChanged()),
            ("its aspect kept", image, () => image.PreserveAspect = true),
            ("rounded corners", image, () => image.CornerRadius = 12),
            ("another text", text, () => text.Text = "13 YDS"),
            ("one letter changed", text, () => text.Text = "13 YDT"),
            ("a larger size", text, () => text.FontSize = 48),
            ("bold", text, () => text.Bold = true),
            ("aligned left", text, () => text.Alignment = TextAlign.MiddleLeft),
            ("not wrapped", text, () => text.WordWrap = false),
            ("lines apart", text, () => text.LineSpacing = 1.5f),
            ("a value", slider, () => slider.Value = 0.7f),
            ("a bar colour", slider, () => slider.BackColor = Color.Black),
        };
        foreach (var (what, g, change) in changes)
        {
            ulong before = Look(g);
            Assert.Equal(before, Look(g));
            change();
            Assert.True(before != Look(g), what);
        }
        // The same text in a new string is the same look; so is nothing changed at all.
        ulong same = Look(text);
        text.Text = new string(text.Text.AsSpan());
        Assert.Equal(same, Look(text));
        Assert.NotEqual(same, Look(text, alpha: 0.5f));
        Assert.NotEqual(same, Look(text, font: 2));
        Assert.Equal(Look(image, font: 1), Look(image, font: 2));
    }
}
