using Wristcade.Desktop.Rendering;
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
        ulong Sig(params UiOp[] ops) => Plan(0, ops).Signature;
        ulong baseSig = Sig(Boxed(Whole), Live(Card), Text(InCard));
        Assert.Equal(baseSig, Sig(Boxed(Whole), Live(Card), Text(InCard)));
        Assert.NotEqual(baseSig, Sig(Boxed(Whole, look: 2), Live(Card), Text(InCard)));
        Assert.NotEqual(baseSig, Sig(Boxed(Whole), Live(Card), Text(InCard, look: 8)));
        Assert.NotEqual(baseSig, Sig(Boxed(Whole), Live(Card with { X = 610 }), Text(InCard)));
        Assert.NotEqual(baseSig, Sig(Text(InCard), Live(Card), Boxed(Whole)));
        // A picture nobody sees may change freely.
        Assert.Equal(Sig(Boxed(InCard, look: 3), Live(Card)), Sig(Boxed(InCard, look: 4), Live(Card)));
    }

    [Fact]
    public void OnlyAUiOfOpaqueLiveViews_WritingMoreThanItsPicture_IsComposed()
    {
        var busy = Plan(0, Boxed(Whole), Boxed(Whole), Live(Card));
        Assert.True(busy.Composable);
        Assert.Equal(2.0 * W * H, busy.DirectArea);
        Assert.False(Plan(0, Boxed(Whole), Boxed(Whole), Live(Card, opaque: false)).Composable);

        var cache = new UiLayerCache();
        for (int i = 0; i < 5; i++) Assert.Equal(UiLayerUse.Direct, cache.Decide(Plan(0, Boxed(Whole), Live(Card)), (double)W * H));
        for (int i = 0; i < 5; i++) Assert.Equal(UiLayerUse.Direct, cache.Decide(Plan(0, Boxed(Whole), Boxed(Whole), Live(Card, opaque: false)), (double)W * H));
        var uses = Enumerable.Range(0, 5).Select(_ => cache.Decide(busy, (double)W * H)).ToArray();
        Assert.Equal([UiLayerUse.Direct, UiLayerUse.Direct, UiLayerUse.Compose, UiLayerUse.Reuse, UiLayerUse.Reuse], uses);
    }

    [Fact]
    public void ThePicture_IsMadeAgainWhenItsContentChanges_AndNotOtherwise()
    {
        var cache = new UiLayerCache();
        UiLayerUse[] Run(params ulong[] sigs) => [.. sigs.Select(s => cache.Decide(true, s))];
        const UiLayerUse D = UiLayerUse.Direct, C = UiLayerUse.Compose, R = UiLayerUse.Reuse;

        Assert.Equal([D, D, C, R, R], Run(1, 1, 1, 1, 1));
        // A change is painted as it happens, composed once it holds still.
        Assert.Equal([D, D, C, R], Run(2, 2, 2, 2));
        // Back to what the picture held before it is not shown: that picture is gone.
        Assert.Equal([D, D, C], Run(1, 1, 1));
        // Something that never holds still (a fade, a count) never pays for a picture.
        Assert.Equal([D, D, D, D, D, D], Run(3, 4, 3, 4, 5, 5));
        Assert.Equal([C, R], Run(5, 5));
        // A UI not worth a picture is painted; back to the same picture, it is shown again.
        Assert.Equal(D, cache.Decide(false, 5));
        Assert.Equal(R, cache.Decide(true, 5));
        // A picture let go is made again, after the UI held still.
        cache.Forget();
        Assert.False(cache.HasPicture);
        Assert.Equal([D, D, C, R], Run(5, 5, 5, 5));
    }
}
