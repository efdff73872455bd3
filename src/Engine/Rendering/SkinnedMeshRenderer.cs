using System.Numerics;

namespace SwoleSprint.Engine;

/// <summary>
/// Draws a mesh deformed by bones and blend shapes. Blend-shape weights run from 0 to 100 (clamped).
/// The posed vertices, in this renderer's local space, are computed only when a bone, a weight or the
/// mesh changed, into arrays kept from frame to frame.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public const float MaxWeight = 100f;

    Mesh? _mesh;
    float[] _weights = [];
    int _weightsVersion;
    Vector3[] _posedVertices = [];
    Vector3[] _posedNormals = [];
    Vector3[] _morphed = [];
    Vector3[] _morphedNormals = [];
    Vector3[] _shapeMorphed = [];
    Vector3[] _shapeMorphedNormals = [];
    Matrix4x4[] _skin = [];
    long _posedStamp = long.MinValue;

    public Mesh? SharedMesh
    {
        get => _mesh;
        set { _mesh = value; _posedStamp = long.MinValue; }
    }

    /// <summary>Bone transforms, in the order of the mesh's bind poses and bone weights.</summary>
    public Transform[] Bones { get; set; } = [];

    /// <summary>Bumped whenever the posed vertices change; the renderer uploads on a change.</summary>
    public int PoseVersion { get; private set; }

    public int BlendShapeCount => _mesh?.BlendShapeCount ?? 0;

    public float GetBlendShapeWeight(int index)
    {
        CheckIndex(index);
        return index < _weights.Length ? _weights[index] : 0f;
    }

    public void SetBlendShapeWeight(int index, float weight)
    {
        CheckIndex(index);
        if (_weights.Length < _mesh!.BlendShapeCount) Array.Resize(ref _weights, _mesh.BlendShapeCount);
        weight = MathEx.Clamp(weight, 0f, MaxWeight);
        if (_weights[index] == weight) return;
        _weights[index] = weight;
        _weightsVersion++;
    }

    void CheckIndex(int index)
    {
        int count = BlendShapeCount;
        if ((uint)index >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"'{Name}' has {count} blend shapes.");
    }

    /// <summary>Records the bones' current poses as the mesh's bind poses.</summary>
    public void ComputeBindPoses()
    {
        if (_mesh == null) return;
        var poses = new Matrix4x4[Bones.Length];
        var meshToWorld = Transform.LocalToWorld;
        for (int i = 0; i < Bones.Length; i++) poses[i] = meshToWorld * Bones[i].WorldToLocal;
        _mesh.BindPoses = poses;
        _posedStamp = long.MinValue;
    }

    /// <summary>Writes the current pose into <paramref name="into"/>, in this renderer's local space.</summary>
    public void BakeMesh(Mesh into)
    {
        if (_mesh == null) throw new InvalidOperationException($"'{Name}' has no mesh to bake.");
        UpdatePose();
        var v = Reusable(into.Vertices, _posedVertices.Length, _mesh.Vertices);
        var n = Reusable(into.Normals, _posedNormals.Length, _mesh.Normals);
        _posedVertices.CopyTo(v, 0);
        _posedNormals.CopyTo(n, 0);
        FinishBake(into, _mesh, v, n);
    }

    /// <summary>
    /// Writes <paramref name="shape"/>, a mesh made for the same bones, into <paramref name="into"/> posed as
    /// this renderer is now, in its local space. Its own bind poses and bone weights serve when it has them,
    /// else this renderer's mesh's; the blend-shape weights apply to its shapes by number. The renderer's
    /// own pose is left as it is, so a bake per frame costs one skinning of the shape and nothing more.
    /// </summary>
    public void BakeMesh(Mesh into, Mesh shape)
    {
        if (ReferenceEquals(shape, _mesh)) { BakeMesh(into); return; }
        int n = shape.VertexCount;
        if (_shapeMorphed.Length != n)
        {
            _shapeMorphed = new Vector3[n];
            _shapeMorphedNormals = new Vector3[n];
        }
        var v = Reusable(into.Vertices, n, shape.Vertices);
        var nn = Reusable(into.Normals, n, shape.Normals);
        var bindPoses = shape.BindPoses.Length >= Bones.Length ? shape.BindPoses : _mesh?.BindPoses ?? [];
        var weights = shape.BoneWeights.Length == n ? shape.BoneWeights
            : _mesh != null && _mesh.BoneWeights.Length == n ? _mesh.BoneWeights : [];
        Pose(shape, bindPoses, weights, _shapeMorphed, _shapeMorphedNormals, v, nn);
        FinishBake(into, shape, v, nn);
    }

    static Vector3[] Reusable(Vector3[] current, int length, Vector3[] source) =>
        current.Length == length && !ReferenceEquals(current, source) ? current : new Vector3[length];

    static void FinishBake(Mesh into, Mesh source, Vector3[] v, Vector3[] n)
    {
        bool sameTopology = into.Triangles.Length == source.Triangles.Length;
        into.Vertices = v;
        into.Normals = n;
        if (into.UV.Length != source.UV.Length) into.UV = (Vector2[])source.UV.Clone();
        if (into.Colors.Length != source.Colors.Length) into.Colors = (Color32[])source.Colors.Clone();
        if (!sameTopology)
        {
            into.Triangles = (int[])source.Triangles.Clone();
            if (source.SubMeshCount > 1) into.SetSubMeshes(source.SubMeshes.ToArray());
        }
    }

    /// <summary>The posed positions and normals, brought up to date.</summary>
    public (Vector3[] Vertices, Vector3[] Normals) GetPose()
    {
        UpdatePose();
        return (_posedVertices, _posedNormals);
    }

    /// <summary>Recomputes the pose when something it depends on changed; false when it was current.</summary>
    public bool UpdatePose()
    {
        var mesh = _mesh;
        if (mesh == null) return false;
        long stamp = Stamp(mesh);
        if (stamp == _posedStamp && _posedVertices.Length == mesh.VertexCount) return false;
        _posedStamp = stamp;

        int n = mesh.VertexCount;
        if (_posedVertices.Length != n)
        {
            _posedVertices = new Vector3[n];
            _posedNormals = new Vector3[n];
            _morphed = new Vector3[n];
            _morphedNormals = new Vector3[n];
        }
        Pose(mesh, mesh.BindPoses, mesh.BoneWeights, _morphed, _morphedNormals, _posedVertices, _posedNormals);
        PoseVersion++;
        return true;
    }

    /// <summary>Blend shapes first, in mesh space, then the bones.</summary>
    void Pose(Mesh mesh, Matrix4x4[] bindPoses, BoneWeight[] weights, Vector3[] morphed, Vector3[] morphedNormals, Vector3[] outVertices, Vector3[] outNormals)
    {
        int n = mesh.VertexCount;
        var src = mesh.Vertices;
        var srcN = mesh.Normals.Length == n ? mesh.Normals : null;
        Array.Copy(src, morphed, n);
        if (srcN != null) Array.Copy(srcN, morphedNormals, n);
        else Array.Fill(morphedNormals, Vector3.UnitY, 0, n);
        int shapes = Math.Min(_weights.Length, mesh.BlendShapeCount);
        for (int s = 0; s < shapes; s++)
        {
            float w = _weights[s] / MaxWeight;
            if (w == 0f) continue;
            var shape = mesh.BlendShapes[s];
            var d = shape.DeltaVertices;
            for (int i = 0; i < n; i++) morphed[i] += d[i] * w;
            if (shape.DeltaNormals is { } dn)
                for (int i = 0; i < n; i++) morphedNormals[i] += dn[i] * w;
        }

        if (Bones.Length == 0 || weights.Length != n || bindPoses.Length < Bones.Length)
        {
            Array.Copy(morphed, outVertices, n);
            for (int i = 0; i < n; i++) outNormals[i] = SafeNormalize(morphedNormals[i]);
            return;
        }
        if (_skin.Length != Bones.Length) _skin = new Matrix4x4[Bones.Length];
        var worldToMesh = Transform.WorldToLocal;
        for (int b = 0; b < Bones.Length; b++) _skin[b] = bindPoses[b] * Bones[b].LocalToWorld * worldToMesh;
        for (int i = 0; i < n; i++)
        {
            ref readonly var bw = ref weights[i];
            var m = Blend(bw);
            outVertices[i] = Vector3.Transform(morphed[i], m);
            outNormals[i] = SafeNormalize(Vector3.TransformNormal(morphedNormals[i], m));
        }
    }

    Matrix4x4 Blend(in BoneWeight bw)
    {
        var m = _skin[bw.Bone0] * bw.Weight0;
        if (bw.Weight1 != 0f) m += _skin[bw.Bone1] * bw.Weight1;
        if (bw.Weight2 != 0f) m += _skin[bw.Bone2] * bw.Weight2;
        if (bw.Weight3 != 0f) m += _skin[bw.Bone3] * bw.Weight3;
        return m;
    }

    static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.UnitY;

    long Stamp(Mesh mesh)
    {
        // Any change of a bone, of this object, of a weight or of the mesh changes the stamp.
        long h = mesh.Version * 1_000_003L + _weightsVersion;
        h = h * 31 + Transform.Version;
        for (int i = 0; i < Bones.Length; i++) h = h * 31 + (Bones[i]?.Version ?? 0);
        return h;
    }
}
