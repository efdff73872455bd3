using System.Collections;

namespace SwoleSprint.Engine;

/// <summary>Steps every running timed sequence once per frame, after Update.</summary>
public sealed class SequenceRunner
{
    readonly World _world;
    readonly List<Sequence> _running = new();
    readonly Stack<Sequence> _spare = new();

    internal SequenceRunner(World world) => _world = world;

    public int Count => _running.Count;

    /// <summary>Starts a sequence that belongs to no component (it ends only by itself or by Stop).</summary>
    public Sequence StartUnowned(IEnumerator routine) => Start(null, routine);

    internal Sequence Start(Component? owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var s = new Sequence(owner, routine);
        Launch(s);
        return s;
    }

    /// <summary>Starts a sequence that belongs to no component and whose handle nobody keeps, on a spare one when there is one.</summary>
    public void StartUnownedReused(IEnumerator routine) => StartReused(null, routine);

    /// <summary>Starts a sequence whose handle nobody keeps, on a spare one when there is one.</summary>
    internal void StartReused(Component? owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        Sequence s;
        if (_spare.Count > 0)
        {
            s = _spare.Pop();
            s.Begin(owner, routine);
        }
        else s = new Sequence(owner, routine) { Reused = true };
        if (Launch(s)) return;
        // Never ran: back to the spares at once (one that ends later leaves with the next sweep).
        s.Release();
        _spare.Push(s);
    }

    /// <summary>False when its owner is inactive and it never ran.</summary>
    bool Launch(Sequence s)
    {
        var owner = s.Owner;
        if (owner != null && !owner.Owner.ActiveInHierarchy)
        {
            Log.Warning($"A timed sequence cannot start on the inactive object '{owner.Name}'.");
            s.Stop();
            return false;
        }
        _running.Add(s);
        s.Step(_world.Clock.FrameCount);   // runs to its first wait at once
        return true;
    }

    internal void Run()
    {
        int frame = _world.Clock.FrameCount;
        bool anyEnded = false;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _running[i];
            if (!s.IsRunning) { anyEnded = true; continue; }
            if (s.LastStepFrame == frame) continue;   // started this frame: first wait is asked next frame
            try
            {
                if (!s.Step(frame)) anyEnded = true;
            }
            catch (Exception e)
            {
                s.Stop();
                anyEnded = true;
                _world.ReportException(s.Owner, e);
            }
        }
        if (anyEnded) Sweep();
    }

    // Drops the ended sequences, keeping the order of the others; reused ones go back to the spares.
    void Sweep()
    {
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var s = _running[i];
            if (s.IsRunning) { _running[kept++] = s; continue; }
            if (s.Reused)
            {
                s.Release();
                _spare.Push(s);
            }
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }

    internal void StopAllOf(Component c)
    {
        foreach (var s in _running)
            if (s.Owner == c) s.Stop();
    }

    internal void StopAllOf(SceneObject obj)
    {
        foreach (var s in _running)
            if (s.Owner != null && s.Owner.OwnerObject == obj) s.Stop();
    }
}
