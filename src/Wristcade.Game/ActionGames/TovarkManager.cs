using Wristcade.Engine.Animation;
using Wristcade.Engine.Audio;
using Wristcade.Engine.Languages;
using Wristcade.Engine.Platform;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Timing;
using Wristcade.Engine.UI;
using Wristcade.Game.Audio;

namespace Wristcade.Game.ActionGames;

/// <summary>
/// The action-game controller on the scene object "Manager": receives every watch text, plays the
/// reactions of the six action games, keeps the score board and runs the guide. Beside it on the same
/// object sit the selection screen and the sound pool. Fields are in the system's declaration order;
/// scene references stay empty until the scene fills them. The work is driven by watch texts, the
/// selection screens, buttons and the component's own timed routines; the per-frame update only lands
/// basketball throws in flight and, on a desktop, reads the test input.
/// </summary>
public partial class TovarkManager : Component
{
    /// <summary>The sound pool of this scene object, taken at start whatever the scene held.</summary>
    public AudioManager? audioManager;

    /// <summary>Sound routing: true plays game sounds on the phone, false on the watch. First value from
    /// the scene; written only by the selection screens; never stored.</summary>
    public bool phoneAudio = true;

    public UIText? basketScoreText;

    public Animator? airBasketball;
    public Animator? airRevolver;
    public Animator? airWhip;
    public Animator? airMotoPower;
    public Animator? airSlap;
    public Animator? airFrisbee;

    public AudioClip[] basketSnakeClips = [];
    public AudioClip[] basketHitClips = [];
    public AudioClip[] basketMissClips = [];
    public AudioClip[] revolverClips = [];
    public AudioClip[] candleClips = [];
    public AudioClip[] motoClips = [];
    public AudioClip[] motoStartClips = [];
    public AudioClip[] motoAlertClips = [];
    public AudioClip[] dogClips = [];
    public AudioClip[] frisbeeThrowClips = [];
    public AudioClip[] frisbeeClips = [];

    /// <summary>Every clip list above, in order: the one table that scene builders fill them from.</summary>
    public static readonly IReadOnlyList<ClipList> ClipLists =
    [
        new(nameof(basketSnakeClips), t => ref t.basketSnakeClips),
        new(nameof(basketHitClips), t => ref t.basketHitClips),
        new(nameof(basketMissClips), t => ref t.basketMissClips),
        new(nameof(revolverClips), t => ref t.revolverClips),
        new(nameof(candleClips), t => ref t.candleClips),
        new(nameof(motoClips), t => ref t.motoClips),
        new(nameof(motoStartClips), t => ref t.motoStartClips),
        new(nameof(motoAlertClips), t => ref t.motoAlertClips),
        new(nameof(dogClips), t => ref t.dogClips),
        new(nameof(frisbeeThrowClips), t => ref t.frisbeeThrowClips),
        new(nameof(frisbeeClips), t => ref t.frisbeeClips),
    ];

    int shotCount;

    public UIImage? guideImage1;
    public UIImage? guideImage2;
    public Localize? localizeGudie1;
    public Localize? localizeGudie2;
    public RoutineHandle? guideRoutine;

    public List<Picture> basketGuideSprites = new();
    public List<Picture> revolverGuideSprites = new();
    public List<Picture> candleGuideSprites = new();
    public List<Picture> motoGuideSprites = new();
    public List<Picture> dogGuideSprites = new();
    public List<Picture> frisbeeGuideSprites = new();
    public List<Picture> golfGuideSprites = new();

    /// <summary>Every guide-picture list above with the game it teaches: the one table that scene builders fill them from.</summary>
    public static readonly IReadOnlyList<GuideList> GuideLists =
    [
        new(AirType.airBasketball, nameof(basketGuideSprites), t => ref t.basketGuideSprites),
        new(AirType.airRevolver, nameof(revolverGuideSprites), t => ref t.revolverGuideSprites),
        new(AirType.airWhip, nameof(candleGuideSprites), t => ref t.candleGuideSprites),
        new(AirType.airMotoPower, nameof(motoGuideSprites), t => ref t.motoGuideSprites),
        new(AirType.airSlap, nameof(dogGuideSprites), t => ref t.dogGuideSprites),
        new(AirType.airFrisbee, nameof(frisbeeGuideSprites), t => ref t.frisbeeGuideSprites),
        new(AirType.airGolf, nameof(golfGuideSprites), t => ref t.golfGuideSprites),
    ];

    /// <summary>The guide panel; while it is shown the selection screen ignores the pointer.</summary>
    public GameObject? guideObj;
    public CanvasGroup? completeTip;

    public List<GameObject> lightLs = new();
    public List<GameObject> lightRs = new();
    public GameObject? score23;
    public GameObject? score60;

    List<float> motoUpTimeList;

    /// <summary>Repeat guard of the phone-side test input, in seconds of frame time.</summary>
    public float timer;

    public TovarkManager()
    {
        motoUpTimeList = new List<float>();
    }

    protected override void Awake()
    {
        // The keys a watch's counts must leave alone, and the games' own, whichever front end this is.
        PrefKeys.ReserveIn(Prefs);
    }

    protected override void Start()
    {
        audioManager = GetComponent<AudioManager>();
        Screen.SleepTimeout = ScreenState.NeverSleep;
    }
}
