/*
 * Builds a self-running demo scene that shows what the engine can draw, with no input needed
 * except for the click button. Build sets up fog, light and cameras, then hands over to one method
 * per group: track, props, arm, effects and canvas. These methods only create objects and wire
 * references; the motion comes from the small components in the second half, which run on their
 * own once attached. Most of them compute their state from Time.Now rather than adding up steps,
 * so the pose at a given time does not depend on frame rate. World positions are plain numbers
 * that agree across methods, with the track's top at y = 0, so moving one object often means
 * moving its neighbours too.
 */
using System.Numerics;
using SwoleSprint.Content;
using SwoleSprint.Engine;
using SwoleSprint.Content.Screens;
using static SwoleSprint.Content.Screens.UiParts;

namespace SwoleSprint.Showcases;

/// <summary>
/// The renderer's showcase: a floating track under the sky, lit props with blob shadows, an arm that
/// bends its bones and swells its muscle blend shape, a green burst, a pink trail, a flickering spark
/// line, a "Lv.12" badge, and a canvas with a card, a filling power bar, a pie timer and a button that
/// counts its clicks.
/// </summary>
public static class RenderShowcase
{
    /// <summary>
    /// BuildUi gives the button's scene object this name, so code that looks the button up by name
    /// should use the constant.
    /// </summary>
    public const string ClickButtonName = "Click Button";

    static readonly Color Track = Palette.Road;
    static readonly Color Stripe = Palette.Stripe;
    static readonly Color Side = Palette.Side;
    static readonly Color Green = Palette.Green;
    static readonly Color Liquid = Palette.Liquid;
    static readonly Color Glass = Palette.Glass;
    static readonly Color Gem = Palette.Gem;
    static readonly Color Gold = Palette.Gold;
    static readonly Color Skin = Palette.Skin;
    static readonly Color Shorts = Palette.Shorts;
    static readonly Color Red = Palette.Red;
    static readonly Color Blue = Palette.Blue;
    static readonly Color Ice = Palette.IceAccent;
    static readonly Color Ink = Palette.Ink;

    public static void Build(World world)
    {
        // The track's far end at z = 74 is about 81 units from the front camera, well past FogEnd,
        // so the fog covers where it stops.
        new SceneObject("Render Settings").AddComponent<RenderSettings>(s => { s.FogStart = 22f; s.FogEnd = 62f; });
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathEx.Euler(50f, 55f, 0f);
        sun.AddComponent<Light>(l => l.Color = new Color(0.5f, 0.47f, 0.42f));

        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        // No position is set here; the two virtual cameras below describe the views.
        cam.AddComponent<Camera>(c => c.FieldOfView = 60f);

        // Both virtual cameras follow and aim at this fixed point, so the only camera movement is
        // the change from one to the other.
        var focus = new SceneObject("Focus");
        focus.Transform.Position = new Vector3(0f, 0f, 1f);
        var front = new SceneObject("Showcase Camera");
        var vcamA = front.AddComponent<VirtualCamera>(v =>
        {
            v.Follow = focus.Transform; v.LookAt = focus.Transform;
            v.FollowOffset = new Vector3(0f, 6f, -8.5f); v.LookAtOffset = new Vector3(0f, 0.5f, 5f);
            // This has to stay between the two values CameraSwitcher gives the side camera, 5 and
            // 20; otherwise the switch would not change which camera ranks higher.
            v.Priority = 10;
        });
        var side = new SceneObject("Side Camera");
        var vcamB = side.AddComponent<VirtualCamera>(v =>
        {
            v.Follow = focus.Transform; v.LookAt = focus.Transform;
            v.FollowOffset = new Vector3(3.5f, 5f, -7.5f); v.LookAtOffset = new Vector3(-0.5f, 0.8f, 4.5f);
            v.Priority = 5;
        });
        // Every few seconds the side camera takes over and hands back, to show the blend.
        new SceneObject("Camera Switcher").AddComponent<CameraSwitcher>(s => { s.A = vcamA; s.B = vcamB; });

        BuildTrack();
        BuildProps();
        BuildArm();
        BuildEffects();
        BuildUi();
    }

    /// <summary>
    /// The position is local to the parent, or a world position when there is none. A new material
    /// is made per call, so a caller can change one object's material without touching another's.
    /// </summary>
    static MeshRenderer Solid(string name, Mesh mesh, Color color, Vector3 position, Transform? parent = null, ShaderKind shader = ShaderKind.Toon)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        return o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = new Material(name, color, shader); });
    }

    static void BuildTrack()
    {
        var track = new SceneObject("Track");
        // Centre y = -0.3 with a height of 0.6 puts the top at y = 0, the ground level the props
        // are placed on. In z the track runs from -6 to 74.
        Solid("Track Surface", Primitives.Box(new Vector3(7f, 0.6f, 80f)), Track, new Vector3(0f, -0.3f, 34f), track.Transform);
        var stripe = Primitives.Box(new Vector3(0.5f, 0.04f, 2.2f));
        var stripeMat = new Material("Stripe", Stripe);
        // The stripes bypass Solid so that the 18 of them share one mesh and one material. Their
        // centres run from z = -3 to -3 + 17 * 4.5 = 73.5.
        for (int i = 0; i < 18; i++)
        {
            var s = new SceneObject("Stripe", track.Transform);
            // The box is 0.04 high, so at y = 0.01 its top stands 0.03 above the road and the two
            // surfaces don't fight for the same depth.
            s.Transform.LocalPosition = new Vector3(0f, 0.01f, -3f + i * 4.5f);
            s.AddComponent<MeshRenderer>(r => { r.Mesh = stripe; r.SharedMaterial = stripeMat; });
        }
        // With centres at x = ±3.75 and a width of 0.5, the rails start at ±3.5, exactly at the
        // road's edges; a change of road width must move them too.
        var rail = Primitives.Box(new Vector3(0.5f, 0.7f, 80f));
        Solid("Left Rail", rail, Side, new Vector3(-3.75f, 0.05f, 34f), track.Transform);
        Solid("Right Rail", rail, Side, new Vector3(3.75f, 0.05f, 34f), track.Transform);
        // Its top is at -1.4 + 0.8 = -0.6, which meets the bottom of the road surface without a
        // gap.
        Solid("Underside", Primitives.Box(new Vector3(8f, 1.6f, 80f)), Side * 0.8f, new Vector3(0f, -1.4f, 34f), track.Transform);
    }

    static void Shadow(SceneObject o, float radius) => o.AddComponent<BlobShadow>(s => s.Radius = radius);

    static void BuildProps()
    {
        // A gem and coins spin and bob; an injector stands; a red block waits further on.
        var gem = Solid("Gem", Primitives.Sphere(0.45f, 6, 4), Gem, new Vector3(2.2f, 1.1f, 2.5f));
        // Spin takes the position it finds at Start as the middle of the bob, so the gem moves
        // between y = 0.95 and 1.25.
        gem.Owner.AddComponent<Spin>(s => { s.DegreesPerSecond = new Vector3(0f, 90f, 0f); s.BobHeight = 0.15f; });
        Shadow(gem.Owner, 0.45f);

        var coin = Primitives.Cylinder(0.38f, 0.1f, 28);
        for (int i = 0; i < 3; i++)
        {
            var c = Solid("Coin", coin, Gold, new Vector3(-2.1f + i * 0.0f, 0.8f, 7f + i * 1.6f));
            // Tips the flat cylinder onto its edge. This also turns the coin's own Z axis to the
            // vertical, which is why the spin below is about Z and not Y.
            c.Transform.LocalRotation = MathEx.Euler(90f, 0f, 0f);
            // Phase is in radians, so the coins bob one radian apart, as a wave, instead of
            // together.
            c.Owner.AddComponent<Spin>(s => { s.DegreesPerSecond = new Vector3(0f, 0f, 160f); s.BobHeight = 0.1f; s.Phase = i; });
            Shadow(c.Owner, 0.35f);
        }

        // The parts hang on this empty parent, which carries the spin and the shadow, so they turn
        // and bob as one.
        var injector = new SceneObject("Injector");
        injector.Transform.Position = new Vector3(0.4f, 0.95f, 4.5f);
        Solid("Liquid", Primitives.Capsule(0.2f, 1.1f), Liquid, Vector3.Zero, injector.Transform, ShaderKind.Unlit);
        var glass = Solid("Glass", Primitives.Capsule(0.3f, 1.4f), Glass.WithAlpha(0.45f), Vector3.Zero, injector.Transform);
        // Solid sets no blend mode, so it is switched here to let the liquid, a thinner and
        // shorter capsule, show through. The material belongs to the glass alone.
        glass.SharedMaterial!.Blend = BlendMode.Transparent;
        Solid("Needle", Primitives.Cylinder(0.04f, 0.5f), new Color(0.85f, 0.9f, 0.95f), new Vector3(0f, 0.9f, 0f), injector.Transform);
        injector.AddComponent<Spin>(s => { s.DegreesPerSecond = new Vector3(0f, 60f, 0f); s.BobHeight = 0.12f; });
        Shadow(injector, 0.4f);

        // Block and ball are placed at half their height (0.7 and 0.6), so they rest on the track.
        var block = Solid("Block", Primitives.Box(new Vector3(2.4f, 1.4f, 0.8f)), Red, new Vector3(1.6f, 0.7f, 16f));
        Shadow(block.Owner, 1.3f);
        var ball = Solid("Ball", Primitives.Sphere(0.6f), Blue, new Vector3(-1.4f, 0.6f, 12f));
        Shadow(ball.Owner, 0.6f);
    }

    /// <summary>
    /// The order matters: the mesh is shaped first, then the bones are placed in the straight rest
    /// pose, then the bind poses are taken, and only later does BendAndSwell move the bones.
    /// </summary>
    static void BuildArm()
    {
        // A capsule standing on its end, skinned to three bones, with a biceps bulge as a blend shape.
        var mesh = Primitives.Capsule(0.38f, 3.2f, 24, 8, "Arm", bodyRings: 16);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var weights = new BoneWeight[v.Length];
        var bulge = new Vector3[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            // Lifts the centred capsule by half its height so the shoulder end is at y = 0. The
            // taper, weights and bulge below are measured from there, and so are the bone
            // positions.
            v[i] += new Vector3(0f, 1.6f, 0f);
            float y = v[i].Y;
            // Taper towards the wrist.
            float taper = 1f - 0.18f * MathEx.Clamp01(y / 3.2f);
            // The taper narrows x and z only: the factor is 0.91 at y = 1.6 and 0.82 at y = 3.2.
            v[i] = new Vector3(v[i].X * taper, y, v[i].Z * taper);
            // The numbers 0, 1 and 2 index the Bones array set further down: shoulder, elbow,
            // wrist. Reordering that array would tie the skin to the wrong joints. In the upper
            // branch the wrist's share grows from 0 at y = 2.4 to 1 at y = 2.9, so it is half at
            // 2.65.
            weights[i] = y < 1.6f ? BoneWeight.Two(0, 1, MathEx.Clamp01((y - 1.3f) / 0.6f))
                : BoneWeight.Two(1, 2, MathEx.Clamp01((y - 2.4f) / 0.5f));
            // Keeps only the sideways part of the normal, so the muscle swells outwards and does
            // not lengthen the arm.
            var side = new Vector3(n[i].X, 0f, n[i].Z);
            // A bell curve centred on y = 0.9: 1 at the centre and about 0.37 at a distance of
            // 0.38 along the arm.
            float bump = MathF.Exp(-MathF.Pow((y - 0.9f) / 0.38f, 2f));
            float upper = 1f - MathEx.Clamp01((y - 1.2f) / 0.4f);
            // The biceps bulges most on the side the forearm folds towards (+X).
            float front = 0.35f + 0.65f * MathF.Max(0f, n[i].X);
            // The shape stores offsets, not positions. At y = 0.9 the +X side moves 0.4 + 0.08 =
            // 0.48, while the opposite side moves 0.4 * 0.35 + 0.08 = 0.22.
            bulge[i] = side * (0.4f * bump * front + 0.08f * upper);
        }
        mesh.Vertices = v;
        mesh.BoneWeights = weights;
        // BendAndSwell drives this shape by index 0, so another shape added before it would take
        // over the swelling.
        mesh.AddBlendShape("Muscle", bulge);

        var root = new SceneObject("Arm");
        // Standing on the track; the forearm flexes in towards the middle.
        root.Transform.Position = new Vector3(-2.5f, 0f, 3f);
        root.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1.1f);
        var shoulder = new SceneObject("Shoulder Bone", root.Transform);
        var elbow = new SceneObject("Elbow Bone", shoulder.Transform);
        // This matches the mesh's elbow height. The wrist then sits at 1.6 + 1.1 = 2.7, inside the
        // stretch where its weight blends in.
        elbow.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        var wrist = new SceneObject("Wrist Bone", elbow.Transform);
        wrist.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        var skin = new SceneObject("Arm Skin", root.Transform).AddComponent<SkinnedMeshRenderer>(r =>
        {
            r.SharedMesh = mesh;
            r.Bones = [shoulder.Transform, elbow.Transform, wrist.Transform];
            r.SharedMaterial = new Material("Skin", Skin);
        });
        // Records the current bone placement as the rest pose, so it must come after the bones are
        // assigned and before anything rotates them. A bent elbow here would distort the skin.
        skin.ComputeBindPoses();
        var band = new SceneObject("Wristband", wrist.Transform);
        band.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        band.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Cylinder(0.36f, 0.22f); r.SharedMaterial = new Material("Band", Shorts); });
        // A fist at the end and a shirt sleeve at the shoulder make it read as an arm.
        var fist = new SceneObject("Fist", wrist.Transform);
        // Local y = 0.5 above the wrist is 3.2 along the arm, the tip of the mesh, and as a child
        // of the wrist the fist follows each bend.
        fist.Transform.LocalPosition = new Vector3(0.05f, 0.5f, 0f);
        fist.Transform.LocalScale = new Vector3(1.05f, 0.95f, 0.9f);
        fist.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Sphere(0.46f, 20, 14); r.SharedMaterial = skin.SharedMaterial; });
        var sleeve = new SceneObject("Sleeve", root.Transform);
        sleeve.Transform.LocalPosition = new Vector3(0f, 0.35f, 0f);
        sleeve.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Cylinder(0.55f, 0.7f, 28); r.SharedMaterial = new Material("Shirt", Red); });
        root.AddComponent<BendAndSwell>(b => { b.Skin = skin; b.Elbow = elbow.Transform; b.Wrist = wrist.Transform; });
        var shadow = new SceneObject("Arm Shadow");
        // Set 0.5 towards the middle from the arm's root, because the forearm folds to that side.
        // It is a separate object, so it stays put while the arm bends.
        shadow.Transform.Position = new Vector3(-2.0f, 0.3f, 3f);
        shadow.AddComponent<BlobShadow>(b => b.Radius = 1.3f);

        var label = new SceneObject("Level Label");
        // The label has no parent, so this is a world position unaffected by the arm's 1.1 scale;
        // the straight arm reaches about 3.5.
        label.Transform.Position = new Vector3(-2.3f, 4.3f, 3f);
        label.AddComponent<WorldText>(t =>
        {
            t.Value = "Lv.12";
            t.FontSize = 0.55f;
            t.BadgeColor = Green;
            t.OutlineWidth = 0.05f;
        });
    }

    static void BuildEffects()
    {
        var burst = new SceneObject("Green Burst");
        burst.Transform.Position = new Vector3(1.9f, 0.9f, 6f);
        burst.AddComponent<ParticleSystem>(p =>
        {
            p.Looping = true;
            // Longer than the longest particle life of 1.1, so one burst has faded before the next
            // begins.
            p.Duration = 1.6f;
            p.Bursts.Add(new ParticleBurst(0f, 46));
            p.MinSpeed = 2.5f; p.MaxSpeed = 5.5f;
            p.MinLifetime = 0.6f; p.MaxLifetime = 1.1f;
            p.MinSize = 0.22f; p.MaxSize = 0.42f;
            p.EndSize = 0.3f;
            p.StartColor = Liquid;
            p.EndColor = Palette.Glass.WithAlpha(0f);
            p.Gravity = new Vector3(0f, -7f, 0f);
            p.Drag = 0.8f;
            p.ShapeRadius = 0.2f;
        });

        var orbiter = new SceneObject("Trail Orb");
        orbiter.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Sphere(0.18f, 16, 10); r.SharedMaterial = new Material("Orb", Color.White, ShaderKind.Unlit); });
        // Orbit sets the world position itself, so the orb needs none here. At 150 degrees a
        // second a round takes 2.4 seconds, and the 0.55 second trail covers about 82 degrees of
        // it.
        orbiter.AddComponent<Orbit>(o => { o.Centre = new Vector3(0.3f, 1.5f, 9.5f); o.Radius = 1.8f; o.DegreesPerSecond = 150f; });
        orbiter.AddComponent<TrailRenderer>(t =>
        {
            t.Time = 0.55f;
            t.StartWidth = 0.36f;
            t.EndWidth = 0.02f;
            t.StartColor = Gem;
            t.EndColor = Gem.WithAlpha(0f);
            t.MinVertexDistance = 0.08f;
        });
        Shadow(orbiter, 0.25f);

        var spark = new SceneObject("Spark Line");
        var line = spark.AddComponent<LineRenderer>(l =>
        {
            // FlickerLine reads this count to spread its points and needs at least 2. It
            // overwrites the colours and width below on each update.
            l.PositionCount = 14;
            l.StartColor = Ice;
            l.EndColor = Color.White;
            l.Width = 0.09f;
        });
        Solid("Post L", Primitives.Cylinder(0.12f, 2.2f), Side, new Vector3(-3.2f, 1.1f, 12.5f));
        Solid("Post R", Primitives.Cylinder(0.12f, 2.2f), Side, new Vector3(3.2f, 1.1f, 12.5f));
        // The ends sit at y = 2.1, just under the post tops at 2.2, so the spark seems to jump
        // between the posts.
        spark.AddComponent<FlickerLine>(f => { f.Line = line; f.From = new Vector3(-3.2f, 2.1f, 12.5f); f.To = new Vector3(3.2f, 2.1f, 12.5f); });
    }

    static void BuildUi()
    {
        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        var canvas = canvasObj.Transform;
        var top = new Vector2(0.5f, 1f);
        var bottom = new Vector2(0.5f, 0f);

        // Title card.
        var card = Ui("Title Card", canvas, top, new Vector2(0f, -70f), new Vector2(940f, 190f), new Vector2(0.5f, 1f));
        card.AddComponent<Image>(i => { i.Color = Color.White; i.CornerRadius = 24f; i.ShadowColor = Ink.WithAlpha(0.28f); });
        var title = Ui("Title", card.Transform, new Vector2(0f, 0.5f), new Vector2(56f, 22f), new Vector2(600f, 80f), new Vector2(0f, 0.5f));
        title.AddComponent<Text>(t => { t.Value = "Render showcase"; t.FontSize = 64f; t.Color = Ink; t.Alignment = TextAlignment.Left; });
        var sub = Ui("Subtitle", card.Transform, new Vector2(0f, 0.5f), new Vector2(56f, -46f), new Vector2(600f, 50f), new Vector2(0f, 0.5f));
        sub.AddComponent<Text>(t => { t.Value = "toon light · fog · skinning"; t.FontSize = 38f; t.Color = Ink.WithAlpha(0.55f); t.Alignment = TextAlignment.Left; });
        var gemBadge = Ui("Gem Badge", card.Transform, new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(250f, 110f), new Vector2(1f, 0.5f));
        // Half the badge's height of 110, which rounds the ends fully. The power bar and the
        // timer's backing use the same half-height rule.
        gemBadge.AddComponent<Image>(i => { i.Color = Gem; i.CornerRadius = 55f; });
        var gemIcon = Ui("Gem Icon", gemBadge.Transform, new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(70f, 70f), new Vector2(0f, 0.5f));
        gemIcon.AddComponent<Image>(i => i.Sprite = LevelCanvasBuilder.GemSprite());
        var gemText = Ui("Gem Count", gemBadge.Transform, new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(140f, 90f), new Vector2(1f, 0.5f));
        gemText.AddComponent<Text>(t => { t.Value = "128"; t.FontSize = 72f; t.Color = Color.White; t.Alignment = TextAlignment.Right; t.OutlineWidth = 4f; t.OutlineColor = Color.FromHex("#B0246A"); });

        // Power bar with its label and a pie timer beside it.
        var power = Ui("Power", canvas, bottom, new Vector2(-40f, 470f), new Vector2(800f, 76f));
        power.AddComponent<Image>(i => { i.Color = Ink.WithAlpha(0.55f); i.CornerRadius = 38f; i.BorderWidth = 6f; i.BorderColor = Color.White; });
        // The zero size is only a placeholder, since Stretch then fits the fill to the bar with a
        // margin of 10. Its corner radius of 28 is the bar's 38 less that margin, so the curves
        // run parallel.
        var fillObj = Ui("Power Fill", power.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fillObj.GetComponent<RectTransform>()!.Stretch(10f);
        var fill = fillObj.AddComponent<Image>(i => { i.Color = Green; i.CornerRadius = 28f; i.Type = ImageType.Filled; i.FillMethod = FillMethod.Horizontal; });
        var powerLabel = Ui("Power Label", canvas, bottom, new Vector2(-40f, 575f), new Vector2(800f, 90f));
        var powerText = powerLabel.AddComponent<Text>(t => { t.Value = "POWER 0%"; t.FontSize = 60f; t.Color = Color.White; t.OutlineWidth = 6f; });
        var pieBack = Ui("Timer", canvas, bottom, new Vector2(455f, 470f), new Vector2(96f, 96f));
        pieBack.AddComponent<Image>(i => { i.Color = Color.White; i.CornerRadius = 48f; i.ShadowColor = Ink.WithAlpha(0.25f); i.ShadowSoftness = 12f; });
        var pie = Ui("Timer Fill", pieBack.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72f, 72f));
        var pieImg = pie.AddComponent<Image>(i => { i.Color = Blue; i.Type = ImageType.Filled; i.FillMethod = FillMethod.Radial; });
        canvasObj.AddComponent<FillCycle>(f => { f.Bar = fill; f.Label = powerText; f.Pie = pieImg; });

        // The button that counts its clicks.
        var buttonObj = Ui(ClickButtonName, canvas, bottom, new Vector2(0f, 250f), new Vector2(600f, 160f));
        buttonObj.AddComponent<Image>(i => { i.Color = Green; i.CornerRadius = 44f; i.ShadowColor = Color.FromHex("#1C7A37").WithAlpha(0.9f); i.ShadowOffset = new Vector2(0f, -14f); i.ShadowSoftness = 6f; });
        var button = buttonObj.AddComponent<Button>();
        // The starting text has the same form as the one ClickCounter writes, so the first click
        // changes only the number.
        var buttonText = Label(buttonObj.Transform, "Button Label", "TAP ME · 0", 68f, Color.White, 5f);
        buttonText.OutlineColor = Color.FromHex("#1C7A37");
        // ClickCounter subscribes in Awake, so Button has to be set in this callback, and the
        // button must already exist.
        buttonObj.AddComponent<ClickCounter>(c => { c.Label = buttonText; c.Button = button; });
    }
}

/// <summary>Turns and bobs its object.</summary>
public sealed class Spin : Component
{
    Vector3 _base;
    public Vector3 DegreesPerSecond { get; set; }
    public float BobHeight { get; set; }
    public float Phase { get; set; }

    /// <summary>
    /// Whatever places the object must do so before Start. With a bob height set, later changes to
    /// its local position are overwritten.
    /// </summary>
    protected override void Start() => _base = Transform.LocalPosition;

    protected override void Update()
    {
        var d = DegreesPerSecond * Time.Delta;
        // Multiplying on the right turns the object about its own axes, not its parent's. At 90
        // degrees a second and 60 frames a second, a step is 1.5 degrees.
        Transform.LocalRotation = Transform.LocalRotation * MathEx.Euler(d.X, d.Y, d.Z);
        if (BobHeight != 0f) Transform.LocalPosition = _base + new Vector3(0f, MathF.Sin(Time.Now * 2.4f + Phase) * BobHeight, 0f);
    }
}

/// <summary>Bends the arm's elbow and wrist and swells its muscle blend shape between 0 and 100.</summary>
public sealed class BendAndSwell : Component
{
    public SkinnedMeshRenderer? Skin { get; set; }
    public Transform? Elbow { get; set; }
    public Transform? Wrist { get; set; }

    protected override void Update()
    {
        float t = Time.Now;
        // Runs smoothly from 0 to 1 and back in about 3.9 seconds, starting at 0. Elbow, wrist and
        // muscle share this value, so the swelling peaks when the arm is bent most.
        float bend = 0.5f - 0.5f * MathF.Cos(t * 1.6f);
        // Goes from -10 to -90 degrees. A negative turn about Z folds the forearm towards +X, the
        // side where the bulge is largest.
        if (Elbow != null) Elbow.LocalRotation = MathEx.Euler(0f, 0f, -10f - 80f * bend);
        if (Wrist != null) Wrist.LocalRotation = MathEx.Euler(0f, 0f, -20f * bend);
        Skin?.SetBlendShapeWeight(0, 100f * bend);
    }
}

/// <summary>Flies its object round a circle.</summary>
public sealed class Orbit : Component
{
    public Vector3 Centre { get; set; }
    public float Radius { get; set; } = 1f;
    public float DegreesPerSecond { get; set; } = 90f;

    protected override void Update()
    {
        float a = Time.Now * DegreesPerSecond * MathEx.Deg2Rad;
        // The path is a flattened ring: depth is 0.6 of the width, and the doubled angle makes it
        // rise and dip by 0.4 twice per round.
        Transform.Position = Centre + new Vector3(MathF.Cos(a) * Radius, MathF.Sin(a * 2f) * 0.4f, MathF.Sin(a) * Radius * 0.6f);
    }
}

/// <summary>Jitters a line between two points like a spark, and flickers its brightness.</summary>
public sealed class FlickerLine : Component
{
    /// <summary>
    /// The generator must not start at 0, because shifts and XORs of 0 give 0 for ever. The fixed
    /// seed repeats the same number sequence in each run.
    /// </summary>
    uint _rng = 12345u;
    public LineRenderer? Line { get; set; }
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }

    float Next()
    {
        _rng ^= _rng << 13; _rng ^= _rng >> 17; _rng ^= _rng << 5;
        // Drops the low 8 bits and divides the remaining 24 by 2 to the power 24, which gives a
        // value from 0 up to but not including 1.
        return (_rng >> 8) * (1f / 16777216f);
    }

    protected override void Update()
    {
        if (Line == null) return;
        int n = Line.PositionCount;
        for (int i = 0; i < n; i++)
        {
            float k = i / (float)(n - 1);
            // Zero at both ends and 1 in the middle, so the line stays attached to From and To
            // while the jitter grows to ±0.25 in y and ±0.15 in z between them.
            float edge = MathF.Sin(k * MathF.PI);
            var p = Vector3.Lerp(From, To, k) + new Vector3(0f, (Next() - 0.5f) * 0.5f, (Next() - 0.5f) * 0.3f) * edge;
            Line.SetPosition(i, p);
        }
        // About one update in eight goes dim at 0.25; the others get a brightness from 0.75 to 1.
        float flicker = Next() < 0.12f ? 0.25f : 0.75f + 0.25f * Next();
        Line.StartColor = Palette.IceAccent.WithAlpha(flicker);
        Line.EndColor = Color.White.WithAlpha(flicker);
        Line.Width = 0.08f + 0.08f * Next();
    }
}

/// <summary>Fills the power bar and the pie over and over, and shows the percentage.</summary>
public sealed class FillCycle : Component
{
    /// <summary>
    /// The texts are made once, so no new string is built per frame. There are 101 because both 0
    /// and 100 occur.
    /// </summary>
    static readonly string[] Percent = Enumerable.Range(0, 101).Select(i => $"POWER {i}%").ToArray();

    public Image? Bar { get; set; }
    public Text? Label { get; set; }
    public Image? Pie { get; set; }

    protected override void Update()
    {
        float k = (Time.Now / 3f) % 1f;
        // The bar fills during the first 2.4 seconds of each 3 and stays full for the last 0.6. At
        // 1.2 seconds k is 0.4, fill is 0.5 and the label reads "POWER 50%".
        float fill = k < 0.8f ? k / 0.8f : 1f;
        if (Bar != null) Bar.FillAmount = fill;
        if (Label != null) Label.Value = Percent[(int)MathF.Round(fill * 100f)];
        // The pie has its own 5 second round, so it meets the bar's start again only every 15
        // seconds.
        if (Pie != null) Pie.FillAmount = (Time.Now / 5f) % 1f;
    }
}

/// <summary>Counts the clicks of its button and shows the count on the button.</summary>
public sealed class ClickCounter : Component
{
    public Text? Label { get; set; }
    public Button? Button { get; set; }
    public int Count { get; private set; }

    protected override void Awake() => Button?.AddListener(OnClick);

    void OnClick()
    {
        // The count goes up even when no label is set, so it can be read without the text.
        Count++;
        if (Label != null) Label.Value = $"TAP ME · {Count}";
    }
}

/// <summary>Hands the view to camera B for a while every few seconds, so the blend shows.</summary>
public sealed class CameraSwitcher : Component
{
    public VirtualCamera? A { get; set; }
    public VirtualCamera? B { get; set; }
    /// <summary>
    /// Seconds for one full round; it is used as a divisor, so it must not be 0.
    /// </summary>
    public float Period { get; set; } = 8f;

    protected override void Update()
    {
        if (A == null || B == null) return;
        float k = Time.Now % Period / Period;
        // With the default period B leads from 4.4 to 6.8 seconds of each 8. Only B's priority is
        // written, on each update, so a value set elsewhere does not last.
        B.Priority = k > 0.55f && k < 0.85f ? 20 : 5;
    }
}
