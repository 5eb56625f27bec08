using System.Globalization;
using System.Numerics;
using Wristcade.Engine.Audio;
using Wristcade.Engine.Core;
using Wristcade.Engine.Physics;
using Wristcade.Engine.Platform;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;
using Wristcade.Game;
using Wristcade.Game.Audio;
using Wristcade.Game.History;
using Wristcade.Game.Range;

namespace Wristcade.Content.Range;

/// <summary>
/// The desktop test swing's charge bar: shown while the second pointer button is held, its fill the
/// charge as a share of the full swing, its label the distance a release would give.
/// </summary>
public sealed class ChargeBar : Component
{
    public GolfManager1? Range;
    public CanvasGroup? Group;
    public RectTransform? Fill;
    public UIText? Label;
    public float FullWidth = 600;

    int _shown = -1;

    protected override void LateUpdate()
    {
        if (Range == null || Group == null) return;
        bool held = Input.GetMouseButton(1) && Range.IsGolfShown;
        Group.Alpha = held ? 1 : MathF.Max(0, Group.Alpha - Time.UnscaledDeltaTime * 4);
        if (!held) return;
        float share = Math.Clamp(Range.inputForce / MathF.Max(1e-3f, Range.inputForceMax), 0, 1);
        if (Fill != null) Fill.SizeDelta = new Vector2(FullWidth * share, Fill.SizeDelta.Y);
        int yards = (int)MathF.Round(share * SwingScale.Full);
        if (Label != null && yards != _shown)
        {
            _shown = yards;
            Label.Text = string.Format(CultureInfo.InvariantCulture, Engine.Localization.Get("range.charge"), WholeText.F0(yards));
        }
    }
}

/// <summary>After each shot, as range software shows it: carry, total distance and highest point, in yards.</summary>
public sealed class ShotReadout : Component
{
    public GolfManager1? Range;
    public CanvasGroup? Group;
    public UIText? Carry, Total, Apex;

    int _shot = -1;
    float _carry = -1, _total = -1, _apex = -1;

    protected override void LateUpdate()
    {
        if (Range == null || Group == null) return;
        var shot = Range.LastShot;
        if (shot == null) { Group.Alpha = 0; return; }
        if (Range.Launches != _shot) { _shot = Range.Launches; _carry = _total = _apex = -1; }
        bool landed = shot.Landed;
        float target = landed ? 1 : 0;
        Group.Alpha += Math.Clamp(target - Group.Alpha, -Time.UnscaledDeltaTime * 3, Time.UnscaledDeltaTime * 3);
        if (!landed) return;
        Set(Carry, shot.Carry, ref _carry);
        Set(Total, shot.Total, ref _total);
        Set(Apex, shot.Apex, ref _apex);
    }

    static void Set(UIText? t, float yards, ref float shown)
    {
        float r = MathF.Round(yards);
        if (t == null || r == shown) return;
        shown = r;
        t.Text = WholeText.F0(r);
    }
}

/// <summary>A key that swings a random distance (60 to 250 yards), for playing without a watch.</summary>
public sealed class RandomSwingKey : Component
{
    public GolfManager1? Range;
    public Key Key = TestKeys.RandomSwing;

    protected override void Update()
    {
        if (Range != null && Input.GetKeyDown(Key) && Range.IsGolfShown && !Range.DesktopInputHeld) Range.WatchHit(Random.Range(60, 251), ShotSource.key);
    }
}

/// <summary>Keeps a UI object over a slider's value, left (min) to right (max), at its own height.</summary>
public sealed class SliderFollower : Component
{
    public Slider? Slider;
    public float Width = 100;

    protected override void LateUpdate()
    {
        if (Slider == null || GetComponent<RectTransform>() is not { } rt) return;
        rt.AnchoredPosition = new Vector2(Slider.NormalizedValue * Width, rt.AnchoredPosition.Y);
    }
}

/// <summary>
/// Keeps the range's view as tall as the screen's canvas (the range itself fits its width to the
/// screen's shape), so the picture fills a tall or a wide window.
/// </summary>
public sealed class FullHeight : Component
{
    public Canvas? Canvas;

    protected override void LateUpdate()
    {
        if (Canvas == null || GetComponent<RectTransform>() is not { } rt) return;
        var r = Canvas.ReferenceRect;
        rt.SizeDelta = new Vector2(r.Height * Screen.Width / MathF.Max(1, Screen.Height), r.Height);
    }
}

/// <summary>Switches a camera off while a view drawn over it hides it completely (nothing of it would show).</summary>
public sealed class HiddenBehind : Component
{
    public CanvasGroup? Cover;

    protected override void LateUpdate()
    {
        if (Cover != null && GetComponent<Camera>() is { } cam) cam.Enabled = Cover.Alpha < 0.999f;
    }
}

/// <summary>
/// Lets a camera that films into a view draw only while that view shows: a faded-out view would
/// otherwise be filmed every frame for nothing (the range's, a full-screen picture, costs more than
/// the rest of the frame).
/// </summary>
public sealed class DrawnWhileShown : Component
{
    public CanvasGroup? View;

    protected override void LateUpdate()
    {
        if (View != null && GetComponent<Camera>() is { } cam) cam.Enabled = View.Alpha > 0 && View.GameObject.ActiveInHierarchy;
    }
}

/// <summary>
/// Ground that joins the physics world over several steps joins at once as soon as its range comes
/// into play (its view shows or a ball is launched), so no ball meets ground still to come.
/// </summary>
public sealed class GroundInPlay : Component
{
    GolfManager1? _range;
    MeshCollider[] _ground = [];

    public void Set(GolfManager1 range, MeshCollider[] ground) => (_range, _ground) = (range, ground);

    protected override void Update()
    {
        if (_range == null) return;
        bool joining = false;
        foreach (var g in _ground) joining |= g.Joining;
        if (!joining) { Enabled = false; return; }
        if (!_range.IsGolfShown && _range.Launches == 0) return;
        foreach (var g in _ground) if (g.Joining) g.JoinNow();
        Enabled = false;
    }
}

/// <summary>The course camera: behind and above its ball, eased; the course view puts it back when hidden.</summary>
public sealed class FollowBall : Component
{
    public Rigidbody? Ball;
    public Vector3 Offset = new(0, 3.5f, -9);
    public float Stiffness = 3;

    Vector3 _vel;

    protected override void LateUpdate()
    {
        if (Ball == null) return;
        var p = Ball.Transform.Position;
        Transform.Position = RangeCamera.Damp(Transform.Position, p + Offset, ref _vel, Time.DeltaTime, Stiffness);
        Transform.LookAt(p + new Vector3(0, 0.5f, 8));
    }
}

/// <summary>A ball's landing sound: at a first contact made falling at 2 yards/s or faster, louder for harder landings.</summary>
public sealed class LandingSound : Component, ICollisionListener
{
    public AudioManager? Audio;
    public AudioClip? Grass, Ground;

    public void OnCollisionEnter(in Collision c)
    {
        if (Audio == null || c.VelocityBefore.Y > -2) return;
        Audio.PlayAudio(c.GameObject.Tag == GroundTags.Ground ? Ground : Grass, 0);
    }
}

/// <summary>
/// Keeps a small thing visible from far away, as range software draws its balls: it grows so that it
/// never looks smaller than <see cref="MinPixels"/> across in <see cref="Camera"/>'s picture.
/// </summary>
public sealed class ScreenSizeFloor : Component
{
    public Camera? Camera;
    public float Radius = 0.14f;
    public float MinPixels = 6;

    protected override void LateUpdate()
    {
        if (Camera == null) return;
        float d = Vector3.Distance(Camera.Transform.Position, Transform.Position);
        float tan = MathF.Tan(Camera.FieldOfView * Mathx.Deg2Rad / 2);
        float pixels = 2 * Radius * Camera.TargetSize.Height / MathF.Max(1e-3f, 2 * d * tan);
        float s = pixels >= MinPixels ? 1 : MinPixels / MathF.Max(1e-3f, pixels);
        Transform.LocalScale = new Vector3(s, s, s);
    }
}
