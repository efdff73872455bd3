/*
 * Builds one level that holds every kind of section and item, then checks the scene that
 * LevelBuilder makes of it: tags and layers, ray hits, fall zones, jump points, the finish and the
 * wiring of the managers. LevelFixture reads the JSON, registers a scene that calls the builder,
 * loads it and steps three frames, so tests see a level that is already running. LevelScenesTests
 * works a stage higher, with a private copy of the shipped level files, and checks how scenes
 * report a broken file and how scene 0 opens the saved level.
 */
using System.Text;
using System.Numerics;
using SwoleSprint.Content.Levels;
using SwoleSprint.Engine;
using SwoleSprint.Game;
using static SwoleSprint.Game.TrackTuning;
using static SwoleSprint.Game.FinishTuning;

namespace SwoleSprint.Content.Tests.Levels;

/// <summary>A level with one of everything, built into a headless scene.</summary>
public sealed class LevelFixture : IDisposable
{
    /// <summary>
    /// Many expected numbers below come from this text. Section lengths add up along z: the first
    /// gap spans 30 to 38, the second 60 to 68, ice 90 to 106, walls 118 to 138, the pole 150 to
    /// 160, the edges 180 to 194, and the track ends at 220. The floor goes from 0 to 1 at the
    /// second gap and down to -1 over the ice. Changing a length or the order of items moves these
    /// values and breaks tests that name them.
    /// </summary>
    public const string Json = """
        {
          "format": 1,
          "name": "Everything",
          "track": [
            { "type": "straight", "length": 30 },
            { "type": "gap", "length": 8 },
            { "type": "straight", "length": 22 },
            { "type": "gap", "length": 8, "rise": 1 },
            { "type": "straight", "length": 22 },
            { "type": "ice", "length": 16, "drop": 2 },
            { "type": "straight", "length": 12 },
            { "type": "walls", "length": 20 },
            { "type": "straight", "length": 12 },
            { "type": "pole", "length": 10, "x": 1 },
            { "type": "straight", "length": 20 },
            { "type": "edges", "length": 14, "left": 2.5 },
            { "type": "straight", "length": 26 }
          ],
          "items": [
            { "type": "GreenPoint", "z": 10, "x": -1.5, "count": 3 },
            { "type": "GreenPointBig", "z": 16, "x": 1.5 },
            { "type": "Gem", "z": 20 },
            { "type": "GemBig", "z": 22, "x": 2 },
            { "type": "rope", "z": 28, "land": 43, "x": -1 },
            { "type": "Chicken", "z": 50, "x": -2 },
            { "type": "Block", "z": 52, "x": 1.5 },
            { "type": "box", "z": 55, "x": -2 },
            { "type": "ramp", "z": 57, "land": 74 },
            { "type": "fan", "z": 72, "land": 86, "wall": true },
            { "type": "enemy", "z": 100, "x": -1, "level": 2 },
            { "type": "enemy", "z": 110, "x": 1.5, "level": 9, "runForward": true, "look": "purple", "idle": 2 }
          ],
          "end": {
            "boss": { "level": 33, "distance": 12 },
            "markSpacing": 2.5,
            "bricks": [ { "mark": 3, "rate": 1.5 }, { "mark": 8, "rate": 3, "gold": true } ]
          }
        }
        """;

    /// <summary>
    /// Field initialisers run before the constructor body, so the host and the parsed file are
    /// ready when the scene is registered.
    /// </summary>
    public readonly HeadlessHost Host = new(seed: 5);
    public readonly LevelFile File = LevelFileReader.Read(Json, "Everything.json");
    /// <summary>
    /// Set by the scene callback while LoadNow runs; it is null before that.
    /// </summary>
    public LevelScene Level = null!;

    /// <param name="saved">Progress stored before the level loads, as the laboratory would leave it.</param>
    public LevelFixture(Action<PreferenceStore>? saved = null)
    {
        saved?.Invoke(Host.World.Prefs);
        Host.World.Scenes.Register(1, "Everything", w => Level = LevelBuilder.Build(w, 1, File));
        Host.World.Scenes.LoadNow(1);
        Host.Step(3);
    }

    public World World => Host.World;

    /// <summary>
    /// Includes inactive objects, because the spare runner variants, key walls and other hidden
    /// parts must be checked too.
    /// </summary>
    public IEnumerable<T> All<T>() where T : class => World.FindObjectsOfType<T>(includeInactive: true);

    /// <summary>
    /// Single throws when no piece or more than one matches, so using this also proves that the
    /// level holds exactly one such piece.
    /// </summary>
    public T Piece<T>(Func<T, bool>? which = null) where T : Component => Level.Pieces.OfType<T>().Single(p => which?.Invoke(p) ?? true);

    public void Dispose() => Host.Dispose();
}

/// <summary>Records what its object's colliders meet.</summary>
public sealed class ContactProbe : Component
{
    /// <summary>
    /// One entry per contact begun, so a tag repeats when several of its triggers are met.
    /// </summary>
    public readonly List<string> Tags = new();

    protected override void OnTriggerEnter(Collider other) => Tags.Add(other.Owner.Tag);
}

/// <summary>
/// Every test here builds its own LevelFixture and disposes it, so stepping or changing the scene
/// does not carry over to the next one.
/// </summary>
public class LevelBuilderTests
{
    [Fact]
    public void The_road_is_built_in_short_stretches_so_what_lies_behind_the_camera_is_left_out()
    {
        using var f = new LevelFixture();
        // The "Road End" prefix is cut out because those objects would also match "Road".
        var road = f.All<MeshRenderer>().Where(r => r.Owner.Name.StartsWith("Road") && !r.Owner.Name.StartsWith("Road End")).ToList();
        // About 250 m of track with its finish: stretches of at most 30 m between piece centres, a few tens of metres
        // long each; only a piece longer than that on its own (the finish's long boxes) makes a longer one.
        Assert.InRange(road.Count, 6, 40);
        foreach (var r in road)
        {
            var (_, radius) = r.WorldBounds();
            // A mesh reaching 40 m or more passes only with at most 96 vertices. That lets a long
            // but simple piece through, while many pieces merged into one long stretch fail.
            Assert.True(radius < 40f || r.Mesh!.VertexCount <= 4 * 24, $"{r.Owner.Name}: {r.Mesh!.VertexCount} vertices reach {radius:0} m from its centre");
        }
    }

    [Fact]
    public void The_track_carries_the_tags_and_layers_the_subsystems_test_for()
    {
        using var f = new LevelFixture();
        var colliders = f.All<Collider>().ToList();

        foreach (var tag in new[] { GameTags.GreenPoint, GameTags.GreenPointBig, GameTags.Gem, GameTags.GemBig, GameTags.Chicken, GameTags.Block, GameTags.Down })
        {
            var tagged = colliders.Where(c => c.Owner.Tag == tag).ToList();
            // Checked first because Assert.All passes on an empty list, which would hide a tag
            // that is missing altogether.
            Assert.True(tagged.Count > 0, $"nothing is tagged \"{tag}\"");
            Assert.All(tagged, c => Assert.True(c.IsTrigger, $"{c} is not a trigger"));
        }
        // The single GreenPoint item has a count of 3 and must give three separate triggers.
        Assert.Equal(3, colliders.Count(c => c.Owner.Tag == GameTags.GreenPoint));

        // Layer 12 holds the solid side boundaries and lane walls, and nothing the hub's enemy rays want.
        var sides = colliders.Where(c => c.Owner.Layer == GameLayers.Side).ToList();
        Assert.Contains(sides, c => c.Owner.Name == "Lane Wall");
        Assert.All(sides, c => Assert.False(c.IsTrigger));
        // 4096 is 1 << 12, the bit of layer 12 alone.
        Assert.Equal(4096, GameLayers.SideMask);

        // An enemy's trigger and its ragdoll's parts carry its tag and the ray layer: a ray that meets any of them finds its controller.
        EnemyController? Of(Collider c) => c.Owner.GetComponentInParent<EnemyController>();
        var enemies = colliders.Where(c => c.Owner.Tag == GameTags.Enemy).ToList();
        // An enemy has several tagged colliders, so controllers are counted rather than colliders:
        // two, as in the file.
        Assert.Equal(2, enemies.Select(Of).Distinct().Count());
        Assert.All(enemies, c => Assert.NotNull(Of(c)));
        Assert.All(enemies, c => Assert.NotEqual(0, GameLayers.EnemyMask & (1 << c.Owner.Layer)));
        // Bodies on the knocked-out layer fall outside the enemy mask, so a ray cast with it
        // passes them by.
        Assert.Equal(0, GameLayers.EnemyMask & (1 << GameLayers.KnockedOut));
        Assert.Equal(0, GameLayers.EnemyMask & GameLayers.SideMask);
        var boss = colliders.Where(c => c.Owner.Tag == GameTags.Boss).ToList();
        Assert.True(Assert.Single(boss.Select(Of).Distinct())!.isBoss);
        // Three variants carry the tag; the selector shows one.
        Assert.Equal(f.Level.Variants, colliders.Where(c => c.Owner.Tag == GameTags.Player).Select(c => c.Owner));
        Assert.Same(f.Level.Variants[0], f.Level.Runner);

        // Every trigger stays out of the hub's rays.
        Assert.All(colliders.Where(c => c.IsTrigger && c.Owner.Tag is not (GameTags.Enemy or GameTags.Boss)),
            c => Assert.Equal(0, (GameLayers.EnemyMask | GameLayers.SideMask) & (1 << c.Owner.Layer)));
    }

    [Fact]
    public void The_side_check_from_the_start_finds_the_bounds_and_lane_walls_stop_the_wall_rays()
    {
        using var f = new LevelFixture();
        // The rays start from the runner's own "Ray Pos" child, so a child that was moved or
        // renamed shows up here.
        var rayPos = f.Level.Runner.Transform.Find("Ray Pos")!.Position;
        Assert.True(Physics.Raycast(rayPos, Vector3.UnitX, out var right, 10f, GameLayers.SideMask));
        Assert.True(Physics.Raycast(rayPos, -Vector3.UnitX, out var left, 10f, GameLayers.SideMask));
        Assert.Equal(SideBound, right.Point.X, 3);
        Assert.Equal(-SideBound, left.Point.X, 3);

        // Inside the walls section, a runner 0.75 from the lane wall's face sees it; one further off does not.
        var walls = f.File.Track.Single(s => s.Kind == SectionKind.Walls);
        // The face is half the wall's thickness from x = 0. A ray of 0.75 from 0.7 away ends 0.05
        // inside the wall; from 0.8 away it stops 0.05 short.
        float y = walls.FloorY + RayPos.Y, z = walls.Z + walls.Length * 0.5f, face = LaneWallThickness * 0.5f;
        Assert.True(Physics.Raycast(new Vector3(-face - 0.7f, y, z), Vector3.UnitX, 0.75f, GameLayers.SideMask));
        Assert.False(Physics.Raycast(new Vector3(-face - 0.8f, y, z), Vector3.UnitX, 0.75f, GameLayers.SideMask));
    }

    /// <summary>
    /// The first gap spans z 30 to 38, so 37.4 and 38.6 sit 0.6 either side of its far edge. The
    /// edges section spans 180 to 194, and its cut on the left falls between x = -0.95 and x =
    /// -1.1; at z = 179 the road is still full width.
    /// </summary>
    public static TheoryData<string, float, float, bool> Footing() => new()
    {
        // where, z, x, does a runner standing there meet a "Down" zone
        { "road before the rope's gap", 29f, 0f, false },
        { "over the gap", 34f, 0f, true },
        { "over the gap near its far edge", 37.4f, 2f, true },
        { "road after the gap", 38.6f, 0f, false },
        { "on the edge's road, middle inside", 187f, -0.95f, false },
        { "middle past the cut edge", 187f, -1.1f, true },
        { "beside the cut, before the section", 179f, -2.5f, false },
        { "on the pole", 155f, 1f, false },
        { "at the finish", 219f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(Footing))]
    public void A_runner_meets_a_fall_zone_once_its_middle_is_over_a_hole(string where, float z, float x, bool falls)
    {
        using var f = new LevelFixture();
        var probe = new SceneObject("Probe");
        // Takes the floor height at this z, since the track is at 0, 1 or -1 depending on the
        // section.
        probe.Transform.Position = new Vector3(x, f.File.FloorAt(z), z);
        // Kinematic, so the probe stays where it was put instead of dropping into the hole.
        probe.AddComponent<RigidBody>(b => b.IsKinematic = true);
        // The centre is half the height of 1.9, which puts the capsule's foot at the probe's
        // origin, on the floor.
        probe.AddComponent<CapsuleCollider>(c => { c.Radius = RunnerRadius; c.Height = 1.9f; c.Center = new Vector3(0f, 0.95f, 0f); });
        var seen = probe.AddComponent<ContactProbe>();
        f.Host.Step(4);
        // The tags that were met go into the message, so a failing row shows what the probe
        // touched instead.
        Assert.True(falls == seen.Tags.Contains(GameTags.Down), $"{where}: met {string.Join(", ", seen.Tags)}");
    }

    [Fact]
    public void Jump_pieces_are_wired_to_their_points()
    {
        using var f = new LevelFixture();
        var ramp = f.Piece<JumpInteraction>();
        Assert.Equal(new Vector3(0f, 0f, 57f), ramp.starPos!.Position);
        // The ramp lands beyond the second gap, whose rise of 1 lifts the landing point to y = 1.
        Assert.Equal(new Vector3(0f, 1f, 74f), ramp.finishTrans!.Position);
        Assert.True(ramp.isUpFinish);
        Assert.Equal(0.1f, ramp.jumpTimer);
        Assert.Equal(ramp.Transform, ramp.jumpObj!.Transform.Parent);

        var fan = f.Piece<FunJump>();
        Assert.Equal(new Vector3(0f, 1f, 72f), fan.startTrans!.Position);
        // The top of the flight is midway between start and landing, (72 + 86) / 2 = 79, and 6
        // above the floor at 1.
        Assert.Equal(new Vector3(0f, 7f, 79f), fan.upTrans!.Position);
        Assert.Equal(new Vector3(0f, 1f, 86f), fan.finishTrans!.Position);
        Assert.NotNull(fan.wallcollider);
        Assert.InRange(fan.wallcollider!.Transform.Position.Z, 72f, 86f);

        var rope = f.Piece<RopeInteraction>();
        Transform[] points = [rope.jumpArea!, rope.ropeTarget!, rope.finishTrans!, rope.finishJumpTrans!];
        Assert.All(points, p => Assert.Equal(-1f, p.Position.X));
        // Sorting must change nothing: the four points have to follow each other along z in the
        // order the runner passes them.
        Assert.Equal(points.Select(p => p.Position.Z).Order(), points.Select(p => p.Position.Z));
        Assert.Equal(new Vector3(-1f, 0f, 43f), rope.finishJumpTrans!.Position);
        Assert.True(rope.ropeTarget!.Position.Y > RopeHeight - 0.01f);
    }

    [Fact]
    public void Pole_ice_and_wall_sections_get_their_entry_and_exit_pieces_in_order()
    {
        using var f = new LevelFixture();
        var pole = f.File.Track.Single(s => s.Kind == SectionKind.Pole);
        // The pole has three pieces of the same type, told apart only by isFinish and isAnimClose.
        var entry = f.Piece<PoleInteraction>(p => !p.isFinish && !p.isAnimClose);
        var exit = f.Piece<PoleInteraction>(p => p.isFinish);
        var pose = f.Piece<PoleInteraction>(p => p.isAnimClose);
        Assert.Equal(1f, entry.Transform.Position.X);
        Assert.True(entry.Transform.Position.Z <= pole.Z);
        Assert.InRange(exit.Transform.Position.Z, pole.End, pole.End + 1f);
        Assert.True(pose.Transform.Position.Z > exit.Transform.Position.Z);

        var ice = f.File.Track.Single(s => s.Kind == SectionKind.Ice);
        var iceIn = f.Piece<IceInteraction>(p => !p.isFinish);
        var iceOut = f.Piece<IceInteraction>(p => p.isFinish);
        // The ice drops 2 over 16 m, so its entry is tilted by atan(2 / 16), about 7.13 degrees.
        Assert.Equal(MathF.Atan2(2f, 16f) * MathEx.Rad2Deg, MathEx.ToEuler(iceIn.Transform.Rotation).X, 2);
        Assert.InRange(iceIn.Transform.Position.Z, ice.Z, ice.Z + 1f);
        Assert.InRange(iceOut.Transform.Position.Z, ice.End - 1f, ice.End);

        var walls = f.File.Track.Single(s => s.Kind == SectionKind.Walls);
        Assert.InRange(f.Piece<WallLeftRight>(p => !p.isFinish).Transform.Position.Z, walls.Z, walls.Z + 1f);
        Assert.InRange(f.Piece<WallLeftRight>(p => p.isFinish).Transform.Position.Z, walls.End - 1f, walls.End);

        Assert.Equal(f.File.Length, f.Level.Finish.Transform.Position.Z);
        // The pattern also fails when the collider is null, so a piece without one is reported as
        // well.
        Assert.All(f.Level.Pieces, p => Assert.True(p.Owner.GetComponent<Collider>() is { IsTrigger: true }, $"{p} has no trigger"));
    }

    [Fact]
    public void The_end_of_the_track_holds_the_boss_its_road_the_key_walls_and_the_bricks()
    {
        using var f = new LevelFixture();
        var level = f.Level;
        // The finish is at z = 220 on a floor of -1 (up 1 at the gap, down 2 on the ice), which
        // puts the boss at z = 232.
        float finish = f.File.Length, y = f.File.Track[^1].EndFloorY;
        Assert.Equal(new Vector3(0f, y, finish + 12f), level.Boss.Anchor.Position);
        Assert.Equal(33f, level.Boss.Level);

        var marks = level.RoadEnd.Datas.Select(d => d.Transform.Position.Z).ToList();
        Assert.Equal(RoadEndMarks, marks.Count);
        Assert.True(marks[0] > level.Boss.Anchor.Position.Z);
        // Pairs each mark with the next one; the gap must be the file's markSpacing.
        Assert.All(marks.Zip(marks.Skip(1)), p => Assert.Equal(2.5f, p.Second - p.First, 3));

        var row = level.KeyWalls;
        // The row and its walls are built inactive; the road end must look empty until the game
        // shows them.
        Assert.False(row.Root.ActiveSelf);
        Assert.Equal(KeyWalls, row.Walls.Count);
        Assert.Equal(KeyWalls, row.Keys.Count);
        Assert.All(row.Walls, w => Assert.False(w.Owner.ActiveSelf));
        // Walls and keys match by index: key i hangs under wall i. Code that reorders one list
        // must reorder the other.
        Assert.All(row.Keys.Select((k, i) => (k, i)), p => Assert.Same(row.Walls[p.i].Transform, p.k.Transform.Parent));
        // A mark's landing point lies past its stripe and brick wall by the throw's stopping distance; the key walls
        // stand between the stripes, each with a barrier taller than any throw under its padlock.
        for (int i = 0; i < 61; i++)
            Assert.InRange(row.Walls[i].Transform.Position.Z, marks[i] - LandingLead, marks[i + 1] - LandingLead);
        Assert.NotNull(row.CloseMaterial);
        Assert.Equal(KeyWalls, row.Barriers.Count);
        Assert.All(row.Barriers.Select((b, i) => (b, i)), p =>
        {
            Assert.Same(row.Keys[p.i].Transform, p.b.Transform.Parent);
            Assert.True(p.b.GetComponent<MeshRenderer>()!.Mesh!.Bounds.Size.Y > 60f);
            // The index is clamped, so barriers beyond the last mark all stop at that mark.
            Assert.Same(level.RoadEnd.Datas[Math.Min(p.i, RoadEndMarks - 1)], p.b.stopAt);
            Assert.Equal(marks[Math.Min(p.i, RoadEndMarks - 1)] - LandingLead, p.b.catchZ, 3);
            Assert.NotNull(p.b.launcher);
        });

        // The walls keep the file's order, with gold off where the file leaves it out.
        Assert.Equal([(1.5f, false), (3f, true)], level.BrickWalls.Select(b => (b.Rate, b.IsGold)));
        foreach (var wall in level.BrickWalls)
        {
            Assert.True(wall.Root.GetComponent<Collider>()!.IsTrigger);
            Assert.NotEmpty(wall.Bricks);
            Assert.All(wall.Bricks, b => { Assert.True(b.IsKinematic); Assert.Same(wall.Root.Transform, b.Transform.Parent); });
            Assert.Equal("x" + LevelFileReader.Show(wall.Rate), wall.Label.Value);
            // A gold wall needs both its object and its effect; a plain wall must not have the
            // pair.
            Assert.Equal(wall.IsGold, wall.GoldObj != null && wall.GoldEffect != null);
        }
        // The file's "mark" is a zero-based index, so mark 8 is marks[8].
        Assert.Equal(marks[8] - LandingLead, level.BrickWalls[1].Root.Transform.Position.Z);
        // Exactly one wall has an effect, and it must not be playing before the runner gets there.
        Assert.Single(level.BrickWalls, b => b.GoldEffect is { IsPlaying: false });

        var box = Assert.Single(level.Boxes);
        Assert.All(box.Pieces, p => Assert.True(p.IsKinematic));
        Assert.False(box.Partical.ActiveSelf);
    }

    [Fact]
    public void The_syringe_template_waits_hidden_and_parked_for_the_hub_to_copy()
    {
        using var f = new LevelFixture();
        var template = f.Level.InjectorMiniTemplate;
        // Parked far behind the start of the track. Its meshes are disabled and its body is
        // kinematic, so it is neither seen nor falling.
        Assert.Equal(new Vector3(0f, 0f, -1000f), template.Transform.Position);
        Assert.True(template.rb!.IsKinematic);
        Assert.False(template.injectorInMesh!.Enabled);
        Assert.NotEmpty(template.injectorMeshs);
        Assert.All(template.injectorMeshs, r => Assert.False(r.Enabled));
        // The mesh inside the syringe is kept apart from the list, so switching the list on or off
        // leaves it alone.
        Assert.DoesNotContain(template.injectorInMesh, template.injectorMeshs);
        Assert.Equal(Physics.IgnoreRaycastLayer, template.Owner.Layer);
    }

    [Fact]
    public void The_builder_wires_the_game_s_managers_to_the_runner_and_a_tap_starts_the_run()
    {
        using var f = new LevelFixture();
        var move = InputAndMove.Instance!;
        var runner = f.Level.Runner;
        Assert.Same(runner, move.Player);
        Assert.Same(f.Level.KeyWalls.Root, move.wall);
        Assert.Equal(RunTuning.Speed, move.Speed);
        Assert.Equal(f.Level.Managers.Transform, move.Transform.Parent);
        Assert.Equal(Vector3.UnitZ, move.run!.Transform.Forward);

        var hub = runner.GetComponent<InteractionSystem>()!;
        Assert.Equal(GameLayers.EnemyMask, hub.rayLayer);
        Assert.Same(f.Level.InjectorMiniTemplate, hub.injectorMini);
        Assert.Equal(InteractionSystem.MiniInjectorPool, hub.InjectorMinis.Count);
        Assert.Same(hub, BossState.Live!.Interaction);
        Assert.Same(f.Level.Boss.Anchor.Owner, hub.boss);
        Assert.Equal(SideBound, move.RightMax, 3);
        Assert.Equal(-SideBound, move.LeftMax, 3);
        Assert.NotNull(CamManager.instance);
        Assert.NotNull(CanvasManager.instance);
        // Only the two ordinary enemies are registered; the boss is not counted.
        Assert.Equal(2, CharacterLevelControllers.Instance.EnemyLevelControllers.Count);

        // The runner must stand still until the tap, or the check after it would prove nothing.
        Assert.False(move.MoveForward);
        f.Host.Input.Press(0, new Vector2(540f, 700f));
        // The press is held over two frames so that the game can read it before the release.
        f.Host.Step(2);
        f.Host.Input.Release(0);
        Assert.True(move.MoveForward);
        float z = runner.Transform.Position.Z;
        f.Host.RunFor(1f);
        // A precision of 0 compares whole metres, which leaves room for the frames around the
        // one-second run.
        Assert.Equal(z + RunTuning.Speed, runner.Transform.Position.Z, 0);
    }
}

public class LevelScenesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the unique name gives each case a folder
    /// of its own and a damaged Level02.json stays out of the shipped levels.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "swole-levels-" + Guid.NewGuid().ToString("N"));

    public LevelScenesTests()
    {
        Directory.CreateDirectory(_dir);
        foreach (var file in Directory.GetFiles(LevelLibrary.Shipped.Folder, "*.json")) File.Copy(file, Path.Combine(_dir, Path.GetFileName(file)));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Each row holds a label, the file's bytes, the place the report must name and the problem it
    /// must state. The box is the eighth item, hence items[7]; 0xFF cannot occur in UTF-8, and that
    /// report names a line instead. Replace returns the text unchanged when nothing matches, so the
    /// box entry in LevelFixture.Json must keep its exact spelling.
    /// </summary>
    public static TheoryData<string, byte[], string, string> BadLevels => new()
    {
        { "an unknown type", Encoding.UTF8.GetBytes(LevelFixture.Json.Replace("\"type\": \"box\"", "\"type\": \"crate\"")), "items[7]", "unknown item type \"crate\"" },
        { "bytes that are not UTF-8", [.. Encoding.UTF8.GetBytes(LevelFixture.Json.Replace("\"type\": \"box\"", "\"type\": \"b")), 0xFF, .. "x\""u8], "line ", "not UTF-8 text" },
    };

    [Theory]
    [MemberData(nameof(BadLevels))]
    public void A_bad_level_file_says_so_on_screen_and_in_the_log_and_the_game_goes_on(string what, byte[] file, string entry, string problem)
    {
        File.WriteAllBytes(Path.Combine(_dir, "Level02.json"), file);
        var lines = new List<string>();
        void Listen(string l) => lines.Add(l);
        // This switch is static and outlives the host, so its old value is kept and put back in
        // the finally block even when an assertion fails.
        bool toStderr = Log.ToStandardError;
        Log.ToStandardError = false;
        try
        {
            using var host = new HeadlessHost();
            host.World.LogWritten += Listen;
            GameScenes.RegisterAll(host.World.Scenes, new LevelLibrary(_dir));
            // Loading must not throw: the failure has to arrive as a scene holding a "Level Error"
            // object.
            host.World.Scenes.LoadNow(2);
            host.Step(10);

            var screen = host.World.FindObject("Level Error");
            Assert.NotNull(screen);
            string shown = string.Join("\n", screen!.GetComponentsInChildren<Text>().Select(t => t.Value));
            Assert.Contains("Level02.json", shown);
            Assert.Contains(entry, shown);
            Assert.Contains(lines, l => l.Contains("Level02.json: " + entry) && l.Contains(problem));
            // Ten frames have run by now, so a count of one also shows that the message is not
            // repeated each frame.
            Assert.True(lines.Count(l => l.Contains("cannot be played")) == 1, what);

            // The other levels still play.
            host.World.Scenes.LoadNow(3);
            host.Step(2);
            Assert.Null(host.World.FindObject("Level Error"));
            Assert.NotNull(host.World.FindObject("Player Spawn"));
        }
        finally
        {
            Log.ToStandardError = toStderr;
        }
    }

    /// <summary>
    /// Saved levels 5 and 24 open as themselves and 0 opens level 1. For 25 and 31 the opened level
    /// is only known to lie from 10 to 23, which is why the cases give a range.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 5)]
    [InlineData(24, 24, 24)]
    [InlineData(0, 1, 1)]
    [InlineData(25, 10, 23)]
    [InlineData(31, 10, 23)]
    public void Scene_0_plays_the_saved_level_from_its_button_and_stores_what_it_opened(int saved, int low, int high)
    {
        using var host = new HeadlessHost();
        host.World.Prefs.SetInt(SaveDataName.LEVEL, saved);
        GameBootstrap.CreateServices(host.World);
        GameScenes.RegisterAll(host.World.Scenes, new LevelLibrary(_dir));
        host.World.Scenes.LoadNow(GameScenes.Laboratory);
        host.Step();
        // Loading scene 0 must stay in the laboratory; the saved level opens only after the button
        // is clicked.
        Assert.Equal(GameScenes.Laboratory, host.World.Scenes.ActiveIndex);
        var play = CanvasManager.instance.startButton!;
        Assert.True(play.AcceptsTouches);

        play.Click();
        host.RunFor(4.1f);   // the figure breaks free and the panel fades in first
        int opened = host.World.Scenes.ActiveIndex;
        Assert.InRange(opened, low, high);
        // The level that was opened replaces the saved number, so a save of 31 ends up holding a
        // value from 10 to 23.
        Assert.Equal(opened, host.World.Prefs.GetInt(SaveDataName.LEVEL));
        Assert.NotNull(host.World.FindObject("Player Spawn"));
    }
}
