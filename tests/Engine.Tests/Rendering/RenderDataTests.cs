/*
 * Checks the data that rendering reads: skinned poses, blend shapes, detail levels and baking,
 * then materials, colours and built shapes, then the render list's kept bounds. The skinning tests
 * mostly start from one small two-bone stick, change a bone, weight or mesh, and compare the pose
 * with positions worked out through the transforms. Many checks concern caching: a pose or bound
 * must be reused while its inputs stand and refreshed once one of them changes. Nothing is drawn,
 * and the results are read straight from the components.
 */
using System.Numerics;

namespace SwoleSprint.Engine.Tests.Rendering;

public class SkinningTests
{
    /// <summary>A two-bone stick: vertex 0 on the root bone at the base, vertex 1 on the tip bone at height 2.</summary>
    static (HeadlessHost Host, SkinnedMeshRenderer Skin, Transform Tip) Stick()
    {
        var host = new HeadlessHost();
        // Vertex 2 is split evenly between the bones, so it shows blending, while the other two
        // follow one bone each.
        var mesh = new Mesh("Stick")
        {
            Vertices = [new Vector3(0, 0, 0), new Vector3(0, 2, 0), new Vector3(0.5f, 1.5f, 0)],
            Normals = [Vector3.UnitX, Vector3.UnitX, Vector3.UnitX],
            Triangles = [0, 1, 2],
            BoneWeights = [BoneWeight.Single(0), BoneWeight.Single(1), BoneWeight.Two(0, 1, 0.5f)],
        };
        // At full weight this moves vertex 1 by one unit along X and leaves the others in place.
        mesh.AddBlendShape("Bulge", [Vector3.Zero, new Vector3(1, 0, 0), Vector3.Zero]);
        var root = new SceneObject("Root");
        // The root stands away from the origin, so a mix-up of world space and the renderer's own
        // space shows up as a five-unit error.
        root.Transform.Position = new Vector3(5, 0, 0);
        var tip = new SceneObject("Tip", root.Transform);
        tip.Transform.LocalPosition = new Vector3(0, 1, 0);
        var skin = new SceneObject("Skin", root.Transform).AddComponent<SkinnedMeshRenderer>(r =>
        {
            r.SharedMesh = mesh;
            r.Bones = [root.Transform, tip.Transform];
        });
        // Has to come after the bones are placed and assigned, because their present placement
        // becomes the rest pose. Turning the tip earlier would make the turned pose the undeformed
        // one.
        skin.ComputeBindPoses();
        return (host, skin, tip.Transform);
    }

    [Fact]
    public void Vertices_follow_their_bones_and_blend_between_two()
    {
        var (host, skin, tip) = Stick();
        // Stick hands over a running host, so each caller has to dispose it.
        using var _ = host;
        // Copied so that the bind-pose values are kept apart from whatever the next GetPose
        // writes.
        var before = skin.GetPose().Vertices.ToArray();
        Assert.Equal(new Vector3(0, 2, 0), before[1]);   // bind pose leaves the mesh as it is

        tip.LocalRotation = MathEx.Euler(0, 0, 90);
        var after = skin.GetPose().Vertices;
        // The tip rests at height 1, so vertex 1 at (0, 2, 0) is (0, 1, 0) in the tip's space.
        // Taking that point through the turned tip and back into the renderer's space gives the
        // skinned position.
        var expectedTip = skin.Transform.InverseTransformPoint(tip.TransformPoint(new Vector3(0, 1, 0)));
        Assert.Equal(Vector3.Zero, after[0]);
        Assert.True(Vector3.Distance(expectedTip, after[1]) < 1e-4f, $"{after[1]} is not {expectedTip}");
        var rigid = skin.Transform.InverseTransformPoint(tip.TransformPoint(new Vector3(0.5f, 0.5f, 0)));
        // The root did not move, so its half of vertex 2 stays at the old position, and the result
        // is the midpoint between that and the place the tip alone would give.
        Assert.True(Vector3.Distance((before[2] + rigid) * 0.5f, after[2]) < 1e-4f);
        // Normals turn with the bone.
        Assert.True(Vector3.Distance(Vector3.Normalize(tip.TransformDirection(Vector3.UnitX)), skin.GetPose().Normals[1]) < 1e-4f);
    }

    [Fact]
    public void Blend_shape_weights_run_from_0_to_100_and_apply_before_the_bones()
    {
        var (host, skin, tip) = Stick();
        using var _ = host;
        skin.SetBlendShapeWeight(0, 50f);
        Assert.Equal(new Vector3(0.5f, 2, 0), skin.GetPose().Vertices[1]);
        // Weights outside 0 to 100 are clamped rather than refused, while a bad index further down
        // throws.
        skin.SetBlendShapeWeight(0, 250f);
        Assert.Equal(100f, skin.GetBlendShapeWeight(0));
        skin.SetBlendShapeWeight(0, -5f);
        Assert.Equal(0f, skin.GetBlendShapeWeight(0));

        skin.SetBlendShapeWeight(0, 100f);
        tip.LocalRotation = MathEx.Euler(0, 0, 90);
        // The bulge first takes vertex 1 to (1, 2, 0), which is (1, 1, 0) in the tip's space, and
        // then the bone turns it. Adding the bulge after the bones would push along the unturned X
        // axis instead.
        var expected = skin.Transform.InverseTransformPoint(tip.TransformPoint(new Vector3(1, 1, 0)));
        Assert.True(Vector3.Distance(expected, skin.GetPose().Vertices[1]) < 1e-4f);

        Assert.Throws<ArgumentOutOfRangeException>(() => skin.SetBlendShapeWeight(1, 10f));
        Assert.Throws<ArgumentOutOfRangeException>(() => skin.GetBlendShapeWeight(-1));
    }

    [Fact]
    public void A_blend_shape_keeps_only_the_vertices_it_moves_or_turns_and_blends_as_the_full_offsets_would()
    {
        var mesh = new Mesh
        {
            Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ],
            Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
        };
        // One vertex has a move without a turn and another a turn without a move, so dropping
        // entries by looking at either array alone would lose one of them.
        Vector3[] moves = [Vector3.Zero, new(0, 2, 0), Vector3.Zero, Vector3.Zero];
        Vector3[] turns = [Vector3.Zero, Vector3.Zero, Vector3.Zero, new(1, -1, 0)];
        mesh.AddBlendShape("Lift", moves, turns);
        var shape = mesh.BlendShapes[0];
        // Vertex 1 moves, vertex 3 only turns; 0 and 2 are left out.
        Assert.Equal([1, 3], shape.Moved);
        Assert.Equal(moves, shape.GetDeltaVertices());
        Assert.Equal(turns, shape.GetDeltaNormals());

        using var host = new HeadlessHost();
        var skin = new SceneObject("Skin").AddComponent<SkinnedMeshRenderer>(r => r.SharedMesh = mesh);
        skin.SetBlendShapeWeight(0, 50f);
        // At weight 50, vertex 1 becomes (1, 0, 0) + half of (0, 2, 0) = (1, 1, 0). Normal 3
        // becomes (0, 1, 0) + half of (1, -1, 0) = (0.5, 0.5, 0), so the morph does not bring
        // normals back to unit length.
        var (v, n) = skin.GetMorph();
        Assert.Equal([Vector3.Zero, new(1, 1, 0), Vector3.UnitY, Vector3.UnitZ], v);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0f), n[3]);
        Assert.Equal(Vector3.UnitY, n[1]);

        // Normal offsets must match the vertex offsets in number, and a shape must match the
        // vertex count of its mesh, here three against four.
        Assert.Throws<ArgumentException>(() => new BlendShape("Short", moves, [Vector3.Zero]));
        Assert.Throws<ArgumentException>(() => mesh.AddBlendShape(new BlendShape("Three", [Vector3.Zero, Vector3.Zero, Vector3.Zero])));
    }

    [Fact]
    public void Detail_levels_follow_the_distance_and_their_first_blend_in_play_allocates_nothing()
    {
        // A character far away for the first time blends its far meshes mid-level: all their room is made before.
        var (host, skin, _) = Stick();
        using var _h = host;
        // The copies differ from the stick in the size of their bulge alone, so the blended
        // position of vertex 1 tells which level's mesh was used.
        Mesh Twin(float bulge)
        {
            var m = skin.SharedMesh!.Clone();
            m.BlendShapes.Clear();
            m.AddBlendShape("Bulge", [Vector3.Zero, new Vector3(bulge, 0, 0), Vector3.Zero]);
            return m;
        }
        skin.FarLevels = [new DetailLevel(Twin(2), 10f), new DetailLevel(Twin(4), 20f)];
        // DetailAt takes the squared distance. A level begins strictly beyond its own distance: 10
        // still gives level 0 and 20 still gives level 1.
        Assert.Equal([0, 0, 1, 1, 2], new[] { 0f, 10f, 10.5f, 20f, 30f }.Select(d => skin.DetailAt(d * d)));
        Assert.Same(skin.SharedMesh, skin.MeshAt(0));

        // The window prepares them at the scene's first frame.
        skin.PrepareFarLevels();
        skin.SetBlendShapeWeight(0, 50f);
        // The measured span holds the first blend of both far levels, so it has to start after
        // PrepareFarLevels and after the weight is set.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var (near, _) = skin.GetMorphAt(1);
        var (far, _) = skin.GetMorphAt(2);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Half of 2 is 1 and half of 4 is 2. The near result is read after the far one was
        // blended, so the two levels must not write into one shared buffer.
        Assert.Equal(new Vector3(1, 2, 0), near[1]);
        Assert.Equal(new Vector3(2, 2, 0), far[1]);

        // Far levels have to be given in order of rising distance. Two of them plus the renderer's
        // own mesh make levels 0 to 2, so 3 is out of range.
        Assert.Throws<ArgumentException>(() => skin.FarLevels = [new DetailLevel(Twin(1), 20f), new DetailLevel(Twin(1), 10f)]);
        Assert.Throws<ArgumentOutOfRangeException>(() => skin.GetMorphAt(3));
    }

    [Fact]
    public void The_pose_is_recomputed_only_when_something_it_depends_on_changed()
    {
        var (host, skin, tip) = Stick();
        using var _ = host;
        // Brings the pose up to date first, so that the version noted next counts later changes
        // alone.
        skin.UpdatePose();
        int version = skin.PoseVersion;
        Assert.False(skin.UpdatePose());
        skin.SetBlendShapeWeight(0, 0f);   // unchanged value
        Assert.False(skin.UpdatePose());
        tip.LocalPosition = new Vector3(0, 1.5f, 0);
        Assert.True(skin.UpdatePose());
        skin.SetBlendShapeWeight(0, 30f);
        Assert.True(skin.UpdatePose());
        // Four UpdatePose calls followed, but two of them found a real change, and the version
        // rises by one for each of those.
        Assert.Equal(version + 2, skin.PoseVersion);
    }

    [Fact]
    public void Weights_changed_between_bone_moves_reach_the_pose_and_a_boneless_renderer_ignores_its_parents()
    {
        var (host, skin, tip) = Stick();
        using var _ = host;
        // The morph is kept while only bones move; a weight change still shows at the next bone move.
        tip.LocalRotation = MathEx.Euler(0, 0, 30);
        skin.UpdatePose();
        // No update runs between this and the bone turn, so one UpdatePose has to notice both
        // changes. Treating it as a bone move alone would reuse the morph kept at weight 0.
        skin.SetBlendShapeWeight(0, 100f);
        tip.LocalRotation = MathEx.Euler(0, 0, 90);
        var expected = skin.Transform.InverseTransformPoint(tip.TransformPoint(new Vector3(1, 1, 0)));
        Assert.True(Vector3.Distance(expected, skin.GetPose().Vertices[1]) < 1e-4f);
        skin.SharedMesh!.Vertices[1] = new Vector3(0, 3, 0);
        // Writing an element leaves the same array in place, so the mesh must be told. The bulge
        // then takes the vertex to (1, 3, 0), or (1, 2, 0) in the tip's space.
        skin.SharedMesh.MarkChanged();
        expected = skin.Transform.InverseTransformPoint(tip.TransformPoint(new Vector3(1, 2, 0)));
        Assert.True(Vector3.Distance(expected, skin.GetPose().Vertices[1]) < 1e-4f);

        // Without bones the pose is the morphed mesh in the renderer's own space, wherever its parent goes.
        var head = new SceneObject("Head Mesh", tip).AddComponent<SkinnedMeshRenderer>(r => r.SharedMesh = skin.SharedMesh);
        head.SetBlendShapeWeight(0, 50f);
        // The pose has to be current before the parent turns, or the false expected below would be
        // true for want of a first computation.
        head.UpdatePose();
        int version = head.PoseVersion;
        tip.LocalRotation = MathEx.Euler(0, 0, 10);
        Assert.False(head.UpdatePose());
        head.SetBlendShapeWeight(0, 100f);
        Assert.True(head.UpdatePose());
        Assert.Equal(version + 1, head.PoseVersion);
        Assert.Equal(new Vector3(1, 3, 0), head.GetPose().Vertices[1]);
    }

    [Fact]
    public void Baking_writes_the_current_pose_into_a_mesh_of_its_own()
    {
        var (host, skin, tip) = Stick();
        using var _ = host;
        skin.SetBlendShapeWeight(0, 100f);
        tip.LocalRotation = MathEx.Euler(0, 0, 45);
        var baked = new Mesh("Baked");
        skin.BakeMesh(baked);
        Assert.Equal(skin.GetPose().Vertices, baked.Vertices);
        Assert.Equal(skin.SharedMesh!.Triangles, baked.Triangles);
        // The baked mesh must hold arrays of its own, or later changes to either mesh would show
        // in the other.
        Assert.NotSame(skin.SharedMesh.Vertices, baked.Vertices);

        var first = baked.Vertices;
        tip.LocalRotation = Quaternion.Identity;
        skin.BakeMesh(baked);
        Assert.Same(first, baked.Vertices);   // the same arrays, rewritten
        // With the tip back at rest, the full bulge alone remains: (0, 2, 0) + (1, 0, 0).
        Assert.Equal(new Vector3(1, 2, 0), baked.Vertices[1]);
    }

    [Fact]
    public void Baking_another_shape_poses_it_like_the_renderer_and_leaves_the_renderers_pose_alone()
    {
        var (host, skin, tip) = Stick();
        using var _ = host;
        var mesh = skin.SharedMesh!;
        // The same stick, one unit further out along X, with the same bulge: what a variant body is to the runner.
        var wide = mesh.Clone("Wide");
        // Assigning a new array leaves the original mesh's vertices as they were, and the clone
        // keeps the weights and the bulge.
        wide.Vertices = mesh.Vertices.Select(v => v + Vector3.UnitX).ToArray();
        skin.SetBlendShapeWeight(0, 50f);
        tip.LocalRotation = MathEx.Euler(0, 0, 90);
        // The pose is made current here so that the checks at the end can tell whether baking
        // disturbed it.
        skin.UpdatePose();
        int poseVersion = skin.PoseVersion;

        var baked = new Mesh("Baked");
        skin.BakeMesh(baked, wide);

        // Posing the shape as the renderer's own mesh gives the same positions and normals.
        var reference = new SceneObject("Reference", skin.Transform.Parent).AddComponent<SkinnedMeshRenderer>(r =>
        {
            r.SharedMesh = wide;
            r.Bones = skin.Bones;
        });
        reference.SetBlendShapeWeight(0, 50f);
        var (v, n) = reference.GetPose();
        for (int i = 0; i < v.Length; i++)
        {
            Assert.True(Vector3.Distance(v[i], baked.Vertices[i]) < 1e-5f, $"vertex {i}: {baked.Vertices[i]} instead of {v[i]}");
            Assert.True(Vector3.Distance(n[i], baked.Normals[i]) < 1e-5f, $"normal {i}");
        }
        Assert.Equal(poseVersion, skin.PoseVersion);
        // A bake that swapped the renderer's mesh for a moment and marked it changed would be
        // caught here, as the pose would be computed again.
        Assert.False(skin.UpdatePose());
        Assert.Same(mesh, skin.SharedMesh);

        var first = baked.Vertices;
        skin.BakeMesh(baked, wide);
        // A second bake into the same target reuses its vertex array, so repeated baking need not
        // grow memory.
        Assert.Same(first, baked.Vertices);
    }
}

public class MaterialTests
{
    [Fact]
    public void A_renderers_own_material_is_a_copy_that_changes_nothing_else()
    {
        using var host = new HeadlessHost();
        var shared = new Material("Paint", Color.White);
        shared.SetFloat("_DetailMix", 0.25f);
        var a = new SceneObject("A").AddComponent<MeshRenderer>(r => r.SharedMaterial = shared);
        var b = new SceneObject("B").AddComponent<MeshRenderer>(r => r.SharedMaterial = shared);

        // The first read of Material gives this renderer its own copy and puts it in place of the
        // shared one. Later reads return that same copy, which is why SharedMaterial on A shows
        // the changes below.
        a.Material.Color = Color.Black;
        a.Material.SetFloat("_DetailMix", 1f);
        Assert.Same(a.Material, a.Material);
        Assert.Equal(Color.White, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(0.25f, b.SharedMaterial!.GetFloat("_DetailMix"));
        Assert.Equal(1f, a.SharedMaterial!.GetFloat("_DetailMix"));

        // A copy of A shares A's copy until it asks for its own.
        var c = SceneObject.Instantiate(a.Owner).GetComponent<MeshRenderer>()!;
        Assert.Same(a.SharedMaterial, c.SharedMaterial);
        // Reading Material splits C off from A's copy, so the red must not reach A.
        c.Material.Color = Color.FromHex("#FF0000");
        Assert.Equal(Color.Black, a.Material.Color);
    }

    /// <summary>
    /// The leading # may be left out, and six digits mean full alpha.
    /// </summary>
    [Theory]
    [InlineData("#5EC8FF", 0x5E, 0xC8, 0xFF, 0xFF)]
    [InlineData("CDEFFF80", 0xCD, 0xEF, 0xFF, 0x80)]
    public void Colours_parse_from_hex(string hex, int r, int g, int b, int a) =>
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), Color.FromHex(hex).ToColor32());

    [Fact]
    public void A_bad_hex_colour_says_what_is_wrong() =>
        Assert.Contains("#RRGGBB", Assert.Throws<FormatException>(() => Color.FromHex("#12345")).Message);

    [Fact]
    public void Built_shapes_wind_clockwise_seen_from_outside()
    {
        // Outward normals from the winding mean front faces in the engine's left-handed convention.
        foreach (var mesh in new[] { Primitives.Box(Vector3.One), Primitives.Sphere(), Primitives.Cylinder(), Primitives.Capsule(), Primitives.Capsule(0.3f, 3f, 16, 6, "Arm", bodyRings: 8), Primitives.Plane(2, 2) })
        {
            // The cross product of two edges gives the side a triangle faces. The solids are
            // convex and centred on the origin, so a triangle's centre points outward. The plane
            // passes through the origin, where that centre would lie in the surface and give a dot
            // product of 0, so it uses UnitY.
            var v = mesh.Vertices;
            var t = mesh.Triangles;
            // An empty mesh would skip the loop and pass unnoticed. A triangle with no area fails
            // too, as its cross product is zero.
            Assert.True(t.Length > 0);
            for (int i = 0; i < t.Length; i += 3)
            {
                var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
                var centre = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
                var outward = mesh.Name == "Plane" ? Vector3.UnitY : centre;
                Assert.True(Vector3.Dot(face, outward) > 0f, $"{mesh.Name} triangle {i / 3} faces inward");
            }
        }
    }
}

/// <summary>The render list keeps each renderer's world sphere until something it depends on changes.</summary>
public class RenderListBoundsTests
{
    [Fact]
    public void Kept_bounds_follow_a_moving_parent_a_changed_mesh_and_a_renderer_leaving_the_list()
    {
        using var host = new HeadlessHost();
        // The host is never stepped in this test, so the list has to notice changes when its
        // bounds are asked for.
        var list = RenderList.Of(host.World);
        var parent = new SceneObject("Parent");
        var first = new SceneObject("First", parent.Transform).AddComponent<MeshRenderer>(r => r.Mesh = Primitives.Box(Vector3.One * 2f));
        var second = new SceneObject("Second").AddComponent<MeshRenderer>(r => r.Mesh = Primitives.Box(Vector3.One));
        second.Transform.Position = new Vector3(0f, 0f, 10f);
        var bones = new SceneObject("Bone");
        var skin = new SceneObject("Skin").AddComponent<SkinnedMeshRenderer>(r => { r.SharedMesh = Primitives.Sphere(0.5f); r.Bones = [bones.Transform]; });
        // Compares the kept sphere with one computed now. Bounds and Renderers run in parallel, so
        // the renderer's index finds its slot, and KeptBounds must give the same sphere for the
        // renderer itself.
        void Holds(Renderer r)
        {
            var fresh = r.WorldBounds();
            var kept = list.Bounds()[list.Renderers.ToList().IndexOf(r)];
            Assert.True(Vector3.Distance(fresh.Center, kept.Center) < 1e-5f && MathF.Abs(fresh.Radius - kept.Radius) < 1e-5f,
                $"{r.Name}: kept {kept}, now {fresh}");
            Assert.Equal(kept, list.KeptBounds(r));
        }
        foreach (var r in new Renderer[] { first, second, skin }) Holds(r);

        parent.Transform.Position = new Vector3(40f, 0f, 0f);       // a parent moves
        Holds(first);
        first.Transform.LocalScale = Vector3.Zero;                   // scaled to nothing
        // The first renderer was added first, so it has slot 0. Nothing but its scale changed,
        // which must be enough to refresh the bound.
        Assert.Equal(0f, list.Bounds()[0].Radius, 5);
        first.Transform.LocalScale = Vector3.One;
        var mesh = second.Mesh!;
        // Assigning Vertices has to count as a change by itself, since no MarkChanged call
        // follows.
        mesh.Vertices = mesh.Vertices.Select(v => v * 5f).ToArray();  // the shared mesh changes in place
        Holds(second);
        second.Mesh = Primitives.Sphere(3f);                         // another mesh
        Holds(second);
        bones.Transform.Position = new Vector3(0f, 7f, 0f);          // bones move without the renderer's transform
        Holds(skin);

        // The first leaves the list: the rest keep their slots' bounds, in order, and come back the same.
        first.Enabled = false;
        Assert.Equal(new Renderer[] { second, skin }, list.Renderers);
        // With the first gone, the second moves from slot 1 to slot 0. A bound still tied to the
        // old slot number would now belong to the wrong renderer.
        second.Transform.Position = new Vector3(-3f, 0f, 0f);
        Holds(second);
        Holds(skin);
        first.Enabled = true;
        // The parent moves right after the renderer returns, so a bound remembered from before it
        // was disabled, with the parent at X = 40, would be wrong.
        parent.Transform.Position = Vector3.Zero;
        foreach (var r in new Renderer[] { first, second, skin }) Holds(r);
    }
}
