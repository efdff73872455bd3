using System.Numerics;
using SwoleSprint.Content.Levels;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Content.Tests.Finish;

/// <summary>What one throw down a shipped level's road came to.</summary>
public sealed record ThrowResult(int Level, int Power, int Mark, float Multiplier, IReadOnlyList<float> Broken, float RestZ, float MarkZ, float WallZ, int Gold);

/// <summary>
/// Throws the boss of a shipped level at a given power and arrow angle, the way the duel does, and records the
/// walls it breaks in order, where it comes to rest and the level's multiplier.
/// </summary>
public static class ThrowProbe
{
    public static ThrowResult Throw(int level, int power, float angle, int? wallOpen = null, float seconds = 7f)
    {
        using var host = new HeadlessHost(seed: 1);
        var prefs = host.World.Prefs;
        prefs.SetInt(SaveDataName.POWERLEVEL, power);
        if (wallOpen is int w) prefs.SetInt(SaveDataName.WALL_OPEN, w);
        LevelScene scene = null!;
        host.World.Scenes.Register(level, $"Level {level}", world => scene = LevelScenes.Build(world, level)!);
        host.World.Scenes.LoadNow(level);
        host.Step(3);

        var duel = scene.End.Duel;
        scene.Runner.Transform.Position = scene.Finish.Transform.Position + new Vector3(0f, 0f, 1f);
        scene.KeyWalls.Root.SetActive(true);
        duel.Finish();
        host.RunFor(0.3f);
        var bar = scene.End.HoldBar!;
        bar.arrow!.Transform.LocalRotation = MathEx.Euler(0f, 0f, angle);
        var centre = host.World.Input.ScreenSize * 0.5f;
        host.Input.Press(0, centre);
        host.Step();
        host.Input.Release(0);

        var walls = scene.End.BrickWalls;
        var broken = new List<float>();
        var seen = new bool[walls.Count];
        int gold0 = prefs.GetInt(SaveDataName.TOTAL_GOLD, 0);
        // Game time, not frames: the smash's hit pauses and slow motion stretch the frames it takes.
        float until = host.World.Clock.Now + seconds + 1f;
        for (int i = 0; i < 100_000 && host.World.Clock.Now < until; i++)
        {
            host.Step();
            for (int k = 0; k < walls.Count; k++)
                if (!seen[k] && walls[k].actv) { seen[k] = true; broken.Add(walls[k].rate); }
        }
        int mark = duel.FlightIndex;
        float markZ = scene.RoadEnd.Datas[mark].Transform.Position.Z;
        float wallZ = walls.FirstOrDefault(x => MathF.Abs(x.Transform.Position.Z - markZ) < 3f)?.Transform.Position.Z ?? float.NaN;
        return new ThrowResult(level, power, mark, CanvasManager.instance.multi, broken, duel.BossRigid!.Position.Z, markZ, wallZ,
            prefs.GetInt(SaveDataName.TOTAL_GOLD, 0) - gold0);
    }
}
