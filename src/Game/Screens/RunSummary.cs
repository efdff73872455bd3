using System.Text.Json;
using System.Text.Json.Serialization;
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
    /// <summary>The saved limb levels ("LeftArm" … "Hips") and the head's count ("HeadStroid").</summary>
    public Dictionary<string, float> limbs { get; init; } = new();
    public int StroidCount { get; init; }

    // What the bot went through, and the progress saved at exit.
    public int levelsPlayed { get; init; }
    public int wins { get; init; }
    public int losses { get; init; }
    /// <summary>The brick-wall multiplier of the last level won.</summary>
    public float multiplier { get; init; }
    /// <summary>Gems banked on leaving the win panels.</summary>
    public int earnedGem { get; init; }
    public int Level { get; init; }
    public int TotalLevel { get; init; }
    public float TotalGem { get; init; }
    public int TotalGold { get; init; }

    // The economy of the bot's run.
    public int labVisits { get; init; }
    public int injections { get; init; }
    public int upgradesBought { get; init; }
    public int variantsBought { get; init; }
    public int goldEarned { get; init; }
    public int gemsEarned { get; init; }

    /// <summary>
    /// The state of the level that is running in <paramref name="world"/>; with a <paramref name="bot"/> that has
    /// left levels, the result is that of the last one it left.
    /// </summary>
    public static RunSummary Capture(World world, AutoplayBot? bot = null)
    {
        var hub = world.FindObjectOfType<InteractionSystem>();
        var canvas = world.FindObjectOfType<CanvasManager>();
        return new RunSummary
        {
            scene = world.Scenes.ActiveIndex,
            result = bot is { LevelsLeft: > 0, LastResult: { } last } ? last : ResultOf(world),
            playerLevel = hub?.LevelController?.characterLevel ?? 0f,
            collectedGem = canvas?.collectedGem ?? 0,
            frames = world.Clock.FrameCount,
            seed = world.Random.Seed,
            levelsPlayed = bot?.LevelsLeft ?? 0,
            wins = bot?.Wins ?? 0,
            losses = bot?.Losses ?? 0,
            multiplier = bot?.LastMultiplier ?? 0f,
            earnedGem = bot?.EarnedGem ?? 0,
            Level = world.Prefs.GetInt(SaveDataName.LEVEL, 1),
            TotalLevel = world.Prefs.GetInt(SaveKeys.TotalLevel, 1),
            TotalGem = world.Prefs.GetFloat(SaveDataName.TOTAL_GEM, 0f),
            TotalGold = world.Prefs.GetInt(SaveDataName.TOTAL_GOLD, 0),
            limbs = LimbLevels(world.Prefs),
            StroidCount = world.Prefs.GetInt(SaveDataName.STEROID_COUNTER, 0),
            labVisits = bot?.LabVisits ?? 0,
            injections = bot?.LabInjections ?? 0,
            upgradesBought = bot?.UpgradesBought ?? 0,
            variantsBought = bot?.VariantsBought ?? 0,
            goldEarned = bot?.GoldEarned ?? 0,
            gemsEarned = bot?.EarnedGem ?? 0,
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

    static Dictionary<string, float> LimbLevels(PreferenceStore prefs) => new()
    {
        [SaveDataName.LEFT_ARM] = prefs.GetInt(SaveDataName.LEFT_ARM, 0),
        [SaveDataName.RIGHT_ARM] = prefs.GetInt(SaveDataName.RIGHT_ARM, 0),
        [SaveDataName.LEFT_LEG] = prefs.GetInt(SaveDataName.LEFT_LEG, 0),
        [SaveDataName.RIGHT_LEG] = prefs.GetInt(SaveDataName.RIGHT_LEG, 0),
        [SaveDataName.HIPS] = prefs.GetInt(SaveDataName.HIPS, 0),
        [SaveDataName.HEAD_STREOID_COUNT] = prefs.GetFloat(SaveDataName.HEAD_STREOID_COUNT, 0f),
    };

    // A save edited by hand may hold NaN or an infinity; JSON has no number for those, so they go as strings.
    static readonly JsonSerializerOptions JsonOptions = new() { NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals };

    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions);
}
