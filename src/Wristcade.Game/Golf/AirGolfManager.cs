using System.Collections;
using System.Globalization;
using System.Numerics;
using Wristcade.Engine.Audio;
using Wristcade.Engine.Physics;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Services;
using Wristcade.Engine.Timing;
using Wristcade.Engine.UI;
using Wristcade.Game.Audio;
using Wristcade.Game.Range;
using Wristcade.Game.Screens;

namespace Wristcade.Game.Golf;

/// <summary>
/// The golf controller of one golf mode (driving, putting, training hole, course map). The golf-mode
/// screen switches on exactly one of them (<see cref="active"/>); only the active one takes swings,
/// but every one runs its per-frame update. A swing is a distance in yards on the 0 to 250 scale,
/// from the watch (<see cref="WatchHit"/>) or the desktop test swing; the controller launches the
/// ball, follows it until it rests or is holed, moves its camera between the start, green and end
/// views, counts strokes against <see cref="par"/> and, on a holed ball, shows the result and
/// restarts the hole. Its camera renders into a render texture of the screen's size, shown by
/// <see cref="golfImage"/>. The shot, the views and the tracking live in the other parts of this class.
/// </summary>
public partial class AirGolfManager : Component
{
    public enum GolfMode { golfSwing = 0, golfPutter = 1, golfTraining = 2, golfMap = 3 }

    public enum GolfState { sleep = 0, ready = 1, fly = 2, win = 3 }

    /// <summary>This controller takes swings; written by the golf-mode screen.</summary>
    public bool active;
    public GolfMode golfMode = GolfMode.golfSwing;
    /// <summary>Launch speed per unit of force, where no flight table stands in for it.</summary>
    public float baseForceRatio = 100;
    /// <summary>Charge of the desktop test swing.</summary>
    public float inputForce = 10;
    /// <summary>The force of a 250-yard swing.</summary>
    public float inputForceMax = 50;
    /// <summary>Charge at which a test swing starts.</summary>
    public float inputForceMin = 0;
    /// <summary>The ball in play.</summary>
    public Rigidbody? ball;
    /// <summary>The tee: the ball's local position when the controller starts.</summary>
    public Vector3 ballPoint;
    /// <summary>The hole.</summary>
    public Transform? winPoint;
    /// <summary>Stroke count, always a whole number.</summary>
    public UIText? scoreText;
    /// <summary>Distance of the last swing.</summary>
    public UIText? flyDistance;
    /// <summary>Screen size the render texture was made for.</summary>
    public Vector2 screenRect;
    /// <summary>Camera rigs, at least one; a rig's name is its object's name.</summary>
    public Transform[] cameras = [];
    /// <summary>The green's landing surface, off near the hole so the ball can drop in.</summary>
    public Collider? greenLandCollider;
    /// <summary>Aim line from the marker to the hole.</summary>
    public LineRenderer? line;
    public AudioManager? audioManager;
    public int par = 5;
    public UIText? parText;
    public GolfState golfState = GolfState.sleep;
    /// <summary>Seconds the ball has been slow since the last shot.</summary>
    public float stopTimer;
    /// <summary>Slow time after which the ball counts as stopped.</summary>
    public float stopTimeMax = 2;
    /// <summary>Speed (units per second) at or below which the ball counts as slow.</summary>
    public float stopVelocity = 0.5f;
    /// <summary>Placement of the start rigs: x sideways, y up, z behind the ball.</summary>
    public Vector3 StartOffset;
    /// <summary>Placement of the green and end rigs; the tracking keeps the sign of x on the hole's side.</summary>
    public Vector3 EndOffset;
    /// <summary>Marker on the ground under the ball.</summary>
    public Transform? ballLight;
    /// <summary>A swing longer than this many yards is a full swing, otherwise a putt.</summary>
    public float swingDistance = 50;
    /// <summary>Radius around the hole inside which the green's landing surface is off.</summary>
    public float holeColliderDistance = 2;
    /// <summary>Predicted landing point of the last shot.</summary>
    public Vector3 calculateDropPoint;
    public RawImage? golfImage;
    public Camera? golfCamera;
    /// <summary>Shortening factor of the landing prediction.</summary>
    public float calCutRatio = 1;
    /// <summary>Spawned from the pool at the ball on a shot and at the hole on a win.</summary>
    public GameObject? hitEffect;
    /// <summary>The last swing, in yards.</summary>
    public float watchDistance;
    /// <summary>Radius around the hole inside which a putt is sized by the distance.</summary>
    public float autoPutterDistance = 8;
    public float autoPutterRatio = 0.5f;
    /// <summary>Factor of a putt from farther than <see cref="autoPutterDistance"/>.</summary>
    public float putterForceBuff = 1;
    /// <summary>Bound of the random sideways part of a drive.</summary>
    public float randomXMax = 0.1f;
    public float autoPutterPow = 1.1f;
    /// <summary>Full swing that hits no ball.</summary>
    public AudioClip? swing;
    /// <summary>Putt that hits no ball.</summary>
    public AudioClip? putter;
    public AudioClip? putterHit;
    public AudioClip? swingHit;
    /// <summary>Ball holed.</summary>
    public AudioClip? goal;
    /// <summary>Balls driven earlier in the driving mode that lie on the range, oldest first. The ball in play is never listed.</summary>
    public List<GameObject> balls = new();
    public UIText? resultText;

    static readonly WaitForSeconds s_wait0_5 = new(0.5f);
    static readonly WaitForSeconds s_wait3 = new(3f);
    const float HitEffectSeconds = 5;
    const float RestartAfter = 3, ResultFadeOut = 0.4f;

    // The restart a holed ball or a stopped putt has pending: a new shot ends it, so its late
    // restart cannot cut the new shot short.
    RoutineHandle? _pendingRestart;
    GameObject? _ballTemplate;

    protected override void Start()
    {
        var manager = Engine.Scene.Find(SceneNames.Manager);
        audioManager = manager?.GetComponent<AudioManager>();
        _home = manager?.GetComponent<SelectionScreen>();
        if (parText != null) parText.Text = "PAR " + par.ToString(CultureInfo.InvariantCulture);
        screenRect = new Vector2(Screen.Width, Screen.Height);
        ResizeImage();
        if (ball != null)
        {
            ballPoint = ball.Transform.LocalPosition;
            _ballTemplate = GolfViews.BallTemplate(ball.GameObject);
        }
    }

    /// <summary>Test swing, aim, marker, view size, then the mode's tracking and the readouts; runs whether or not the controller is active.</summary>
    protected override void Update()
    {
        DevelopInput();
        AimInput();
        UpdateBallLight();
        SetScreenRenderTextuire();
        switch (golfMode)
        {
            case GolfMode.golfSwing: SwingUpdateCheck(); break;
            case GolfMode.golfPutter: PutterUpdateCheck(); break;
            case GolfMode.golfTraining: TrainingUpdateCheck(); break;
            case GolfMode.golfMap: MapUpdateCheck(); break;
        }
        ShowPinDistance();
        UpdateNotice();
    }

    /// <summary>Stills the ball where it is: no rotation, no velocity, no spin.</summary>
    public void HoldBall()
    {
        if (ball == null) return;
        ball.Transform.Rotation = Quaternion.Identity;
        ball.Velocity = Vector3.Zero;
        ball.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Puts the ball in play on the tee, still, and returns every earlier ball to the pool.</summary>
    public void InitBall()
    {
        if (ball != null)
        {
            ball.Transform.LocalPosition = ballPoint;
            HoldBall();
            ball.GetComponent<BallFlight>()?.Clear();
        }
        _ballDriven = false;
        aimAngle = 0;
        for (int i = 0; i < balls.Count; i++)
            if (balls[i] is { } b && b != ball?.GameObject) Pool.Return(b);
        balls.Clear();
    }

    /// <summary>The driving mode's reset: ball on the tee, the driving view. The count and the state stay.</summary>
    IEnumerator ResetSwing()
    {
        Log.Info("ResetSwing");
        InitBall();
        RequestCamera(RigDriving);
        yield break;
    }

    /// <summary>The putting mode's reset: ball on the tee, count "0", ready after half a second.</summary>
    IEnumerator ResetPutter()
    {
        Log.Info("ResetPutter");
        InitBall();
        SetScore(0);
        if (ball != null) ball.Transform.LocalPosition = ballPoint;
        HoldBall();
        yield return s_wait0_5;
        golfState = GolfState.ready;
    }

    IEnumerator ResetTraining() => ResetHole("ResetTraining");

    IEnumerator ResetMap() => ResetHole("ResetMap");

    /// <summary>The hole from the start: ball on the tee, count "0", a start view, ready at once.</summary>
    IEnumerator ResetHole(string logLine)
    {
        Log.Info(logLine);
        InitBall();
        SetScore(0);
        if (ball != null) ball.Transform.LocalPosition = ballPoint;
        HoldBall();
        RequestCamera(NextStartRig());
        golfState = GolfState.ready;
        yield break;
    }

    /// <summary>
    /// The two start rigs take turns: the Ex rig when the plain one is shown. A controller without
    /// them (the driving mode) has its driving rig as its start view.
    /// </summary>
    string NextStartRig()
    {
        if (!HasRig(RigStart)) return RigDriving;
        return GetCamera(RigStart) is { } r && r.GameObject.ActiveSelf && HasRig(RigStartEx) ? RigStartEx : RigStart;
    }

    bool HasRig(string name)
    {
        for (int i = 0; i < cameras.Length; i++)
            if (cameras[i] is { } r && r.GameObject.Name == name) return true;
        return false;
    }

    /// <summary>A holed ball: the goal sound, the effect at the hole, the result against par until the hole restarts after 3 s.</summary>
    IEnumerator Win()
    {
        audioManager?.PlayAudio(goal, 0);
        SpawnHitEffect(winPoint);
        int strokes = Strokes();
        var result = ResultText(strokes, par);
        // The round's outcome, for whoever reads the log (the result text itself is only shown).
        Log.Info($"holed in {strokes} against par {par}: {result?.Replace('\n', ' ') ?? "no result text"}");
        var day = (Engine.Services.Get<TimeProvider>() ?? TimeProvider.System).GetLocalNow().DateTime;
        HoleScorecard.Record(Prefs, golfMode.ToString(), strokes, day);
        if (resultText != null)
        {
            if (result != null) resultText.Text = result;
            var c = resultText.Color;
            // Gone by the restart, so it never stands over the next hole.
            Tweens.Sequence()
                .Append(resultText.ColorTo(c.WithAlpha(1), 0.5f))
                .Append(resultText.ColorTo(c.WithAlpha(0), ResultFadeOut, RestartAfter - 0.5f - ResultFadeOut));
        }
        yield return s_wait3;
        StartRoutine(ResetTraining());
    }

    /// <summary>
    /// The result of a hole of <paramref name="strokes"/> against <paramref name="par"/>: the difference
    /// on the first line, the name on the second; from three over only the difference. More than three
    /// under has no text (null).
    /// </summary>
    public static string? ResultText(int strokes, int par)
    {
        long d = (long)strokes - par;
        return d switch
        {
            -3 => "-3\nDOUBLE EAGLE",
            -2 => "-2\nEAGLE",
            -1 => "-1\nBIRDIE",
            0 => "+0\nPAR",
            1 => "+1\nBOGEY",
            2 => "+2\nDOUBLE BOGEY",
            > 2 => "+" + d.ToString(CultureInfo.InvariantCulture),
            _ => null,
        };
    }

    /// <summary>Fades a panel's opacity from where it is to 1 (in) or 0 (out) over <paramref name="time"/> seconds.</summary>
    public Tween FadeUI(CanvasGroup canvasGroup, bool isFadeIn, float time) => canvasGroup.FadeTo(isFadeIn ? 1 : 0, time);

    /// <summary>The stroke count as the score text shows it (0 if the text is not a whole number).</summary>
    int Strokes() =>
        scoreText != null && int.TryParse(scoreText.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : 0;

    void SetScore(int n)
    {
        if (scoreText != null) scoreText.Text = n.ToString(CultureInfo.InvariantCulture);
    }

    void SpawnHitEffect(Transform? at)
    {
        if (hitEffect == null || at == null) return;
        var fx = Pool.Spawn(hitEffect, at.Position, at.Rotation);
        Pool.Return(fx, HitEffectSeconds);
    }

    /// <summary>Starts the restart that follows a stop or a win, ending one still pending.</summary>
    void StartRestart(IEnumerator routine)
    {
        _pendingRestart?.Stop();
        _pendingRestart = StartRoutine(routine);
    }
}
