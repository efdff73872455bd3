using System.Globalization;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// The laboratory's gold shop: injectors at a price that rises with the number already bought, the stock
/// of injectors in the tray, and the buttons of the three character variants by their gold prices.
/// </summary>
public class MarketManager : Component
{
    static readonly WorldSlot<MarketManager> InstanceSlot = new();

    /// <summary>The current world's last one created; nothing clears it.</summary>
    public static MarketManager instance => InstanceSlot.Current!;

    // Scene-set labels and buttons.
    public Text? totalGoldText;
    public Text? steroidCost;
    public Button? iceButton, fireButton, normalButton;
    public Text? iceCost, fireCost, normalCost;
    public Button? buyButton;

    /// <summary>Injectors in stock; mirrors "availableInjector".</summary>
    public float totalInjector;
    int steroitCounter;

    /// <summary>Gold prices of the variants, set in the scene.</summary>
    public int IceCost, FireCost, NormalCost;
    int _steroidCost;

    public const string PlayerTipKey = SaveDataName.PLAYER_TIP;

    /// <summary>The chosen variant: 0 normal, 1 fire, 2 ice.</summary>
    public int PlayerTips
    {
        get => Prefs.GetInt(PlayerTipKey, 0);
        set => Prefs.SetInt(PlayerTipKey, value);
    }

    /// <summary>The price of the next injector, as shown on the buy button.</summary>
    public int InjectorCost => _steroidCost;

    /// <summary>"StroidCount" as of the last price update.</summary>
    public int SteroidsBought => steroitCounter;

    static SaveController Save => SaveController.Instance ?? throw new InvalidOperationException("The market needs a SaveController in the scene.");

    protected override void Awake()
    {
        InstanceSlot.Set(World, this);
        totalInjector = InjectorStock.ReadReal(0f);
        OtherButtonActive();
        SetText(iceCost, IceCost);
        SetText(fireCost, FireCost);
        SetText(normalCost, NormalCost);
    }

    /// <summary>Gold for the injector after <paramref name="bought"/> have been bought.</summary>
    public static int InjectorPrice(int bought) => bought switch
    {
        <= 0 => 0,
        <= 3 => 10,
        <= 6 => 20,
        <= 9 => 30,
        <= 12 => 40,
        _ => 50,
    };

    /// <summary>Handler of the injector buy button.</summary>
    public void GetInjector()
    {
        int price = _steroidCost;
        GameSound.Play(Sfx.Buy);
        injectorSystem(1);
        var save = Save;
        save.SteroidCounter += 1;
        save.Gold -= price;
        OtherButtonActive();
    }

    /// <summary>Changes the stock: +1 on a purchase, −1 after each injection. The stock never goes below 0.</summary>
    public void injectorSystem(int count)
    {
        totalInjector += count;
        if (totalInjector < 0f) totalInjector = 0f;
        InjectorStock.Write(totalInjector);
        var save = Save;
        if (save.Level == 1 && save.Tutorial == 0)
        {
            save.Tutorial = 1;
            if (TutorialManager.Instance is { IsAlive: true } tutorial) tutorial.ActiveHand(1);
        }
        if (BoxPanel.Instance is { IsAlive: true } tray) tray.InjectorCheck();
    }

    /// <summary>Refreshes the injector price and every button and label of the market.</summary>
    public void OtherButtonActive()
    {
        SteroidBuyActive();
        int gold = Save.Gold;
        int tip = PlayerTips;
        // A variant needs more gold than its price; an injector only its price.
        if (normalButton != null) normalButton.Interactable = tip != 0 && NormalCost < gold;
        if (fireButton != null) fireButton.Interactable = tip != 1 && FireCost < gold;
        if (iceButton != null) iceButton.Interactable = tip != 2 && IceCost < gold;
        SetText(totalGoldText, gold);
    }

    void SteroidBuyActive()
    {
        steroitCounter = Save.SteroidCounter;
        _steroidCost = InjectorPrice(steroitCounter);
        SetText(steroidCost, _steroidCost);
        if (buyButton != null) buyButton.Interactable = Save.Gold >= _steroidCost;
    }

    static void SetText(Text? label, int value)
    {
        if (label != null) label.Value = value.ToString(CultureInfo.InvariantCulture);
    }
}
