namespace SwoleSprint.Engine;

/// <summary>
/// Runs every live tween once per frame, after the timed sequences, and keeps the pool of tween bodies.
/// Tweens run in the order they were made, so of two tweens writing the same value the newer one wins.
/// A tween made while the runner runs (in a callback) first moves in the next frame; a 0 s one applies at once.
/// Finished and killed tweens go back to the pool at the end of the next run; their handles go inert then.
/// </summary>
public sealed class TweenRunner
{
    readonly List<TweenCore> _tweens = new(256);
    readonly Stack<TweenCore> _pool = new(256);
    readonly Stack<TweenPath> _paths = new();
    int _live;
    int _retired;

    /// <summary>Tweens waiting out their delay or moving.</summary>
    public int Count => _live;

    /// <summary>Tween bodies in the pool, ready for reuse.</summary>
    public int PooledCount => _pool.Count;

    /// <summary>Fills the pool up to <paramref name="count"/> bodies, so that a burst of new tweens allocates nothing.</summary>
    public void Reserve(int count)
    {
        while (_pool.Count + _tweens.Count < count) _pool.Push(new TweenCore(this));
        if (_tweens.Capacity < count) _tweens.Capacity = count;
    }

    internal TweenPath TakePath() => _paths.Count > 0 ? _paths.Pop() : new TweenPath();

    /// <summary>Kills every tween of a target (a transform and its scene object count as one); returns how many.</summary>
    /// <param name="complete">Jump each to its end value and fire its completion first.</param>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        object key = TweenCore.KeyOf(target)!;
        int killed = 0;
        // Tweens started by completion callbacks here are new and are left running.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var core = _tweens[i];
            if (!core.IsLive || !core.HasKey(key)) continue;
            killed++;
            if (complete) core.Finish();
            else Retire(core, TweenState.Killed);
        }
        return killed;
    }

    /// <summary>Kills every live tween; returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        int killed = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var core = _tweens[i];
            if (!core.IsLive) continue;
            killed++;
            if (complete) core.Finish();
            else Retire(core, TweenState.Killed);
        }
        return killed;
    }

    internal TweenCore Rent(TweenKind kind)
    {
        var core = _pool.Count > 0 ? _pool.Pop() : new TweenCore(this);
        core.Reset(kind);
        return core;
    }

    /// <summary>Puts a configured tween to work; a 0 s one applies and completes here and now.</summary>
    internal TweenHandle Launch(TweenCore core)
    {
        _tweens.Add(core);
        _live++;
        if (core.DurationOrSpeed <= 0f)
        {
            core.Finish();
            core.FinishedOnCreate = true;
        }
        return new TweenHandle(core);
    }

    internal void Retire(TweenCore core, TweenState state)
    {
        if (core.State != TweenState.Live) return;
        core.State = state;
        _live--;
        _retired++;
    }

    internal void Run(float scaledDelta, float unscaledDelta)
    {
        int count = _tweens.Count;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var core = _tweens[i];
                if (!core.IsLive) continue;
                try
                {
                    core.Advance(core.Unscaled ? unscaledDelta : scaledDelta);
                }
                catch (Exception e)
                {
                    Retire(core, TweenState.Killed);
                    var world = World.Current;
                    if (world == null) throw;
                    world.ReportException(core.Target, e);
                }
            }
        }
        finally
        {
            if (_retired > 0) Recycle();
        }
    }

    /// <summary>Returns finished tweens to the pool, keeping the rest in their order.</summary>
    void Recycle()
    {
        int kept = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var core = _tweens[i];
            if (core.IsLive)
            {
                _tweens[kept++] = core;
                continue;
            }
            core.Clear();
            if (core.GiveBackPath() is { } path) _paths.Push(path);
            _pool.Push(core);
        }
        _tweens.RemoveRange(kept, count - kept);
        _retired = 0;
    }
}
