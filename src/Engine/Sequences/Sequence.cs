using System.Collections;

namespace SwoleSprint.Engine;

/// <summary>Something a timed sequence can yield on: asked once per frame whether to keep waiting.</summary>
public interface IWaitInstruction
{
    bool KeepWaiting { get; }
}

/// <summary>Waits while a condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : IWaitInstruction
{
    public bool KeepWaiting => condition();
}

/// <summary>Waits until a condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : IWaitInstruction
{
    public bool KeepWaiting => !condition();
}

/// <summary>
/// A running timed sequence (an <see cref="IEnumerator"/>). It yields <c>null</c> to wait one frame,
/// an <see cref="IWaitInstruction"/> to wait on it, another <see cref="Sequence"/> to wait for its end,
/// or an <see cref="IEnumerator"/> to run it inline.
/// </summary>
public sealed class Sequence : IWaitInstruction
{
    // The routine running now; the ones it runs inline wait under it, on a stack made only when one nests.
    IEnumerator? _top;
    Stack<IEnumerator>? _below;
    object? _waitingOn;
    internal int LastStepFrame = -1;

    internal Sequence(Component? owner, IEnumerator routine) => Begin(owner, routine);

    /// <summary>Nobody holds this sequence: it is reused once it ends.</summary>
    internal bool Reused;

    internal void Begin(Component? owner, IEnumerator routine)
    {
        Owner = owner;
        _top = routine;
        _waitingOn = null;
        LastStepFrame = -1;
        IsRunning = true;
    }

    public Component? Owner { get; private set; }
    public bool IsRunning { get; private set; }

    bool IWaitInstruction.KeepWaiting => IsRunning;

    public void Stop()
    {
        IsRunning = false;
        _top = null;
        _below?.Clear();
        _waitingOn = null;
    }

    /// <summary>An ended reused sequence lets go of its owner too, so a spare holds no scene.</summary>
    internal void Release()
    {
        Stop();
        Owner = null;
    }

    /// <summary>Runs until the next wait; false once the sequence is over.</summary>
    internal bool Step(int frame)
    {
        LastStepFrame = frame;
        while (IsRunning)
        {
            if (_waitingOn != null)
            {
                if (_waitingOn is IWaitInstruction w && w.KeepWaiting) return true;
                _waitingOn = null;
            }
            var top = _top!;
            if (!top.MoveNext())
            {
                if (!IsRunning) return false;    // stopped from inside
                if (_below is not { Count: > 0 }) { _top = null; _waitingOn = null; IsRunning = false; return false; }
                _top = _below.Pop();
                continue;
            }
            if (!IsRunning) return false;
            switch (top.Current)
            {
                case null:
                    _waitingOn = NextFrame.Instance;
                    return true;
                case Sequence s when s == this:
                    throw new InvalidOperationException("A sequence cannot wait for itself.");
                case IWaitInstruction w:
                    _waitingOn = w;
                    return true;
                case IEnumerator nested:
                    (_below ??= new Stack<IEnumerator>(2)).Push(top);
                    _top = nested;
                    continue;
                default:
                    _waitingOn = NextFrame.Instance;
                    return true;
            }
        }
        return false;
    }

    /// <summary>Yielded <c>null</c>: done waiting at the next frame it is asked.</summary>
    sealed class NextFrame : IWaitInstruction
    {
        internal static readonly NextFrame Instance = new();
        public bool KeepWaiting => false;
    }
}
