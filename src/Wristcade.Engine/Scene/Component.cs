using System.Collections;

namespace Wristcade.Engine;

/// <summary>
/// Behaviour attached to a scene object. The engine calls, per component:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the component is on a shown object (at once when added to one,
/// at the end of a scene load, or when its object is first shown);</item>
/// <item><see cref="OnEnable"/> after Awake and whenever the object becomes shown again;</item>
/// <item><see cref="Start"/> once, in the frame after Awake, before the first <see cref="Update"/>;</item>
/// <item><see cref="FixedUpdate"/>, <see cref="Update"/> and <see cref="LateUpdate"/> each frame while the
/// object is shown and the component enabled (order in <see cref="Engine.Step"/>);</item>
/// <item><see cref="OnDisable"/> when the object is hidden; its timed routines stop then;</item>
/// <item><see cref="OnDestroy"/> when the object or component is destroyed.</item>
/// </list>
/// </summary>
public abstract class Component
{
    GameObject? _gameObject;
    bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool Destroyed;
    internal bool PendingStart;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => GameObject.Transform;
    public Engine Engine => GameObject.Engine;

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>Whether Update and friends run; a hidden object runs none whatever this says.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (value && Awoken && !Started && GameObject.ActiveInHierarchy) Engine.QueueStart(this);
        }
    }

    /// <summary>True while the component takes part in the frame.</summary>
    public bool IsActiveAndEnabled => _enabled && !Destroyed && _gameObject is { ActiveInHierarchy: true };

    public string Name => GameObject.Name;

    // Services of the engine this component lives in.
    public TimeState Time => Engine.Time;
    public InputState Input => Engine.Input;
    public ScreenState Screen => Engine.Screen;
    public Log Log => Engine.Log;
    public Prefs Prefs => Engine.Prefs;
    public RandomSource Random => Engine.Random;
    public ObjectPool Pool => Engine.Pool;
    public TweenRunner Tweens => Engine.Tweens;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called on the copy after <see cref="Scene.Instantiate"/> copied fields and remapped references.</summary>
    protected internal virtual void OnCloned(Component source) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Starts a timed routine; it runs at once up to its first wait.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    internal Component CloneShallow() => (Component)MemberwiseClone();

    internal void ResetForClone()
    {
        _gameObject = null;
        Awoken = Started = Destroyed = PendingStart = false;
    }
}
