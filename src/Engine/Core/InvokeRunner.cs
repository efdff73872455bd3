/*
 * Keeps a list of named method calls, each with a due time on the world's scaled game clock.
 * Schedule adds to it, and Run takes out what has come due, then makes those calls in the order
 * they were scheduled, not by due time. Time stands still for it while the clock is paused.
 */
namespace SwoleSprint.Engine;

/// <summary>Delayed and repeating calls of a component's method by name, on the game clock.</summary>
public sealed class InvokeRunner
{
    struct Entry
    {
        public Component Target;
        public string Method;
        public double At;
        public float Interval;   // below 0: once
    }

    readonly World _world;
    readonly List<Entry> _entries = new();

    internal InvokeRunner(World world) => _world = world;

    public int Count => _entries.Count;

    /// <summary>
    /// An unknown method name throws here, not when the call comes due. A negative delay counts as
    /// zero, and a call scheduled during Run waits for the next Run.
    /// </summary>
    internal void Schedule(Component target, string method, float delay, float interval)
    {
        if (MethodCache.Find(target.GetType(), method) == null)
            throw new MissingMethodException(target.GetType().Name, method);
        _entries.Add(new Entry { Target = target, Method = method, At = _world.Clock.NowPrecise + Math.Max(0f, delay), Interval = interval });
    }

    internal void Cancel(Component target, string? method) => Remove(target, method, null);

    internal void CancelAllOf(SceneObject obj) => Remove(null, null, obj);

    // Walked by hand, keeping the order: a predicate over the target would be a new closure at every destroy.
    void Remove(Component? target, string? method, SceneObject? obj)
    {
        // Entries that stay slide down over removed ones: dropping B from A, B, C leaves kept at
        // 2, and the tail after A, C is cut.
        int kept = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            bool match = target != null ? e.Target == target && (method == null || e.Method == method) : e.Target.OwnerObject == obj;
            if (!match) _entries[kept++] = e;
        }
        _entries.RemoveRange(kept, _entries.Count - kept);
    }

    internal bool IsPending(Component target, string method)
    {
        foreach (var e in _entries)
            if (e.Target == target && e.Method == method) return true;
        return false;
    }

    /// <summary>
    /// Filled afresh by each Run; cancelling does not take a call out of it.
    /// </summary>
    readonly List<Entry> _due = new();

    internal void Run()
    {
        double now = _world.Clock.NowPrecise;
        _due.Clear();
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.At > now) continue;
            _due.Add(e);
            if (e.Interval >= 0f && e.Target.IsAlive)
            {
                // Steps from the due time, not from now, so a late repeat catches up one call per
                // Run: due at 1.0 every 0.5, at 2.2 it moves to 1.5.
                e.At += Math.Max(e.Interval, 1e-4f);
                _entries[i] = e;
            }
            else _entries.RemoveAt(i--);
        }
        // Calls run after the bookkeeping, so a call may schedule or cancel freely.
        foreach (var e in _due)
        {
            if (!e.Target.IsAlive) continue;
            try { MethodCache.TryCall(e.Target, e.Method, null); }
            catch (System.Reflection.TargetInvocationException tie) { _world.ReportException(e.Target, tie.InnerException ?? tie); }
        }
    }
}
