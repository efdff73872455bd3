using System.Collections;

namespace SwoleSprint.Engine;

/// <summary>
/// A behaviour attached to a scene object. The world calls the lifecycle methods: Awake when created
/// (or on first activation), OnEnable, Start before the first Update, Update, LateUpdate, OnDisable,
/// OnDestroy; physics calls OnTriggerEnter.
/// </summary>
public abstract class Component
{
    bool _enabled = true;
    internal SceneObject? OwnerObject;
    internal bool Awoken;
    internal bool Started;
    internal bool Live;          // awake, enabled and in an active hierarchy: OnEnable has run
    internal bool StartQueued;
    internal bool IsDestroyed;

    public SceneObject Owner => OwnerObject ?? throw new InvalidOperationException("The component is not attached.");
    public Transform Transform => Owner.Transform;
    public World World => Owner.World;
    public string Name => Owner.Name;
    public string Tag => Owner.Tag;
    public bool IsAlive => OwnerObject != null && !IsDestroyed && !OwnerObject.IsDestroyed;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            RefreshLive();
        }
    }

    public bool IsActiveAndEnabled => Live;

    public bool CompareTag(string tag) => Owner.Tag == tag;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Called once when a collider first overlaps a trigger on either side.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    // The world calls the lifecycle through these, so overrides can stay protected in any assembly.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Owner.GetComponentInParent<T>();

    // --- timed sequences ---

    /// <summary>Runs a timed sequence owned by this component; it runs to its first wait at once.</summary>
    public Sequence StartSequence(IEnumerator routine) => World.Sequences.Start(this, routine);

    /// <summary>
    /// Runs a timed sequence owned by this component whose handle nobody keeps (it cannot be stopped alone):
    /// its bookkeeping is reused once it ends, so a sequence started at every pickup allocates nothing of its own.
    /// </summary>
    public void StartReusedSequence(IEnumerator routine) => World.Sequences.StartReused(this, routine);

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    public void StopAllSequences() => World.Sequences.StopAllOf(this);

    // --- delayed calls by name ---

    /// <summary>Looks the method up now (reflection allocates), so its first <see cref="Invoke"/> in play does not.</summary>
    public void PrepareInvoke(string methodName)
    {
        if (MethodCache.Find(GetType(), methodName) == null) throw new MissingMethodException(GetType().Name, methodName);
    }

    /// <summary>Calls the parameterless method of that name after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => World.Invokes.Schedule(this, methodName, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float interval) =>
        World.Invokes.Schedule(this, methodName, delay, interval);

    public void CancelInvoke(string? methodName = null) => World.Invokes.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => World.Invokes.IsPending(this, methodName);

    internal void RefreshLive()
    {
        var owner = OwnerObject;
        if (owner == null || IsDestroyed) return;
        if (owner.ActiveInHierarchy && !Awoken && !owner.World.IsDeferringAwake)
        {
            Awoken = true;
            CallAwake();
            if (IsDestroyed || !owner.ActiveInHierarchy) return;
        }
        bool live = Awoken && _enabled && owner.ActiveInHierarchy && !IsDestroyed;
        if (live == Live) return;
        Live = live;
        if (live)
        {
            CallOnEnable();
            if (!Started) owner.World.QueueStart(this);
        }
        else
        {
            CallOnDisable();
        }
    }

    /// <summary>Resets the engine's bookkeeping on a fresh copy made from a template.</summary>
    internal void ResetForCopy()
    {
        OwnerObject = null;
        Awoken = Started = Live = StartQueued = IsDestroyed = false;
    }

    public override string ToString() => $"{OwnerObject?.Name ?? "(detached)"} ({GetType().Name})";
}
