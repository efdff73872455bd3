namespace SwoleSprint.Engine;

/// <summary>Buffers in managed memory, kernels run by their C# twin on the calling thread.</summary>
public sealed class CpuGpuDevice : GpuDevice
{
    public override string Description => "CPU";
    public override bool IsGraphicsCard => false;

    protected override GpuBufferStore CreateStore(int count, int stride) => new CpuBufferStore(count * stride);

    protected override void Run(ComputeProgram program, int kernel, int groupsX, int groupsY, int groupsZ) =>
        program.Kernels[kernel].RunOnCpu(new KernelContext(program, kernel, groupsX, groupsY, groupsZ));
}

/// <summary>A buffer's bytes in managed memory.</summary>
public sealed class CpuBufferStore(int bytes) : GpuBufferStore
{
    public byte[] Bytes { get; private set; } = new byte[bytes];

    public override void Write(ReadOnlySpan<byte> data, int byteOffset) => data.CopyTo(Bytes.AsSpan(byteOffset));
    public override void Read(Span<byte> into, int byteOffset) => Bytes.AsSpan(byteOffset, into.Length).CopyTo(into);
    public override void Release() => Bytes = [];
}
