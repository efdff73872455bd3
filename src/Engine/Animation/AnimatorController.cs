namespace SwoleSprint.Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>One test of a parameter: true/false for bools and triggers, a comparison for numbers.</summary>
public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>Called by an animator when a state is entered, updated and left (attach to a state).</summary>
public abstract class StateHook
{
    public virtual void OnStateEnter(Animator animator, AnimatorState state) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorState state) { }
    public virtual void OnStateExit(Animator animator, AnimatorState state) { }
}

public sealed class AnimatorTransition
{
    internal AnimatorTransition(AnimatorState destination) => Destination = destination;

    public AnimatorState Destination { get; }
    public readonly List<AnimatorCondition> Conditions = new();

    /// <summary>Cross-fade length in seconds; 0 cuts.</summary>
    public float Duration { get; set; } = 0.15f;

    /// <summary>When set, the transition waits until the source state's normalized time reaches <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; set; }
    public float ExitTime { get; set; } = 1f;

    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition WhenTrigger(string trigger) => When(trigger, ConditionMode.If);
    public AnimatorTransition WhenEquals(string parameter, int value) => When(parameter, ConditionMode.Equals, value);

    public AnimatorTransition After(float exitTime)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }

    public AnimatorTransition Fade(float seconds)
    {
        Duration = seconds;
        return this;
    }
}

public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }
    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; } = 1f;

    /// <summary>A float parameter that multiplies the speed ("RunSpeed", "HitSpeed").</summary>
    public string? SpeedParameter { get; set; }

    /// <summary>A second clip mixed in by <see cref="BlendParameter"/>, played at the same point of its cycle.</summary>
    public AnimationClip? BlendClip { get; private set; }

    /// <summary>The float parameter that mixes in <see cref="BlendClip"/>: 0 none, <see cref="BlendFull"/> or more all of it.</summary>
    public string? BlendParameter { get; private set; }

    public float BlendFull { get; private set; } = 1f;

    /// <summary>Mixes <paramref name="clip"/> in as <paramref name="floatParameter"/> goes from 0 to <paramref name="full"/>.</summary>
    public AnimatorState BlendWith(AnimationClip clip, string floatParameter, float full = 1f)
    {
        if (!(full > 0f)) throw new ArgumentOutOfRangeException(nameof(full), "The full blend lies above 0.");
        BlendClip = clip;
        BlendParameter = floatParameter;
        BlendFull = full;
        return this;
    }

    public readonly List<AnimatorTransition> Transitions = new();
    public readonly List<StateHook> Hooks = new();

    public AnimatorTransition To(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        Transitions.Add(t);
        return t;
    }

    public AnimatorState Hook(StateHook hook)
    {
        Hooks.Add(hook);
        return this;
    }
}

/// <summary>The states, transitions and parameters of an animated role; shared by every animator of that role.</summary>
public sealed class AnimatorController
{
    public AnimatorController(string name) => Name = name;

    public string Name { get; }
    public readonly List<(string Name, AnimatorParameterType Type, float Default)> Parameters = new();
    public readonly List<AnimatorState> States = new();
    public readonly List<AnimatorTransition> AnyStateTransitions = new();
    public AnimatorState? DefaultState { get; set; }

    public AnimatorController Parameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        if (Parameters.Exists(p => p.Name == name)) throw new ArgumentException($"Parameter '{name}' exists already.", nameof(name));
        Parameters.Add((name, type, defaultValue));
        return this;
    }

    public AnimatorState State(string name, AnimationClip? clip)
    {
        if (States.Exists(s => s.Name == name)) throw new ArgumentException($"State '{name}' exists already.", nameof(name));
        var s = new AnimatorState(name, clip);
        States.Add(s);
        DefaultState ??= s;
        return s;
    }

    public AnimatorState? FindState(string name) => States.Find(s => s.Name == name);

    /// <summary>A transition taken from whichever state is playing.</summary>
    public AnimatorTransition FromAnyState(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        AnyStateTransitions.Add(t);
        return t;
    }

    /// <summary>Checks that every condition names a parameter, and every speed and blend a float one.</summary>
    public void Validate()
    {
        AnimatorParameterType TypeOf(string name)
        {
            foreach (var p in Parameters)
                if (p.Name == name) return p.Type;
            throw new InvalidOperationException($"{Name}: no parameter '{name}'.");
        }
        foreach (var s in States)
        {
            if (s.SpeedParameter != null && TypeOf(s.SpeedParameter) != AnimatorParameterType.Float)
                throw new InvalidOperationException($"{Name}: the speed of '{s.Name}' needs a float parameter.");
            if (s.BlendParameter != null && TypeOf(s.BlendParameter) != AnimatorParameterType.Float)
                throw new InvalidOperationException($"{Name}: the blend of '{s.Name}' needs a float parameter.");
            foreach (var t in s.Transitions)
                foreach (var c in t.Conditions) TypeOf(c.Parameter);
        }
        foreach (var t in AnyStateTransitions)
            foreach (var c in t.Conditions) TypeOf(c.Parameter);
    }
}
