/*
 * Checks TransformationMesh, which morphs one mesh towards another, and MorphPaintSurface, the
 * program that applies the morph and the paint to the vertices. In its frame work the component
 * sends a changed factor to its own material copy and to the listed renderers' materials, and with
 * an update mode on it also fills a position and a normal buffer from the target mesh. Start_ is a
 * separate path that pairs the vertices of two meshes by texture coordinate and can store the
 * differences as a blend shape. The last class runs the surface's vertex stage on the CPU with
 * buffers bound by hand. Buffer ownership is followed through the device's count of live buffers.
 */
using System.Numerics;
using SwoleSprint.Engine;
using SwoleSprint.Game;
using MeshTransformation;

namespace SwoleSprint.Game.Tests.Body;

public class MeshMorphTests
{
    /// <summary>
    /// Differs from each factor the tests set, so finding it in a material after a step proves that
    /// nothing was written there.
    /// </summary>
    const float Sentinel = -7f;

    [Fact]
    public void With_both_modes_off_and_the_factor_unchanged_a_frame_sends_nothing()
    {
        var other = new Material("Other");
        using var rig = new MorphRig((t, r) =>
        {
            t.Rig = r.Root.Transform;
            t.NewMesh_ = r.Target;
            // Listed renderers are written through the very material they were given, so the test
            // can watch `other` directly. The component's own material is a copy and has to be
            // read from rig.Morph.
            t.meshRenderers = [new SceneObject("Extra").AddComponent<MeshRenderer>(m => m.SharedMaterial = other)];
        });
        rig.Morph.material!.SetFloat(MorphPaintSurface.Transformation, Sentinel);
        other.SetFloat(MorphPaintSurface.Transformation, Sentinel);
        rig.Host.Step(3);

        Assert.Equal(Sentinel, rig.Morph.material.GetFloat(MorphPaintSurface.Transformation));
        Assert.Equal(Sentinel, other.GetFloat(MorphPaintSurface.Transformation));
        // The rig and the target are both set, so it is only the modes being off that keeps the
        // buffers and the rig position from being sent.
        Assert.Null(rig.Morph.material.GetBuffer(MorphPaintSurface.Vert));
        Assert.False(rig.Morph.material.HasProperty(MorphPaintSurface.RigPos));
        Assert.Equal(0, rig.Device.LiveBuffers);
        // The renderer draws the component's own copy from the start.
        Assert.Same(rig.Morph.material, rig.Skin.SharedMaterial);
        Assert.NotSame(rig.Shared, rig.Morph.material);
    }

    [Fact]
    public void A_changed_factor_reaches_the_own_and_every_listed_material_once()
    {
        var extraMesh = new Material("Extra mesh");
        var extraSkin = new Material("Extra skin");
        using var rig = new MorphRig((t, r) =>
        {
            t.meshRenderers = [new SceneObject("Mesh").AddComponent<MeshRenderer>(m => m.SharedMaterial = extraMesh)];
            t.SkinMeshRenderers = [new SceneObject("Skin").AddComponent<SkinnedMeshRenderer>(m => m.SharedMaterial = extraSkin)];
        });
        var own = rig.Morph.material!;
        Material[] all = [own, extraMesh, extraSkin];

        rig.Morph.Transformation = 0.5f;
        rig.Host.Step();
        Assert.All(all, m => Assert.Equal(0.5f, m.GetFloat(MorphPaintSurface.Transformation)));
        Assert.Same(own, rig.Skin.SharedMaterial);

        // Overwriting the materials behind the component's back shows what it compares with: the
        // factor it last sent, not the value a material holds. Two more frames must leave the
        // sentinel in place.
        foreach (var m in all) m.SetFloat(MorphPaintSurface.Transformation, Sentinel);
        rig.Host.Step(2);
        Assert.All(all, m => Assert.Equal(Sentinel, m.GetFloat(MorphPaintSurface.Transformation)));

        // A second change must go out too, so the check follows the last value sent and doesn't
        // merely fire once.
        rig.Morph.Transformation = 0.75f;
        rig.Host.Step();
        Assert.All(all, m => Assert.Equal(0.75f, m.GetFloat(MorphPaintSurface.Transformation)));
    }

    [Fact]
    public void Skinned_mode_writes_the_target_posed_like_the_body_every_frame_into_the_same_buffers()
    {
        using var rig = new MorphRig((t, r) =>
        {
            t.Rig = r.Root.Transform;
            t.NewMesh_ = r.Target;
            t.UpdateSkinedMeshrenderer = true;
        });
        // Turned before the first step, so the first upload must already follow the pose.
        rig.Upper.LocalRotation = MathEx.Euler(0f, 0f, 90f);
        rig.Host.Step();

        var m = rig.Morph.material!;
        var positions = rig.Morph.PositionBuffer!;
        Assert.Same(positions, m.GetBuffer(MorphPaintSurface.Vert));
        Assert.Same(rig.Morph.NormalBuffer, m.GetBuffer(MorphPaintSurface.Normal));
        // Four vertices of three floats each, 12 bytes apart.
        Assert.Equal((4, 12), (positions.Count, positions.Stride));
        // The upper pair turned a quarter about the upper bone at (0, 1, 0): (±1, 1.5) goes to (−0.5, 1 ± 1).
        var v = MorphRig.Read(positions);
        Assert.Equal(new Vector3(-1, 0, 0), v[0]);
        Assert.True(Vector3.Distance(new Vector3(-0.5f, 0f, 0f), v[2]) < 1e-5f, $"{v[2]}");
        Assert.True(Vector3.Distance(new Vector3(-0.5f, 2f, 0f), v[3]) < 1e-5f, $"{v[3]}");
        // The buffer leaves this offset out: v[0] reads x = -1 while the rig stands at x = 3. The
        // surface therefore gets the place separately from the shape.
        Assert.Equal(new Vector4(3, 0, 0, 0), m.GetVector(MorphPaintSurface.RigPos));
        Assert.Equal(new Vector4(3, 0, 0, 0), m.GetVector(MorphPaintSurface.PosObj));
        Assert.Same(m, rig.Skin.SharedMaterial);

        rig.Upper.LocalRotation = Quaternion.Identity;
        rig.Host.Step();
        // The same object is refilled each frame. With the count below at two, one for positions
        // and one for normals, no frame has left a stray buffer behind.
        Assert.Same(positions, rig.Morph.PositionBuffer);
        Assert.Equal(new Vector3(1, 1.5f, 0), MorphRig.Read(positions)[3]);
        Assert.Equal(2, rig.Device.LiveBuffers);
    }

    [Fact]
    public void Plain_mode_writes_the_unposed_target_and_puts_the_material_on_the_plain_renderer()
    {
        using var rig = new MorphRig((t, r) =>
        {
            t.Rig = r.Root.Transform;
            t.NewMesh_ = r.Target;
            t.UpdateMeshRenderer = true;
        }, skinned: false);
        rig.Host.Step();
        var m = rig.Morph.material!;
        // Exact equality holds because the target's arrays go in as they stand: no bone and no
        // transform touches them, and the position travels in RigPos.
        Assert.Equal(rig.Target.Vertices, MorphRig.Read(m.GetBuffer(MorphPaintSurface.Vert)!));
        Assert.Equal(rig.Target.Normals, MorphRig.Read(m.GetBuffer(MorphPaintSurface.Normal)!));
        Assert.Equal(new Vector4(3, 0, 0, 0), m.GetVector(MorphPaintSurface.RigPos));
        Assert.Same(m, rig.Body.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void Skinned_mode_without_a_skinned_renderer_releases_the_buffers_and_makes_none()
    {
        using var rig = new MorphRig((t, r) =>
        {
            t.Rig = r.Root.Transform;
            t.NewMesh_ = r.Target;
            t.UpdateSkinedMeshrenderer = true;
        });
        rig.Host.Step();
        // Kept in a local because the property turns null on release, and the old buffer must
        // still be asked whether it is valid.
        var old = rig.Morph.PositionBuffer!;

        rig.Morph.SR = null;
        // The first frame lets the buffers go; the second shows that none are made again while SR
        // is null.
        rig.Host.Step(2);
        Assert.False(old.IsValid);
        Assert.Null(rig.Morph.PositionBuffer);
        Assert.Null(rig.Morph.NormalBuffer);
        // The material must drop its binding as well, or it would go on pointing to a released
        // buffer.
        Assert.Null(rig.Morph.material!.GetBuffer(MorphPaintSurface.Vert));
        Assert.Equal(0, rig.Device.LiveBuffers);
    }

    [Fact]
    public void Disabling_releases_both_buffers_and_enabling_again_copies_the_material_anew()
    {
        using var rig = new MorphRig((t, r) =>
        {
            t.Rig = r.Root.Transform;
            t.NewMesh_ = r.Target;
            t.UpdateSkinedMeshrenderer = true;
        });
        rig.Host.Step();
        var first = rig.Morph.material!;
        Assert.NotSame(rig.Shared, first);
        Assert.Same(MorphPaintSurface.Instance, first.Program);

        rig.Morph.Enabled = false;
        // Disabling releases at once, with no frame in between; after the destruction further
        // down, the count is read only once a step has run.
        Assert.Equal(0, rig.Device.LiveBuffers);
        rig.Morph.Enabled = true;
        // Enabling makes the new material copy straight away, while the buffers come back with the
        // next frame's work. Code that holds on to the old material would write to one no longer
        // in use.
        Assert.NotSame(first, rig.Morph.material);
        rig.Host.Step();
        Assert.Equal(2, rig.Device.LiveBuffers);

        SceneObject.Destroy(rig.Body);
        rig.Host.Step();
        Assert.Equal(0, rig.Device.LiveBuffers);
    }

    [Fact]
    public void A_copy_of_a_morphing_body_writes_buffers_of_its_own()
    {
        using var rig = new MorphRig((t, r) =>
        {
            t.Rig = r.Root.Transform;
            t.NewMesh_ = r.Target;
            t.UpdateSkinedMeshrenderer = true;
        });
        rig.Host.Step();
        var template = rig.Morph.PositionBuffer!;
        // Copying the whole root gives the clone bones of its own, so its pose and its buffers
        // don't depend on the template's skeleton.
        var copy = SceneObject.Instantiate(rig.Root).GetComponentInChildren<TransformationMesh>()!;
        copy.Transform.Parent!.Position = new Vector3(-3f, 0f, 0f);
        rig.Host.Step();

        Assert.NotSame(template, copy.PositionBuffer);
        Assert.NotSame(rig.Morph.material, copy.material);
        Assert.Same(copy.PositionBuffer, copy.material!.GetBuffer(MorphPaintSurface.Vert));
        Assert.Same(template, rig.Morph.material!.GetBuffer(MorphPaintSurface.Vert));
        // Two buffers for each body. Had the clone gone on using the references it was copied
        // with, the count would stay at 2, and destroying it would release the template's buffers.
        Assert.Equal(4, rig.Device.LiveBuffers);

        SceneObject.Destroy(copy.Transform.Parent.Owner);
        rig.Host.Step();
        Assert.True(template.IsValid);
        Assert.Equal(2, rig.Device.LiveBuffers);
    }

    [Fact]
    public void A_target_that_does_not_match_the_mesh_morphs_nothing_and_says_so_once()
    {
        var lines = new List<string>();
        void Listen(string l) => lines.Add(l);
        var small = new Mesh("Small") { Vertices = [Vector3.Zero], Normals = [Vector3.UnitY] };
        using var rig = new MorphRig((t, r) =>
        {
            // Subscribed during set-up, before the first step, so an early message isn't missed.
            r.Host.World.LogWritten += Listen;
            t.NewMesh_ = small;
            t.UpdateSkinedMeshrenderer = true;
            t.UpdateMeshRenderer = true;
        });
        rig.Host.Step(3);
        Assert.Equal(0, rig.Device.LiveBuffers);
        // Both modes are on and three frames have run, yet the mismatch of one vertex against the
        // body's four is logged a single time.
        Assert.Single(lines, l => l.Contains("'Small' has 1 vertices"));
    }
}

public class TextureMatchTests
{
    /// <summary>
    /// Builds a mesh whose data reveals the index: vertex i sits at x = x0 + i with normal (0, 1,
    /// i). With x0 = 10, a matched position of (11, 0, 0) can only be the other mesh's vertex 1.
    /// </summary>
    static Mesh Grid(string name, Vector2[] uv, float x0) => new(name)
    {
        Vertices = uv.Select((_, i) => new Vector3(x0 + i, 0, 0)).ToArray(),
        Normals = uv.Select((_, i) => new Vector3(0, 1, i)).ToArray(),
        UV = uv,
    };

    [Fact]
    public void Each_vertex_takes_the_nearest_in_texture_space_and_the_lower_index_wins_a_tie()
    {
        using var host = new HeadlessHost();
        // The third coordinate has no exact partner: (0.9, 0.9) is about 0.14 from (1, 1) and 1.2
        // from (0.1, 0), so it takes vertex 1.
        var mesh = Grid("Mine", [new(0, 0), new(1, 1), new(0.9f, 0.9f)], 0f);
        // Vertices 1 and 2 of the other mesh share a texture coordinate; vertex 0 of mine is as far from 0 as from 3.
        var other = Grid("Other", [new(0.1f, 0), new(1, 1), new(1, 1), new(-0.1f, 0)], 10f);
        other.Tangents = [new(1, 0, 0, 1), new(2, 0, 0, 1), new(3, 0, 0, 1), new(4, 0, 0, 1)];
        var t = new SceneObject("Body").AddComponent<TransformationMesh>(c => { c.mesh = mesh; c.mesh2 = other; });
        // Called directly, without a host step: the matching is finished when Start_ returns.
        t.Start_();

        Assert.Equal([new(10, 0, 0), new(11, 0, 0), new(11, 0, 0)], t.MatchedVertices);
        Assert.Equal([new(0, 1, 0), new(0, 1, 1), new(0, 1, 1)], t.MatchedNormals);
        // The tangents' x is the index plus one, so 2 again names vertex 1; the fourth component
        // is dropped.
        Assert.Equal(new Vector3(2, 0, 0), t.MatchedTangents[1]);
        // With CreateBlendShapes off no difference is taken, and NormalOffsets holds the mesh's
        // own normals. For vertex 0 a difference would be (0, 0, 0), whereas (0, 1, 0) is
        // expected.
        Assert.Equal(mesh.Normals, t.NormalOffsets);
        Assert.Equal(0, mesh.BlendShapeCount);
    }

    [Fact]
    public void The_channels_chosen_are_matched_and_the_differences_become_a_blend_shape()
    {
        using var host = new HeadlessHost();
        // Both vertices share one coordinate in the first channel, so matching there would send
        // both to vertex 0. Only uv2 against uv3 crosses them over.
        var mesh = Grid("Mine", [new(5, 5), new(5, 5)], 0f);
        mesh.UV2 = [new(0, 0), new(1, 0)];
        var other = Grid("Other", [new(9, 9), new(9, 9)], 10f);
        other.UV3 = [new(1, 0), new(0, 0)];
        var t = new SceneObject("Body").AddComponent<TransformationMesh>(c =>
        {
            c.mesh = mesh; c.mesh2 = other;
            c.UV = Uv_.uv2; c.UVMesh2 = Uv_.uv3;
            c.CreateBlendShapes = true; c.NameBlendShape = "Variant";
        });
        t.Start_();
        Assert.Equal([new(11, 0, 0), new(10, 0, 0)], t.MatchedVertices);
        // Matched minus own: 11 − 0 = 11 and 10 − 1 = 9. The normals work the same way, (0, 1, 1)
        // − (0, 1, 0) = (0, 0, 1).
        Assert.Equal([new(11, 0, 0), new(9, 0, 0)], t.VertexOffsets);
        Assert.Equal([new(0, 0, 1), new(0, 0, -1)], t.NormalOffsets);

        int shape = mesh.GetBlendShapeIndex("Variant");
        // The shape is written into the mesh asset itself, so everything that uses this mesh gets
        // it.
        Assert.Equal(t.VertexOffsets, mesh.BlendShapes[shape].GetDeltaVertices());
        // Matching again replaces the shape rather than adding a second.
        t.Start_();
        Assert.Equal(1, mesh.BlendShapeCount);
    }

    [Fact]
    public void Far_apart_coordinates_fall_back_to_the_first_vertex()
    {
        using var host = new HeadlessHost();
        var mesh = Grid("Mine", [new(0, 0)], 0f);
        // Both candidates are 20000 or more away in texture space, yet the match must still yield
        // a valid index: vertex 0, at x = 10.
        var other = Grid("Other", [new(20000, 0), new(30000, 0)], 10f);
        var t = new SceneObject("Body").AddComponent<TransformationMesh>(c => { c.mesh = mesh; c.mesh2 = other; });
        t.Start_();
        Assert.Equal(new Vector3(10, 0, 0), t.MatchedVertices[0]);
    }
}

public class MorphPaintSurfaceTests
{
    [Fact]
    public void The_cpu_stage_blends_towards_the_targets_and_lays_the_paint_over_the_colour()
    {
        var device = new CpuGpuDevice();
        var m = new Material("Body") { Program = MorphPaintSurface.Instance };
        Vector3[] positions = [new(0, 0, 0), new(2, 0, 0)];
        Vector3[] normals = [Vector3.UnitX, Vector3.UnitY];
        Color[] colors = [new(1, 0.5f, 0.5f), new(1, 0.5f, 0.5f)];
        var outP = new Vector3[2];
        var outN = new Vector3[2];
        var outC = new Color[2];
        // Each run overwrites the same three output arrays, so every check speaks of the run just
        // before it.
        void Run() => MorphPaintSurface.Instance.RunOnCpu(m, new VertexStreams(positions, normals, colors, outP, outN, outC));

        // Nothing bound: the vertices pass as they are.
        m.SetFloat(MorphPaintSurface.Transformation, 0.5f);
        Run();
        Assert.Equal(positions, outP);
        Assert.Equal(colors, outC);

        var vert = new ComputeBuffer(device, 2, 12);
        vert.SetData(new Vector3[] { new(0, 4, 0), new(2, 0, 8) });
        var normal = new ComputeBuffer(device, 2, 12);
        normal.SetData(new Vector3[] { Vector3.UnitY, -Vector3.UnitY });
        var paint = new ComputeBuffer(device, 2, 16);
        // Paint is premultiplied: the green of 0.25 already includes its coverage of 0.5, and a
        // zero entry leaves the colour alone.
        paint.SetData(new Vector4[] { new(0, 0.25f, 0, 0.5f), Vector4.Zero });
        m.SetBuffer(MorphPaintSurface.Vert, vert);
        m.SetBuffer(MorphPaintSurface.Normal, normal);
        m.SetBuffer(MorphPaintSurface.Colors, paint);
        Run();
        Assert.Equal([new(0, 2, 0), new(2, 0, 4)], outP);
        // The blended normal is the plain average of (1, 0, 0) and (0, 1, 0), not brought back to
        // unit length.
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), outN[0]);
        Assert.Equal(Vector3.UnitY, outN[1]);   // opposite normals cancel: the vertex keeps its own
        // Paint plus the colour times (1 − 0.5): red 0 + 0.5, green 0.25 + 0.25, blue 0 + 0.25.
        Assert.Equal(new Color(0.5f, 0.5f, 0.25f), outC[0]);
        Assert.Equal(colors[1], outC[1]);

        // A buffer with too few elements, or of another stride, counts as not bound.
        m.SetBuffer(MorphPaintSurface.Vert, new ComputeBuffer(device, 1, 12));
        m.SetBuffer(MorphPaintSurface.Colors, new ComputeBuffer(device, 2, 12));
        // Only the normal buffer still has two elements of the right stride, so 2 is its bit
        // alone. Positions and colours then pass through unchanged instead of reading past a short
        // buffer.
        Assert.Equal(2, MorphPaintSurface.Instance.BoundMask(m, 2));
        Run();
        Assert.Equal(positions, outP);
        Assert.Equal(colors, outC);
    }
}
