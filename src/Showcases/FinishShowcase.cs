using System.Collections;
using System.Numerics;
using SwoleSprint.Content;
using SwoleSprint.Content.Levels;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Showcases;

/// <summary>
/// The end of the first level, played on its own: the runner steps past the finish, walks up to the boss, the
/// power bar stops in the green, and the boss is thrown over the road of multiplier bricks while the game's
/// duel, flight cameras, walls, coins and win panel do the rest. It plays with a purse kept in memory, so saved
/// progress is never touched, and starts over once the win panel has shown.
/// </summary>
public static class FinishShowcase
{
    public const int Level = GameScenes.FirstLevel;
    /// <summary>The power bar's arrow at the tap: the middle of the green, the bar's best zone.</summary>
    public const float StopAngle = -3f;
    /// <summary>Seconds from the finish to the tap: the approach has brought the runner to the boss.</summary>
    public const float TapAt = 1.5f;
    /// <summary>Seconds the win panel shows before the scene starts over.</summary>
    public const float WinPanelSeconds = 3f;
    public const int Gold = 40;

    public static void Build(World world)
    {
        var prefs = ShowcasePrefs.Use(world);
        prefs.SetInt(SaveDataName.LEVEL, Level);
        prefs.SetInt(SaveDataName.TOTAL_GOLD, Gold);
        var level = LevelScenes.Build(world, Level)!;
        new SceneObject("Finish Director").AddComponent<FinishDirector>(d => d.Level = level);
    }
}

/// <summary>Plays the duel as a player would: past the finish, the tap on the bar, and the loop after the win panel.</summary>
public sealed class FinishDirector : Component
{
    public LevelScene? Level;

    /// <summary>The game time of the tap on the power bar, once tapped.</summary>
    public float TappedAt { get; private set; } = float.NaN;

    protected override void Start() => StartSequence(Timeline());

    IEnumerator Timeline()
    {
        if (Level?.Runner is not { } runner) yield break;
        var duel = Level.End.Duel;
        // The run starts as at the first tap, and no later tap starts it again.
        if (SceneObject.FindObjectOfType<StartControl>() is { } start) start.Enabled = false;
        InputAndMove.Instance?.StartRuning();
        // As at the finish trigger: the runner just past it, the key walls shown, the approach started.
        runner.Transform.Position = Level.Finish.Transform.Position + new Vector3(0f, 0f, 1f);
        Level.KeyWalls.Root.SetActive(true);
        duel.Finish();
        var wait = new GameWait();
        yield return wait.For(FinishShowcase.TapAt);
        if (Level.End.HoldBar?.arrow is { } arrow) arrow.Transform.LocalRotation = MathEx.Euler(0f, 0f, FinishShowcase.StopAngle);
        TappedAt = Time.Now;
        duel.BossAttack();
        while (CanvasManager.instance is not { } canvas || canvas.WinPanel is not { ActiveInHierarchy: true }) yield return null;
        yield return wait.For(FinishShowcase.WinPanelSeconds);
        World.Scenes.Reload();
    }
}
