using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>Hides the steering hint once the run starts; it is shown once per run of the game.</summary>
public sealed class SteerHint : Component
{
    /// <summary>Set once the hint has been seen to the start of a run.</summary>
    public static bool Shown { get; private set; }

    protected override void Update()
    {
        if (InputAndMove.Instance is not { MoveForward: true }) return;
        Shown = true;
        Owner.SetActive(false);
    }
}
