/*
 * Turns a shared controller into a pose for one object's bones, frame by frame. Binding gives each
 * parameter and each animated bone an array slot and records the bones' rest pose, and the later
 * steps rely on those slots. Each frame the system below calls Animate on its registered
 * animators, which may start one transition, then advances the clip times, fires the events passed
 * on the way, calls the hooks and writes the pose. While a fade runs, two states are sampled into
 * separate buffers and mixed by the fade's progress. Events and hooks run in the middle of this
 * and may switch the state themselves.
 */
using System.Numerics;

namespace SwoleSprint.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones below its object: parameters, transitions with
/// cross-fades, speed and a second clip mixed in from parameters, events by name and state hooks. It writes only the channels its
/// clips animate, so code may scale bones the clips leave alone.
/// </summary>
public sealed class Animator : Component
{
    AnimatorController? _controller;
    /// <summary>
    /// Holds every parameter type as a float: a bool or trigger is 0 or 1. A parameter's slot is
    /// its position in the controller's list, shared with _types and found through _index.
    /// </summary>
    float[] _values = Array.Empty<float>();
    AnimatorParameterType[] _types = Array.Empty<AnimatorParameterType>();
    readonly Dictionary<string, int> _index = new();
    /// <summary>
    /// Parameter names already warned about, so a bad name used every frame logs once. Rebinding
    /// does not clear it.
    /// </summary>
    readonly HashSet<string> _warned = new();

    // Bones any clip animates, with their rest pose and two pose buffers for cross-fades.
    Transform?[] _bones = Array.Empty<Transform?>();
    /// <summary>
    /// These arrays and the pose buffers below share the slot index of _bones. The rest pose stands
    /// in for a channel that only one side of a mix animates.
    /// </summary>
    Quaternion[] _restRot = Array.Empty<Quaternion>();
    Vector3[] _restPos = Array.Empty<Vector3>(), _restScale = Array.Empty<Vector3>();
    Quaternion[] _rotA = Array.Empty<Quaternion>(), _rotB = Array.Empty<Quaternion>();
    Vector3[] _posA = Array.Empty<Vector3>(), _posB = Array.Empty<Vector3>(), _sclA = Array.Empty<Vector3>(), _sclB = Array.Empty<Vector3>();
    /// <summary>
    /// Bit mask per bone telling which channels of the buffer are valid: 1 rotation, 2 position, 4
    /// scale. A mask of 5 means rotation and scale, and the position entry must not be read.
    /// </summary>
    byte[] _hasA = Array.Empty<byte>(), _hasB = Array.Empty<byte>();
    // The pose of a state's blend clip, mixed into A or B as each is sampled.
    Quaternion[] _rotC = Array.Empty<Quaternion>();
    Vector3[] _posC = Array.Empty<Vector3>(), _sclC = Array.Empty<Vector3>();
    byte[] _hasC = Array.Empty<byte>();
    /// <summary>
    /// For each clip, the bone slot of each of its curves, by curve index, so sampling needs no
    /// name lookups.
    /// </summary>
    readonly Dictionary<AnimationClip, int[]> _binding = new();
    readonly List<Transform> _posed = new();

    /// <summary>
    /// _next is set only while a fade runs, and only when _current is set too; Finish relies on
    /// that.
    /// </summary>
    AnimatorState? _current, _next;
    /// <summary>
    /// Clip seconds of the current and the next state, then the seconds of fade elapsed and its
    /// full length. The clip times follow the playback speed, the fade does not.
    /// </summary>
    float _time, _nextTime, _fade, _fadeLength;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            // Before Awake the controller is only stored, and Awake binds it. Setting it later
            // rebinds at once, which resets the parameters and starts over from the default state.
            if (Awoken) Bind();
        }
    }

    /// <summary>Overall playback speed.</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorState? CurrentState => _current;
    public string CurrentStateName => _current?.Name ?? "";
    public bool IsInTransition => _next != null;
    public AnimatorState? NextState => _next;

    /// <summary>Seconds into the current state's clip, counting loops.</summary>
    public float StateTime => _time;

    /// <summary>Time through the current state in clip lengths (1 = one pass).</summary>
    public float NormalizedTime => _current?.Clip is { } c ? _time / c.Length : 0f;

    protected override void Awake() => Bind();

    // Components added after the animator (the runner gets most of its own then) are looked up at the first frame.
    protected override void Start() => LookUpEvents();

    /// <summary>
    /// An event calls its method on each component here by name; the first lookup is reflection and allocates
    /// (for a component without the method too), so it happens now rather than on the frame the event first fires.
    /// </summary>
    void LookUpEvents()
    {
        if (_controller == null) return;
        foreach (var s in _controller.States)
            foreach (var clip in (ReadOnlySpan<AnimationClip?>)[s.Clip, s.BlendClip])
                if (clip != null)
                    foreach (var e in clip.Events)
                        foreach (var component in Owner.ComponentList)
                            MethodCache.Find(component.GetType(), e.Function);
    }

    protected override void OnEnable() => World.Animation.Add(this);

    protected override void OnDisable() => World.Animation.Remove(this);

    void Bind()
    {
        var c = _controller;
        _index.Clear();
        _binding.Clear();
        // Drops the states without calling their exit hooks. With a null controller this leaves
        // nothing to play, so Animate returns at once.
        _current = _next = null;
        if (c == null) return;
        _values = new float[c.Parameters.Count];
        _types = new AnimatorParameterType[c.Parameters.Count];
        for (int i = 0; i < c.Parameters.Count; i++)
        {
            var p = c.Parameters[i];
            _index[p.Name] = i;
            _types[i] = p.Type;
            // A trigger starts unset, whatever default was declared for it.
            _values[i] = p.Type == AnimatorParameterType.Trigger ? 0f : p.Default;
        }

        var names = new List<string>();
        var clips = new List<AnimationClip>();
        foreach (var s in c.States)
        {
            // States may share a clip, and it is bound only once.
            if (s.Clip != null && !clips.Contains(s.Clip)) clips.Add(s.Clip);
            if (s.BlendClip != null && !clips.Contains(s.BlendClip)) clips.Add(s.BlendClip);
        }
        // Collects the distinct bone names over all clips; a name's position in this list becomes
        // its slot everywhere.
        foreach (var clip in clips)
            foreach (var curve in clip.Curves)
                if (!names.Contains(curve.Bone)) names.Add(curve.Bone);
        LookUpEvents();
        int n = names.Count;
        _bones = new Transform?[n];
        // Reserves room for every bone now, so that filling the list in Pose does not have to grow
        // it.
        if (_posed.Capacity < n) _posed.Capacity = n;
        _restRot = new Quaternion[n]; _restPos = new Vector3[n]; _restScale = new Vector3[n];
        _rotA = new Quaternion[n]; _rotB = new Quaternion[n];
        _posA = new Vector3[n]; _posB = new Vector3[n]; _sclA = new Vector3[n]; _sclB = new Vector3[n];
        _hasA = new byte[n]; _hasB = new byte[n];
        _rotC = new Quaternion[n]; _posC = new Vector3[n]; _sclC = new Vector3[n]; _hasC = new byte[n];
        for (int i = 0; i < n; i++)
        {
            var bone = FindBone(Transform, names[i]);
            _bones[i] = bone;
            // A bone that is not found keeps its slot with a null entry. Its curves are still
            // sampled, but Pose skips it.
            if (bone == null) continue;
            // Rest is whatever local transform the bone has at the moment of binding.
            _restRot[i] = bone.LocalRotation;
            _restPos[i] = bone.LocalPosition;
            _restScale[i] = bone.LocalScale;
        }
        foreach (var clip in clips)
        {
            // If the clips' bones were gathered as Hips, Leg, Arm, a clip with curves for Arm and
            // Hips gets the map 2, 0.
            var map = new int[clip.Curves.Count];
            for (int k = 0; k < map.Length; k++) map[k] = names.IndexOf(clip.Curves[k].Bone);
            _binding[clip] = map;
        }
        // Comes last because entering fires the events at time 0 and the enter hooks, which may
        // already use parameters and states.
        if (c.DefaultState != null) Enter(c.DefaultState);
    }

    static Transform? FindBone(Transform root, string name)
    {
        // Searches depth first, starting with the root itself, so of several objects with the same
        // name the first one met wins.
        if (root.Owner.Name == name) return root;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var found = FindBone(root.GetChild(i), name);
            if (found != null) return found;
        }
        return null;
    }

    // --- parameters ---

    int Slot(string name, AnimatorParameterType type)
    {
        // The type must match as well as the name: SetFloat on an Int parameter is refused like an
        // unknown name. Setters then do nothing, and getters return 0 or false.
        if (_index.TryGetValue(name, out int i) && _types[i] == type) return i;
        if (_warned.Add(name)) Log.Warning($"{Owner.Name}: the animator has no {type.ToString().ToLowerInvariant()} parameter '{name}'.");
        return -1;
    }

    public void SetFloat(string name, float value) { int i = Slot(name, AnimatorParameterType.Float); if (i >= 0) _values[i] = value; }
    /// <summary>
    /// The value is kept as a float, which is exact for whole numbers up to 16,777,216 either side
    /// of zero.
    /// </summary>
    public void SetInteger(string name, int value) { int i = Slot(name, AnimatorParameterType.Int); if (i >= 0) _values[i] = value; }
    public void SetBool(string name, bool value) { int i = Slot(name, AnimatorParameterType.Bool); if (i >= 0) _values[i] = value ? 1f : 0f; }
    /// <summary>
    /// Stays set until a transition that tests it is taken, or until ResetTrigger.
    /// </summary>
    public void SetTrigger(string name) { int i = Slot(name, AnimatorParameterType.Trigger); if (i >= 0) _values[i] = 1f; }
    public void ResetTrigger(string name) { int i = Slot(name, AnimatorParameterType.Trigger); if (i >= 0) _values[i] = 0f; }
    public float GetFloat(string name) { int i = Slot(name, AnimatorParameterType.Float); return i >= 0 ? _values[i] : 0f; }
    public int GetInteger(string name) { int i = Slot(name, AnimatorParameterType.Int); return i >= 0 ? (int)_values[i] : 0; }
    public bool GetBool(string name) { int i = Slot(name, AnimatorParameterType.Bool); return i >= 0 && _values[i] != 0f; }
    public bool IsTriggerSet(string name) { int i = Slot(name, AnimatorParameterType.Trigger); return i >= 0 && _values[i] != 0f; }
    /// <summary>
    /// Ignores the type and logs no warning, so it suits probing for optional parameters.
    /// </summary>
    public bool HasParameter(string name) => _index.ContainsKey(name);

    // --- playing ---

    /// <summary>Switches to a state at once, from its start.</summary>
    public void Play(string stateName)
    {
        // A missing controller and an unknown state name both end in this exception, before
        // anything has changed.
        var s = _controller?.FindState(stateName) ?? throw new ArgumentException($"No state '{stateName}'.", nameof(stateName));
        var old = _current;
        _next = null;
        if (old != null) Exit(old);
        Enter(s);
    }

    /// <summary>Fades from what plays now into a state over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds)
    {
        var s = _controller?.FindState(stateName) ?? throw new ArgumentException($"No state '{stateName}'.", nameof(stateName));
        Begin(s, seconds);
    }

    void Enter(AnimatorState s)
    {
        _current = s;
        _time = 0f;
        // Starting from -1 makes the range (-1, 0], so events placed at exactly 0 fire on entry.
        FireEvents(s, -1f, 0f);
        foreach (var h in s.Hooks) h.OnStateEnter(this, s);
    }

    void Exit(AnimatorState s)
    {
        foreach (var h in s.Hooks) h.OnStateExit(this, s);
    }

    void Begin(AnimatorState destination, float fade)
    {
        // With nothing to fade from, or no fade time, this is a cut: the exit hooks run first, for
        // the incoming state of a running fade and then for the current one, and the destination
        // is entered after them.
        if (_current == null || fade <= 0f)
        {
            var old = _current;
            if (_next != null) { Exit(_next); _next = null; }
            if (old != null) Exit(old);
            Enter(destination);
            return;
        }
        if (_next != null) Finish();   // a new transition cuts the running fade short
        // The destination runs beside the current state from here on. Its enter hooks run now, at
        // the start of the fade, while the old state's exit hooks wait for Finish.
        _next = destination;
        _nextTime = 0f;
        _fade = 0f;
        _fadeLength = fade;
        FireEvents(destination, -1f, 0f);
        foreach (var h in destination.Hooks) h.OnStateEnter(this, destination);
    }

    void Finish()
    {
        var old = _current!;
        // The incoming state takes over with the time it has already played, so its clip does not
        // restart. This happens before Exit, so exit hooks see the new state as current.
        _current = _next;
        _time = _nextTime;
        _next = null;
        Exit(old);
    }

    float StateSpeed(AnimatorState s)
    {
        float speed = s.Speed * Speed;
        // The parameter multiplies the two speeds: state 1, animator 1.5 and parameter 2 give 3. A
        // name the controller does not have leaves the speed unchanged.
        if (s.SpeedParameter != null && _index.TryGetValue(s.SpeedParameter, out int i)) speed *= _values[i];
        return speed;
    }

    bool Holds(AnimatorTransition t)
    {
        // All conditions must hold, and an empty list passes. A condition on an unknown parameter
        // fails the transition.
        foreach (var c in t.Conditions)
        {
            if (!_index.TryGetValue(c.Parameter, out int i)) return false;
            float v = _values[i];
            bool ok = c.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                ConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        // Measured on the current state: with a 2 s clip and an exit time of 0.75 it opens at 1.5
        // s. A state without a clip stays at 0, so any exit time above 0 keeps it waiting.
        if (t.HasExitTime && NormalizedTime < t.ExitTime) return false;
        return true;
    }

    void Consume(AnimatorTransition t)
    {
        // Resets only the triggers of the transition being taken; others stay set for later.
        // Callers do this before Begin, so a trigger set again by an enter hook survives.
        foreach (var c in t.Conditions)
            if (_index.TryGetValue(c.Parameter, out int i) && _types[i] == AnimatorParameterType.Trigger) _values[i] = 0f;
    }

    bool TryTransition()
    {
        if (_controller == null || _current == null) return false;
        // Transitions from any state come first and may interrupt a running fade. In both lists
        // the first one that holds wins, and at most one is taken per call.
        foreach (var t in _controller.AnyStateTransitions)
        {
            if (!t.CanTransitionToSelf && (t.Destination == _current || t.Destination == _next)) continue;
            if (!Holds(t)) continue;
            Consume(t);
            Begin(t.Destination, t.Duration);
            return true;
        }
        if (_next != null) return false;   // a fade in progress finishes first
        foreach (var t in _current.Transitions)
        {
            if (!Holds(t)) continue;
            Consume(t);
            Begin(t.Destination, t.Duration);
            return true;
        }
        return false;
    }

    /// <summary>Advances by <paramref name="dt"/> seconds and poses the bones (the animation stage calls it).</summary>
    internal void Animate(float dt)
    {
        if (_current == null) return;
        TryTransition();

        var cur = _current;
        // Events are fired for the span between the old and the new time, so the old one must be
        // kept.
        float before = _time;
        _time += dt * StateSpeed(cur);
        FireEvents(cur, before, _time);
        foreach (var h in cur.Hooks) h.OnStateUpdate(this, cur);
        if (_current != cur) return;   // an event or hook switched states

        if (_next != null)
        {
            var nxt = _next;
            float nb = _nextTime;
            _nextTime += dt * StateSpeed(nxt);
            FireEvents(nxt, nb, _nextTime);
            // Counts plain frame time, so a fast or slow state does not change how long the fade
            // takes. Once it is complete, Finish runs before Pose, which then samples only the new
            // state.
            _fade += dt;
            if (_fade >= _fadeLength) Finish();
        }

        Pose();
    }

    void FireEvents(AnimatorState s, float from, float to)
    {
        // Only the main clip's events fire; a blend clip adds to the pose alone.
        var clip = s.Clip;
        // A clip that stands still or runs backwards fires nothing.
        if (clip == null || clip.Events.Count == 0 || to <= from) return;
        float len = clip.Length;
        // Each pass through the clip fires each event once: events in (from, to], and at 0 on entry.
        if (!clip.Loop)
        {
            foreach (var e in clip.Events)
                if (e.Time > from && e.Time <= to && e.Time <= len) Owner.SendEvent(e.Function, e.Argument);
            return;
        }
        // State time keeps growing over loops, so a step can span several passes. With a 1 s clip,
        // going from 0.9 to 1.1 visits passes 0 and 1: an event at 0.95 fires in the first, one at
        // 0 in the second, at 1.0.
        int firstPass = from < 0f ? 0 : (int)MathF.Floor(from / len);
        int lastPass = (int)MathF.Floor(to / len);
        // At most 8 passes are handled per call; events of further passes in a very long step are
        // dropped.
        for (int pass = firstPass; pass <= lastPass && pass - firstPass < 8; pass++)
        {
            float offset = pass * len;
            foreach (var e in clip.Events)
            {
                float at = offset + e.Time;
                if (at > from && at <= to) Owner.SendEvent(e.Function, e.Argument);
            }
        }
    }

    void Sample(AnimatorState s, float time, Quaternion[] rot, Vector3[] pos, Vector3[] scl, byte[] has)
    {
        var clip = s.Clip;
        // An empty mask makes the mix treat every channel as resting, so fading to a state without
        // a clip eases the bones to their rest pose.
        if (clip == null) { Array.Clear(has); return; }
        // A looping 2 s clip at 5 s is sampled at 1 s, while a clip that does not loop holds its
        // end.
        float t = clip.Loop ? time % clip.Length : MathF.Min(time, clip.Length);
        // The remainder of a negative time is negative: -0.5 s in a looping 2 s clip becomes 1.5
        // s.
        if (t < 0f) t += clip.Length;
        SampleClip(clip, t, rot, pos, scl, has);

        if (s.BlendClip is not { } blend || !_index.TryGetValue(s.BlendParameter!, out int p)) return;
        // BlendWith only accepts a full value above 0, so the division is sound. A parameter of 3
        // with a full value of 6 gives 0.5.
        float w = MathEx.Clamp01(_values[p] / s.BlendFull);
        if (w <= 0f) return;
        // The blend clip plays at the same point of its own cycle, so two run cycles stay in step.
        SampleClip(blend, t / clip.Length * blend.Length, _rotC, _posC, _sclC, _hasC);
        for (int i = 0; i < _bones.Length; i++)
        {
            int a = has[i], b = _hasC[i];
            if ((a | b) == 0) continue;
            // A channel only one clip animates is mixed with the rest pose. With masks 1 and 3 the
            // rotation goes from clip to clip, the position from rest to the blend clip, and the
            // resulting mask is 3.
            if (((a | b) & 1) != 0)
                rot[i] = Quaternion.Slerp((a & 1) != 0 ? rot[i] : _restRot[i], (b & 1) != 0 ? _rotC[i] : _restRot[i], w);
            if (((a | b) & 2) != 0)
                pos[i] = Vector3.Lerp((a & 2) != 0 ? pos[i] : _restPos[i], (b & 2) != 0 ? _posC[i] : _restPos[i], w);
            if (((a | b) & 4) != 0)
                scl[i] = Vector3.Lerp((a & 4) != 0 ? scl[i] : _restScale[i], (b & 4) != 0 ? _sclC[i] : _restScale[i], w);
            has[i] = (byte)(a | b);
        }
    }

    void SampleClip(AnimationClip clip, float t, Quaternion[] rot, Vector3[] pos, Vector3[] scl, byte[] has)
    {
        // Clearing the masks is enough: old values stay in the other buffers but are not read
        // without their bit.
        Array.Clear(has);
        // The clip must have been in one of the controller's states at binding, otherwise this
        // lookup throws.
        var map = _binding[clip];
        for (int k = 0; k < map.Length; k++)
        {
            int b = map[k];
            if (b < 0) continue;
            var curve = clip.Curves[k];
            // The count is checked because sampling reads the first key without a test of its own.
            // It also expects the keys in time order, which AnimationClip.Done provides.
            if (curve.Rotations.Count > 0) { rot[b] = BoneCurve.Sample(curve.Rotations, t); has[b] |= 1; }
            if (curve.Positions.Count > 0) { pos[b] = BoneCurve.Sample(curve.Positions, t); has[b] |= 2; }
            if (curve.Scales.Count > 0) { scl[b] = BoneCurve.Sample(curve.Scales, t); has[b] |= 4; }
        }
    }

    void Pose()
    {
        Sample(_current!, _time, _rotA, _posA, _sclA, _hasA);
        float w = 0f;
        if (_next != null)
        {
            Sample(_next, _nextTime, _rotB, _posB, _sclB, _hasB);
            // Begin starts a fade only with a length above 0, so this cannot divide by zero.
            w = MathEx.Clamp01(_fade / _fadeLength);
            // Eases the fade in and out: a quarter of the way gives a weight of about 0.16, half
            // gives 0.5.
            w = w * w * (3f - 2f * w);
        }
        _posed.Clear();
        for (int i = 0; i < _bones.Length; i++)
        {
            var bone = _bones[i];
            if (bone == null) continue;
            // Without a fade the B mask may still hold bits from an earlier one, so it counts only
            // when the weight is above 0.
            int a = _hasA[i], b = w > 0f ? _hasB[i] : 0;
            // Bones that neither state animates are not written, which leaves them to other code.
            if ((a | b) == 0) continue;
            if (((a | b) & 1) != 0)
            {
                var ra = (a & 1) != 0 ? _rotA[i] : _restRot[i];
                var rb = (b & 1) != 0 ? _rotB[i] : _restRot[i];
                bone.SetLocalRotationQuietly(w > 0f ? Quaternion.Slerp(ra, rb, w) : ra);
            }
            if (((a | b) & 2) != 0)
            {
                var pa = (a & 2) != 0 ? _posA[i] : _restPos[i];
                var pb = (b & 2) != 0 ? _posB[i] : _restPos[i];
                bone.SetLocalPositionQuietly(Vector3.Lerp(pa, pb, w));
            }
            if (((a | b) & 4) != 0)
            {
                var sa = (a & 4) != 0 ? _sclA[i] : _restScale[i];
                var sb = (b & 4) != 0 ? _sclB[i] : _restScale[i];
                bone.SetLocalScaleQuietly(Vector3.Lerp(sa, sb, w));
            }
            _posed.Add(bone);
        }
        // The quiet setters are followed by this single call for all bones written this frame,
        // after the last of them is in place.
        Transform.MarkPosed(_posed);
    }
}

/// <summary>Advances every live animator once per frame, after the tweens and before LateUpdate.</summary>
public sealed class AnimationSystem
{
    readonly List<Animator> _animators = new();
    readonly World _world;

    internal AnimationSystem(World world) => _world = world;

    public int Count => _animators.Count;

    internal void Add(Animator a)
    {
        // Keeps an animator from being listed, and so advanced, twice per frame.
        if (!_animators.Contains(a)) _animators.Add(a);
    }

    internal void Remove(Animator a) => _animators.Remove(a);

    internal void Run(float dt)
    {
        // Runs by index because events and hooks inside Animate can enable or disable animators
        // and so change this list, which a foreach would not survive.
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            // An exception from one animator, its hooks included, is reported and the others still
            // run.
            try { a.Animate(dt); }
            catch (Exception e) { _world.ReportException(a, e); }
        }
    }
}
