namespace SwoleSprint.Engine;

/// <summary>
/// A pressable graphic. A touch that starts on it presses it (it darkens and shrinks a little); lifting
/// the finger still over it clicks it, which calls every handler. A button that is not interactable,
/// or under a group that does not accept touches, still takes the touch but never clicks.
/// </summary>
public sealed class Button : Component
{
    readonly List<Action> _handlers = new();
    // Scene wiring by name, kept as two lists so that a copied button calls the copied components.
    readonly List<Component> _targets = new();
    readonly List<string> _methods = new();
    readonly Action _runHandlers;

    // The click's batch is handed one delegate made here: a method group at each click would be a new one.
    public Button() => _runHandlers = RunHandlers;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the pressed look; the image on this object by default.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>Multiplies the target's colour while pressed and while not interactable.</summary>
    public Color PressedTint { get; set; } = new(0.82f, 0.82f, 0.82f);
    public Color DisabledTint { get; set; } = new(0.7f, 0.7f, 0.7f, 0.6f);

    /// <summary>Scale of the drawn button while pressed.</summary>
    public float PressedScale { get; set; } = 0.94f;

    /// <summary>The keyboard's focus ring shows around it when focused; a whole-screen tap area goes without.</summary>
    public bool ShowsFocusRing { get; set; } = true;

    /// <summary>True while a finger that pressed it is on it (or the tap key, while it has the focus).</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Interactable here and under every group above it.</summary>
    public bool AcceptsTouches => Interactable && IsActiveAndEnabled && FadeGroup.AcceptsTouches(Owner);

    public Graphic? Target => TargetGraphic ?? Owner.GetComponent<Graphic>();

    /// <summary>The tint to draw the target with now.</summary>
    public Color CurrentTint => !AcceptsTouches ? DisabledTint : IsPressed ? PressedTint : Color.White;

    public int ClickCount { get; private set; }

    /// <summary>What a click sounds like; none plays <see cref="DefaultClickSound"/>.</summary>
    public AudioClip? ClickSound { get; set; }

    static readonly WorldSlot<AudioClip> DefaultClick = new();

    /// <summary>The click of every button of the current world that has no sound of its own (the game sets it; none is silent).</summary>
    public static AudioClip? DefaultClickSound
    {
        get => DefaultClick.Current;
        set => DefaultClick.Set(World.Current ?? throw new InvalidOperationException("No world is running."), value);
    }

    public event Action Clicked
    {
        add => _handlers.Add(value);
        remove => _handlers.Remove(value);
    }

    public void AddListener(Action handler) => _handlers.Add(handler);

    /// <summary>Calls <paramref name="methodName"/> on <paramref name="target"/> when clicked, as a scene's wiring would.</summary>
    public void AddListener(Component target, string methodName)
    {
        if (MethodCache.Find(target.GetType(), methodName) == null)
            throw new ArgumentException($"{target.GetType().Name} has no method '{methodName}' for the button '{Name}'.");
        _targets.Add(target);
        _methods.Add(methodName);
    }

    public void RemoveAllListeners()
    {
        _handlers.Clear();
        _targets.Clear();
        _methods.Clear();
    }

    /// <summary>
    /// Clicks as a finger would, if the button accepts touches. A click is one player action: whatever its
    /// handlers write to the preference store together is saved once (a purchase never lands half done).
    /// </summary>
    public bool Click()
    {
        if (!AcceptsTouches) return false;
        ClickCount++;
        if ((ClickSound ?? DefaultClick.Of(World)) is { } click) World.Audio.Play(click);
        World.Prefs.Batch(_runHandlers);
        return true;
    }

    void RunHandlers()
    {
        // Handlers may add or remove handlers: run the ones present at the click.
        int n = _targets.Count;
        for (int i = 0; i < n && i < _targets.Count; i++)
            if (_targets[i].IsAlive) MethodCache.TryCall(_targets[i], _methods[i], null);
        n = _handlers.Count;
        for (int i = 0; i < n && i < _handlers.Count; i++) _handlers[i]();
    }
}

/// <summary>
/// Fades everything under it together and decides whether it takes touches: a group that does not
/// block lets touches through to whatever is below (the world included); one that is not interactable
/// keeps its buttons from clicking. Groups nest: alphas multiply, and any "no" wins.
/// </summary>
public sealed class FadeGroup : Component
{
    float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = MathEx.Clamp01(value);
    }

    /// <summary>Buttons under it can be clicked.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Graphics under it take touches.</summary>
    public bool BlocksTouches { get; set; } = true;

    /// <summary>Product of the alphas of the enabled groups on the object and its parents.</summary>
    public static float AlphaOf(SceneObject obj)
    {
        float a = 1f;
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.Owner.GetComponent<FadeGroup>() is { IsActiveAndEnabled: true } g) a *= g._alpha;
        return a;
    }

    public static bool BlocksAt(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.Owner.GetComponent<FadeGroup>() is { IsActiveAndEnabled: true, BlocksTouches: false }) return false;
        return true;
    }

    public static bool AcceptsTouches(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.Owner.GetComponent<FadeGroup>() is { IsActiveAndEnabled: true, Interactable: false }) return false;
        return true;
    }
}
