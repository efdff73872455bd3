/*
 * Loads shipped levels on a headless host with a 540 by 960 screen and measures the duel as the
 * main camera projects it. The nested Duel class sets up the scene, starts the approach and turns
 * world bounds, the badge and the interface into screen boxes with y up, so they can be compared
 * directly. The tests then run the host to a chosen moment, tap, and check that the boss stays
 * clear of the interface, stays large in flight and lands with its effects.
 */
using System.Numerics;
using SwoleSprint.Content.Levels;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Content.Tests.Finish;

/// <summary>
/// How the shipped levels film and dress their end, measured through the main camera's projection: the boss and
/// its badge in the open strip between the interface's top bar and the power card from the approach to the tap,
/// the thrown boss large in the frame all through its flight, and the smash that ends it.
/// </summary>
public class DuelFramingTests
{
    sealed class Duel : IDisposable
    {
        public readonly HeadlessHost Host = new(seed: 1);
        public readonly LevelScene Scene;
        readonly InterfaceBand _band = new();

        public Duel(int level)
        {
            // Set before the level loads, so that whatever is laid out during loading already sees
            // this size.
            Host.Input.ScreenSize = new Vector2(540f, 960f);
            // Filled in by the callback registered below, which has run once LoadNow and the steps
            // are done; until then it is null.
            LevelScene scene = null!;
            Host.World.Scenes.Register(level, $"Level {level}", world => scene = LevelScenes.Build(world, level)!);
            Host.World.Scenes.LoadNow(level);
            Host.Step(3);
            Scene = scene;
            Scene.Runner.Transform.Position = Scene.Finish.Transform.Position + new Vector3(0f, 0f, 1f);
            Scene.KeyWalls.Root.SetActive(true);
            Scene.End.Duel.Finish();
            _band.Watch(Host.World.FindObjectOfType<CanvasManager>()!.Owner);
        }

        public Camera Cam => Camera.Main!;
        public Vector2 Screen => Host.Input.ScreenSize;

        /// <summary>The screen box (y up) of everything under <paramref name="root"/> that draws, as the main camera sees it now.</summary>
        public Rect ScreenBox(SceneObject root)
        {
            // Posed as a window would have drawn them, blend shapes and all.
            foreach (var skin in root.GetComponentsInChildren<SkinnedMeshRenderer>()) skin.UpdatePose();
            // False means nothing under the root draws, so there would be no box to measure.
            Assert.True(RendererBounds.World(root, out var min, out var max));
            return Project(min, max);
        }

        /// <summary>
        /// Projects the eight corners of a world box and returns the screen rectangle around them.
        /// That rectangle is at least as large as the figure inside, so a clearance check on it
        /// errs on the strict side.
        /// </summary>
        public Rect Project(Vector3 min, Vector3 max)
        {
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (int i = 0; i < 8; i++)
            {
                // The three bits of i choose min or max per axis: i = 5 is binary 101, giving max
                // X, min Y and max Z.
                var p = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
                var s = Cam.WorldToScreenPoint(p);
                // A point behind the camera has no usable screen position and would spoil the
                // rectangle.
                Assert.True(s.Z > 0f, "a corner of the boss is behind the camera");
                x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y);
                x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
            }
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }

        /// <summary>The boss's badge where the label layout puts it, in screen pixels with y up.</summary>
        public Rect Badge()
        {
            var layout = new WorldTextLayout();
            layout.Run(RenderList.Of(Host.World).WorldTexts, Cam, Screen.X, Screen.Y);
            var badge = Scene.End.Boss.Owner.GetComponentInChildren<CharacterLevelController>()!.levelText;
            // Single throws if the layout dropped the badge or placed it twice.
            var placed = layout.Placed.Single(p => p.Label == badge).Box;
            // The layout counts y downward, so the box is flipped by its lower edge: on a 960 high
            // screen a YMax of 150 becomes Y = 810.
            return placed with { Y = Screen.Y - placed.YMax };
        }

        public IEnumerable<(string Name, Rect Box)> Interface() =>
            _band.Graphics.Where(g => InterfaceBand.Counts(g, Screen.Y)).Select(g => (g.Owner.Name, g.Rect.ScreenRect));

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Touching the screen's edge is allowed, leaving it is not. The moment goes into the messages
    /// to tell the three calls of a run apart.
    /// </summary>
    static void AssertClear(Duel d, string moment)
    {
        var boss = d.ScreenBox(d.Scene.End.Boss.Owner);
        var badge = d.Badge();
        foreach (var (what, r) in new[] { ("boss", boss), ("badge", badge) })
        {
            Assert.True(r.X >= 0f && r.Y >= 0f && r.XMax <= d.Screen.X && r.YMax <= d.Screen.Y, $"{moment}: the {what} {r} leaves the screen");
            foreach (var (name, ui) in d.Interface())
                Assert.False(WorldTextLayout.Overlap(r, ui), $"{moment}: the {what} {r} lies under '{name}' {ui}");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    [InlineData(17)]
    public void From_the_approach_to_the_tap_the_boss_and_its_badge_lie_clear_of_the_interface(int level)
    {
        using var d = new Duel(level);
        d.Host.RunFor(0.6f);
        AssertClear(d, "on the approach");
        // Asserted because RunUntil can give up: without an arrival, the next check would measure
        // the wrong moment.
        Assert.True(d.Host.RunUntil(() => ApproachDone(d), 600));
        d.Host.RunFor(1.5f);   // the camera settles
        AssertClear(d, "facing the boss");

        d.Host.Input.Press(0, d.Screen * 0.5f);
        d.Host.Step();
        d.Host.Input.Release(0);
        d.Host.RunFor(0.2f);
        AssertClear(d, "at the tap");
    }

    /// <summary>
    /// Compares distance along Z alone, the direction of the road; a sideways offset does not
    /// count.
    /// </summary>
    static bool ApproachDone(Duel d) =>
        MathF.Abs(d.Scene.Runner.Transform.Position.Z - d.Scene.End.Boss.Transform.Position.Z) < 4f;

    [Theory]
    [InlineData(1)]
    [InlineData(17)]
    public void The_thrown_boss_fills_at_least_a_seventh_of_the_view_all_through_its_flight(int level)
    {
        using var d = new Duel(level);
        d.Host.RunFor(2f);
        d.Host.Input.Press(0, d.Screen * 0.5f);
        d.Host.Step();
        d.Host.Input.Release(0);
        var duel = d.Scene.End.Duel;
        // ThrownAt is NaN until the throw. NaN equals nothing, itself included, so it takes IsNaN
        // to test for it.
        d.Host.RunUntil(() => !float.IsNaN(duel.ThrownAt), 600);
        d.Host.RunFor(1f);   // the blend into the flight camera
        var body = duel.BossRigid!;
        var launcher = d.Scene.End.Launcher;
        float smallest = float.MaxValue;
        bool landed = false;
        for (int i = 0; i < 60 * 6 && !landed; i++)
        {
            d.Host.Step();
            var box = d.ScreenBox(d.Scene.End.Boss.Owner);
            var centre = new Vector2(box.X + box.Width * 0.5f, box.Y + box.Height * 0.5f);
            // Only the middle of the box has to stay in view; its edges may leave the screen.
            Assert.True(centre.X > 0f && centre.X < d.Screen.X && centre.Y > 0f && centre.Y < d.Screen.Y, $"frame {i}: the boss {box} is out of the view");
            smallest = MathF.Min(smallest, box.Height / d.Screen.Y);
            // Needs both conditions: vertical speed is also close to zero at the top of the arc,
            // so the boss has to be near its target mark as well.
            landed = MathF.Abs(body.Position.Z - launcher.target!.Transform.Position.Z) <= 2.5f && MathF.Abs(body.Velocity.Y) < 0.5f;
        }
        // A seventh is about 0.143, so 0.15 is slightly stricter: 144 of the 960 pixels.
        Assert.True(smallest >= 0.15f, $"the boss shrank to {smallest:P0} of the view's height");
    }

    [Fact]
    public void The_smash_pauses_and_slows_the_game_pops_the_big_multiplier_and_raises_dust_where_the_boss_lands()
    {
        using var d = new Duel(1);
        d.Host.RunFor(2f);
        d.Host.Input.Press(0, d.Screen * 0.5f);
        d.Host.Step();
        d.Host.Input.Release(0);
        var show = FlightShow.Live!;
        var big = show.bigMultiplier!.Owner;
        var clock = d.Host.World.Clock;
        bool paused = false, slowed = false, shaken = false;
        for (int i = 0; i < 60 * 12 && !show.landingDust!.IsPlaying; i++)
        {
            d.Host.Step();
            // Pause, slow motion and shake pass within a few frames, so each is latched with |=
            // while the loop runs and checked afterwards.
            paused |= clock.Scale == DuelTuning.HitPauseScale;
            slowed |= clock.Scale == DuelTuning.FlightSlowScale;
            shaken |= CameraBrain.For(d.Host.World).IsShaking;
            // The big multiplier has to stay hidden until the first wall has been hit.
            if (show.WallsSeen == 0) Assert.False(big.ActiveSelf);
        }
        Assert.True(show.WallsSeen > 0 && paused && slowed && shaken, $"walls {show.WallsSeen}, paused {paused}, slowed {slowed}, shaken {shaken}");
        Assert.True(show.landingDust!.IsPlaying);
        Assert.True((show.landingDust.Transform.Position - d.Scene.End.Duel.BossRigid!.Position).Length() < 2f);
        d.Host.RunFor(1f);
        Assert.True(big.ActiveSelf);
        Assert.Equal("x" + ScoreText.Round(CanvasManager.instance.multi, 2), show.bigMultiplier.Value);
        // Time has to be back to normal a second after the landing, or the game would go on in
        // slow motion.
        Assert.Equal(1f, clock.Scale);

        // The win panel takes its place.
        d.Host.RunUntil(() => CanvasManager.instance.WinPanel!.ActiveInHierarchy, 60 * 10);
        Assert.False(big.ActiveSelf);
    }
}
