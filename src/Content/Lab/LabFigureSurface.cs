using System.Numerics;
using SwoleSprint.Content.Characters;
using SwoleSprint.Engine;
using SwoleSprint.Game;
using MeshTransformation;

namespace SwoleSprint.Content.Lab;

/// <summary>What <see cref="LabFigureSurface.Fit"/> put on the laboratory figure.</summary>
public sealed record LabFigureSurfaceParts(TransformationMesh Morph, VariantMorph Variants, shooting Paint, LimbLevelRow Levels);

/// <summary>
/// The laboratory figure's surface: its body morphs into the shape of the variant the tubes switch to, and
/// a tap on it paints the tapped limb in the colour of that limb's level. Each variant has a build of its
/// own (fire the burliest, ice a little lighter), so the change reads as the body reshaping, not only as a
/// change of colours.
/// </summary>
public static class LabFigureSurface
{
    /// <summary>Level slots of the paint row: the five growing parts by their blend-shape number, then one left clear (head and neck).</summary>
    public const int Slots = 6;
    const int ClearSlot = 5;

    /// <summary>Level colours 0 to 6: what a limb is painted with at that level; the last serves every higher one.</summary>
    public static readonly Color32[] LevelColors =
    [
        Palette.IceAccent, Palette.Green, Color.FromHex("#B6E03A"), Palette.Gold,
        Palette.Orange, Palette.Red, Palette.PurpleShirt,
    ];

    /// <summary>The body of each variant in the laboratory.</summary>
    public static BodyBuild BuildOf(CharacterVariant variant) => variant switch
    {
        CharacterVariant.Fire => new BodyBuild(Width: 1.22f, Limbs: 1.3f, Belly: 0f, Head: 1f),
        CharacterVariant.Ice => new BodyBuild(Width: 1.12f, Limbs: 1.18f, Belly: 0f, Head: 1f),
        _ => BodyBuild.Runner,
    };

    /// <param name="rig">The figure, built with <see cref="CharacterBlueprint.LabFigure"/>.</param>
    /// <param name="limbLayers">Layer mask of the limb colliders a tap may hit.</param>
    /// <param name="range">How far from the tap paint reaches: about a limb's length.</param>
    public static LabFigureSurfaceParts Fit(CharacterRig rig, int limbLayers, float range = 0.38f)
    {
        var meshes = VariantMeshes.Of(rig.Blueprint);
        int tip = Math.Clamp(Prefs.GetInt(MarketManager.PlayerTipKey, 0), 0, 2);

        var body = rig.Muscles;
        body.SharedMaterial = new Material(rig.Blueprint.Name + " Surface", Color.White) { Program = MorphPaintSurface.Instance };
        // The shown variant's meshes first: the morph and the paint size their buffers from them.
        body.SharedMesh = meshes.Body[tip];
        rig.Veins.SharedMesh = meshes.Veins[tip];
        rig.HeadMesh.SharedMesh = meshes.Head[tip];
        rig.Hair.SharedMesh = meshes.Hair[tip];

        var morph = body.Owner.AddComponent<TransformationMesh>(t =>
        {
            t.Rig = rig.Hips;
            t.UpdateSkinedMeshrenderer = true;
            t.mesh = meshes.Body[tip];
        });
        var fists = FistsByVariant(rig);
        var variants = rig.Root.AddComponent<VariantMorph>(v =>
        {
            v.morph = morph;
            v.bodies = meshes.Body;
            v.others = [rig.Veins, rig.HeadMesh, rig.Hair];
            v.otherMeshes = [meshes.Veins, meshes.Head, meshes.Hair];
            v.shown = tip;
        });
        variants.Arrived += shown => ShowFists(fists, shown);
        ShowFists(fists, tip);

        var row = new Texture(Slots, 1, "Lab limb levels") { Filter = TextureFilter.Point };
        var paint = body.Owner.AddComponent<shooting>(s =>
        {
            s.computeShader = LimbPaintKernel.CreateProgram();
            s.MainObject = body.Transform;
            s.LayerMask = limbLayers;
            s.Range = range;
            // Full paint near the tap, gone before the edge of the range.
            s.RangeDamageTexture = Gradient([255, 255, 235, 150, 40, 0]);
            // The level row is read at each vertex's own texture coordinate, which names its slot.
            s.LimbLevelTexture = row;
        });
        var levels = body.Owner.AddComponent<LimbLevelRow>(l => { l.row = row; l.levelColors = LevelColors; });
        return new LabFigureSurfaceParts(morph, variants, paint, levels);
    }

    /// <summary>The colour a limb at <paramref name="level"/> is painted in.</summary>
    public static Color32 LevelColor(int level) =>
        LevelColors[Math.Clamp(level, 0, LevelColors.Length - 1)];

    /// <summary>The u of a slot's texel in the level row.</summary>
    public static float SlotU(int slot) => (slot + 0.5f) / Slots;

    /// <summary>
    /// The slot of every body vertex: the part whose muscle shape moves it, else the part of its main bone
    /// (shoulders, hands and feet go with their limb; neck and head take the clear slot).
    /// </summary>
    internal static int[] SlotsOf(Mesh body)
    {
        var slots = new int[body.VertexCount];
        Array.Fill(slots, -1);
        for (int s = 0; s < BodyShapes.PartCount && s < body.BlendShapeCount; s++)
        {
            var deltas = body.BlendShapes[s].GetDeltaVertices();
            for (int i = 0; i < slots.Length; i++)
                if (slots[i] < 0 && deltas[i] != Vector3.Zero) slots[i] = s;
        }
        var weights = body.BoneWeights;
        for (int i = 0; i < slots.Length; i++)
            if (slots[i] < 0) slots[i] = i < weights.Length ? SlotOfBone(weights[i].Weight1 > weights[i].Weight0 ? weights[i].Bone1 : weights[i].Bone0) : ClearSlot;
        return slots;
    }

    static int SlotOfBone(int bone) => bone switch
    {
        HumanoidLayout.Neck or HumanoidLayout.Head => ClearSlot,
        >= 5 and <= 8 => BodyShapes.LeftArm,
        >= 9 and <= 12 => BodyShapes.RightArm,
        >= 13 and <= 15 => BodyShapes.LeftLeg,
        >= 16 and <= 18 => BodyShapes.RightLeg,
        _ => BodyShapes.Hips,
    };

    /// <summary>How much paint a tap leaves by distance, from the tap out to the edge of its range.</summary>
    public static Texture Gradient(byte[] values)
    {
        var t = new Texture(values.Length, 1, "Paint by distance");
        for (int i = 0; i < values.Length; i++) t.Pixels[i] = new Color32(values[i], values[i], values[i]);
        return t;
    }

    // The fire and ice fists of every variant, made once on the figure and shown with their variant.
    static SceneObject[][] FistsByVariant(CharacterRig rig)
    {
        var byVariant = new SceneObject[3][];
        byVariant[0] = [];
        foreach (var v in new[] { CharacterVariant.Fire, CharacterVariant.Ice })
        {
            var found = FistObjects(rig, v);
            if (found.Length == 0)
            {
                var stand = new CharacterRig(rig.Blueprint with { Role = CharacterRole.Player, Variant = v }, rig.Root) { Bones = rig.Bones };
                CharacterExtras.Add(stand, CharacterFactory.GeometryOf(rig.Blueprint.Build), rig.Muscles.SharedMaterial!);
                found = FistObjects(rig, v);
                foreach (var o in found) o.Layer = rig.Blueprint.Layer;
            }
            byVariant[(int)v] = found;
        }
        return byVariant;
    }

    static SceneObject[] FistObjects(CharacterRig rig, CharacterVariant v)
    {
        string name = v + " Fist";
        return [.. new[] { rig.LeftHand, rig.RightHand }.SelectMany(h => h.Children).Select(c => c.Owner).Where(o => o.Name == name)];
    }

    static void ShowFists(SceneObject[][] fists, int shown)
    {
        for (int v = 0; v < fists.Length; v++)
            foreach (var o in fists[v]) o.SetActive(v == shown);
    }

    /// <summary>The meshes of the three variants of one figure, made once: same vertex order, texture coordinates naming each vertex's slot.</summary>
    sealed record VariantMeshes(Mesh[] Body, Mesh[] Veins, Mesh[] Head, Mesh[] Hair)
    {
        static readonly Dictionary<CharacterBlueprint, VariantMeshes> Made = new();

        public static VariantMeshes Of(CharacterBlueprint figure)
        {
            var key = figure with { Variant = CharacterVariant.Normal, Name = "" };
            lock (Made)
            {
                if (Made.TryGetValue(key, out var m)) return m;
                var all = new[] { CharacterVariant.Normal, CharacterVariant.Fire, CharacterVariant.Ice }.Select(v =>
                {
                    var blueprint = figure with { Variant = v, Build = BuildOf(v) };
                    var palette = CharacterPalette.Regions(blueprint);
                    var g = CharacterFactory.GeometryOf(blueprint.Build);
                    var body = g.Body(palette);
                    body.Name = "Lab Body " + v;
                    return (body, g.Veins(palette), g.Head(palette), g.Hair(palette));
                }).ToArray();
                var slots = SlotsOf(all[0].body);
                foreach (var (body, _, _, _) in all)
                {
                    if (body.VertexCount != slots.Length) throw new InvalidOperationException("The variant bodies differ in their vertices.");
                    var uv = new Vector2[slots.Length];
                    for (int i = 0; i < uv.Length; i++) uv[i] = new Vector2(SlotU(slots[i]), 0.5f);
                    body.UV = uv;
                }
                return Made[key] = new([.. all.Select(a => a.body)], [.. all.Select(a => a.Item2)], [.. all.Select(a => a.Item3)], [.. all.Select(a => a.Item4)]);
            }
        }
    }
}
