using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Game.Tests.Lab;

public class MarketTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 10)]
    [InlineData(3, 10)]
    [InlineData(4, 20)]
    [InlineData(6, 20)]
    [InlineData(7, 30)]
    [InlineData(9, 30)]
    [InlineData(10, 40)]
    [InlineData(12, 40)]
    [InlineData(13, 50)]
    [InlineData(200, 50)]
    public void The_injector_price_rises_by_ten_every_three_bought_up_to_fifty(int bought, int price)
    {
        using var rig = new ShopRig(p => p.Int(SaveDataName.STEROID_COUNTER, bought));
        Assert.Equal(price.ToString(), rig.PriceText.Value);
        Assert.Equal(price, rig.Market.InjectorCost);
    }

    [Theory]
    // gold, bought, variant price → injector buyable, variant buyable
    [InlineData(0, 0, 0, true, false)]       // the first injector is free; a free variant still needs some gold
    [InlineData(30, 7, 30, true, false)]     // an injector at exactly its price; a variant only above it
    [InlineData(29, 7, 28, false, true)]
    [InlineData(31, 7, 30, true, true)]
    [InlineData(9, 1, 9, false, false)]
    public void An_injector_is_bought_at_its_price_and_a_variant_above_it(int gold, int bought, int variantPrice, bool injector, bool variant)
    {
        using var rig = new ShopRig(p => p.Int(SaveDataName.TOTAL_GOLD, gold).Int(SaveDataName.STEROID_COUNTER, bought), fireCost: variantPrice, iceCost: variantPrice, normalCost: variantPrice);
        rig.Market.PlayerTips = 0;
        rig.Market.OtherButtonActive();
        Assert.Equal(injector, rig.BuyButton.Interactable);
        Assert.Equal(variant, rig.FireButton.Interactable);
        Assert.Equal(variant, rig.IceButton.Interactable);
        Assert.False(rig.NormalButton.Interactable);   // the variant already chosen
        Assert.Equal(gold.ToString(), rig.GoldText.Value);
    }

    [Fact]
    public void Buying_pays_the_shown_price_stocks_the_tray_and_shows_the_next_price()
    {
        using var rig = new ShopRig(p => p.Int(SaveDataName.TOTAL_GOLD, 25).Int(SaveDataName.LEVEL, 3));
        var m = rig.Market;
        Assert.Equal(0f, m.totalInjector);

        m.GetInjector();   // free
        Assert.Equal((1f, 1, 25), (m.totalInjector, rig.Save.SteroidCounter, rig.Save.Gold));
        Assert.Equal("10", rig.PriceText.Value);
        Assert.True(rig.BuyButton.Interactable);

        m.GetInjector();
        m.GetInjector();   // 10 + 10 leaves 5: the next (10) is out of reach
        Assert.Equal((3f, 3, 5), (m.totalInjector, rig.Save.SteroidCounter, rig.Save.Gold));
        Assert.False(rig.BuyButton.Interactable);
        Assert.Equal("5", rig.GoldText.Value);
        // The stock is saved for both of its readers, and the tray heard of every change.
        Assert.Equal((3f, 3), (InjectorStock.ReadReal(), InjectorStock.ReadWhole()));
        Assert.Equal(3f, rig.Tray.TotalInjector);
        Assert.Equal(3, rig.Tray.injectors.Count(o => o.ActiveSelf));
        Assert.All(rig.TutorialHands, h => Assert.False(h.ActiveSelf));   // not the first level
    }

    [Fact]
    public void The_stock_starts_from_the_saved_count_and_never_goes_below_zero()
    {
        using var rig = new ShopRig(p => p.Int(SaveKeys.AvailableInjector, 1));   // written by the drag injector only
        Assert.Equal(1f, rig.Market.totalInjector);
        rig.Market.injectorSystem(-1);
        rig.Market.injectorSystem(-1);
        Assert.Equal(0f, rig.Market.totalInjector);
        Assert.Equal((0f, 0), (InjectorStock.ReadReal(), InjectorStock.ReadWhole()));
    }

    [Theory]
    [InlineData(1, 0, 1, true)]    // the first purchase of a fresh install moves the tutorial on
    [InlineData(1, 2, 2, false)]
    [InlineData(2, 0, 0, false)]   // only on the first level
    public void The_first_purchase_on_the_first_level_moves_the_tutorial_to_the_injection(int level, int step, int stepAfter, bool hand)
    {
        using var rig = new ShopRig(p => p.Int(SaveDataName.LEVEL, level).Int(SaveDataName.TUTORIAL, step));
        rig.Market.GetInjector();
        Assert.Equal(stepAfter, rig.Save.Tutorial);
        Assert.Equal(hand, rig.TutorialHands[1].ActiveSelf);
    }
}
