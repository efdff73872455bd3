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
            Assert.Equal(CharacterFactory.FarLevels.Length, r.FarLevels.Count);
            var nearer = full;
            foreach (var (made, distance) in r.FarLevels)
            {
                var far = made.Value;
                Assert.True(far.Triangles.Length < nearer.Triangles.Length * (nearer == full ? most : 0.9f), $"{full.Name}: {far.Triangles.Length / 3} of {nearer.Triangles.Length / 3} triangles");
                Assert.Equal(full.BlendShapes.Select(s => s.Name), far.BlendShapes.Select(s => s.Name));
                Assert.Equal(full.BindPoses, far.BindPoses);
                Assert.Equal(full.BoneWeights.Length == full.VertexCount, far.BoneWeights.Length == far.VertexCount);
                Assert.True(distance is > 5f and < 100f);
                nearer = far;
            }
        }

        // The farthest twin is a few dozen pixels tall: no veins at all, but still a body with hands and shoes.
        Assert.Equal(0, rig.Veins.FarLevels[^1].Mesh.VertexCount);
        Assert.True(rig.Muscles.FarLevels[^1].Mesh.Triangles.Length / 3 > 300);

        // Both meshes of a swollen arm swell by about as much (the far one is coarser, so roughly).
        var body = rig.Muscles;
        float Reach(Vector3[] v) => v.Max(p => MathF.Abs(p.X));
        float fullBefore = Reach(body.GetMorph().Vertices), farBefore = Reach(body.GetMorphAt(2).Vertices);
        int version = body.MorphVersionAt(2);
        body.SetBlendShapeWeight(BodyShapes.RightArm, 100f);
        float fullGrowth = Reach(body.GetMorph().Vertices) - fullBefore, farGrowth = Reach(body.GetMorphAt(2).Vertices) - farBefore;
        Assert.True(fullGrowth > 0.02f, $"the arm grew {fullGrowth}");
        Assert.InRange(farGrowth, fullGrowth * 0.7f, fullGrowth * 1.3f);
        Assert.Equal(version + 1, body.MorphVersionAt(2));
        body.GetMorphAt(2);
        Assert.Equal(version + 1, body.MorphVersionAt(2));
    }

    [Fact]
    public void Far_meshes_are_made_only_when_a_renderer_prepares_to_draw_them()
    {
        // A look no other test builds, so its far meshes cannot have been made already.
        var rig = Build(CharacterBlueprint.Enemy(3) with { Shirt = new Color(0.11f, 0.83f, 0.47f) });
        Assert.All(rig.Muscles.FarLevels, l => Assert.False(l.Made.IsValueCreated, "a headless build made a far mesh"));
        rig.Muscles.PrepareFarLevels();
        Assert.All(rig.Muscles.FarLevels, l => Assert.True(l.Made.IsValueCreated));
        Assert.True(rig.Muscles.MeshAt(2)!.VertexCount > 0);
    }

    [Fact]
    public void Characters_of_one_look_share_their_meshes_and_material()
    {
        var a = Build(CharacterBlueprint.Enemy(2));
        var b = Build(CharacterBlueprint.Enemy(2));
        Assert.Same(a.Muscles.SharedMesh, b.Muscles.SharedMesh);
        Assert.Same(a.Muscles.MeshAt(1), b.Muscles.MeshAt(1));
        Assert.Same(a.Hair.SharedMesh, b.Hair.SharedMesh);
        Assert.Same(a.Muscles.SharedMaterial, b.Muscles.SharedMaterial);
        Assert.NotSame(a.Muscles.SharedMaterial, Build(CharacterBlueprint.Boss()).Muscles.SharedMaterial);

        // Another shirt on the same build: its own meshes and colours over the same arrays and shapes.
        var other = Build(CharacterBlueprint.Enemy(2) with { Shirt = new Color(0.9f, 0.2f, 0.6f) });
        foreach (var (mine, theirs) in new[] { (a.Muscles, other.Muscles), (a.Veins, other.Veins), (a.HeadMesh, other.HeadMesh), (a.Hair, other.Hair) })
            for (int level = 0; level <= mine.FarLevels.Count; level++)
            {
                mine.PrepareFarLevels();
                theirs.PrepareFarLevels();
                Mesh m = mine.MeshAt(level)!, t = theirs.MeshAt(level)!;
                Assert.NotSame(m, t);
                Assert.Same(m.Vertices, t.Vertices);
                Assert.Same(m.Triangles, t.Triangles);
                Assert.Equal(m.BlendShapes, t.BlendShapes);
            }
        Assert.NotEqual(a.Muscles.SharedMesh!.Colors, other.Muscles.SharedMesh!.Colors);
    }
}

/// <summary>How a coarse tube keeps its painted lines sharp.</summary>
public class LoftDetailTests
{
    static Loft Tube() => new()
    {
        Rings = 20,
        Segments = 12,
        Centre = t => new Vector3(0f, t, 0f),
        Section = (t, th) => new Vector2(MathF.Cos(th), MathF.Sin(th)) * 0.1f,
        Weight = (t, th) => default,
        Paint = (t, th) => t < 0.3f ? Region.Shirt : Region.Skin,
    };

    static (float Y, Region Paint)[] Rings(float detail)
    {
        var d = new Draft(0);
        Tube().Build(d, -1, detail);
        return d.V.Select((v, i) => (MathF.Round(v.Y, 5), d.R[i])).Distinct().OrderBy(r => r.Item1).ToArray();
    }

    [Fact]
    public void A_coarse_tube_has_a_close_pair_of_rings_at_each_change_of_paint_and_the_full_one_is_even()
    {
        var full = Rings(1f);
        Assert.Equal(Enumerable.Range(0, 20).Select(i => MathF.Round(i / 19f, 5)), full.Select(r => r.Y));

        var coarse = Rings(0.3f);
        Assert.Equal(0f, coarse[0].Y);
        Assert.Equal(1f, coarse[^1].Y);
        Assert.All(coarse, r => Assert.Equal(r.Y < 0.3f ? Region.Shirt : Region.Skin, r.Paint));
        // The paint changes between two rings at most a hundredth apart; no sliver of a band lies beside them.
        int last = Array.FindLastIndex(coarse, r => r.Paint == Region.Shirt);
        Assert.InRange(coarse[last + 1].Y - coarse[last].Y, 0.005f, 0.02f);
        var gaps = coarse.Zip(coarse.Skip(1), (a, b) => b.Y - a.Y).Where((g, i) => i != last);
        Assert.All(gaps, g => Assert.True(g > 0.05f, $"a gap of {g} between rings"));
    }
}
