using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// The first level's tutorial: a hand points at the next thing to do (buy, inject, start), and until the
/// first injection only the right arm can be aimed at.
/// </summary>
public class TutorialManager : Component
{
    static readonly WorldSlot<TutorialManager> InstanceSlot = new();

    /// <summary>The current world's last one created; nothing clears it.</summary>
    public static TutorialManager Instance => InstanceSlot.Current!;

    // Scene-set: the hands by step, the limbs other than the right arm, the market's buy button.
    public SceneObject[] tutHands = [];
    public SceneObject leftArm = null!;
    public SceneObject leftLeg = null!;
    public SceneObject rigthLeg = null!;
    public SceneObject snipe = null!;
    public SceneObject head = null!;
    public SceneObject steroidBuyButton = null!;

    /// <summary>Where limbs go to be out of the aiming ray's reach.</summary>
    public const int LockedLayer = GameLayers.Default;

    protected override void Awake() => InstanceSlot.Set(World, this);

    protected override void Start()
    {
        if (Prefs.GetInt(SaveDataName.LEVEL, 1) != 1) return;
        int step = Prefs.GetInt(SaveDataName.TUTORIAL, 0);
        if (step is 0 or 1)
            foreach (var limb in new[] { leftArm, leftLeg, rigthLeg, snipe, head })
                limb.Layer = LockedLayer;
        ActiveHand(step);
    }

    /// <summary>Shows hand <paramref name="id"/>; an id past the last hand (1000) only hides them all.</summary>
    public void ActiveHand(int id)
    {
        foreach (var hand in tutHands) hand.SetActive(false);
        if (id >= tutHands.Length) return;
        tutHands[id].SetActive(true);
        steroidBuyButton.SetActive(id == 0);
        if (CanvasManager.instance is { IsAlive: true } canvas) canvas.GoGameButtonActive(id > 1);
    }
}
