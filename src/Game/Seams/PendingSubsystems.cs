using SwoleSprint.Engine;

namespace SwoleSprint.Game;

// Stand-ins for managers the body and run code call before their own subsystems exist. Each keeps only
// the members they need; the real components replace them, and whoever lands them deletes this file.

/// <summary>The interaction hub: only whether the character has died.</summary>
public class InteractionSystem : Component
{
    public bool Dead;

    public void PlayerDead(bool isDown) => Dead = true;
}

/// <summary>The market: the injector stock.</summary>
public class MarketManager : Component
{
    public static MarketManager instance = null!;
    public float totalInjector;

    protected override void Awake() => instance = this;

    public void injectorSystem(int count) => totalInjector += count;
}

/// <summary>The level-screen manager: the two level badge backgrounds.</summary>
public class CanvasManager : Component
{
    public static CanvasManager instance = null!;
    public Sprite[] enemyLevelSprites = [];

    protected override void Awake() => instance = this;
}

/// <summary>The boss duel: whether it has ended.</summary>
public class BossState : Component
{
    public static BossState? instance;

    public bool end;

    protected override void Awake() => instance = this;
}
