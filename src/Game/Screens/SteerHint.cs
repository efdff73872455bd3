using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>Hides the steering hint once the run starts; it is shown once per run of the game.</summary>
public sealed class SteerHint : Component
{
    sealed class Seen;

    static readonly WorldSlot<Seen> SeenSlot = new();

    /// <summary>Set once the hint has been seen to the start of a run in the current world.</summary>
    public static bool Shown => SeenSlot.Current != null;

    protected override void Update()
    {
        if (InputAndMove.Instance is not { MoveForward: true }) return;
        SeenSlot.Set(World, new Seen());
        Owner.SetActive(false);
    }
}
