using System.Collections;
using System.Numerics;
using Wristcade.Engine;

namespace Wristcade.Game;

/// <summary>
/// The home screen of the seven action games, on the scene object "Manager" beside the action-game
/// controller and the sound pool. The player swipes a carousel of one animated scene per game (the
/// children of <see cref="modeParent"/>, 10 world units apart); every pointer release tells the watch
/// which game is selected. The watch's own game reports move the carousel through
/// <see cref="ReactModeUI"/> and are not echoed. While a tip or the guide is shown the screen takes no
/// input and the carousel stands still.
/// </summary>
public class InterfaceManager : Component
{
    /// <summary>Shown for 2 seconds at start-up.</summary>
    public GameObject? startTip;
    /// <summary>Asks the player to open the watch app; hidden by the watch's first typed message.</summary>
    public GameObject? openWatchTip;
    public UIImage? openWatchImage;
    /// <summary>Kept for the other phone platform; nothing here reads it.</summary>
    public Picture? openWatchSpriteiOS;
    public Picture? openWatchSpriteHuawei;
    /// <summary>Privacy notice; its agree button calls <see cref="AgreePrivacy"/>.</summary>
    public GameObject? privacyTip;
    /// <summary>Template page dot; its copies go beside it under the same parent.</summary>
    public GameObject? countPoint;
    /// <summary>Page dots; dot i stands for carousel entry i. Filled at start-up.</summary>
    public List<UIImage> countPoints = new();
    /// <summary>The selected game.</summary>
    public AirType airType;
    /// <summary>Parent of the carousel entries; placing it at x = -10 × i shows entry i.</summary>
    public GameObject? modeParent;
    /// <summary>Pointer position this frame while held, in pixels.</summary>
    public Vector2 mousePos;
    /// <summary>Pointer position the previous frame while held, in pixels.</summary>
    public Vector2 lastMousePos;
    /// <summary>Pointer movement since the previous frame while held, in pixels.</summary>
    public Vector2 mouseDelta;
    /// <summary>Carousel target in world units: x = -10 × entry index, y the height it eases to.</summary>
    public Vector2 targetVector;
    /// <summary>Drag gain.</summary>
    public float scrollSpeed = 1;
    /// <summary>Number of carousel entries; counted at start-up.</summary>
    public int modeCount = 6;
    /// <summary>Pointer position at the last press, in pixels.</summary>
    public Vector2 startPos;
    /// <summary>Pointer position at the last release, in pixels.</summary>
    public Vector2 endPos;
    /// <summary>Release x minus press x of the last press, in pixels.</summary>
    public float fingerDistance;
    public UIImage? audioSettingImage;
    public Picture? phoneAudioSprite;
    public Picture? watchAudioSprite;

    /// <summary>A release that moved farther than this steps the carousel by one entry.</summary>
    const float SwipeThreshold = 50;
    /// <summary>World units between carousel entries.</summary>
    const float EntrySpacing = 10;
    /// <summary>Share of the remaining distance eased per frame.</summary>
    const float EaseShare = 0.1f;
    /// <summary>Seconds the start tip is shown.</summary>
    const float StartTipTime = 2;

    static readonly Color DotDim = new(1, 1, 1, 0.1f);

    readonly CarouselDrag _drag = new();

    protected override void Awake()
    {
        // Consent and the games' own counts keep their places however many game names the watch sends.
        PrefKeys.ReserveIn(Prefs);

        Log.Info("airType = " + AirTypeNames.Name(airType));

        modeCount = modeParent != null ? modeParent.GetComponentsInChildren<Animator>().Count : 0;

        MakePageDots();

        Time.TargetFrameRate = 60;

        if (startTip != null)
        {
            startTip.SetActive(true);
            StartRoutine(WelcomeAfterConsent(startTip));
        }
        openWatchTip?.SetActive(true);

        if (Prefs.GetInt(PrefKeys.PrivacyAgree, 0) != 0) WearEngineOstraPlugin.Init(GameObject.Name);
        else privacyTip?.SetActive(true);

        if (openWatchImage != null) openWatchImage.Picture = openWatchSpriteHuawei;
    }

    void MakePageDots()
    {
        if (countPoint == null) return;
        if (countPoint.GetComponent<UIImage>() is { } first) countPoints.Add(first);
        for (int i = 0; i < modeCount - 1; i++)
        {
            var copy = Engine.Scene.Instantiate(countPoint, countPoint.Parent);
            if (copy.GetComponent<UIImage>() is not { } dot) continue;
            dot.Color = DotDim;
            countPoints.Add(dot);
        }
    }

    /// <summary>
    /// The start tip's 2 s begin once the privacy notice is gone: under the notice it would go unseen,
    /// and after consent it keeps a double-click's second click off whatever lies below the notice.
    /// </summary>
    IEnumerator WelcomeAfterConsent(GameObject tip)
    {
        // Read as consent, not as the notice's visibility: the notice is shown later in start-up.
        while (privacyTip != null && Prefs.GetInt("privacyAgree", 0) == 0) yield return null;
        yield return ActiveDelay(tip, StartTipTime);
    }

    /// <summary>Waits <paramref name="delay"/> seconds, then hides <paramref name="obj"/>.</summary>
    public IEnumerator ActiveDelay(GameObject obj, float delay)
    {
        yield return new WaitForSeconds(delay);
        obj.SetActive(false);
    }

    protected override void Update()
    {
        if (IsFrozen()) return;

        var input = Input;
        var pointer = input.MousePosition;

        if (input.GetMouseButtonDown(0))
        {
            startPos = pointer;
            mousePos = pointer;
            lastMousePos = mousePos;
        }

        if (input.GetMouseButtonUp(0))
        {
            endPos = pointer;
            fingerDistance = pointer.X - startPos.X;
            if (MathF.Abs(fingerDistance) > SwipeThreshold) StepTarget(fingerDistance > 0);
            SetModeWithPos(false);
        }

        if (modeParent == null) return;
        var t = modeParent.Transform;
        if (input.GetMouseButton(0))
        {
            lastMousePos = mousePos;
            mousePos = pointer;
            mouseDelta = mousePos - lastMousePos;
            var p = t.Position;
            // Past either end the carousel gives less and less.
            p.X = _drag.Follow(p.X, mouseDelta.X * scrollSpeed * Screen.Width / 1000f, modeCount);
            t.Position = p;
        }
        else
        {
            _drag.Release();
            var p = t.Position;
            p.X += (targetVector.X - p.X) * EaseShare;
            p.Y += (targetVector.Y - p.Y) * EaseShare;
            p.Z = 0;
            t.Position = p;
        }
    }

    /// <summary>No input while a tip or the guide panel is up.</summary>
    bool IsFrozen()
    {
        if (IsShown(privacyTip) || IsShown(startTip) || IsShown(openWatchTip)) return true;
        return GetComponent<TovarkManager>() is { } tovark && IsShown(tovark.guideObj);
    }

    static bool IsShown(GameObject? o) => o is { ActiveSelf: true };

    /// <summary>A swipe to the right goes back one game, to the left on one game; never past the ends.</summary>
    void StepTarget(bool toRight)
    {
        float t = targetVector.X + (toRight ? EntrySpacing : -EntrySpacing);
        t = MathF.Truncate(t / EntrySpacing) * EntrySpacing;
        float lowest = -EntrySpacing * (modeCount - 1);
        // Max before Min: with no entries at all the target stays at the first place.
        t = MathF.Min(MathF.Max(t, lowest), 0);
        targetVector.X = t;
    }

    /// <summary>
    /// Lights the dot of the target entry, selects its game when the target is a whole entry, and, for
    /// a choice made on the phone, tells the watch the selected game.
    /// </summary>
    public void SetModeWithPos(bool fromWatch)
    {
        int lit = (int)(targetVector.X / -EntrySpacing);
        for (int i = 0; i < countPoints.Count; i++)
        {
            var dot = countPoints[i];
            if (dot != null) dot.Color = i == lit ? Color.White : DotDim;
        }

        float v = targetVector.X / EntrySpacing;
        if (v <= 0 && v >= -(AirTypeNames.Count - 1) && v == MathF.Truncate(v)) airType = (AirType)(int)-v;

        if (!fromWatch) WearEngineOstraPlugin.SendMessage(WatchMessages.ChangeAir(AirTypeNames.Name(airType)));
    }

    /// <summary>
    /// Follows a game named by the watch: the target moves to that game (an unknown name keeps the
    /// target); with <paramref name="fromWatch"/> the carousel is placed there at once.
    /// </summary>
    public void ReactModeUI(string mode, bool fromWatch)
    {
        if (AirTypeNames.TryParse(mode, out var type))
            targetVector = new Vector2(-EntrySpacing * (int)type, modeParent != null ? modeParent.Transform.Position.Y : 0);
        if (fromWatch && modeParent != null) modeParent.Transform.Position = new Vector3(targetVector.X, targetVector.Y, 0);
        SetModeWithPos(fromWatch);
    }

    /// <summary>
    /// Sets where game sounds play (true: the phone, false: the watch), shows it on the sound-routing
    /// button and, when the player chose it here, tells the watch.
    /// </summary>
    public void ChangeAudioSetting(bool phoneAudio, bool synctowatch)
    {
        if (GetComponent<TovarkManager>() is { } tovark) tovark.phoneAudio = phoneAudio;
        if (audioSettingImage != null) audioSettingImage.Picture = phoneAudio ? phoneAudioSprite : watchAudioSprite;
        if (synctowatch) WearEngineOstraPlugin.SendMessage(WatchMessages.ChangeAudioInWatch(!phoneAudio));
    }

    /// <summary>The sound-routing button: flips the routing and tells the watch.</summary>
    public void ChangeAudioSettingByButton()
    {
        bool current = GetComponent<TovarkManager>()?.phoneAudio ?? true;
        ChangeAudioSetting(!current, true);
    }

    /// <summary>The privacy notice's agree button: consent is stored once and the watch link opens.</summary>
    public void AgreePrivacy()
    {
        Prefs.SetInt(PrefKeys.PrivacyAgree, 1);
        privacyTip?.SetActive(false);
        WearEngineOstraPlugin.Init(GameObject.Name);
    }

    /// <summary>The quit button.</summary>
    public void QuitApp() => Screen.Quit();

    /// <summary>
    /// The open-watch tip's button: starts the in-app simulated watch where the host offers one. It then
    /// speaks to the app like a real watch, so its first message hides the tip the usual way.
    /// </summary>
    public void StartSimulatedWatch() => Engine.Services.Get<IWatchSimulator>()?.Start();
}
