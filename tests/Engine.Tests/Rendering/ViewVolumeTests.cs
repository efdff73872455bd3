using System.Numerics;

namespace SwoleSprint.Engine.Tests.Rendering;

public class ViewVolumeTests
{
    // From the origin looking down +Z, 90° high, square, seeing from 1 to 50.
    static readonly ViewVolume Volume = new(Vector3.Zero, Quaternion.Identity, 90f, 1f, 1f, 50f);

    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]     // straight ahead
    [InlineData(0f, 0f, -3f, 0.5f, false)]    // behind
    [InlineData(0f, 0f, -3f, 4f, true)]       // behind, but big enough to reach in front
    [InlineData(12f, 0f, 10f, 0.5f, false)]   // right of the 45° side
    [InlineData(10.5f, 0f, 10f, 1f, true)]    // its edge crosses the side plane
    [InlineData(0f, -13f, 10f, 2f, false)]    // below
    [InlineData(0f, 0f, 52f, 1f, false)]      // past the far end
    [InlineData(0f, 0f, 50.5f, 1f, true)]     // reaching back over it
    public void Spheres_wholly_outside_are_not_seen(float x, float y, float z, float radius, bool seen) =>
        Assert.Equal(seen, Volume.Sees(new Vector3(x, y, z), radius));

    [Fact]
    public void The_volume_turns_with_the_camera()
    {
        var right = new ViewVolume(new Vector3(5f, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), 60f, 0.5f, 0.3f, 100f);
        Assert.True(right.Sees(new Vector3(25f, 0f, 0f), 0.5f));
        Assert.False(right.Sees(new Vector3(5f, 0f, 20f), 0.5f));
    }

    [Fact]
    public void A_skinned_renderers_bounds_follow_its_bones()
    {
        using var world = new World(1);
        world.MakeCurrent();
        var root = new SceneObject("Body");
        var bone = new SceneObject("Hips", root.Transform);
        var mesh = Primitives.Box(Vector3.One);
        mesh.BoneWeights = Enumerable.Repeat(BoneWeight.Single(0), mesh.VertexCount).ToArray();
        var skin = root.AddComponent<SkinnedMeshRenderer>(r => { r.SharedMesh = mesh; r.Bones = [bone.Transform]; });
        skin.ComputeBindPoses();
        // A thrown ragdoll: the bones fly off while the renderer's object stays.
        bone.Transform.Position = new Vector3(40f, 3f, 0f);
        var (c, r) = skin.WorldBounds();
        Assert.True(Vector3.Distance(c, bone.Transform.Position) + MathF.Sqrt(0.75f) <= r + 1e-4f, $"{c} r {r}");
    }
}
