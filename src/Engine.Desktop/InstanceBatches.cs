using System.Numerics;
using EMaterial = SwoleSprint.Engine.Material;

namespace SwoleSprint.Engine.Desktop;

/// <summary>
/// This frame's opaque plain meshes grouped by mesh, sub-mesh and material, so that a run of bricks,
/// coins or stripes is one instanced draw. Batches and their matrix arrays are kept from frame to frame
/// and made when a scene loads, with room for every renderer of the scene that may join them (the road of
/// bricks comes into view at the level's end, not at its start); a scene's batches go with it, so a
/// finished scene's meshes are not held.
/// </summary>
sealed class InstanceBatches
{
    internal sealed class Batch(Engine.Mesh mesh, int subMesh, EMaterial material)
    {
        public readonly Engine.Mesh Mesh = mesh;
        public readonly int SubMesh = subMesh;
        public readonly EMaterial Material = material;
        public MeshRenderer First = null!;
        /// <summary>Model matrices in Raylib's layout.</summary>
        public Matrix4x4[] Models = new Matrix4x4[8];
        public int Count, Expected;
    }

    readonly record struct Key(Engine.Mesh Mesh, int SubMesh, EMaterial Material);

    readonly Dictionary<Key, Batch> _byKey = new();
    readonly List<Batch> _active = new();

    public IReadOnlyList<Batch> Active => _active;

    public void Begin()
    {
        foreach (var b in _active) b.Count = 0;
        _active.Clear();
    }

    /// <summary>A new scene: the batches of the one before go.</summary>
    public void Clear()
    {
        Begin();
        _byKey.Clear();
    }

    /// <summary>A renderer of the new scene that may join a batch: the batch is made, with room for it.</summary>
    public void Expect(Engine.Mesh mesh, int subMesh, EMaterial material)
    {
        var b = Of(mesh, subMesh, material);
        if (++b.Expected > b.Models.Length) Array.Resize(ref b.Models, b.Models.Length * 2);
    }

    Batch Of(Engine.Mesh mesh, int subMesh, EMaterial material)
    {
        var key = new Key(mesh, subMesh, material);
        if (_byKey.TryGetValue(key, out var b)) return b;
        _byKey[key] = b = new Batch(mesh, subMesh, material);
        // Room for every batch to be drawn in one frame.
        if (_active.Capacity < _byKey.Count) _active.Capacity = Math.Max(8, _byKey.Count * 2);
        return b;
    }

    public void Add(MeshRenderer renderer, Engine.Mesh mesh, int subMesh, EMaterial material, in Matrix4x4 model)
    {
        var b = Of(mesh, subMesh, material);
        if (b.Count == 0)
        {
            b.First = renderer;
            _active.Add(b);
        }
        if (b.Count == b.Models.Length) Array.Resize(ref b.Models, b.Count * 2);
        b.Models[b.Count++] = model;
    }
}
