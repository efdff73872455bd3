using System.Numerics;
using SwoleSprint.Content;
using SwoleSprint.Content.Lab;
using SwoleSprint.Engine;
using SwoleSprint.Game;
using MeshTransformation;

namespace SwoleSprint.Showcases;

/// <summary>
/// The mesh morph and limb painting showcase: on the left a runner in its idle swing morphs between its
/// normal and its fire shape and back every 360 frames (half-way at frame 90); on the right a runner whose
/// arms are painted in their limb-level colours (level 5 red, level 2 lime) by two taps early on. A tap (click) on
/// the right runner's limbs paints more. The card names the device the buffers and kernels run on.
/// </summary>
public static class MorphShowcase
{
    /// <summary>Seconds (at 60 frames a second) from the normal shape to the fire shape and back.</summary>
    public const float MorphPeriod = 6f;

    static readonly Color Floor = Palette.Road;
    static readonly Color Ring = Palette.Stripe;
    static readonly Color Ink = Palette.Ink;
    static readonly Color Fire = Palette.FireAccent;
    static readonly Color Green = Palette.Green;

    /// <summary>The showcase runner's limb levels: left arm, right arm, left leg, right leg, hips.</summary>
    public static readonly int[] Levels = [5, 2, 1, 3, 4];

    public static void Build(World world)
    {
        new SceneObject("Render Settings").AddComponent<RenderSettings>(s => { s.FogStart = 30f; s.FogEnd = 80f; });
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathEx.Euler(40f, 20f, 0f);
        sun.AddComponent<Light>(l => l.Color = new Color(0.55f, 0.52f, 0.47f));

        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 1.7f, -5.6f);
        cam.Transform.LookAt(new Vector3(0f, 1.05f, 0f));
        cam.AddComponent<Camera>(c => c.FieldOfView = 55f);

        var floor = new SceneObject("Lab Floor");
        floor.Transform.Position = new Vector3(0f, -0.15f, 0.5f);
        floor.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Cylinder(2.6f, 0.3f, 48); r.SharedMaterial = new Material("Floor", Floor); });
        var ring = new SceneObject("Floor Ring");
        ring.Transform.Position = new Vector3(0f, -0.16f, 0.5f);
        ring.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Cylinder(2.75f, 0.3f, 48); r.SharedMaterial = new Material("Ring", Ring); });

        var body = new ShowcaseBody();
        var morphing = Runner("Morphing Runner", body, new Vector3(-0.7f, 0f, 0f));
        var morph = morphing.Skin.Owner.GetComponent<TransformationMesh>()!;
        morph.NewMesh_ = body.Variant;
        morph.Rig = morphing.Bones[(int)ShowcaseBody.Bone.Hips];
        morph.UpdateSkinedMeshrenderer = true;
        var bones = morphing.Bones;
        morphing.Root.AddComponent<MorphCycle>(c => { c.Morph = morph; c.Bones = bones; });

        var painted = Runner("Painted Runner", body, new Vector3(0.7f, 0f, 0f));
        // Arms a little out, so each limb reads on its own.
        painted.Bones[(int)ShowcaseBody.Bone.LeftShoulder].LocalRotation = MathEx.Euler(0f, 0f, -14f);
        painted.Bones[(int)ShowcaseBody.Bone.RightShoulder].LocalRotation = MathEx.Euler(0f, 0f, 14f);
        var painter = AddPainter(painted);
        painted.Root.AddComponent<AutoTaps>(a =>
        {
            a.Painter = painter;
            a.Targets = [painted.Bones[(int)ShowcaseBody.Bone.LeftElbow], painted.Bones[(int)ShowcaseBody.Bone.RightElbow]];
        });

        Label(morphing.Root, "MORPH 0%", Fire).Owner.AddComponent<MorphLabel>(l => l.Morph = morph);
        Label(painted.Root, "PAINT", Green);
        BuildCard();
    }

    sealed record RunnerParts(SceneObject Root, SkinnedMeshRenderer Skin, Transform[] Bones);

    static RunnerParts Runner(string name, ShowcaseBody body, Vector3 at)
    {
        var root = new SceneObject(name);
        root.Transform.Position = at;
        // Facing the camera.
        root.Transform.Rotation = MathEx.Euler(0f, 180f, 0f);
        var bones = ShowcaseBody.CreateBones(root.Transform);
        var skinObject = new SceneObject(name + " Skin", root.Transform);
        var skin = skinObject.AddComponent<SkinnedMeshRenderer>(r =>
        {
            r.SharedMesh = body.Normal;
            r.Bones = bones;
            r.SharedMaterial = new Material("Runner", Color.White) { Program = MorphPaintSurface.Instance };
        });
        skin.ComputeBindPoses();
        skinObject.AddComponent<TransformationMesh>();
        var shadow = new SceneObject(name + " Shadow", root.Transform);
        shadow.AddComponent<BlobShadow>(s => s.Radius = 0.55f);
        return new RunnerParts(root, skin, bones);
    }

    static shooting AddPainter(RunnerParts runner)
    {
        // Colliders on the limb bones, on a layer of their own, for taps in a window.
        void Limb(ShowcaseBody.Bone bone, float radius, float length)
        {
            var o = new SceneObject(bone + " Collider", runner.Bones[(int)bone]) { Layer = GameLayers.LabLimb };
            o.Transform.LocalPosition = new Vector3(0f, -length * 0.5f, 0f);
            o.AddComponent<CapsuleCollider>(c => { c.Radius = radius; c.Height = length + radius * 2f; c.Axis = CapsuleAxis.Y; });
        }
        Limb(ShowcaseBody.Bone.LeftShoulder, 0.13f, 0.7f);
        Limb(ShowcaseBody.Bone.RightShoulder, 0.13f, 0.7f);
        Limb(ShowcaseBody.Bone.LeftHip, 0.15f, 0.75f);
        Limb(ShowcaseBody.Bone.RightHip, 0.15f, 0.75f);
        var torso = new SceneObject("Torso Collider", runner.Bones[(int)ShowcaseBody.Bone.Hips]) { Layer = GameLayers.LabLimb };
        torso.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        torso.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.6f, 0.9f, 0.45f));

        return runner.Skin.Owner.AddComponent<shooting>(s =>
        {
            s.computeShader = LimbPaintKernel.CreateProgram();
            s.MainObject = runner.Skin.Transform;
            s.LayerMask = GameLayers.LabLimbMask;
            s.Range = 0.5f;
            // Full paint near the tap, gone before the edge of the range: the leg beside a tapped one stays clean.
            s.RangeDamageTexture = LabFigureSurface.Gradient([255, 255, 255, 190, 0, 0]);
            s._LimbIDTexture = ShowcaseBody.LimbIds(SlotOfPart, Slots);
            s.LimbLevelTexture = LevelRow(Levels);
        });
    }

    // Level slots: left arm, right arm, left leg, right leg, hips, and a clear one. This body's torso is
    // chest and hips in one piece, so it takes the clear slot with the head, and only limbs take paint.
    const int Slots = 6;
    static readonly int[] SlotOfPart = [5, 5, 0, 1, 2, 3];

    /// <summary>One texel per slot: the colour of that limb's level, and clear for the head.</summary>
    public static Texture LevelRow(IReadOnlyList<int> levels)
    {
        var t = new Texture(Slots, 1, "Limb levels") { Filter = TextureFilter.Point };
        for (int i = 0; i < levels.Count; i++) t.Pixels[i] = LabFigureSurface.LevelColor(levels[i]);
        t.Pixels[Slots - 1] = new Color32(0, 0, 0, 0);
        return t;
    }

    static WorldText Label(SceneObject runner, string text, Color badge)
    {
        var o = new SceneObject(runner.Name + " Label", runner.Transform);
        o.Transform.LocalPosition = new Vector3(0f, 2.45f, 0f);
        return o.AddComponent<WorldText>(t =>
        {
            t.Value = text;
            t.FontSize = 0.14f;
            t.BadgeColor = badge;
            t.OutlineWidth = 0.02f;
        });
    }

    static void BuildCard()
    {
        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        var card = new SceneObject("Title Card", canvasObj.Transform);
        var rect = card.AddComponent<RectTransform>();
        rect.Anchor = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0f, -70f);
        rect.SizeDelta = new Vector2(940f, 190f);
        card.AddComponent<Image>(i => { i.Color = Color.White; i.CornerRadius = 24f; i.ShadowColor = Ink.WithAlpha(0.28f); });
        Text(card.Transform, "Title", "Morph & paint", 64f, Ink, new Vector2(0f, 30f));
        var device = Text(card.Transform, "Device", "", 38f, Ink.WithAlpha(0.55f), new Vector2(0f, -42f));
        card.AddComponent<DeviceLabel>(d => d.Label = device);
    }

    static Text Text(Transform parent, string name, string value, float size, Color color, Vector2 at)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<RectTransform>();
        r.Anchor = new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = at;
        r.SizeDelta = new Vector2(880f, size * 1.3f);
        return o.AddComponent<Text>(t => { t.Value = value; t.FontSize = size; t.Color = color; });
    }
}

/// <summary>
/// Swings the morphing runner's arms and legs and runs its morph factor from 0 to 1 and back, by frames
/// at 60 a second, so a run of 90 frames ends half-way however slowly it draws.
/// </summary>
public sealed class MorphCycle : Component
{
    public TransformationMesh? Morph { get; set; }
    public Transform[] Bones { get; set; } = [];
    int _frames;

    protected override void Update()
    {
        float t = ++_frames / 60f;
        if (Morph != null) Morph.Transformation = 0.5f - 0.5f * MathF.Cos(t * 2f * MathF.PI / MorphShowcase.MorphPeriod);
        if (Bones.Length < 10) return;
        float swing = MathF.Sin(t * 2.2f) * 22f;
        Bones[(int)ShowcaseBody.Bone.LeftShoulder].LocalRotation = MathEx.Euler(swing, 0f, -10f);
        Bones[(int)ShowcaseBody.Bone.RightShoulder].LocalRotation = MathEx.Euler(-swing, 0f, 10f);
        Bones[(int)ShowcaseBody.Bone.LeftElbow].LocalRotation = MathEx.Euler(-25f - 10f * MathF.Sin(t * 2.2f), 0f, 0f);
        Bones[(int)ShowcaseBody.Bone.RightElbow].LocalRotation = MathEx.Euler(-25f + 10f * MathF.Sin(t * 2.2f), 0f, 0f);
        Bones[(int)ShowcaseBody.Bone.LeftHip].LocalRotation = MathEx.Euler(-swing * 0.5f, 0f, 0f);
        Bones[(int)ShowcaseBody.Bone.RightHip].LocalRotation = MathEx.Euler(swing * 0.5f, 0f, 0f);
    }
}

/// <summary>Shows the morph factor in percent.</summary>
public sealed class MorphLabel : Component
{
    static readonly string[] Percent = Enumerable.Range(0, 101).Select(i => $"MORPH {i}%").ToArray();

    public TransformationMesh? Morph { get; set; }

    protected override void LateUpdate()
    {
        if (Morph != null && GetComponent<WorldText>() is { } label)
            label.Value = Percent[(int)MathF.Round(Math.Clamp(Morph.Transformation, 0f, 1f) * 100f)];
    }
}

/// <summary>Taps the painted runner's limbs once each, early on, so a still picture shows the paint.</summary>
public sealed class AutoTaps : Component
{
    public shooting? Painter { get; set; }
    public Transform[] Targets { get; set; } = [];
    public float FirstAt { get; set; } = 0.3f;
    public float Every { get; set; } = 0.3f;
    int _done;

    protected override void Update()
    {
        if (Painter == null || _done >= Targets.Length || Time.Now < FirstAt + _done * Every) return;
        Painter.PaintAt(Targets[_done++].Position);
    }
}

/// <summary>Names the device that runs the buffers and kernels.</summary>
public sealed class DeviceLabel : Component
{
    public Text? Label { get; set; }

    protected override void Start()
    {
        if (Label == null) return;
        var gpu = World.Gpu;
        Label.Value = gpu.IsGraphicsCard ? $"on the graphics card · {gpu.Description}" : "on the CPU (fallback)";
    }
}
