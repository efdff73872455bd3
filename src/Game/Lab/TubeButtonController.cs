using System.Globalization;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>One variant's buy button: pressable while another variant is chosen and the gems cover its price.</summary>
public class TubeButtonController : Component
{
    /// <summary>Gem price, set in the scene.</summary>
    public float cost;
    /// <summary>The variant this button buys: 0 normal, 1 fire, 2 ice.</summary>
    public int targetTip;
    public Text? costText;
    float totalGemF;
    Button buyButton = null!;
    string? _costShown;
    float _costOfText = float.NaN;

    protected override void Awake() =>
        buyButton = GetComponent<Button>() ?? throw new InvalidOperationException($"'{Name}' has no button.");

    protected override void Update()
    {
        if (Prefs.GetInt(MarketManager.PlayerTipKey, 0) == targetTip)
        {
            buyButton.Interactable = false;
            return;
        }
        totalGemF = Prefs.GetFloat(SaveDataName.TOTAL_GEM, 0f);
        if (costText != null)
        {
            // Formatted again only when the price changes: a frame allocates nothing.
            if (_costShown == null || _costOfText != cost) { _costShown = cost.ToString(CultureInfo.InvariantCulture); _costOfText = cost; }
            costText.Value = _costShown;
        }
        buyButton.Interactable = totalGemF >= cost;
    }
}
