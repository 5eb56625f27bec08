/*
 * Checks the UI layer: group opacity, layouts, sliders, buttons and the mapping from reference
 * pixels to the screen. Fixture builds an engine with one canvas and adds elements under it. Input
 * tests set the mouse state and then step the engine, because the widgets react to the pointer
 * during a step. Layout, opacity and slider range tests read their results straight away, without
 * a step.
 */
using System.Numerics;
using Wristcade.Engine.Core;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;

namespace Wristcade.Engine.Tests;

public class UiTests
{
    // A 1080x1920 reference canvas on a 540x960 screen: one reference pixel is half a screen pixel.
    sealed class Fixture
    {
        public readonly GameEngine Engine = new(new EngineOptions { Seed = 1 });
        public readonly Canvas Canvas;

        public Fixture()
        {
            var root = Engine.Scene.CreateObject("Canvas");
            Canvas = root.AddComponent<Canvas>();
        }

        /// <summary>
        /// Without a parent the element goes directly under the canvas. Anchors and pivot keep
        /// their defaults, which centre it, so position zero is the middle of the parent.
        /// </summary>
        public GameObject Ui(string name, GameObject? parent, Vector2 pos, Vector2 size)
        {
            var o = Engine.Scene.CreateObject(name, parent ?? Canvas.GameObject);
            var rt = o.AddComponent<RectTransform>();
            rt.AnchoredPosition = pos;
            rt.SizeDelta = size;
            return o;
        }

        /// <summary>
        /// The button is hit through its image: with the image disabled, clicks miss. 200 by 100
        /// reference pixels are 100 by 50 on the screen.
        /// </summary>
        public (Button button, UIImage image) MakeButton(GameObject? parent = null)
        {
            var o = Ui("Button", parent, Vector2.Zero, new Vector2(200, 100));
            var img = o.AddComponent<UIImage>();
            return (o.AddComponent<Button>(), img);
        }

        /// <summary>
        /// Press and release both happen before the one step, and must still count as a click.
        /// </summary>
        public void Click(Vector2 at) { Engine.Input.Click(0, at); Engine.Step(1f / 60); }
    }

    /// <summary>
    /// Half of 540 by 960, where an element at position zero has its centre.
    /// </summary>
    static readonly Vector2 ScreenCentre = new(270, 480);

    /// <summary>
    /// The result is the product of the enabled groups and the image's own alpha: 0.5 * 0.4 * 0.5 =
    /// 0.1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, true, 1f)]
    [InlineData(0.5f, 0.4f, 1f, true, 0.2f)]
    [InlineData(0.5f, 0.4f, 0.5f, true, 0.1f)]
    [InlineData(0.5f, 0.4f, 1f, false, 0.4f)]   // a disabled group has no effect
    [InlineData(2f, 0.5f, 1f, true, 0.5f)]      // opacity is clamped to 0..1
    public void CanvasGroups_MultiplyOpacity_OfEverythingBelow(float outer, float inner, float ownAlpha, bool outerEnabled, float expected)
    {
        var f = new Fixture();
        var panel = f.Ui("Panel", null, Vector2.Zero, new Vector2(500, 500));
        var outerGroup = panel.AddComponent<CanvasGroup>();
        outerGroup.Alpha = outer;
        outerGroup.Enabled = outerEnabled;
        var sub = f.Ui("Sub", panel, Vector2.Zero, new Vector2(400, 400));
        sub.AddComponent<CanvasGroup>().Alpha = inner;
        var leaf = f.Ui("Leaf", sub, Vector2.Zero, new Vector2(100, 100));
        var img = leaf.AddComponent<UIImage>();
        img.Color = new Color(1, 0, 0, ownAlpha);

        Assert.Equal(expected, img.EffectiveColor.A, 4);
        // Opacity changes alpha only; the colour itself is not darkened.
        Assert.Equal(1f, img.EffectiveColor.R);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Layout_Rebuild_FollowsChildOrder_AfterAChildMovesToTheLastPlace(bool vertical)
    {
        var f = new Fixture();
        var row = f.Ui("Row", null, Vector2.Zero, new Vector2(1000, 1000));
        var layout = row.AddComponent<LayoutGroup>();
        layout.Vertical = vertical;
        layout.Spacing = 10;
        var a = f.Ui("A", row, Vector2.Zero, new Vector2(100, 100));
        var b = f.Ui("B", row, Vector2.Zero, new Vector2(100, 100));
        var c = f.Ui("C", row, Vector2.Zero, new Vector2(100, 100));

        // The child order is now B, C, A, while the local variables keep their names.
        a.SetAsLastSibling();
        layout.Rebuild();

        // Along the layout axis: left to right, or top to bottom (y falls).
        float Pos(GameObject o)
        {
            var p = o.GetComponent<RectTransform>()!.AnchoredPosition;
            // y is negated so that positions grow along the child order in both directions.
            return vertical ? -p.Y : p.X;
        }
        Assert.Equal(new[] { "B", "C", "A" }, new[] { a, b, c }.OrderBy(Pos).Select(o => o.Name));
        // 100 for the child plus 10 of spacing, measured from centre to centre.
        Assert.Equal(110f, Pos(c) - Pos(b), 3);
        Assert.Equal(110f, Pos(a) - Pos(c), 3);
        Assert.Equal(0f, Pos(c), 3); // centred: the middle one sits on the centre line
    }

    [Fact]
    public void Layout_Rebuild_LeavesHiddenChildrenOut()
    {
        var f = new Fixture();
        var row = f.Ui("Row", null, Vector2.Zero, new Vector2(1000, 200));
        var layout = row.AddComponent<LayoutGroup>();
        var a = f.Ui("A", row, Vector2.Zero, new Vector2(100, 100));
        var b = f.Ui("B", row, Vector2.Zero, new Vector2(100, 100));
        b.SetActive(false);
        var c = f.Ui("C", row, Vector2.Zero, new Vector2(100, 100));
        layout.Rebuild();
        // Two children of 100 with no spacing set fill 200, so their centres lie at -50 and 50. If
        // the hidden one took up room, they would be at -100 and 100.
        Assert.Equal(-50f, a.GetComponent<RectTransform>()!.AnchoredPosition.X, 3);
        Assert.Equal(50f, c.GetComponent<RectTransform>()!.AnchoredPosition.X, 3);
    }

    /// <summary>
    /// NaN fails every comparison and would slip through a plain clamp; it ends at the minimum.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 0.5f, 0.5f)]
    [InlineData(0f, 1f, false, 2f, 1f)]
    [InlineData(0f, 1f, false, -3f, 0f)]
    [InlineData(0f, 1f, false, float.NaN, 0f)]
    [InlineData(-5f, 5f, true, 2.6f, 3f)]
    [InlineData(0.5f, 3.5f, true, 0f, 1f)]      // whole numbers stay inside the range
    [InlineData(0.2f, 0.7f, true, 5f, 0.7f)]    // no whole number in the range: clamped all the same
    [InlineData(10f, 0f, false, 20f, 10f)]      // a reversed range still clamps
    public void Slider_Value_IsClampedToItsRange(float min, float max, bool whole, float set, float expected)
    {
        var f = new Fixture();
        var s = f.Ui("Slider", null, Vector2.Zero, new Vector2(600, 60)).AddComponent<Slider>();
        // The range goes in before the value, because setting a value clamps it to the range of
        // that moment.
        s.MinValue = min; s.MaxValue = max; s.WholeNumbers = whole;
        s.Value = set;
        Assert.Equal(expected, s.Value);
    }

    [Fact]
    public void Slider_ReclampsWhenTheRangeShrinks_AndReportsChanges()
    {
        var f = new Fixture();
        var s = f.Ui("Slider", null, Vector2.Zero, new Vector2(600, 60)).AddComponent<Slider>();
        var seen = new List<float>();
        // Only real changes are reported. Raising the maximum to 10 leaves the value alone, 8 is
        // the first report, and shrinking the range to 5 pulls the value down and makes the
        // second.
        s.ValueChanged += seen.Add;
        s.MaxValue = 10;
        s.Value = 8;
        s.MaxValue = 5;
        s.MinValue = 6;   // range 5..6 after a reversal: 5 is inside
        Assert.Equal(5f, s.Value);
        Assert.Equal(new[] { 8f, 5f }, seen);
    }

    [Fact]
    public void Slider_FollowsThePointer_WhileDragged()
    {
        var f = new Fixture();
        // 600 reference px wide = 300 screen px, centred at x 270: from 120 to 420.
        var s = f.Ui("Slider", null, Vector2.Zero, new Vector2(600, 60)).AddComponent<Slider>();
        var input = f.Engine.Input;
        input.MousePosition = new Vector2(195, 480);
        input.SetMouseButton(0, true);
        f.Engine.Step(1f / 60);
        // (195 - 120) / 300 = 0.25.
        Assert.Equal(0.25f, s.Value, 3);
        input.MousePosition = new Vector2(900, 100);   // off the slider: still dragged, clamped
        f.Engine.Step(1f / 60);
        Assert.Equal(1f, s.Value, 3);
        input.SetMouseButton(0, false);
        f.Engine.Step(1f / 60);
        // The left end would mean 0, but the button is up, so the slider must not follow.
        input.MousePosition = new Vector2(120, 480);
        f.Engine.Step(1f / 60);
        Assert.Equal(1f, s.Value, 3);
        Assert.False(s.IsDragged);
    }

    /// <summary>
    /// The texts must match the switch in the test letter for letter: one that matches no case
    /// leaves the button as it is, which is what "shown" relies on.
    /// </summary>
    public static TheoryData<string, int> ButtonCases => new()
    {
        { "shown", 1 },
        { "own object hidden", 0 },
        { "parent hidden", 0 },
        { "image disabled", 0 },
        { "button not interactable", 0 },
        { "panel at opacity 0", 0 },
        { "panel blocks no raycasts", 0 },
        { "transparent image", 1 },
        { "covered by a later sibling", 0 },
        { "covered by a text (no raycast target)", 1 },
    };

    /// <summary>
    /// An image with a clear colour of its own still takes clicks, while a group at opacity 0 shuts
    /// them out.
    /// </summary>
    [Theory]
    [MemberData(nameof(ButtonCases))]
    public void Button_IsHit_OnlyWhenShown(string condition, int clicks)
    {
        var f = new Fixture();
        var panel = f.Ui("Panel", null, Vector2.Zero, new Vector2(800, 800));
        var group = panel.AddComponent<CanvasGroup>();
        var (button, image) = f.MakeButton(panel);
        switch (condition)
        {
            case "own object hidden": button.GameObject.SetActive(false); break;
            case "parent hidden": panel.SetActive(false); break;
            case "image disabled": image.Enabled = false; break;
            case "button not interactable": button.Interactable = false; break;
            case "panel at opacity 0": group.Alpha = 0; break;
            case "panel blocks no raycasts": group.BlocksRaycasts = false; break;
            case "transparent image": image.Color = Color.Clear; break;
            // Created after the button, so it lies on top, and at 300 by 300 it covers the button
            // fully.
            case "covered by a later sibling": f.Ui("Cover", panel, Vector2.Zero, new Vector2(300, 300)).AddComponent<UIImage>(); break;
            case "covered by a text (no raycast target)": f.Ui("Label", panel, Vector2.Zero, new Vector2(300, 300)).AddComponent<UIText>(); break;
        }
        f.Click(ScreenCentre);
        Assert.Equal(clicks, button.ClickCount);
    }

    [Fact]
    public void Button_Clicks_OnlyWhenPressAndReleaseAreOverIt()
    {
        var f = new Fixture();
        var (button, _) = f.MakeButton();
        int calls = 0;
        button.AddListener(() => calls++);
        var input = f.Engine.Input;
        // On the screen the button spans 220 to 320 across and 455 to 505 up, so this point is
        // well clear of it.
        var outside = new Vector2(20, 20);

        // Moves the pointer and sets the button before a single step, so both changes arrive in
        // the same frame.
        void Pointer(Vector2 at, bool down) { input.MousePosition = at; input.SetMouseButton(0, down); f.Engine.Step(1f / 60); }

        Pointer(ScreenCentre, true);
        Assert.True(button.IsPressed && button.IsHovered);
        Pointer(outside, false);          // pressed on it, released elsewhere
        Pointer(outside, true);
        Pointer(ScreenCentre, false);     // pressed elsewhere, released on it
        Assert.Equal(0, calls);

        Pointer(ScreenCentre, true);
        // The button was already down, so this is no new press; the one that began on the button
        // still counts.
        Pointer(outside, true);           // slides off and back while held
        Pointer(ScreenCentre, false);
        Assert.Equal(1, calls);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void RectTransform_ScreenRect_ScalesReferencePixels_FromTheBottomLeft()
    {
        var f = new Fixture();
        var o = f.Ui("Corner", null, new Vector2(100, 50), new Vector2(200, 100));
        var rt = o.GetComponent<RectTransform>()!;
        // With anchors and pivot in the bottom left corner, the position is the distance from that
        // corner: (100, 50) at half scale gives (50, 25).
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        Assert.Equal(new Rect(50, 25, 100, 50), rt.ScreenRect);
        f.Engine.Screen.SetSize(1080, 1920);
        // At 1080 by 1920 one reference pixel is one screen pixel. No step lies between, so the
        // rect has to follow the new size at once.
        Assert.Equal(new Rect(100, 50, 200, 100), rt.ScreenRect);
    }
}
