using System.Numerics;
using Wristcade.Engine;
using Wristcade.Game;

namespace Wristcade.Content.Action;

/// <summary>
/// Keeps a stage in frame whatever the window's shape: the vertical field of view grows on narrow
/// (portrait) screens until <see cref="HalfWidth"/> world units either side of the centre fit at
/// <see cref="Distance"/>, and never drops below <see cref="MinFieldOfView"/>.
/// </summary>
public sealed class ViewFit : Component
{
    public float HalfWidth = 2.4f;
    public float Distance = 8.6f;
    public float MinFieldOfView = 40;

    Camera? _camera;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (_camera == null) return;
        float aspect = Screen.Width / (float)Math.Max(1, Screen.Height);
        float needed = 2 * MathF.Atan(HalfWidth / Distance / MathF.Max(0.05f, aspect)) * Mathx.Rad2Deg;
        _camera.FieldOfView = MathF.Max(MinFieldOfView, needed);
    }
}

/// <summary>
/// Frames the carousel entry in front of the camera: each entry has its own camera height and
/// look-at height, and between entries (while the carousel moves) the camera blends between the
/// two nearest, following the carousel's x. Entry i stands at x = -<see cref="Spacing"/> i.
/// </summary>
public sealed class FollowStage : Component
{
    public GameObject? Carousel;
    public float Spacing = 10;
    public float Distance = 8.6f;
    /// <summary>Per entry: (camera height, look-at height).</summary>
    public Vector2[] Framing = [];

    protected override void LateUpdate()
    {
        if (Carousel == null || Framing.Length == 0) return;
        float f = Math.Clamp(-Carousel.Transform.Position.X / Spacing, 0, Framing.Length - 1);
        int i = Math.Min((int)f, Framing.Length - 2 < 0 ? 0 : Framing.Length - 2);
        var h = Framing.Length == 1 ? Framing[0] : Vector2.Lerp(Framing[i], Framing[i + 1], f - i);
        Transform.LocalPosition = new Vector3(0, h.X, -Distance);
        Transform.LookAt(new Vector3(0, h.Y, 0));
    }
}

/// <summary>
/// Two placements of one UI rectangle, for tall and for wide screens; the one that fits the current
/// screen is applied whenever the screen's shape changes.
/// </summary>
public sealed class ResponsiveRect : Component
{
    public readonly record struct Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size);

    public Placement Portrait;
    public Placement Landscape;

    /// <summary>Optional: a picture per shape for the image on this object (a panel painted at each size).</summary>
    public Picture? PortraitPicture;
    public Picture? LandscapePicture;

    RectTransform? _rt;
    int _applied = -1;

    protected override void Awake()
    {
        _rt = GetComponent<RectTransform>();
        Apply();
    }

    protected override void LateUpdate() => Apply();

    void Apply()
    {
        if (_rt == null) return;
        int wide = Screen.Width > Screen.Height ? 1 : 0;
        if (wide == _applied) return;
        _applied = wide;
        var p = wide == 1 ? Landscape : Portrait;
        _rt.AnchorMin = p.AnchorMin; _rt.AnchorMax = p.AnchorMax; _rt.Pivot = p.Pivot;
        _rt.AnchoredPosition = p.Position; _rt.SizeDelta = p.Size;
        if ((wide == 1 ? LandscapePicture : PortraitPicture) is { } pic && GetComponent<UIImage>() is { } img) img.Picture = pic;
    }

    /// <summary>A placement anchored at one point of the parent.</summary>
    public static Placement At(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        new(anchor, anchor, pivot ?? anchor, position, size);
}

/// <summary>
/// Shows a panel only while one game is selected: its opacity eases toward 1 while the selection
/// screen's game is <see cref="Game"/>, toward 0 otherwise. The panel stays in the scene, so tweens
/// on its children keep running.
/// </summary>
public sealed class ShowForGame : Component
{
    public AirType Game;
    public InterfaceManager? Selection;
    public float FadeSpeed = 6;

    CanvasGroup? _group;

    protected override void Awake() => _group = GetComponent<CanvasGroup>();

    protected override void LateUpdate()
    {
        if (_group == null || Selection == null) return;
        float target = Selection.airType == Game ? 1 : 0;
        float a = _group.Alpha;
        if (a == target) return;
        float step = Time.UnscaledDeltaTime * FadeSpeed;
        _group.Alpha = MathF.Abs(target - a) <= step ? target : a + MathF.Sign(target - a) * step;
        _group.BlocksRaycasts = _group.Alpha > 0.5f;
    }
}

/// <summary>
/// The selected game's name and how to play it, under the carousel: the texts of the terms
/// "game.NAME" and "hint.NAME" for the selection screen's current game.
/// </summary>
public sealed class GameCaption : Component
{
    public InterfaceManager? Selection;
    public UIText? Title;
    public UIText? Hint;

    AirType _shown = (AirType)(-1);
    int _language = -1;

    static readonly string[] s_titleTerms = Enum.GetNames<AirType>().Select(n => "game." + n).ToArray();
    static readonly string[] s_hintTerms = Enum.GetNames<AirType>().Select(n => "hint." + n).ToArray();

    protected override void LateUpdate()
    {
        if (Selection == null) return;
        var game = Selection.airType;
        if (game == _shown && _language == Engine.Localization.Version) return;
        _shown = game;
        _language = Engine.Localization.Version;
        int i = (int)game;
        if ((uint)i >= (uint)s_titleTerms.Length) return;
        if (Title != null) Title.Text = Engine.Localization.Get(s_titleTerms[i]);
        if (Hint != null) Hint.Text = Engine.Localization.Get(s_hintTerms[i]);
    }
}

/// <summary>
/// Says where a watch connects: the text of <see cref="Term"/> with "{0}" replaced by the link's
/// address, which the host's watch link reports (or the default address when it reports none yet).
/// </summary>
public sealed class LinkAddressText : Component
{
    public const string DefaultAddress = "ws://127.0.0.1:47800/watch";

    public string Term = "";

    UIText? _text;
    string _address = "";
    int _language = -1;

    protected override void Awake() => _text = GetComponent<UIText>();

    protected override void OnEnable() => Refresh(force: true);

    protected override void LateUpdate() => Refresh(force: false);

    void Refresh(bool force)
    {
        if (_text == null) return;
        string address = Engine.Services.Get<IWatchSimulator>()?.LinkAddress is { Length: > 0 } a ? a : DefaultAddress;
        if (!force && ReferenceEquals(address, _address) && _language == Engine.Localization.Version) return;
        _address = address;
        _language = Engine.Localization.Version;
        _text.Text = Engine.Localization.Get(Term).Replace("{0}", address, StringComparison.Ordinal);
    }
}

/// <summary>
/// Shows the text of another text at its own colour: a dim copy of the score that stays readable
/// after the score's flash has faded it out.
/// </summary>
public sealed class TextEcho : Component
{
    public UIText? Source;
    UIText? _text;

    protected override void Awake() => _text = GetComponent<UIText>();

    protected override void LateUpdate()
    {
        if (_text != null && Source != null && !ReferenceEquals(_text.Text, Source.Text)) _text.Text = Source.Text;
    }
}

/// <summary>Hides the object it names when clicked (a tip's "not now" button).</summary>
public sealed class HideOnClick : Component
{
    public GameObject? Target;

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } b) b.AddListener(() => Target?.SetActive(false));
    }
}
