/*
 * Carries the laboratory's finished objects between build steps and on to later readers, who can
 * get but not set them outside the assembly. The null! defaults only quiet the compiler: a
 * property read before its step has run is null. LabCanvas.Build reads Room, Figure and Tray, so
 * these must be set before it fills in the shop, buttons, canvas, panel and hands.
 */
using SwoleSprint.Content.Characters;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Content.Lab;

/// <summary>What the laboratory builder made, for whoever wires more into the room and for tests.</summary>
public sealed class LabScene
{
    public Camera MainCamera { get; internal set; } = null!;
    public Transform Room { get; internal set; } = null!;
    public CharacterRig Figure { get; internal set; } = null!;
    public ShapeSystem Body { get; internal set; } = null!;
    public ArmManager LeftArm { get; internal set; } = null!;
    public ArmManager RightArm { get; internal set; } = null!;
    public LegManager LeftLeg { get; internal set; } = null!;
    public LegManager RightLeg { get; internal set; } = null!;
    public HipsManager Hips { get; internal set; } = null!;
    public HeadManager Head { get; internal set; } = null!;
    public BoxPanel Tray { get; internal set; } = null!;
    public InjectorSpawner Spawner { get; internal set; } = null!;
    public DragAndDrop Drag { get; internal set; } = null!;
    public DragInjectorBridge DragBridge { get; internal set; } = null!;
    public TutorialManager Tutorial { get; internal set; } = null!;
    public CanvasManager Canvas { get; internal set; } = null!;
    /// <summary>
    /// The same object as Shop.Market; BuyButton likewise repeats Shop.BuyButton.
    /// </summary>
    public MarketManager Market { get; internal set; } = null!;
    public LabShopParts Shop { get; internal set; } = null!;
    public Button BuyButton { get; internal set; } = null!;
    public Button StartButton { get; internal set; } = null!;
    public SceneObject TransitionPanel { get; internal set; } = null!;
    /// <summary>
    /// Kept in tutorial order: buy, inject, start.
    /// </summary>
    public SceneObject[] Hands { get; internal set; } = [];
}
