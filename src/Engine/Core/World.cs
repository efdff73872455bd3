using System.Reflection;

namespace SwoleSprint.Engine;

/// <summary>A part of the frame that a platform layer plugs in: physics, the camera brain, the renderer.</summary>
public interface IWorldSystem
{
    void Run(World world);
}

/// <summary>A component that keeps its Start and Update while the world is paused (the pause menu itself).</summary>
public interface IRunsWhilePaused;

/// <summary>
/// The running game: its objects, components, scenes, clocks, input, timed sequences, tweens and randomness.
/// One frame runs in a fixed order; see <see cref="Frame"/>.
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic] static World? _current;

    readonly List<SceneObject> _objects = new();
    readonly List<Component> _components = new();
    readonly List<Component> _updaters = new();
    readonly List<Component> _lateUpdaters = new();
    readonly List<Component> _startQueue = new();
    readonly List<Component> _deferred = new();
    readonly List<PendingDestroy> _destroys = new();
    int _deferDepth;
    bool _compact;

    static int _slotCount;   // how many WorldSlots the process declared: an index each, for as long as it runs
    object?[] _slots = [];

    public World(int seed = 0, IInputSource? input = null)
    {
        Random = new RandomSource(seed);
        InputSource = input;
        Scenes = new SceneManager(this);
        Sequences = new SequenceRunner(this);
        Invokes = new InvokeRunner(this);
        Animation = new AnimationSystem(this);
        _current = this;
    }

    /// <summary>The world of this thread: the last one made and not disposed.</summary>
    public static World? Current => _current;

    public Clock Clock { get; } = new();
    public InputState Input { get; } = new();
    public IInputSource? InputSource { get; set; }
    public SceneManager Scenes { get; }
    public SequenceRunner Sequences { get; }
    public InvokeRunner Invokes { get; }
    public TweenRunner Tweens { get; } = new();
    public RandomSource Random { get; }
    public AnimationSystem Animation { get; }

    /// <summary>The preference store; in memory until a host opens the data folder's.</summary>
    public PreferenceStore Prefs { get; set; } = PreferenceStore.InMemory();

    /// <summary>Takes the touches that land on the user interface; runs right after input, before physics.</summary>
    public IWorldSystem? UserInterface { get; set; }

    /// <summary>Fixed physics steps; runs after input and before Update.</summary>
    public IWorldSystem? Physics { get; set; }

    /// <summary>Places the main camera after LateUpdate.</summary>
    public IWorldSystem? CameraBrain { get; set; }

    /// <summary>Draws the frame; a headless world has none.</summary>
    public IWorldSystem? Renderer { get; set; }

    /// <summary>Where storage buffers live and compute kernels run; a window host with a capable graphics card installs its own.</summary>
    public GpuDevice Gpu { get; set; } = GpuDevice.Cpu;

    /// <summary>The world's sound: mixed at the end of every frame for the frame's real time.</summary>
    public AudioMixer Audio { get; } = new();

    /// <summary>The player's settings (volumes and the like); in memory until a host opens the data folder's.</summary>
    public SettingsStore Settings { get; set; } = SettingsStore.InMemory();

    internal bool IsDeferringAwake => _deferDepth > 0;

    /// <summary>
    /// While paused, game and real clocks stand still and only input, the user interface, the components that
    /// run while paused, the camera brain, the renderer and the sound go on: physics, other components, timed
    /// sequences, delayed calls, tweens and animators wait where they are.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>Something outside the game asked for a pause (the window lost its focus); the pause menu answers it.</summary>
    public bool PauseRequested { get; set; }

    /// <summary>The game asked to end; the host stops after this frame.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>
    /// Raised for every log line written while this world is the thread's current one, after it was written;
    /// a line logged with no world current (or another one) reaches no listener here.
    /// </summary>
    public event Action<string>? LogWritten;

    internal void RaiseLogWritten(string line) => LogWritten?.Invoke(line);

    internal static int NewSlot() => Interlocked.Increment(ref _slotCount) - 1;

    internal object? GetSlot(int index) => index < _slots.Length ? _slots[index] : null;

    internal void SetSlot(int index, object? value)
    {
        if (index >= _slots.Length) Array.Resize(ref _slots, Math.Max(index + 1, _slots.Length * 2));
        _slots[index] = value;
    }

    /// <summary>Makes this world the current one of the thread (tests that hold two worlds switch with it).</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>
    /// One frame: input, the user interface's touches, fixed physics steps, Update, timed sequences and delayed calls, tweens,
    /// animators, LateUpdate,
    /// the camera brain, the renderer, then the end of the frame (destroys, then a pending scene load), and last
    /// the frame's sound.
    /// </summary>
    public void Frame(float frameSeconds)
    {
        _current = this;
        bool paused = Paused;
        Clock.BeginFrame(frameSeconds, paused);
        Input.BeginFrame(InputSource);
        UserInterface?.Run(this);
        if (!paused) Physics?.Run(this);
        RunStarts(paused);
        RunUpdates(_updaters, late: false, paused);
        if (!paused)
        {
            Invokes.Run();
            Sequences.Run();
            Tweens.Run(Clock.Delta, Clock.UnscaledDelta);
            Animation.Run(Clock.Delta);
        }
        RunUpdates(_lateUpdaters, late: true, paused);
        CameraBrain?.Run(this);
        Renderer?.Run(this);
        EndFrame();
        Audio.Advance(Clock.FrameSeconds);
    }

    /// <summary>
    /// When false, an exception thrown by a component is logged and the frame goes on without it,
    /// so one faulty behaviour cannot stop the game; tests keep the default and see it thrown.
    /// </summary>
    public bool RethrowComponentExceptions { get; set; } = true;

    /// <summary>Logs an exception from a component's code, or rethrows it (see <see cref="RethrowComponentExceptions"/>).</summary>
    public void ReportException(object? source, Exception e)
    {
        if (RethrowComponentExceptions) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e);
        Log.Error($"{source}: {e}");
    }

    void RunStarts(bool paused)
    {
        // Starts queued while others start run in the same pass; while paused, all but the pause's own wait.
        int waiting = 0;
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            if (paused && c is not IRunsWhilePaused && !c.IsDestroyed)
            {
                _startQueue[waiting++] = c;
                continue;
            }
            c.StartQueued = false;
            if (c.Started || !c.Live || c.IsDestroyed) continue;
            c.Started = true;
            try { c.CallStart(); }
            catch (Exception e) { ReportException(c, e); }
        }
        _startQueue.RemoveRange(waiting, _startQueue.Count - waiting);
    }

    void RunUpdates(List<Component> list, bool late, bool paused)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.Live || !c.Started || c.IsDestroyed) continue;
            if (paused && c is not IRunsWhilePaused) continue;
            try
            {
                if (late) c.CallLateUpdate(); else c.CallUpdate();
            }
            catch (Exception e) { ReportException(c, e); }
        }
    }

    internal void QueueStart(Component c)
    {
        if (c.StartQueued) return;
        c.StartQueued = true;
        _startQueue.Add(c);
    }

    internal void Register(SceneObject obj)
    {
        obj.SceneIndex = Scenes.ActiveIndex;
        _objects.Add(obj);
    }

    internal void Track(Component c)
    {
        _components.Add(c);
        var info = TypeInfoCache.Get(c.GetType());
        if (info.HasUpdate) _updaters.Add(c);
        if (info.HasLateUpdate) _lateUpdaters.Add(c);
        if (_deferDepth > 0) _deferred.Add(c);
    }

    internal void OnComponentAdded(Component c)
    {
        if (_deferDepth == 0) c.RefreshLive();
    }

    /// <summary>Holds back Awake and OnEnable of new components until the matching <see cref="EndDeferredAwake"/>,
    /// so that a builder can set their fields first, as a loaded scene would.</summary>
    public void BeginDeferredAwake() => _deferDepth++;

    public void EndDeferredAwake()
    {
        if (_deferDepth == 0) throw new InvalidOperationException("EndDeferredAwake without BeginDeferredAwake.");
        if (--_deferDepth > 0) return;
        // Components added by these Awakes go onto the end of the list and wake in turn.
        for (int i = 0; i < _deferred.Count; i++) _deferred[i].RefreshLive();
        _deferred.Clear();
    }

    // --- finding ---

    public SceneObject? FindObject(string name)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Name == name) return o;
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.Owner.ActiveInHierarchy)) return t;
        return null;
    }

    /// <summary>The first live component of a type that passes a test, found without making a list.</summary>
    public T? FindObjectOfType<T>(Func<T, bool> match, bool includeInactive = false) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.Owner.ActiveInHierarchy) && match(t)) return t;
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.Owner.ActiveInHierarchy)) list.Add(t);
        return list;
    }

    // --- destroying ---

    readonly record struct PendingDestroy(SceneObject? Obj, Component? Comp, double At);

    internal void ScheduleDestroy(SceneObject? obj, Component? comp, float delay) =>
        _destroys.Add(new PendingDestroy(obj, comp, Clock.NowPrecise + Math.Max(0f, delay)));

    void EndFrame()
    {
        RunDueDestroys();
        if (Scenes.HasPendingLoad)
        {
            Scenes.ApplyPendingLoad();
            RunDueDestroys();   // objects the new scene's Awakes removed (a second kept copy) go now
        }
        if (_compact) Compact();
        Input.EndFrame();
    }

    void RunDueDestroys()
    {
        if (_destroys.Count == 0) return;
        double now = Clock.NowPrecise;
        for (int i = 0; i < _destroys.Count; i++)
        {
            var d = _destroys[i];
            if (d.At > now) continue;
            _destroys.RemoveAt(i--);
            if (d.Obj != null) DestroyNow(d.Obj);
            else if (d.Comp != null) DestroyNow(d.Comp);
        }
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.SetActive(false);
        DestroyTree(obj);
        obj.Transform.DetachForDestroy();
        _compact = true;
    }

    void DestroyTree(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var c in obj.ComponentList)
        {
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            if (c.Awoken) c.CallOnDestroy();
        }
        Sequences.StopAllOf(obj);
        Invokes.CancelAllOf(obj);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) DestroyTree(children[i].Owner);
    }

    internal void DestroyNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Live)
        {
            c.Live = false;
            c.CallOnDisable();
        }
        c.IsDestroyed = true;
        if (c.Awoken) c.CallOnDestroy();
        Sequences.StopAllOf(c);
        Invokes.Cancel(c, null);
        c.Owner.ComponentList.Remove(c);
        _compact = true;
    }

    void Compact()
    {
        _compact = false;
        _objects.RemoveAll(o => o.IsDestroyed);
        _components.RemoveAll(c => c.IsDestroyed);
        _updaters.RemoveAll(c => c.IsDestroyed);
        _lateUpdaters.RemoveAll(c => c.IsDestroyed);
    }

    /// <summary>Destroys every object not kept across loads, at once (the scene manager calls it).</summary>
    internal void DestroySceneObjects()
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.IsDestroyed || o.Transform.Parent != null) continue;
            if (!Scenes.IsKept(o)) DestroyNow(o);
        }
        _destroys.RemoveAll(d => (d.Obj?.IsDestroyed ?? false) || (d.Comp?.IsDestroyed ?? false));
        Compact();
    }

    public void Dispose()
    {
        foreach (var o in _objects.ToArray())
            if (!o.IsDestroyed && o.Transform.Parent == null) DestroyNow(o);
        Compact();
        (Physics as IDisposable)?.Dispose();
        if (_current == this) _current = null;
    }
}

/// <summary>Which lifecycle methods a component type overrides, so idle ones cost nothing per frame.</summary>
static class TypeInfoCache
{
    internal sealed record Info(bool HasUpdate, bool HasLateUpdate);

    static readonly Dictionary<Type, Info> Cache = new();

    internal static Info Get(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var info)) return info;
            info = new Info(Overrides(t, "Update"), Overrides(t, "LateUpdate"));
            Cache[t] = info;
            return info;
        }
    }

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
