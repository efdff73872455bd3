using System.Numerics;
using SwoleSprint.Content;
using SwoleSprint.Engine;

namespace SwoleSprint.Showcases;

/// <summary>
/// A stand-in runner for showcases until the character rig lands: one skinned mesh of torso, head, arms
/// and legs on ten bones, in the runner's colours, with a second shape of the same vertices (the fire
/// variant: bulked limbs, a broad chest and a flame crest), and texture coordinates laid out by part so
/// a limb-identity texture tells the parts apart.
/// </summary>
public sealed class ShowcaseBody
{
    /// <summary>Parts in the order of their columns in texture space.</summary>
    public enum Part { Torso, Head, LeftArm, RightArm, LeftLeg, RightLeg }

    public const int PartCount = 6;

    public enum Bone { Hips, Spine, LeftShoulder, LeftElbow, RightShoulder, RightElbow, LeftHip, LeftKnee, RightHip, RightKnee }

    static readonly Color32 Skin = Palette.Skin;
    static readonly Color32 Shorts = Palette.Shorts;
    static readonly Color32 Hair = Color.FromHex("#5A3A24");
    static readonly Color32 Eye = Palette.Ink;
    static readonly Color32 Shoe = Color.FromHex("#FFFFFF");

    static readonly Vector3[] BoneRest =
    [
        new(0f, 0.85f, 0f), new(0f, 1.2f, 0f),
        new(-0.4f, 1.5f, 0f), new(-0.4f, 1.16f, 0f), new(0.4f, 1.5f, 0f), new(0.4f, 1.16f, 0f),
        new(-0.15f, 0.8f, 0f), new(-0.15f, 0.42f, 0f), new(0.15f, 0.8f, 0f), new(0.15f, 0.42f, 0f),
    ];

    static readonly int[] BoneParent = [-1, 0, 1, 2, 1, 4, 0, 6, 0, 8];

    public Mesh Normal { get; }
    public Mesh Variant { get; }

    readonly List<Vector3> _v = new(), _n = new(), _target = new();
    readonly List<Vector2> _uv = new();
    readonly List<Color32> _c = new();
    readonly List<BoneWeight> _w = new();
    readonly List<int> _t = new();

    public ShowcaseBody()
    {
        // Torso: hips in shorts up to the chest.
        Add(Part.Torso, Primitives.Capsule(0.3f, 0.95f, 28, 8, bodyRings: 6), Matrix4x4.CreateScale(1f, 1f, 0.72f) * Matrix4x4.CreateTranslation(0f, 1.18f, 0f),
            p => BoneWeight.Two((int)Bone.Hips, (int)Bone.Spine, Smooth(1.0f, 1.35f, p.Y)),
            p => p.Y < 0.98f ? Shorts : Skin,
            (p, n) => new Vector3(p.X * (1f + 0.3f * Smooth(1.05f, 1.5f, p.Y)), p.Y, p.Z + MathF.Max(0f, n.Z) * 0.08f * Smooth(1.1f, 1.45f, p.Y)));

        // Head with a cap of hair and two eyes.
        var head = new Vector3(0f, 1.86f, 0f);
        Add(Part.Head, Primitives.Sphere(0.25f, 24, 16), Matrix4x4.CreateTranslation(head),
            _ => BoneWeight.Single((int)Bone.Spine),
            p => p.Y - head.Y > 0.08f || (p.Z < 0.02f && p.Y - head.Y > -0.05f) ? Hair : Skin,
            (p, n) =>
            {
                // The flame crest: spikes along the normal over the crown.
                float around = MathF.Atan2(n.Z, n.X);
                float spike = MathF.Pow(MathF.Max(0f, MathF.Sin(around * 5f)), 2f) * MathF.Max(0f, n.Y - 0.15f);
                return p + n * (0.32f * spike + 0.02f);
            });
        foreach (float side in new[] { -1f, 1f })
            Add(Part.Head, Primitives.Sphere(0.045f, 10, 6), Matrix4x4.CreateTranslation(head + new Vector3(side * 0.09f, 0.03f, 0.225f)),
                _ => BoneWeight.Single((int)Bone.Spine), _ => Eye, (p, n) => p + new Vector3(0f, 0f, 0.02f));

        // Arms hang from the shoulders with a hand at the end; the variant's are twice as thick, with a biceps.
        foreach (var (part, shoulder, elbow) in new[] { (Part.LeftArm, Bone.LeftShoulder, Bone.LeftElbow), (Part.RightArm, Bone.RightShoulder, Bone.RightElbow) })
        {
            var top = BoneRest[(int)shoulder];
            Add(part, Primitives.Capsule(0.105f, 0.78f, 18, 6, bodyRings: 8), Matrix4x4.CreateTranslation(top - new Vector3(0f, 0.33f, 0f)),
                p => BoneWeight.Two((int)shoulder, (int)elbow, Smooth(top.Y - 0.28f, top.Y - 0.42f, p.Y)),
                _ => Skin,
                (p, n) => Bulk(p, top, 1.75f + 0.9f * Bump(p.Y, top.Y - 0.16f, 0.12f), 0.9f));
            Add(part, Primitives.Sphere(0.13f, 16, 10), Matrix4x4.CreateTranslation(top - new Vector3(0f, 0.76f, 0f)),
                _ => BoneWeight.Single((int)elbow), _ => Skin, (p, n) => Bulk(p, top - new Vector3(0f, 0.76f, 0f), 1.5f, 0.9f));
        }

        // Legs in shorts at the top, with white shoes.
        foreach (var (part, hip, knee) in new[] { (Part.LeftLeg, Bone.LeftHip, Bone.LeftKnee), (Part.RightLeg, Bone.RightHip, Bone.RightKnee) })
        {
            var top = BoneRest[(int)hip];
            Add(part, Primitives.Capsule(0.13f, 0.82f, 18, 6, bodyRings: 8), Matrix4x4.CreateTranslation(top - new Vector3(0f, 0.38f, 0f)),
                p => BoneWeight.Two((int)hip, (int)knee, Smooth(top.Y - 0.32f, top.Y - 0.46f, p.Y)),
                p => p.Y > top.Y - 0.2f ? Shorts : Skin,
                (p, n) => Bulk(p, top, 1.45f + 0.35f * Bump(p.Y, top.Y - 0.2f, 0.12f), 1f));
            Add(part, Primitives.Sphere(0.14f, 16, 10), Matrix4x4.CreateScale(1f, 0.6f, 1.5f) * Matrix4x4.CreateTranslation(top.X, 0.07f, 0.06f),
                _ => BoneWeight.Single((int)knee), _ => Shoe, (p, n) => Bulk(p, new Vector3(top.X, 0.07f, 0.06f), 1.2f, 1f));
        }

        Normal = Build("Showcase runner", _v, normalsFrom: _n);
        Variant = Build("Showcase runner (fire)", _target, normalsFrom: null);
    }

    Mesh Build(string name, List<Vector3> positions, List<Vector3>? normalsFrom)
    {
        var m = new Mesh(name)
        {
            Vertices = positions.ToArray(),
            UV = _uv.ToArray(),
            Colors = _c.ToArray(),
            Triangles = _t.ToArray(),
            BoneWeights = _w.ToArray(),
        };
        if (normalsFrom != null) m.Normals = normalsFrom.ToArray();
        else m.RecalculateNormals();
        return m;
    }

    void Add(Part part, Mesh piece, Matrix4x4 place, Func<Vector3, BoneWeight> weight, Func<Vector3, Color32> color, Func<Vector3, Vector3, Vector3> variant)
    {
        int start = _v.Count;
        for (int i = 0; i < piece.VertexCount; i++)
        {
            var p = Vector3.Transform(piece.Vertices[i], place);
            var n = Vector3.Normalize(Vector3.TransformNormal(piece.Normals[i], place));
            var uv = piece.UV[i];
            _v.Add(p);
            _n.Add(n);
            _target.Add(variant(p, n));
            // Each part keeps to its own column of texture space, clear of the column's edges.
            _uv.Add(new Vector2(((int)part + 0.1f + 0.8f * uv.X) / PartCount, uv.Y));
            _c.Add(color(p));
            _w.Add(weight(p));
        }
        var t = piece.Triangles;
        for (int i = 0; i < t.Length; i++) _t.Add(start + t[i]);
    }

    /// <summary>Pushes a point away from the vertical axis through <paramref name="axis"/>.</summary>
    static Vector3 Bulk(Vector3 p, Vector3 axis, float radial, float vertical) =>
        new(axis.X + (p.X - axis.X) * radial, axis.Y + (p.Y - axis.Y) * vertical, axis.Z + (p.Z - axis.Z) * radial);

    static float Smooth(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    static float Bump(float x, float centre, float width) => MathF.Exp(-MathF.Pow((x - centre) / width, 2f));

    /// <summary>The bones under <paramref name="root"/> in rest pose, in the order of <see cref="Bone"/>.</summary>
    public static Transform[] CreateBones(Transform root)
    {
        var bones = new Transform[BoneRest.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            var parent = BoneParent[i] < 0 ? root : bones[BoneParent[i]];
            var o = new SceneObject(((Bone)i).ToString(), parent);
            o.Transform.LocalPosition = BoneRest[i] - (BoneParent[i] < 0 ? Vector3.Zero : BoneRest[BoneParent[i]]);
            bones[i] = o.Transform;
        }
        return bones;
    }

    /// <summary>A limb-identity texture for this layout: one column per part, its red channel the u at which to read a level row of <paramref name="slots"/> texels.</summary>
    public static Texture LimbIds(IReadOnlyList<int> slotOfPart, int slots)
    {
        var t = new Texture(PartCount, 1, "Limb ids") { Filter = TextureFilter.Point };
        for (int p = 0; p < PartCount; p++)
            t.Pixels[p] = new Color32((byte)MathF.Round((slotOfPart[p] + 0.5f) / slots * 255f), 0, 0);
        return t;
    }
}
