/*
 * Runs levels, the laboratory and staged mishaps frame by frame at 60 frames per second, then
 * reads from the world's audio how often each effect was played. Each test gets its own World from
 * Game, so the counts start afresh. Either an AutoplayBot supplies the input or the test calls the
 * game's methods directly. Effects are counted once the frames have run, but music has to be
 * sampled from MusicDirector while they run.
 */
using System.Reflection;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Content.Tests.Audio;

/// <summary>The game's events play their effects and the scenes their music, read from the mixer's record.</summary>
public class SoundEventTests
{
    static int Played(World world, Sfx sfx) => world.Audio.TimesPlayed(SoundBank.Get(sfx));

    /// <summary>
    /// The scenes are registered and the services created before LoadNow, which has the scene's
    /// objects in place on return, so tests can look them up before the first frame. The caller
    /// owns the world and disposes it.
    /// </summary>
    static World Game(int scene)
    {
        var world = new World(seed: 1);
        GameScenes.RegisterAll(world.Scenes);
        GameBootstrap.CreateServices(world);
        world.Scenes.LoadNow(scene);
        return world;
    }

    /// <summary>
    /// One play is enough to pass. Assert.All checks the whole list before failing, so one run
    /// names every silent effect.
    /// </summary>
    static void AssertPlayed(World world, params Sfx[] effects) =>
        Assert.All(effects, sfx => Assert.True(Played(world, sfx) > 0, $"{sfx} never played"));

    [Fact]
    public void Level_1_played_by_the_bot_sounds_its_pickups_and_the_whole_duel_over_the_run_then_the_duel_music()
    {
        using var world = Game(1);
        world.InputSource = new AutoplayBot(world);
        var music = world.FindObjectOfType<MusicDirector>()!;
        var tunes = new List<Tune>();
        bool won = false;
        // The cap is 8000 frames, about 133 seconds of play. A lost run never sets won, so it uses
        // up the frames and fails below.
        for (int i = 0; i < 8000 && !won; i++)
        {
            world.Frame(1f / 60f);
            // A tune is added only when it differs from the last one, which leaves the order of
            // changes and not one entry per frame.
            if (tunes.Count == 0 || tunes[^1] != music.Playing) tunes.Add(music.Playing);
            won = RunSummary.Capture(world).result == RunSummary.Won;
        }
        Assert.True(won);
        world.Frame(1f / 60f);   // the win panel's reward fills from its first frame
        AssertPlayed(world, Sfx.Injector, Sfx.Gem, Sfx.BarTick, Sfx.BarStopBest, Sfx.SlowMotion, Sfx.Punch, Sfx.Throw,
            Sfx.WallSmash, Sfx.Landing, Sfx.WinFanfare, Sfx.RewardCount);
        // Counts cannot be negative, so a sum of zero means that none of the three was played.
        Assert.Equal(0, Played(world, Sfx.LoseSting) + Played(world, Sfx.BarStopRed) + Played(world, Sfx.FallOff));
        // One stop, one throw, one landing; the bar ticked at every zone the arrow crossed.
        Assert.Equal((1, 1, 1), (Played(world, Sfx.BarStopBest), Played(world, Sfx.Throw), Played(world, Sfx.Landing)));
        Assert.True(Played(world, Sfx.BarTick) >= 12, $"{Played(world, Sfx.BarTick)} ticks");
        // Nothing is recorded after the loop, so the laboratory tune must be playing by the frame
        // on which the win is seen.
        Assert.Equal([Tune.Run, Tune.Duel, Tune.Laboratory], tunes);
    }

    [Fact]
    public void Level_20_played_by_the_bot_sounds_every_track_piece_and_the_fights()
    {
        using var world = Game(20);
        var bot = new AutoplayBot(world);
        world.InputSource = bot;
        // Stops on a win or a loss alike, since this test asks only what was heard on the way.
        for (int i = 0; i < 6000 && RunSummary.Capture(world).result == RunSummary.Running; i++) world.Frame(1f / 60f);
        AssertPlayed(world, Sfx.RampTakeOff, Sfx.RampLanding, Sfx.Fan, Sfx.PoleGrab, Sfx.PoleRelease, Sfx.Rope, Sfx.IceSlide,
            Sfx.WallScrape, Sfx.Chicken, Sfx.Strike, Sfx.EnemyKnockOut);
        Assert.Equal(Played(world, Sfx.Strike), Played(world, Sfx.EnemyKnockOut));
    }

    [Fact]
    public void The_laboratory_sounds_the_buy_the_injector_its_injection_the_buttons_and_the_cuffs_over_its_music()
    {
        using var world = Game(GameScenes.Laboratory);
        world.InputSource = new AutoplayBot(world, levels: 3);
        var music = world.FindObjectOfType<MusicDirector>()!;
        bool labTune = false;
        for (int i = 0; i < 1200 && world.Scenes.ActiveIndex == GameScenes.Laboratory; i++)
        {
            world.Frame(1f / 60f);
            // One frame with the tune is enough, whatever plays before or after it.
            labTune |= music.Playing == Tune.Laboratory;
        }
        // Also catches a run that used up its 1200 frames, 20 seconds, without leaving the
        // laboratory.
        Assert.Equal(GameScenes.FirstLevel, world.Scenes.ActiveIndex);
        Assert.True(labTune);
        AssertPlayed(world, Sfx.Buy, Sfx.LabPickup, Sfx.Inject, Sfx.Swell, Sfx.Button, Sfx.CuffsBurst);
        Assert.Equal(4, Played(world, Sfx.CuffsBurst));
    }

    /// <summary>
    /// Each key must match a case of the switch below; an unmatched one would stage nothing and
    /// only let the world run.
    /// </summary>
    public static TheoryData<string, Sfx[]> Mishaps => new()
    {
        { "fall", [Sfx.FallOff, Sfx.LoseSting] },
        { "knocked down", [Sfx.RunnerKnockOut, Sfx.LoseSting] },
        { "struck", [Sfx.RunnerHit] },
        { "block", [Sfx.Block] },
        { "fire", [Sfx.FireStrike] },
        { "ice", [Sfx.IceStrike] },
        { "gold wall", [Sfx.WallSmash, Sfx.GoldCoins, Sfx.Coin] },
        { "red stop", [Sfx.BarStopRed] },
    };

    [Theory]
    [MemberData(nameof(Mishaps))]
    public void What_the_bot_never_does_in_a_level_sounds_too(string what, Sfx[] expected)
    {
        using var world = Game(2);
        // One frame runs before anything is staged, so the mishap meets a scene already under way.
        world.Frame(1f / 60f);
        var hub = world.FindObjectOfType<InteractionSystem>()!;
        var enemy = world.FindObjectsOfType<EnemyController>().First(e => !e.isBoss);
        var ice = hub.GetComponent<IceOrFire>()!;
        switch (what)
        {
            case "fall": hub.PlayerDead(true); break;
            case "knocked down": hub.PlayerDead(false); break;
            // KillMe is handed over as a sequence, so it plays out during the frames run at the
            // end.
            case "struck": hub.StartSequence(hub.KillMe()); break;
            case "block":
                // The block comes to the runner.
                world.FindObjectsOfType<Collider>().First(c => c.CompareTag(GameTags.Block)).Transform.Position = hub.Transform.Position;
                break;
            case "fire": ice.isFire = true; ice.SetIceOrFireEffect(enemy); break;
            case "ice": ice.isIce = true; ice.SetIceOrFireEffect(enemy); break;
            case "gold wall":
                var wall = world.FindObjectsOfType<BrickWaillController>().First();
                wall.isGold = true;
                // As the thrown boss's body enters it.
                var boss = world.FindObjectsOfType<Collider>().First(c => c.CompareTag(GameTags.Boss));
                // The handler is not public, hence the reflection. Calling it directly leaves the
                // physics out, and renaming it makes this line throw.
                typeof(BrickWaillController).GetMethod("OnTriggerEnter", BindingFlags.NonPublic | BindingFlags.Instance)!.Invoke(wall, [boss]);
                break;
            case "red stop":
                var bar = world.FindObjectOfType<HoldBar>(includeInactive: true)!;
                // No frame passes between placing the arrow and stopping the bar, so the stop is
                // judged at exactly 47 degrees.
                bar.arrow!.Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, 47f);
                bar.StopAnim();
                break;
        }
        // Two seconds give sequences, contacts and delayed sounds time to happen before the counts
        // are read.
        for (int i = 0; i < 120; i++) world.Frame(1f / 60f);
        AssertPlayed(world, expected);
    }
}
