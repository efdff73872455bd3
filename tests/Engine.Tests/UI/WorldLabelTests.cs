/*
 * Checks how labels placed in the world are laid out on a 540 × 960 screen and how a camera is
 * placed so that a box fills a band of that screen. The label tests create texts at chosen depths,
 * run the layout once over the world's render list and inspect the placed results. The camera
 * tests apply the fitted position and aim to the same camera and project the box's corners back to
 * the screen. Layout results count y downwards while the camera's screen points count it upwards,
 * so comparisons between them flip one.
 */
using System.Numerics;

namespace SwoleSprint.Engine.Tests.UI;

/// <summary>World labels on the screen and the camera placement that fits a subject into a band of it.</summary>
public class WorldLabelTests
{
    sealed class Scene : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly Camera Cam;
        public readonly WorldTextLayout Layout = new();

        public Scene()
        {
            Host.Input.ScreenSize = new Vector2(540f, 960f);
            Cam = new SceneObject("Main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            Cam.Transform.Position = new Vector3(0f, 0f, -10f);
            Host.Step();   // the screen size reaches the world's input
        }

        /// <summary>
        /// Distance from the camera at z = -10 is what ranks labels here, so a smaller z means
        /// nearer. Labels with the same crowd name share one limit, crowdSize; a null crowd leaves
        /// a label out of any.
        /// </summary>
        public WorldText Label(string text, Vector3 at, float size = 0.5f, string? crowd = null, int crowdSize = 4) =>
            new SceneObject(text).AddComponent<WorldText>(t =>
            {
                t.Value = text;
                t.FontSize = size;
                t.BadgeColor = Color.White;
                t.Crowd = crowd;
                t.CrowdSize = crowdSize;
                t.Transform.Position = at;
            });

        /// <summary>
        /// The size passed in must match the screen size set in the constructor, or the layout and
        /// WorldToScreenPoint would disagree.
        /// </summary>
        public IReadOnlyList<PlacedText> Run()
        {
            Layout.Run(RenderList.Of(Host.World).WorldTexts, Cam, 540f, 960f);
            return Layout.Placed;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Badges_that_would_overlap_are_pushed_apart_the_nearer_keeping_its_place()
    {
        using var s = new Scene();
        var near = s.Label("Lv.6", new Vector3(0f, 0f, 0f));
        var far = s.Label("Lv.12", new Vector3(0.2f, 0.05f, 1f));
        var third = s.Label("Lv.3", new Vector3(-0.1f, 0.1f, 2f));
        var placed = s.Run();

        Assert.Equal(3, placed.Count);
        // Compares each pair once. The three anchors lie so close together that the boxes would
        // overlap without the layout's help.
        for (int i = 0; i < placed.Count; i++)
            for (int j = i + 1; j < placed.Count; j++)
                Assert.False(WorldTextLayout.Overlap(placed[i].Box, placed[j].Box), $"{placed[i].Label.Value} covers {placed[j].Label.Value}");
        var sp = s.Cam.WorldToScreenPoint(near.Anchor);
        // The nearest badge must stay within half a pixel of its projected anchor; the others are
        // the ones that move.
        var mine = placed.Single(p => p.Label == near);
        Assert.Equal(sp.X, mine.Centre.X, 0.5f);
        Assert.Equal(960f - sp.Y, mine.Centre.Y, 0.5f);
        Assert.True(placed.Single(p => p.Label == far).Centre.Y < mine.Centre.Y);   // moved up, y down the screen
    }

    [Fact]
    public void A_label_right_in_front_of_the_camera_is_capped_and_only_the_nearest_of_a_crowd_show()
    {
        using var s = new Scene();
        var close = s.Label("Lv.18", new Vector3(0f, 0.6f, -8f), size: 1f);
        // Depth grows by 3 with i, so x0, x1 and x2 at z = 5, 8 and 11 are the nearest three. X
        // cycles through -3, -1, 1 and 3 while y climbs by 0.6, which spreads them out.
        for (int i = 0; i < 10; i++) s.Label("x" + i, new Vector3(-3f + i % 4 * 2f, -2f + i * 0.6f, 5f + i * 3f), crowd: "walls", crowdSize: 3);
        var placed = s.Run();

        // The label is only 2 units from the camera, so its projected size exceeds the cap and the
        // height becomes exactly the allowed share of the screen.
        Assert.Equal(960f * s.Layout.MaxHeightShare, placed.Single(p => p.Label == close).Pixels, 0.01f);
        var shown = placed.Where(p => p.Label.Crowd == "walls").Select(p => p.Label.Value).ToArray();
        Assert.Equal(["x0", "x1", "x2"], shown);
    }

    [Fact]
    public void A_crowd_label_over_a_badge_gives_way_instead_of_stacking()
    {
        using var s = new Scene();
        var badge = s.Label("Lv.18", new Vector3(0f, 0f, 0f));
        // Lies straight behind the badge and is dropped, while x1.5 stands clear to the side and
        // stays. Two labels are below the crowd limit of 4, so the overlap alone removes it.
        s.Label("x1.25", new Vector3(0f, 0f, 3f), crowd: "walls");
        s.Label("x1.5", new Vector3(2.5f, 0f, 3f), crowd: "walls");
        var placed = s.Run();
        Assert.Equal(["Lv.18", "x1.5"], placed.Select(p => p.Label.Value).ToArray());
    }

    /// <summary>
    /// Each row holds the box's lowest and highest corner, then the band's top and bottom as shares
    /// of the screen height counted from the top.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, float> Subjects() => new()
    {
        { new Vector3(-1f, 0f, 0f), new Vector3(1f, 4f, 1f), 0.16f, 0.64f },     // a boss under a top bar, over a card
        { new Vector3(-2f, 0f, -4f), new Vector3(2f, 6f, 2f), 0.2f, 0.55f },     // boss and runner, deep
        { new Vector3(-0.5f, 30f, 10f), new Vector3(0.5f, 31f, 11f), 0.28f, 0.62f },
    };

    [Theory]
    [MemberData(nameof(Subjects))]
    public void A_fitted_camera_shows_every_corner_of_the_box_inside_the_band(Vector3 min, Vector3 max, float top, float bottom)
    {
        using var s = new Scene();
        var forward = Vector3.Normalize(new Vector3(-2.5f, -3.5f, 8f));
        var (position, aim) = FrameFit.Fit(min, max, forward, 60f, 540f / 960f, top, bottom);
        s.Cam.Transform.Position = position;
        s.Cam.Transform.Rotation = MathEx.LookRotation(aim - position);
        // Both start at the opposite extreme, so the first corner replaces them.
        float highest = 1f, lowest = 0f;
        for (int i = 0; i < 8; i++)
        {
            var sp = s.Cam.WorldToScreenPoint(Corner(min, max, i));
            // Flips the upward pixel count: sp.Y = 720 gives 1 - 0.75 = 0.25, a quarter of the way
            // down.
            float y = 1f - sp.Y / 960f;   // share from the top
            Assert.InRange(y, top - 0.01f, bottom + 0.01f);
            Assert.InRange(sp.X, 0f, 540f);
            highest = MathF.Min(highest, y);
            lowest = MathF.Max(lowest, y);
        }
        // It fills the band (or the width) rather than sitting small inside it.
        float wide = Enumerable.Range(0, 8).Max(i => MathF.Abs(s.Cam.WorldToScreenPoint(Corner(min, max, i)).X - 270f)) / 270f;
        // Either limit may stop the camera coming closer, so one suffices. For the band 0.16 to
        // 0.64 the corners must span more than 0.9 × 0.48 = 0.432 of the height, or one must lie
        // over 0.85 × 270 = 229.5 pixels from the centre line.
        Assert.True(lowest - highest > (bottom - top) * 0.9f || wide > 0.85f, $"the box spans {highest:F2}..{lowest:F2} of a band {top}..{bottom}, {wide:P0} of the half width");
    }

    /// <summary>
    /// The three low bits of i choose max over min for X, Y and Z, so 0 to 7 yields each corner
    /// once; i = 5 gives max X, min Y, max Z.
    /// </summary>
    static Vector3 Corner(Vector3 min, Vector3 max, int i) =>
        new((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
}
