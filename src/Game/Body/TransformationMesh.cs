using System.Numerics;
using SwoleSprint.Engine;
using SwoleSprint.Game;

// Its own namespace, as the scenes and tools that look it up by name expect.
namespace MeshTransformation;

/// <summary>A texture-coordinate channel of a mesh.</summary>
public enum Uv_ { uv = 0, uv2 = 1, uv3 = 2 }

/// <summary>
/// Morphs the displayed mesh towards a second shape on the graphics card: each frame it writes the
/// target shape's positions and normals (skinned into the current pose in skinned mode) into two
/// buffers on its own material, "_vert_" and "_normal_", and passes the blend factor "_Transformation"
/// only when it changed. <see cref="Start_"/> is an authoring step that matches two differently built
/// meshes by their texture coordinates.
/// </summary>
public class TransformationMesh : Component
{
    Vector3[] vertices = [];
    Vector3[] vertices2 = [];
    Vector3[] Newnormals = [];
    Vector3[] normals = [];
    Vector3[] newVert = [];
    Vector2[] uvs2__ = [];
    public Mesh? mesh;
    public Mesh? mesh2;
    Vector2[] mesh2__uv = [];
    public Uv_ UV;
    public Uv_ UVMesh2;
    public bool CreateBlendShapes;
    public string NameBlendShape = "Name";
    Vector3[] norm = [];
    Vector3[] vert_ = [];
    Vector3[] tangents = [];
    Vector4[] tangents4 = [];
    Vector3[] Newtangents = [];
    public Transform? Rig;
    ComputeBuffer? buffer;
    ComputeBuffer? bufferNormal;
    public float Transformation;
    float OldTransformValue;
    public SkinnedMeshRenderer? SR;
    public MeshRenderer? MR;
    Mesh? bakeMesh;
    public Material? material;
    public MeshRenderer[] meshRenderers = [];
    public SkinnedMeshRenderer[] SkinMeshRenderers = [];
    public bool UpdateSkinedMeshrenderer;
    public bool UpdateMeshRenderer;
    public Mesh? NewMesh_;
    bool _warnedMismatch;

    internal ComputeBuffer? PositionBuffer => buffer;
    internal ComputeBuffer? NormalBuffer => bufferNormal;
    internal Mesh? BakedMesh => bakeMesh;
    internal Vector3[] MatchedVertices => newVert;
    internal Vector3[] MatchedNormals => Newnormals;
    internal Vector3[] MatchedTangents => Newtangents;
    internal Vector3[] VertexOffsets => vert_;
    internal Vector3[] NormalOffsets => norm;

    // A copy of a live template arrives with the template's buffers in its fields: never its own to write or release.
    protected override void Awake()
    {
        buffer = bufferNormal = null;
        bakeMesh = null;
    }

    protected override void OnEnable()
    {
        if (SR == null) SR = GetComponent<SkinnedMeshRenderer>();
        if (MR == null && SR == null) MR = GetComponent<MeshRenderer>();
        if (mesh == null) mesh = GetComponent<SkinnedMeshRenderer>()?.SharedMesh;
        if (mesh == null) mesh = GetComponent<MeshRenderer>()?.Mesh;
        if (SR != null) material = new Material(SR.SharedMaterial ?? new Material());
        if (MR != null) material = new Material(MR.SharedMaterial ?? new Material());
        // Targets bound on the material copied from belong to whoever made them; ours come with the next frame.
        material?.SetBuffer(MorphPaintSurface.Vert, null);
        material?.SetBuffer(MorphPaintSurface.Normal, null);
        // The copy is drawn from now on, so what others bind on it (the paint) shows before any morph is sent.
        UseMaterial();
    }

    // After the animators, so the target is baked in the pose that is drawn this frame.
    protected override void LateUpdate()
    {
        if (NewMesh_ != null && UpdateMeshRenderer && material != null && Fits(NewMesh_))
        {
            PrepareBuffers();
            buffer!.SetData(NewMesh_.Vertices);
            bufferNormal?.SetData(NewMesh_.Normals);
            Bind();
            if (Rig != null) material.SetVector(MorphPaintSurface.RigPos, Point(Rig.Position));
            if (MR != null) MR.SharedMaterial = material;
        }

        if (Transformation != OldTransformValue)
        {
            OldTransformValue = Transformation;
            material?.SetFloat(MorphPaintSurface.Transformation, Transformation);
            foreach (var r in SkinMeshRenderers) r?.SharedMaterial?.SetFloat(MorphPaintSurface.Transformation, Transformation);
            foreach (var r in meshRenderers) r?.SharedMaterial?.SetFloat(MorphPaintSurface.Transformation, Transformation);
            UseMaterial();
        }

        if (UpdateSkinedMeshrenderer && NewMesh_ != null)
        {
            if (SR == null || material == null)
            {
                ReleaseBuffers();
                bakeMesh = null;
                return;
            }
            if (!Fits(NewMesh_)) return;
            PrepareBuffers();
            bakeMesh ??= new Mesh("Baked target");
            SR.BakeMesh(bakeMesh, NewMesh_);
            buffer!.SetData(bakeMesh.Vertices);
            bufferNormal?.SetData(bakeMesh.Normals);
            Bind();
            if (Rig != null) material.SetVector(MorphPaintSurface.RigPos, Point(Rig.Position));
            material.SetVector(MorphPaintSurface.PosObj, Point(Transform.Position));
            UseMaterial();
        }
    }

    protected override void OnDisable() => ReleaseBuffers();

    protected override void OnDestroy() => ReleaseBuffers();

    static Vector4 Point(Vector3 p) => new(p.X, p.Y, p.Z, 0f);

    /// <summary>The target must match the displayed mesh vertex for vertex; a scene that breaks this hears it once.</summary>
    bool Fits(Mesh target)
    {
        if (mesh != null && target.VertexCount == mesh.VertexCount && target.Normals.Length == mesh.Normals.Length && mesh.VertexCount > 0) return true;
        if (!_warnedMismatch)
        {
            _warnedMismatch = true;
            Log.Warning($"{Name}: the morph target '{target.Name}' has {target.VertexCount} vertices and {target.Normals.Length} normals; " +
                $"'{mesh?.Name}' has {mesh?.VertexCount ?? 0} and {mesh?.Normals.Length ?? 0}: no morph");
        }
        return false;
    }

    /// <summary>Keeps the buffers from frame to frame, remaking them only when the mesh or the device changes.</summary>
    void PrepareBuffers()
    {
        int count = mesh!.VertexCount, normalCount = mesh.Normals.Length;
        var device = World.Gpu;
        if (buffer is { IsValid: true } b && b.Count == count && b.Device == device &&
            (normalCount == 0 ? bufferNormal == null : bufferNormal is { IsValid: true } nb && nb.Count == normalCount && nb.Device == device))
            return;
        ReleaseBuffers();
        buffer = new ComputeBuffer(device, count, 12);
        if (normalCount > 0) bufferNormal = new ComputeBuffer(device, normalCount, 12);
    }

    void Bind()
    {
        material!.SetBuffer(MorphPaintSurface.Vert, buffer);
        material.SetBuffer(MorphPaintSurface.Normal, bufferNormal);
    }

    void UseMaterial()
    {
        if (material == null) return;
        if (MR != null) MR.SharedMaterial = material;
        if (SR != null) SR.SharedMaterial = material;
    }

    void ReleaseBuffers()
    {
        if (buffer != null)
        {
            buffer.Release();
            if (material?.GetBuffer(MorphPaintSurface.Vert) == buffer) material.SetBuffer(MorphPaintSurface.Vert, null);
            buffer = null;
        }
        if (bufferNormal != null)
        {
            bufferNormal.Release();
            if (material?.GetBuffer(MorphPaintSurface.Normal) == bufferNormal) material.SetBuffer(MorphPaintSurface.Normal, null);
            bufferNormal = null;
        }
    }

    /// <summary>
    /// Authoring: matches every vertex of <see cref="mesh"/> to the vertex of <see cref="mesh2"/> nearest in
    /// texture space, and keeps the matched positions, normals and tangents (and, with
    /// <see cref="CreateBlendShapes"/>, the differences, added to the mesh as blend shape <see cref="NameBlendShape"/>).
    /// </summary>
    public void Start_()
    {
        var skinned = GetComponent<SkinnedMeshRenderer>();
        if (mesh == null) mesh = skinned?.SharedMesh;
        if (skinned != null) mesh = skinned.SharedMesh;
        if (GetComponent<MeshRenderer>() is { Mesh: { } filterMesh }) mesh = filterMesh;
        if (mesh == null || mesh2 == null || mesh2.VertexCount == 0)
        {
            Log.Warning($"{Name}: matching needs both meshes, with vertices");
            return;
        }

        vertices2 = (Vector3[])mesh2.Vertices.Clone();
        normals = (Vector3[])mesh2.Normals.Clone();
        vertices = (Vector3[])mesh.Vertices.Clone();
        newVert = (Vector3[])mesh.Vertices.Clone();
        uvs2__ = (Vector2[])mesh2.GetUVs((int)UVMesh2).Clone();
        mesh2__uv = (Vector2[])mesh.GetUVs((int)UV).Clone();

        int n = mesh.VertexCount;
        Newtangents = new Vector3[n];
        Newnormals = new Vector3[n];
        tangents = new Vector3[n];
        tangents4 = new Vector4[n];
        norm = new Vector3[n];
        vert_ = new Vector3[n];
        Calculate2_();
    }

    void Calculate2_()
    {
        if (mesh == null) mesh = GetComponent<SkinnedMeshRenderer>()?.SharedMesh;
        if (mesh == null || mesh2 == null) return;
        var tangents2 = mesh2.Tangents;
        for (int i = 0; i < vertices.Length; i++)
        {
            var at = i < mesh2__uv.Length ? mesh2__uv[i] : Vector2.Zero;
            float best = 10000f;
            int bestJ = 0;
            for (int j = 0; j < vertices2.Length; j++)
            {
                float d = Vector2.Distance(at, j < uvs2__.Length ? uvs2__[j] : Vector2.Zero);
                // Strictly smaller only: the lowest index wins a tie.
                if (d < best) { best = d; bestJ = j; }
            }
            newVert[i] = vertices2[bestJ];
            Newnormals[i] = bestJ < normals.Length ? normals[bestJ] : Vector3.Zero;
            Newtangents[i] = bestJ < tangents2.Length ? new Vector3(tangents2[bestJ].X, tangents2[bestJ].Y, tangents2[bestJ].Z) : Vector3.Zero;
        }

        var own = mesh.Normals;
        norm = own.Length == vertices.Length ? (Vector3[])own.Clone() : new Vector3[vertices.Length];
        if (!CreateBlendShapes) return;
        for (int i = 0; i < vertices.Length; i++)
        {
            norm[i] = Newnormals[i] - (i < own.Length ? own[i] : Vector3.Zero);
            vert_[i] = newVert[i] - vertices[i];
            tangents[i] = Newtangents[i];
            tangents4[i] = new Vector4(Newtangents[i], 0f);
        }
        // The differences become a blend shape, replacing an earlier one of the same name.
        var shape = new BlendShape(NameBlendShape, vert_, norm);
        int existing = mesh.GetBlendShapeIndex(NameBlendShape);
        if (existing >= 0)
        {
            mesh.BlendShapes[existing] = shape;
            mesh.MarkChanged();
        }
        else mesh.AddBlendShape(shape);
    }
}
