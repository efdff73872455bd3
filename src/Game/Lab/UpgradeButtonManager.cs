using System.Globalization;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>One upgrade button: its gem price by the upgrade's step, and whether it can be bought now.</summary>
public class UpgradeButtonManager : Component
{
    /// <summary>Base price, set in the scene.</summary>
    public float zeroCost;
    public Text? costText;
    /// <summary>Which upgrade the button sells; neither set means the start level.</summary>
    public bool isPower, isWall;
    public float startLevelCost;
    public float powerCost;
    PowerUpButtonsManager manager = null!;
    float totalGems;
    Button buyButton = null!;
    // Scene-set looks.
    public Image? image;
    public Sprite? deActiveSprite;
    Sprite? activeSprite;
    public SceneObject? upgradeObj;

    protected override void Awake()
    {
        manager = GetComponentInParent<PowerUpButtonsManager>() ?? throw new InvalidOperationException($"'{Name}' lies under no upgrade panel.");
        buyButton = GetComponent<Button>() ?? throw new InvalidOperationException($"'{Name}' has no button.");
        activeSprite = image?.Sprite;
    }

    /// <summary>
    /// Price of step <paramref name="n"/>: each step up to 5 adds the base price, each step from 6 to 10
    /// adds 150, each step beyond 10 adds 250.
    /// </summary>
    public static float Price(float zeroCost, int n) => n switch
    {
        <= 5 => zeroCost * n,
        <= 10 => 5f * zeroCost + 150f * (n - 5),
        _ => 5f * zeroCost + 750f + 250f * (n - 10),
    };

    /// <summary>The upgrade's current step.</summary>
    public int Step => isPower ? manager.power - 1 : isWall ? manager.startWallLevel : manager.startLevelCost;

    public void ActiveBuy()
    {
        float price = Price(zeroCost, Step);
        if (isPower || isWall) powerCost = price;
        else startLevelCost = price;
        if (costText != null) costText.Value = price.ToString(CultureInfo.InvariantCulture);
        totalGems = SaveController.Instance!.Gems;
        bool buyable = totalGems >= price && !(isWall && manager.startWall > LabTuning.WallOpenLimit);
        buyButton.Interactable = buyable;
        if (image != null) image.Sprite = buyable ? activeSprite : deActiveSprite;
        upgradeObj?.SetActive(buyable);
    }
}
