using System.Numerics;

namespace SwoleSprint.Engine;

/// <summary>
/// A named object in the scene: tag, layer, active flag, a transform and components.
/// Created in the current <see cref="World"/>.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> ComponentList = new();
    bool _activeSelf = true;
    bool _activeInHierarchy;
    int _layer;

    public SceneObject(string name = "Object", Transform? parent = null, bool active = true)
    {
        World = World.Current ?? throw new InvalidOperationException("No world is running.");
        Name = name;
        Transform = new Transform(this);
        _activeSelf = active;
        World.Register(this);
        if (parent != null) Transform.SetParent(parent, false);
        else _activeInHierarchy = active;
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }

    /// <summary>Layer 0 to 31; ray casts filter by a 32-bit mask of layers.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 to 31.");
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while the object exists (not destroyed).</summary>
    public bool IsAlive => !IsDestroyed;

    /// <summary>The scene build index the object was made in; -1 once kept across loads.</summary>
    public int SceneIndex { get; internal set; }

    public bool CompareTag(string tag) => Tag == tag;

    public IReadOnlyList<Component> Components => ComponentList;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActive();
    }

    internal void OnParentChanged() => RefreshActive();

    void RefreshActive()
    {
        var parent = Transform.Parent;
        bool now = _activeSelf && (parent == null || parent.Owner._activeInHierarchy) && !IsDestroyed;
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (now)
        {
            // Parents wake before children, as in a freshly loaded hierarchy.
            for (int i = 0; i < ComponentList.Count; i++) ComponentList[i].RefreshLive();
            for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Owner.RefreshActive();
        }
        else
        {
            for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Owner.RefreshActive();
            for (int i = 0; i < ComponentList.Count; i++) ComponentList[i].RefreshLive();
            World.Sequences.StopAllOf(this);
        }
    }

    /// <summary>Adds a component. <paramref name="configure"/> runs before its Awake, like values set in a scene.</summary>
    public T AddComponent<T>(Action<T>? configure = null) where T : Component, new()
    {
        var c = new T();
        Attach(c);
        configure?.Invoke(c);
        World.OnComponentAdded(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        World.OnComponentAdded(c);
        return c;
    }

    internal void Attach(Component c)
    {
        c.OwnerObject = this;
        ComponentList.Add(c);
        World.Track(c);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < ComponentList.Count; i++)
            if (ComponentList[i] is T t && !ComponentList[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < ComponentList.Count; i++)
            if (ComponentList[i] is T t && !ComponentList[i].IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Depth-first: this object first, then its children in order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).Owner.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).Owner.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>This object first, then up through its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Owner.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Calls the method of that name on every component of this object (animation events use it).</summary>
    public void SendEvent(string methodName, object? argument = null)
    {
        for (int i = 0; i < ComponentList.Count; i++)
        {
            var c = ComponentList[i];
            if (!c.IsDestroyed) MethodCache.TryCall(c, methodName, argument);
        }
    }

    public override string ToString() => Name;

    // --- world-wide operations, as statics for the game's convenience ---

    public static SceneObject? Find(string name) => World.Current?.FindObject(name);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        World.Current?.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        World.Current?.FindObjectsOfType<T>(includeInactive) ?? new List<T>();

    /// <summary>Copies a template object with its children and components; references inside the copy point into the copy.</summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null) =>
        ObjectCopier.Copy(template, parent, null, null);

    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCopier.Copy(template, parent, position, rotation);

    public static T Instantiate<T>(T templateComponent, Transform? parent = null) where T : Component
    {
        var copy = ObjectCopier.Copy(templateComponent.Owner, parent, null, null);
        int index = templateComponent.Owner.ComponentList.IndexOf(templateComponent);
        return (T)copy.ComponentList[index];
    }

    /// <summary>Destroys at the end of the frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj != null && !obj.IsDestroyed) obj.World.ScheduleDestroy(obj, null, delay);
    }

    public static void Destroy(Component? component, float delay = 0f)
    {
        if (component != null && !component.IsDestroyed) component.Owner.World.ScheduleDestroy(null, component, delay);
    }

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void KeepAcrossLoads(SceneObject obj) => obj.World.Scenes.Keep(obj);

    /// <summary>True when the reference is set and its object still exists.</summary>
    public static bool Exists(SceneObject? obj) => obj != null && !obj.IsDestroyed;
}
