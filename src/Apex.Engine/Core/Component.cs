using System.Collections;
using System.Reflection;

namespace Apex.Engine;

/// <summary>
/// Behaviour attached to a scene object. The engine calls its moments: created, enabled, disabled,
/// before the first frame, every frame, every physics step, after all frame updates, trigger entered, collision, and destroyed.
/// A disabled component, or one on an inactive object, gets no frame or step calls.
/// </summary>
public abstract class Component
{
    bool enabled = true;
    bool created;
    bool enabledLive;
    internal bool started;
    internal int frameSlot = -1, stepSlot = -1, lateSlot = -1;
    internal bool pendingStart;
    readonly Moments moments;

    protected Component() => moments = Moments.Of(GetType());

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public bool IsDestroyed { get; private set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (SceneObject is not null) RefreshState();
        }
    }

    /// <summary>Enabled, on an active object of a running scene.</summary>
    public bool IsActiveAndEnabled => enabledLive;

    /// <summary>When the component is created (on an active object of a running scene).</summary>
    protected virtual void OnCreated() { }

    protected virtual void OnEnabled() { }

    protected virtual void OnDisabled() { }

    /// <summary>Once, before the component's first frame.</summary>
    protected virtual void BeforeFirstFrame() { }

    protected virtual void EveryFrame() { }

    protected virtual void EveryPhysicsStep() { }

    protected virtual void AfterFrameUpdates() { }

    protected virtual void OnDestroyed() { }

    /// <summary>A body entered a trigger volume: on the body's object <paramref name="other"/> is the trigger, on the trigger's object the body's collider.</summary>
    protected virtual void OnTriggerEntered(Collider other) { }

    /// <summary>A new contact began; the record is reused, so keep its values rather than the record itself.</summary>
    protected virtual void OnCollision(Collision collision) { }

    internal bool WantsFrame => moments.Frame;
    internal bool WantsStep => moments.Step;
    internal bool WantsLate => moments.Late;

    internal void CallStart() { started = true; BeforeFirstFrame(); }
    internal void CallFrame() => EveryFrame();
    internal void CallStep() => EveryPhysicsStep();
    internal void CallLate() => AfterFrameUpdates();
    internal void CallTriggerEntered(Collider other) => OnTriggerEntered(other);
    internal void CallCollision(Collision collision) => OnCollision(collision);

    internal void RefreshState()
    {
        var live = !IsDestroyed && SceneObject.IsLive;
        if (live && !created)
        {
            created = true;
            OnCreated();
            live = !IsDestroyed && SceneObject.IsLive;
        }
        var want = live && enabled;
        if (want == enabledLive) return;
        enabledLive = want;
        if (want)
        {
            Runtime.Activate(this);
            OnEnabled();
        }
        else
        {
            Runtime.Deactivate(this);
            OnDisabled();
        }
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        if (enabledLive)
        {
            enabledLive = false;
            Runtime.Deactivate(this);
            OnDisabled();
        }
        IsDestroyed = true;
        Runtime.Routines.StopOwnedBy(this);
        Runtime.Calls.CancelOwnedBy(this);
        if (created) OnDestroyed();
        SceneObject.components.Remove(this);
    }

    // ---- Shortcuts to the owner ----

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    // ---- Timed routines ----

    /// <summary>Runs a routine named after its method, so it can be stopped by that name.</summary>
    public Routine StartRoutine(Func<IEnumerator> method) => StartRoutine(method.Method.Name, method());

    /// <summary>Runs an iterator until its first wait, then resumes it once per frame as its waits allow.</summary>
    public Routine StartRoutine(IEnumerator routine) => StartRoutine(string.Empty, routine);

    public Routine StartRoutine(string name, IEnumerator routine) => Runtime.Routines.Start(this, name, routine);

    public void StopRoutine(string name) => Runtime.Routines.Stop(this, name);

    public void StopRoutine(Routine routine) => routine.Stop();

    public void StopAllRoutines() => Runtime.Routines.StopOwnedBy(this);

    // ---- Delayed and repeating calls (scaled time) ----

    public void CallLater(Action method, float seconds) => Runtime.Calls.Add(this, method, seconds, 0f);

    /// <summary>Calls after <paramref name="delay"/> and then every <paramref name="interval"/> seconds.</summary>
    public void CallRepeating(Action method, float delay, float interval) =>
        Runtime.Calls.Add(this, method, delay, MathF.Max(interval, 1e-4f));

    public void CancelCalls(string methodName) => Runtime.Calls.Cancel(this, methodName);

    public void CancelCalls(Action method) => Runtime.Calls.Cancel(this, method.Method.Name);

    public void CancelAllCalls() => Runtime.Calls.CancelOwnedBy(this);

    public bool IsCallPending(string methodName) => Runtime.Calls.IsPending(this, methodName);

    public override string ToString() => $"{SceneObject?.Name}:{GetType().Name}";

    /// <summary>Which per-frame moments a component type overrides; the others are never called.</summary>
    sealed class Moments
    {
        static readonly Dictionary<Type, Moments> Cache = [];
        public bool Frame, Step, Late;

        public static Moments Of(Type type)
        {
            if (Cache.TryGetValue(type, out var m)) return m;
            m = new Moments
            {
                Frame = Overrides(type, nameof(EveryFrame)),
                Step = Overrides(type, nameof(EveryPhysicsStep)),
                Late = Overrides(type, nameof(AfterFrameUpdates)),
            };
            Cache[type] = m;
            return m;
        }

        static bool Overrides(Type type, string name) =>
            type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic)!.DeclaringType != typeof(Component);
    }
}
