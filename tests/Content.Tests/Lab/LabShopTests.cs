/*
 * Builds the laboratory shop from code in a headless host and plays it the way a player would, by
 * clicking its buttons. The save is filled first, then LabShop.Build runs inside a deferred-awake
 * block, and two frames pass before the first click. Results are read back from the stored
 * preferences, the market and the text on screen, so a button that is not wired through to all
 * three fails the test.
 */
using SwoleSprint.Content.Lab;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Content.Tests.Lab;

public class LabShopTests
{
    [Fact]
    public void The_built_shop_sells_injectors_and_variants_through_its_buttons()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        w.Prefs.SetInt(SaveDataName.TOTAL_GOLD, 100);
        w.Prefs.SetInt(SaveKeys.Pot, 1);
        w.Prefs.SetInt(SaveDataName.LEVEL, 4);
        w.BeginDeferredAwake();
        new SceneObject("Services").AddComponent<SaveController>();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var room = new SceneObject("Room");
        var shop = LabShop.Build(canvas.Transform, room.Transform);
        w.EndDeferredAwake();
        host.Step(2);

        // The tray hides the buy button through its parent.
        Assert.Same(shop.BuyPanel.Transform, shop.BuyButton.Transform.Parent);
        Assert.Same(shop.Market, MarketManager.instance);
        Assert.True(shop.BuyButton.Click());
        Assert.True(shop.BuyButton.Click());
        var price = shop.BuyButton.Owner.GetComponentsInChildren<Text>().Single(t => t.Name == "Price Text");
        // Two purchases take 10 of the 100 gold, and the price label then asks 10 for the next
        // one.
        Assert.Equal((90, 2f, "10", "90"), (w.Prefs.GetInt(SaveDataName.TOTAL_GOLD), shop.Market.totalInjector, price.Value, shop.Gold.Value));

        // "Pot" 1 shows the normal and fire tubes and buttons; the ice ones stay hidden.
        var (normal, fire, ice) = (shop.TubeButtons[0], shop.TubeButtons[1], shop.TubeButtons[2]);
        Assert.True(normal.Owner.ActiveSelf && fire.Owner.ActiveSelf);
        Assert.False(ice.Owner.ActiveSelf);
        Assert.False(normal.Interactable);   // already chosen
        Assert.True(fire.Click());
        // The stored tip is 1, the fire button's index in TubeButtons, and its cost comes off the
        // 90 left by the injectors.
        Assert.Equal((1, 90 - LabTuning.FireCost), (w.Prefs.GetInt(SaveDataName.PLAYER_TIP), w.Prefs.GetInt(SaveDataName.TOTAL_GOLD)));
        Assert.False(fire.Interactable);

        host.RunFor(0.3f);   // the upgrade panel prices its buttons a tenth of a second after it starts
        var costs = shop.Upgrades.upManager.Select(u => u.costText!.Value).ToArray();
        Assert.Equal(["100", "150", "200"], costs);
    }
}
