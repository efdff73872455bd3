using System.Numerics;

namespace SwoleSprint.Engine;

/// <summary>Up to four bones that move one vertex, with weights that add up to 1.</summary>
public struct BoneWeight
{
    public int Bone0, Bone1, Bone2, Bone3;
    public float Weight0, Weight1, Weight2, Weight3;

    public static BoneWeight Single(int bone) => new() { Bone0 = bone, Weight0 = 1f };

    public static BoneWeight Two(int a, int b, float weightOfB)
    {
        weightOfB = MathEx.Clamp01(weightOfB);
        return new BoneWeight { Bone0 = a, Weight0 = 1f - weightOfB, Bone1 = b, Weight1 = weightOfB };
    }
}

/// <summary>
/// A named shape the mesh can blend towards: offsets per vertex at full weight (100). Only the vertices it moves
/// or turns are kept (a limb's shape leaves most of a body alone, and a character's meshes hold a dozen shapes).
/// </summary>
public sealed class BlendShape
{
    readonly Vector3[] _deltas;
    readonly Vector3[]? _normalDeltas;

    public BlendShape(string name, Vector3[] deltaVertices, Vector3[]? deltaNormals = null)
    {
        if (deltaNormals != null && deltaNormals.Length != deltaVertices.Length)
            throw new ArgumentException($"Blend shape '{name}' has {deltaVertices.Length} offsets and {deltaNormals.Length} normal offsets.");
        Name = name;
        VertexCount = deltaVertices.Length;
        int count = 0;
        for (int i = 0; i < deltaVertices.Length; i++)
            if (Moves(deltaVertices, deltaNormals, i)) count++;
        Moved = new int[count];
        _deltas = new Vector3[count];
        _normalDeltas = deltaNormals == null ? null : new Vector3[count];
        for (int i = 0, k = 0; i < deltaVertices.Length; i++)
        {
            if (!Moves(deltaVertices, deltaNormals, i)) continue;
            Moved[k] = i;
            _deltas[k] = deltaVertices[i];
            if (_normalDeltas != null) _normalDeltas[k] = deltaNormals![i];
            k++;
        }
    }

    static bool Moves(Vector3[] d, Vector3[]? n, int i) => d[i] != Vector3.Zero || (n != null && n[i] != Vector3.Zero);

    public string Name { get; }

    /// <summary>How many vertices the mesh it was made for has.</summary>
    public int VertexCount { get; }

    /// <summary>The vertices this shape moves or turns, rising; blending skips the rest.</summary>
    internal int[] Moved { get; }

    /// <summary>The offsets of <see cref="Moved"/>'s vertices, in its order.</summary>
    internal ReadOnlySpan<Vector3> MovedDeltas => _deltas;

    /// <summary>The normal offsets of <see cref="Moved"/>'s vertices, or empty when the shape turns no normal.</summary>
    internal ReadOnlySpan<Vector3> MovedNormalDeltas => _normalDeltas;

    /// <summary>The offset of every vertex, in a new array.</summary>
    public Vector3[] GetDeltaVertices() => Expand(_deltas);

    /// <summary>The normal offset of every vertex in a new array, or null when the shape has none.</summary>
    public Vector3[]? GetDeltaNormals() => _normalDeltas == null ? null : Expand(_normalDeltas);

    Vector3[] Expand(Vector3[] kept)
    {
        var all = new Vector3[VertexCount];
        for (int k = 0; k < Moved.Length; k++) all[Moved[k]] = kept[k];
        return all;
    }
}

/// <summary>A range of the index list drawn with one material.</summary>
public readonly record struct SubMesh(int IndexStart, int IndexCount);

/// <summary>
/// Triangle mesh data: positions, normals, texture coordinates, colours, indices split into sub-meshes,
/// bone weights, bind poses and blend shapes. Front faces wind clockwise as seen from outside.
/// Setting an array (or calling <see cref="MarkChanged"/> after editing one in place) bumps
/// <see cref="Version"/>, which tells the renderer to upload it again.
/// </summary>
public sealed class Mesh
{
    /// <summary>The renderer keeps 16-bit indices.</summary>
    public const int MaxVertices = 65535;

    Vector3[] _vertices = [];
    Vector3[] _normals = [];
    Vector2[] _uv = [];
    Vector2[] _uv2 = [];
    Vector2[] _uv3 = [];
    Vector4[] _tangents = [];
    Color32[] _colors = [];
    int[] _indices = [];
    readonly List<SubMesh> _subMeshes = new();

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }
    public int Version { get; private set; }

    /// <summary>Bumped when the vertex or index count changes, not just the values.</summary>
    public int TopologyVersion { get; private set; }

    public int VertexCount => _vertices.Length;

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            if (value.Length > MaxVertices) throw new ArgumentException($"A mesh holds at most {MaxVertices} vertices; '{Name}' has {value.Length}.");
            if (value.Length != _vertices.Length) TopologyVersion++;
            _vertices = value;
            Version++;
        }
    }

    public Vector3[] Normals { get => _normals; set { _normals = value; Version++; } }
    public Vector2[] UV { get => _uv; set { _uv = value; Version++; } }

    /// <summary>The second and third texture-coordinate channels: data for the game, the renderer draws with <see cref="UV"/>.</summary>
    public Vector2[] UV2 { get => _uv2; set { _uv2 = value; Version++; } }
    public Vector2[] UV3 { get => _uv3; set { _uv3 = value; Version++; } }

    /// <summary>Texture coordinates of channel 0 (<see cref="UV"/>), 1 or 2.</summary>
    public Vector2[] GetUVs(int channel) => channel switch
    {
        0 => _uv,
        1 => _uv2,
        2 => _uv3,
        _ => throw new ArgumentOutOfRangeException(nameof(channel), channel, "A mesh has texture-coordinate channels 0 to 2."),
    };

    /// <summary>Tangents with the bitangent's sign in w; empty unless a builder sets them.</summary>
    public Vector4[] Tangents { get => _tangents; set { _tangents = value; Version++; } }
    public Color32[] Colors { get => _colors; set { _colors = value; Version++; } }

    /// <summary>Triangle indices, three per triangle; setting them makes one sub-mesh of the whole list.</summary>
    public int[] Triangles
    {
        get => _indices;
        set
        {
            _indices = value;
            _subMeshes.Clear();
            _subMeshes.Add(new SubMesh(0, value.Length));
            TopologyVersion++;
            Version++;
        }
    }

    public IReadOnlyList<SubMesh> SubMeshes => _subMeshes;
    public int SubMeshCount => _subMeshes.Count;

    /// <summary>Splits the index list into sub-meshes, one material each.</summary>
    public void SetSubMeshes(params SubMesh[] subMeshes)
    {
        foreach (var s in subMeshes)
            if (s.IndexStart < 0 || s.IndexCount < 0 || s.IndexStart + s.IndexCount > _indices.Length || s.IndexCount % 3 != 0)
                throw new ArgumentException($"Sub-mesh {s} does not fit the {_indices.Length} indices of '{Name}'.");
        _subMeshes.Clear();
        _subMeshes.AddRange(subMeshes);
        TopologyVersion++;
        Version++;
    }

    public BoneWeight[] BoneWeights { get; set; } = [];

    /// <summary>Per bone: from mesh space to the bone's space at bind time.</summary>
    public Matrix4x4[] BindPoses { get; set; } = [];

    public List<BlendShape> BlendShapes { get; } = new();
    public int BlendShapeCount => BlendShapes.Count;

    public int GetBlendShapeIndex(string name)
    {
        for (int i = 0; i < BlendShapes.Count; i++)
            if (BlendShapes[i].Name == name) return i;
        return -1;
    }

    public void AddBlendShape(string name, Vector3[] deltaVertices, Vector3[]? deltaNormals = null) =>
        AddBlendShape(new BlendShape(name, deltaVertices, deltaNormals));

    public void AddBlendShape(BlendShape shape)
    {
        if (shape.VertexCount != _vertices.Length)
            throw new ArgumentException($"Blend shape '{shape.Name}' has {shape.VertexCount} offsets; '{Name}' has {_vertices.Length} vertices.");
        BlendShapes.Add(shape);
        Version++;
    }

    /// <summary>Tells the renderer that arrays were edited in place.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Smooth normals from the triangles (area-weighted).</summary>
    public void RecalculateNormals()
    {
        var n = _normals.Length == _vertices.Length ? _normals : new Vector3[_vertices.Length];
        Array.Clear(n);
        for (int i = 0; i + 2 < _indices.Length; i += 3)
        {
            int a = _indices[i], b = _indices[i + 1], c = _indices[i + 2];
            // Clockwise winding in a left-handed world: (b - a) x (c - a) points out.
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 0f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }

    (Vector3 Center, Vector3 Size) _box;
    int _boxVersion = int.MinValue;

    /// <summary>Axis-aligned bounds of the positions (centre, size), kept until the mesh changes.</summary>
    public (Vector3 Center, Vector3 Size) Bounds
    {
        get
        {
            if (_boxVersion == Version) return _box;
            _boxVersion = Version;
            if (_vertices.Length == 0) return _box = (Vector3.Zero, Vector3.Zero);
            Vector3 min = _vertices[0], max = _vertices[0];
            foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            return _box = ((min + max) * 0.5f, max - min);
        }
    }

    (Vector3 Center, float Radius) _sphere;
    int _sphereVersion = int.MinValue;

    /// <summary>A sphere around the positions, in the mesh's space (kept until the mesh changes): what culling tests.</summary>
    public (Vector3 Center, float Radius) BoundingSphere
    {
        get
        {
            if (_sphereVersion == Version) return _sphere;
            var (center, _) = Bounds;
            float r2 = 0f;
            foreach (var v in _vertices) r2 = MathF.Max(r2, Vector3.DistanceSquared(v, center));
            _sphere = (center, MathF.Sqrt(r2));
            _sphereVersion = Version;
            return _sphere;
        }
    }

    /// <summary>A copy with its own arrays (blend shapes and bind poses are shared: they are read-only data).</summary>
    public Mesh Clone(string? name = null)
    {
        var m = new Mesh(name ?? Name)
        {
            Vertices = (Vector3[])_vertices.Clone(),
            Normals = (Vector3[])_normals.Clone(),
            UV = (Vector2[])_uv.Clone(),
            UV2 = (Vector2[])_uv2.Clone(),
            UV3 = (Vector2[])_uv3.Clone(),
            Tangents = (Vector4[])_tangents.Clone(),
            Colors = (Color32[])_colors.Clone(),
            Triangles = (int[])_indices.Clone(),
            BoneWeights = (BoneWeight[])BoneWeights.Clone(),
            BindPoses = BindPoses,
        };
        m.SetSubMeshes(_subMeshes.ToArray());
        m.BlendShapes.AddRange(BlendShapes);
        return m;
    }
}
