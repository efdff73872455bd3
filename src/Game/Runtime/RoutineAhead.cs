using System.Collections;

namespace SwoleSprint.Game;

/// <summary>
/// A timed routine made with its level, before play, and taken when it is first wanted: an iterator method's
/// object is made at the call, so one called in play would make it then. A routine wanted again makes its own.
/// </summary>
public static class RoutineAhead
{
    /// <summary>The routine made ahead, once; null after that.</summary>
    public static IEnumerator? Take(ref IEnumerator? ahead)
    {
        var routine = ahead;
        ahead = null;
        return routine;
    }
}
