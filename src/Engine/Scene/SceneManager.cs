namespace SwoleSprint.Engine;

/// <summary>
/// Scenes by build index, each made by a builder. A load takes effect at the end of the frame: every
/// object not kept is destroyed, then the builder runs with Awake held back until it is done.
/// </summary>
public sealed class SceneManager
{
    readonly World _world;
    readonly SortedDictionary<int, (string Name, Action<World> Build)> _builders = new();
    readonly HashSet<SceneObject> _kept = new();
    int? _pending;

    internal SceneManager(World world) => _world = world;

    /// <summary>The build index of the loaded scene; -1 before the first load.</summary>
    public int ActiveIndex { get; private set; } = -1;

    public string ActiveName => _builders.TryGetValue(ActiveIndex, out var b) ? b.Name : "";

    /// <summary>How many loads have completed; tests wait on it.</summary>
    public int LoadCount { get; private set; }

    public IEnumerable<int> Indices => _builders.Keys;

    public event Action<int>? Loaded;

    /// <summary>Raised during a load once the old scene's objects are gone, before the new scene is built.</summary>
    public event Action? Unloaded;

    public void Register(int index, string name, Action<World> build)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index), "A build index is 0 or more.");
        _builders[index] = (name, build);
    }

    public bool IsRegistered(int index) => _builders.ContainsKey(index);

    /// <summary>Loads the scene at the end of this frame.</summary>
    public void Load(int index)
    {
        if (!_builders.ContainsKey(index))
            throw new ArgumentOutOfRangeException(nameof(index), index, $"No scene is registered at build index {index}.");
        _pending = index;
    }

    public void Reload() => Load(ActiveIndex);

    public bool HasPendingLoad => _pending.HasValue;

    /// <summary>Loads at once; for hosts before the first frame and for tests.</summary>
    public void LoadNow(int index)
    {
        Load(index);
        ApplyPendingLoad();
    }

    internal void Keep(SceneObject obj)
    {
        var root = obj.Transform.Root.Owner;
        _kept.Add(root);
        root.SceneIndex = -1;
    }

    internal bool IsKept(SceneObject obj) => _kept.Contains(obj);

    internal void ApplyPendingLoad()
    {
        if (_pending is not int index) return;
        _pending = null;
        _kept.RemoveWhere(o => o.IsDestroyed);
        _world.DestroySceneObjects();
        Unloaded?.Invoke();
        // The scene before is garbage now and a load is a pause anyway: collect it before the next is built, and
        // compact once that is built, so the process never holds two levels at once.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
        ActiveIndex = index;
        _world.BeginDeferredAwake();
        try
        {
            _builders[index].Build(_world);
        }
        finally
        {
            _world.EndDeferredAwake();
        }
        LoadCount++;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Loaded?.Invoke(index);
    }
}
