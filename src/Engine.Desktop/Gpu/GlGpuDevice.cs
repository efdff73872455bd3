/*
 * Runs compute programs on the graphics card through the window's OpenGL context, with storage
 * buffers and textures kept on the card. TryCreate loads GL, checks the version and proves the
 * device with a small test kernel before handing it out. A dispatch then ends in Run, which
 * compiles the kernel on first use, binds buffers, textures and uniforms by name, dispatches, and
 * puts the GL state back. Compiled kernels and uploaded textures are cached until Dispose, while
 * each buffer object belongs to its GlBufferStore. The stores check the device's disposed flag
 * before they touch GL, so they may outlive it.
 */
using System.Numerics;
using Silk.NET.OpenGL;

namespace SwoleSprint.Engine.Desktop;

/// <summary>
/// Storage buffers and compute kernels on the graphics card, through OpenGL 4.3 on the window's own
/// context. Kernels compile on their first dispatch; storage blocks, samplers and uniforms are found by
/// the names the program sets. Every call leaves the GL state as Raylib expects it: no program in use,
/// texture unit 0 active.
/// </summary>
public sealed unsafe class GlGpuDevice : GpuDevice, IDisposable
{
    /// <summary>
    /// Keyed by object identity, so two kernel objects with the same source still get a GL program
    /// each.
    /// </summary>
    readonly Dictionary<ComputeKernel, GlKernel> _kernels = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Version is the one last uploaded; a differing Texture.Version makes TextureId send the
    /// pixels again.
    /// </summary>
    readonly Dictionary<Texture, (uint Id, int Version)> _textures = new(ReferenceEqualityComparer.Instance);
    readonly string _description;
    bool _disposed;

    GlGpuDevice(GL gl, string description)
    {
        Gl = gl;
        _description = description;
    }

    /// <summary>The device of the current context, or null with the reason when it lacks OpenGL 4.3 or cannot be reached.</summary>
    public static GlGpuDevice? TryCreate(out string reason)
    {
        var gl = GlLoader.TryLoad(out reason);
        if (gl == null) return null;
        try
        {
            int major = gl.GetInteger(GetPName.MajorVersion), minor = gl.GetInteger(GetPName.MinorVersion);
            string renderer = gl.GetStringS(StringName.Renderer) ?? "unknown";
            // Keeps the card's name and drops a bracketed tail: "Card X (driver 1)" becomes "Card
            // X". A string that starts with " (" stays whole, since the cut would leave nothing.
            int cut = renderer.IndexOf(" (", StringComparison.Ordinal);
            if (cut > 0) renderer = renderer[..cut];
            // 4.3 gives 43 and 4.6 gives 46, which pass; 3.3 gives 33 and is turned down.
            if (major * 10 + minor < 43)
            {
                reason = $"OpenGL {major}.{minor} ({renderer}) has no compute shaders";
                return null;
            }
            var device = new GlGpuDevice(gl, $"OpenGL {major}.{minor} ({renderer})");
            // A driver that claims 4.3 must also compile, run and read back a kernel.
            if (!device.Probe())
            {
                device.Dispose();
                reason = $"{device.Description} ran a test kernel wrongly";
                return null;
            }
            reason = "";
            return device;
        }
        catch (Exception e)
        {
            // Anything the driver does wrong here leaves the game on the CPU, never stopped.
            reason = $"the graphics card's compute could not start ({e.GetType().Name}: {e.Message})";
            return null;
        }
    }

    /// <summary>
    /// Sends 0 and 7 through a real dispatch with Value at 41. The kernel must write 41 + 1 = 42
    /// into element 0 and leave the 7 in element 1 alone. A compile or link failure throws instead,
    /// and TryCreate turns it into a reason.
    /// </summary>
    bool Probe()
    {
        var program = new ComputeProgram("Probe", new ProbeKernel());
        var buffer = new ComputeBuffer(this, 2, 4);
        try
        {
            buffer.SetData(new uint[] { 0u, 7u });
            program.SetBuffer(0, "probe", buffer);
            program.SetInt("Value", 41);
            program.Dispatch(this, 0, 1, 1, 1);
            var read = new uint[2];
            buffer.GetData(read);
            return read[0] == 42u && read[1] == 7u;
        }
        finally
        {
            buffer.Release();
            // Takes the test kernel's GL program out of the cache and deletes it. Remove finds
            // nothing when compiling threw, because Run stores a kernel only after Compile
            // returns.
            if (_kernels.Remove(program.Kernels[0], out var k)) Gl.DeleteProgram(k.Program);
        }
    }

    public GL Gl { get; }
    public override string Description => _description;
    public override bool IsGraphicsCard => true;

    protected override GpuBufferStore CreateStore(int count, int stride)
    {
        uint id = Gl.GenBuffer();
        nuint bytes = (nuint)(count * stride);
        // Allocation and clearing act on whichever buffer is bound to this target, so the bind has
        // to come first.
        Gl.BindBuffer(BufferTargetARB.ShaderStorageBuffer, id);
        Gl.BufferData(BufferTargetARB.ShaderStorageBuffer, bytes, null, BufferUsageARB.DynamicDraw);
        // New buffers read as zero, as on the CPU.
        Gl.ClearBufferData(GLEnum.ShaderStorageBuffer, GLEnum.R32ui, GLEnum.RedInteger, GLEnum.UnsignedInt, null);
        Gl.BindBuffer(BufferTargetARB.ShaderStorageBuffer, 0);
        return new GlBufferStore(this, id);
    }

    /// <summary>The buffer object behind a buffer of this device, or 0 for one of another device or released.</summary>
    public uint BufferId(ComputeBuffer buffer) =>
        buffer is { IsValid: true, Store: GlBufferStore s } && s.Device == this ? s.Id : 0;

    protected override void Run(ComputeProgram program, int kernelIndex, int groupsX, int groupsY, int groupsZ)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var kernel = program.Kernels[kernelIndex];
        // A kernel that fails to compile is not cached, so its next dispatch compiles and throws
        // again.
        if (!_kernels.TryGetValue(kernel, out var k)) _kernels[kernel] = k = Compile(kernel);
        Gl.UseProgram(k.Program);

        // Names the linked kernel has no block for are skipped. A released buffer or one of
        // another device has id 0, which leaves the block's binding point empty.
        foreach (var (name, buffer) in program.BuffersOf(kernelIndex))
            if (k.Blocks.TryGetValue(name, out uint binding))
                Gl.BindBufferBase(BufferTargetARB.ShaderStorageBuffer, binding, BufferId(buffer));

        // One more than the highest unit bound. With samplers on units 0 and 2 it ends at 3, and
        // the loop after the dispatch clears units 0 to 2.
        int units = 0;
        foreach (var (name, texture) in program.TexturesOf(kernelIndex))
        {
            if (!k.Samplers.TryGetValue(name, out int unit)) continue;
            // The unit must be active before TextureId runs, because an upload binds the texture
            // to the active unit and would otherwise replace the one bound just before.
            Gl.ActiveTexture(TextureUnit.Texture0 + unit);
            Gl.BindTexture(TextureTarget.Texture2D, TextureId(texture));
            units = Math.Max(units, unit + 1);
        }

        // A location of -1 means the linked program has no such active uniform, and the value is
        // skipped. Uniform calls write to the program in use, so they must stay between the two
        // UseProgram calls.
        foreach (var (name, v) in program.Ints) if (k.Location(Gl, name) is var l and >= 0) Gl.Uniform1(l, v);
        foreach (var (name, v) in program.Floats) if (k.Location(Gl, name) is var l and >= 0) Gl.Uniform1(l, v);
        foreach (var (name, v) in program.Vectors) if (k.Location(Gl, name) is var l and >= 0) Gl.Uniform4(l, v.X, v.Y, v.Z, v.W);
        foreach (var (name, v) in program.Matrices)
        {
            if (k.Location(Gl, name) is not (var l and >= 0)) continue;
            // System.Numerics rows go in as GLSL columns, so M * v in GLSL is Vector4.Transform(v, M).
            var m = v;
            // The pointer covers all sixteen floats from M11 on, and false means GL takes them in
            // memory order without transposing.
            Gl.UniformMatrix4(l, 1, false, &m.M11);
        }

        // A zero count dispatches nothing, though the kernel is still compiled and its uniforms
        // set. Negative counts must stop here too: cast to uint, -1 would become 4294967295.
        if (groupsX > 0 && groupsY > 0 && groupsZ > 0)
        {
            Gl.DispatchCompute((uint)groupsX, (uint)groupsY, (uint)groupsZ);
            // Makes the kernel's writes visible to whatever follows, be it another dispatch, a
            // read-back or a draw.
            Gl.MemoryBarrier(MemoryBarrierMask.AllBarrierBits);
        }

        for (int u = 0; u < units; u++)
        {
            Gl.ActiveTexture(TextureUnit.Texture0 + u);
            Gl.BindTexture(TextureTarget.Texture2D, 0);
        }
        Gl.ActiveTexture(TextureUnit.Texture0);
        Gl.UseProgram(0);
    }

    /// <summary>An engine texture as a GL texture with its rows as stored (row 0 at v = 0), uploaded again when its version moves.</summary>
    uint TextureId(Texture texture)
    {
        if (_textures.TryGetValue(texture, out var t) && t.Version == texture.Version) return t.Id;
        // On a cache miss t is the default with Id 0, which GenTexture never hands out, so 0 marks
        // a texture without a GL object yet.
        bool fresh = t.Id == 0;
        uint id = fresh ? Gl.GenTexture() : t.Id;
        Gl.BindTexture(TextureTarget.Texture2D, id);
        // The pixels need pinning only for the upload, as GL has copied them by the time the call
        // returns.
        fixed (Color32* p = texture.Pixels)
        {
            if (fresh)
            {
                Gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, (uint)texture.Width, (uint)texture.Height, 0, PixelFormat.Rgba, PixelType.UnsignedByte, p);
                // Kernels read texels by hand; a texture without mipmaps must not ask for them, or it reads as incomplete.
                Gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, (int)TextureMinFilter.Nearest);
                Gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, (int)TextureMagFilter.Nearest);
                Gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, (int)TextureWrapMode.ClampToEdge);
                Gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, (int)TextureWrapMode.ClampToEdge);
            }
            else Gl.TexSubImage2D(TextureTarget.Texture2D, 0, 0, 0, (uint)texture.Width, (uint)texture.Height, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        }
        // The cache holds a reference to the texture, so both it and its GL copy live until
        // Dispose.
        _textures[texture] = (id, texture.Version);
        return id;
    }

    GlKernel Compile(ComputeKernel kernel)
    {
        uint shader = Gl.CreateShader(ShaderType.ComputeShader);
        Gl.ShaderSource(shader, kernel.Glsl);
        Gl.CompileShader(shader);
        Gl.GetShader(shader, ShaderParameterName.CompileStatus, out int compiled);
        if (compiled == 0)
        {
            string log = Gl.GetShaderInfoLog(shader);
            Gl.DeleteShader(shader);
            throw new InvalidOperationException($"kernel '{kernel.Name}' does not compile: {log.Trim()}");
        }
        uint program = Gl.CreateProgram();
        Gl.AttachShader(program, shader);
        Gl.LinkProgram(program);
        // Once linked, the program holds its own code. Detaching first lets DeleteShader free the
        // shader at once rather than when the program goes.
        Gl.DetachShader(program, shader);
        Gl.DeleteShader(shader);
        Gl.GetProgram(program, ProgramPropertyARB.LinkStatus, out int linked);
        if (linked == 0)
        {
            string log = Gl.GetProgramInfoLog(program);
            Gl.DeleteProgram(program);
            throw new InvalidOperationException($"kernel '{kernel.Name}' does not link: {log.Trim()}");
        }
        var k = new GlKernel(program);
        k.Blocks.EnsureCapacity(4);
        Gl.GetProgramInterface(program, ProgramInterface.ShaderStorageBlock, ProgramInterfacePName.ActiveResources, out int blocks);
        for (uint i = 0; i < blocks; i++)
        {
            // Each block gets its own index as binding point, overriding any binding in the
            // source: two blocks sit at 0 and 1. Run looks the number up by block name.
            Gl.ShaderStorageBlockBinding(program, i, i);
            k.Blocks[ResourceName(program, ProgramInterface.ShaderStorageBlock, i)] = i;
        }
        Gl.UseProgram(program);
        Gl.GetProgram(program, ProgramPropertyARB.ActiveUniforms, out int uniforms);
        int unit = 0;
        for (uint i = 0; i < uniforms; i++)
        {
            string name = Gl.GetActiveUniform(program, i, out _, out UniformType type);
            // Only sampler2D uniforms take a texture unit, counted apart from the uniform index.
            // With an int at index 0 and samplers at 1 and 2, the samplers get units 0 and 1.
            if (type != UniformType.Sampler2D) continue;
            Gl.Uniform1(Gl.GetUniformLocation(program, name), unit);
            k.Samplers[name] = unit++;
        }
        Gl.UseProgram(0);
        return k;
    }

    string ResourceName(uint program, ProgramInterface kind, uint index)
    {
        Span<byte> name = stackalloc byte[256];
        uint length;
        // The returned length leaves out the closing zero byte, so the slice is just the name; 255
        // characters fit.
        fixed (byte* p = name) Gl.GetProgramResourceName(program, kind, index, 256, &length, p);
        return System.Text.Encoding.ASCII.GetString(name[..(int)length]);
    }

    public void Dispose()
    {
        // A second call returns here, so nothing is deleted twice. The GL context must still be
        // current on the first.
        if (_disposed) return;
        foreach (var k in _kernels.Values) Gl.DeleteProgram(k.Program);
        foreach (var (id, _) in _textures.Values) Gl.DeleteTexture(id);
        _kernels.Clear();
        _textures.Clear();
        _disposed = true;
    }

    internal bool IsDisposed => _disposed;

    /// <summary>
    /// A linked program with its lookup tables. Compile fills Blocks and Samplers once; uniform
    /// locations are added as they are first asked for.
    /// </summary>
    sealed class GlKernel(uint program)
    {
        public readonly uint Program = program;
        public readonly Dictionary<string, uint> Blocks = new(StringComparer.Ordinal);
        public readonly Dictionary<string, int> Samplers = new(StringComparer.Ordinal);
        readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

        public int Location(GL gl, string name)
        {
            // A -1 is cached too, so a name the kernel lacks costs one GL query and not one per
            // dispatch.
            if (!_locations.TryGetValue(name, out int l)) _locations[name] = l = gl.GetUniformLocation(Program, name);
            return l;
        }
    }

    sealed class ProbeKernel() : ComputeKernel("Probe", 1)
    {
        /// <summary>
        /// The block name "probe" and the uniform "Value" must match what Probe sets, since binding
        /// goes by name.
        /// </summary>
        public override string Glsl => """
            #version 430
            layout(local_size_x = 1) in;
            layout(std430) buffer probe { uint probeData[]; };
            uniform int Value;
            void main() { probeData[0] = uint(Value) + 1u; }
            """;

        public override void RunOnCpu(in KernelContext context) => context.Buffer<uint>("probe")[0] = (uint)context.Int("Value") + 1u;
    }
}

/// <summary>A buffer object on a <see cref="GlGpuDevice"/>.</summary>
sealed unsafe class GlBufferStore(GlGpuDevice device, uint id) : GpuBufferStore
{
    public GlGpuDevice Device { get; } = device;
    public uint Id { get; private set; } = id;

    public override void Write(ReadOnlySpan<byte> data, int byteOffset)
    {
        if (Device.IsDisposed || data.IsEmpty) return;
        var gl = Device.Gl;
        gl.BindBuffer(BufferTargetARB.ShaderStorageBuffer, Id);
        fixed (byte* p = data) gl.BufferSubData(BufferTargetARB.ShaderStorageBuffer, byteOffset, (nuint)data.Length, p);
        gl.BindBuffer(BufferTargetARB.ShaderStorageBuffer, 0);
    }

    public override void Read(Span<byte> into, int byteOffset)
    {
        if (Device.IsDisposed || into.IsEmpty) return;
        var gl = Device.Gl;
        // Waits for shader writes to the buffer to show up in the read below.
        gl.MemoryBarrier(MemoryBarrierMask.BufferUpdateBarrierBit);
        gl.BindBuffer(BufferTargetARB.ShaderStorageBuffer, Id);
        fixed (byte* p = into) gl.GetBufferSubData(BufferTargetARB.ShaderStorageBuffer, byteOffset, (nuint)into.Length, p);
        gl.BindBuffer(BufferTargetARB.ShaderStorageBuffer, 0);
    }

    public override void Release()
    {
        // A second Release passes id 0, which DeleteBuffer ignores.
        if (!Device.IsDisposed) Device.Gl.DeleteBuffer(Id);
        Id = 0;
    }
}
