using System.Numerics;

namespace SwoleSprint.Engine;

/// <summary>
/// The world box around what a hierarchy draws: mesh boxes, and the posed vertices of skinned meshes once they
/// have been drawn. It reads every vertex: for a moment's framing, not for every frame.
/// </summary>
public static class RendererBounds
{
    // One pair of lists a thread serves every call (tests run worlds on several threads).
    [ThreadStatic] static List<MeshRenderer>? _meshes;
    [ThreadStatic] static List<SkinnedMeshRenderer>? _skins;

    /// <summary>False when nothing under <paramref name="root"/> draws.</summary>
    public static bool World(SceneObject root, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        bool any = false;
        var meshes = _meshes ??= new();
        var skins = _skins ??= new();
        meshes.Clear();
        root.GetComponentsInChildren(meshes);
        foreach (var r in meshes)
        {
            if (!r.IsActiveAndEnabled || r.Mesh is not { } mesh) continue;
            AddBox(mesh, r.Transform, ref min, ref max);
            any = true;
        }
        skins.Clear();
        root.GetComponentsInChildren(skins);
        foreach (var r in skins)
        {
            if (!r.IsActiveAndEnabled || r.SharedMesh is not { } mesh) continue;
            // A pose nothing has drawn yet (no window) would be built here, arrays and all, for one box: take the mesh's.
            if (r.PoseVersion == 0) AddBox(mesh, r.Transform, ref min, ref max);
            else
            {
                var (vertices, _) = r.GetPose();
                var t = r.Transform;
                foreach (var v in vertices) Add(t.TransformPoint(v), ref min, ref max);
            }
            any = true;
        }
        meshes.Clear();
        skins.Clear();
        return any;
    }

    static void AddBox(Mesh mesh, Transform t, ref Vector3 min, ref Vector3 max)
    {
        var (c, s) = mesh.Bounds;
        for (int i = 0; i < 8; i++)
        {
            var corner = c + s * 0.5f * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            Add(t.TransformPoint(corner), ref min, ref max);
        }
    }

    static void Add(Vector3 p, ref Vector3 min, ref Vector3 max)
    {
        min = Vector3.Min(min, p);
        max = Vector3.Max(max, p);
    }
}
