using SwoleSprint.Engine;

namespace SwoleSprint.Game;

// Stand-ins for managers the body code calls before their own subsystems exist. Each keeps only the
// members the body needs; the real components replace them, and whoever lands them deletes this file.

/// <summary>The movement controller: its character's root object.</summary>
public class InputAndMove : Component
{
    public static InputAndMove Instance = null!;
    public SceneObject Player = null!;

    protected override void Awake() => Instance = this;
}

/// <summary>The camera manager: whose body sets the camera height, and the hook growth steps call.</summary>
public class CamManager : Component
{
    public static CamManager instance = null!;
    public ShapeSystem player = null!;

    /// <summary>How many times the growth steps asked for the next framing.</summary>
    public int nextGameCameraCalls;

    protected override void Awake() => instance = this;

    public void NextGameCamera() => nextGameCameraCalls++;
}

/// <summary>The interaction hub: only whether the character has died.</summary>
public class InteractionSystem : Component
{
    public bool Dead;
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
