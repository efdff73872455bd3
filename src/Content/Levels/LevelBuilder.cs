/*
 * Turns one LevelFile into a filled LevelScene. Build creates the scene object, has a single-use
 * Builder write the world into it, then hands the same object to LevelCast and LevelFinish, which
 * therefore come after the spawns, camera and finish exist. Inside Builder, Run fixes the order:
 * root objects, road sections, items, the end of the track, the void below, then the batch flush
 * and the spinning props. The steps share a road mesh batch, a list of track pieces and a list of
 * spinning props, which Run closes or publishes after the last step that adds to them.
 */
using System.Numerics;
using SwoleSprint.Engine;
using SwoleSprint.Game;
using static SwoleSprint.Game.TrackTuning;
using static SwoleSprint.Game.FinishTuning;

namespace SwoleSprint.Content.Levels;

/// <summary>
/// Makes a level scene from one level file: the floating road with its colliders, tags and layers, every
/// track piece, pickup, block and box, the anchors where the runner, the enemies and the boss stand, and
/// the end of the track; then the cast and managers, and last the end-of-road components that point at both.
/// </summary>
public static class LevelBuilder
{
    /// <summary>
    /// Run fills the level in place instead of returning anything, so swapping these calls would
    /// hand LevelCast or LevelFinish a level whose spawns, managers, enemies and finish are still
    /// unset. The result of LevelFinish goes into End last.
    /// </summary>
    public static LevelScene Build(World world, int buildIndex, LevelFile file)
    {
        // A player without a saved level starts at 0, the default passed to GetInt.
        var level = new LevelScene(world, buildIndex, file)
        {
            StartLevel = world.Prefs.GetInt(SaveDataName.PLAYER_LEVEL, 0),
        };
        new Builder(level).Run();
        LevelCast.Build(level);
        level.End = LevelFinish.Attach(level);
        return level;
    }

    /// <summary>
    /// One instance builds one level. The object fields start as null and get their values in the
    /// first lines of Run, so no other method here can be called on its own before that.
    /// </summary>
    sealed class Builder(LevelScene level)
    {
        readonly LevelFile _file = level.File;
        readonly LevelLook _look = new();
        /// <summary>
        /// Gathers the interaction components in the order they are made: road sections first, then
        /// ramps, fans and ropes, then the finish. Run publishes this same list as level.Pieces.
        /// </summary>
        readonly List<Component> _pieces = new();
        /// <summary>
        /// One entry per turning prop: what turns, degrees per second, and bob height. A fan uses a
        /// bob of 0 and so turns in place.
        /// </summary>
        readonly List<(Transform Target, float Speed, float Bob)> _spinning = new();
        SceneObject _track = null!, _pieceRoot = null!, _pickups = null!, _obstacles = null!;
        MeshBatch _road = null!;
        /// <summary>
        /// Numbers the fall zones so that their final names differ even when two share the same
        /// label.
        /// </summary>
        int _zoneCount;

        /// <summary>
        /// Needs at least one track section: EndOfTrack reads the last one, and Min throws on an
        /// empty sequence. EndOfTrack must also come before the void zone, because the zone's
        /// length is taken from the road-end marks made there.
        /// </summary>
        public void Run()
        {
            Environment();
            _track = new SceneObject("Track");
            _pieceRoot = new SceneObject("Track Pieces");
            _pickups = new SceneObject("Pickups");
            _obstacles = new SceneObject("Obstacles");
            _road = new MeshBatch("Road", _track.Transform, _look.Painted);
            StartApron();
            foreach (var s in _file.Track) Section(s);
            Items();
            EndOfTrack();
            // Anything that slips off the road, anywhere, falls into this.
            float lowest = _file.Track.Min(s => MathF.Min(s.FloorY, s.EndFloorY));
            float far = level.RoadEnd.Datas[^1].Transform.Position.Z + 10f;
            // In z the box runs from -30 to far + 10: its centre is far / 2 - 10 and its half
            // length far / 2 + 20. That covers the apron behind the start as well as the last
            // mark. Its top lies 10 below the lowest floor, so it stays clear of every section.
            FallZone("Void", new Vector3(0f, lowest - 12f, far * 0.5f - 10f), new Vector3(80f, 4f, far + 40f));
            // Comes after the last step that adds boxes to the batch, including landing pads, the
            // finish gate and the road-end lines. A step that draws into _road belongs above this
            // call.
            _road.Flush();
            Templates();
            // Splits the list into three parallel arrays, where the same index means the same
            // prop. They are copies made here, so a prop added to _spinning later would not turn.
            new SceneObject("Spinning Props").AddComponent<PropSpinner>(s =>
            {
                s.Targets = _spinning.Select(p => p.Target).ToArray();
                s.DegreesPerSecond = _spinning.Select(p => p.Speed).ToArray();
                s.BobHeight = _spinning.Select(p => p.Bob).ToArray();
            });
            level.Pieces = _pieces;
        }

        // --- the scene around the track ---

        void Environment()
        {
            var env = new SceneObject("Environment");
            new SceneObject("Render Settings", env.Transform).AddComponent<RenderSettings>(s => { s.FogStart = 35f; s.FogEnd = 120f; });
            var sun = new SceneObject("Sun", env.Transform);
            sun.Transform.Rotation = MathEx.Euler(50f, 30f, 0f);
            sun.AddComponent<Light>(l => l.Color = new Color(0.52f, 0.49f, 0.44f));

            var spawn = new SceneObject("Player Spawn");
            spawn.Transform.Position = new Vector3(0f, 0f, StartZ);
            level.PlayerSpawn = spawn.Transform;
            level.Managers = new SceneObject("Managers");

            var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            // The position is set before LookAt, since the aim is worked out from where the camera
            // stands. Both offsets are measured from the spawn point, so moving StartZ moves the
            // camera with it.
            cam.Transform.Position = spawn.Transform.Position + RunTuning.Game.FollowOffset;
            cam.Transform.LookAt(spawn.Transform.Position + RunTuning.Game.LookAtOffset);
            level.MainCamera = cam.AddComponent<Camera>(c => c.FieldOfView = RunTuning.FieldOfView);
        }

        // --- the road ---

        /// <summary>Road behind the start, so the camera behind the runner looks along a road and not into the void.</summary>
        void StartApron()
        {
            // Covers z from -14 to 0 at floor height 0, with a rail on both sides. It is built
            // directly and not through Section because it is no part of the level file.
            var apron = new TrackSection { Kind = SectionKind.Straight, Entry = "start", Z = -14f, Length = 14f, FloorY = 0f };
            var f = FrameOf(apron);
            Road(apron, f, -HalfTrack, HalfTrack, LevelLook.Road, LevelLook.Stripe);
            Side(apron, f, -1);
            Side(apron, f, +1);
        }

        /// <summary>A section's frame: origin on the road surface at its middle, tilted by the slope.</summary>
        readonly record struct Frame(Vector3 Origin, Quaternion Rotation, float Length)
        {
            /// <summary>
            /// Turns an offset in the section's own axes into a world position. On a slope, along
            /// is measured on the tilted surface and up is square to it, so neither equals a world
            /// z or y difference.
            /// </summary>
            public Vector3 At(float x, float up, float along) => Origin + Rotation.Rotate(new Vector3(x, up, along));
        }

        /// <summary>
        /// Only ice uses its Drop; other kinds get a level frame. An ice section 20 long with a
        /// drop of 5 gets a pitch of about 14 degrees, an origin 2.5 below its entry floor, and a
        /// length of about 20.6. That longer length makes the tilted boxes span the whole 20 units
        /// of z.
        /// </summary>
        static Frame FrameOf(TrackSection s)
        {
            float drop = s.Kind == SectionKind.Ice ? s.Drop : 0f;
            float pitch = MathF.Atan2(drop, s.Length) * MathEx.Rad2Deg;
            float slope = MathF.Sqrt(s.Length * s.Length + drop * drop);
            return new Frame(new Vector3(0f, s.FloorY - drop * 0.5f, s.Z + s.Length * 0.5f), MathEx.Euler(pitch, 0f, 0f), slope);
        }

        /// <summary>
        /// Gaps and poles return early because they lay no ordinary road. The other kinds share the
        /// road and edge code, and ice and walls then add their own parts on top.
        /// </summary>
        void Section(TrackSection s)
        {
            var f = FrameOf(s);
            switch (s.Kind)
            {
                case SectionKind.Gap:
                    // The zone's top is FallZoneTop above the lower of the two floors: the centre
                    // is 4 below that and the box is 8 high. Each end is pulled in by
                    // RunnerRadius, so a runner touches it once its middle has passed the edge,
                    // not while it still stands on the road. The 0.1 minimum keeps the size
                    // positive for very short gaps.
                    FallZone($"Gap at {s.Z:0}", new Vector3(0f, MathF.Min(s.FloorY, s.EndFloorY) + FallZoneTop - 4f, s.Z + s.Length * 0.5f),
                        new Vector3(16f, 8f, MathF.Max(0.1f, s.Length - 2f * RunnerRadius)));
                    return;
                case SectionKind.Pole:
                    Pole(s, f);
                    return;
            }
            // Left and Right are the widths cut from each side, so 0 means full width there. An
            // uncut side gets a rail, which Side places at HalfTrack; a cut side gets a curb and a
            // fall zone at the new edge.
            float left = -HalfTrack + s.Left, right = HalfTrack - s.Right;
            bool ice = s.Kind == SectionKind.Ice;
            Road(s, f, left, right, ice ? LevelLook.IceRoad : LevelLook.Road, ice ? LevelLook.IceStripe : LevelLook.Stripe);
            if (s.Left <= 0f) Side(s, f, -1);
            else EdgeDrop(s, f, left, -1);
            if (s.Right <= 0f) Side(s, f, +1);
            else EdgeDrop(s, f, right, +1);
            if (ice) Ice(s, f);
            if (s.Kind == SectionKind.Walls) Walls(s, f);
        }

        /// <summary>
        /// Both slabs are placed so that local height 0 is the running surface: the road fills 0 to
        /// -0.6 and the darker base hangs from -0.6 to -2.1. The floor collider repeats the road
        /// slab's exact box, so change the two together. Dashes are 2 long and must fit whole: a
        /// length of 14 starts them at -6, -2 and 2, and one at 6 would overrun.
        /// </summary>
        void Road(TrackSection s, Frame f, float left, float right, Color surface, Color stripe)
        {
            float width = right - left, mid = (left + right) * 0.5f;
            _road.Box(f.At(mid, -0.3f, 0f), new Vector3(width, 0.6f, f.Length), surface, f.Rotation);
            _road.Box(f.At(mid, -1.35f, 0f), new Vector3(MathF.Max(0.5f, width - 0.8f), 1.5f, f.Length), LevelLook.Under, f.Rotation);
            // Dashed lane lines, a dash every 4 units.
            for (float a = -f.Length * 0.5f + 1f; a + 2f <= f.Length * 0.5f; a += 4f)
                foreach (float x in LaneLines)
                    if (x > left + 0.3f && x < right - 0.3f)
                        _road.Box(f.At(x, 0.006f, a + 1f), new Vector3(0.24f, 0.012f, 2f), stripe, f.Rotation);
            Collider($"Floor at {s.Z:0}", f.At(mid, -0.3f, 0f), f.Rotation, new Vector3(width, 0.6f, f.Length), layer: GameLayers.Default, trigger: false);
        }

        /// <summary>
        /// Lane line positions in x. Road skips a line that is not more than 0.3 inside the edge:
        /// with the left edge cut to -1.4, the line at -1.17 is dropped because it is not beyond
        /// -1.1.
        /// </summary>
        static readonly float[] LaneLines = [-1.17f, 1.17f];

        /// <summary>A rail on one side and, on layer 12, the invisible boundary the hub's side rays find.</summary>
        void Side(TrackSection s, Frame f, int side)
        {
            // Half a rail width outside HalfTrack, which puts the rail's inner face exactly on the
            // road's edge.
            float railX = side * (HalfTrack + RailWidth * 0.5f);
            _road.Box(f.At(railX, 0.05f, 0f), new Vector3(RailWidth, 0.7f, f.Length), LevelLook.Side, f.Rotation);
            // The boundary runs from SideBound out to the rail's outer face, so it can begin at a
            // different x from the visible rail.
            float thickness = HalfTrack + RailWidth - SideBound;
            var boundary = Collider($"{(side < 0 ? "Left" : "Right")} Side at {s.Z:0}", f.At(side * (SideBound + thickness * 0.5f), BoundaryHeight * 0.5f, 0f), f.Rotation,
                new Vector3(thickness, BoundaryHeight, f.Length), GameLayers.Side, trigger: false);
            // Replaces the name with the section's z in it, leaving one of two names shared by the
            // boundaries of all sections.
            boundary.Owner.Name = side < 0 ? "Left Side" : "Right Side";
        }

        /// <summary>A cut-away side: a warning curb on the edge and a fall zone that the runner meets once its middle is past the edge.</summary>
        void EdgeDrop(TrackSection s, Frame f, float edge, int side)
        {
            // Half the curb's 0.24 width is taken back toward the road, so its outer face ends
            // flush with the edge.
            _road.Box(f.At(edge - side * 0.12f, 0.02f, 0f), new Vector3(0.24f, 0.05f, f.Length), LevelLook.Orange, f.Rotation);
            // The zone starts one RunnerRadius beyond the edge and reaches x = 9 on that side.
            // With a left edge at -1 it spans from -1 - RunnerRadius to -9; Abs keeps the width
            // positive on either side.
            float inner = edge + side * RunnerRadius, outer = side * 9f;
            float width = MathF.Abs(outer - inner);
            FallZone($"Edge at {s.Z:0}", f.At((inner + outer) * 0.5f, FallZoneTop - 4f, 0f), new Vector3(width, 8f, MathF.Max(0.1f, f.Length - 2f * RunnerRadius)), f.Rotation);
        }

        void Ice(TrackSection s, Frame f)
        {
            // The entry takes the slope's pitch, which the character copies; the exit levels it again.
            var entry = PieceTrigger("Ice Entry", new Vector3(0f, s.FloorY, s.Z + 0.25f), f.Rotation, new Vector3(TrackWidth, 3f, 0.5f));
            // The two triggers fill the first and last 0.5 of the section's z range. They carry
            // the same component, and isFinish tells the exit from the entry.
            _pieces.Add(entry.AddComponent<IceInteraction>());
            var exit = PieceTrigger("Ice Exit", new Vector3(0f, s.EndFloorY, s.End - 0.25f), Quaternion.Identity, new Vector3(TrackWidth, 3f, 0.5f));
            _pieces.Add(exit.AddComponent<IceInteraction>(p => p.isFinish = true));
            // Frost sparkles along the slope.
            for (float a = -f.Length * 0.5f + 2f; a < f.Length * 0.5f - 1f; a += 3f)
                _road.Box(f.At(((int)(a * 7f) % 5 - 2) * 0.9f, 0.01f, a), new Vector3(0.5f, 0.015f, 0.5f), Color.White, f.Rotation * MathEx.Euler(0f, 45f, 0f));
        }

        void Walls(TrackSection s, Frame f)
        {
            var entry = PieceTrigger("Side Walls Entry", new Vector3(0f, s.FloorY, s.Z + 0.3f), Quaternion.Identity, new Vector3(TrackWidth, 3f, 0.6f));
            _pieces.Add(entry.AddComponent<WallLeftRight>());
            var exit = PieceTrigger("Side Walls Exit", new Vector3(0f, s.FloorY, s.End - 0.3f), Quaternion.Identity, new Vector3(TrackWidth, 3f, 0.6f));
            _pieces.Add(exit.AddComponent<WallLeftRight>(p => p.isFinish = true));
            // Dividers stand between the two triggers: the entry fills the first 0.6 of the
            // section and the walls begin at 1, while they end 0.8 before the end and the exit
            // fills the last 0.6. World coordinates are enough here, since only ice sections tilt.
            float start = s.Z + 1f, end = s.End - 0.8f;
            foreach (float x in s.Dividers)
            {
                var center = new Vector3(x, s.FloorY + 0.7f, (start + end) * 0.5f);
                var size = new Vector3(LaneWallThickness, 1.4f, end - start);
                _road.Box(center, size, LevelLook.Side);
                _road.Box(center + new Vector3(0f, 0.72f, 0f), new Vector3(LaneWallThickness + 0.08f, 0.06f, end - start), LevelLook.Stripe);
                // Uses the same layer as the road's side boundaries, and the collider has the
                // exact size of the visible wall.
                Collider($"Lane Wall at {s.Z:0}", center, Quaternion.Identity, size, GameLayers.Side, trigger: false).Owner.Name = "Lane Wall";
            }
        }

        void Pole(TrackSection s, Frame f)
        {
            float y = s.FloorY;
            // Centred half its height below the floor, so the top of the beam is level with the
            // road. The drawn beam is 0.6 longer than the section and reaches 0.3 into the road at
            // each end; the collider keeps the section's own length.
            var beamCenter = new Vector3(s.X, y - 0.12f, s.Z + s.Length * 0.5f);
            _road.Box(beamCenter, new Vector3(PoleBeamWidth, 0.24f, s.Length + 0.6f), LevelLook.Orange);
            // The white bands are slightly wider and taller than the beam, so their faces show
            // instead of coinciding with the orange ones.
            for (float z = s.Z + 0.5f; z < s.End; z += 1f)
                _road.Box(new Vector3(s.X, y - 0.12f, z), new Vector3(PoleBeamWidth + 0.02f, 0.25f, 0.3f), Color.White);
            // Posts carry the beam up from the void.
            foreach (float z in new[] { s.Z + 0.3f, s.End - 0.3f })
                _road.Box(new Vector3(s.X, y - 3f, z), new Vector3(0.3f, 5.6f, 0.3f), LevelLook.Side);
            Collider($"Pole Beam at {s.Z:0}", beamCenter, Quaternion.Identity, new Vector3(PoleBeamWidth, 0.24f, s.Length), layer: GameLayers.Default, trigger: false);
            // The pole is lost by rolling; the zone below only catches a body that really drops.
            FallZone($"Under Pole at {s.Z:0}", new Vector3(0f, y - 1.2f - 4f, s.Z + s.Length * 0.5f), new Vector3(18f, 8f, s.Length));
            // Entry and exit triggers lie just outside the section: the entry covers the last unit
            // of z before it and the exit the first 0.8 after it. The third trigger is centred
            // PoseEnd further on and is marked isAnimClose instead of isFinish.
            var entry = PieceTrigger("Pole Entry", new Vector3(s.X, y, s.Z - 0.5f), Quaternion.Identity, new Vector3(TrackWidth, 3f, 1f));
            _pieces.Add(entry.AddComponent<PoleInteraction>());
            var exit = PieceTrigger("Pole Exit", new Vector3(s.X, y, s.End + 0.4f), Quaternion.Identity, new Vector3(TrackWidth, 3f, 0.8f));
            _pieces.Add(exit.AddComponent<PoleInteraction>(p => p.isFinish = true));
            var pose = PieceTrigger("Pole Pose End", new Vector3(s.X, y, s.End + s.PoseEnd), Quaternion.Identity, new Vector3(TrackWidth, 3f, 0.8f));
            _pieces.Add(pose.AddComponent<PoleInteraction>(p => p.isAnimClose = true));
        }

        // --- colliders ---

        SceneObject PieceTrigger(string name, Vector3 foot, Quaternion rotation, Vector3 size)
        {
            // Takes the point on the floor, unlike Collider, which takes the box's middle. The box
            // is raised by half its height in local space, so a tilted trigger rises square to the
            // slope.
            var o = new SceneObject(name, _pieceRoot.Transform) { Layer = GameLayers.IgnoreRaycast };
            o.Transform.SetPositionAndRotation(foot, rotation);
            o.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = size; c.Center = new Vector3(0f, size.Y * 0.5f, 0f); });
            return o;
        }

        BoxCollider Collider(string name, Vector3 center, Quaternion rotation, Vector3 size, int layer, bool trigger)
        {
            var o = new SceneObject(name, _track.Transform) { Layer = layer };
            o.Transform.SetPositionAndRotation(center, rotation);
            return o.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = trigger; });
        }

        /// <summary>
        /// The Down tag is what sets these apart from other triggers. Rotation is nullable because
        /// Quaternion.Identity cannot be a default parameter value, and a default Quaternion is all
        /// zeros, not an identity.
        /// </summary>
        void FallZone(string name, Vector3 center, Vector3 size, Quaternion? rotation = null)
        {
            var zone = Collider(name, center, rotation ?? Quaternion.Identity, size, GameLayers.IgnoreRaycast, trigger: true);
            zone.Owner.Tag = GameTags.Down;
            zone.Owner.Name = $"Down {_zoneCount++}: {name}";
        }

        // --- what stands on the road ---

        void Items()
        {
            // Enemies, ramps, fans and ropes are placed once per item; the remaining kinds repeat
            // Count times, and a Count of 0 places nothing. Enemies only get an anchor here,
            // turned 180 degrees to face back along the track.
            var enemies = new List<EnemySpawn>();
            var boxes = new List<BoxSpawn>();
            var enemyRoot = new SceneObject("Enemies");
            int index = 0;
            foreach (var item in _file.Items)
            {
                switch (item.Kind)
                {
                    case ItemKind.Enemy:
                        var anchor = new SceneObject($"Enemy {enemies.Count} (Lv.{item.Level:0})", enemyRoot.Transform);
                        anchor.Transform.SetPositionAndRotation(new Vector3(item.X, _file.FloorAt(item.Z), item.Z), MathEx.Euler(0f, 180f, 0f));
                        enemies.Add(new EnemySpawn(item, anchor.Transform));
                        break;
                    case ItemKind.Ramp: Ramp(item, index); break;
                    case ItemKind.Fan: Fan(item, index); break;
                    case ItemKind.Rope: Rope(item, index); break;
                    default:
                        for (int i = 0; i < item.Count; i++)
                        {
                            var (x, z) = item.Placement(i);
                            // The floor is looked up for each copy, so a row that crosses a slope
                            // or step follows the road's height.
                            var at = new Vector3(x, _file.FloorAt(z), z);
                            switch (item.Kind)
                            {
                                case ItemKind.Block: Block(at, item.Width); break;
                                case ItemKind.Box: boxes.Add(LevelProps.Box(_obstacles.Transform, at, _look)); break;
                                default: Pickup(item.Kind, at); break;
                            }
                        }
                        break;
                }
                // Counts items of all kinds, so the number in a name such as "Ramp 3" is the
                // item's position in the file, not a count of ramps.
                index++;
            }
            level.Enemies = enemies;
            level.Boxes = boxes;
        }

        void Pickup(ItemKind kind, Vector3 at)
        {
            // The tag is the enum member's own name, so renaming an ItemKind member changes the
            // tag its pickups carry. A kind without a case in Items also ends up here and gets the
            // chicken look.
            string tag = kind.ToString();
            var o = new SceneObject(tag, _pickups.Transform) { Tag = tag, Layer = GameLayers.IgnoreRaycast };
            o.Transform.Position = at;
            bool big = kind is ItemKind.GreenPointBig or ItemKind.GemBig;
            float scale = big ? 1.6f : 1.15f;
            // Scales with the pickup: a big one has a radius of 0.96 around a centre 1.44 up,
            // reaching from 0.48 to 2.4 above the floor.
            o.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.6f * scale; c.Center = new Vector3(0f, 0.9f * scale, 0f); });
            var visual = kind switch
            {
                ItemKind.GreenPoint or ItemKind.GreenPointBig => LevelProps.Injector(o.Transform, _look, scale),
                ItemKind.Gem or ItemKind.GemBig => LevelProps.Gem(o.Transform, _look, scale),
                _ => LevelProps.Chicken(o.Transform, _look),
            };
            // Only the visual child turns and bobs; the tagged object with the trigger stays
            // still.
            _spinning.Add((visual, kind is ItemKind.Chicken ? 120f : 90f, 0.12f));
            o.AddComponent<BlobShadow>(s => s.Radius = 0.45f * scale);
        }

        void Block(Vector3 at, float width)
        {
            var o = new SceneObject("Block", _obstacles.Transform) { Tag = GameTags.Block, Layer = GameLayers.IgnoreRaycast };
            o.Transform.Position = at;
            // A trigger, so it does not stop a body physically. Width goes to both the collider
            // and the look, which keeps them matched.
            o.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(width, 1.4f, 0.8f); c.Center = new Vector3(0f, 0.7f, 0f); });
            LevelProps.BlockLook(o.Transform, _look, width);
        }

        void Ramp(LevelItem item, int index)
        {
            float y = _file.FloorAt(item.Z), landY = _file.FloorAt(item.Land);
            var root = new SceneObject($"Ramp {index}", _pieceRoot.Transform) { Layer = GameLayers.IgnoreRaycast };
            root.Transform.Position = new Vector3(0f, y, item.Z);
            // Covers the last unit of road before item.Z, so the jump is triggered ahead of the
            // take-off point.
            root.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(TrackWidth, 3f, 1f); c.Center = new Vector3(0f, 1.5f, -0.5f); });
            var plate = LevelProps.RampPlate(root.Transform, _look);
            var start = Point("Take-off", root.Transform, new Vector3(0f, y, item.Z));
            var land = Point("Landing", root.Transform, new Vector3(0f, landY, item.Land));
            LandingPad(item.Land, landY);
            _pieces.Add(root.AddComponent<JumpInteraction>(j =>
            {
                j.jumpObj = plate;
                j.starPos = start;
                j.finishTrans = land;
                // True for any height difference above 0.01, a landing lower than the take-off as
                // well as a higher one.
                j.isUpFinish = MathF.Abs(landY - y) > 0.01f;
            }));
        }

        void Fan(LevelItem item, int index)
        {
            float y = _file.FloorAt(item.Z);
            var root = new SceneObject($"Fan {index}", _pieceRoot.Transform) { Layer = GameLayers.IgnoreRaycast };
            root.Transform.Position = new Vector3(0f, y, item.Z);
            root.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(TrackWidth, 3f, 1.2f); c.Center = new Vector3(0f, 1.5f, 0f); });
            _spinning.Add((LevelProps.FanLook(root.Transform, _look), 540f, 0f));
            var start = Point("Take-off", root.Transform, new Vector3(0f, y, item.Z));
            // The apex lies halfway between take-off and landing, Height above the take-off floor.
            var up = Point("Apex", root.Transform, new Vector3(0f, y + item.Height, (item.Z + item.Land) * 0.5f));
            var land = Point("Landing", root.Transform, new Vector3(0f, y, item.Land));
            LandingPad(item.Land, y);
            BoxCollider? wall = null;
            if (item.Wall)
            {
                // Keeps the wall at least 1.5 below the apex and at most 3.5 high: a Height of 4
                // gives 2.5, and 6 gives 3.5 instead of 4.5. A walled fan needs a Height above 1.5
                // for the wall to have any size.
                float height = MathF.Min(item.Height - 1.5f, 3.5f);
                var w = new SceneObject("Fan Wall", root.Transform);
                // Stands 40 percent of the way along the flight but no more than 4 from the fan: a
                // flight of 8 puts it at 3.2, one of 20 at 4.
                w.Transform.Position = new Vector3(0f, y + height * 0.5f, item.Z + MathF.Min(4f, (item.Land - item.Z) * 0.4f));
                wall = w.AddComponent<BoxCollider>(c => c.Size = new Vector3(TrackWidth, height, 0.6f));
                // Blue like the side walls: a wall to fly over, not a block that costs levels.
                w.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Box(new Vector3(TrackWidth, height, 0.6f)); r.SharedMaterial = _look.FanWall; });
                var top = new SceneObject("Fan Wall Top", w.Transform);
                top.Transform.LocalPosition = new Vector3(0f, height * 0.5f, 0f);
                top.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Box(new Vector3(TrackWidth + 0.1f, 0.12f, 0.7f)); r.SharedMaterial = _look.Springboard; });
            }
            _pieces.Add(root.AddComponent<FunJump>(j =>
            {
                j.startTrans = start;
                j.upTrans = up;
                j.finishTrans = land;
                // Stays null when the item asks for no wall.
                j.wallcollider = wall;
            }));
        }

        void Rope(LevelItem item, int index)
        {
            float y = _file.FloorAt(item.Z), landY = _file.FloorAt(item.Land), x = item.X;
            // The points on the way are shares of this distance. From z 100 to 120 the rope target
            // is at 108, the swing's end at 116 and the landing at 120, while the jump area is a
            // fixed 1.5 past the start.
            float flight = item.Land - item.Z;
            var root = new SceneObject($"Rope {index}", _pieceRoot.Transform) { Layer = GameLayers.IgnoreRaycast };
            root.Transform.Position = new Vector3(0f, y, item.Z);
            root.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(TrackWidth, 3f, 1f); c.Center = new Vector3(0f, 1.5f, 0f); });
            var area = Point("Jump Area", root.Transform, new Vector3(x, y, item.Z + 1.5f));
            var target = Point("Rope Target", root.Transform, new Vector3(x, y + RopeHeight, item.Z + flight * 0.4f));
            var swingEnd = Point("Swing End", root.Transform, new Vector3(x, y + SwingEndHeight, item.Z + flight * 0.8f));
            var land = Point("Landing", root.Transform, new Vector3(x, landY, item.Land));
            LandingPad(item.Land, landY);
            LevelProps.RopeGantry(root.Transform, _look, target, y);
            _pieces.Add(root.AddComponent<RopeInteraction>(r =>
            {
                r.jumpArea = area;
                r.ropeTarget = target;
                // Here finishTrans is the end of the swing, still in the air, whereas on ramps and
                // fans it is the landing. The landing goes in finishJumpTrans.
                r.finishTrans = swingEnd;
                r.finishJumpTrans = land;
            }));
        }

        /// <summary>A bright mark where a jump comes down, so the player sees it from the take-off.</summary>
        void LandingPad(float z, float y) =>
            _road.Box(new Vector3(0f, y + 0.008f, z), new Vector3(TrackWidth - 0.6f, 0.016f, 1.2f), LevelLook.Blue);

        /// <summary>
        /// The position is given in world space and set after parenting, so callers must not
        /// subtract the parent's position.
        /// </summary>
        static Transform Point(string name, Transform parent, Vector3 world)
        {
            var o = new SceneObject(name, parent);
            o.Transform.Position = world;
            return o.Transform;
        }

        // --- the end of the track ---

        void EndOfTrack()
        {
            var end = _file.End;
            float length = _file.Length;
            // The whole end stretch is level at the height where the last section finishes.
            float y = _file.Track[^1].EndFloorY;
            var root = new SceneObject("End of Track");

            // The finish gate.
            var finish = new SceneObject("Finish", _pieceRoot.Transform) { Layer = GameLayers.IgnoreRaycast };
            finish.Transform.Position = new Vector3(0f, y, length);
            finish.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(TrackWidth, 4f, 1f); c.Center = new Vector3(0f, 2f, -0.5f); });
            level.Finish = finish.AddComponent<FinishInterection>();
            _pieces.Add(level.Finish);
            LevelProps.FinishGate(root.Transform, _look, _road, new Vector3(0f, y, length));

            // The boss and the road its flight lands on.
            float bossZ = length + end.BossDistance;
            var boss = new SceneObject("Boss Spawn", root.Transform);
            boss.Transform.SetPositionAndRotation(new Vector3(0f, y, bossZ), MathEx.Euler(0f, 180f, 0f));
            level.Boss = new BossSpawn(end.BossLevel, boss.Transform);

            float firstMark = bossZ + BossToFirstMark;
            // The road runs 8 past the last mark. Counting from mark 0, the last one is
            // RoadEndMarks - 1 spacings after the first.
            float roadEnd = firstMark + (RoadEndMarks - 1) * end.MarkSpacing + 8f;
            var road = new TrackSection { Kind = SectionKind.Straight, Entry = "end", Z = length, Length = roadEnd - length, FloorY = y };
            var f = FrameOf(road);
            Road(road, f, -HalfTrack, HalfTrack, LevelLook.Road, LevelLook.Stripe);
            Side(road, f, -1);
            Side(road, f, +1);

            var marks = new SceneObject("Road End", root.Transform);
            level.RoadEnd = marks.AddComponent<RoadEndData>();
            for (int i = 0; i < RoadEndMarks; i++)
            {
                float z = firstMark + i * end.MarkSpacing;
                var mark = new SceneObject($"Road End {i}", marks.Transform);
                // The mark object stands LandingLead beyond its painted line, so code that reads
                // Datas gets that shifted z and not the line's.
                mark.Transform.Position = new Vector3(0f, y, z + LandingLead);
                level.RoadEnd.Datas.Add(mark);
                bool major = i % 5 == 0;
                _road.Box(new Vector3(0f, y + 0.01f, z), new Vector3(TrackWidth - 0.4f, 0.02f, major ? 0.3f : 0.12f), major ? LevelLook.Side : LevelLook.Stripe);
            }

            // Key walls and brick walls are set out from the same first mark and spacing as the
            // painted lines. With the first mark at 200 and a spacing of 4, a brick wall with Mark
            // 3 stands at 212.
            level.KeyWalls = LevelProps.KeyWalls(root.Transform, _look, y, firstMark, end.MarkSpacing);
            var bricks = new List<BrickWallSpawn>();
            foreach (var b in end.Bricks)
                bricks.Add(LevelProps.BrickWall(root.Transform, _look, new Vector3(0f, y, firstMark + b.Mark * end.MarkSpacing), b));
            level.BrickWalls = bricks;
        }

        /// <summary>
        /// Can follow the flush because it is not given the road batch to draw into.
        /// </summary>
        void Templates()
        {
            var templates = new SceneObject("Templates");
            level.InjectorMiniTemplate = LevelProps.InjectorMiniTemplate(templates.Transform, _look);
        }
    }
}
