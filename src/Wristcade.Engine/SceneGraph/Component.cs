using System.Collections;
using Wristcade.Engine.Core;
using Wristcade.Engine.Platform;
using Wristcade.Engine.Services;
using Wristcade.Engine.Timing;

namespace Wristcade.Engine.SceneGraph;

/// <summary>
/// Behaviour attached to a scene object. The engine calls, per component:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the component is on a shown object (at once when added to one,
/// at the end of a scene load, or when its object is first shown);</item>
/// <item><see cref="OnEnable"/> after Awake and whenever the component becomes active again (its object
/// shown, or <see cref="Enabled"/> set back to true);</item>
/// <item><see cref="Start"/> once, before the first <see cref="Update"/>: at the start of the update phase of
/// the next frame that runs (a component woken during a frame's Update starts in the next frame);</item>
/// <item><see cref="FixedUpdate"/>, <see cref="Update"/> and <see cref="LateUpdate"/> each frame while the
/// object is shown and the component enabled (order in <see cref="GameEngine.Step"/>);</item>
/// <item><see cref="OnDisable"/> when the object is hidden or the component disabled. Hiding the object
/// also stops the component's timed routines; disabling the component alone does not;</item>
/// <item><see cref="OnDestroy"/> when the object or component is destroyed (after OnDisable).</item>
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
    internal bool EnableNotified;   // OnEnable delivered and not yet matched by OnDisable
    internal UpdateOrder.Chunk? OrderChunk;   // the chunk of the engine's update order that holds it

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => GameObject.Transform;
    public GameEngine Engine => GameObject.Engine;

    internal void Attach(GameObject owner) => _gameObject = owner;
    internal bool IsAttached => _gameObject != null;

    /// <summary>
    /// Whether Update and friends run; a hidden object runs none whatever this says. Turning it off
    /// calls <see cref="OnDisable"/>, turning it on again <see cref="OnEnable"/>; routines keep running.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!Awoken || Destroyed) return;
            if (value) Engine.Enable(this);
            else Engine.Disable(this, stopRoutines: false);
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

    /// <summary>Called on the copy after <see cref="Scene.Instantiate(GameObject, GameObject?)"/> copied fields and remapped references.</summary>
    protected internal virtual void OnCloned(Component source) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Starts a timed routine; it runs at once up to its first wait.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    // The routines this component runs, each knowing its place, so stopping them (when the object is
    // hidden or destroyed) does not look through every routine of the engine.
    List<RoutineHandle>? _routines;

    internal void KeepRoutine(RoutineHandle h)
    {
        _routines ??= new List<RoutineHandle>();
        h.OwnerSlot = _routines.Count;
        _routines.Add(h);
    }

    internal void ForgetRoutine(RoutineHandle h)
    {
        var list = _routines;
        int i = h.OwnerSlot;
        if (list == null || (uint)i >= (uint)list.Count || list[i] != h) return;
        var last = list[^1];
        list[i] = last;
        last.OwnerSlot = i;
        list.RemoveAt(list.Count - 1);
        h.OwnerSlot = -1;
    }

    internal void StopOwnRoutines()
    {
        var list = _routines;
        if (list == null) return;
        while (list.Count > 0) list[^1].Stop();
    }

    internal Component CloneShallow() => (Component)MemberwiseClone();

    internal void ResetForClone()
    {
        _gameObject = null;
        _routines = null;
        OrderChunk = null;
        Awoken = Started = Destroyed = PendingStart = EnableNotified = false;
    }
}
