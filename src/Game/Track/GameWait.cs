using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// A wait on the game clock that one timed sequence keeps and reuses, so a looping sequence allocates
/// nothing. Unlike the shared pool's, one dropped with its sequence (a scene load) is simply collected.
/// </summary>
public sealed class GameWait : IWaitInstruction
{
    float _until;

    public GameWait For(float seconds)
    {
        _until = Time.Now + seconds;
        return this;
    }

    public bool KeepWaiting => Time.Now < _until;
}
