/*
 * Hangs rigid meshes and particle effects on a character's bones, chosen by role and variant.
 * CharacterFactory.Assemble calls Add once the skeleton stands and before it sets layers, so the
 * pieces take the blueprint's layer with the rest. Solid makes each mesh piece a child of a bone
 * or of another piece, which is how it follows the animation without skinning. The meshes are
 * static and shared between characters, while the materials are made anew for each one.
 */
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Content.Characters;

/// <summary>What some roles and variants wear on top of the body: crown and buckle, cuffs, fire and ice on the fists.</summary>
internal static class CharacterExtras
{
    static readonly Mesh CuffMesh = Torus(0.072f, 0.02f, 20, 8, "Cuff");
    static readonly Mesh CrownMesh = Crown();
    static readonly Mesh Buckle = Primitives.Box(new Vector3(0.16f, 0.1f, 0.035f), "Buckle");
    static readonly Mesh Gem = Primitives.Sphere(0.022f, 10, 8, "Crown Gem");
    static readonly Mesh Glow = Primitives.Sphere(0.13f, 16, 12, "Fist Glow");
    // A faceted shell: few segments read as cut ice.
    static readonly Mesh Crystal = Primitives.Sphere(0.125f, 6, 4, "Fist Ice");

    /// <summary>
    /// Needs the rig's bones in place, since every piece is parented to one. A Lab figure with a
    /// variant gets both cuffs and fist effects; an Enemy, or a Player of the Normal variant, gets
    /// nothing.
    /// </summary>
    public static void Add(CharacterRig rig, HumanoidMeshes g, Material body)
    {
        var blueprint = rig.Blueprint;
        if (blueprint.Role == CharacterRole.Boss) BossRegalia(rig, g);
        if (blueprint.Role == CharacterRole.Lab) Cuffs(rig, g);
        if (blueprint.Role is CharacterRole.Player or CharacterRole.Lab && blueprint.Variant != CharacterVariant.Normal)
        {
            // Left hand first, then right. Other characters never reach this line, so their
            // VariantEffects stay as the rig made them.
            rig.VariantEffects = [FistEffect(rig.LeftHand, blueprint.Variant), FistEffect(rig.RightHand, blueprint.Variant)];
            // Fists wrapped in their element: a glow of flame, or a shell of ice.
            bool fire = blueprint.Variant == CharacterVariant.Fire;
            // One material serves both fists. Fire adds its light to what lies behind it and takes
            // no shading; ice is see-through but still toon shaded.
            var wrap = new Material(fire ? "Fire Fist" : "Ice Fist", fire ? CharacterPalette.Fire.WithAlpha(0.55f) : CharacterPalette.Ice.WithAlpha(0.5f), fire ? ShaderKind.Unlit : ShaderKind.Toon)
            {
                Blend = fire ? BlendMode.Additive : BlendMode.Transparent,
            };
            // The wrap grows with the limb build so that a thicker hand stays inside it.
            float k = g.Layout.Build.Limbs;
            foreach (var hand in new[] { rig.LeftHand, rig.RightHand })
                Solid(fire ? "Fire Fist" : "Ice Fist", hand, fire ? Glow : Crystal, wrap, new Vector3(0f, -0.085f, 0.01f), null, new Vector3(k));
        }
    }

    /// <summary>
    /// Places a mesh in its parent's local space. Rotation and scale are nullable because a
    /// defaulted struct would be all zeros: no valid rotation, and a mesh shrunk to a point.
    /// </summary>
    static MeshRenderer Solid(string name, Transform parent, Mesh mesh, Material material, Vector3 localPosition, Quaternion? rotation = null, Vector3? scale = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        o.Transform.LocalScale = scale ?? Vector3.One;
        return o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = material; });
    }

    static void BossRegalia(CharacterRig rig, HumanoidMeshes g)
    {
        var gold = new Material("Boss Gold", CharacterPalette.Gold);
        var ruby = new Material("Boss Ruby", CharacterPalette.EnemyRed);
        // Layout positions are in body space, and bones are unrotated at bind time, so subtracting
        // the head joint is enough to get a position local to the head bone. The crown sits 0.02
        // above the top of the head.
        var headTop = g.HeadCentre + new Vector3(0f, g.HeadRadii.Y + 0.02f, -0.01f) - g.Layout.Joints[HumanoidLayout.Head];
        var crown = Solid("Crown", rig.Head, CrownMesh, gold, headTop, MathEx.Euler(-8f, 0f, 6f), new Vector3(g.Layout.Build.Head));
        // As a child of the crown, the gem shares its tilt and head scale. Its centre at 0.108
        // lies just inside the band's radius of 0.115, so with a radius of 0.022 it stands out to
        // 0.130.
        Solid("Crown Gem", crown.Transform, Gem, ruby, new Vector3(0f, 0.035f, 0.108f));

        // The buckle sits on the belt of a body at its starting muscles.
        var torso = g.Torso();
        float t = HumanoidMeshes.TorsoT(0.953f);
        // The same sum the swelling follows: with StartMuscles at 50, the belt point moves out by
        // half of the full muscle offset. It is worked out once here, so later growth does not
        // move the buckle.
        var front = torso.Surface(t, 0f) + torso.Muscle(t, 0f) * (rig.Blueprint.StartMuscles / 100f);
        var buckle = Solid("Belt Buckle", rig.Hips, Buckle, gold, front + new Vector3(0f, 0f, 0.01f) - g.Layout.Joints[HumanoidLayout.Hips]);
        // The uneven scale flattens the sphere into a set stone: its radius of 0.022 becomes
        // 0.0286 across and 0.0132 deep.
        Solid("Buckle Gem", buckle.Transform, Gem, ruby, new Vector3(0f, 0f, 0.02f), null, new Vector3(1.3f, 1.3f, 0.6f));
    }

    /// <summary>
    /// Each cuff's object is kept on the rig so that other code can reach it by limb.
    /// </summary>
    static void Cuffs(CharacterRig rig, HumanoidMeshes g)
    {
        var metal = new Material("Cuff", CharacterPalette.Cuff);
        // Limb build widens the ring but not its height: at 1.2 the hand cuff's radius goes from
        // 0.072 to 0.0864, while its Y scale stays 1.
        float k = g.Layout.Build.Limbs;
        rig.CuffLeftHand = Solid("HandCuff Left Hand", rig.LeftHand, CuffMesh, metal, new Vector3(0f, 0.005f, 0f), null, new Vector3(k, 1f, k)).Owner;
        rig.CuffRightHand = Solid("HandCuff Right Hand", rig.RightHand, CuffMesh, metal, new Vector3(0f, 0.005f, 0f), null, new Vector3(k, 1f, k)).Owner;
        rig.CuffLeftFoot = Solid("HandCuff Left Foot", rig.LeftFoot, CuffMesh, metal, new Vector3(0f, 0.07f, 0.01f), null, new Vector3(k * 1.02f, 1.1f, k * 1.02f)).Owner;
        rig.CuffRightFoot = Solid("HandCuff Right Foot", rig.RightFoot, CuffMesh, metal, new Vector3(0f, 0.07f, 0.01f), null, new Vector3(k * 1.02f, 1.1f, k * 1.02f)).Owner;
    }

    static ParticleSystem FistEffect(Transform hand, CharacterVariant variant)
    {
        var o = new SceneObject(variant + " Fist", hand);
        o.Transform.LocalPosition = new Vector3(0f, -0.09f, 0.01f);
        bool fire = variant == CharacterVariant.Fire;
        return o.AddComponent<ParticleSystem>(p =>
        {
            p.Looping = true;
            p.Duration = 1f;
            // Rate times longest lifetime bounds the live particles per fist: about 40 × 0.6 = 24
            // for fire and 26 × 1 = 26 for ice.
            p.RateOverTime = fire ? 40f : 26f;
            p.MinLifetime = fire ? 0.35f : 0.6f;
            p.MaxLifetime = fire ? 0.6f : 1f;
            p.MinSpeed = fire ? 0.2f : 0.05f;
            p.MaxSpeed = fire ? 0.6f : 0.3f;
            p.MinSize = fire ? 0.1f : 0.06f;
            p.MaxSize = fire ? 0.18f : 0.11f;
            p.EndSize = fire ? 0.25f : 0.6f;
            p.StartColor = fire ? Color.FromHex("#FFD04A") : Color.White;
            // Alpha ends at zero, so particles fade out instead of vanishing at full strength.
            p.EndColor = (fire ? CharacterPalette.Fire : CharacterPalette.Ice).WithAlpha(0f);
            // Flames are pulled upwards, while frost sinks slowly.
            p.Gravity = fire ? new Vector3(0f, 2.6f, 0f) : new Vector3(0f, -0.5f, 0f);
            p.ShapeRadius = 0.08f;
        });
    }

    /// <summary>
    /// A ring lying in the XZ plane, so its hole faces along Y, the way a limb passes through a
    /// cuff.
    /// </summary>
    static Mesh Torus(float radius, float tube, int segments, int sides, string name)
    {
        var b = new MeshBuilder();
        // Both loops run one step past the circle: the last vertices repeat the first positions
        // with a texture coordinate of 1, which closes the seam. The cuff's 20 by 8 gives 21 × 9 =
        // 189 vertices.
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var ring = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            for (int j = 0; j <= sides; j++)
            {
                float c = MathF.Tau * j / sides;
                var n = ring * MathF.Cos(c) + Vector3.UnitY * MathF.Sin(c);
                b.Add(ring * radius + n * tube, n, new Vector2(i / (float)segments, j / (float)sides));
            }
        }
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                // Each ring holds sides + 1 vertices, so that is the stride to the next ring. With
                // 8 sides, the first quad is 0, 1, 10, 9.
                int a = i * (sides + 1) + j;
                b.Quad(a, a + 1, a + sides + 2, a + sides + 1);
            }
        return b.ToMesh(name);
    }

    static Mesh Crown()
    {
        // A band with five points round the top.
        var b = new MeshBuilder();
        b.Append(Primitives.Cylinder(0.115f, 0.07f, 28), Matrix4x4.Identity);
        for (int i = 0; i < 5; i++)
        {
            // The points stand 72 degrees apart, and the quarter turn puts the first at +Z, right
            // above the crown gem.
            float a = MathF.Tau * i / 5f + MathF.PI / 2f;
            var at = new Vector3(MathF.Cos(a) * 0.1f, 0.035f, MathF.Sin(a) * 0.1f);
            b.Append(Cone(0.034f, 0.085f, 10), Matrix4x4.CreateTranslation(at));
        }
        return b.ToMesh("Crown");
    }

    /// <summary>
    /// An open cone with its base circle at y = 0 and no cap.
    /// </summary>
    static Mesh Cone(float radius, float height, int segments)
    {
        var b = new MeshBuilder();
        int tip = b.Add(new Vector3(0f, height, 0f), Vector3.UnitY, Vector2.Zero);
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            // The normal is square to the slope: the slope runs along dir × radius − up × height,
            // and its dot product with this vector is radius × height − height × radius = 0.
            b.Add(dir * radius, Vector3.Normalize(dir * height + Vector3.UnitY * radius), Vector2.Zero);
        }
        // The rim has segments + 1 vertices after the tip, so the last triangle's tip + 2 + i
        // still exists and no wrap-around is needed.
        for (int i = 0; i < segments; i++) b.Triangle(tip, tip + 1 + i, tip + 2 + i);
        return b.ToMesh("Cone");
    }
}
