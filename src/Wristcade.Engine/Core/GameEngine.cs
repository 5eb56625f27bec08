using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Wristcade.Engine.Audio;
using Wristcade.Engine.Languages;
using Wristcade.Engine.Platform;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Services;
using Wristcade.Engine.Timing;

namespace Wristcade.Engine.Core;

/// <summary>
/// One engine: the scene and every service its components reach. Hosts call <see cref="Step"/> once
/// per frame after filling <see cref="Input"/> and the screen size; nothing here is static, so tests
/// may run many engines side by side.
/// </summary>
public sealed class GameEngine
{
    readonly ConcurrentQueue<(string obj, string method, string arg, object? sender)> _messages = new();
    readonly long _messageBudgetTicks;
    int _pendingMessages;
    int _droppedMessages;
    readonly List<Component> _startQueue = new();
    readonly List<Component> _startBatch = new();
    readonly List<GameObject> _removals = new();
    readonly List<Component> _componentRemovals = new();
    readonly List<IFixedStepWorld> _worlds = new();
    readonly List<Component> _targets = new();
    double _fixedAccumulator;

    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Options = options;
        Log = new Log(options.LogSinks);
        Time = new TimeState();
        Input = new InputState();
        Screen = new ScreenState();
        Screen.SetSize(options.ScreenWidth, options.ScreenHeight);
        Random = new RandomSource(options.Seed);
        Prefs = new Prefs(options.PrefsPath, Log, options.ReservedPrefs);
        Scene = new Scene(this);
        Routines = new RoutineRunner(this);
        Tweens = new TweenRunner(this);
        Pool = new ObjectPool(this);
        DebugLines = new DebugLines(this);
        Platform = options.Platform;
        JavaBridge = options.JavaBridge;
        _messageBudgetTicks = (long)(options.MessageTimeBudget.TotalSeconds * Stopwatch.Frequency);
    }

    public EngineOptions Options { get; }
    public Log Log { get; }
    public TimeState Time { get; }
    public InputState Input { get; }
    public ScreenState Screen { get; }
    public RandomSource Random { get; }
    public Prefs Prefs { get; }
    public Scene Scene { get; }
    public RoutineRunner Routines { get; }
    public TweenRunner Tweens { get; }
    public ObjectPool Pool { get; }
    public DebugLines DebugLines { get; }
    public RuntimePlatform Platform { get; }
    public Localization Localization { get; } = new();

    /// <summary>Services the host offers to game code.</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>The host's sound output; null plays nothing (headless).</summary>
    public IAudioOutput? AudioOutput { get; set; }

    /// <summary>The platform's Java bridge, or null where the platform offers none.</summary>
    public IJavaBridge? JavaBridge { get; }

    /// <summary>Messages waiting for delivery.</summary>
    public int PendingMessages => Volatile.Read(ref _pendingMessages);

    /// <summary>While a queued message is being delivered, the sender it was queued with; null between
    /// deliveries and for a message queued without one. Lets an answer find its way back to whoever
    /// asked, when several may have asked. Main thread.</summary>
    public object? MessageSender { get; private set; }

    /// <summary>Raised after a message was delivered (for latency measurements).</summary>
    public event Action<string, string>? MessageDelivered;

    /// <summary>Adds a physics world stepped with the fixed step.</summary>
    public void AddFixedStepWorld(IFixedStepWorld world) => _worlds.Add(world);

    /// <summary>
    /// Queues a call of the public method <paramref name="method"/>(string) on every component of the
    /// shown object named <paramref name="objectName"/>. Safe from any thread; delivered on the main
    /// thread at the start of a later frame, in arrival order, one text at a time. A text for a missing
    /// or hidden object, or for a method none of the object's components has, is dropped with an error
    /// line (the latter once per object and method). False when
    /// <see cref="EngineOptions.MaxPendingMessages"/> are waiting already: the message is dropped, and
    /// the next frame says how many were.
    /// </summary>
    public bool SendMessage(string objectName, string method, string text) => SendMessage(objectName, method, text, null);

    /// <summary>As <see cref="SendMessage(string, string, string)"/>, with the sender that
    /// <see cref="MessageSender"/> gives while the message is delivered.</summary>
    public bool SendMessage(string objectName, string method, string text, object? sender)
    {
        if (Interlocked.Increment(ref _pendingMessages) > Options.MaxPendingMessages)
        {
            Interlocked.Decrement(ref _pendingMessages);
            Interlocked.Increment(ref _droppedMessages);
            return false;
        }
        _messages.Enqueue((objectName, method, text, sender));
        return true;
    }

    /// <summary>
    /// Runs one frame of <paramref name="dt"/> seconds of game time before scaling; <paramref name="realDt"/>
    /// is the real time that passed (the same as dt when not given). This is the one place that fixes
    /// the order of a frame:
    /// <list type="number">
    /// <item>the host has filled the input snapshot and the screen size before this call; the clocks
    /// advance and debug lines that have expired go;</item>
    /// <item>messages queued for named objects are delivered, one text at a time, in arrival order
    /// (only those that had arrived when the frame began, and at most
    /// <see cref="EngineOptions.MaxMessagesPerFrame"/> or <see cref="EngineOptions.MessageTimeBudget"/>
    /// worth: the rest keep their order for the next frame);</item>
    /// <item>fixed steps for the time that has passed (0.02 s each, at most five a frame): FixedUpdate,
    /// then the physics worlds;</item>
    /// <item>Start of every component woken since the last update phase, in wake order; then Update of
    /// every shown, enabled, started component in scene order (roots in order, depth first, parents
    /// before children, components in the order added);</item>
    /// <item>timed routines resume, in the order they started (a one-frame wait made in this frame
    /// resumes in the next); then delayed pool returns that are due;</item>
    /// <item>tweens advance (a tween made in this frame counts its time from the next);</item>
    /// <item>LateUpdate in scene order;</item>
    /// <item>destroyed objects and components leave the scene, changed preferences are handed to their
    /// writer (at most one write every half second, made off the main thread) and this frame's pressed
    /// and released input is cleared.</item>
    /// </list>
    /// The host draws after this returns. Each phase visits the scene as it stood when the phase began:
    /// an object moved or made during a phase is visited at most once in it, and a component whose
    /// object is hidden or destroyed during the phase is skipped from then on.
    /// </summary>
    public void Step(float dt, double? realDt = null)
    {
        Time.BeginFrame(dt, realDt ?? dt);
        DebugLines.Expire();
        DeliverMessages();
        FixedSteps();
        RunStarts();
        Walk(Phase.Update);
        Routines.Resume();
        Pool.ProcessDelayed();
        Tweens.Advance();
        Walk(Phase.LateUpdate);
        EndFrame();
    }

    /// <summary>Writes what must survive the app: call when quitting.</summary>
    public void Shutdown() => Prefs.Flush();

    enum Phase { Fixed, Update, LateUpdate }

    /// <summary>
    /// One phase over the scene in its update order (<see cref="UpdateOrder"/>): the changes made since
    /// the last phase are put in first, then the order stands still for the whole phase, so objects
    /// made or moved during it are visited where they stood when it began (or not at all).
    /// </summary>
    void Walk(Phase phase)
    {
        switch (phase)
        {
            case Phase.Update: Walk<UpdateCall>(); break;
            case Phase.LateUpdate: Walk<LateUpdateCall>(); break;
            default: Walk<FixedUpdateCall>(); break;
        }
    }

    // One walker per phase, so the call is chosen when the walker is compiled, not per component.
    interface IPhaseCall { string Name { get; } void Call(Component c); }
    readonly struct UpdateCall : IPhaseCall { public string Name => "Update"; public void Call(Component c) => c.Update(); }
    readonly struct LateUpdateCall : IPhaseCall { public string Name => "LateUpdate"; public void Call(Component c) => c.LateUpdate(); }
    readonly struct FixedUpdateCall : IPhaseCall { public string Name => "FixedUpdate"; public void Call(Component c) => c.FixedUpdate(); }

    void Walk<T>() where T : struct, IPhaseCall
    {
        var order = Scene.Order;
        order.Sync();
        var chunks = order.Chunks;
        GameObject? owner = null;
        bool shown = false;
        for (int ci = 0, cn = chunks.Count; ci < cn; ci++)
        {
            var chunk = chunks[ci];
            var items = chunk.Items;
            for (int i = 0, n = chunk.Count; i < n; i++)
            {
                ref var e = ref items[i];
                if (e.Object is { } o) { owner = o; shown = o.ActiveInHierarchy; continue; }
                var c = e.Component;
                if (!shown || c == null || !c.Started || !c.Enabled || c.Destroyed) continue;
                Call<T>(c);
                // A component may hide its own object: the rest of it is then passed over.
                shown = owner!.ActiveInHierarchy;
            }
        }
    }

    // The handler is kept out of the walk's loop, which stays small.
    void Call<T>(Component c) where T : struct, IPhaseCall
    {
        try { default(T).Call(c); }
        catch (Exception e) { LogFailure(default(T).Name, c, e); }
    }

    void FixedSteps()
    {
        float step = Time.FixedDeltaTime;
        if (step <= 0) return;
        _fixedAccumulator += Time.DeltaTime;
        // At most five steps a frame, so a long stall does not snowball.
        int n = 0;
        while (_fixedAccumulator >= step && n < 5)
        {
            _fixedAccumulator -= step;
            n++;
            Walk(Phase.Fixed);
            for (int i = 0; i < _worlds.Count; i++) _worlds[i].Step(step);
        }
        if (n == 5 && _fixedAccumulator > step) _fixedAccumulator = 0;
    }

    void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        _startBatch.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (var c in _startBatch)
        {
            c.PendingStart = false;
            if (c.Started || c.Destroyed || !c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
            c.Started = true;
            try { c.Start(); }
            catch (Exception e) { LogFailure("Start", c, e); }
        }
        _startBatch.Clear();
    }

    internal void DeliverMessages()
    {
        if (Volatile.Read(ref _droppedMessages) > 0)
            Log.Error($"{Interlocked.Exchange(ref _droppedMessages, 0)} messages dropped: {Options.MaxPendingMessages} were waiting already");
        // Only what had arrived when the frame began, and only so much that a flood cannot stall the frame.
        int n = Math.Min(PendingMessages, Options.MaxMessagesPerFrame);
        long deadline = Stopwatch.GetTimestamp() + _messageBudgetTicks;
        for (int i = 0; i < n; i++)
        {
            if (i > 0 && _messageBudgetTicks > 0 && Stopwatch.GetTimestamp() > deadline) break;
            if (!_messages.TryDequeue(out var m)) break;
            Interlocked.Decrement(ref _pendingMessages);
            var target = Scene.Find(m.obj);
            if (target == null)
            {
                Log.Error($"message {m.method} not delivered: no shown object named {m.obj}");
                continue;
            }
            _targets.Clear();
            _targets.AddRange(target.ComponentList);
            bool received = false;
            MessageSender = m.sender;
            foreach (var c in _targets)
            {
                if (c.Destroyed) continue;
                var call = MessageMethod(c.GetType(), m.method);
                if (call == null) continue;
                received = true;
                try { call(c, m.arg); }
                catch (Exception e)
                {
                    LogFailure(m.method, c, e);
                }
            }
            MessageSender = null;
            _targets.Clear();
            if (!received) ReportUnreceived(target, m.method);
            try { MessageDelivered?.Invoke(m.obj, m.arg); }
            catch (Exception e) { Log.Error($"MessageDelivered: {e.GetType().Name}: {e.Message}"); }
        }
    }

    // Objects already reported for a method none of their components has; a misspelled method would
    // otherwise drop every text without a word.
    readonly ConditionalWeakTable<GameObject, HashSet<string>> _unreceived = new();

    void ReportUnreceived(GameObject target, string method)
    {
        if (!_unreceived.GetOrCreateValue(target).Add(method)) return;
        Log.Error($"message {method} not delivered: no component of {target.Name} has a public void {method}(string)");
    }

    static readonly ConcurrentDictionary<(Type, string), Action<Component, string>?> s_methods = new();

    static Action<Component, string>? MessageMethod(Type type, string name) =>
        s_methods.GetOrAdd((type, name), static key =>
        {
            var mi = key.Item1.GetMethod(key.Item2, BindingFlags.Public | BindingFlags.Instance, [typeof(string)]);
            if (mi == null || mi.ReturnType != typeof(void)) return null;
            var p = System.Linq.Expressions.Expression.Parameter(typeof(Component));
            var a = System.Linq.Expressions.Expression.Parameter(typeof(string));
            var body = System.Linq.Expressions.Expression.Call(System.Linq.Expressions.Expression.Convert(p, key.Item1), mi, a);
            return System.Linq.Expressions.Expression.Lambda<Action<Component, string>>(body, p, a).Compile();
        });

    void EndFrame()
    {
        if (_componentRemovals.Count > 0)
        {
            foreach (var c in _componentRemovals) c.GameObject.RemoveComponentNow(c);
            _componentRemovals.Clear();
        }
        if (_removals.Count > 0)
        {
            foreach (var o in _removals) o.DetachNow();
            _removals.Clear();
        }
        Prefs.EndFrame(Time.RealtimeSinceStartup);
        Input.EndFrame();
    }

    /// <summary>One error line for a call into a component that threw; the frame goes on.</summary>
    void LogFailure(string call, Component c, Exception e) =>
        Log.Error($"{call} of {c.GetType().Name} on {c.GameObject.Name}: {e.GetType().Name}: {e.Message}");

    internal void QueueStart(Component c)
    {
        if (c.PendingStart || c.Started) return;
        c.PendingStart = true;
        _startQueue.Add(c);
    }

    internal void QueueRemoval(GameObject o) => _removals.Add(o);
    internal void QueueComponentRemoval(Component c) => _componentRemovals.Add(c);

    /// <summary>Awake once, then OnEnable if the component is enabled on a shown object.</summary>
    internal void Wake(Component c)
    {
        if (c.Destroyed) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            try { c.Awake(); }
            catch (Exception e) { LogFailure("Awake", c, e); }
        }
        Enable(c);
    }

    /// <summary>OnEnable (once until the next OnDisable) and a pending Start.</summary>
    internal void Enable(Component c)
    {
        if (c.EnableNotified || c.Destroyed || !c.Awoken || !c.Enabled || !c.GameObject.ActiveInHierarchy) return;
        c.EnableNotified = true;
        try { c.OnEnable(); }
        catch (Exception e) { LogFailure("OnEnable", c, e); }
        if (!c.Started && c.EnableNotified) QueueStart(c);
    }

    /// <summary>The component's object was hidden: its routines stop, and OnDisable runs if OnEnable had.</summary>
    internal void Hide(Component c) => Disable(c, stopRoutines: true);

    internal void Disable(Component c, bool stopRoutines)
    {
        if (stopRoutines) Routines.StopAll(c);
        if (!c.EnableNotified) return;
        c.EnableNotified = false;
        try { c.OnDisable(); }
        catch (Exception e) { LogFailure("OnDisable", c, e); }
    }

    internal void DestroyComponent(Component c)
    {
        if (c.Destroyed) return;
        Disable(c, stopRoutines: false);
        c.Destroyed = true;
        Routines.StopAll(c);
        if (!c.Awoken) return;
        try { c.OnDestroy(); }
        catch (Exception e) { LogFailure("OnDestroy", c, e); }
    }
}

