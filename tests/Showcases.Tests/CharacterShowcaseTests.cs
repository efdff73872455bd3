/*
 * Loads the character scene into a headless host and checks its figures, labels and camera tour
 * from scene data. The static part comes first: blend shape weights per level, the head runners,
 * and one label per animated figure. The tour is then stepped through all its shots, and last it
 * is held on one shot so the clip runner can play for a while. That order matters, since holding
 * the tour earlier would stop the shots from changing.
 */
using SwoleSprint.Content.Characters;
using SwoleSprint.Engine;

namespace SwoleSprint.Showcases.Tests;

/// <summary>The character showcase without a window: everything it shows is there as data.</summary>
public class CharacterShowcaseTests
{
    [Fact]
    public void The_showcase_shows_every_level_look_and_badge_and_tours_the_clips()
    {
        using var host = new HeadlessHost(seed: 5);
        var idx = ShowcaseRegistry.RegisterAll(host.World.Scenes);
        host.World.Scenes.LoadNow(idx["character"]);
        host.Step(3);

        foreach (var (level, muscles, veins) in CharacterShowcase.Levels)
        {
            var root = host.World.FindObject(CharacterShowcase.LevelRunnerName + level)!;
            var body = root.Transform.Find("Body")!.Owner.GetComponent<SkinnedMeshRenderer>()!;
            var vein = root.Transform.Find("Veins")!.Owner.GetComponent<SkinnedMeshRenderer>()!;
            for (int part = 0; part < BodyShapes.PartCount; part++)
            {
                Assert.Equal(muscles, body.GetBlendShapeWeight(part));
                Assert.Equal(veins, vein.GetBlendShapeWeight(part));
            }
        }
        var heads = Enumerable.Range(0, 5).Select(c => host.World.FindObject(CharacterShowcase.HeadRunnerName + c)!.Transform.Find(BoneNames.Hips)!).ToArray();
        Assert.Equal(5, heads.Length);

        var rigs = host.World.FindObjectsOfType<Animator>();
        // The groups add up to 18 figures, and the next check wants exactly one level label for
        // each of them.
        Assert.Equal(4 + 2 + 5 + 3 + 1 + 3, rigs.Count);
        var labels = RenderList.Of(host.World).WorldTexts.Where(t => t.Value.StartsWith("Lv.")).ToList();
        Assert.Equal(rigs.Count, labels.Count);

        // The tour: each shot shows its group alone, and the clip runner goes through its moves and strikes.
        var tour = host.World.FindObjectOfType<CameraTour>()!;
        var clips = host.World.FindObjectOfType<ClipTour>(includeInactive: true)!;
        var shots = new HashSet<int>();
        for (int i = 0; i < tour.FramesPerShot * tour.Cameras.Count; i += 20)
        {
            host.Step(20);
            shots.Add(tour.Current);
            // Shots can share a group, so duplicates are dropped before counting. A shot without a
            // group shows all of them; any other shows one.
            var groups = tour.Groups.Where(g => g != null).Distinct().ToList();
            int shown = groups.Count(g => g!.ActiveSelf);
            Assert.Equal(tour.Groups[tour.Current] == null ? groups.Count : 1, shown);
        }
        Assert.Equal(tour.Cameras.Count, shots.Count);
        tour.FramesPerShot = int.MaxValue;   // stay on the line-up, where the clip runner is shown
        host.Step();
        host.RunFor(40f);
        // More than 20 moves in 40 s means under two seconds per move on average.
        Assert.True(clips.Step > 20, $"the clip tour made {clips.Step} moves");
        Assert.True(clips.Hits >= 6, $"its strikes landed {clips.Hits} times");
    }
}
