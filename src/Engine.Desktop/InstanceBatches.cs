using System.Numerics;
using EMaterial = SwoleSprint.Engine.Material;

namespace SwoleSprint.Engine.Desktop;

/// <summary>
/// This frame's opaque plain meshes grouped by mesh, sub-mesh and material, so that a run of bricks,
/// coins or stripes is one instanced draw. Batches and their matrix arrays are kept from frame to frame;
/// one unused for a while is let go, so a finished scene's meshes are not held.
/// </summary>
sealed class InstanceBatches
{
    const int Forget = 300;

    internal sealed class Batch(Engine.Mesh mesh, int subMesh, EMaterial material)
    {
        public readonly Engine.Mesh Mesh = mesh;
        public readonly int SubMesh = subMesh;
        public readonly EMaterial Material = material;
        public MeshRenderer First = null!;
        /// <summary>Model matrices in Raylib's layout.</summary>
        public Matrix4x4[] Models = new Matrix4x4[8];
        public int Count, LastFrame;
    }

    readonly record struct Key(Engine.Mesh Mesh, int SubMesh, EMaterial Material);

    readonly Dictionary<Key, Batch> _byKey = new();
    readonly List<Batch> _active = new();
    readonly List<Key> _stale = new();
    int _frame;

    public IReadOnlyList<Batch> Active => _active;

    public void Begin()
    {
        foreach (var b in _active) b.Count = 0;
        _active.Clear();
        if (++_frame % Forget != 0) return;
        foreach (var (k, b) in _byKey)
            if (_frame - b.LastFrame > Forget) _stale.Add(k);
        foreach (var k in _stale) _byKey.Remove(k);
        _stale.Clear();
    }

    public void Add(MeshRenderer renderer, Engine.Mesh mesh, int subMesh, EMaterial material, in Matrix4x4 model)
    {
        var key = new Key(mesh, subMesh, material);
        if (!_byKey.TryGetValue(key, out var b)) _byKey[key] = b = new Batch(mesh, subMesh, material);
        if (b.Count == 0)
        {
            b.First = renderer;
            b.LastFrame = _frame;
            _active.Add(b);
        }
        if (b.Count == b.Models.Length) Array.Resize(ref b.Models, b.Count * 2);
        b.Models[b.Count++] = model;
    }
}
