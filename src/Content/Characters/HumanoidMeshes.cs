/*
 * Builds the four skinned meshes of one body build at any level of detail. Torso, arms and legs
 * are described as lofts, sets of functions of t along the limb and th around it; the body mesh
 * and the vein mesh sample the same lofts, which is what keeps veins on the skin. Builders collect
 * vertices and blend-shape offsets in a Draft and finish it uncoloured. The public mesh methods go
 * through Painted, which caches that result by part and detail and colours a new mesh per call.
 * The build's numbers are fixed in the constructor, so the cache is the only state that changes
 * afterwards.
 */
using System.Numerics;
using SwoleSprint.Engine;
using static SwoleSprint.Content.Characters.Shaping;

namespace SwoleSprint.Content.Characters;

/// <summary>
/// The meshes of one build: the body (muscles), the vein ridges, the head with its face, and the hair.
/// All lie in the root's space at bind time and are skinned to <see cref="BoneNames.All"/>.
/// </summary>
internal sealed class HumanoidMeshes
{
    /// <summary>
    /// Bind-time joint positions that the surfaces, the hands, the shoes and the head are placed
    /// from, so geometry and bind poses come from one source.
    /// </summary>
    public readonly HumanoidLayout Layout;
    /// <summary>
    /// Copies of the build's proportions. The cached meshes depend on them, so they must not change
    /// after construction.
    /// </summary>
    readonly float _w, _limbs, _belly, _head;

    public HumanoidMeshes(BodyBuild build)
    {
        Layout = new HumanoidLayout(build);
        _w = build.Width;
        _limbs = build.Limbs;
        _belly = build.Belly;
        _head = build.Head;
    }

    Vector3 J(int bone) => Layout.Joints[bone];

    // --- the surfaces ---

    public Loft Arm(float s)
    {
        // Here and in Leg, s is −1 for left and 1 for right; it picks the bones and mirrors the
        // sideways offsets.
        int shoulder = HumanoidLayout.Shoulder(s), upper = HumanoidLayout.UpperArm(s), lower = HumanoidLayout.LowerArm(s), hand = HumanoidLayout.Hand(s);
        // The tube starts well inside the chest, so a swollen shoulder still rounds into it.
        var p0 = J(upper) + new Vector3(-s * 0.07f, 0.015f, 0f);
        var pe = J(lower);
        var p1 = J(hand) + new Vector3(0f, -0.025f, 0f);
        // Share of the tube's length that lies above the elbow, so t advances evenly by distance.
        // With width and limbs at 1 the parts are about 0.332 and 0.272 long, giving te ≈ 0.55,
        // inside the 0.47–0.62 window where the weights pass from upper to lower arm. Moving a
        // joint means checking that window again.
        float te = Vector3.Distance(p0, pe) / (Vector3.Distance(p0, pe) + Vector3.Distance(pe, p1));
        float k = _limbs;
        var radius = Profile((0f, 0.086f), (0.1f, 0.09f), (0.22f, 0.08f), (0.4f, 0.074f), (0.55f, 0.062f), (0.68f, 0.068f), (0.88f, 0.053f), (1f, 0.05f));
        // Declared before the initializer because the bulge function calls back into the loft; it
        // may only run once the assignment below is complete.
        Loft loft = null!;
        loft = new Loft
        {
            Side = s,
            Rings = 27,
            Segments = 18,
            CapStart = 0.07f,
            CapEnd = 0.05f,
            Centre = t => t < te ? Vector3.Lerp(p0, pe, t / te) : Vector3.Lerp(pe, p1, (t - te) / (1f - te)),
            Section = (t, th) => new Vector2(MathF.Cos(th) * 0.94f, MathF.Sin(th)) * (radius(t) * k),
            // A long blend at the shoulder, so scaling the upper arm stretches the deltoid smoothly.
            Weight = (t, th) => t < 0.4f ? Blend(shoulder, upper, Smooth(0f, 0.34f, t))
                : t < 0.75f ? Blend(upper, lower, Smooth(0.47f, 0.62f, t))
                : Blend(lower, hand, Smooth(0.88f, 1f, t)),
            Paint = (t, th) => t < 0.2f ? Region.Shirt : t > 0.87f && t < 0.96f ? Region.Band : Region.Skin,
            Bulge = (t, th) =>
            {
                // c is highest at the front of the limb and o on its outer side; they steer each
                // muscle to its place around the tube.
                float c = Loft.Front(th), o = loft.Outer(th);
                float general = 0.064f * Band(t, 0.08f, 0.5f, 0.08f) * Smooth(0f, 0.12f, t) + 0.034f * Band(t, 0.55f, 0.85f, 0.1f);
                float deltoid = 0.058f * Gauss(t, 0.2f, 0.08f) * (0.55f + 0.45f * MathF.Max(0f, o));
                // Biceps and triceps share one form with the sign of c turned: the lobe is full
                // where c is 1 for the biceps and where c is −1 for the triceps, and falls to a
                // quarter at c = 0.
                float biceps = 0.1f * Gauss(t, 0.32f, 0.1f) * Lobe(0.5f + 0.5f * c, 2f);
                float triceps = 0.055f * Gauss(t, 0.26f, 0.1f) * Lobe(0.5f - 0.5f * c, 2f);
                float forearm = 0.065f * Gauss(t, 0.66f, 0.075f) * (0.6f + 0.4f * MathF.Max(0f, o));
                float wrist = 0.01f * Smooth(0.85f, 0.95f, t);
                // The last factor holds the swelling at nothing where the tube starts inside the
                // chest: 0 at t = 0, half at 0.08 and full from 0.16.
                return (general + deltoid + biceps + triceps + forearm + wrist) * k * Smooth(0f, 0.16f, t);
            },
            Shift = t => new Vector3(s * 0.03f * k * Smooth(0.04f, 0.4f, t), 0f, 0f),
        };
        return loft;
    }

    public Loft Leg(float s)
    {
        int upper = HumanoidLayout.UpperLeg(s), lower = HumanoidLayout.LowerLeg(s), foot = HumanoidLayout.Foot(s);
        var p0 = J(upper) + new Vector3(0f, 0.05f, 0f);
        var pe = J(lower);
        var p1 = J(foot) + new Vector3(0f, -0.01f, 0f);
        // The knee's share of the length, found as for the elbow: about 0.51 for a build of 1,
        // inside the 0.43–0.58 blend from thigh to shin.
        float te = Vector3.Distance(p0, pe) / (Vector3.Distance(p0, pe) + Vector3.Distance(pe, p1));
        float k = _limbs;
        var radius = Profile((0f, 0.108f), (0.12f, 0.11f), (0.3f, 0.097f), (0.45f, 0.078f), (0.52f, 0.07f), (0.64f, 0.074f), (0.85f, 0.056f), (1f, 0.052f));
        Loft loft = null!;
        // The weight starts at 20% thigh and 80% hips and is all thigh from t = 0.3, so the top of
        // the leg moves mostly with the pelvis it is sunk into.
        loft = new Loft
        {
            Side = s,
            Rings = 26,
            Segments = 18,
            CapStart = 0.05f,
            CapEnd = 0.05f,
            Centre = t => t < te ? Vector3.Lerp(p0, pe, t / te) : Vector3.Lerp(pe, p1, (t - te) / (1f - te)),
            Section = (t, th) =>
            {
                float c = MathF.Cos(th);
                // The resting calf is part of the section itself and not of the blend shape, so
                // the shin has a shape at zero growth. Lobe gives 0 for the front half, where −c
                // is negative.
                float calf = 0.014f * Gauss(t, 0.64f, 0.08f) * Lobe(-c, 1.5f);
                return new Vector2(c * 0.95f, MathF.Sin(th)) * ((radius(t) + calf) * k);
            },
            Weight = (t, th) => t < 0.36f ? Blend(HumanoidLayout.Hips, upper, 0.2f + 0.8f * Smooth(0f, 0.3f, t))
                : t < 0.75f ? Blend(upper, lower, Smooth(0.43f, 0.58f, t))
                : Blend(lower, foot, Smooth(0.9f, 1f, t)),
            Paint = (t, th) => t < 0.265f ? Region.Shorts : t < 0.3f ? Region.Stripe : t > 0.88f ? Region.Sole : Region.Skin,
            Bulge = (t, th) =>
            {
                float c = Loft.Front(th), o = loft.Outer(th);
                float general = 0.045f * Band(t, 0.08f, 0.42f, 0.1f) + 0.02f * Band(t, 0.55f, 0.8f, 0.08f);
                // Raised cosine, so the thigh's front swells most and its sides still get a
                // quarter. The hamstring line uses plain −c instead and stops at the sides.
                float quads = 0.058f * Gauss(t, 0.28f, 0.12f) * Lobe(0.5f + 0.5f * c, 2f);
                float sweep = 0.03f * Gauss(t, 0.3f, 0.1f) * MathF.Max(0f, o);
                float hams = 0.03f * Gauss(t, 0.28f, 0.1f) * Lobe(-c, 1.5f);
                float knee = 0.015f * Gauss(t, 0.5f, 0.05f);
                float calf = 0.055f * Gauss(t, 0.63f, 0.08f) * Lobe(0.5f - 0.5f * c, 1.5f);
                return (general + quads + sweep + hams + knee + calf) * k;
            },
            // A little bow-legged as the thighs fill out; the ankle stays put.
            Shift = t => new Vector3(s * 0.03f * k * Band(t, 0.1f, 0.5f, 0.25f), 0f, 0f),
        };
        return loft;
    }

    /// <summary>
    /// Heights between which the torso tube runs. TorsoT and the local Y in Torso are inverses over
    /// this range, and vein heights are converted with it.
    /// </summary>
    public const float TorsoBottom = 0.70f, TorsoTop = 1.56f;

    /// <summary>
    /// Height to tube parameter: 1.13 gives 0.5. Nothing is clamped, so a height outside the range
    /// gives a t outside 0 to 1.
    /// </summary>
    public static float TorsoT(float y) => (y - TorsoBottom) / (TorsoTop - TorsoBottom);

    public Loft Torso()
    {
        // Half-width and, below it, half-depth keyed by height and not by t, so the numbers can be
        // compared directly with the joint heights in the layout.
        var rx = Profile((0.70f, 0.13f), (0.76f, 0.165f), (0.84f, 0.19f), (0.92f, 0.195f), (1.02f, 0.176f), (1.12f, 0.188f), (1.24f, 0.214f), (1.33f, 0.222f), (1.39f, 0.2f), (1.44f, 0.13f), (1.49f, 0.075f), (1.56f, 0.07f));
        var rz = Profile((0.70f, 0.1f), (0.76f, 0.115f), (0.84f, 0.126f), (0.92f, 0.13f), (1.02f, 0.122f), (1.12f, 0.128f), (1.24f, 0.14f), (1.33f, 0.132f), (1.39f, 0.115f), (1.44f, 0.09f), (1.49f, 0.068f), (1.56f, 0.066f));
        // Depth grows at 0.4 of the rate of width: a build 1.5 wide is 1.2 deep.
        float w = _w, wz = 1f + 0.4f * (w - 1f), belly = _belly;
        float Y(float t) => TorsoBottom + t * (TorsoTop - TorsoBottom);
        // Keeps the sign apart because MathF.Pow gives NaN for a negative base with a fractional
        // exponent. The exponent 0.9 used below pushes the section out a little between the axes:
        // 0.707 becomes about 0.732.
        static float Pow(float v, float p) => MathF.Sign(v) * MathF.Pow(MathF.Abs(v), p);
        // The neck stays a neck whatever the width.
        float Wide(float y) => MathEx.Lerp(w, 1f, Smooth(1.4f, 1.48f, y));
        return new Loft
        {
            Rings = 30,
            Segments = 26,
            CapStart = 0.05f,
            CapEnd = 0.03f,
            Centre = t =>
            {
                float y = Y(t);
                return new Vector3(0f, y, 0.012f * Gauss(y, 1.25f, 0.1f) - 0.012f * Gauss(y, 1.47f, 0.05f));
            },
            Section = (t, th) =>
            {
                float y = Y(t), c = MathF.Cos(th), sn = MathF.Sin(th);
                float front = rz(y) * wz, side = rx(y) * Wide(y);
                // Front and back take different additions, and these need not agree at the sides:
                // the result is multiplied by a power of c, which is 0 there, so no step shows.
                // The branch also keeps the square root off negative values.
                if (c > 0f) front += 0.012f * Gauss(y, 1.26f, 0.06f) + belly * 0.075f * Gauss(y, 1.0f, 0.09f) * MathF.Sqrt(c);
                else front += 0.028f * Gauss(y, 0.84f, 0.06f) * Lobe(-c, 1.2f);
                return new Vector2(front * Pow(c, 0.9f), side * Pow(sn, 0.9f));
            },
            Weight = (t, th) =>
            {
                // The thresholds sit between the blends: one has reached its second bone before
                // the cut and the next still rests on that same bone after it. At 1.1, for
                // example, both sides give Spine1 alone. Moving a blend past its threshold would
                // tear the skin there.
                float y = Y(t);
                if (y < 1.1f) return Blend(HumanoidLayout.Hips, HumanoidLayout.Spine1, Smooth(0.94f, 1.06f, y));
                if (y < 1.33f) return Blend(HumanoidLayout.Spine1, HumanoidLayout.Spine2, Smooth(1.14f, 1.26f, y));
                if (y < 1.495f) return Blend(HumanoidLayout.Spine2, HumanoidLayout.Neck, Smooth(1.4f, 1.47f, y));
                return Blend(HumanoidLayout.Neck, HumanoidLayout.Head, Smooth(1.51f, 1.56f, y));
            },
            Paint = (t, th) =>
            {
                float y = Y(t);
                return y < 0.93f ? Region.Shorts : y < 0.975f ? Region.Belt : y < 1.43f ? Region.Shirt : Region.Skin;
            },
            Bulge = (t, th) =>
            {
                float y = Y(t), c = MathF.Cos(th), side = MathF.Abs(MathF.Sin(th));
                float general = 0.025f * Band(y, 0.8f, 1.36f, 0.06f);
                float pecs = 0.07f * Gauss(y, 1.27f, 0.07f) * Lobe(c, 1.5f) * (0.35f + 0.65f * Gauss(side, 0.5f, 0.35f));
                // The cosine repeats every 0.065 of height, which makes about three ridges between
                // 0.98 and 1.17, each dipping to 0.3 of full strength. The last factor halves the
                // swelling along the middle line.
                float abs = 0.022f * Band(y, 0.98f, 1.17f, 0.04f) * Lobe(c, 3f) * (0.65f + 0.35f * MathF.Cos((y - 0.98f) * MathF.Tau / 0.065f)) * (0.5f + 0.5f * Smooth(0.02f, 0.14f, side));
                // Driven by the sine's size, so both flanks swell alike; the back side gets up to
                // the full amount and the front 0.7 of it.
                float lats = 0.075f * Gauss(y, 1.2f, 0.1f) * Lobe(side, 2f) * (0.7f + 0.3f * MathF.Max(0f, -c));
                float traps = 0.04f * Gauss(y, 1.42f, 0.04f) * (0.4f + 0.6f * MathF.Max(0f, -c));
                float glutes = 0.05f * Gauss(y, 0.85f, 0.07f) * Lobe(-c, 1.5f);
                float hips = 0.032f * Gauss(y, 0.86f, 0.08f) * Lobe(side, 2f);
                float neck = 0.02f * Gauss(y, 1.5f, 0.04f);
                // The neck term stays outside the width factor, in line with Wide, which brings
                // the section back to width 1 at neck height.
                return (general + pecs + abs + lats + traps + glutes + hips) * w + neck;
            },
        };
    }

    // --- the body ---

    /// <summary>
    /// Rings and segments of a surface at a level of detail: 1 is the full mesh, less a coarser one of the
    /// same bones and blend shapes for characters far from the camera.
    /// </summary>
    internal static int Steps(int full, float detail, int least) =>
        Math.Max(IsSpeck(detail) ? Math.Max(3, least - 2) : least, (int)MathF.Round(full * detail));

    /// <summary>
    /// Below this detail a character is a few dozen pixels tall: tubes may be prisms, and what is finer than a
    /// pixel there (veins, thumbs, brows, ears, the nose, sharp paint edges) is left out.
    /// </summary>
    internal const float SpeckDetail = 0.15f;

    /// <summary>
    /// The limit itself does not count: a detail of exactly 0.15 still gets the finer parts.
    /// </summary>
    internal static bool IsSpeck(float detail) => detail < SpeckDetail;

    // Each part at each detail is built once; the colourings of a build share its arrays and shapes.
    readonly Dictionary<(string Part, float Detail), Draft.Unpainted> _unpainted = new();

    /// <summary>
    /// Returns a new mesh on each call but builds the geometry only the first time. The key
    /// compares detail as an exact float, so callers should pass a few fixed levels; a continuously
    /// varying one would add an entry per value.
    /// </summary>
    Mesh Painted(string part, float detail, Color[] palette, Func<Draft.Unpainted> build)
    {
        Draft.Unpainted made;
        // The lock is held through the build, so two threads asking for the same part do not both
        // build it. If the build throws, nothing is stored and the next call tries again. Painting
        // comes after the lock because it only reads the shared arrays.
        lock (_unpainted)
            if (!_unpainted.TryGetValue((part, detail), out made!)) _unpainted[(part, detail)] = made = build();
        return made.Paint(palette);
    }

    public Mesh Body(Color[] palette, float detail = 1f) => Painted("Body", detail, palette, () => BuildBody(detail));

    Draft.Unpainted BuildBody(float detail)
    {
        // One blend shape per body part. The constants used as shape indices must agree with the
        // order of BodyShapes.Names, which Finish reads by index.
        var d = new Draft(BodyShapes.PartCount);
        Torso().Build(d, BodyShapes.Hips, detail);
        foreach (float s in new[] { -1f, 1f })
        {
            int arm = s < 0 ? BodyShapes.LeftArm : BodyShapes.RightArm;
            int leg = s < 0 ? BodyShapes.LeftLeg : BodyShapes.RightLeg;
            Arm(s).Build(d, arm, detail);
            Leg(s).Build(d, leg, detail);
            Hand(d, s, arm, detail);
            Shoe(d, s, detail);
        }
        return d.Finish("Body", BodyShapes.Names, Layout.BindPoses());
    }

    void Hand(Draft d, float s, int shape, float detail)
    {
        int hand = HumanoidLayout.Hand(s);
        // Hands grow more slowly than limbs: at 1.44 they are only 1.2 times as large.
        float k = MathF.Sqrt(_limbs);
        var wrist = J(hand);
        // Equals the arm loft's own shift at its end, where its Smooth has reached 1, so the hand
        // moves out with the wrist instead of parting from it.
        var shift = new Vector3(s * 0.03f * _limbs, 0f, 0f);
        // A big mitten with a thumb in front; at full weight it spreads with the arm and bulks up a little.
        Ellipsoid(d, wrist + new Vector3(s * 0.005f, -0.085f, 0.01f), new Vector3(0.052f, 0.098f, 0.08f) * k, Quaternion.Identity, Steps(12, detail, 4), Steps(14, detail, 6),
            (p, n) => BoneWeight.Single(hand), (p, n) => Region.Skin, shape, (p, n) => shift + n * 0.03f);
        if (IsSpeck(detail)) return;
        // The thumb lies on the body side of the wrist and in front of it. It needs the same shift
        // as the mitten to stay attached at full growth.
        Ellipsoid(d, wrist + new Vector3(-s * 0.03f, -0.05f, 0.065f), new Vector3(0.028f, 0.05f, 0.03f) * k, MathEx.Euler(-25f, 0f, 0f), Steps(6, detail, 3), Steps(8, detail, 4),
            (p, n) => BoneWeight.Single(hand), (p, n) => Region.Skin, shape, (p, n) => shift + n * 0.02f);
    }

    void Shoe(Draft d, float s, float detail)
    {
        int foot = HumanoidLayout.Foot(s);
        var c = J(foot) + new Vector3(s * 0.005f, -0.05f, 0.055f);
        // Feet hardly follow the limbs: at 1.5 the shoe is about 1.13 times as large.
        float k = MathF.Pow(_limbs, 0.3f);
        var r = new Vector3(0.072f, 0.062f, 0.145f) * k;
        float floor = 0.004f;
        // Shape −1 with no delta leaves the shoe still under growth, matching the ankle that the
        // leg's shift leaves in place. Ellipsoid reshapes a point before painting it, so the
        // flattened points at floor height fall under the sole's limit and get its colour.
        Ellipsoid(d, c, r, Quaternion.Identity, Steps(10, detail, 4), Steps(16, detail, 6),
            (p, n) => BoneWeight.Single(foot),
            (p, n) => p.Y < floor + 0.026f ? Region.Sole : Region.Shoe,
            -1, null,
            // A flat sole: nothing below the floor.
            p => p.Y < floor ? new Vector3(p.X, floor, p.Z) : p);
    }

    /// <summary>A latitude-longitude ellipsoid; <paramref name="reshape"/> may move points after placing them.</summary>
    internal static void Ellipsoid(Draft d, Vector3 centre, Vector3 radii, Quaternion rotation, int rings, int segments,
        Func<Vector3, Vector3, BoneWeight> weight, Func<Vector3, Vector3, Region> paint, int shape, Func<Vector3, Vector3, Vector3>? delta,
        Func<Vector3, Vector3>? reshape = null)
    {
        // The draft may already hold other parts, so the grid has to be joined from this index on.
        int start = d.Count;
        for (int i = 0; i <= rings; i++)
        {
            // Runs from the bottom pole at 0 to the top pole at π. The loop includes both, which
            // makes rings + 1 rows; at a pole the whole row falls on one point, and Draft.Triangle
            // drops the empty triangles that result.
            float phi = MathF.PI * i / rings;
            for (int j = 0; j < segments; j++)
            {
                // The last column stops one step short of a full turn, as RingGrid joins it back
                // to the first.
                float th = MathF.Tau * j / segments;
                var u = new Vector3(MathF.Sin(phi) * MathF.Sin(th), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                var p = centre + Vector3.Transform(u * radii, rotation);
                if (reshape != null) p = reshape(p);
                // Dividing by the radii gives the true normal of a stretched sphere, where scaling
                // by them would not. It guides the callbacks and the winding of triangles; the
                // final shading normals are computed in Draft.Finish. It is not adjusted for
                // reshape.
                var n = Vector3.Normalize(Vector3.Transform(u / radii, rotation));
                int v = d.Add(p, n, weight(p, n), paint(p, n));
                if (shape >= 0 && delta != null) d.Delta(shape, v, delta(p, n));
            }
        }
        d.RingGrid(start, rings + 1, segments);
    }

    // --- veins ---

    /// <summary>A vein: a path over a limb as (t, degrees towards the limb's outer side).</summary>
    readonly record struct VeinPath(params (float T, float Deg)[] Points);

    /// <summary>
    /// The degrees are written for the right arm and multiplied by s when laid, so the left one
    /// mirrors them. 0 is the front of the limb, and beyond 90 the path runs round the back.
    /// </summary>
    static readonly VeinPath[] ArmVeins =
    [
        new((0.1f, 75f), (0.2f, 45f), (0.3f, 25f), (0.42f, 12f), (0.52f, 5f), (0.62f, 15f), (0.75f, 30f), (0.88f, 40f)),
        new((0.55f, -20f), (0.66f, -40f), (0.77f, -55f), (0.88f, -65f)),
        new((0.28f, 22f), (0.34f, 45f), (0.4f, 70f), (0.46f, 95f)),
        new((0.6f, 60f), (0.72f, 85f), (0.86f, 105f)),
        new((0.06f, 130f), (0.14f, 115f), (0.24f, 100f), (0.33f, 96f)),
    ];

    /// <summary>
    /// These paths start at t = 0.31 or later, below the shorts and the stripe, which end at 0.3.
    /// </summary>
    static readonly VeinPath[] LegVeins =
    [
        new((0.33f, 30f), (0.4f, 18f), (0.47f, 8f)),
        new((0.31f, -55f), (0.42f, -45f), (0.52f, -32f), (0.62f, -40f), (0.75f, -50f)),
        new((0.55f, 150f), (0.63f, 140f), (0.72f, 150f), (0.84f, 160f)),
        new((0.58f, 60f), (0.7f, 50f), (0.85f, 35f)),
        new((0.34f, 70f), (0.44f, 60f), (0.55f, 72f)),
    ];

    // Torso veins by height; each is laid on both sides.
    static readonly VeinPath[] TorsoVeins =
    [
        new((0.985f, 18f), (1.04f, 30f), (1.1f, 45f), (1.16f, 60f)),
        new((1.33f, 40f), (1.28f, 60f), (1.22f, 78f)),
        new((1.0f, 75f), (1.08f, 88f), (1.16f, 100f)),
        new((1.05f, 150f), (1.15f, 135f), (1.25f, 125f)),
    ];

    /// <summary>
    /// Vein ridges sunk just under the skin. Shape <c>part</c> raises that part's veins; shape
    /// <c>FollowOffset + part</c> moves them with that part's muscles, so they stay on the swelling skin.
    /// A lower <paramref name="detail"/> takes fewer samples along each vein (the far twin).
    /// </summary>
    public Mesh Veins(Color[] palette, float detail = 1f) => Painted("Veins", detail, palette, () => BuildVeins(detail));

    Draft.Unpainted BuildVeins(float detail)
    {
        // At detail 0.5 this gives 7 samples. The floor of 4 keeps Vein's division by samples − 1
        // valid.
        int samples = Steps(14, detail, 4);
        // Two sets of shapes: one raises the veins, the other carries them with the muscles.
        // FollowOffset must keep the second set clear of the first and within this doubled count.
        var d = new Draft(BodyShapes.PartCount * 2);
        var names = new string[BodyShapes.PartCount * 2];
        for (int i = 0; i < BodyShapes.PartCount; i++)
        {
            names[i] = BodyShapes.Names[i];
            names[BodyShapes.FollowOffset + i] = BodyShapes.Names[i] + " Muscles";
        }
        // A speck's veins would be thinner than a pixel: its veins mesh is empty, and nothing is drawn.
        if (IsSpeck(detail)) return d.Finish("Veins", names, Layout.BindPoses());
        var torso = Torso();
        foreach (var path in TorsoVeins)
            foreach (float s in new[] { -1f, 1f })
            {
                // Torso paths are written in heights and the loft wants t, so they are converted
                // here: 1.33 becomes about 0.73. Arm and leg paths are already in t.
                var pts = path.Points.Select(p => (TorsoT(p.T), p.Deg * s)).ToArray();
                Vein(d, torso, pts, BodyShapes.Hips, 0.011f, samples);
            }
        foreach (float s in new[] { -1f, 1f })
        {
            var arm = Arm(s);
            var leg = Leg(s);
            foreach (var path in ArmVeins) Vein(d, arm, path.Points.Select(p => (p.T, p.Deg * s)).ToArray(), s < 0 ? BodyShapes.LeftArm : BodyShapes.RightArm, 0.0105f, samples);
            foreach (var path in LegVeins) Vein(d, leg, path.Points.Select(p => (p.T, p.Deg * s)).ToArray(), s < 0 ? BodyShapes.LeftLeg : BodyShapes.RightLeg, 0.011f, samples);
        }
        return d.Finish("Veins", names, Layout.BindPoses());
    }

    const float VeinSink = 0.004f;
    /// <summary>
    /// Rise of the left edge, middle and right edge at full weight. Less the sink of 0.004, the
    /// middle of a vein stands 0.017 above the skin and its edges 0.002; at zero weight all three
    /// stay below it.
    /// </summary>
    static readonly float[] VeinRise = [0.006f, 0.021f, 0.006f];

    /// <summary>
    /// Lays one ribbon three vertices wide along a path on a limb, and gives those vertices both
    /// the rising and the following offset. The path needs at least two points, since their spacing
    /// is divided by the count less one.
    /// </summary>
    static void Vein(Draft d, Loft limb, (float T, float Deg)[] points, int part, float halfWidth, int samples)
    {
        // The points are spread evenly over u whatever their t, so five of them sit at 0, 0.25,
        // 0.5, 0.75 and 1. Position and angle are then curved separately over the same u, which
        // lets t run backwards, as one torso path does.
        var t = Profile(points.Select((p, i) => (i / (float)(points.Length - 1), p.T)).ToArray());
        var deg = Profile(points.Select((p, i) => (i / (float)(points.Length - 1), p.Deg)).ToArray());
        int start = d.Count;
        for (int i = 0; i < samples; i++)
        {
            float u = i / (float)(samples - 1);
            // A slight wander, so it reads as a vein and not a seam.
            float tt = t(u), th = (deg(u) + 4f * MathF.Sin(u * 17f + points[0].Deg)) * MathEx.Deg2Rad;
            var p = limb.Surface(tt, th);
            var n = limb.Normal(tt, th);
            // Direction comes from two points 0.02 either side, clamped so the ends use a
            // one-sided step. The wander is left out here, so the ribbon's width keeps to the
            // smooth path.
            float ua = MathF.Max(0f, u - 0.02f), ub = MathF.Min(1f, u + 0.02f);
            var along = limb.Surface(t(ub), deg(ub) * MathEx.Deg2Rad) - limb.Surface(t(ua), deg(ua) * MathEx.Deg2Rad);
            // Square to both the skin's normal and the path, which lays the ribbon flat on the
            // limb. The cross product vanishes if the two points coincide, and normalizing it
            // would then give NaN, hence the fixed fallback.
            var lateral = Vector3.Cross(n, along);
            lateral = lateral.LengthSquared() > 1e-12f ? Vector3.Normalize(lateral) : Vector3.UnitX;
            // Full width in the middle and about a quarter at the tips; the clamp keeps the ends
            // from closing to nothing, which would collapse the ribbon there.
            float taper = MathF.Sqrt(MathF.Sin(MathF.PI * Math.Clamp(u, 0.02f, 0.98f)));
            // The muscle offset, skin weight and paint are read at the very point the vein lies
            // on, so it bends, swells and is coloured like the skin below.
            var follow = limb.Muscle(tt, th);
            var weight = limb.Weight(tt, th);
            // Over clothes a vein takes the cloth's colour: a bulge under the fabric.
            var under = limb.Paint(tt, th);
            bool skin = under is Region.Skin;
            for (int j = 0; j < 3; j++)
            {
                float across = j - 1f;
                var v = p + lateral * (across * halfWidth * taper) - n * VeinSink;
                var region = skin ? (j is 0 or 2 ? Region.VeinEdge : Region.Vein) : under;
                // The hint leans outward at the two edges. It only decides which way Draft winds
                // the triangles, so the ribbon faces away from the limb.
                int idx = d.Add(v, n + lateral * across * 0.6f, weight, region);
                d.Delta(part, idx, n * (VeinRise[j] * taper));
                d.Delta(BodyShapes.FollowOffset + part, idx, follow);
            }
        }
        for (int i = 0; i < samples - 1; i++)
            for (int j = 0; j < 2; j++)
            {
                // Each sample added three vertices, so the next row is 3 further on: the first
                // quad is 0, 1, 4, 3. The strip has no underside.
                int a = start + i * 3 + j;
                d.Quad(a, a + 1, a + 4, a + 3);
            }
    }

    // --- head and hair ---

    public Vector3 HeadCentre => J(HumanoidLayout.Head) + new Vector3(0f, 0.155f, 0.012f) * _head;
    public Vector3 HeadRadii => new Vector3(0.172f, 0.185f, 0.175f) * _head;

    /// <summary>The skull's surface in direction <paramref name="dir"/> (a unit vector from the head's centre).</summary>
    Vector3 Skull(Vector3 dir)
    {
        var r = HeadRadii;
        // A slightly wider jaw and cheeks.
        float jaw = dir.Y < 0f ? 1f + 0.06f * -dir.Y : 1f;
        // Only the width takes the jaw factor: at dir.Y = −0.5 the face is 3% wider, and at the
        // chin end 6%. The direction must be a unit vector, or the point leaves the surface.
        return HeadCentre + new Vector3(dir.X * r.X * jaw, dir.Y * r.Y, dir.Z * r.Z);
    }

    /// <summary>
    /// Offset of one head shape at a direction. The crown shape acts above −0.2 and the jaw shape
    /// below 0.35, so they overlap around the middle and the two swellings leave no hard edge. An
    /// index other than HeadCrown is taken as the jaw.
    /// </summary>
    Vector3 HeadSwell(int shape, Vector3 dir)
    {
        float k = _head;
        return shape == BodyShapes.HeadCrown
            ? dir * (0.065f * k * Smooth(-0.2f, 0.9f, dir.Y)) + new Vector3(0f, 0.01f * k, -0.008f * k) * Smooth(0f, 1f, dir.Y)
            : new Vector3(dir.X * 0.07f, -0.014f, dir.Z * 0.045f) * (k * (1f - Smooth(-0.7f, 0.35f, dir.Y)));
    }

    public Mesh Head(Color[] palette, float detail = 1f) => Painted("Head", detail, palette, () => BuildHead(detail));

    Draft.Unpainted BuildHead(float detail)
    {
        // Shapes 0 and 1 are crown and jaw. These literal indices, the names given to Finish and
        // the constants in BodyShapes must keep the same order.
        var d = new Draft(2);
        var bone = BoneWeight.Single(HumanoidLayout.Head);
        int rings = Steps(20, detail, 6), segments = Steps(26, detail, 8);
        int start = d.Count;
        for (int i = 0; i <= rings; i++)
        {
            float phi = MathF.PI * i / rings;
            for (int j = 0; j < segments; j++)
            {
                // Same grid as Ellipsoid, written out because the skull is not a plain ellipsoid
                // and the swelling depends on the direction instead of the placed point.
                float th = MathF.Tau * j / segments;
                var dir = new Vector3(MathF.Sin(phi) * MathF.Sin(th), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                // Blush on the cheeks.
                bool cheek = dir.Z > 0.5f && MathF.Abs(MathF.Abs(dir.X) - 0.52f) < 0.14f && MathF.Abs(dir.Y + 0.22f) < 0.1f;
                int v = d.Add(Skull(dir), dir, bone, cheek ? Region.Cheek : Region.Skin);
                d.Delta(0, v, HeadSwell(0, dir));
                d.Delta(1, v, HeadSwell(1, dir));
            }
        }
        d.RingGrid(start, rings + 1, segments);

        // Face parts ride along with the skin under them.
        void Part(Vector3 dir, Vector3 offset, Vector3 radii, Quaternion rotation, Region region, int ringsP = 8, int segs = 10)
        {
            // Callers pass rough directions, such as (1, −0.02, −0.05) for an ear, and both Skull
            // and HeadSwell rely on unit length.
            dir = Vector3.Normalize(dir);
            var at = Skull(dir) + offset;
            // One offset is taken at the anchor and given to the whole part, so an eye or brow
            // moves without being stretched by the swelling.
            var d0 = HeadSwell(0, dir);
            var d1 = HeadSwell(1, dir);
            int first = d.Count;
            Ellipsoid(d, at, radii * _head, rotation, Steps(ringsP, detail, 3), Steps(segs, detail, 4), (p, n) => bone, (p, n) => region, -1, null);
            // Ellipsoid was told to write no shape, so the new vertices hold zero until this loop
            // fills both shapes in.
            for (int i = first; i < d.Count; i++) { d.Delta(0, i, d0); d.Delta(1, i, d1); }
        }
        // The farthest twin is a few pixels tall: the eyes' glints go, and the smile takes three beads.
        bool least = detail < 0.3f;
        foreach (float s in new[] { -1f, 1f })
        {
            var eye = new Vector3(s * 0.36f, 0.06f, 0.93f);
            // The eye is stacked along this direction: the white is sunk by 0.008, the pupil
            // stands out by 0.011 and the glint by 0.02, so the layers show in that order.
            var n = Vector3.Normalize(eye);
            Part(eye, n * -0.008f, new Vector3(0.036f, 0.046f, 0.022f), Quaternion.Identity, Region.Eye);
            Part(eye, n * 0.011f + new Vector3(-s * 0.003f, -0.004f, 0f), new Vector3(0.02f, 0.026f, 0.012f), Quaternion.Identity, Region.Pupil);
            if (!least) Part(eye, n * 0.02f + new Vector3(s * 0.006f, 0.01f, 0f), new Vector3(0.007f, 0.008f, 0.004f), Quaternion.Identity, Region.Eye, 4, 6);
            // Brows and ears must stay below this line, as it skips them for a speck while the
            // eyes are kept.
            if (IsSpeck(detail)) continue;
            var brow = new Vector3(s * 0.37f, 0.4f, 0.84f);
            Part(brow, Vector3.Normalize(brow) * 0.004f, new Vector3(0.048f, 0.012f, 0.014f), MathEx.Euler(0f, s * 18f, s * -10f), Region.Brow, 6, 10);
            var ear = new Vector3(s * 1f, -0.02f, -0.05f);
            Part(ear, Vector3.Zero, new Vector3(0.026f, 0.05f, 0.038f), Quaternion.Identity, Region.Skin, 6, 10);
        }
        if (!IsSpeck(detail)) Part(new Vector3(0f, -0.1f, 1f), new Vector3(0f, 0f, 0.004f), new Vector3(0.028f, 0.024f, 0.026f), Quaternion.Identity, Region.Skin);
        // A smile: a row of small dark beads curving up at the corners.
        int beads = least ? 3 : 9;
        for (int i = 0; i < beads; i++)
        {
            // Spreads the beads from −1 to 1: nine give steps of 0.25, three give −1, 0 and 1. A
            // single bead would divide by zero.
            float x = (i - (beads - 1) * 0.5f) / ((beads - 1) * 0.5f);
            // The square lifts both corners alike: −0.42 in the middle and −0.32 at the ends.
            var dir = new Vector3(x * 0.3f, -0.42f + 0.1f * x * x, 0.9f);
            Part(dir, Vector3.Zero, new Vector3(0.013f, 0.009f, 0.008f), Quaternion.Identity, Region.Mouth, 4, 6);
        }
        // Skinned to nothing: the head bone carries it, and it is re-posed only when its weights change.
        return d.Finish("Head", ["Crown", "Jaw"], [], J(HumanoidLayout.Head));
    }

    public Mesh Hair(Color[] palette, float detail = 1f) => Painted("Hair", detail, palette, () => BuildHair(detail));

    Draft.Unpainted BuildHair(float detail)
    {
        var d = new Draft(3);
        var bone = BoneWeight.Single(HumanoidLayout.Head);
        int rows = Steps(16, detail, 5), segments = Steps(36, detail, 10);
        float k = _head;
        // Spike tips on the unit sphere, in rings from the crown down.
        var tips = new List<Vector3>();
        // Places count tips evenly on a circle phiDeg down from the crown, the first at offsetDeg
        // from the front. Together with the single tip on top, the calls below make 26.
        void TipRing(float phiDeg, int count, float offsetDeg)
        {
            for (int i = 0; i < count; i++)
            {
                float th = (offsetDeg + 360f * i / count) * MathEx.Deg2Rad, phi = phiDeg * MathEx.Deg2Rad;
                tips.Add(new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th)));
            }
        }
        tips.Add(Vector3.UnitY);
        TipRing(28f, 5, 0f);
        TipRing(55f, 9, 20f);
        TipRing(80f, 11, 0f);
        int start = d.Count;
        for (int i = 0; i < rows; i++)
        {
            // 0 at the crown and 1 at the hairline; the offsets below use it to fade towards the
            // edge. It needs at least two rows, which Steps ensures.
            float s = i / (float)(rows - 1);
            for (int j = 0; j < segments; j++)
            {
                float th = MathF.Tau * j / segments;
                float c = MathF.Cos(th);
                // The hairline: high on the forehead, low at the nape.
                float phiMax = (c > 0f ? MathEx.Lerp(88f, 60f, c) : MathEx.Lerp(88f, 118f, -c)) * MathEx.Deg2Rad;
                // Rows are stretched to the hairline of their own column: the middle of the range
                // lies 30° down at the front, where the line is at 60°, and 59° down at the nape,
                // where it is at 118°.
                float phi = s * phiMax;
                var dir = new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                // About 0.0335 thick on top, thinning from s = 0.7 to 0.0035 at the hairline. The
                // remainder keeps the rim just off the skull instead of level with it.
                float thick = (0.03f * (1f - Smooth(0.7f, 1f, s)) + 0.0035f) * k;
                var p = Skull(dir) + dir * thick;
                int v = d.Add(p, dir, bone, Region.Hair);
                float spike = 0f;
                // Every tip adds a narrow peak, so a vertex near one rises and those between stay
                // low. The sum is capped at 1.2 where peaks overlap and faded over the last
                // quarter, which leaves the hairline in place.
                foreach (var tip in tips) spike += MathF.Exp(-Vector3.DistanceSquared(dir, tip) / 0.022f);
                spike = MathF.Min(spike, 1.2f) * (1f - Smooth(0.75f, 1f, s));
                d.Delta(BodyShapes.HairSpikes, v, (dir * 0.085f + new Vector3(0f, 0.02f, -0.015f)) * (spike * k));
                // Angles past half a turn are made negative so both sides of the front count
                // alike: 350° becomes −10°. Without this the quiff would rise on one side only.
                d.Delta(BodyShapes.HairQuiff, v, new Vector3(0f, 0.045f, 0.075f) * (k * Gauss(th > MathF.PI ? th - MathF.Tau : th, 0f, 0.7f) * Band(s, 0.4f, 0.95f, 0.2f)));
                // The sine is near 0 at the front and at the back, so this picks out one band from
                // forehead to nape. The crest lifts that band and draws the sides in towards the
                // skull.
                float middle = Gauss(MathF.Sin(th), 0f, 0.22f);
                d.Delta(BodyShapes.HairCrest, v, dir * (k * (0.095f * middle * Band(s, 0f, 0.85f, 0.2f) - 0.024f * (1f - middle) * Smooth(0.3f, 0.7f, s))));
            }
        }
        d.RingGrid(start, rows, segments);
        // The names follow the order of the HairSpikes, HairQuiff and HairCrest indices. Vertices
        // are moved to the head joint as origin and no bind poses are given, as for the head mesh.
        return d.Finish("Hair", ["Spikes", "Quiff", "Crest"], [], J(HumanoidLayout.Head));
    }
}
