using System.Numerics;
using SwoleSprint.Content;
using SwoleSprint.Content.Characters;
using SwoleSprint.Content.Lab;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Showcases;

/// <summary>
/// The laboratory's shops around the lab figure: the counters, the injector buy button and its price, the
/// upgrade panel, the variant buttons on the left and the tubes in the room. It shops with a purse of its
/// own, kept in memory, so saved progress is never touched. By frames at 60 a second: the right arm and
/// the left leg are tapped at 0.4 s and 0.6 s and take their level colours; an injector is bought at 0.8 s;
/// at 1 s the fire variant is bought, its burst plays at 2.75 s, and the figure morphs into the fire body
/// from 3 s, half-way at frame 198, done at 3.6 s. Taps (clicks) on the figure paint more.
/// </summary>
public static class ShopShowcase
{
    /// <summary>The frame at which the morph into the fire body is half-way.</summary>
    public const int HalfMorphFrame = 198;

    /// <summary>Levels by slot: hips, left leg, right leg, left arm, right arm.</summary>
    static readonly int[] Levels = [3, 1, 4, 2, 5];

    static readonly Color Floor = Palette.Road;
    static readonly Color Wall = Color.FromHex("#D6E6FA");
    static readonly Color Ring = Palette.Stripe;

    public static void Build(World world)
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(SaveDataName.TOTAL_GOLD, 150);
        prefs.SetFloat(SaveDataName.TOTAL_GEM, 180f);   // the power upgrade within reach, the other two not
        prefs.SetInt(SaveDataName.STEROID_COUNTER, 4);
        prefs.SetInt(SaveDataName.LEVEL, 6);
        prefs.SetInt(SaveDataName.PLAYER_LEVEL, 5);
        prefs.SetInt(SaveDataName.PLAYER_LEVEL_COST, 2);
        prefs.SetInt(SaveKeys.Pot, 2);
        prefs.SetInt(SaveDataName.PLAYER_TIP, 0);
        world.Prefs = prefs;
        if (SaveController.Instance == null) new SceneObject("Showcase Services").AddComponent<SaveController>();

        new SceneObject("Render Settings").AddComponent<RenderSettings>(s => { s.FogStart = 30f; s.FogEnd = 80f; });
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathEx.Euler(40f, 20f, 0f);
        sun.AddComponent<Light>(l => l.Color = new Color(0.55f, 0.52f, 0.47f));
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 2.5f, -5.6f);
        cam.Transform.LookAt(new Vector3(0f, 0.95f, 0.8f));
        cam.AddComponent<Camera>(c => c.FieldOfView = 58f);

        var room = new SceneObject("Lab Room");
        Solid(room.Transform, "Floor", Primitives.Box(new Vector3(9f, 0.2f, 9f)), Floor, new Vector3(0f, -0.1f, 2f));
        Solid(room.Transform, "Back Wall", Primitives.Box(new Vector3(9f, 6f, 0.2f)), Wall, new Vector3(0f, 3f, 5.5f));
        Solid(room.Transform, "Stage", Primitives.Cylinder(0.9f, 0.08f, 48), Ring, new Vector3(0f, 0.04f, 0f));

        var figure = CharacterFactory.Build(world, CharacterBlueprint.LabFigure() with { Layer = 0 }, room.Transform);
        // Facing the camera.
        figure.Root.Transform.LocalRotation = MathEx.Euler(0f, 180f, 0f);
        LimbColliders(figure);

        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<Canvas>(c => c.SortOrder = 10);
        var shop = LabShop.Build(canvasObj.Transform, room.Transform, figure, GameLayers.LabLimbMask);
        shop.Figure!.Levels.levels = Levels;

        var label = new SceneObject("Morph Label", figure.Root.Transform);
        label.Transform.LocalPosition = new Vector3(0f, 2.3f, 0f);
        label.AddComponent<WorldText>(t => { t.Value = "MORPH 0%"; t.FontSize = 0.13f; t.BadgeColor = CharacterPalette.Fire; t.OutlineWidth = 0.02f; });
        label.AddComponent<MorphLabel>(l => l.Morph = shop.Figure.Morph);

        figure.Root.AddComponent<ShopScript>(s =>
        {
            s.Paint = shop.Figure.Paint;
            s.Taps = [figure.RightLowerArm, figure.LeftLowerLeg];
            s.Buy = shop.BuyButton;
            s.Fire = shop.TubeButtons[1];
        });
    }

    // Capsules on the limb bones and a box on the trunk, on the limb layer, so taps find the figure.
    static void LimbColliders(CharacterRig rig)
    {
        void Limb(Transform from, Transform to, float radius)
        {
            var o = new SceneObject(from.Owner.Name + " Collider", from) { Layer = GameLayers.LabLimb };
            float length = Vector3.Distance(from.Position, to.Position);
            o.Transform.LocalPosition = (to.Position - from.Position) * 0.5f;
            o.AddComponent<CapsuleCollider>(c => { c.Radius = radius; c.Height = length + radius * 2f; c.Axis = CapsuleAxis.Y; });
        }
        Limb(rig.LeftUpperArm, rig.LeftLowerArm, 0.1f);
        Limb(rig.LeftLowerArm, rig.LeftHand, 0.09f);
        Limb(rig.RightUpperArm, rig.RightLowerArm, 0.1f);
        Limb(rig.RightLowerArm, rig.RightHand, 0.09f);
        Limb(rig.LeftUpperLeg, rig.LeftLowerLeg, 0.12f);
        Limb(rig.LeftLowerLeg, rig.LeftFoot, 0.1f);
        Limb(rig.RightUpperLeg, rig.RightLowerLeg, 0.12f);
        Limb(rig.RightLowerLeg, rig.RightFoot, 0.1f);
        var trunk = new SceneObject("Trunk Collider", rig.Spine1) { Layer = GameLayers.LabLimb };
        trunk.Transform.LocalPosition = new Vector3(0f, 0.12f, 0f);
        trunk.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f, 0.6f, 0.3f));
    }

    static void Solid(Transform parent, string name, Mesh mesh, Color color, Vector3 at)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = new Material(name, color); });
    }
}

/// <summary>Plays the showcase's purchases and taps by frames at 60 a second, so a still picture of any frame is the same.</summary>
public sealed class ShopScript : Component
{
    public shooting? Paint { get; set; }
    public Transform[] Taps { get; set; } = [];
    public Button? Buy { get; set; }
    public Button? Fire { get; set; }
    int _frames;

    protected override void Update()
    {
        _frames++;
        for (int i = 0; i < Taps.Length; i++)
            if (_frames == 24 + 12 * i) Paint?.PaintAt(Taps[i].Position);
        if (_frames == 48) Buy?.Click();
        if (_frames == 60) Fire?.Click();
    }
}
