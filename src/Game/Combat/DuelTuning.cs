using System.Numerics;

namespace SwoleSprint.Game;

/// <summary>
/// The boss duel: the power bar's swing and zones, the slow motion and pauses around the blow and the flight,
/// how long the win panel waits, and the duel's cameras. The road the boss is thrown down is
/// <see cref="FinishTuning"/>'s.
/// </summary>
public static class DuelTuning
{
    // --- the power bar ---

    /// <summary>The arrow's angle at the start of its swing: the left end of the bar.</summary>
    public const float SwingStart = 50f;
    public const float SwingEnd = -49f;
    public const float SwingSeconds = 1f;

    /// <summary>Lower bounds of zones 0 to 12, their multipliers and results; the arrow's angle must exceed the bound.</summary>
    public static readonly (float Above, float Multiplier, string Result)[] Zones =
    [
        (44f, 0.8f, HoldBar.Red),
        (36.5f, 1.0f, HoldBar.Orange),
        (29.2f, 1.2f, HoldBar.Orange),
        (20.8f, 1.4f, HoldBar.Orange),
        (8f, 1.6f, HoldBar.Green),
        (0.55f, 1.8f, HoldBar.Green),
        (-7.77f, 2.0f, HoldBar.Green),
        (-14.8f, 1.8f, HoldBar.Green),
        (-22.7f, 1.6f, HoldBar.Green),
        (-30.7f, 1.4f, HoldBar.Orange),
        (-37.8f, 1.2f, HoldBar.Orange),
        (-44.9f, 1.0f, HoldBar.Orange),
        (-50f, 0.8f, HoldBar.Red),
    ];

    // --- the blow and the throw ---

    /// <summary>The slow-motion close-up of the final blow.</summary>
    public const float BlowSlowScale = 0.4f;
    public const float BlowSlowSeconds = 0.8f;
    /// <summary>From the throw to the win panel.</summary>
    public const float WinPanelDelay = 7f;
    /// <summary>The furthest road-end mark a throw can reach.</summary>
    public const int MaxFlightIndex = 61;

    /// <summary>Each wall the flying boss breaks freezes the game for a blink.</summary>
    public const float HitPauseSeconds = 0.07f;
    public const float HitPauseScale = 0.05f;
    /// <summary>The walls the boss comes down on run in slow motion.</summary>
    public const float FlightSlowSeconds = 0.9f;
    public const float FlightSlowScale = 0.3f;

    // --- the cameras ---

    /// <summary>The side close-up of the final blow, set on the boss: the runner stands right in front of it.</summary>
    public static readonly CameraSetup CloseUp = new(new Vector3(7f, 3f, -10f), new Vector3(0f, 2.5f, -3f), new Vector3(0.2f, 0.2f, 0.2f), 0.1f);

    /// <summary>The flight camera's damping; its framing places it. Light, so a fast climb is not lost.</summary>
    public static readonly CameraSetup Flight = new(new Vector3(22f, 10f, -42f), Vector3.Zero, new Vector3(0.12f, 0.12f, 0.12f), 0.08f);

    // The sides the duel is filmed from: over the runner's right shoulder on the approach, from the side at the blow.
    public static readonly Vector3 ApproachFrom = new(2.5f, 3.5f, -8f);
    public static readonly Vector3 CloseUpFrom = new(7f, 2.5f, -6f);
    // Above and behind the flying boss, looking down past it at the road it comes down on.
    public static readonly Vector3 FlightFrom = new(4f, 8f, -8f);

    public const int FlightPriority = 40;
    /// <summary>The close-up wins while the blow is struck, and rests below every other camera before and after.</summary>
    public const int CloseUpPriority = 50;
    public const int CloseUpRestPriority = 1;
}
