namespace SwoleSprint.Engine;

/// <summary>Runs every live tween once per frame, after the timed sequences.</summary>
public sealed class TweenRunner
{
    internal void Run(float scaledDelta, float unscaledDelta) { }
}
