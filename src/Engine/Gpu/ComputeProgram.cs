using System.Numerics;

namespace SwoleSprint.Engine;

/// <summary>
/// One kernel of a compute program: its name, its thread-group size, its GLSL source for a graphics
/// card and the same computation in C# for the CPU device. The two must agree: the GLSL declares
/// <c>local_size</c> equal to the group size, and storage blocks, samplers and uniforms under the
/// names the program sets.
/// </summary>
public abstract class ComputeKernel
{
    protected ComputeKernel(string name, int groupSizeX, int groupSizeY = 1, int groupSizeZ = 1)
    {
        if (groupSizeX <= 0 || groupSizeY <= 0 || groupSizeZ <= 0)
            throw new ArgumentOutOfRangeException(nameof(groupSizeX), "A thread group has at least one thread along each axis.");
        Name = name;
        GroupSizeX = groupSizeX;
        GroupSizeY = groupSizeY;
        GroupSizeZ = groupSizeZ;
    }

    public string Name { get; }
    public int GroupSizeX { get; }
    public int GroupSizeY { get; }
    public int GroupSizeZ { get; }

    /// <summary>A complete GLSL 4.30 compute shader.</summary>
    public abstract string Glsl { get; }

    /// <summary>Runs every thread of the dispatch in <paramref name="context"/>, as the GLSL would.</summary>
    public abstract void RunOnCpu(in KernelContext context);

    public override string ToString() => Name;
}

/// <summary>
/// A compute program: its kernels, the buffers and textures bound to each kernel by name, and the ints,
/// floats, vectors and matrices shared by all of them. A dispatch runs on the device of the running world.
/// </summary>
public sealed class ComputeProgram
{
    readonly ComputeKernel[] _kernels;
    readonly Dictionary<string, ComputeBuffer>[] _buffers;
    readonly Dictionary<string, Texture>[] _textures;
    readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Matrix4x4> _matrices = new(StringComparer.Ordinal);

    public ComputeProgram(string name, params ComputeKernel[] kernels)
    {
        if (kernels.Length == 0) throw new ArgumentException("A compute program has at least one kernel.", nameof(kernels));
        Name = name;
        _kernels = kernels;
        _buffers = new Dictionary<string, ComputeBuffer>[kernels.Length];
        _textures = new Dictionary<string, Texture>[kernels.Length];
        for (int i = 0; i < kernels.Length; i++)
        {
            _buffers[i] = new(StringComparer.Ordinal);
            _textures[i] = new(StringComparer.Ordinal);
        }
    }

    public string Name { get; }
    public IReadOnlyList<ComputeKernel> Kernels => _kernels;

    /// <summary>The index of the kernel of that name.</summary>
    public int FindKernel(string name)
    {
        for (int i = 0; i < _kernels.Length; i++)
            if (_kernels[i].Name == name) return i;
        throw new ArgumentException($"'{Name}' has no kernel '{name}'.", nameof(name));
    }

    public void GetKernelThreadGroupSizes(int kernel, out int x, out int y, out int z)
    {
        var k = Kernel(kernel);
        (x, y, z) = (k.GroupSizeX, k.GroupSizeY, k.GroupSizeZ);
    }

    public void SetBuffer(int kernel, string name, ComputeBuffer buffer)
    {
        Kernel(kernel);
        _buffers[kernel][name] = buffer ?? throw new ArgumentNullException(nameof(buffer));
    }

    public void SetTexture(int kernel, string name, Texture texture)
    {
        Kernel(kernel);
        _textures[kernel][name] = texture ?? throw new ArgumentNullException(nameof(texture));
    }

    public void SetInt(string name, int value) => _ints[name] = value;
    public void SetFloat(string name, float value) => _floats[name] = value;
    public void SetBool(string name, bool value) => _ints[name] = value ? 1 : 0;
    public void SetVector(string name, Vector4 value) => _vectors[name] = value;
    public void SetMatrix(string name, Matrix4x4 value) => _matrices[name] = value;

    public ComputeBuffer? GetBuffer(int kernel, string name) { Kernel(kernel); return _buffers[kernel].GetValueOrDefault(name); }
    public Texture? GetTexture(int kernel, string name) { Kernel(kernel); return _textures[kernel].GetValueOrDefault(name); }

    /// <summary>Values not set read as zero, as unset uniforms do.</summary>
    public int GetInt(string name) => _ints.GetValueOrDefault(name);
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public bool GetBool(string name) => _ints.GetValueOrDefault(name) != 0;
    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);
    public Matrix4x4 GetMatrix(string name) => _matrices.GetValueOrDefault(name);

    /// <summary>The bindings of a kernel and the shared values, for devices to walk.</summary>
    public Dictionary<string, ComputeBuffer> BuffersOf(int kernel) => _buffers[kernel];
    public Dictionary<string, Texture> TexturesOf(int kernel) => _textures[kernel];
    public Dictionary<string, int> Ints => _ints;
    public Dictionary<string, float> Floats => _floats;
    public Dictionary<string, Vector4> Vectors => _vectors;
    public Dictionary<string, Matrix4x4> Matrices => _matrices;

    /// <summary>
    /// Runs <paramref name="kernel"/> over <paramref name="groupsX"/> × <paramref name="groupsY"/> × <paramref name="groupsZ"/>
    /// thread groups on the running world's device; every bound buffer must be alive and belong to it.
    /// </summary>
    public void Dispatch(int kernel, int groupsX, int groupsY, int groupsZ) => Dispatch(GpuDevice.Current, kernel, groupsX, groupsY, groupsZ);

    public void Dispatch(GpuDevice device, int kernel, int groupsX, int groupsY, int groupsZ)
    {
        Kernel(kernel);
        const int MaxGroups = 65535;
        if ((uint)groupsX > MaxGroups || (uint)groupsY > MaxGroups || (uint)groupsZ > MaxGroups)
            throw new ArgumentOutOfRangeException(nameof(groupsX), $"Group counts run from 0 to {MaxGroups}, not {groupsX} × {groupsY} × {groupsZ}.");
        foreach (var (name, buffer) in _buffers[kernel])
        {
            if (!buffer.IsValid) throw new InvalidOperationException($"Buffer '{name}' of kernel '{_kernels[kernel].Name}' was released.");
            if (buffer.Device != device) throw new InvalidOperationException($"Buffer '{name}' lives on {buffer.Device}; the kernel runs on {device}.");
        }
        device.Dispatch(this, kernel, groupsX, groupsY, groupsZ);
    }

    ComputeKernel Kernel(int index)
    {
        if ((uint)index >= (uint)_kernels.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"'{Name}' has {_kernels.Length} kernel(s).");
        return _kernels[index];
    }

    public override string ToString() => Name;
}

/// <summary>What a kernel's C# twin sees of one dispatch: its thread counts, bindings and values by name.</summary>
public readonly struct KernelContext
{
    readonly ComputeProgram _program;
    readonly int _kernel;

    public KernelContext(ComputeProgram program, int kernel, int groupsX, int groupsY, int groupsZ)
    {
        _program = program;
        _kernel = kernel;
        var k = program.Kernels[kernel];
        ThreadsX = groupsX * k.GroupSizeX;
        ThreadsY = groupsY * k.GroupSizeY;
        ThreadsZ = groupsZ * k.GroupSizeZ;
    }

    /// <summary>Threads along each axis: groups times the group size, as gl_GlobalInvocationID runs.</summary>
    public int ThreadsX { get; }
    public int ThreadsY { get; }
    public int ThreadsZ { get; }

    /// <summary>A bound buffer's contents as elements of <typeparamref name="T"/>; throws when none is bound.</summary>
    public Span<T> Buffer<T>(string name) where T : unmanaged =>
        _program.GetBuffer(_kernel, name) is { } b ? b.AsCpuSpan<T>()
            : throw new InvalidOperationException($"Kernel '{_program.Kernels[_kernel].Name}' has no buffer '{name}' bound.");

    /// <summary>A bound texture, or none (the kernel must then not sample it).</summary>
    public Texture? Texture(string name) => _program.GetTexture(_kernel, name);

    public int Int(string name) => _program.GetInt(name);
    public float Float(string name) => _program.GetFloat(name);
    public bool Bool(string name) => _program.GetBool(name);
    public Vector4 Vector(string name) => _program.GetVector(name);
    public Matrix4x4 Matrix(string name) => _program.GetMatrix(name);
}
