using System.Collections;

namespace SwoleSprint.Engine;

/// <summary>Steps every running timed sequence once per frame, after Update.</summary>
public sealed class SequenceRunner
{
    readonly World _world;
    readonly List<Sequence> _running = new();

    internal SequenceRunner(World world) => _world = world;

    public int Count => _running.Count;

    /// <summary>Starts a sequence that belongs to no component (it ends only by itself or by Stop).</summary>
    public Sequence StartUnowned(IEnumerator routine) => Start(null, routine);

    internal Sequence Start(Component? owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var s = new Sequence(owner, routine);
        if (owner != null && !owner.Owner.ActiveInHierarchy)
        {
            Log.Warning($"A timed sequence cannot start on the inactive object '{owner.Name}'.");
            s.Stop();
            return s;
        }
        _running.Add(s);
        s.Step(_world.Clock.FrameCount);   // runs to its first wait at once
        return s;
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
        if (anyEnded) _running.RemoveAll(static s => !s.IsRunning);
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
