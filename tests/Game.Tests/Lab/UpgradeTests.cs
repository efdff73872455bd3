/*
 * Checks the upgrade panel: its price steps, its captions, what a purchase pays and saves, and
 * when a button can be pressed. Price and Caption are static and are tested without a scene. The
 * other tests save values through ShopRig, wait for the prices to appear, buy through the panel's
 * methods and compare the saves with the labels. AssertBuyable is their shared check of a button's
 * state.
 */
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Game.Tests.Lab;

public class UpgradeTests
{
    /// <summary>
    /// With base 100, step 10 costs 5 × 100 + 5 × 150 = 1250, and step 14 adds 4 × 250 to reach
    /// 2250. The base counts for the first five steps only: base 40 at step 7 gives 200 + 300 =
    /// 500.
    /// </summary>
    [Theory]
    [InlineData(100f, 0, 0f)]
    [InlineData(100f, 1, 100f)]
    [InlineData(100f, 5, 500f)]
    [InlineData(100f, 6, 650f)]     // 150 a step from 6 to 10
    [InlineData(100f, 10, 1250f)]
    [InlineData(100f, 11, 1500f)]   // 250 a step beyond 10
    [InlineData(100f, 14, 2250f)]
    [InlineData(40f, 7, 500f)]
    public void The_upgrade_price_grows_by_the_base_then_150_then_250_a_step(float zero, int step, float price) =>
        Assert.Equal(price, UpgradeButtonManager.Price(zero, step));

    [Theory]
    [InlineData(0, "Level 00")]
    [InlineData(5, "Level 05")]
    [InlineData(9, "Level 09")]
    [InlineData(10, "Level 10")]
    [InlineData(123, "Level 123")]
    public void Captions_pad_one_digit_levels_with_a_zero(int level, string caption) =>
        Assert.Equal(caption, PowerUpButtonsManager.Caption(level));

    [Fact]
    public void A_fresh_panel_shows_the_first_step_of_each_upgrade_after_a_tenth_of_a_second()
    {
        using var rig = new ShopRig(p => p.Float(SaveDataName.TOTAL_GEM, 250f));
        rig.Host.Step();
        // The start-level caption shows the saved player level, which begins at 0, while the other
        // two show their step, which begins at 1.
        Assert.Equal(("Level 00", "Level 01", "Level 01", "250"),
            (rig.StartLevelCaption.Value, rig.PowerCaption.Value, rig.WallCaption.Value, rig.GemText.Value));
        Assert.Equal("", rig.PowerButton.costText!.Value);   // prices come a tenth of a second later

        rig.Host.RunFor(0.15f);
        Assert.Equal(("100", "200", "300"), (rig.StartLevelButton.costText!.Value, rig.PowerButton.costText!.Value, rig.WallButton.costText!.Value));
        AssertBuyable(rig, rig.StartLevelButton, true);
        AssertBuyable(rig, rig.PowerButton, true);
        AssertBuyable(rig, rig.WallButton, false);   // 300 against 250 gems
    }

    [Fact]
    public void Each_upgrade_pays_its_shown_price_and_saves_its_step()
    {
        // The half gem shows that payments keep fractions: the saved amount ends at 8350.5 while
        // the label shows 8350.
        using var rig = new ShopRig(p => p.Float(SaveDataName.TOTAL_GEM, 10_000.5f).Int(SaveDataName.PLAYER_LEVEL_COST, 5));
        new SceneObject("Levels").AddComponent<CharacterLevelControllers>();
        var player = new SceneObject("Player").AddComponent<CharacterLevelController>(c =>
        {
            c.npc = false;
            c.levelText = new SceneObject("Label").AddComponent<WorldText>();
        });
        rig.Host.RunFor(0.2f);

        rig.Panel.StartLevelUp();   // step 5 costs 5 × 100
        Assert.Equal(9_500.5f, rig.Save.Gems);
        Assert.Equal((5, 6), (rig.W.Prefs.GetInt(SaveDataName.PLAYER_LEVEL), rig.W.Prefs.GetInt(SaveDataName.PLAYER_LEVEL_COST)));
        Assert.Equal(5f, player.characterLevel);
        Assert.Equal("650", rig.StartLevelButton.costText!.Value);   // step 6
        // Each purchase adds 5 to the player's level, so two give 10, and step 6 takes 650 from
        // 9500.5.
        rig.Panel.StartLevelUp();
        Assert.Equal("Level 10", rig.StartLevelCaption.Value);
        Assert.Equal((8_850.5f, 10f), (rig.Save.Gems, player.characterLevel));

        rig.Panel.PowerUp();        // step 1 costs 200
        // The saved power runs one above the step in the caption: 3 against Level 02.
        Assert.Equal((3, "Level 02", "400"), (rig.Save.PowerLevel, rig.PowerCaption.Value, rig.PowerButton.costText!.Value));
        rig.Panel.WallUp();         // step 1 costs 300
        Assert.Equal((9, 2, "Level 02"), (rig.W.Prefs.GetInt(SaveDataName.WALL_OPEN), rig.W.Prefs.GetInt(SaveDataName.WALL_LEVEL), rig.WallCaption.Value));
        Assert.Equal(8_350.5f, rig.Save.Gems);
        Assert.Equal("8350", rig.GemText.Value);
    }

    [Theory]
    [InlineData(59, true)]
    [InlineData(60, true)]
    [InlineData(61, false)]
    public void The_wall_stops_opening_past_sixty_segments_whatever_the_gems(int open, bool buyable)
    {
        // The wall opens two segments a step from 7, so 59 open goes with level 27. The huge gem
        // count leaves the limit as the only thing that can shut the button.
        using var rig = new ShopRig(p => p.Float(SaveDataName.TOTAL_GEM, 1e9f).Int(SaveDataName.WALL_OPEN, open).Int(SaveDataName.WALL_LEVEL, (open - 7) / 2 + 1));
        rig.Host.RunFor(0.2f);
        AssertBuyable(rig, rig.WallButton, buyable);
        if (!buyable) return;
        rig.Panel.WallUp();
        // One purchase takes 59 to 61 and 60 to 62, both past the limit.
        AssertBuyable(rig, rig.WallButton, false);
        Assert.Equal(open + 2, rig.W.Prefs.GetInt(SaveDataName.WALL_OPEN));
    }

    [Fact]
    public void Gems_equal_to_the_price_buy_and_one_less_does_not()
    {
        using var rig = new ShopRig(p => p.Float(SaveDataName.TOTAL_GEM, 200f));
        rig.Host.RunFor(0.2f);
        AssertBuyable(rig, rig.PowerButton, true);
        rig.Save.Gems = 199.9f;
        // Setting the gems directly is followed by an explicit refresh, after which 199.9 must
        // fail against 200, so the comparison cannot use a rounded amount.
        rig.Panel.Active();
        AssertBuyable(rig, rig.PowerButton, false);
    }

    /// <summary>
    /// Pressability, sprite and glow have to agree. The sprites are compared by reference, so the
    /// button must use the rig's own two.
    /// </summary>
    static void AssertBuyable(ShopRig rig, UpgradeButtonManager button, bool buyable)
    {
        Assert.Equal(buyable, button.GetComponent<Button>()!.Interactable);
        Assert.Same(buyable ? rig.Active : rig.Inactive, button.image!.Sprite);
        Assert.Equal(buyable, button.upgradeObj!.ActiveSelf);
    }
}
