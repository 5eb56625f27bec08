using System.Numerics;
using Wristcade.Engine.Audio;
using Wristcade.Engine.Physics;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Services;
using Wristcade.Engine.UI;
using Wristcade.Game.Audio;
using Wristcade.Game.History;
using Wristcade.Game.Screens;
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
public partial class GolfManager1 : Component, IWatchSwingTarget, IShotSource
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
}
