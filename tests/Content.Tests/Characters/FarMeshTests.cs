using System.Numerics;
using SwoleSprint.Content.Characters;
using SwoleSprint.Engine;

namespace SwoleSprint.Content.Tests.Characters;

/// <summary>The coarse twins drawn for far characters: the same bones and shapes, a fraction of the triangles.</summary>
public class FarMeshTests : RigKit
{
    [Fact]
    public void Far_meshes_share_bones_and_shapes_and_swell_like_the_full_ones()
    {
        var rig = Build(CharacterBlueprint.Enemy(1));
        // Veins are strips: half the samples along them is half the triangles.
        foreach (var (r, most) in new[] { (rig.Muscles, 0.4f), (rig.HeadMesh, 0.4f), (rig.Hair, 0.4f), (rig.Veins, 0.55f) })
        {
            var full = r.SharedMesh!;
            var far = r.FarMesh!;
            Assert.True(far.Triangles.Length < full.Triangles.Length * most, $"{full.Name}: {far.Triangles.Length / 3} of {full.Triangles.Length / 3} triangles");
            Assert.Equal(full.BlendShapes.Select(s => s.Name), far.BlendShapes.Select(s => s.Name));
            Assert.Equal(full.BindPoses, far.BindPoses);
            Assert.Equal(full.BoneWeights.Length == full.VertexCount, far.BoneWeights.Length == far.VertexCount);
            Assert.True(r.FarDistance is > 5f and < 100f);
        }

        // Both meshes of a swollen arm swell by about as much (the far one is coarser, so roughly).
        var body = rig.Muscles;
        float Reach(Vector3[] v) => v.Max(p => MathF.Abs(p.X));
        float fullBefore = Reach(body.GetMorph().Vertices), farBefore = Reach(body.GetFarMorph().Vertices);
        int version = body.FarMorphVersion;
        body.SetBlendShapeWeight(BodyShapes.RightArm, 100f);
        float fullGrowth = Reach(body.GetMorph().Vertices) - fullBefore, farGrowth = Reach(body.GetFarMorph().Vertices) - farBefore;
        Assert.True(fullGrowth > 0.02f, $"the arm grew {fullGrowth}");
        Assert.InRange(farGrowth, fullGrowth * 0.7f, fullGrowth * 1.3f);
        Assert.Equal(version + 1, body.FarMorphVersion);
        body.GetFarMorph();
        Assert.Equal(version + 1, body.FarMorphVersion);
    }

    [Fact]
    public void Characters_of_one_look_share_their_meshes_and_material()
    {
        var a = Build(CharacterBlueprint.Enemy(2));
        var b = Build(CharacterBlueprint.Enemy(2));
        Assert.Same(a.Muscles.SharedMesh, b.Muscles.SharedMesh);
        Assert.Same(a.Muscles.FarMesh, b.Muscles.FarMesh);
        Assert.Same(a.Hair.SharedMesh, b.Hair.SharedMesh);
        Assert.Same(a.Muscles.SharedMaterial, b.Muscles.SharedMaterial);
        Assert.NotSame(a.Muscles.SharedMaterial, Build(CharacterBlueprint.Boss()).Muscles.SharedMaterial);
    }
}
