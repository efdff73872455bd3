using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>Covers a variant's buy button with an "in use" badge while that variant is the chosen one.</summary>
public sealed class ChosenVariantBadge : Component
{
    public SceneObject badge = null!;
    public int tip;

    protected override void Update()
    {
        bool chosen = Prefs.GetInt(MarketManager.PlayerTipKey, 0) == tip;
        if (badge.ActiveSelf != chosen) badge.SetActive(chosen);
    }
}
