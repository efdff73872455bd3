using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlImage = Raylib_cs.Image;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;
using EColor = SwoleSprint.Engine.Color;
using EMaterial = SwoleSprint.Engine.Material;

namespace SwoleSprint.Engine.Desktop;

/// <summary>
/// GPU copies of engine meshes and textures, made once and refreshed only when the engine data's
/// version changes. A skinned renderer has buffers of its own, rewritten in place when its pose changes.
/// </summary>
sealed unsafe class GpuResources : IDisposable
{
    // Raylib's vertex buffer slots.
    const int PositionBuffer = 0, TexCoordBuffer = 1, NormalBuffer = 2, ColorBuffer = 3;

    internal sealed class GpuMesh
    {
        public RlMesh[] Parts = [];
        // The parts array of the last upload, kept through a release for the next upload of as many parts.
        public RlMesh[] Spare = [];
        public int Version = int.MinValue;
        public int Topology = int.MinValue;
        public int PoseVersion = int.MinValue;
        public Color32[] ColorScratch = [];
        // A renderer's own buffers hold its mesh of the moment; another mesh with the same counters is still new data.
        public Engine.Mesh? Source;
        // Skinned in the vertex stage: the top three rows of each bone's matrix (as the shader reads them), refreshed
        // once a frame; and whether no vertex leans on a third or fourth bone.
        public Vector4* BoneRows;
        public bool TwoBones;
        public int BonesFrame = -1;
        // The frame it was last drawn in: a renderer's own buffers are let go when it has not been drawn for a while.
        public int LastUsed;
    }

    /// <summary>Frames a renderer may go undrawn (passed by, out of view) before its own buffers are let go.</summary>
    internal const int IdleFrames = 300;

    readonly Dictionary<Engine.Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<SkinnedMeshRenderer, GpuMesh> _skinned = new(ReferenceEqualityComparer.Instance);
    // Card-skinned renderers by detail level (0 the full mesh); room for a few levels is made up front.
    readonly List<Dictionary<SkinnedMeshRenderer, GpuMesh>> _gpuSkinned = [.. Enumerable.Range(0, 4).Select(_ => NewSkinnedMap())];

    static Dictionary<SkinnedMeshRenderer, GpuMesh> NewSkinnedMap() => new(ReferenceEqualityComparer.Instance);
    readonly Matrix4x4[] _skin = new Matrix4x4[ToonShader.MaxBones];
    readonly Dictionary<Texture, (RlTexture Gpu, int Version)> _textures = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Renderer, ProgramOutput> _outputs = new(ReferenceEqualityComparer.Instance);
    Color32[] _flip = [];

    public int MeshUploads { get; private set; }

    /// <summary>Plain meshes on the card now.</summary>
    public int MeshCount => _meshes.Count;
    public int BufferUpdates { get; private set; }

    /// <summary>Buffer rewrites since <see cref="ResetFrameCounters"/>.</summary>
    public int FrameBufferUpdates => BufferUpdates - _frameStart;

    int _frameStart, _frame;

    public void ResetFrameCounters() { _frameStart = BufferUpdates; _frame++; }

    public GpuMesh Get(Engine.Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var g)) _meshes[mesh] = g = new GpuMesh();
        if (g.Topology != mesh.TopologyVersion) Upload(g, mesh, mesh.Vertices, mesh.Normals, dynamic: false);
        else if (g.Version != mesh.Version) Refresh(g, mesh, mesh.Vertices, mesh.Normals, all: true);
        g.Version = mesh.Version;
        return g;
    }

    public GpuMesh Get(SkinnedMeshRenderer renderer)
    {
        var mesh = renderer.SharedMesh!;
        renderer.UpdatePose();
        var (v, n) = renderer.GetPose();
        if (!_skinned.TryGetValue(renderer, out var g))
        {
            _skinned[renderer] = g = new GpuMesh();
            _dead.EnsureCapacity(_skinned.Count);
        }
        if (g.Topology != mesh.TopologyVersion || g.Source != mesh) Upload(g, mesh, v, n, dynamic: true);
        else if (g.Version != mesh.Version) Refresh(g, mesh, v, n, all: true);
        else if (g.PoseVersion != renderer.PoseVersion) Refresh(g, mesh, v, n, all: false);
        g.Version = mesh.Version;
        g.PoseVersion = renderer.PoseVersion;
        g.LastUsed = _frame;
        return g;
    }

    /// <summary>
    /// A renderer skinned by the vertex stage: its blended mesh (or a far level's, blended alike) in buffers
    /// of its own, rewritten only when a blend-shape weight or the mesh changes, with the bone matrices of
    /// this frame beside them when bones move it.
    /// </summary>
    public GpuMesh GetSkinned(SkinnedMeshRenderer renderer, int frame, int detail = 0)
    {
        var mesh = renderer.MeshAt(detail)!;
        var (v, n) = renderer.GetMorphAt(detail);
        int morph = renderer.MorphVersionAt(detail);
        while (_gpuSkinned.Count <= detail) _gpuSkinned.Add(NewSkinnedMap());
        var map = _gpuSkinned[detail];
        bool bones = renderer.HasSkin;
        if (!map.TryGetValue(renderer, out var g)) map[renderer] = g = Rent();
        if (g.Topology != mesh.TopologyVersion || g.Source != mesh) Upload(g, mesh, v, n, dynamic: true, bones);
        else if (g.Version != mesh.Version) Refresh(g, mesh, v, n, all: true);
        else if (g.PoseVersion != morph) Refresh(g, mesh, v, n, all: false);
        g.Version = mesh.Version;
        g.PoseVersion = morph;
        g.LastUsed = _frame;
        if (bones && g.BonesFrame != frame)
        {
            g.BonesFrame = frame;
            int count = renderer.Bones.Length;
            renderer.GetSkinMatrices(_skin.AsSpan(0, count));
            // The shader's rows are the CPU matrix's columns: row · (v, 1) is Transform(v, M) one axis at a time.
            for (int b = 0; b < count; b++)
            {
                ref readonly var m = ref _skin[b];
                g.BoneRows[b * 3] = new Vector4(m.M11, m.M21, m.M31, m.M41);
                g.BoneRows[b * 3 + 1] = new Vector4(m.M12, m.M22, m.M32, m.M42);
                g.BoneRows[b * 3 + 2] = new Vector4(m.M13, m.M23, m.M33, m.M43);
            }
        }
        return g;
    }

    /// <summary>
    /// A scene has gone: its plain meshes leave the card at once, before the next scene is built, and so do the
    /// buffers of the renderers destroyed with it. What the next scene shares goes back at its first frame.
    /// </summary>
    public void ReleaseScene()
    {
        foreach (var g in _meshes.Values) Release(g);
        _meshes.Clear();
        Sweep();
    }

    /// <summary>Drops the buffers of renderers that are gone, and now and then those of renderers long undrawn.</summary>
    public void Sweep()
    {
        bool idle = _frame % 60 == 0;
        SweepSkinned(_skinned, idle);
        foreach (var map in _gpuSkinned) SweepSkinned(map, idle);
        foreach (var r in _outputs.Keys)
            if (!r.IsAlive) _deadOutputs.Add(r);
        foreach (var r in _deadOutputs) { Release(_outputs[r].Mesh); _outputs.Remove(r); }
        _deadOutputs.Clear();
    }

    readonly List<SkinnedMeshRenderer> _dead = new();

    void SweepSkinned(Dictionary<SkinnedMeshRenderer, GpuMesh> map, bool idle)
    {
        foreach (var (r, g) in map)
            if (!r.IsAlive || (idle && _frame - g.LastUsed > IdleFrames)) _dead.Add(r);
        foreach (var r in _dead)
        {
            var g = map[r];
            map.Remove(r);
            Release(g);
            // Those posed on the CPU hold no bone rows and are few; the card ones serve the next renderer in view.
            if (!ReferenceEquals(map, _skinned)) _spare.Push(g);
        }
        _dead.Clear();
    }

    // Card-skinned renderers come into view and go out of it all through a level: their holders are reused. The
    // room to sweep and keep them all is made with them, so a sweep of more than ever before makes nothing.
    readonly Stack<GpuMesh> _spare = new();
    int _made;

    GpuMesh Rent()
    {
        if (!_spare.TryPop(out var g))
        {
            _made++;
            _spare.EnsureCapacity(_made);
            _dead.EnsureCapacity(_made);
            return new GpuMesh { BoneRows = (Vector4*)NativeMemory.Alloc((nuint)(3 * ToonShader.MaxBones * sizeof(Vector4))) };
        }
        g.Version = g.Topology = g.PoseVersion = int.MinValue;
        g.Source = null;
        g.BonesFrame = -1;
        g.TwoBones = false;
        return g;
    }
    readonly List<Renderer> _deadOutputs = new();

    /// <summary>What a renderer's vertex program made on the CPU, in buffers of that renderer's own.</summary>
    sealed class ProgramOutput
    {
        public readonly GpuMesh Mesh = new();
        public Vector3[] Positions = [], Normals = [];
        public EColor[] ColorsIn = [], ColorsOut = [];
    }

    /// <summary>
    /// Runs <paramref name="program"/>'s C# twin over the renderer's current vertices (posed for a skinned
    /// one) and writes the result into buffers of the renderer's own; the colours come out multiplied by
    /// the material colour, so the caller draws them with a white one.
    /// </summary>
    public GpuMesh RunOnCpu(Renderer renderer, int subMesh, EMaterial material, VertexProgram program)
    {
        Engine.Mesh mesh;
        Vector3[] v, n;
        if (renderer is SkinnedMeshRenderer sr)
        {
            mesh = sr.SharedMesh!;
            (v, n) = sr.GetPose();
        }
        else
        {
            mesh = ((MeshRenderer)renderer).Mesh!;
            v = mesh.Vertices;
            n = mesh.Normals;
        }
        if (!_outputs.TryGetValue(renderer, out var o)) _outputs[renderer] = o = new ProgramOutput();
        int count = v.Length;
        if (o.Mesh.Topology != mesh.TopologyVersion || o.Mesh.Source != mesh || o.Positions.Length != count)
        {
            Upload(o.Mesh, mesh, v, n, dynamic: true);
            o.Positions = new Vector3[count];
            o.Normals = new Vector3[count];
            o.ColorsIn = new EColor[count];
            o.ColorsOut = new EColor[count];
        }
        var tint = material.Color;
        var colors = mesh.Colors;
        for (int i = 0; i < count; i++)
            o.ColorsIn[i] = (colors.Length == count ? colors[i].ToColor() : EColor.White) * tint;
        var normals = n.Length == count ? n : FillUp(o.Normals);
        program.RunOnCpu(material, new VertexStreams(v, normals, o.ColorsIn, o.Positions, o.Normals, o.ColorsOut));

        var part = o.Mesh.Parts[subMesh];
        var dc = Scratch(ref _colors, count);
        for (int i = 0; i < count; i++) dc[i] = o.ColorsOut[i].ToColor32();
        Raylib.UpdateMeshBuffer(part, PositionBuffer, new ReadOnlySpan<Vector3>(o.Positions), 0);
        Raylib.UpdateMeshBuffer(part, NormalBuffer, new ReadOnlySpan<Vector3>(o.Normals), 0);
        Raylib.UpdateMeshBuffer(part, ColorBuffer, new ReadOnlySpan<Color32>(dc, 0, count), 0);
        BufferUpdates++;
        return o.Mesh;
    }

    static Vector3[] FillUp(Vector3[] normals)
    {
        Array.Fill(normals, Vector3.UnitY);
        return normals;
    }

    void Upload(GpuMesh g, Engine.Mesh mesh, Vector3[] vertices, Vector3[] normals, bool dynamic, bool bones = false)
    {
        Release(g);
        var subs = mesh.SubMeshes;
        g.Parts = g.Spare.Length == subs.Count ? g.Spare : new RlMesh[subs.Count];
        int n = vertices.Length;
        var (nor, uv, colors) = (NormalsOf(normals, n), UvOf(mesh, n), ColorsOf(mesh, n));
        for (int s = 0; s < subs.Count; s++)
        {
            var sub = subs[s];
            var m = new RlMesh(n, sub.IndexCount / 3);
            m.AllocVertices();
            m.AllocNormals();
            m.AllocTexCoords();
            m.AllocColors();
            m.AllocIndices();
            vertices.AsSpan(0, n).CopyTo(new Span<Vector3>(m.Vertices, n));
            nor.AsSpan(0, n).CopyTo(new Span<Vector3>(m.Normals, n));
            uv.AsSpan(0, n).CopyTo(new Span<Vector2>(m.TexCoords, n));
            colors.AsSpan(0, n).CopyTo(new Span<Color32>(m.Colors, n));
            var idx = m.IndicesAs<ushort>();
            var tri = mesh.Triangles;
            for (int i = 0; i < sub.IndexCount; i++) idx[i] = (ushort)tri[sub.IndexStart + i];
            if (bones) FillBones(ref m, mesh.BoneWeights);
            Raylib.UploadMesh(ref m, dynamic);
            DropCopies(ref m);
            g.Parts[s] = m;
        }
        g.Topology = mesh.TopologyVersion;
        g.Source = mesh;
        g.TwoBones = bones && UsesTwoBones(mesh.BoneWeights);
        MeshUploads++;
    }

    /// <summary>
    /// The CPU side of an uploaded mesh is read by nothing (rewrites go straight from the engine's arrays),
    /// so only the indices stay: Raylib draws indexed only while it sees them.
    /// </summary>
    static void DropCopies(ref RlMesh m)
    {
        Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        Raylib.MemFree(m.Colors); m.Colors = null;
        Raylib.MemFree(m.BoneIds); m.BoneIds = null;
        Raylib.MemFree(m.BoneWeights); m.BoneWeights = null;
    }

    Vector3[] _normals = [];
    Vector2[] _uv = [];
    Color32[] _colors = [];

    static T[] Scratch<T>(ref T[] array, int length)
    {
        if (array.Length < length) array = new T[length];
        return array;
    }

    void Refresh(GpuMesh g, Engine.Mesh mesh, Vector3[] vertices, Vector3[] normals, bool all)
    {
        int n = vertices.Length;
        normals = NormalsOf(normals, n);
        var uv = all ? UvOf(mesh, n) : [];
        var colors = all ? ColorsOf(mesh, n) : [];
        foreach (var m in g.Parts)
        {
            Raylib.UpdateMeshBuffer(m, PositionBuffer, new ReadOnlySpan<Vector3>(vertices, 0, n), 0);
            Raylib.UpdateMeshBuffer(m, NormalBuffer, new ReadOnlySpan<Vector3>(normals, 0, n), 0);
            if (all)
            {
                Raylib.UpdateMeshBuffer(m, TexCoordBuffer, new ReadOnlySpan<Vector2>(uv, 0, n), 0);
                Raylib.UpdateMeshBuffer(m, ColorBuffer, new ReadOnlySpan<Color32>(colors, 0, n), 0);
            }
            BufferUpdates++;
        }
    }

    // A mesh's streams as drawn, a missing one standing in as up normals, no texture place and white.
    Vector3[] NormalsOf(Vector3[] normals, int n)
    {
        if (normals.Length == n) return normals;
        Array.Fill(normals = Scratch(ref _normals, n), Vector3.UnitY, 0, n);
        return normals;
    }

    Vector2[] UvOf(Engine.Mesh mesh, int n)
    {
        if (mesh.UV.Length == n) return mesh.UV;
        var uv = Scratch(ref _uv, n);
        Array.Clear(uv, 0, n);
        return uv;
    }

    Color32[] ColorsOf(Engine.Mesh mesh, int n)
    {
        if (mesh.Colors.Length == n) return mesh.Colors;
        var colors = Scratch(ref _colors, n);
        Array.Fill(colors, new Color32(255, 255, 255), 0, n);
        return colors;
    }

    static bool UsesTwoBones(BoneWeight[] weights)
    {
        foreach (ref readonly var w in weights.AsSpan())
            if (w.Weight2 != 0f || w.Weight3 != 0f) return false;
        return true;
    }

    /// <summary>Four bone numbers and four weights a vertex, in Raylib's memory (it frees them with the mesh).</summary>
    static void FillBones(ref RlMesh m, BoneWeight[] weights)
    {
        int n = m.VertexCount;
        m.BoneIds = (byte*)Raylib.MemAlloc((uint)(n * 4));
        m.BoneWeights = (float*)Raylib.MemAlloc((uint)(n * 4 * sizeof(float)));
        for (int i = 0; i < n; i++)
        {
            ref readonly var w = ref weights[i];
            m.BoneIds[i * 4] = (byte)w.Bone0;
            m.BoneIds[i * 4 + 1] = (byte)w.Bone1;
            m.BoneIds[i * 4 + 2] = (byte)w.Bone2;
            m.BoneIds[i * 4 + 3] = (byte)w.Bone3;
            m.BoneWeights[i * 4] = w.Weight0;
            m.BoneWeights[i * 4 + 1] = w.Weight1;
            m.BoneWeights[i * 4 + 2] = w.Weight2;
            m.BoneWeights[i * 4 + 3] = w.Weight3;
        }
    }

    static void Release(GpuMesh g)
    {
        foreach (var m in g.Parts) Raylib.UnloadMesh(m);
        if (g.Parts.Length > 0) g.Spare = g.Parts;
        Array.Clear(g.Spare);
        g.Parts = [];
    }

    static void ReleaseAll(GpuMesh g)
    {
        Release(g);
        NativeMemory.Free(g.BoneRows);
        g.BoneRows = null;
    }

    public RlTexture Get(Texture texture)
    {
        if (_textures.TryGetValue(texture, out var t) && t.Version == texture.Version) return t.Gpu;
        int w = texture.Width, h = texture.Height;
        if (_flip.Length < w * h) _flip = new Color32[w * h];
        // Engine rows start at the bottom, Raylib's at the top.
        for (int y = 0; y < h; y++)
            Array.Copy(texture.Pixels, y * w, _flip, (h - 1 - y) * w, w);
        RlTexture gpu;
        if (t.Gpu.Id != 0)
        {
            gpu = t.Gpu;
            Raylib.UpdateTexture(gpu, new ReadOnlySpan<Color32>(_flip, 0, w * h));
        }
        else
        {
            fixed (Color32* p = _flip)
            {
                var img = new RlImage { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu = Raylib.LoadTextureFromImage(img);
            }
            Raylib.SetTextureFilter(gpu, texture.Filter == Engine.TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
            Raylib.SetTextureWrap(gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        }
        _textures[texture] = (gpu, texture.Version);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var g in _meshes.Values) Release(g);
        foreach (var g in _skinned.Values) Release(g);
        foreach (var map in _gpuSkinned)
        {
            foreach (var g in map.Values) ReleaseAll(g);
            map.Clear();
        }
        foreach (var g in _spare) ReleaseAll(g);
        _spare.Clear();
        foreach (var o in _outputs.Values) Release(o.Mesh);
        _outputs.Clear();
        foreach (var (gpu, _) in _textures.Values) Raylib.UnloadTexture(gpu);
        _meshes.Clear();
        _skinned.Clear();
        _textures.Clear();
    }
}
