using System.Collections;
using System.Numerics;
using Wristcade.Engine.Audio;
using Wristcade.Engine.Core;
using Wristcade.Engine.Physics;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Services;
using Wristcade.Engine.Timing;
using Wristcade.Engine.UI;
using Wristcade.Game.ActionGames;
using Wristcade.Game.Audio;
using Wristcade.Game.History;
using Wristcade.Game.Screens;
using Wristcade.Game.Settings;
using Wristcade.Game.WatchLink;

namespace Wristcade.Game.Range;

/// <summary>
/// The driving range of the action game airGolf. A swing distance in yards (from the watch through the
/// dispatcher, or the desktop test swing) launches the ball on the tee toward <see cref="winPoint"/>;
/// the distance list counts the distance up, a fresh ball is put on the tee for the next swing, and up
/// to 50 hit balls stay where they came to rest. The range is filmed by its own camera into a
/// screen-sized render texture that <see cref="golfImage"/> shows, fading in while airGolf is the
/// selected game and out otherwise. Fields are in the system's declaration order; references come from
/// the scene.
/// <para>
/// The launch follows the system's rule (direction, velocity set, force = distance / 250 ×
/// <see cref="inputForceMax"/>); the speed per unit of force comes from a <see cref="CarryTable"/> instead
/// of the constant <see cref="baseForceRatio"/>, so that a swing shown as D yards carries about D yards
/// (with <see cref="useCarryTable"/> off the constant is used as it stands).
/// </para>
/// </summary>
public class GolfManager1 : Component, IWatchSwingTarget, IShotSource
{
    /// <summary>States of the range (it uses sleep, ready and fly).</summary>
    public enum GolfState { sleep = 0, ready = 1, fly = 2, win = 3 }

    public float baseForceRatio = 100;
    public float inputForce = 10;
    public float inputForceMax = 50;
    public float inputForceMin = 0;
    /// <summary>The active ball: on the tee, or the ball of the latest hit while it flies.</summary>
    public Rigidbody? ball;
    /// <summary>The tee: the active ball's local position at start.</summary>
    public Vector3 ballPoint;
    public GameObject? winPoint;
    public InterfaceManager? interfaceManager;
    AirType lastAirType;
    AirType airType;
    public Vector2 screenRect;
    public AudioManager? audioManager;
    /// <summary>Marker that follows the ball over the ground and shrinks as the ball climbs.</summary>
    public GameObject? ballLight;
    public float flyTimebase = 3;
    public float flyTimePow = 1.5f;
    /// <summary>The distance list: oldest at index 0, newest at index 3.</summary>
    public CanvasGroup[] distanceTexts = [];
    public GolfState golfState = GolfState.sleep;
    public float stopTimer;
    public float stopTimeMax = 2;
    public float swingDistance = 50;
    public GolfState stateSave = GolfState.ready;
    public RawImage? golfImage;
    public Camera? golfCamera;
    public GameObject? hitEffect;
    public float watchDistance;
    public float autoPutterDistance = 8;
    public float autoPutterRatio = 0.5f;
    public float putterForceBuff = 1;
    public float randomXMax = 0.1f;
    public GameObject? grass;
    public float windTimeMax = 1;
    public float windStrength = 0.5f;
    public AudioClip? putterHit;
    public AudioClip? swingHit;
    public List<GameObject> balls = new();

    /// <summary>Launch speed from the carry table (true) or from <see cref="baseForceRatio"/> alone.</summary>
    public bool useCarryTable = true;

    /// <summary>Rolling resistance a putt is reckoned against (the surface at the tee), yards/s^2.</summary>
    public float puttRollDeceleration = PhysicsSurface.Fairway.RollDeceleration;

    /// <summary>A ball below the tee by this much, or this far from it, is lost (yards).</summary>
    public float lostBallDepth = 50;
    public float lostBallDistance = 2000;

    /// <summary>The flight record of the latest launched ball (null before the first launch).</summary>
    public BallFlight? LastShot { get; private set; }

    /// <summary>Whether the view was up in the latest frame (airGolf selected).</summary>
    public bool IsGolfShown { get; private set; }

    /// <summary>Launches so far (readouts and cameras notice a new shot by it).</summary>
    public int Launches { get; private set; }

    /// <summary>A panel holds the home screen: the desktop's swings, keys and clicks wait.</summary>
    public bool DesktopInputHeld => interfaceManager?.AnythingOpen == true;

    /// <summary>The swing of the latest launch in yards, as played.</summary>
    public float LastSwingYards => _shotDistance;

    /// <summary>Where the latest launched swing came from.</summary>
    public ShotSource LastSwingSource { get; private set; }

    Vector3 IShotSource.TargetPoint => winPoint?.Transform.Position ?? Vector3.Zero;
    Rigidbody? IShotSource.TeeBall => ball;
    bool IShotSource.IsShown => IsGolfShown;

    ShotSource? _nextFrom;
    GameObject? _ballTemplate;
    float _shotDistance;
    int _reported, _reportedLanding;
    RenderTexture? _texture;
    readonly EveryFrameFade _fade = new();

    protected override void Start()
    {
        StartRoutine(ShowNewDistanceText());
        var manager = Engine.Scene.Find(SceneNames.Manager);
        audioManager = manager?.GetComponent<AudioManager>();
        interfaceManager = manager?.GetComponent<InterfaceManager>();
        screenRect = new Vector2(Screen.Width, Screen.Height);
        ResizeImage();
        lastAirType = airType = interfaceManager?.airType ?? default;
        if (ball != null)
        {
            ballPoint = ball.Transform.LocalPosition;
            _ballTemplate = GolfViews.BallTemplate(ball.GameObject);
        }
    }

    protected override void Update()
    {
        UpdateBallLight();

        // Desktop test swing: hold the second pointer button to charge, let go to swing. While a panel
        // holds the screen (the settings, a tip, the shot panel) the range waits; a watch still swings.
        var input = Input;
        if (!DesktopInputHeld)
        {
            if (input.GetMouseButtonDown(1)) inputForce = inputForceMin;
            if (input.GetMouseButtonUp(1)) WatchHit(Math.Clamp(inputForce / inputForceMax * SwingScale.Full, 0, SwingScale.Full), ShotSource.mouse);
            if (input.GetMouseButton(1)) inputForce += 20 * Time.DeltaTime;
            if (input.GetMouseButtonDown(2)) ResetBall();
        }

        DropLostBalls();
        ReportShot();
        bool shown = IsGolf();
        IsGolfShown = shown;
        if (golfImage != null && golfImage.GameObject.GetComponent<CanvasGroup>() is { } group) _fade.Toward(group, shown ? 1 : 0, 0.25f);
        if (!shown) return;

        SetScreenRenderTextuire();
        if (golfState == GolfState.fly)
        {
            stopTimer += Time.DeltaTime;
            if (stopTimer > stopTimeMax)
            {
                Log.Info("(ball.velocity.magnitude <= stopVelocity&&!proMode)");
                ChangeDrivingBall();
            }
        }
    }

    /// <summary>Whether airGolf is the selected game; also keeps the range's state across game switches.</summary>
    public bool IsGolf()
    {
        lastAirType = airType;
        airType = interfaceManager?.airType ?? airType;
        if (airType != AirType.airGolf)
        {
            golfState = GolfState.sleep;
            watchDistance = 0;
            return false;
        }
        if (golfState != GolfState.sleep) stateSave = golfState;
        if (lastAirType != AirType.airGolf) golfState = stateSave;
        return true;
    }

    /// <summary>A swing from the desktop (the mouse, a key), told apart from a watch's in the shot history.</summary>
    public void WatchHit(float m_watchDistance, ShotSource from)
    {
        _nextFrom = from;
        WatchHit(m_watchDistance);
        _nextFrom = null;
    }

    /// <summary>
    /// One swing of <paramref name="m_watchDistance"/> yards, clamped to the 0 to 250 scale
    /// (<see cref="SwingSize"/>); ignored while the range sleeps. A game change that came in the same
    /// frame (a watch sends its game and then the swing) is taken first, so the swing is played.
    /// </summary>
    public void WatchHit(float m_watchDistance)
    {
        if (golfState == GolfState.sleep) IsGolf();
        if (golfState == GolfState.sleep) return;
        m_watchDistance = SwingSize.Clamp(m_watchDistance, Log);
        ChangeDrivingBall();
        watchDistance = m_watchDistance;
        StartRoutine(Hit(m_watchDistance, _nextFrom ?? WatchSource()));
    }

    /// <summary>Puts a fresh ball on the tee, unless the ball there has not been hit.</summary>
    public void ChangeDrivingBall()
    {
        if (golfState == GolfState.ready || ball == null) return;
        var old = ball.GameObject;
        var copy = Pool.Spawn(_ballTemplate ?? old, old.Parent);
        if (copy.FindChild("Golf-ball") is { } visible)
        {
            visible.Transform.LocalScale = Vector3.Zero;
            visible.Transform.ScaleTo(Vector3.One, 0.25f);
        }
        balls.Add(old);
        ball = copy.GetComponent<Rigidbody>()!;
        StillOnTee(ball);
        copy.GetComponent<BallFlight>()?.Clear();
        Log.Info("ball pos set " + Mathx.Format(copy.Transform.Position));
        if (balls.Count > 50)
        {
            Pool.Return(balls[0]);
            balls.RemoveAt(0);
        }
        Log.Info("ball pos set " + Mathx.Format(ball.Transform.Position));
        golfState = GolfState.ready;
    }

    /// <summary>
    /// Clears the range: a fresh ball on the tee, every kept ball back to the pool, and the shot's
    /// readout and the distance list emptied (a count-up still running stops), as before the first swing.
    /// </summary>
    public void ResetBall()
    {
        ChangeDrivingBall();
        for (int i = 0; i < balls.Count; i++) Pool.Return(balls[i]);
        balls.Clear();
        if (ball != null) StillOnTee(ball);
        LastShot = null;
        watchDistance = 0;
        _listClears++;
        for (int i = 0; i < distanceTexts.Length; i++)
        {
            SetText(distanceTexts[i], "0");
            distanceTexts[i].FadeTo(0, 0.2f);
        }
    }

    // Counts the clears of the list: a count-up begun before a clear stops writing into it.
    int _listClears;

    /// <summary>Puts <paramref name="b"/> on the tee, unturned, with no velocity and no spin.</summary>
    void StillOnTee(Rigidbody b)
    {
        b.Transform.LocalPosition = ballPoint;
        b.Transform.EulerAngles = Vector3.Zero;
        b.Velocity = Vector3.Zero;
        b.AngularVelocity = Vector3.Zero;
    }

    /// <summary>The marker under the ball: full size up to 99 yards above the tee, half size from 199 on.</summary>
    public void UpdateBallLight()
    {
        if (ballLight != null && ball != null) GolfViews.FollowBall(ballLight.Transform, ball.Transform, ballPoint);
    }

    /// <summary>Shows the latest distance again (nothing in the range calls it).</summary>
    public void SetDistance() => StartRoutine(ShowNewDistanceText());

    /// <summary>Remakes the view when the screen size changed since it was last sized.</summary>
    public void SetScreenRenderTextuire()
    {
        if (!GolfViews.ScreenChanged(ref screenRect, Screen)) return;
        ResizeImage();
        Log.Info("ResizeImage");
    }

    /// <summary>Fits the view's width to the screen's shape and gives the camera a screen-sized texture.</summary>
    public void ResizeImage()
    {
        int w = Screen.Width, h = Screen.Height;
        if (golfImage?.GameObject.GetComponent<RectTransform>() is { } rt)
            rt.SizeDelta = new Vector2(w / (float)h * rt.SizeDelta.Y, rt.SizeDelta.Y);
        var old = _texture;
        _texture = new RenderTexture(w, h, 0);
        if (golfCamera != null) golfCamera.TargetTexture = _texture;
        if (golfImage != null) golfImage.Texture = _texture;
        // The replaced texture is nobody's any more.
        old?.Release();
    }

    /// <summary>Fades a panel's opacity to 1 or 0 over <paramref name="time"/> seconds; returns the started tween.</summary>
    public Tween FadeUI(CanvasGroup canvasGroup, bool isFadeIn, float time) => canvasGroup.FadeTo(isFadeIn ? 1 : 0, time);

    /// <summary>A swing that came over the link: the phone's page or a watch.</summary>
    ShotSource WatchSource() => Engine.Services.Get<IWatchLinkStatus>()?.PeerIsPhone == true ? ShotSource.phone : ShotSource.watch;

    IEnumerator Hit(float distance, ShotSource from)
    {
        Log.Info("ball pos " + Mathx.Format(ball!.Transform.Position));
        bool isSwing = watchDistance > swingDistance;
        float force = distance / SwingScale.Full * inputForceMax;
        StartRoutine(ShowNewDistanceText());
        yield return null;

        var b = ball;
        if (b == null) yield break;
        var ballPos = b.Transform.Position;
        var target = winPoint?.Transform.Position ?? ballPos + Vector3.UnitZ;
        if (!isSwing)
        {
            float d = Vector3.Distance(ballPos, target);
            if (d < autoPutterDistance) force = Math.Clamp(d, 0.1f, 7.8f) * autoPutterRatio;
            else force *= putterForceBuff;
        }
        audioManager?.PlayAudio(swingHit, 0);
        audioManager?.PlayAudio(putterHit, 0);
        golfState = GolfState.fly;
        if (hitEffect != null)
        {
            var fx = Pool.Spawn(hitEffect, ballPos, b.Transform.Rotation);
            Pool.Return(fx, 5);
        }
        stopTimer = 0;
        Log.Info("Hit");
        var aim = Normalise(target - ballPos);
        Log.Info(Mathx.Format(aim) + " " + Mathx.Format(target) + " " + Mathx.Format(ballPos));
        var lift = isSwing ? Vector3.UnitY : Vector3.Zero;
        var launch = Normalise(aim + lift);
        float spread = Random.Range(-randomXMax, randomXMax);
        var direction = launch + new Vector3(spread, 0, 0);
        var velocity = direction * force * SpeedPerForce(force, isSwing);
        float? spin = null;
        // "True to life": the launch angle and spin of the club the swing's length implies.
        if (isSwing && useCarryTable && inputForceMax > 0 && GameSettings.Of(Engine).BallFlight == BallFlightModel.TrueToLife)
        {
            float yards = MathF.Abs(force) / inputForceMax * SwingScale.Full;
            float speed = CarryTable.For(BallFlightModel.TrueToLife, Time.FixedDeltaTime).SpeedForCarry(yards);
            var (angle, clubSpin) = LaunchModel.For(BallFlightModel.TrueToLife, yards, speed);
            float a = angle * Mathx.Deg2Rad;
            var level = new Vector3(aim.X, 0, aim.Z);
            level = level.LengthSquared() > 1e-12f ? Vector3.Normalize(level) : Vector3.UnitZ;
            velocity = (level * MathF.Cos(a) + Vector3.UnitY * MathF.Sin(a) + new Vector3(spread, 0, 0)) * speed;
            spin = clubSpin;
        }
        // A putt leaves along the ground it lies on, already rolling, at the speed that rolls it over that ground.
        if (!isSwing && useCarryTable && b.CurrentWorld is { } world)
            b.LaunchRolling(Normalise(direction) * Putt.Speed(world, ballPos, direction, force / inputForceMax * SwingScale.Full, b.GroundSurface));
        else b.Velocity = velocity;
        if (b.GetComponent<BallFlight>() is { } flight)
        {
            if (spin is { } s) flight.Launch(b.Velocity, s);
            else flight.Launch(b.Velocity);
            LastShot = flight;
        }
        _shotDistance = distance;
        LastSwingSource = from;
        Launches++;
        StartRoutine(GrassWind());
    }

    /// <summary>Speed per unit of force: the carry table's for a swing, a roll's for a putt.</summary>
    float SpeedPerForce(float force, bool isSwing)
    {
        if (!useCarryTable) return baseForceRatio;
        float mag = MathF.Abs(force);
        if (mag < 1e-6f || !float.IsFinite(mag) || inputForceMax <= 0) return 0;
        float yards = mag / inputForceMax * SwingScale.Full;
        float speed = isSwing ? CarryTable.For(dt: Time.FixedDeltaTime).SpeedForCarry(yards) : CarryTable.PuttSpeed(yards, puttRollDeceleration);
        return speed / mag;
    }

    /// <summary>Normalises; a vector of length 0.00001 or less gives zero.</summary>
    static Vector3 Normalise(Vector3 v)
    {
        float len = v.Length();
        return len > 0.00001f ? v / len : Vector3.Zero;
    }

    IEnumerator ShowNewDistanceText()
    {
        int clears = _listClears;
        float inputDistance = watchDistance;
        bool rotated = false;
        if (distanceTexts.Length >= 4 && TextOf(distanceTexts[3]) != "0")
        {
            var container = distanceTexts[3].GameObject.Parent;
            distanceTexts[0].GameObject.SetAsLastSibling();
            if (container != null)
            {
                container.GetComponent<LayoutGroup>()?.Rebuild();
                distanceTexts = container.GetComponentsInChildren<CanvasGroup>(includeHidden: true).ToArray();
            }
            rotated = true;
        }
        var m_distanceTexts = distanceTexts;
        if (m_distanceTexts.Length < 4) yield break;
        var newest = m_distanceTexts[3];
        newest.FadeTo(1, 0);
        m_distanceTexts[2].FadeTo(TextOf(m_distanceTexts[2]) == "0" ? 0 : 0.1f, 0.2f);
        m_distanceTexts[1].FadeTo(TextOf(m_distanceTexts[1]) == "0" ? 0 : 0.04f, 0.2f);
        m_distanceTexts[0].FadeTo(0, 0.2f);
        if (rotated) newest.Transform.LocalScale = Vector3.Zero;
        newest.Transform.ScaleTo(new Vector3(1, -1, 1), 0.2f);
        m_distanceTexts[2].Transform.ScaleTo(new Vector3(0.7f, -0.7f, 0.7f), 0.2f);
        m_distanceTexts[1].Transform.ScaleTo(new Vector3(0.5f, -0.5f, 0.5f), 0.2f);
        m_distanceTexts[0].Transform.ScaleTo(new Vector3(0.2f, -0.2f, 0.2f), 0.2f);

        bool topReset = false;
        float fadeTimeMax = flyTimebase + MathF.Pow(watchDistance / 100, flyTimePow);
        float fadeTime = 0;
        while (true)
        {
            if (clears != _listClears) yield break;
            if (!(fadeTime < fadeTimeMax))
            {
                SetText(newest, WholeText.F0(inputDistance));
                yield break;
            }
            if (fadeTime > 0.2f && !topReset)
            {
                topReset = true;
                SetText(m_distanceTexts[0], "1");
            }
            if (distanceTexts.Length > 0 && newest == distanceTexts[0]) yield break;
            SetText(newest, WholeText.F0(inputDistance * Mathx.Clamp01(fadeTime / fadeTimeMax)));
            if (distanceTexts.Length > 0) distanceTexts[0].GameObject.Parent?.GetComponent<LayoutGroup>()?.Rebuild();
            yield return null;
            fadeTime += Time.DeltaTime;
        }
    }

    static UIText? TextComponent(CanvasGroup entry) => entry.GameObject.FindChild("DistanceText")?.GetComponent<UIText>();
    static string TextOf(CanvasGroup entry) => TextComponent(entry)?.Text ?? "";
    static void SetText(CanvasGroup entry, string text) { if (TextComponent(entry) is { } t) t.Text = text; }

    /// <summary>A wind gust on the grass: strong at once, fading out over <see cref="windTimeMax"/> seconds.</summary>
    IEnumerator GrassWind()
    {
        var material = grass?.GetComponent<MeshRenderer>()?.Material;
        float time = 0;
        material?.SetFloat(ShaderProperties.WindStrength, windStrength);
        material?.SetVector(ShaderProperties.WindFrequency, new Vector4(0.1f, 0.1f, 1, 0));
        while (time < windTimeMax)
        {
            float f = 1 - time / windTimeMax;
            material?.SetFloat(ShaderProperties.WindStrength, f * windStrength);
            material?.SetVector(ShaderProperties.WindFrequency, new Vector4(0.1f, f, 0, 0));
            yield return null;
            time += Time.DeltaTime;
        }
    }

    /// <summary>Two lines per shot: when its ball lands (the carry), and once it rests (carry, total and height in yards, and the resting point in full).</summary>
    void ReportShot()
    {
        if (LastShot is { Landed: true } landed && _reportedLanding != Launches)
        {
            _reportedLanding = Launches;
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"shot {_shotDistance:0} yd lands: carry {landed.Carry:0.0} yd"));
        }
        if (LastShot is not { Resting: true, Landed: true } shot || _reported == Launches) return;
        _reported = Launches;
        // Where it rests, to the last bit: two runs of the same session must agree on it.
        var at = shot.Transform.Position;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"shot {_shotDistance:0} yd: carry {shot.Carry:0.0} yd, total {shot.Total:0.0} yd, height {shot.Apex:0.0} yd, rests at ({at.X:R}, {at.Y:R}, {at.Z:R})"));
    }

    /// <summary>
    /// A kept ball that fell below the world or flew past <see cref="lostBallDistance"/> goes back to the
    /// pool and leaves the list; the ball in play is put back on the tee. One log line each.
    /// </summary>
    void DropLostBalls()
    {
        if (ball == null) return;
        var tee = ball.GameObject.Parent?.Transform.TransformPoint(ballPoint) ?? ballPoint;
        for (int i = balls.Count - 1; i >= 0; i--)
        {
            var o = balls[i];
            if (o.IsDestroyed || !o.ActiveSelf) { balls.RemoveAt(i); continue; }
            if (!IsLost(o.Transform.Position, tee)) continue;
            Log.Info("lost ball returned " + Mathx.Format(o.Transform.Position));
            Pool.Return(o);
            balls.RemoveAt(i);
        }
        if (IsLost(ball.Transform.Position, tee))
        {
            Log.Info("lost ball back on the tee " + Mathx.Format(ball.Transform.Position));
            StillOnTee(ball);
            ball.GetComponent<BallFlight>()?.Clear();
            golfState = GolfState.ready;
        }
    }

    bool IsLost(Vector3 p, Vector3 tee) => GolfViews.IsLost(p - tee, lostBallDepth, lostBallDistance);
}
