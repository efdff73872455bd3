using SwoleSprint.Engine;

namespace SwoleSprint.Game;

// Stand-ins for managers the body and run code call before their own subsystems exist. Each keeps only
// the members they need; the real components replace them, and whoever lands them deletes this file.

/// <summary>The market: the injector stock.</summary>
public class MarketManager : Component
{
    public static MarketManager instance = null!;
    public float totalInjector;

    protected override void Awake() => instance = this;

    public void injectorSystem(int count) => totalInjector += count;
}
