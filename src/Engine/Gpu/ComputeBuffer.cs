using System.Runtime.InteropServices;

namespace SwoleSprint.Engine;

/// <summary>
/// A storage buffer of <see cref="Count"/> elements of <see cref="Stride"/> bytes on a <see cref="GpuDevice"/>,
/// bound by name to a material or a compute kernel. It starts zero-filled and holds its memory until
/// <see cref="Release"/>.
/// </summary>
public sealed class ComputeBuffer : IDisposable
{
    /// <summary>A buffer on the running world's device.</summary>
    public ComputeBuffer(int count, int stride) : this(GpuDevice.Current, count, stride) { }

    public ComputeBuffer(GpuDevice device, int count, int stride)
    {
        if (count <= 0) throw new ArgumentOutOfRangeException(nameof(count), count, "A buffer holds at least one element.");
        if (stride <= 0 || stride % 4 != 0) throw new ArgumentOutOfRangeException(nameof(stride), stride, "A stride is a positive multiple of 4 bytes.");
        if ((long)count * stride > int.MaxValue) throw new ArgumentOutOfRangeException(nameof(count), count, $"{count} elements of {stride} bytes are too many.");
        Device = device;
        Count = count;
        Stride = stride;
        Store = device.NewStore(count, stride);
    }

    public GpuDevice Device { get; }
    public int Count { get; }
    public int Stride { get; }
    public int SizeInBytes => Count * Stride;

    /// <summary>The device's memory for this buffer; a device reads its own kind from here.</summary>
    public GpuBufferStore Store { get; }

    /// <summary>False once released.</summary>
    public bool IsValid { get; private set; } = true;

    /// <summary>Writes <paramref name="data"/> from the first element on.</summary>
    public void SetData<T>(T[] data) where T : unmanaged => SetData<T>(data.AsSpan());

    public void SetData<T>(ReadOnlySpan<T> data) where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(data);
        CheckFits(bytes.Length);
        Store.Write(bytes, 0);
    }

    /// <summary>Reads from the first element on, as many as <paramref name="into"/> holds.</summary>
    public void GetData<T>(T[] into) where T : unmanaged => GetData<T>(into.AsSpan());

    public void GetData<T>(Span<T> into) where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(into);
        CheckFits(bytes.Length);
        Store.Read(bytes, 0);
    }

    /// <summary>The contents in place, for buffers of the CPU device (its kernels and fallbacks read them so).</summary>
    public Span<T> AsCpuSpan<T>() where T : unmanaged
    {
        if (!IsValid) throw new InvalidOperationException("The buffer was released.");
        if (Store is not CpuBufferStore cpu) throw new InvalidOperationException($"The buffer lives on {Device}, not in memory.");
        return MemoryMarshal.Cast<byte, T>(cpu.Bytes.AsSpan());
    }

    void CheckFits(int bytes)
    {
        if (!IsValid) throw new InvalidOperationException("The buffer was released.");
        if (bytes > SizeInBytes)
            throw new ArgumentException($"{bytes} bytes do not fit a buffer of {Count} × {Stride} bytes.");
    }

    /// <summary>Frees the memory; a second call does nothing.</summary>
    public void Release()
    {
        if (!IsValid) return;
        IsValid = false;
        Store.Release();
        Device.Released();
    }

    public void Dispose() => Release();

    public override string ToString() => $"{Count} × {Stride} B on {Device}{(IsValid ? "" : " (released)")}";
}
