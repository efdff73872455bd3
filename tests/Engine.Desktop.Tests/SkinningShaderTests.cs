/*
 * Checks that the toon shader's skinning stage, run on the graphics card, puts vertices where the
 * CPU pose of the same renderer puts them. Each test opens a host for its OpenGL context, poses a
 * skinned mesh, takes GetPose's vertices and lets GpuResources prepare buffers and bone rows from
 * that same pose. Capture then runs the vertex stage over those buffers and reads the positions
 * back, and AssertMatches compares the two arrays index by index. Bones must not move between
 * GetPose and GetSkinned, or the arrays would describe different poses.
 */
using System.Numerics;
using Silk.NET.OpenGL;
using SwoleSprint.Content.Characters;

namespace SwoleSprint.Engine.Desktop.Tests;

/// <summary>The skinning vertex stage, run on the card, against the CPU pose of the same character.</summary>
public class SkinningShaderTests
{
    // Both programs on the rig: its vertices lean on two bones at most, so the two-bone program must agree too.
    [SkippableTheory]
    [InlineData(4)]
    [InlineData(2)]
    public unsafe void The_skinning_shader_puts_every_vertex_of_the_rig_where_the_cpu_pose_does(int influences)
    {
        Display.Require();
        using var world = new World(1);
        using var host = DesktopHost.Open(world, new DesktopOptions { FixedDelta = 1f / 60f, VSync = false, Mute = true });
        // A host whose device is not a GlGpuDevice gives null here, which skips the test rather
        // than failing it.
        var gl = (host.Gpu as GlGpuDevice)?.Gl;
        Skip.If(gl == null, "the display's OpenGL has no card device to run the shader on");

        // A runner with swollen arms, in a pose no clip holds: bent elbow, turned hips, moved root.
        var rig = CharacterFactory.Build(world, CharacterBlueprint.Runner());
        var body = rig.Muscles;
        body.SetBlendShapeWeight(0, 80f);
        rig.Root.Transform.Position = new Vector3(1f, 0.5f, 3f);
        rig.Root.Transform.Rotation = MathEx.Euler(0f, 35f, 0f);
        rig.LeftLowerArm.LocalRotation = MathEx.Euler(10f, 60f, -40f);
        rig.Hips.LocalRotation = MathEx.Euler(15f, -20f, 5f);
        rig.RightUpperLeg.LocalRotation = MathEx.Euler(-45f, 0f, 10f);
        var cpu = body.GetPose().Vertices;

        using var gpu = new GpuResources();
        var g = gpu.GetSkinned(body, frame: 1);
        // The two-bone case rests on this: a vertex with a third bone would be placed differently
        // by the program that reads two.
        Assert.True(g.TwoBones);
        AssertMatches(cpu, Capture(gl!, g.Parts[0], g.BoneRows, body.Bones.Length, influences));
        // The pose moved the mesh: the check is not of a body at rest.
        var rest = body.SharedMesh!.Vertices;
        Assert.True(Enumerable.Range(0, rest.Length).Max(i => Vector3.Distance(rest[i], cpu[i])) > 0.2f);
    }

    [SkippableFact]
    public unsafe void A_mesh_that_weighs_four_bones_is_skinned_by_all_four()
    {
        Display.Require();
        using var world = new World(1);
        using var host = DesktopHost.Open(world, new DesktopOptions { FixedDelta = 1f / 60f, VSync = false, Mute = true });
        var gl = (host.Gpu as GlGpuDevice)?.Gl;
        Skip.If(gl == null, "the display's OpenGL has no card device to run the shader on");

        // Four bones fanned out from the root, each turned and moved its own way; every vertex weighs all four.
        var root = new SceneObject("Root");
        var bones = new Transform[4];
        for (int b = 0; b < 4; b++)
        {
            bones[b] = new SceneObject("Bone " + b, root.Transform).Transform;
            bones[b].LocalPosition = new Vector3(b * 0.3f, 0.2f * b, -0.1f * b);
        }
        var vertices = new Vector3[24];
        var weights = new BoneWeight[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            vertices[i] = new Vector3(MathF.Cos(i * 0.7f), i * 0.05f, MathF.Sin(i * 0.7f));
            // Weight0 takes what is left, so the four sum to 1. For i = 4: a = 0.18, b = 0.2, c =
            // 0.16, leaving 0.46.
            float a = 0.1f + 0.02f * (i % 5), b = 0.2f, c = 0.15f + 0.01f * (i % 3);
            // The numbers rotate, so a vertex names four different bones: i = 6 gives 2, 3, 0, 1.
            weights[i] = new BoneWeight { Bone0 = i % 4, Bone1 = (i + 1) % 4, Bone2 = (i + 2) % 4, Bone3 = (i + 3) % 4,
                Weight0 = 1f - a - b - c, Weight1 = a, Weight2 = b, Weight3 = c };
        }
        var mesh = new Mesh { Vertices = vertices, Triangles = Enumerable.Range(0, vertices.Length - 2).SelectMany(i => new[] { i, i + 1, i + 2 }).ToArray(), BoneWeights = weights };
        mesh.RecalculateNormals();
        var skin = root.AddComponent<SkinnedMeshRenderer>(r => { r.SharedMesh = mesh; r.Bones = bones; });
        // Bind poses are computed while the bones stand at rest; computed after the loop below,
        // they would take the moved bones as rest and the mesh would not deform.
        skin.ComputeBindPoses();
        for (int b = 0; b < 4; b++)
        {
            bones[b].LocalRotation = MathEx.Euler(20f * b, -35f + 25f * b, 10f * b);
            bones[b].LocalPosition += new Vector3(0.1f, -0.2f * b, 0.3f);
        }
        var cpu = skin.GetPose().Vertices;

        using var gpu = new GpuResources();
        var g = gpu.GetSkinned(skin, frame: 1);
        Assert.False(g.TwoBones);
        AssertMatches(cpu, Capture(gl!, g.Parts[0], g.BoneRows, bones.Length, influences: 4));
        // Reading two of the four would put them elsewhere: the fixture tells the programs apart.
        var two = Capture(gl!, g.Parts[0], g.BoneRows, bones.Length, influences: 2);
        // One vertex more than 0.05 away is enough, 500 times the tolerance AssertMatches allows.
        Assert.True(Enumerable.Range(0, cpu.Length).Max(i => Vector3.Distance(cpu[i], two[i])) > 0.05f);
    }

    static void AssertMatches(Vector3[] cpu, Vector3[] onCard)
    {
        Assert.Equal(cpu.Length, onCard.Length);
        float worst = 0f;
        // MathF.Max passes NaN on, and NaN fails the comparison below, so a broken position cannot
        // slip through.
        for (int i = 0; i < cpu.Length; i++) worst = MathF.Max(worst, Vector3.Distance(cpu[i], onCard[i]));
        Assert.True(worst < 1e-4f, $"a vertex lies {worst} from its CPU pose");
    }

    /// <summary>
    /// Runs the toon skinning vertex stage over every vertex of <paramref name="part"/>, read from the
    /// buffers Raylib made for it on the card, with an identity model matrix, and keeps what it writes
    /// as the surface position, through transform feedback.
    /// </summary>
    static unsafe Vector3[] Capture(GL gl, Raylib_cs.Mesh part, Vector4* boneRows, int boneCount, int influences)
    {
        uint vs = Compile(gl, ShaderType.VertexShader, ToonShader.SkinnedVertex(influences));
        // The program gets a fragment stage to link with, though rasterizer discard keeps it from
        // running.
        uint fs = Compile(gl, ShaderType.FragmentShader, "#version 330\nout vec4 c; void main() { c = vec4(1.0); }");
        uint program = gl.CreateProgram();
        gl.AttachShader(program, vs);
        gl.AttachShader(program, fs);
        string[] names = ["vertexPosition", "vertexTexCoord", "vertexNormal", "vertexColor", "vertexBoneIds", "vertexBoneWeights"];
        // Locations and feedback varyings take effect only at linking, so both are set before
        // LinkProgram. A name's index in the array is the location Attribute uses below.
        for (uint i = 0; i < names.Length; i++) gl.BindAttribLocation(program, i, names[i]);
        gl.TransformFeedbackVaryings(program, 1, ["fragPosition"], TransformFeedbackBufferMode.InterleavedAttribs);
        gl.LinkProgram(program);
        gl.GetProgram(program, ProgramPropertyARB.LinkStatus, out int linked);
        Assert.True(linked == 1, gl.GetProgramInfoLog(program));
        gl.UseProgram(program);
        var identity = Matrix4x4.Identity;
        // With identity matrices the captured position is the skinning result alone; a location of
        // -1, for a uniform the linker dropped, is ignored by OpenGL.
        gl.UniformMatrix4(gl.GetUniformLocation(program, "matModel"), 1, false, (float*)&identity);
        gl.UniformMatrix4(gl.GetUniformLocation(program, "matNormal"), 1, false, (float*)&identity);
        gl.UniformMatrix4(gl.GetUniformLocation(program, "mvp"), 1, false, (float*)&identity);
        // Three vec4 rows per bone: four bones send 12 vectors.
        gl.Uniform4(gl.GetUniformLocation(program, "boneRows"), (uint)(3 * boneCount), (float*)boneRows);

        int n = part.VertexCount;
        uint vao = gl.GenVertexArray();
        gl.BindVertexArray(vao);
        // Binds the slot's buffer first, since VertexAttribPointer records whichever array buffer
        // is bound at the call. Stride 0 and a null offset mean tightly packed data from the
        // buffer's start.
        void Attribute(uint index, int slot, int components, VertexAttribPointerType type)
        {
            Assert.NotEqual(0u, part.VboId[slot]);
            gl.BindBuffer(BufferTargetARB.ArrayBuffer, part.VboId[slot]);
            gl.VertexAttribPointer(index, components, type, false, 0, null);
            gl.EnableVertexAttribArray(index);
        }
        // Raylib's buffer slots: position, texture coordinate, normal, colour; bone numbers and weights last.
        Attribute(0, 0, 3, VertexAttribPointerType.Float);
        Attribute(1, 1, 2, VertexAttribPointerType.Float);
        Attribute(2, 2, 3, VertexAttribPointerType.Float);
        Attribute(3, 3, 4, VertexAttribPointerType.UnsignedByte);
        // Bytes are converted without normalising, so bone number 3 reaches the shader as 3.0 and
        // not 3/255.
        Attribute(4, 7, 4, VertexAttribPointerType.UnsignedByte);
        Attribute(5, 8, 4, VertexAttribPointerType.Float);

        uint output = gl.GenBuffer();
        gl.BindBuffer(BufferTargetARB.TransformFeedbackBuffer, output);
        // Room for one vec3 per vertex, 12 bytes each: 24 vertices need 288 bytes.
        gl.BufferData(BufferTargetARB.TransformFeedbackBuffer, (nuint)(n * 12), null, BufferUsageARB.StaticRead);
        gl.BindBufferBase(BufferTargetARB.TransformFeedbackBuffer, 0, output);
        gl.Enable(EnableCap.RasterizerDiscard);
        // Points drawn without indices emit one output per vertex in buffer order, which lets
        // result[i] be compared with vertex i of the CPU pose.
        gl.BeginTransformFeedback(PrimitiveType.Points);
        gl.DrawArrays(PrimitiveType.Points, 0, (uint)n);
        gl.EndTransformFeedback();
        // Restored because the context is shared with the host, whose drawing would otherwise
        // produce nothing.
        gl.Disable(EnableCap.RasterizerDiscard);
        var result = new Vector3[n];
        fixed (Vector3* p = result) gl.GetBufferSubData(BufferTargetARB.TransformFeedbackBuffer, 0, (nuint)(n * 12), p);

        gl.BindVertexArray(0);
        gl.UseProgram(0);
        gl.DeleteBuffer(output);
        gl.DeleteVertexArray(vao);
        gl.DeleteProgram(program);
        gl.DeleteShader(vs);
        gl.DeleteShader(fs);
        return result;
    }

    /// <summary>
    /// Returns a shader the caller must delete; a failed compile fails the test with the driver's
    /// log.
    /// </summary>
    static uint Compile(GL gl, ShaderType type, string source)
    {
        uint s = gl.CreateShader(type);
        gl.ShaderSource(s, source);
        gl.CompileShader(s);
        gl.GetShader(s, ShaderParameterName.CompileStatus, out int ok);
        Assert.True(ok == 1, gl.GetShaderInfoLog(s));
        return s;
    }
}
