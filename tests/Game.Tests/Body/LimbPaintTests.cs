/*
 * Checks `shooting`, the component that paints hits onto a body: a compute kernel colours the
 * vertices that lie within a range of the hit point. The usual path builds a PaintRig, steps the
 * host once so that the painter starts, calls PaintAt with a world position and reads the colours
 * back, one Vector4 per vertex. Other tests go through a press, which covers the ray that finds
 * the hit. Colours are premultiplied, so red at half strength reads (0.5, 0, 0, 0.5), and each
 * paint lies over what the buffer already holds.
 */
using System.Numerics;
using SwoleSprint.Engine;
using SwoleSprint.Game;
using MeshTransformation;

namespace SwoleSprint.Game.Tests.Body;

public class LimbPaintTests
{
    static readonly Color32 White = new(255, 255, 255), Black = new(0, 0, 0), Red = new(255, 0, 0), Blue = new(0, 0, 255), Green = new(0, 255, 0);
    /// <summary>
    /// Zero alpha, not black, is what paints nothing: a black level gives (0, 0, 0, 1), a clear one
    /// leaves the vertex at zero.
    /// </summary>
    static readonly Color32 Clear = new(0, 0, 0, 0);

    /// <summary>
    /// Compares by distance because sampling and blending round; 1e-5 is still far finer than one
    /// 8-bit colour step, 1/255 or about 0.004.
    /// </summary>
    static void Near(Vector4 expected, Vector4 actual, string what) =>
        Assert.True(Vector4.Distance(expected, actual) < 1e-5f, $"{what}: {actual} instead of {expected}");

    /// <summary>
    /// The group count is the whole-number quotient vertices / 512 plus one: 1023 gives 1 + 1 = 2,
    /// and the exact multiple 1024 still gets its extra group, 2 + 1 = 3.
    /// </summary>
    [Theory]
    [InlineData(1024, 3)]
    [InlineData(1023, 2)]
    [InlineData(512, 2)]
    [InlineData(1, 1)]
    public void A_dispatch_covers_every_vertex_in_groups_of_512_with_one_to_spare(int vertices, int groups)
    {
        using var rig = new PaintRig(vertices: vertices);
        rig.Host.Step();
        rig.Painter.PaintAt(PaintRig.BodyPosition);
        Assert.Equal((groups, 1, 1), rig.Device.LastGroups);
        // The kernel needs the true count, since the groups reach past it: a single vertex still
        // runs a whole group.
        Assert.Equal(vertices, rig.Program.GetInt("CountVertex"));
        Assert.Equal(1, rig.Device.Dispatches);
    }

    [Fact]
    public void Without_textures_the_kernel_gets_plain_white_and_black_and_no_limb_identity()
    {
        using var rig = new PaintRig();
        rig.Host.Step();
        rig.Painter.PaintAt(PaintRig.BodyPosition);
        // White means full strength wherever the range reaches and black is an opaque level, so
        // the two defaults together produce the (0, 0, 0, 1) checked below.
        Assert.Same(Texture.White, rig.Program.GetTexture(0, "_RangeTexture"));
        Assert.Same(Texture.Black, rig.Program.GetTexture(0, "_LimbLevel"));
        Assert.Equal([new Color32(255, 255, 255, 255)], Texture.White.Pixels);
        Assert.Equal([new Color32(0, 0, 0, 255)], Texture.Black.Pixels);
        Assert.Null(rig.Program.GetTexture(0, "_LimbID"));
        Assert.False(rig.Program.GetBool("Limb"));
        // Full strength inside the range, in black.
        Near(new Vector4(0, 0, 0, 1), rig.Colors()[2], "vertex 0.2 away");

        // Assigned after a first paint, the identity texture must still arrive, so textures have
        // to be bound at each PaintAt and not just at the start.
        var ids = PaintRig.Row(White);
        rig.Painter._LimbIDTexture = ids;
        rig.Painter.PaintAt(PaintRig.BodyPosition);
        Assert.Same(ids, rig.Program.GetTexture(0, "_LimbID"));
        Assert.True(rig.Program.GetBool("Limb"));
    }

    [Fact]
    public void Paint_fades_with_distance_through_the_damage_texture_and_lies_over_earlier_paint()
    {
        using var rig = new PaintRig((s, _) =>
        {
            s.Range = 1f;
            // Full damage up to a quarter of the range, none from three quarters on, linear between.
            s.RangeDamageTexture = PaintRig.Row(White, Black);
            s.LimbLevelTexture = PaintRig.Row(Red);
        }, vertices: 10);
        rig.Host.Step();
        rig.Painter.PaintAt(PaintRig.BodyPosition);
        var c = rig.Colors();
        Near(new Vector4(1, 0, 0, 1), c[0], "at the hit");
        Near(new Vector4(1, 0, 0, 1), c[2], "a fifth of the range away");
        // Vertices lie 0.1 apart counted from the hit, so index 5 is at 0.5, midway between the
        // texel centres at 0.25 and 0.75. The strength is 0.5 and scales the red as well as the
        // alpha.
        Near(new Vector4(0.5f, 0, 0, 0.5f), c[5], "half the range away");
        Near(Vector4.Zero, c[8], "past three quarters");

        rig.Painter.LimbLevelTexture = PaintRig.Row(Blue);
        rig.Painter.PaintAt(PaintRig.BodyPosition);
        c = rig.Colors();
        Near(new Vector4(0, 0, 1, 1), c[0], "repainted at full strength");
        // Blue at strength 0.5 keeps half of what was there: (0, 0, 0.5, 0.5) + 0.5 × (0.5, 0, 0,
        // 0.5).
        Near(new Vector4(0.25f, 0, 0.5f, 0.75f), c[5], "half blue over half red");

        // _Min and _Max stretch the damage texture over part of the range: here all of it sits in the first half.
        rig.Painter.MinDistanceDamage = 0f;
        rig.Painter.MaxDistanceDamage = 0.5f;
        rig.Painter.LimbLevelTexture = PaintRig.Row(Green);
        rig.Painter.PaintAt(PaintRig.BodyPosition);
        c = rig.Colors();
        // 0.2 / 0.5 = 0.4 along the texture, which is (0.4 − 0.25) / 0.5 = 0.3 of the way from
        // white to black. That leaves strength 0.7 for green and 0.3 of the earlier blue.
        Near(new Vector4(0f, 0.7f, 0.3f, 1f), c[2], "a fifth of the range: 0.4 along the stretched texture, 70 % green over blue");
        Near(new Vector4(0.25f, 0, 0.5f, 0.75f), c[5], "half the range: past the stretched texture");
    }

    [Fact]
    public void With_a_limb_identity_each_vertex_takes_its_limbs_level_colour_and_clear_levels_take_none()
    {
        // u < 0.5 is limb 0, the rest limb 1; the red channel says where to read the level row along u.
        var ids = new Texture(2, 1);
        // 64 / 255 is about 0.25, in the green half of the level row; 191 / 255 is about 0.75, in
        // the clear half.
        ids.Pixels[0] = new Color32(64, 0, 0);
        ids.Pixels[1] = new Color32(191, 0, 0);
        using var rig = new PaintRig((s, _) =>
        {
            // The range reaches well past the last vertex, 0.9 away, and no damage texture weakens
            // the paint, so only the limb's level can leave vertices 5 to 9 bare.
            s.Range = 2f;
            s._LimbIDTexture = ids;
            s.LimbLevelTexture = PaintRig.Row(Green, Clear);
        });
        rig.Host.Step();
        rig.Painter.PaintAt(PaintRig.BodyPosition);
        var c = rig.Colors();
        for (int i = 0; i < 5; i++) Near(new Vector4(0, 1, 0, 1), c[i], $"limb 0 vertex {i}");
        for (int i = 5; i < 10; i++) Near(Vector4.Zero, c[i], $"limb 1 vertex {i}");
    }

    [Fact]
    public void The_main_objects_rotation_scale_and_position_place_the_vertices_in_the_world()
    {
        // The range is smaller than the 0.1 between neighbours, and no scale factor below is under
        // 1, so the paint can reach one vertex at most.
        using var rig = new PaintRig((s, r) => s.Range = 0.05f);
        rig.Body.Transform.Rotation = MathEx.Euler(30f, 90f, 0f);
        rig.Body.Transform.LocalScale = new Vector3(2f, 3f, 1f);
        rig.Host.Step();
        // The hit comes from the body's own transform, so the kernel must combine scale, rotation
        // and position in the same way to bring vertex 3 within 0.05 of it.
        rig.Painter.PaintAt(rig.Body.Transform.TransformPoint(rig.Mesh.Vertices[3]));
        var c = rig.Colors();
        for (int i = 0; i < c.Length; i++)
            Assert.Equal(i == 3 ? 1f : 0f, c[i].W);
    }

    [Fact]
    public void A_skinned_body_is_painted_in_its_current_pose()
    {
        using var host = new HeadlessHost();
        var device = new CpuGpuDevice();
        host.World.Gpu = device;
        var mesh = new Mesh("Arm")
        {
            Vertices = [Vector3.Zero, new(0, 1, 0)],
            Normals = [Vector3.UnitX, Vector3.UnitX],
            BoneWeights = [BoneWeight.Single(0), BoneWeight.Single(1)],
        };
        // Holds back waking until the bones, the renderer and the painter that refer to one
        // another are all in place.
        host.World.BeginDeferredAwake();
        var root = new SceneObject("Root");
        var tip = new SceneObject("Tip", root.Transform);
        var body = new SceneObject("Body", root.Transform);
        var skin = body.AddComponent<SkinnedMeshRenderer>(r => { r.SharedMesh = mesh; r.Bones = [root.Transform, tip.Transform]; });
        body.AddComponent<TransformationMesh>();
        var painter = body.AddComponent<shooting>(s => { s.computeShader = LimbPaintKernel.CreateProgram(); s.MainObject = body.Transform; s.Range = 0.1f; });
        host.World.EndDeferredAwake();
        // Bind poses have to be taken while the tip bone is unturned; taken after the swing, they
        // would cancel it and the vertex would stay at (0, 1, 0).
        skin.ComputeBindPoses();
        host.Step();

        // The tip bone swings the second vertex from (0, 1, 0) to (1, 0, 0).
        tip.Transform.LocalRotation = MathEx.Euler(0f, 0f, -90f);
        var swung = skin.GetPose().Vertices[1];
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), swung) < 1e-5f, $"{swung}");
        // Painting the rest mesh would leave vertex 1 at (0, 1, 0), about 1.41 from this hit and
        // far outside the range of 0.1.
        painter.PaintAt(swung);
        var c = new Vector4[2];
        painter.Colors!.GetData(c);
        Assert.Equal(0f, c[0].W);
        Assert.Equal(1f, c[1].W);
    }

    [Fact]
    public void Only_a_tap_whose_ray_hits_paints_and_every_frame_binds_the_colours()
    {
        using var rig = new PaintRig();
        rig.Host.Step();
        var mat = rig.Body.GetComponent<TransformationMesh>()!.material!;
        Assert.Same(mat, rig.Painter.mat);

        // Aimed at the body, no tap.
        mat.SetBuffer(MorphPaintSurface.Colors, null);
        rig.Host.Step();
        Assert.Same(rig.Painter.Colors, mat.GetBuffer(MorphPaintSurface.Colors));

        // A tap aimed past the body.
        rig.Gun.Transform.Rotation = MathEx.Euler(0f, 90f, 0f);
        mat.SetBuffer(MorphPaintSurface.Colors, null);
        rig.Host.Input.Press(0, new Vector2(540, 960));
        rig.Host.Step();
        rig.Host.Input.Release(0);
        rig.Host.Step();
        Assert.Same(rig.Painter.Colors, mat.GetBuffer(MorphPaintSurface.Colors));
        // The count runs from the start of the test, so it covers the untapped frames aimed at the
        // body as well as the missed tap.
        Assert.Equal(0, rig.Device.Dispatches);
        Assert.All(rig.Colors(), c => Assert.Equal(Vector4.Zero, c));

        // A tap aimed at it.
        rig.Gun.Transform.Rotation = Quaternion.Identity;
        rig.Host.Input.Press(0, new Vector2(540, 960));
        rig.Host.Step();
        rig.Host.Input.Release(0);
        // No frame has run since the release, so the paint comes from the press itself.
        Assert.Equal(1, rig.Device.Dispatches);
        Assert.Contains(rig.Colors(), c => c.W > 0f);
    }

    [Fact]
    public void Without_a_ray_object_the_tap_aims_through_the_main_camera()
    {
        // With this reference empty the gun can't supply the ray, so a dispatch shows that the
        // camera tagged as main did.
        using var rig = new PaintRig((s, _) => s.CustomRayCastObject = null);
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = PaintRig.BodyPosition + new Vector3(0.2f, 0f, -4f);
        cam.AddComponent<Camera>();
        rig.Host.Step();
        rig.Host.Input.Press(0, new Vector2(540, 960));
        rig.Host.Step();
        Assert.Equal(1, rig.Device.Dispatches);
    }

    [Fact]
    public void A_copy_of_a_painted_body_paints_its_own_colours_and_leaves_the_templates_alone()
    {
        using var rig = new PaintRig();
        rig.Host.Step();
        rig.Painter.PaintAt(PaintRig.BodyPosition);
        var template = rig.Painter.Colors!;

        // A copy whose painter never starts, destroyed: it must release nothing of the template's.
        rig.Painter.Enabled = false;
        var idle = SceneObject.Instantiate(rig.Body);
        rig.Painter.Enabled = true;
        SceneObject.Destroy(idle);
        var copy = SceneObject.Instantiate(rig.Body).GetComponent<shooting>()!;
        rig.Host.Step();
        // By now the idle copy is gone and the second has started. Had either released or cleared
        // the buffer it was copied with, the template's validity or its paint would be lost.
        Assert.True(template.IsValid);
        Assert.NotSame(template, copy.Colors);
        Assert.All(MorphRig.Read4(copy.Colors!), c => Assert.Equal(Vector4.Zero, c));
        Assert.Contains(rig.Colors(), c => c.W > 0f);
    }

    [Fact]
    public void A_hit_destroys_listed_objects_nearer_than_the_radius_and_spares_one_exactly_at_it()
    {
        using var rig = new PaintRig();
        var at = new SceneObject("At the radius");
        at.Transform.Position = new Vector3(2f, 0f, 0f);
        var inside = new SceneObject("Just inside");
        inside.Transform.Position = new Vector3(0f, 1.999f, 0f);
        var gone = new SceneObject("Already gone");
        // The null and the destroyed entry must be passed over without an exception; `inside`
        // comes after the null, so the loop has to carry on past it.
        rig.Painter.ObjectsDestroy = [at, null, inside, gone];
        rig.Painter.DistDestroy = 2f;
        SceneObject.Destroy(gone);
        rig.Host.Step();

        rig.Painter.DestroyNear(Vector3.Zero);
        // The outcome is read after a step, once the destruction has gone through. The comparison
        // is strict: 1.999 is below 2 and goes, exactly 2 stays.
        rig.Host.Step();
        Assert.True(at.IsAlive);
        Assert.False(inside.IsAlive);
    }
}
