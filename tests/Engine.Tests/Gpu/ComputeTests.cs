/*
 * Checks compute buffers and programs on CpuGpuDevice, which runs kernels as ordinary C# through
 * RunOnCpu. A program keeps buffers and values by name; Dispatch checks them, hands them to the
 * kernel in a KernelContext and is counted by the device. The buffer tests cover contents, size
 * checks and release, and the program tests cover one full run and the refusals that must come
 * before a kernel runs.
 */
using System.Numerics;

namespace SwoleSprint.Engine.Tests.Gpu;

public class ComputeBufferTests
{
    [Fact]
    public void A_buffer_starts_zeroed_keeps_what_is_written_and_refuses_what_does_not_fit()
    {
        var device = new CpuGpuDevice();
        // Three elements of 12 bytes each, which is the size of a Vector3, so the buffer holds 36
        // bytes.
        var b = new ComputeBuffer(device, 3, 12);
        var read = new Vector3[3];
        b.GetData(read);
        Assert.All(read, v => Assert.Equal(Vector3.Zero, v));

        // Two of the three elements are written; the third must keep its zeros, so SetData may be
        // given less than the buffer holds.
        b.SetData(new[] { new Vector3(1, 2, 3), new Vector3(4, 5, 6) });
        b.GetData(read);
        Assert.Equal([new Vector3(1, 2, 3), new Vector3(4, 5, 6), Vector3.Zero], read);
        // Raw floats see the same tightly packed x, y, z.
        Assert.Equal([1f, 2f, 3f, 4f], b.AsCpuSpan<float>()[..4].ToArray());

        Assert.Throws<ArgumentException>(() => b.SetData(new Vector3[4]));
        // The size in bytes decides, not the count: three Vector4 need 48 bytes and the buffer has
        // 36.
        Assert.Throws<ArgumentException>(() => b.GetData(new Vector4[3]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new ComputeBuffer(device, 0, 12));
        // A stride of 6 bytes is refused; those accepted in these tests, 4, 8, 12 and 16, are
        // multiples of 4.
        Assert.Throws<ArgumentOutOfRangeException>(() => new ComputeBuffer(device, 4, 6));
    }

    [Fact]
    public void Releasing_frees_the_buffer_once_and_its_device_counts_what_lives()
    {
        var device = new CpuGpuDevice();
        var a = new ComputeBuffer(device, 8, 16);
        var b = new ComputeBuffer(device, 8, 8);
        Assert.Equal(2, device.LiveBuffers);
        a.Release();
        // A second release must do nothing. If it lowered the count again, LiveBuffers would read
        // 0 below while b is still alive.
        a.Release();
        Assert.False(a.IsValid);
        Assert.Equal(1, device.LiveBuffers);
        Assert.Throws<InvalidOperationException>(() => a.SetData(new float[4]));
        b.Dispose();
        Assert.Equal(0, device.LiveBuffers);
    }

    [Fact]
    public void A_buffer_made_without_a_device_goes_to_the_running_worlds()
    {
        using var host = new HeadlessHost();
        var device = new CpuGpuDevice();
        // The device has to be set before the buffer is made, because the buffer picks it up in
        // its constructor.
        host.World.Gpu = device;
        using var b = new ComputeBuffer(4, 4);
        Assert.Same(device, b.Device);
    }
}

public class ComputeProgramTests
{
    /// <summary>out[i] = in[i] * Scale + Offset.x for i below Count; group size 4.</summary>
    sealed class ScaleKernel() : ComputeKernel("Scale", 4)
    {
        /// <summary>
        /// The CPU device runs RunOnCpu, so the shader text needs no body for these tests.
        /// </summary>
        public override string Glsl => "#version 430\nlayout(local_size_x = 4) in;\nvoid main() {}\n";

        public override void RunOnCpu(in KernelContext c)
        {
            var input = c.Buffer<float>("in");
            var output = c.Buffer<float>("out");
            float scale = c.Float("Scale"), offset = c.Vector("Offset").X;
            int count = c.Int("Count");
            for (int i = 0; i < c.ThreadsX; i++)
            {
                // Whole groups run, so there can be more threads than elements. With 8 threads and
                // buffers of 6, indexes 6 and 7 would run past the end without this check.
                if (i >= count) continue;
                output[i] = input[i] * scale + offset;
            }
            ThreadsSeen = c.ThreadsX;
        }

        public int ThreadsSeen;
    }

    [Fact]
    public void A_cpu_dispatch_runs_groups_times_the_group_size_threads_with_the_values_set_by_name()
    {
        var device = new CpuGpuDevice();
        var kernel = new ScaleKernel();
        var program = new ComputeProgram("Test", kernel);
        Assert.Equal(0, program.FindKernel("Scale"));
        program.GetKernelThreadGroupSizes(0, out int x, out int y, out int z);
        Assert.Equal((4, 1, 1), (x, y, z));

        var input = new ComputeBuffer(device, 6, 4);
        var output = new ComputeBuffer(device, 6, 4);
        input.SetData(new float[] { 1, 2, 3, 4, 5, 6 });
        program.SetBuffer(0, "in", input);
        program.SetBuffer(0, "out", output);
        program.SetFloat("Scale", 10f);
        program.SetVector("Offset", new Vector4(0.5f, 0, 0, 0));
        program.SetInt("Count", 5);
        program.Dispatch(device, 0, 2, 1, 1);

        Assert.Equal(8, kernel.ThreadsSeen);
        var result = new float[6];
        output.GetData(result);
        // Element 0 is 1 × 10 + 0.5 = 10.5. Count is 5, so the sixth element is skipped and keeps
        // the zero it started with.
        Assert.Equal([10.5f, 20.5f, 30.5f, 40.5f, 50.5f, 0f], result);
        Assert.Equal(1, device.Dispatches);
        Assert.Equal((2, 1, 1), device.LastGroups);
        // Values never set read as zero, as unset uniforms do.
        Assert.Equal(0f, program.GetFloat("Nothing"));
        Assert.False(program.GetBool("Nothing"));
    }

    [Fact]
    public void A_dispatch_refuses_bad_kernels_group_counts_and_buffers_it_cannot_reach()
    {
        var device = new CpuGpuDevice();
        var program = new ComputeProgram("Test", new ScaleKernel());
        var released = new ComputeBuffer(device, 4, 4);
        released.Release();

        Assert.Throws<ArgumentException>(() => program.FindKernel("Missing"));
        // The program has one kernel, so index 0 is valid and 1 is already out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => program.Dispatch(device, 1, 1, 1, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => program.Dispatch(device, 0, -1, 1, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => program.Dispatch(device, 0, 65536, 1, 1));

        program.SetBuffer(0, "in", released);
        // The message is checked as well, so the user learns that the buffer was released and not
        // merely that the dispatch failed.
        Assert.Contains("released", Assert.Throws<InvalidOperationException>(() => program.Dispatch(device, 0, 1, 1, 1)).Message);
        // This one is alive but belongs to another device; binding it to the same name replaces
        // the released buffer.
        program.SetBuffer(0, "in", new ComputeBuffer(new CpuGpuDevice(), 4, 4));
        Assert.Throws<InvalidOperationException>(() => program.Dispatch(device, 0, 1, 1, 1));
        // A refused dispatch must not reach the device's count.
        Assert.Equal(0, device.Dispatches);
    }
}
