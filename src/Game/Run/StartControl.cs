using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>The level's start control: the first tap (or a steering key, or the tap key) starts the run.</summary>
public sealed class StartControl : Component
{
    bool _started;

    protected override void Update()
    {
        if (_started || InputAndMove.Instance is not { } move) return;
        if (Input.PointerDown || Input.ActionDown(InputAction.Left) || Input.ActionDown(InputAction.Right) || Input.ActionDown(InputAction.Tap))
        {
            _started = true;
            move.StartRuning();
        }
    }
}
