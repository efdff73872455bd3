using System.Numerics;

namespace SwoleSprint.Engine;

/// <summary>
/// Draws a mesh deformed by bones and blend shapes. Blend-shape weights run from 0 to 100 (clamped).
/// The posed vertices, in this renderer's local space, are computed only when a bone, a weight or the
/// mesh changed, into arrays kept from frame to frame; the blend-shape result is kept while only bones
/// move, and each shape touches only the vertices it moves. Without bones the renderer draws the morphed
/// mesh at its own transform and re-poses only when a weight or the mesh changes.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public const float MaxWeight = 100f;

    Mesh? _mesh;
    float[] _weights = [];
    int _weightsVersion;
    Vector3[] _posedVertices = [];
    Vector3[] _posedNormals = [];
    readonly Blend _blend = new();
    Blend[] _farBlends = [];
    Vector3[] _shapeMorphed = [];
    Vector3[] _shapeMorphedNormals = [];
    SkinRows[] _skin = [];
    long _posedStamp = long.MinValue;

    public Mesh? SharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _posedStamp = long.MinValue;
            // Sized when the mesh is set (at load), not when the renderer is first drawn in play.
            if (value != null) _blend.Size(value.VertexCount);
        }
    }

    /// <summary>
    /// Coarser twins of <see cref="SharedMesh"/> (the same bones, bind poses and blend shapes by number), each
    /// drawn instead once the mesh is farther than its distance from the camera; distances rise from one
    /// level to the next; a twin without vertices draws nothing from its distance on. Poses, bakes and bounds are
    /// always of the full mesh.
    /// </summary>
    public IReadOnlyList<DetailLevel> FarLevels
    {
        get => _farLevels;
        set
        {
            var levels = value.ToArray();
            for (int i = 0; i < levels.Length; i++)
                if (!(levels[i].Distance > 0f) || i > 0 && !(levels[i].Distance > levels[i - 1].Distance))
                    throw new ArgumentException($"'{Name}': detail levels lie ever farther away, above 0; got {string.Join(", ", levels.Select(l => l.Distance))}.", nameof(value));
            _farLevels = levels;
            _farBlends = new Blend[levels.Length];
            for (int i = 0; i < levels.Length; i++) _farBlends[i] = new Blend();
        }
    }

    /// <summary>
    /// Makes the far meshes (shared by every renderer of a look) and this renderer's room to blend them; a
    /// renderer calls it before the first frame it draws, so a run without a window never makes them.
    /// </summary>
    public void PrepareFarLevels()
    {
        for (int i = 0; i < _farLevels.Length; i++) _farBlends[i].Size(_farLevels[i].Mesh.VertexCount);
    }

    DetailLevel[] _farLevels = [];

    /// <summary>Which mesh serves at this squared distance from the camera: 0 the full one, else the far level's number plus 1.</summary>
    public int DetailAt(float distanceSquared)
    {
        int level = 0;
        while (level < _farLevels.Length && distanceSquared > _farLevels[level].Distance * _farLevels[level].Distance) level++;
        return level;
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
        weight = Math.Clamp(weight, 0f, MaxWeight);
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
        Pose(shape, bindPoses, weights, _shapeMorphed, _shapeMorphedNormals, v, nn, morph: true);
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

    internal override bool BoundsFollowBones => true;

    /// <summary>
    /// Around the bones, with the whole mesh's reach to spare (limbs hang off their bones, blend shapes
    /// swell them), so a ragdoll thrown far from its object is still in its sphere; without bones the
    /// blended mesh at this transform, with room for the shapes.
    /// </summary>
    public override (Vector3 Center, float Radius) WorldBounds()
    {
        if (_mesh is not { VertexCount: > 0 } mesh) return (Transform.Position, 0f);
        if (Bones.Length == 0) return Carry(mesh, Transform, grow: 1.5f);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < Bones.Length; i++)
        {
            if (Bones[i] is not { } b) continue;
            var p = b.Position;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        if (min.X > max.X) return Carry(mesh, Transform, grow: 1.5f);
        float reach = mesh.BoundingSphere.Radius * LargestScale(Transform.LocalToWorld);
        return ((min + max) * 0.5f, (max - min).Length() * 0.5f + reach);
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
        }
        // The blended mesh is kept while only bones move.
        UpdateMorph();
        Pose(mesh, mesh.BindPoses, mesh.BoneWeights, _blend.Vertices, _blend.Normals, _posedVertices, _posedNormals, morph: false);
        PoseVersion++;
        return true;
    }

    /// <summary>Bumped whenever the blended mesh (before the bones) changes.</summary>
    public int MorphVersion => _blend.Version;

    /// <summary>Blends the shapes into the mesh when a weight or the mesh changed; false when the blend was current.</summary>
    public bool UpdateMorph() => _mesh is { } mesh && Update(_blend, mesh);

    /// <summary>The mesh with its blend shapes applied, before the bones move it, brought up to date.</summary>
    public (Vector3[] Vertices, Vector3[] Normals) GetMorph()
    {
        UpdateMorph();
        return (_blend.Vertices, _blend.Normals);
    }

    /// <summary>The mesh drawn at a detail of <see cref="DetailAt"/>.</summary>
    public Mesh? MeshAt(int detail) => detail == 0 ? _mesh : _farLevels[detail - 1].Mesh;

    /// <summary>Bumped whenever <see cref="GetMorphAt"/>'s result for <paramref name="detail"/> changes.</summary>
    public int MorphVersionAt(int detail) => detail == 0 ? _blend.Version : _farBlends[detail - 1].Version;

    /// <summary>
    /// The mesh of a detail level with this renderer's blend-shape weights applied, kept while they and the mesh
    /// stay; 0 is <see cref="GetMorph"/>.
    /// </summary>
    public (Vector3[] Vertices, Vector3[] Normals) GetMorphAt(int detail)
    {
        if (detail == 0) return GetMorph();
        if ((uint)(detail - 1) >= (uint)_farLevels.Length)
            throw new ArgumentOutOfRangeException(nameof(detail), detail, $"'{Name}' has {_farLevels.Length} far levels.");
        var blend = _farBlends[detail - 1];
        Update(blend, _farLevels[detail - 1].Mesh);
        return (blend.Vertices, blend.Normals);
    }

    // A mesh with this renderer's weights blended in, kept while the weights and the mesh stay.
    sealed class Blend
    {
        public Vector3[] Vertices = [], Normals = [];
        public long Stamp = long.MinValue;
        public Mesh? For;
        public int Version;

        public void Size(int n)
        {
            if (Vertices.Length == n) return;
            Vertices = new Vector3[n];
            Normals = new Vector3[n];
            For = null;
        }
    }

    bool Update(Blend blend, Mesh mesh)
    {
        blend.Size(mesh.VertexCount);
        long stamp = mesh.Version * 1_000_003L + _weightsVersion;
        if (stamp == blend.Stamp && blend.For == mesh) return false;
        blend.Stamp = stamp;
        blend.For = mesh;
        Morph(mesh, blend.Vertices, blend.Normals);
        blend.Version++;
        return true;
    }

    /// <summary>Whether bones move this mesh: bones, a weight for every vertex and a bind pose for every bone.</summary>
    public bool HasSkin => _mesh is { } m && Bones.Length > 0 && m.BoneWeights.Length == m.VertexCount && m.BindPoses.Length >= Bones.Length;

    /// <summary>
    /// The matrix of each bone that carries a blended vertex into this renderer's space, as the pose uses
    /// them (a vertex moves to the weighted sum of its bones' matrices applied to it), so a vertex shader
    /// can do the bones' part.
    /// </summary>
    public void GetSkinMatrices(Span<Matrix4x4> into)
    {
        if (!HasSkin) throw new InvalidOperationException($"'{Name}' has no bones to skin with.");
        var bindPoses = _mesh!.BindPoses;
        var worldToMesh = Transform.WorldToLocal;
        for (int b = 0; b < Bones.Length && b < into.Length; b++) into[b] = bindPoses[b] * Bones[b].LocalToWorld * worldToMesh;
    }

    /// <summary>Blend shapes first, in mesh space (unless <paramref name="morph"/> says the morphed arrays are current), then the bones.</summary>
    void Pose(Mesh mesh, Matrix4x4[] bindPoses, BoneWeight[] weights, Vector3[] morphed, Vector3[] morphedNormals, Vector3[] outVertices, Vector3[] outNormals, bool morph)
    {
        int n = mesh.VertexCount;
        if (morph) Morph(mesh, morphed, morphedNormals);

        if (Bones.Length == 0 || weights.Length != n || bindPoses.Length < Bones.Length)
        {
            Array.Copy(morphed, outVertices, n);
            for (int i = 0; i < n; i++) outNormals[i] = SafeNormalize(morphedNormals[i]);
            return;
        }
        if (_skin.Length != Bones.Length) _skin = new SkinRows[Bones.Length];
        var worldToMesh = Transform.WorldToLocal;
        for (int b = 0; b < Bones.Length; b++) _skin[b] = new SkinRows(bindPoses[b] * Bones[b].LocalToWorld * worldToMesh);
        var skin = _skin;
        for (int i = 0; i < n; i++)
        {
            ref readonly var bw = ref weights[i];
            var p = morphed[i];
            var q = morphedNormals[i];
            // Each bone moves the vertex and the moves mix by weight: the same as mixing the matrices, with
            // fewer sums, and a one-bone vertex mixes nothing.
            ref readonly var m0 = ref skin[bw.Bone0];
            var pos = m0.Point(p);
            var nor = m0.Direction(q);
            if (bw.Weight0 != 1f)
            {
                pos *= bw.Weight0;
                nor *= bw.Weight0;
                if (bw.Weight1 != 0f) { ref readonly var m = ref skin[bw.Bone1]; pos += m.Point(p) * bw.Weight1; nor += m.Direction(q) * bw.Weight1; }
                if (bw.Weight2 != 0f) { ref readonly var m = ref skin[bw.Bone2]; pos += m.Point(p) * bw.Weight2; nor += m.Direction(q) * bw.Weight2; }
                if (bw.Weight3 != 0f) { ref readonly var m = ref skin[bw.Bone3]; pos += m.Point(p) * bw.Weight3; nor += m.Direction(q) * bw.Weight3; }
            }
            outVertices[i] = new Vector3(pos.X, pos.Y, pos.Z);
            var nn = new Vector3(nor.X, nor.Y, nor.Z);
            float l2 = nn.LengthSquared();
            outNormals[i] = l2 > 1e-12f ? nn * (1f / MathF.Sqrt(l2)) : Vector3.UnitY;
        }
    }

    void Morph(Mesh mesh, Vector3[] morphed, Vector3[] morphedNormals)
    {
        int n = mesh.VertexCount;
        var srcN = mesh.Normals.Length == n ? mesh.Normals : null;
        Array.Copy(mesh.Vertices, morphed, n);
        if (srcN != null) Array.Copy(srcN, morphedNormals, n);
        else Array.Fill(morphedNormals, Vector3.UnitY, 0, n);
        int shapes = Math.Min(_weights.Length, mesh.BlendShapeCount);
        for (int s = 0; s < shapes; s++)
        {
            float w = _weights[s] / MaxWeight;
            if (w == 0f) continue;
            var shape = mesh.BlendShapes[s];
            var moved = shape.Moved;
            var d = shape.MovedDeltas;
            for (int k = 0; k < moved.Length; k++) morphed[moved[k]] += d[k] * w;
            var dn = shape.MovedNormalDeltas;
            for (int k = 0; k < dn.Length; k++) morphedNormals[moved[k]] += dn[k] * w;
        }
    }

    /// <summary>A skinning matrix as four rows, so a point is moved with four vector sums.</summary>
    readonly struct SkinRows(Matrix4x4 m)
    {
        readonly Vector4 _x = new(m.M11, m.M12, m.M13, m.M14), _y = new(m.M21, m.M22, m.M23, m.M24),
            _z = new(m.M31, m.M32, m.M33, m.M34), _w = new(m.M41, m.M42, m.M43, m.M44);

        public Vector4 Point(Vector3 p) => _x * p.X + _y * p.Y + _z * p.Z + _w;
        public Vector4 Direction(Vector3 d) => _x * d.X + _y * d.Y + _z * d.Z;
    }

    static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.UnitY;

    long Stamp(Mesh mesh)
    {
        // Any change of a bone, of a weight or of the mesh changes the stamp, and of this object when
        // there are bones: without them the pose is the morphed mesh, wherever the object goes.
        long h = mesh.Version * 1_000_003L + _weightsVersion;
        if (Bones.Length > 0) h = h * 31 + Transform.Version;
        for (int i = 0; i < Bones.Length; i++) h = h * 31 + (Bones[i]?.Version ?? 0);
        return h;
    }
}

/// <summary>A coarser twin of a skinned mesh and the distance from the camera beyond which it is drawn.</summary>
/// <remarks>The mesh is made on first need (<see cref="SkinnedMeshRenderer.PrepareFarLevels"/>).</remarks>
public readonly record struct DetailLevel(Lazy<Mesh> Made, float Distance)
{
    public DetailLevel(Mesh mesh, float distance) : this(new Lazy<Mesh>(mesh), distance) { }

    public Mesh Mesh => Made.Value;
}
