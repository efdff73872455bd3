namespace SwoleSprint.Engine;

/// <summary>
/// Where storage buffers live and compute kernels run: <see cref="Cpu"/> everywhere, or a graphics card
/// that a window host installs in <see cref="World.Gpu"/>. Buffers belong to the device that made them;
/// a kernel runs on the device of the buffers it is given.
/// </summary>
public abstract class GpuDevice
{
    /// <summary>Runs kernels in C# and keeps buffers in memory: the headless host's device, and the fallback.</summary>
    public static GpuDevice Cpu { get; } = new CpuGpuDevice();

    /// <summary>The device of the running world, or the CPU when no world runs.</summary>
    public static GpuDevice Current => World.Current?.Gpu ?? Cpu;

    /// <summary>One line for logs and screens, e.g. "CPU" or "OpenGL 4.5 (llvmpipe)".</summary>
    public abstract string Description { get; }

    /// <summary>True when kernels run on a graphics card.</summary>
    public abstract bool IsGraphicsCard { get; }

    /// <summary>Buffers made and not yet released.</summary>
    public int LiveBuffers { get; private set; }

    /// <summary>Kernel dispatches so far, and the thread groups of the last one.</summary>
    public int Dispatches { get; private set; }
    public (int X, int Y, int Z) LastGroups { get; private set; }

    /// <summary>Makes the memory of a new buffer, zero-filled.</summary>
    protected abstract GpuBufferStore CreateStore(int count, int stride);

    /// <summary>Runs <paramref name="kernel"/> of <paramref name="program"/> over the groups; the bindings are checked.</summary>
    protected abstract void Run(ComputeProgram program, int kernel, int groupsX, int groupsY, int groupsZ);

    internal GpuBufferStore NewStore(int count, int stride)
    {
        var store = CreateStore(count, stride);
        LiveBuffers++;
        return store;
    }

    internal void Released() => LiveBuffers--;

    internal void Dispatch(ComputeProgram program, int kernel, int groupsX, int groupsY, int groupsZ)
    {
        Dispatches++;
        LastGroups = (groupsX, groupsY, groupsZ);
        Run(program, kernel, groupsX, groupsY, groupsZ);
    }

    public override string ToString() => Description;
}

/// <summary>The memory behind a <see cref="ComputeBuffer"/>, kept by its device.</summary>
public abstract class GpuBufferStore
{
    public abstract void Write(ReadOnlySpan<byte> data, int byteOffset);
    public abstract void Read(Span<byte> into, int byteOffset);
    public abstract void Release();
}
