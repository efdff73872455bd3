using System.Collections;

namespace SwoleSprint.Game;

/// <summary>
/// A timed routine made with its level, before play, and taken when it is first wanted: an iterator method's
/// object is made at the call, so one called in play would make it then. It serves once, and only the component
/// it was made for (a copy of that component makes its own); a routine wanted again is made anew.
/// </summary>
public struct RoutineAhead
{
    IEnumerator? _routine;
    object? _madeFor;

    public void Make(object owner, IEnumerator routine) => (_routine, _madeFor) = (routine, owner);

    /// <summary>The routine made ahead for <paramref name="owner"/>, once; null after that, or for another owner.</summary>
    public IEnumerator? Take(object owner)
    {
        var routine = ReferenceEquals(owner, _madeFor) ? _routine : null;
        (_routine, _madeFor) = (null, null);
        return routine;
    }
}
