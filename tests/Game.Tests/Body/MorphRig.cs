using System.Numerics;
using SwoleSprint.Engine;
using SwoleSprint.Game;
using MeshTransformation;

namespace SwoleSprint.Game.Tests.Body;

/// <summary>
/// A small morphing body in a headless world on a CPU device of its own: a root bone with a second bone
/// one unit up that the test can turn, a skinned strip of four vertices (two on each bone) with a
/// material, and a target shape twice as wide. <see cref="TransformationMesh"/> is configured by the
/// test before it wakes.
/// </summary>
sealed class MorphRig : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly CpuGpuDevice Device = new();
    public readonly SceneObject Root, Body;
    public readonly Transform Upper;
    public readonly SkinnedMeshRenderer Skin;
    public readonly Material Shared = new("Body", Color.White) { Program = MorphPaintSurface.Instance };
    public readonly Mesh Mesh, Target;
    public readonly TransformationMesh Morph;

    public MorphRig(Action<TransformationMesh, MorphRig>? scene = null, bool skinned = true)
    {
        Host.World.Gpu = Device;
        Mesh = Strip("Normal", 0.5f);
        Target = Strip("Variant", 1f);
        Host.World.BeginDeferredAwake();
        Root = new SceneObject("Character");
        Root.Transform.Position = new Vector3(3f, 0f, 0f);
        var upper = new SceneObject("Upper", Root.Transform);
        upper.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        Upper = upper.Transform;
        Body = new SceneObject("Body", Root.Transform);
        Skin = skinned
            ? Body.AddComponent<SkinnedMeshRenderer>(r =>
            {
                r.SharedMesh = Mesh;
                r.Bones = [Root.Transform, Upper];
                r.SharedMaterial = Shared;
            })
            : null!;
        if (!skinned) Body.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh; r.SharedMaterial = Shared; });
        Morph = Body.AddComponent<TransformationMesh>(t => scene?.Invoke(t, this));
        Host.World.EndDeferredAwake();
        if (skinned) Skin.ComputeBindPoses();
    }

    /// <summary>Four vertices of half-width <paramref name="half"/>: two at the root, two on the upper bone.</summary>
    static Mesh Strip(string name, float half) => new(name)
    {
        Vertices = [new(-half, 0, 0), new(half, 0, 0), new(-half, 1.5f, 0), new(half, 1.5f, 0)],
        Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
        UV = [new(0, 0), new(1, 0), new(0, 1), new(1, 1)],
        Triangles = [0, 2, 1, 1, 2, 3],
        BoneWeights = [BoneWeight.Single(0), BoneWeight.Single(0), BoneWeight.Single(1), BoneWeight.Single(1)],
    };

    public static Vector3[] Read(ComputeBuffer b)
    {
        var v = new Vector3[b.Count];
        b.GetData(v);
        return v;
    }

    public static Vector4[] Read4(ComputeBuffer b)
    {
        var v = new Vector4[b.Count];
        b.GetData(v);
        return v;
    }

    public void Dispose() => Host.Dispose();
}
