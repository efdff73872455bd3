using System.Text.Json;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>What a run came to, as the command line's summary prints it.</summary>
public sealed class RunSummary
{
    public const string Running = "running";
    public const string Lost = "lost";
    public const string Finish = "finish";
    public const string Won = "won";

    public int scene { get; init; }
    public string result { get; init; } = Running;
    public float playerLevel { get; init; }
    public int collectedGem { get; init; }
    public int frames { get; init; }
    public int seed { get; init; }

    /// <summary>The state of the level that is running in <paramref name="world"/>.</summary>
    public static RunSummary Capture(World world)
    {
        var hub = world.FindObjectOfType<InteractionSystem>();
        var canvas = world.FindObjectOfType<CanvasManager>();
        return new RunSummary
        {
            scene = world.Scenes.ActiveIndex,
            result = ResultOf(world),
            playerLevel = hub?.LevelController?.characterLevel ?? 0f,
            collectedGem = canvas?.collectedGem ?? 0,
            frames = world.Clock.FrameCount,
            seed = world.Random.Seed,
        };
    }

    /// <summary>"won" once the win panel shows, "lost" once the runner died, "finish" from the finish trigger on, else "running".</summary>
    public static string ResultOf(World world)
    {
        if (world.FindObjectOfType<CanvasManager>() is { WinPanel.ActiveInHierarchy: true }) return Won;
        if (world.FindObjectOfType<InteractionSystem>() is { Dead: true }) return Lost;
        if (world.FindObjectOfType<BossState>() is { end: true }) return Finish;
        return Running;
    }

    public string ToJson() => JsonSerializer.Serialize(this);
}
