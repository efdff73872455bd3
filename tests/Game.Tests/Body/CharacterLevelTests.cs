/*
 * Checks how the player's level, its label and the enemies' badges stay in step. Each test builds
 * a BodyRig and steps a frame so that the player and managers start, then adds enemies and steps
 * again so that they start and register. It then changes the level through the controller and
 * reads the results at once, without another frame. The rows show the badge rule: an enemy counts
 * as beatable when its level is at most the player's, so a tie goes to the player.
 */
using System.Numerics;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Game.Tests.Body;

public class CharacterLevelTests
{
    public enum Play { None, Pickup, StartLevelUpgrade, BeatFirstEnemy, Block }

    public static TheoryData<string, int?, float[], Play, float, string, string> LevelRows => new()
    {
        // case, saved start level, enemy levels, what happens, player level after,
        // badges before and after ("B" the player can beat it, "S" stronger)
        { "fresh install", null, [0f, 1f], Play.None, 0f, "BS", "BS" },
        { "saved start level", 5, [5f, 6f, 4f], Play.None, 5f, "BSB", "BSB" },
        { "injector pickup", null, [1f, 2f], Play.Pickup, 1f, "SS", "BS" },
        { "start-level upgrade", null, [5f, 6f], Play.StartLevelUpgrade, 5f, "SS", "BS" },
        { "enemy beaten", 15, [12f, 27f, 28f], Play.BeatFirstEnemy, 27f, "BSS", "BBS" },
        { "block", 10, [8f, 9f], Play.Block, 8f, "BB", "BS" },
    };

    [Theory]
    [MemberData(nameof(LevelRows))]
    public void The_player_level_moves_and_every_enemy_badge_follows_it(string @case, int? startLevel, float[] enemyLevels, Play play, float after, string badgesBefore, string badgesAfter)
    {
        // The name only labels the row in the test output; the discard marks it as used.
        _ = @case;
        var saved = startLevel is int s ? new Dictionary<string, int> { ["StartLevel"] = s } : null;
        using var rig = new BodyRig(saved: saved);
        // The player has to start before the enemies, since their first badges are compared with
        // its level.
        rig.Host.Step();
        var enemies = enemyLevels.Select(l => rig.AddEnemy(l)).ToArray();
        rig.Host.Step();
        // A badge that is neither sprite, or missing, shows as "?", so the failing comparison
        // tells which enemy it belongs to.
        string Badges() => string.Concat(enemies.Select(e => rig.BadgeOf(e) == rig.Beatable ? "B" : rig.BadgeOf(e) == rig.Stronger ? "S" : "?"));
        Assert.Equal(badgesBefore, Badges());
        Assert.Equal(enemies, rig.Registry.EnemyLevelControllers);

        var player = rig.Level;
        float levelBefore = player.characterLevel;
        switch (play)
        {
            // Pickup and Block set the field directly, so they must call PlayerLevel to refresh
            // label and badges. The other two methods change the level and refresh in one call.
            case Play.Pickup:
                player.characterLevel += 1;      // as the hub does per injector
                player.PlayerLevel();
                break;
            case Play.StartLevelUpgrade:
                player.PlayerLevelUp(5);
                break;
            case Play.BeatFirstEnemy:
                // The beaten enemy's level is added to the player's: 15 + 12 = 27, which now ties
                // with the second enemy and turns its badge, while 28 stays stronger.
                player.GetOtherLevels(enemies[0]);
                break;
            case Play.Block:
                // The cast drops the fraction, so levels stay whole: 10 × 0.8 gives 8, and 9 would
                // give 7.
                player.characterLevel = (int)(player.characterLevel * 0.8f);
                player.PlayerLevel();
                break;
        }

        Assert.Equal(after, player.characterLevel);
        Assert.Equal($"Lv.{after}", rig.Label.Value);
        Assert.Equal(badgesAfter, Badges());
        for (int i = 0; i < enemies.Length; i++)
            Assert.Equal($"Lv.{enemyLevels[i]}", enemies[i].levelText.Value);
        // Each beaten level makes the whole runner 0.0001 larger per axis.
        float growth = play == Play.BeatFirstEnemy ? (after - levelBefore) * 0.0001f : 0f;
        Assert.True(Vector3.Distance(new Vector3(1f + growth), rig.Root.Transform.LocalScale) < 1e-6f, $"{rig.Root.Transform.LocalScale}");
    }

    /// <summary>
    /// Whether a level is whole is judged before rounding: 3.96 rounds up yet keeps its decimal as
    /// "4.0", while 12 shows none.
    /// </summary>
    [Theory]
    [InlineData(0f, "Lv.0")]
    [InlineData(12f, "Lv.12")]
    [InlineData(150f, "Lv.150")]
    [InlineData(2.5f, "Lv.2.5")]
    [InlineData(7.34f, "Lv.7.3")]
    [InlineData(3.96f, "Lv.4.0")]
    [InlineData(1023f, "Lv.1023")]
    [InlineData(1024f, "Lv.1024")]
    [InlineData(5000f, "Lv.5000")]
    public void Whole_levels_show_without_a_decimal_point_and_fractional_ones_with_one_decimal(float level, string label)
    {
        using var rig = new BodyRig();
        rig.Host.Step();
        var enemy = rig.AddEnemy(level);
        rig.Host.Step();
        Assert.Equal(label, enemy.levelText.Value);
    }

    [Fact]
    public void A_pickup_relabels_the_player_and_every_enemy_without_allocating()
    {
        using var rig = new BodyRig();
        rig.Host.Step();
        for (int i = 0; i < 8; i++) rig.AddEnemy(3f + i * 4f);
        rig.Host.Step();
        var player = rig.Level;
        // One pickup runs before the measurement so that one-time costs of the first call are not
        // counted.
        player.characterLevel += 1;
        player.PlayerLevel();

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The level climbs from 2 to 41 while the enemies stand at 3, 7 and so on up to 31, so the
        // eight badges flip inside the measured loop.
        for (int i = 0; i < 40; i++)
        {
            player.characterLevel += 1;
            player.PlayerLevel();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal("Lv.41", rig.Label.Value);
    }

    [Fact]
    public void The_boss_keeps_its_scene_label_and_level_and_stays_out_of_the_registry()
    {
        using var rig = new BodyRig(saved: new Dictionary<string, int> { ["StartLevel"] = 5 });
        rig.Host.Step();
        var boss = rig.AddEnemy(40f, tag: GameTags.Boss);
        rig.Host.Step();
        // The player reaches 55, above the boss's 40, so an ordinary enemy would have received the
        // beatable badge here.
        rig.Level.PlayerLevelUp(50);
        Assert.False(boss.npc);
        Assert.Equal(40f, boss.characterLevel);
        Assert.Equal("scene label", boss.levelText.Value);
        Assert.Null(rig.BadgeOf(boss));
        Assert.Empty(rig.Registry.EnemyLevelControllers);
        Assert.Equal("Lv.55", rig.Label.Value);
    }
}
