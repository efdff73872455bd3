/*
 * Checks that a panel under a canvas shrinks to the part of the screen left inside the insets, and
 * that negative insets are refused. Screen size and insets are set first, because the panel is
 * fitted while its component is being added and no frame follows.
 */
using System.Numerics;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Game.Tests.Runtime;

public class SafeAreaDetectionTests
{
    [Theory]
    // screen, insets (left, bottom, right, top)
    [InlineData(1080, 2340, 0, 102, 0, 132)]
    [InlineData(2340, 1080, 132, 63, 132, 0)]
    [InlineData(1080, 1920, 0, 0, 0, 0)]
    public void The_panel_fills_exactly_the_safe_area(float w, float h, float left, float bottom, float right, float top)
    {
        using var host = new HeadlessHost();
        host.Input.ScreenSize = new Vector2(w, h);
        host.Step();
        Screen.SetSafeAreaInsets(host.World, left, bottom, right, top);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = new SceneObject("Safe Panel", canvas.Transform);
        var rect = panel.AddComponent<RectTransform>(r => r.Stretch());
        var fit = panel.AddComponent<SafeAreaDetection>();

        // For 1080 × 2340 with 102 below and 132 above, the area is 2106 high, and the anchors run
        // from 102 ÷ 2340 ≈ 0.044 to 2208 ÷ 2340 ≈ 0.944.
        var expected = new Rect(left, bottom, w - left - right, h - bottom - top);
        Assert.Equal(expected, fit.SafeArea);
        Assert.Equal(new Vector2(left / w, bottom / h), rect.AnchorMin);
        Assert.Equal(new Vector2((w - right) / w, (h - top) / h), rect.AnchorMax);
        var r = rect.ScreenRect;
        // Compared with a tolerance, since turning anchor fractions back into pixels can round.
        Assert.True(MathF.Abs(r.X - expected.X) < 0.01f && MathF.Abs(r.Y - expected.Y) < 0.01f &&
                    MathF.Abs(r.Width - expected.Width) < 0.01f && MathF.Abs(r.Height - expected.Height) < 0.01f, $"{r}");
    }

    [Fact]
    public void Insets_cannot_be_negative()
    {
        using var host = new HeadlessHost();
        Assert.Throws<ArgumentOutOfRangeException>(() => Screen.SetSafeAreaInsets(host.World, -1, 0, 0, 0));
    }
}
