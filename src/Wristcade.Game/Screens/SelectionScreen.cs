using System.Collections;
using System.Numerics;
using Wristcade.Engine.Animation;
using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Services;
using Wristcade.Engine.Timing;
using Wristcade.Engine.UI;
using Wristcade.Game.ActionGames;
using Wristcade.Game.WatchLink;

namespace Wristcade.Game.Screens;

/// <summary>
/// What the two home screens share: a carousel of entries (the children of <see cref="modeParent"/>,
/// 10 world units apart) that the pointer drags and a release steps by one entry, page dots, the start
/// tip, the open-watch tip, the privacy consent that opens the watch bridge, the sound-routing button
/// and the quit button. While a tip or the screen's guide panel is shown the screen takes no input and
/// the carousel stands still. What a release selects is the screen's own
/// (<see cref="SetModeWithPos"/>).
/// </summary>
public abstract class SelectionScreen : Component
{
    /// <summary>Shown for 2 seconds at start-up.</summary>
    public GameObject? startTip;
    /// <summary>Asks the player to open the watch app.</summary>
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
    /// <summary>The settings panel, when the scene has one.</summary>
    public GameObject? settingsPanel;
    /// <summary>Other panels that hold the screen while shown (the range's shot panel).</summary>
    public List<GameObject> OtherPanels { get; } = new();
    public Picture? phoneAudioSprite;
    public Picture? watchAudioSprite;

    /// <summary>A release that moved farther than this steps the carousel by one entry.</summary>
    protected const float SwipeThreshold = 50;
    /// <summary>World units between carousel entries.</summary>
    protected const float EntrySpacing = CarouselDrag.EntrySpacing;
    /// <summary>Share of the remaining distance eased per frame.</summary>
    const float EaseShare = 0.1f;
    /// <summary>Seconds the start tip is shown.</summary>
    const float StartTipTime = 2;

    protected static readonly Color DotDim = new(1, 1, 1, 0.4f);

    readonly CarouselDrag _drag = new();

    /// <summary>The panel that freezes the screen while shown, besides the tips.</summary>
    protected abstract GameObject? GuidePanel { get; }

    /// <summary>
    /// Start-up: count the entries, make the page dots, aim for 60 frames a second, show the start tip
    /// for 2 s and the open-watch tip, open the watch bridge if consent is stored (else show the
    /// notice), and put the watch picture on the open-watch tip. Nothing is selected or sent.
    /// </summary>
    protected override void Awake()
    {
        // Consent and the games' own counts keep their places however many game names the watch sends.
        PrefKeys.ReserveIn(Prefs);

        modeCount = modeParent != null ? modeParent.GetComponentsInChildren<Animator>().Count : 0;

        MakePageDots();

        Time.TargetFrameRate = 60;

        // The welcome's 2 s start in OnEnable, which follows at once.
        startTip?.SetActive(true);
        openWatchTip?.SetActive(true);

        if (Prefs.GetInt(PrefKeys.PrivacyAgree, 0) != 0) WearEngineOstraPlugin.Init(GameObject.Name);
        else privacyTip?.SetActive(true);

        if (openWatchImage != null) openWatchImage.Picture = openWatchSpriteHuawei;
    }

    /// <summary>What the player did with the tips this run, shared by both home screens.</summary>
    protected FrontEndSession Session => FrontEndSession.Of(Engine);

    /// <summary>Shown again after the other front end: the tips stand as the player left them there.</summary>
    protected override void OnEnable() => ApplySession();

    /// <summary>A screen shown again, or built after the other, takes the run's tips as they stand.</summary>
    void ApplySession()
    {
        var session = Session;
        // Consent given (or forgotten) on the other screen holds here too.
        privacyTip?.SetActive(Prefs.GetInt(PrefKeys.PrivacyAgree, 0) == 0);
        if (startTip != null && startTip.ActiveSelf)
        {
            if (session.WelcomeDone) startTip.SetActive(false);
            // Routines stop while the screen is put away: the welcome's 2 s start again.
            else StartRoutine(WelcomeAfterConsent(startTip));
        }
        if (openWatchTip != null && session.OpenWatchTipUp is { } up) openWatchTip.SetActive(up);
    }

    /// <summary>The shown screen notes the open-watch tip each frame, so the other screen shows it the same way.</summary>
    protected override void LateUpdate()
    {
        if (openWatchTip != null) Session.OpenWatchTipUp = openWatchTip.ActiveSelf;
    }

    /// <summary>Shows the open-watch tip: the watch app closed.</summary>
    public void ShowOpenWatchTip() => openWatchTip?.SetActive(true);

    /// <summary>Hides the open-watch tip: the watch app is talking.</summary>
    public void HideOpenWatchTip() => openWatchTip?.SetActive(false);

    /// <summary>The settings' "show the welcome and tips again": the welcome for its 2 s and the open-watch tip.</summary>
    public void ShowTipsAgain()
    {
        var session = Session;
        session.WelcomeDone = false;
        session.OpenWatchTipUp = true;
        openWatchTip?.SetActive(true);
        if (startTip != null)
        {
            startTip.SetActive(true);
            StartRoutine(WelcomeAfterConsent(startTip));
        }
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
        while (privacyTip != null && Prefs.GetInt(PrefKeys.PrivacyAgree, 0) == 0) yield return null;
        yield return ActiveDelay(tip, StartTipTime);
        Session.WelcomeDone = true;
    }

    /// <summary>Waits <paramref name="delay"/> seconds, then hides <paramref name="obj"/>.</summary>
    public IEnumerator ActiveDelay(GameObject obj, float delay)
    {
        yield return new WaitForSeconds(delay);
        obj.SetActive(false);
    }

    /// <summary>
    /// Press, release, then hold or ease, in this order every frame: a release steps the target on a
    /// swipe and always selects (<see cref="SetModeWithPos"/>); while held the carousel follows the
    /// pointer, otherwise it eases a tenth of the way to its target.
    /// </summary>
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

    /// <summary>No input while a tip, the guide or the settings panel is up.</summary>
    bool IsFrozen() => AnythingOpen;

    /// <summary>A tip, the guide, the settings panel or another panel holds the screen.</summary>
    public bool AnythingOpen => IsShown(privacyTip) || IsShown(startTip) || IsShown(openWatchTip) || IsShown(GuidePanel) || IsShown(settingsPanel)
        || OtherPanels.Exists(IsShown);

    /// <summary>A tip or a panel is up: the screen under it holds still and takes no input.</summary>
    public bool PanelUp => IsFrozen();

    static bool IsShown(GameObject? o) => o is { ActiveSelf: true };

    /// <summary>A swipe to the right goes back one entry, to the left on one entry; never past the ends.</summary>
    void StepTarget(bool toRight)
    {
        float t = targetVector.X + (toRight ? EntrySpacing : -EntrySpacing);
        t = MathF.Truncate(t / EntrySpacing) * EntrySpacing;
        float lowest = -EntrySpacing * (modeCount - 1);
        // Max before Min: with no entries at all the target stays at the first place.
        t = MathF.Min(MathF.Max(t, lowest), 0);
        targetVector.X = t;
    }

    /// <summary>Acts on the carousel's target after a release or a watch report.</summary>
    public abstract void SetModeWithPos(bool fromWatch);

    /// <summary>The index of the entry the target stands on (truncated), as the dots count.</summary>
    protected int TargetIndex => (int)(targetVector.X / -EntrySpacing);

    /// <summary>The entry the target stands exactly on, among the first <paramref name="entries"/>; null between entries or past either end.</summary>
    protected int? EntryAtTarget(int entries)
    {
        float v = targetVector.X / -EntrySpacing;
        return v >= 0 && v <= entries - 1 && v == MathF.Truncate(v) ? (int)v : null;
    }

    /// <summary>Dot i is opaque white when it stands for the target entry, else dim; true when one was lit.</summary>
    protected bool LightDots()
    {
        int lit = TargetIndex;
        bool any = false;
        for (int i = 0; i < countPoints.Count; i++)
        {
            var dot = countPoints[i];
            if (i == lit) any = true;
            if (dot != null) dot.Color = i == lit ? Color.White : DotDim;
        }
        return any;
    }

    /// <summary>
    /// Follows entry <paramref name="index"/> (null keeps the target): the target moves there at the
    /// carousel's current height and, with <paramref name="placeNow"/>, the carousel is put there at once.
    /// </summary>
    protected void MoveTargetTo(int? index, bool placeNow)
    {
        if (index is { } i)
            targetVector = new Vector2(-EntrySpacing * i, modeParent != null ? modeParent.Transform.Position.Y : 0);
        if (placeNow && modeParent != null) modeParent.Transform.Position = new Vector3(targetVector.X, targetVector.Y, 0);
    }

    /// <summary>
    /// Sets where game sounds play (true: the phone, false: the watch) on the action-game controller
    /// beside this screen, shows it on the sound-routing button and, when the player chose it here,
    /// tells the watch.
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
    /// speaks to the app like a real watch.
    /// </summary>
    public void StartSimulatedWatch() => Engine.Services.Get<IWatchSimulator>()?.Start();
}
