/*
 * Checks three scaling helpers: the head that swells per drop, the child part that sheds its
 * parents' scale, and the spine bone that grows by its rate. The head tests use the full BodyRig
 * with a saved count and wait for a one-second swell; the other two build a bare object and read
 * its scale straight after the call. The head's look follows from its count alone, so LookIs
 * derives the expected blend weights and scale from that number, while the hair weights come from
 * a table.
 */
using System.Numerics;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Game.Tests.Body;

public class HeadAndPartScalerTests
{
    static readonly Vector3 Scene = BodyRig.SceneHair;

    /// <summary>
    /// Up to a saved 3, the hair after one row is the starting hair of the next. A scene that
    /// starts at 4 shows its own hair, not the zeros that the fourth drop leaves while playing.
    /// </summary>
    public static TheoryData<float, Vector3, Vector3> HeadRows => new()
    {
        // saved count, hair shown when the scene starts, hair after one more drop on the head
        { 0f, Scene, new Vector3(60, 50, 20) },
        { 1f, new Vector3(60, 50, 20), new Vector3(90, 100, 100) },
        { 2f, new Vector3(90, 100, 100), new Vector3(100, 0, 0) },
        { 3f, new Vector3(100, 0, 0), Vector3.Zero },
        { 4f, Scene, Scene },      // the fifth drop changes nothing
    };

    static (float, float, float) Look(BodyRig rig) =>
        (rig.HeadMesh.GetBlendShapeWeight(0), rig.HeadMesh.GetBlendShapeWeight(1), rig.Head.Transform.LocalScale.X);

    static void HairIs(BodyRig rig, Vector3 hair)
    {
        for (int i = 0; i < 3; i++) Assert.Equal(hair[i], rig.HairMesh.GetBlendShapeWeight(i), 1e-3f);
    }

    /// <summary>
    /// A count of 2 means weights 20 and 50 and a scale of 1.25. X and Z are held equal; Y is not
    /// checked.
    /// </summary>
    static void LookIs(BodyRig rig, float count)
    {
        var (a, b, scale) = Look(rig);
        Assert.Equal(count * 10f, a, 1e-3f);
        Assert.Equal(count * 25f, b, 1e-3f);
        Assert.Equal(count * 0.125f + 1f, scale, 1e-4f);
        Assert.Equal(rig.Head.Transform.LocalScale.X, rig.Head.Transform.LocalScale.Z, 1e-6f);
    }

    [Theory]
    [MemberData(nameof(HeadRows))]
    public void The_head_shows_its_saved_count_and_swells_one_step_per_drop_up_to_4(float saved, Vector3 startHair, Vector3 hairAfter)
    {
        // A count of 0 is passed as null, so that row runs with no saved value at all.
        using var rig = new BodyRig(savedHead: saved > 0f ? saved : null);
        rig.Host.Step();
        LookIs(rig, saved);
        HairIs(rig, startHair);

        // On the head this call does the injection itself: it spends an injector, saves the count
        // and starts the swell. At 4 it still answers true, but spends nothing and leaves the
        // count alone.
        Assert.True(rig.HeadManager.CanInject());
        bool taken = saved < 4f;
        float count = taken ? saved + 1f : saved;
        Assert.Equal(taken ? 2f : 3f, rig.Market.totalInjector);
        // The default of -1 cannot be mistaken for a saved count, so a missing key fails the
        // check.
        Assert.Equal(count, rig.W.Prefs.GetFloat(SaveDataName.HEAD_STREOID_COUNT, -1f));
        Assert.Equal(count, rig.HeadManager.HeadStreoidCount);
        LookIs(rig, saved);            // the swell takes a second

        rig.Host.RunFor(1.05f);
        LookIs(rig, count);
        HairIs(rig, hairAfter);
    }

    [Fact]
    public void A_fresh_install_shows_an_unswollen_head_with_the_scenes_hair()
    {
        using var rig = new BodyRig();
        rig.Host.Step();
        // Starting a scene must not write the key; it appears with the first drop.
        Assert.False(rig.W.Prefs.HasKey(SaveDataName.HEAD_STREOID_COUNT));
        LookIs(rig, 0f);
        HairIs(rig, Scene);
    }

    [Theory]
    [InlineData(2f, 3f, 0.5f)]
    [InlineData(3f, 3f, 0.4f)]
    [InlineData(5f, 3f, 0.4f)]
    public void GrowArmParts_sheds_the_inherited_scale_then_adds_half_below_the_limit_and_0_4_from_it(float count, float limit, float step)
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Parent");
        // The parent's uneven scale multiplies the part's own, so its world scale is (2 × 1.5, 4 ×
        // 1, 0.5 × 1) = (3, 4, 0.5).
        parent.Transform.LocalScale = new Vector3(2f, 4f, 0.5f);
        var part = new SceneObject("Limb", parent.Transform).AddComponent<ChiledPartMultipler>();
        part.Transform.LocalScale = new Vector3(1.5f, 1f, 1f);
        host.Step();
        Assert.Equal(new Vector3(3f, 4f, 0.5f), part.wordScl);

        part.GrowArmParts(count, limit);
        // One divided by the parent's scale per axis; the part's own 1.5 is discarded. With a
        // count of 2 the step brings it to (1, 0.75, 2.5), with 3 or more to (0.9, 0.65, 2.4).
        var reset = new Vector3(0.5f, 0.25f, 2f);     // world scale 1 under this parent
        Assert.True(Vector3.Distance(reset + new Vector3(step), part.Transform.LocalScale) < 1e-5f, $"{part.Transform.LocalScale}");
    }

    [Fact]
    public void A_spine_bone_adds_its_growth_rate_times_the_level_at_once_each_time()
    {
        using var host = new HeadlessHost();
        var spine = new SceneObject("Spine").AddComponent<SpinePartController>(s => s.GrowthRate = new Vector3(0.1f, 0f, 0.2f));
        spine.GrowParts(2f);
        Assert.Equal(new Vector3(1.2f, 1f, 1.4f), spine.Transform.LocalScale);
        // The second call adds to the scale already reached: X goes 1.2 + 0.1 × 4 = 1.6 and Z 1.4
        // + 0.2 × 4 = 2.2. No frame is stepped, so the change has to be immediate.
        spine.GrowParts(4f);
        Assert.True(Vector3.Distance(new Vector3(1.6f, 1f, 2.2f), spine.Transform.LocalScale) < 1e-5f);
    }
}
