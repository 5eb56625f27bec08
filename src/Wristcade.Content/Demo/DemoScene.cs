/*
 * Builds a self-running showcase scene in one call and supplies the two small behaviours that keep
 * it moving. Build first sets up shaders and texts, then creates light, cameras, shapes, sound and
 * UI inside one load scope, using the static helpers for meshes, rectangles and labels. What
 * happens afterwards runs through closures over its locals: the slider writes to the pillar's
 * material, and the button counts, plays the click and triggers the hop. Spinner turns shapes
 * every frame, while PanelPulse loops a fade as a routine started once.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Wristcade.Content.Procedural;
using Wristcade.Engine.Animation;
using Wristcade.Engine.Audio;
using Wristcade.Engine.Core;
using Wristcade.Engine.Languages;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Timing;
using Wristcade.Engine.UI;

namespace Wristcade.Content.Demo;

/// <summary>
/// A scene that shows every presentation kind until the game's screens exist: lit meshes on a
/// pedestal in a meadow, a second camera into a render texture shown on a raw image, texts in English
/// and Chinese, a tip panel that fades in and out, a slider that drains the colour from one shape,
/// and a button that plays a click and makes the ball hop.
/// </summary>
public static class DemoScene
{
    static readonly Color Sky = Color.FromHex("#CFE3F2");
    /// <summary>
    /// Text and panels take this colour at different alphas, so one edit here shifts the titles,
    /// the tip's back and the slider's track together.
    /// </summary>
    static readonly Color Ink = Color.FromHex("#22304A");
    static readonly Color Coral = Color.FromHex("#FF7F6E");
    static readonly Color Sea = Color.FromHex("#4DA8DA");
    static readonly Color Mint = Color.FromHex("#5CC8A8");
    static readonly Color Sun = Color.FromHex("#FFC857");
    /// <summary>
    /// Shared by the pillar, the slider's fill and the last dot, so the control keeps the colour of
    /// the shape it drains.
    /// </summary>
    static readonly Color Lilac = Color.FromHex("#A78BDB");
    static readonly Color Stone = Color.FromHex("#E0D5C7");

    /// <summary>
    /// Order matters in places: the text table must be set before the click counter is first
    /// formatted, and the pillar's material must exist before the slider's handler captures it.
    /// </summary>
    public static void Build(GameEngine engine)
    {
        engine.Time.TargetFrameRate = 60;
        ShaderCode.RegisterSceneShaders(engine);
        // Set before any UI is made, because ShowClicks below already looks up a term while the
        // scene is being built.
        engine.Localization.Table = Texts();
        var scene = engine.Scene;

        using (scene.BeginLoad())
        {
            // ---- Light and cameras -------------------------------------------------------------
            var sun = scene.CreateObject("Sun");
            sun.Transform.LocalEulerAngles = new Vector3(48, 35, 0);
            var light = sun.AddComponent<Light>();
            light.Color = Color.FromHex("#FFF4E6");
            light.Intensity = 1.05f;
            light.Ambient = Color.FromHex("#8C9CB8");

            var main = scene.CreateObject("Main Camera");
            main.Transform.LocalPosition = new Vector3(0, 3.6f, -10.5f);
            main.Transform.LookAt(new Vector3(0, -0.35f, 0));
            var mainCam = main.AddComponent<Camera>();
            mainCam.FieldOfView = 40;
            mainCam.ClearColor = Sky;
            mainCam.FogDensity = 0.028f;
            mainCam.Depth = 0;

            // One texture links two places: the preview camera draws into it and the raw image on
            // the card shows it. Its 372 by 372 matches that image's size in canvas units, so a
            // change to one side's shape would stretch the picture.
            var preview = new RenderTexture(372, 372, 24);
            var top = scene.CreateObject("Preview Camera");
            // Stands at positive z, on the far side from the main camera at z -10.5, and higher
            // up, so the preview shows the shapes from behind and above.
            top.Transform.LocalPosition = new Vector3(3.6f, 5.4f, 3.2f);
            top.Transform.LookAt(new Vector3(0, 0.4f, 0));
            var topCam = top.AddComponent<Camera>();
            topCam.FieldOfView = 40;
            topCam.ClearColor = Color.FromHex("#E4EEDD");
            topCam.FogDensity = 0.025f;
            topCam.TargetTexture = preview;
            topCam.Depth = -1;

            // ---- Ground, pedestal, shapes ------------------------------------------------------
            Solid(scene, "Ground", Meshes.Plane(160, 160), new Material { Color = Color.FromHex("#A3CF8C") }, new Vector3(0, -0.5f, 0));
            Solid(scene, "Pedestal", Meshes.Cylinder(2.3f, 0.3f, 72), new Material { Color = Stone }, new Vector3(0, -0.35f, 0));

            var grass = new Material("Grass") { Color = Color.FromHex("#7DBA62"), DoubleSided = true };
            grass.SetFloat(Wristcade.Game.ShaderProperties.WindStrength, 0.18f);
            grass.SetVector(Wristcade.Game.ShaderProperties.WindFrequency, new Vector4(0.05f, 0.6f, 0.3f, 0));
            // The blades' roots are at local y 0, so the object sits at the ground's -0.5. The
            // inner radius of 2.4 clears the pedestal's 2.3: a tip leans at most 0.34 * 0.25 =
            // 0.085 inward, which still leaves it outside before any wind.
            Solid(scene, "Grass", GrassBlades(4000, 2.4f, 10f, seed: 7), grass, new Vector3(0, -0.5f, 0));

            var ring = Solid(scene, "Ring", Meshes.Torus(0.55f, 0.2f), new Material { Color = Coral }, new Vector3(-1.35f, 0.45f, 0.35f));
            ring.AddComponent<Spinner>().Speed = new Vector3(25, 40, 0);

            var cube = Solid(scene, "Cube", Meshes.Box(0.85f), new Material { Color = Mint }, new Vector3(1.35f, 0.3f, 0.25f));
            cube.AddComponent<Spinner>().Speed = new Vector3(0, -30, 0);

            var cone = Solid(scene, "Cone", Meshes.Cone(0.45f, 1.0f, 48), new Material { Color = Sun }, new Vector3(0.55f, 0.35f, 1.5f));
            cone.AddComponent<Spinner>().Speed = new Vector3(0, 20, 0);

            // The slider drains this one's colour through the shader's "_Saturation".
            var tintable = new Material("Desaturate") { Color = Lilac };
            tintable.SetFloat(Wristcade.Game.ShaderProperties.Saturation, 1f);
            var pillar = Solid(scene, "Pillar", Meshes.Cylinder(0.38f, 1.2f, 48), tintable, new Vector3(-0.55f, 0.4f, 1.55f));

            // The ball hops on the button; its animator plays the clip on the child "Ball".
            var ballRig = scene.CreateObject("BallRig");
            // The offset towards the camera sits on the rig because the clips write the ball's own
            // position with x and z at 0; set on the ball, it would be lost as soon as a clip
            // played.
            ballRig.Transform.LocalPosition = new Vector3(0, 0, -0.55f);
            // The name must stay "Ball": the tracks of both the idle and the hop clip find their
            // target by it.
            var ball = Solid(scene, "Ball", Meshes.Sphere(0.5f, 32, 48), new Material { Color = Sea }, new Vector3(0, 0.3f, 0));
            ball.SetParent(ballRig);
            var animator = ballRig.AddComponent<Animator>();
            // The key "Hop" is what the button passes to SetTrigger, so the two strings must
            // change together.
            animator.AddClip("Hop", HopClip());
            // Rises 0.12 in 1.5 s and comes back by 3 s. The first and last keys are equal, so the
            // end meets the beginning without a jump, and the height of 0.3 is also where a hop
            // starts and ends.
            animator.Idle = new AnimationClip("Float",
                new AnimationTrack("Ball", TrackProperty.Position,
                    new Keyframe(0, new Vector3(0, 0.3f, 0)), new Keyframe(1.5f, new Vector3(0, 0.42f, 0)), new Keyframe(3f, new Vector3(0, 0.3f, 0))));

            var speaker = scene.CreateObject("Speaker");
            var click = speaker.AddComponent<AudioSource>();
            click.Clip = Tones.Click();
            click.Volume = 0.8f;

            // ---- UI ----------------------------------------------------------------------------
            var canvasObj = scene.CreateObject("Canvas");
            var canvas = canvasObj.AddComponent<Canvas>();
            // Positions and sizes below are in these units. With a top anchor y counts down from
            // the upper edge: the title, centred at -150 and 130 high, covers -85 to -215, and the
            // next line, centred at -250 and 70 high, begins exactly there.
            canvas.ReferenceWidth = 1080; canvas.ReferenceHeight = 1920;

            var title = Text(scene, canvasObj, "Title", "Wristcade", 104, Ink, new Vector2(0, -150), new Vector2(1000, 130), top: true);
            title.Bold = true;
            Text(scene, canvasObj, "Hello", "Hello, wrist!  你好，手腕！", 48, Ink.WithAlpha(0.85f), new Vector2(0, -250), new Vector2(1000, 70), top: true);
            Localized(scene, canvasObj, "Subtitle", "demo.subtitle", 38, Ink.WithAlpha(0.65f), new Vector2(0, -322), new Vector2(1000, 60), top: true);

            // The tip floats over the scene, fading in and out.
            var tip = Ui(scene, canvasObj, "Tip", new Vector2(0, -470), new Vector2(640, 104));
            Anchor(tip, 0.5f, 1f);
            var tipBack = tip.AddComponent<UIImage>();
            tipBack.Picture = Pictures.RoundedRect(320, 52, 26, Color.White);
            tipBack.Color = Ink.WithAlpha(0.78f);
            var tipGroup = tip.AddComponent<CanvasGroup>();
            // Hidden from the start, so the first pulse fades in from nothing. The group has to be
            // on the same object as PanelPulse, which looks it up there.
            tipGroup.Alpha = 0;
            Localized(scene, tip, "TipText", "demo.tip", 42, Color.White, Vector2.Zero, new Vector2(620, 100));
            tip.AddComponent<PanelPulse>();

            // The card along the bottom: preview, slider, button.
            var card = Ui(scene, canvasObj, "Card", new Vector2(0, 40), new Vector2(1000, 640));
            // With the pivot on its lower edge, the card's bottom stays 40 above the canvas's
            // bottom whatever its height; at 640 high it reaches up to 680.
            Anchor(card, 0.5f, 0f, pivotY: 0f);
            var cardImg = card.AddComponent<UIImage>();
            cardImg.Color = new Color(1, 1, 1, 0.9f);
            cardImg.CornerRadius = 56;

            var frame = Ui(scene, card, "PreviewFrame", new Vector2(40, -40), new Vector2(400, 400));
            // Anchor and pivot are both the upper left corner, so (40, -40) is a plain inset. The
            // frame covers x 40 to 440, which is why the caption below is centred at 240.
            Anchor(frame, 0, 1, pivotX: 0, pivotY: 1);
            var frameImg = frame.AddComponent<UIImage>();
            frameImg.Color = Color.FromHex("#DCE4EE");
            frameImg.CornerRadius = 28;
            var view = Ui(scene, frame, "Preview", Vector2.Zero, new Vector2(372, 372));
            var raw = view.AddComponent<RawImage>();
            raw.Texture = preview;
            Localized(scene, card, "PreviewCaption", "demo.preview", 34, Ink.WithAlpha(0.7f), new Vector2(240, -470), new Vector2(400, 50), anchorTop: true);

            // The box is centred at 730 and 480 wide, so left-aligned text starts at 490, just
            // right of the frame's edge at 440.
            Localized(scene, card, "SliderLabel", "demo.slider", 40, Ink, new Vector2(730, -90), new Vector2(480, 60), anchorTop: true).Alignment = TextAlign.MiddleLeft;
            var sliderObj = Ui(scene, card, "Saturation", new Vector2(730, -170), new Vector2(440, 64));
            Anchor(sliderObj, 0, 1);
            var slider = sliderObj.AddComponent<Slider>();
            slider.FillColor = Lilac;
            slider.BackColor = Ink.WithAlpha(0.12f);
            slider.Color = Color.White;
            slider.Value = 0.85f;
            // Subscribed after the starting value is set, so the handler does not hear of 0.85;
            // the line below hands that value to the material by hand. Without it the pillar would
            // start at 1 while the slider showed 0.85.
            slider.ValueChanged += v => tintable.SetFloat(Wristcade.Game.ShaderProperties.Saturation, v);
            tintable.SetFloat(Wristcade.Game.ShaderProperties.Saturation, slider.Value);

            var buttonObj = Ui(scene, card, "PlayButton", new Vector2(730, -330), new Vector2(440, 130));
            Anchor(buttonObj, 0, 1);
            var buttonImg = buttonObj.AddComponent<UIImage>();
            buttonImg.Color = Coral;
            buttonImg.CornerRadius = 65;
            var button = buttonObj.AddComponent<Button>();
            Localized(scene, buttonObj, "ButtonText", "demo.button", 42, Color.White, Vector2.Zero, new Vector2(420, 120)).Bold = true;
            var counter = Text(scene, card, "Clicks", "", 34, Ink.WithAlpha(0.7f), new Vector2(730, -450), new Vector2(440, 50), anchorTop: true);
            // The count lives in the closures of ShowClicks and the button's listener, and so
            // starts at 0 with each build.
            int clicks = 0;
            void ShowClicks() => counter.Text = string.Format(CultureInfo.InvariantCulture, engine.Localization.Get("demo.clicks"), clicks);
            // Fills the label, which was created empty, with a count of 0 before the first press.
            ShowClicks();
            button.AddListener(() =>
            {
                // Counted before the label is refreshed, so the first press shows 1.
                clicks++;
                ShowClicks();
                click.Play();
                animator.SetTrigger("Hop");
            });

            // A row of colour dots placed by a layout container.
            var dots = Ui(scene, card, "Dots", new Vector2(0, 60), new Vector2(900, 40));
            Anchor(dots, 0.5f, 0f);
            var row = dots.AddComponent<LayoutGroup>();
            row.Spacing = 22;
            foreach (var c in new[] { Coral, Sun, Mint, Sea, Lilac })
            {
                var dot = Ui(scene, dots, "Dot", Vector2.Zero, new Vector2(30, 30));
                var img = dot.AddComponent<UIImage>();
                img.Picture = Pictures.Circle(48, Color.White);
                img.Color = c;
            }
            // The dots were all created at position zero, so the row is laid out once the last is
            // in. Five dots of 30 with four gaps of 22 take 238 of the 900 available.
            row.Rebuild();
        }
        engine.Log.Info("demo scene built");
    }

    /// <summary>
    /// Each entry is a term, its English text and its Chinese text. Terms must match those given to
    /// Localized and ShowClicks, and both versions of "demo.clicks" need the {0}, or the count
    /// vanishes from that language.
    /// </summary>
    static LocalizationTable Texts() => new LocalizationTable()
        .AddTexts("demo.subtitle", "Your watch is the controller", "你的手表就是手柄")
        .AddTexts("demo.tip", "Swing your arm to play", "挥动手臂开始游戏")
        .AddTexts("demo.preview", "Seen from above", "俯视图")
        .AddTexts("demo.slider", "Colour", "色彩")
        .AddTexts("demo.button", "Play a sound", "播放声音")
        .AddTexts("demo.clicks", "Sounds played: {0}", "已播放：{0}");

    /// <summary>
    /// Creates an unparented mesh object and returns it, so the caller can add a behaviour or
    /// attach it to a rig.
    /// </summary>
    static GameObject Solid(Scene scene, string name, Mesh mesh, Material material, Vector3 position)
    {
        var o = scene.CreateObject(name);
        o.Transform.LocalPosition = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }

    /// <summary>
    /// The ball dips to 0.25, peaks at 1.5 after 0.38 s and is down at 0.68 s, with rise and fall
    /// taking 0.3 s each. The scale track runs on to 0.9 s, because the landing squash at 0.76 s
    /// comes after the ball has stopped moving. Both tracks end on their starting values, so the
    /// hop can hand back to the idle clip cleanly.
    /// </summary>
    static AnimationClip HopClip() => new("Hop",
        new AnimationTrack("Ball", TrackProperty.Position,
            new Keyframe(0, new Vector3(0, 0.3f, 0)),
            new Keyframe(0.08f, new Vector3(0, 0.25f, 0), Ease.OutQuad),
            new Keyframe(0.38f, new Vector3(0, 1.5f, 0), Ease.OutQuad),
            new Keyframe(0.68f, new Vector3(0, 0.3f, 0), Ease.InQuad)),
        new AnimationTrack("Ball", TrackProperty.Scale,
            new Keyframe(0, Vector3.One),
            new Keyframe(0.08f, new Vector3(1.18f, 0.8f, 1.18f), Ease.OutQuad),
            new Keyframe(0.3f, new Vector3(0.92f, 1.1f, 0.92f), Ease.OutQuad),
            new Keyframe(0.68f, Vector3.One, Ease.InQuad),
            new Keyframe(0.76f, new Vector3(1.12f, 0.86f, 1.12f), Ease.OutQuad),
            new Keyframe(0.9f, Vector3.One, Ease.OutQuad)));

    /// <summary>
    /// Blades of grass scattered in a ring around the pedestal: thin, slightly bent triangles whose
    /// height the grass shader uses for its sway.
    /// </summary>
    static Mesh GrassBlades(int count, float inner, float outer, int seed)
    {
        // A fixed seed gives the same meadow on each run. The draws below are taken in sequence,
        // so adding, removing or reordering one changes the blades that follow.
        var rnd = new System.Random(seed);
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<int>();
        var col = new List<Color>();
        for (int i = 0; i < count; i++)
        {
            float a = (float)(rnd.NextDouble() * Math.PI * 2);
            // Interpolating squared radii spreads blades evenly by area instead of crowding the
            // middle. For 2.4 to 10 a draw of 0.5 gives the root of 52.88, about 7.27, where a
            // plain blend would give 6.2.
            float r = MathF.Sqrt(Mathx.Lerp(inner * inner, outer * outer, (float)rnd.NextDouble()));
            var root = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            // Height runs from 0.14 to 0.34. The width is a half width, since the base goes from
            // root - side to root + side.
            float h = 0.14f + (float)rnd.NextDouble() * 0.2f, w = 0.025f + (float)rnd.NextDouble() * 0.02f;
            float turn = (float)(rnd.NextDouble() * Math.PI);
            var side = new Vector3(MathF.Cos(turn), 0, MathF.Sin(turn)) * w;
            // At right angles to the base line and a quarter of the height long, so a blade 0.2
            // high has its tip 0.05 off to the side.
            var lean = new Vector3(MathF.Sin(turn), 0, -MathF.Cos(turn)) * h * 0.25f;
            // Normals lean up, so a meadow is lit like the ground under it, whichever way a blade faces.
            var normal = Vector3.Normalize(Vector3.Cross(side, Vector3.UnitY + lean));
            // Taken before the three vertices are added, so it is the index of this blade's first
            // one: the third blade gets 6 and uses 6, 7 and 8.
            int b = v.Count;
            v.Add(root - side); v.Add(root + side); v.Add(root + lean + new Vector3(0, h, 0));
            // Only 0.35 of the face's own direction is mixed into straight up, leaving the normal
            // about 19 degrees off vertical.
            for (int k = 0; k < 3; k++) n.Add(Vector3.Normalize(normal * 0.35f + Vector3.UnitY));
            // The second coordinate is 0 at both roots and 1 at the tip, so it tells how far up
            // the blade a point is.
            uv.Add(new Vector2(0, 0)); uv.Add(new Vector2(1, 0)); uv.Add(new Vector2(0.5f, 1));
            // Each blade a little lighter, darker or yellower than the next.
            float shade = 0.85f + (float)rnd.NextDouble() * 0.25f, warm = (float)rnd.NextDouble() * 0.12f;
            // Warmth adds to red and takes half as much from blue: shade 0.9 with warm 0.1 gives
            // (1, 0.9, 0.85). The caps matter because shade alone can reach 1.1.
            var c = new Color(MathF.Min(1, shade + warm), MathF.Min(1, shade), MathF.Min(1, shade - warm * 0.5f));
            col.Add(c); col.Add(c); col.Add(c);
            // One face: the material draws both sides.
            idx.AddRange([b, b + 1, b + 2]);
        }
        return new Mesh { Name = "grass", Vertices = v.ToArray(), Normals = n.ToArray(), Uvs = uv.ToArray(), Colors = col.ToArray(), Indices = idx.ToArray() };
    }

    // ---- UI helpers ------------------------------------------------------------------------------

    static GameObject Ui(Scene scene, GameObject parent, string name, Vector2 pos, Vector2 size)
    {
        var o = scene.CreateObject(name, parent);
        // Anchor relies on this component being present, so it works on objects made here.
        var rt = o.AddComponent<RectTransform>();
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return o;
    }

    /// <summary>
    /// Pins the object to one point of its parent, (0, 0) being the lower left and (1, 1) the upper
    /// right. Equal minimum and maximum anchors keep SizeDelta as the real size instead of
    /// stretching with the parent. The pivot is the centre unless given. The object must have a
    /// RectTransform, or this throws.
    /// </summary>
    static void Anchor(GameObject o, float x, float y, float? pivotX = null, float? pivotY = null)
    {
        var rt = o.GetComponent<RectTransform>()!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(x, y);
        rt.Pivot = new Vector2(pivotX ?? 0.5f, pivotY ?? 0.5f);
    }

    /// <summary>
    /// Here top pins the box to the middle of the parent's upper edge and anchorTop to its upper
    /// left corner; top wins if both are set, and with neither the rectangle keeps its default
    /// anchors.
    /// </summary>
    static UIText Text(Scene scene, GameObject parent, string name, string text, float size, Color color, Vector2 pos, Vector2 box, bool top = false, bool anchorTop = false)
    {
        var o = Ui(scene, parent, name, pos, box);
        if (top) Anchor(o, 0.5f, 1f);
        else if (anchorTop) Anchor(o, 0f, 1f);
        var t = o.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        return t;
    }

    /// <summary>
    /// Starts with empty text and leaves the wording to the Localize component, which is given the
    /// term; the returned text can still be styled by the caller.
    /// </summary>
    static UIText Localized(Scene scene, GameObject parent, string name, string term, float size, Color color, Vector2 pos, Vector2 box, bool top = false, bool anchorTop = false)
    {
        var t = Text(scene, parent, name, "", size, color, pos, box, top, anchorTop);
        t.GameObject.AddComponent<Localize>().Term = term;
        return t;
    }
}

/// <summary>Turns its object at a steady rate (degrees per second about each axis).</summary>
public sealed class Spinner : Component
{
    public Vector3 Speed { get; set; } = new(0, 45, 0);

    protected override void Update()
    {
        // Scaling by the frame's time keeps the speed independent of frame rate: 30 degrees per
        // second is half a degree in a frame of 1/60 s.
        var d = Speed * Time.DeltaTime * Mathx.Deg2Rad;
        // Yaw, pitch and roll take Y, X and Z in that order. The step stands on the left of the
        // product, so it is applied after the present rotation, about the parent's axes; swapped,
        // the object would turn about its own tilted axes.
        Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(d.Y, d.X, d.Z) * Transform.LocalRotation;
    }
}

/// <summary>Fades its panel in, holds it, fades it out, waits, and again.</summary>
public sealed class PanelPulse : Component
{
    /// <summary>
    /// The four times are in seconds and add up to one cycle, 4.6 s by default. Run reads them
    /// again on each pass, so a change takes hold from the next step that uses it.
    /// </summary>
    public float FadeIn { get; set; } = 0.6f;
    public float Hold { get; set; } = 2.4f;
    public float FadeOut { get; set; } = 0.6f;
    public float Gap { get; set; } = 1.0f;

    protected override void Start() => StartRoutine(Run());

    IEnumerator Run()
    {
        var group = GetComponent<CanvasGroup>();
        // Without a CanvasGroup on the same object there is nothing to fade, and the routine ends
        // quietly.
        if (group == null) yield break;
        while (true)
        {
            group.FadeTo(1, FadeIn, ease: Ease.OutQuad);
            // The wait spans the fade as well as the hold, because the fade runs alongside the
            // routine: 0.6 + 2.4 = 3 s until the fade out begins. Waiting for Hold alone would cut
            // the time at full alpha to 1.8 s.
            yield return new WaitForSeconds(FadeIn + Hold);
            group.FadeTo(0, FadeOut, ease: Ease.InQuad);
            yield return new WaitForSeconds(FadeOut + Gap);
        }
    }
}
