using System.Collections;
using System.Globalization;
using System.Numerics;
using Wristcade.Engine.Physics;
using Wristcade.Engine.Platform;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Services;
using Wristcade.Engine.Timing;
using Wristcade.Engine.UI;
using Wristcade.Game.History;
using Wristcade.Game.Screens;

namespace Wristcade.Game.Range;

/// <summary>
/// The simple course-golf view beside the driving range: one ball, a stroke count kept in the stored
/// preference "golfScore" across restarts (a watch can never overwrite it), a line map of how far the
/// ball has come along the course axis and how high it flies, its own camera and a trail. It is up
/// while airGolf is the selected game and the pointer is not held. Strokes come from the desktop test
/// input only: Space putts, the second pointer button drives, the third resets.
/// </summary>
public class GolfManager : Component
{
    /// <summary>The stored stroke count.</summary>
    public const string ScoreKey = PrefKeys.GolfScore;

    public CanvasGroup? golfUI;
    public int baseForceRatio = 10;
    public int testForce = 10;
    public Rigidbody? ball;
    public Vector3 ballPoint;
    public Vector3 cameraStartPoint;
    public GameObject? golfCamera;
    public UIText? score;
    public InterfaceManager? interfaceManager;
    AirType airType;
    public GameObject? trailEffect;
    public Slider? lineMap;
    public RectTransform? lineMapBall;

    /// <summary>A ball resting this far along the course (its end, local z) holes out: <see cref="Win"/> runs.</summary>
    public float holeAt = 290;

    RoutineHandle? _win;

    ShotReplay? _replay;

    // The count is the app's own: names that arrive from a watch never crowd it out of the file.
    protected override void Awake() => Prefs.Reserve(ScoreKey);

    protected override void Start()
    {
        interfaceManager = Engine.Scene.Find(SceneNames.Manager)?.GetComponent<InterfaceManager>();
        _replay = Engine.Scene.FindFirst<ShotReplay>();
        if (golfUI != null) golfUI.Alpha = 0;
        airType = interfaceManager?.airType ?? default;
        if (score != null) score.Text = Prefs.GetInt(ScoreKey, 0).ToString(CultureInfo.InvariantCulture);
        if (ball != null) ballPoint = ball.Transform.LocalPosition;
        if (golfCamera != null) cameraStartPoint = golfCamera.Transform.LocalPosition;
    }

    protected override void Update()
    {
        airType = interfaceManager?.airType ?? airType;
        if (Input.GetMouseButton(0) || airType != AirType.airGolf)
        {
            trailEffect?.SetActive(false);
            if (golfCamera != null) golfCamera.Transform.LocalPosition = cameraStartPoint;
            FadeUI(false);
            golfCamera?.SetActive(false);
            return;
        }
        trailEffect?.SetActive(true);
        FadeUI(true);
        golfCamera?.SetActive(true);
        UpdateLineMapUI();

        // While the range replays a shot, Space pauses the replay instead.
        // Nor while a panel holds the screen (the settings, a tip, the shot panel).
        if (interfaceManager?.AnythingOpen != true)
        {
            if (Input.GetKeyDown(Key.Space) && _replay is not { Playing: true }) Hit(testForce, true);
            if (Input.GetMouseButtonDown(1)) Hit(testForce, false);
            if (Input.GetMouseButtonDown(2)) ResetGolf();
        }
        HoleOut();
    }

    /// <summary>The line map: how far along the 300-yard axis, and how high (0 to 20 yards above the start).</summary>
    public void UpdateLineMapUI()
    {
        if (ball == null) return;
        var local = ball.Transform.LocalPosition;
        if (lineMap != null) lineMap.Value = local.Z / 300;
        if (lineMapBall != null)
        {
            float h = Math.Clamp((local.Y - ballPoint.Y) / 20, 0, 1);
            lineMapBall.AnchoredPosition = new Vector2(lineMapBall.AnchoredPosition.X, 28.1f + 100 * h);
        }
    }

    readonly EveryFrameFade _fade = new();

    /// <summary>
    /// Fades the panel in over 0.25 s or out over 1 s, from where it stands. Called every frame; a
    /// frame that would start a fade changing nothing starts none (<see cref="EveryFrameFade"/>).
    /// </summary>
    public void FadeUI(bool isFadeIn)
    {
        if (golfUI != null) _fade.Toward(golfUI, isFadeIn ? 1 : 0, isFadeIn ? 0.25f : 1f);
    }

    /// <summary>
    /// One stroke: counted and stored, then a plain force of (0, 0 for a putt or 1, 1) × force ×
    /// <see cref="baseForceRatio"/> for one physics step. Ignored while the ball is in the air.
    /// </summary>
    public void Hit(int force, bool isPutter)
    {
        Log.Info("Hit");
        if (ball == null) return;
        if (ball.Transform.LocalPosition.Y > ballPoint.Y + 0.6f) return;
        int count = int.TryParse(score?.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
        // The count stops at the largest stored number rather than turning negative.
        if (count < int.MaxValue) count++;
        if (score != null) score.Text = count.ToString(CultureInfo.InvariantCulture);
        Prefs.SetInt(ScoreKey, count);
        Log.Info("Hit");
        ball.AddForce(new Vector3(0, isPutter ? 0 : 1, 1) * force * baseForceRatio);
    }

    /// <summary>The ball back to its start, the count to 0 (stored), the camera back to where it began.</summary>
    public void ResetGolf()
    {
        golfCamera?.SetActive(true);
        if (score != null) score.Text = "0";
        Prefs.SetInt(ScoreKey, 0);
        if (golfCamera != null) golfCamera.Transform.LocalPosition = cameraStartPoint;
        if (ball == null) return;
        ball.Transform.LocalPosition = ballPoint;
        ball.Transform.EulerAngles = Vector3.Zero;
        ball.Velocity = Vector3.Zero;
    }

    IEnumerator Win()
    {
        yield return new WaitForSeconds(1);
        ResetGolf();
        _win = null;
    }

    /// <summary>A ball come to rest at the course's end: after a second the course starts again.</summary>
    void HoleOut()
    {
        if (ball == null || _win is { IsRunning: true }) return;
        if (ball.Transform.LocalPosition.Z >= holeAt && ball.Velocity.LengthSquared() < 0.01f && ball.IsTouching)
            _win = StartRoutine(Win());
    }
}
