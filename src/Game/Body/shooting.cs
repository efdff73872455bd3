using System.Numerics;
using SwoleSprint.Engine;
using MeshTransformation;

namespace SwoleSprint.Game;

/// <summary>
/// Paints the character where a tap's ray hits it: kernel 0 of <see cref="computeShader"/> runs over every
/// vertex of the current (posed) mesh and lays paint into a colour buffer kept for the component's life,
/// which is bound every frame as "_colors" on the material of the object's <see cref="TransformationMesh"/>.
/// The same tap destroys the listed objects that lie closer than <see cref="DistDestroy"/> to the hit.
/// </summary>
#pragma warning disable CS8981 // the scene names the component so, letter for letter
public class shooting : Component
#pragma warning restore CS8981
{
    /// <summary>The texture-coordinate channel put in the "uv" buffer.</summary>
    public enum UvMaskTexture { uv = 0, uv2 = 1, uv3 = 2 }

    /// <summary>Where the painted mesh comes from.</summary>
    public enum TypeMeshRenderer
    {
        /// <summary>The object's skinned renderer, baked into the current pose.</summary>
        SkinnedMeshRenderer = 0,
        /// <summary>The object's plain renderer's mesh.</summary>
        MeshRenderer = 1,
    }

    public const float RayLength = 10000f;

    public Transform? CustomRayCastObject;
    public Transform? MainObject;
    public SceneObject?[] ObjectsDestroy = [];
    public int LayerMask = Physics.DefaultRaycastLayers;
    public Material? mat;
    ComputeBuffer? vert_;
    ComputeBuffer? uv_;
    ComputeBuffer? colors_;
    public float DistDestroy;
    public ComputeProgram? computeShader;
    public MeshRenderer? meshFilter;
    public SkinnedMeshRenderer? skinnedMeshRenderer;
    public float Range = 0.3f;
    public float MinDistanceDamage;
    public float MaxDistanceDamage = 1f;
    public Texture? RangeDamageTexture;
    public Texture? LimbLevelTexture;
    public Texture? _LimbIDTexture;
    public UvMaskTexture uvR;
    public TypeMeshRenderer TMR;
    Mesh? mesh;
    Mesh? _bake;

    /// <summary>The painted colours, one premultiplied RGBA per vertex.</summary>
    public ComputeBuffer? Colors => colors_;
    internal ComputeBuffer? Positions => vert_;
    internal ComputeBuffer? TextureCoordinates => uv_;

    // A copy of a live template arrives with the template's buffers in its fields: never its own to release.
    protected override void Awake()
    {
        vert_ = uv_ = colors_ = null;
        mesh = _bake = null;
    }

    protected override void Start()
    {
        _bake = new Mesh("Painted pose");
        mat = GetComponent<TransformationMesh>()?.material;
        if (skinnedMeshRenderer == null) skinnedMeshRenderer = GetComponent<SkinnedMeshRenderer>();
        if (meshFilter == null) meshFilter = GetComponent<MeshRenderer>();
        RefreshMesh();
        int n = mesh?.VertexCount ?? 0;
        if (n == 0)
        {
            Log.Warning($"{Name}: nothing to paint: no mesh with vertices");
            return;
        }
        vert_ = new ComputeBuffer(World.Gpu, n, 12);
        colors_ = new ComputeBuffer(World.Gpu, n, 16);
        uv_ = new ComputeBuffer(World.Gpu, n, 8);
        var channel = mesh!.GetUVs((int)uvR);
        uv_.SetData(channel.AsSpan(0, Math.Min(channel.Length, n)));
    }

    protected override void Update()
    {
        // The ray only matters on a tap, so it is only built and cast then.
        if (Input.PointerDown && CastRay(out var hit)) PaintAt(hit.Point);
        mat?.SetBuffer(MorphPaintSurface.Colors, colors_);
    }

    bool CastRay(out RaycastHit hit)
    {
        Ray ray;
        if (CustomRayCastObject != null) ray = new Ray(CustomRayCastObject.Position, CustomRayCastObject.Forward);
        else if (Camera.Main is { } cam) ray = cam.ScreenPointToRay(Input.PointerPosition);
        else { hit = default; return false; }
        return Physics.Raycast(ray, out hit, RayLength, LayerMask);
    }

    /// <summary>What a tap that hits does: destroys what is near and paints around <paramref name="hitPoint"/> (world space).</summary>
    public void PaintAt(Vector3 hitPoint)
    {
        DestroyNear(hitPoint);
        if (colors_ == null || uv_ == null || computeShader == null) return;
        RefreshMesh();
        if (mesh == null || mesh.VertexCount == 0) return;
        int n = mesh.VertexCount;
        if (vert_ is not { IsValid: true } v || v.Count != n || v.Device != colors_.Device)
        {
            vert_?.Release();
            vert_ = new ComputeBuffer(colors_.Device, n, 12);
        }

        computeShader.SetTexture(0, "_RangeTexture", RangeDamageTexture ?? Texture.White);
        computeShader.SetTexture(0, "_LimbLevel", LimbLevelTexture ?? Texture.Black);
        if (_LimbIDTexture != null) computeShader.SetTexture(0, "_LimbID", _LimbIDTexture);
        computeShader.SetBool("Limb", _LimbIDTexture != null);

        var main = MainObject ?? Transform;
        var matrix = Matrix4x4.CreateScale(main.LocalScale) * Matrix4x4.CreateFromQuaternion(MathEx.Euler(main.EulerAngles));
        vert_.SetData(mesh.Vertices);

        computeShader.SetBuffer(0, "uv", uv_);
        computeShader.SetBuffer(0, "vert", vert_);
        computeShader.SetBuffer(0, "_colors", colors_);
        computeShader.SetVector("PosHit", new Vector4(hitPoint, 0f));
        computeShader.SetMatrix("_Matrix", matrix);
        var p = main.Position;
        computeShader.SetVector("PosTransform", new Vector4(p, 0f));
        // A mesh that grew since start paints only the vertices the colour buffer has room for.
        computeShader.SetInt("CountVertex", Math.Min(n, colors_.Count));
        computeShader.SetFloat("Range", Range);
        computeShader.SetFloat("_Min", MinDistanceDamage);
        computeShader.SetFloat("_Max", MaxDistanceDamage);
        computeShader.Dispatch(colors_.Device, 0, GroupsFor(n), 1, 1);
    }

    /// <summary>Thread groups of 512 that cover <paramref name="vertexCount"/> vertices, with one to spare.</summary>
    public static int GroupsFor(int vertexCount) => vertexCount / LimbPaintKernel.GroupSize + 1;

    internal void DestroyNear(Vector3 hitPoint)
    {
        foreach (var o in ObjectsDestroy)
            if (SceneObject.Exists(o) && Vector3.Distance(o!.Transform.Position, hitPoint) < DistDestroy)
                SceneObject.Destroy(o);
    }

    void RefreshMesh()
    {
        if (TMR == TypeMeshRenderer.MeshRenderer) mesh = meshFilter?.Mesh;
        else if (skinnedMeshRenderer is { SharedMesh: not null } sr)
        {
            sr.BakeMesh(_bake!);
            mesh = _bake;
        }
        else mesh = null;
    }

    protected override void OnDisable()
    {
        vert_?.Release();
        vert_ = null;
    }

    protected override void OnDestroy()
    {
        vert_?.Release();
        colors_?.Release();
        uv_?.Release();
        vert_ = colors_ = uv_ = null;
        if (mat?.GetBuffer(MorphPaintSurface.Colors) is { IsValid: false }) mat.SetBuffer(MorphPaintSurface.Colors, null);
    }
}
