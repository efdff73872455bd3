/*
 * Pins the easing curves by properties and by sample points. Every ease must run from 0 to 1, the
 * in-out ones must cross the middle at half time, and chosen in-eases must mirror their out-eases.
 * The theory data is read from the `Ease` enum, so a newly added value is tested without touching
 * this code.
 */
using SwoleSprint.Engine;

namespace SwoleSprint.Engine.Tests.Tweening;

public class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 1e-5f);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 1e-5f);
    }

    public static TheoryData<Ease> InOutEases()
    {
        var data = new TheoryData<Ease>();
        // Picks eases by name, so an in-out ease named without this prefix would escape the
        // halfway test.
        foreach (var e in Enum.GetValues<Ease>())
            if (e.ToString().StartsWith("InOut", StringComparison.Ordinal)) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(InOutEases))]
    public void In_out_eases_are_halfway_at_half_time(Ease ease) =>
        Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 1e-5f);

    /// <summary>
    /// The values follow from the usual formulas: OutQuad at 0.5 is 1 - 0.5² = 0.75, InCirc at 0.6
    /// is 1 - √(1 - 0.36) = 0.2, and InBounce at 0.5 is 1 minus OutBounce's 0.765625.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    public void Mid_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-5f);

    [Theory]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    public void Overshooting_eases_pass_beyond_the_end_on_the_way(Ease ease)
    {
        float max = 0f;
        // Samples 101 points, since the endpoints alone could not show an overshoot.
        for (int i = 0; i <= 100; i++) max = MathF.Max(max, Easing.Evaluate(ease, i / 100f));
        Assert.True(max > 1.05f, $"{ease} peaks at {max}");
    }

    [Fact]
    public void In_eases_mirror_out_eases()
    {
        // The rule is in(t) = 1 - out(1 - t). For quad at 0.25 that is 0.0625 = 1 - 0.9375.
        foreach (var (inEase, outEase) in new[] { (Ease.InQuad, Ease.OutQuad), (Ease.InBack, Ease.OutBack), (Ease.InElastic, Ease.OutElastic), (Ease.InBounce, Ease.OutBounce) })
            for (float t = 0.05f; t < 1f; t += 0.1f)
                Assert.Equal(1f - Easing.Evaluate(outEase, 1f - t), Easing.Evaluate(inEase, t), 1e-4f);
    }
}
