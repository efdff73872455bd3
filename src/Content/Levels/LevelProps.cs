/*
 * Assembles the props of a level's road as trees of scene objects, taking shared meshes and
 * materials from the LevelLook it is handed. The class keeps no state: each builder hangs its
 * objects under a given parent, many of them through the Part helper, and hands back just what
 * later code has to spin, break or reveal. That is a Transform, a renderer, a component or one of
 * the spawn records, and nothing where the prop needs no further handling. Breakable and finish
 * props are built in a waiting state, with kinematic bodies, inactive objects or disabled
 * renderers, and the code that receives them ends that state. Some builders read world positions
 * once while building, so anchors must be in place before the call.
 */
using System.Numerics;
using SwoleSprint.Engine;
using SwoleSprint.Game;
using static SwoleSprint.Game.TrackTuning;
using static SwoleSprint.Game.FinishTuning;

namespace SwoleSprint.Content.Levels;

/// <summary>The looks of what stands on a level's road: pickups, blocks, boxes, jump pieces and the end of the track.</summary>
static class LevelProps
{
    /// <summary>
    /// Makes one child object with a mesh. A null scale or rotation leaves the new object's own
    /// value untouched. The renderer is returned so a caller can swap its material, switch it off,
    /// or reach its transform to hang more parts on it. The material is assigned as shared, so
    /// editing it would change other parts that use it.
    /// </summary>
    static MeshRenderer Part(string name, Transform parent, Mesh mesh, Material material, Vector3 local, Vector3? scale = null, Quaternion? rotation = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = local;
        if (scale is Vector3 s) o.Transform.LocalScale = s;
        if (rotation is Quaternion q) o.Transform.LocalRotation = q;
        return o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = material; });
    }

    // --- pickups ---

    /// <summary>A standing syringe, green liquid in glass, over a soft green glow. Returns the part that spins.</summary>
    public static Transform Injector(Transform parent, LevelLook look, float scale)
    {
        var glow = Part("Glow", parent, look.Disc, look.Glow, new Vector3(0f, 0.03f, 0f), new Vector3(1.5f * scale, 0.04f, 1.5f * scale));
        // Replaces the material passed to Part just above, so the disc ends up with GlowFloor. The
        // disc hangs on the parent and not on the body, so it stays flat and still while the body
        // spins.
        glow.SharedMaterial = look.GlowFloor;
        var body = new SceneObject("Injector", parent);
        body.Transform.LocalPosition = new Vector3(0f, 0.95f * scale, 0f);
        // The whole syringe is scaled here, so the part offsets below are written for scale 1. At
        // scale 2 the needle's -0.78 becomes 1.56 units below the body's centre, which itself
        // rises to 1.9.
        body.Transform.LocalScale = new Vector3(scale);
        // The lean lives on an object of its own between body and parts. The returned body keeps a
        // plain rotation, so spinning it about Y, or overwriting its rotation, does not lose the
        // 18 degrees.
        var tilt = new SceneObject("Tilt", body.Transform);
        tilt.Transform.LocalRotation = MathEx.Euler(0f, 0f, 18f);
        var t = tilt.Transform;
        Part("Liquid", t, look.InjectorLiquid, look.Glow, Vector3.Zero);
        Part("Glass", t, look.InjectorGlass, look.GlassMat, Vector3.Zero);
        Part("Needle", t, look.InjectorNeedle, look.SteelMat, new Vector3(0f, -0.78f, 0f));
        Part("Plunger", t, look.InjectorPlunger, look.SteelMat, new Vector3(0f, 0.66f, 0f));
        // Reuses the needle mesh as the rod, made twice as thick and half as long.
        Part("Plunger Rod", t, look.InjectorNeedle, look.SteelMat, new Vector3(0f, 0.58f, 0f), new Vector3(2f, 0.5f, 2f));
        return body.Transform;
    }


    /// <summary>
    /// Builds a gem stretched 1.35 times in height and returns it for spinning. The stretch sits on
    /// the returned transform itself, so code that sets its scale has to keep that ratio.
    /// </summary>
    public static Transform Gem(Transform parent, LevelLook look, float scale)
    {
        var gem = Part("Gem", parent, look.GemMesh, look.GemMat, new Vector3(0f, 0.85f * scale, 0f), new Vector3(scale, 1.35f * scale, scale));
        // As a child, the sparkle inherits the gem's stretch. Its height of 0.09 makes up for
        // that: 0.09 * 1.35 is about 0.12, the same as its width, so it stays round.
        Part("Sparkle", gem.Transform, look.Speck, look.Sparkle, new Vector3(0.14f, 0.16f, -0.22f), new Vector3(0.12f, 0.09f, 0.12f));
        return gem.Transform;
    }


    /// <summary>
    /// Builds a drumstick along the local Y axis of one object and returns that object. Unlike the
    /// syringe, the 35 degree lean is on the returned transform, so a caller should turn it
    /// relative to its present rotation; assigning a new one drops the lean.
    /// </summary>
    public static Transform Chicken(Transform parent, LevelLook look)
    {
        var leg = new SceneObject("Drumstick", parent);
        leg.Transform.LocalPosition = new Vector3(0f, 0.85f, 0f);
        leg.Transform.LocalRotation = MathEx.Euler(0f, 0f, 35f);
        Part("Meat", leg.Transform, look.Ball, look.ChickenMat, new Vector3(0f, 0.15f, 0f), new Vector3(0.75f, 0.9f, 0.75f));
        Part("Bone", leg.Transform, Primitives.Cylinder(0.08f, 0.5f, 10), look.Sparkle, new Vector3(0f, -0.45f, 0f));
        Part("Knob", leg.Transform, look.Speck, look.Sparkle, new Vector3(0f, -0.72f, 0f), new Vector3(0.26f, 0.2f, 0.26f));
        return leg.Transform;
    }

    // --- obstacles ---

    public static void BlockLook(Transform parent, LevelLook look, float width)
    {
        // The centre is at half the height, so the block stands on the parent's origin and reaches
        // 1.4. Its depth of 0.8 puts the face towards the runner at z = -0.4.
        Part("Block Body", parent, look.Cube, look.BlockMat, new Vector3(0f, 0.7f, 0f), new Vector3(width, 1.4f, 0.8f));
        // Diagonal white bands read as "keep off" from far away.
        int bands = Math.Max(1, (int)(width / 0.8f));
        for (int i = 0; i < bands; i++)
        {
            // Splits the width into equal slots and centres a band in each. A width of 2 gives 2 /
            // 0.8 = 2.5, cut to 2 bands, at x = -0.5 and 0.5. A block narrower than 0.8 still gets
            // one band, in the middle.
            float x = -width * 0.5f + (i + 0.5f) * width / bands;
            // At z = -0.41 and 0.02 thick, the band lies directly on the front face at -0.4. Any
            // further back and the body would swallow it.
            Part("Band", parent, look.Cube, look.BlockStripe, new Vector3(x, 0.7f, -0.41f), new Vector3(0.22f, 1.5f, 0.02f), MathEx.Euler(0f, 0f, 35f));
        }
        // The shadow goes on the object that owns the parent transform, so the caller's object
        // gains a component as well as children.
        parent.Owner.AddComponent<BlobShadow>(s => s.Radius = width * 0.45f);
    }

    /// <summary>A wooden crate of eight pieces, each a kinematic body, with a hidden burst of chips.</summary>
    public static BoxSpawn Box(Transform parent, Vector3 at, LevelLook look)
    {
        var root = new SceneObject("Box", parent) { Layer = GameLayers.IgnoreRaycast };
        // This is a world position, whereas the pieces and the burst below are placed relative to
        // the root.
        root.Transform.Position = at;
        // The trigger spans 1.3 units from the floor up, and the stacked pieces reach 0.59 to each
        // side and 1.19 high. It therefore encloses them, and a body touches the trigger before
        // the wood.
        root.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(1.3f, 1.3f, 1.3f); c.Center = new Vector3(0f, 0.65f, 0f); });
        var pieces = new List<RigidBody>();
        const float h = 0.3f;
        var mesh = Primitives.Box(new Vector3(0.58f));
        for (int i = 0; i < 8; i++)
        {
            // The three bits of i choose the corner: bit 0 is x, bit 1 is height, bit 2 is z. For
            // i = 5 that is right, low and far: (0.3, 0.3, 0.3). Neighbours are 0.6 apart and 0.58
            // wide, so a gap of 0.02 keeps their colliders from touching.
            var local = new Vector3((i & 1) == 0 ? -h : h, 0.3f + ((i & 2) == 0 ? 0f : 0.6f), (i & 4) == 0 ? -h : h);
            var piece = new SceneObject("Box Piece", root.Transform);
            piece.Transform.LocalPosition = local;
            piece.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = (i % 3 == 0) ? look.WoodDark : look.WoodMat; });
            piece.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.58f));
            // While kinematic, the pieces ignore gravity and contacts and the crate keeps its
            // shape. Breaking it means clearing that flag on the bodies in this list.
            pieces.Add(piece.AddComponent<RigidBody>(b => { b.IsKinematic = true; b.Mass = 0.4f; }));
        }
        // Created inactive and set to play on awake, so the box's record carries the object to
        // activate and not a particle system to start.
        var burst = new SceneObject("Box Burst", root.Transform, active: false);
        burst.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        Bursts.Add(burst, 0.5f, 24, speed: (2f, 5f), lifetime: (0.4f, 0.8f), size: (0.12f, 0.25f),
            LevelLook.Wood, LevelLook.Wood.WithAlpha(0f), gravity: -9f, playOnAwake: true);
        root.AddComponent<BlobShadow>(s => s.Radius = 0.8f);
        return new BoxSpawn(root, pieces, burst);
    }


    // --- jump pieces ---

    /// <summary>The springboard plate; its pivot is its front edge, so a pitch lifts its back edge.</summary>
    public static SceneObject RampPlate(Transform parent, LevelLook look)
    {
        var plate = new SceneObject("Ramp Plate", parent);
        plate.Transform.LocalPosition = Vector3.Zero;
        var t = plate.Transform;
        // Centred at z = -1.2 and 2.4 long, the board runs from -2.4 to 0, which is what puts the
        // pivot on its front edge. Its top is at 0.16. Changing the length means moving the centre
        // by half as much.
        Part("Board", t, look.Cube, look.Springboard, new Vector3(0f, 0.08f, -1.2f), new Vector3(TrackWidth - 0.6f, 0.16f, 2.4f));
        for (int i = 0; i < 3; i++)
        {
            // Gives z = -2, -1.3 and -0.6, all within the board. The strips are centred at 0.17
            // and 0.02 thick, so they rest on its top, and the opposite yaws make each pair a V.
            float z = -2f + i * 0.7f;
            Part("Chevron L", t, look.Cube, look.BlockStripe, new Vector3(-0.45f, 0.17f, z), new Vector3(1.1f, 0.02f, 0.22f), MathEx.Euler(0f, -35f, 0f));
            Part("Chevron R", t, look.Cube, look.BlockStripe, new Vector3(0.45f, 0.17f, z), new Vector3(1.1f, 0.02f, 0.22f), MathEx.Euler(0f, 35f, 0f));
        }
        return plate;
    }


    /// <summary>A fan set in the road: a grey drum with a grille, and blades that spin.</summary>
    public static Transform FanLook(Transform parent, LevelLook look)
    {
        Part("Fan Drum", parent, Primitives.Cylinder(1.5f, 0.2f, 28), look.DarkSteel, new Vector3(0f, 0.06f, 0f));
        Part("Fan Ring", parent, Primitives.Cylinder(1.6f, 0.12f, 28), look.SteelMat, new Vector3(0f, 0.05f, 0f));
        var blades = new SceneObject("Fan Blades", parent);
        blades.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        // Each blade is a bar centred on the hub, reaching 1.3 to both sides, so four bars at 0,
        // 45, 90 and 135 degrees look like eight arms. A full-circle step of 90 would lay bars
        // over each other.
        for (int i = 0; i < 4; i++)
            Part("Blade", blades.Transform, look.Cube, look.SteelMat, Vector3.Zero, new Vector3(2.6f, 0.05f, 0.45f), MathEx.Euler(10f, i * 45f, 0f));
        Part("Hub", blades.Transform, look.Ball, look.Springboard, Vector3.Zero, new Vector3(0.5f, 0.2f, 0.5f));
        // Wind streaks rising from the fan.
        var wind = new SceneObject("Wind", parent);
        // The wind hangs on the parent and not on the blades, so spinning the returned transform
        // does not turn the emitter.
        wind.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        wind.AddComponent<ParticleSystem>(p =>
        {
            p.Looping = true;
            p.Duration = 1f;
            p.RateOverTime = 14f;
            p.Shape = ParticleShape.Cone;
            p.ConeAngle = 12f;
            p.ShapeRadius = 1.2f;
            p.MinSpeed = 5f; p.MaxSpeed = 8f;
            p.MinLifetime = 0.5f; p.MaxLifetime = 0.8f;
            p.MinSize = 0.12f; p.MaxSize = 0.2f;
            p.StartColor = Color.White.WithAlpha(0.7f);
            p.EndColor = Color.White.WithAlpha(0f);
            // At 14 particles a second living at most 0.8 seconds, about 11 are alive at once, so
            // the cap of 24 does not thin the stream. Raise it along with the rate or the
            // lifetime.
            p.MaxParticles = 24;
        });
        return blades.Transform;
    }


    /// <summary>Two posts and a beam over the gap, with the rope hanging down to the grip point.</summary>
    public static void RopeGantry(Transform parent, LevelLook look, Transform target, float floorY)
    {
        // Read once from the target's world position. Place the target before calling, because
        // posts, beam and rope top do not follow it afterwards.
        var top = new Vector3(target.Position.X, floorY + RopeHeight + 3.5f, target.Position.Z);
        foreach (float x in new[] { -HalfTrack - 0.7f, HalfTrack + 0.7f })
        {
            var post = new SceneObject("Gantry Post", parent);
            // The post runs from 2 below the floor to the rope's top, and the centre here and the
            // height below must describe the same span. With floorY 0 and top 8, the centre is 3
            // and the height 10, so it covers -2 to 8.
            post.Transform.Position = new Vector3(x, (floorY - 2f + top.Y) * 0.5f, top.Z);
            post.AddComponent<MeshRenderer>(r => { r.Mesh = look.Cube; r.SharedMaterial = look.SteelMat; });
            post.Transform.LocalScale = new Vector3(0.35f, top.Y - floorY + 2f, 0.35f);
        }
        var beam = new SceneObject("Gantry Beam", parent);
        // Taking away the target's X centres the beam on x = 0, midway between the posts, even
        // when the rope hangs to one side. Its underside is 0.025 below the post tops, so no gap
        // shows.
        beam.Transform.Position = top + new Vector3(-target.Position.X, 0.15f, 0f);
        beam.Transform.LocalScale = new Vector3(TrackWidth + 1.8f, 0.35f, 0.35f);
        beam.AddComponent<MeshRenderer>(r => { r.Mesh = look.Cube; r.SharedMaterial = look.Springboard; });
        // A child of the target and not of the parent, so the handle moves along with the grip
        // point.
        var handle = new SceneObject("Rope Handle", target);
        handle.Transform.LocalPosition = Vector3.Zero;
        handle.Transform.LocalScale = new Vector3(0.35f);
        handle.AddComponent<MeshRenderer>(r => { r.Mesh = look.Ball; r.SharedMaterial = look.GoldMat; });
        var rope = new SceneObject("Rope Line", parent);
        var line = rope.AddComponent<LineRenderer>(l =>
        {
            l.PositionCount = 2;
            l.Width = 0.09f;
            l.Material = look.RopeMat;
        });
        // The two ends are set here so the rope is drawn correctly from the start. RopeLine then
        // receives the fixed top as a value but the target as a live transform.
        line.SetPosition(0, top);
        line.SetPosition(1, target.Position);
        rope.AddComponent<RopeLine>(r => { r.Line = line; r.Top = top; r.Rest = target; });
    }

    // --- the end of the track ---

    /// <summary>Chequered line, two posts with a lightning line between them and a banner.</summary>
    public static void FinishGate(Transform parent, LevelLook look, MeshBatch road, Vector3 at)
    {
        // Fourteen squares of 0.5 cover 7 units from the road's left edge, so the count has to
        // change if the road's width does. The two rows fill z from -1 to 0, just in front of the
        // gate. They go into the road's batch, so no objects are made for them.
        for (int i = 0; i < 14; i++)
            for (int row = 0; row < 2; row++)
                road.Box(at + new Vector3(-HalfTrack + 0.25f + i * 0.5f, 0.01f, -0.75f + row * 0.5f), new Vector3(0.5f, 0.02f, 0.5f),
                    (i + row) % 2 == 0 ? LevelLook.Ink : Color.White);
        var gate = new SceneObject("Finish Gate", parent);
        gate.Transform.Position = at;
        Transform Post(float x)
        {
            var post = Part("Finish Post", gate.Transform, look.Cube, look.GoldMat, new Vector3(x, 2f, 0f), new Vector3(0.4f, 4f, 0.4f));
            // Hung on the gate, beside the post. Under the post, its scale of (0.4, 4, 0.4) would
            // stretch the bulb and multiply the tip's height. The tip is returned as an end point
            // for the lightning.
            var tip = new SceneObject("Post Tip", post.Transform.Parent);
            tip.Transform.LocalPosition = new Vector3(x, 3.6f, 0f);
            Part("Bulb", tip.Transform, look.Ball, look.Sparkle, Vector3.Zero, new Vector3(0.55f));
            return tip.Transform;
        }
        var left = Post(-HalfTrack - 0.4f);
        var right = Post(HalfTrack + 0.4f);
        var spark = new SceneObject("Finish Lightning", gate.Transform);
        spark.AddComponent<ElectricLine>(e =>
        {
            e.startPoint = left;
            e.endPoint = right;
            e.electricMat = look.Electric;
            e.pointCount = 16;
            e.randomValue = 0.18f;
        });
        var banner = new SceneObject("Finish Banner", gate.Transform);
        // Low over the line, so the run's camera sees it under the boss's feet; it fades before the runner reaches it.
        banner.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        banner.AddComponent<WorldText>(t =>
        {
            t.Value = "FINISH";
            t.FontSize = 0.8f;
            t.MaxScale = 1.6f;
            t.HideNearer = 11f;
            t.BadgeColor = LevelLook.Blue;
            t.OutlineWidth = 0.06f;
        });
    }

    /// <summary>
    /// The key walls, one between each pair of road-end marks: glass panels with a padlock each, all hidden
    /// under a hidden root until the finish shows the row.
    /// </summary>
    public static KeyWallRow KeyWalls(Transform parent, LevelLook look, float y, float firstMark, float spacing)
    {
        // Both this root and each wall start inactive, so a wall appears only once both have been
        // activated.
        var root = new SceneObject("Key Walls", parent, active: false);
        var walls = new List<BoxCollider>(FinishTuning.KeyWalls);
        var keys = new List<SceneObject>(FinishTuning.KeyWalls);
        var barriers = new List<KeyWallBarrier>(FinishTuning.KeyWalls);
        var panel = Primitives.Box(new Vector3(TrackWidth, KeyWallHeight, 0.25f));
        var lockBody = Primitives.Box(new Vector3(0.7f, 0.6f, 0.2f));
        var shackle = Primitives.Cylinder(0.26f, 0.12f, 16);
        var barrierPane = Primitives.Box(new Vector3(TrackWidth, BarrierHeight - KeyWallHeight, 0.25f));
        for (int i = 0; i < FinishTuning.KeyWalls; i++)
        {
            var wall = new SceneObject($"Key Wall {i}", root.Transform, active: false);
            // The half step puts wall i midway between marks i and i + 1. With a first mark at 100
            // and a spacing of 4, walls stand at 102, 106 and so on. The half height sets the
            // bottom edge on y.
            wall.Transform.LocalPosition = new Vector3(0f, y + KeyWallHeight * 0.5f, firstMark + (i + 0.5f) * spacing);
            wall.AddComponent<MeshRenderer>(r => { r.Mesh = panel; r.SharedMaterial = look.KeyWallOpen; });
            walls.Add(wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(TrackWidth, KeyWallHeight, 0.25f)));
            var key = new SceneObject("Key", wall.Transform);
            key.Transform.LocalPosition = new Vector3(0f, 0.2f, -0.2f);
            Part("Lock", key.Transform, lockBody, look.GoldMat, Vector3.Zero);
            Part("Shackle", key.Transform, shackle, look.SteelMat, new Vector3(0f, 0.38f, 0f), null, MathEx.Euler(90f, 0f, 0f));
            // A locked wall keeps its padlock and with it the barrier that catches a throw aimed past it.
            var barrier = new SceneObject("Barrier", key.Transform);
            // Relative to the key, whose own offset of (0, 0.2, -0.2) is cancelled here. The pane
            // thus lies in the wall's plane with its lower edge on the wall's top. For a wall of 2
            // and a barrier of 6, the pane is 4 high and covers heights 2 to 6. Moving the key
            // means changing these terms too.
            barrier.Transform.LocalPosition = new Vector3(0f, KeyWallHeight * 0.5f - 0.2f + (BarrierHeight - KeyWallHeight) * 0.5f, 0.2f);
            barrier.AddComponent<MeshRenderer>(r => { r.Mesh = barrierPane; r.SharedMaterial = look.KeyWallOpen; });
            // The mark just before the wall: with marks from 100 in steps of 4, wall 1 stands at
            // 106 and catches at 104. The Min holds the index to the last mark, should there be
            // more walls than marks.
            barriers.Add(barrier.AddComponent<KeyWallBarrier>(b => b.catchZ = firstMark + Math.Min(i, RoadEndMarks - 1) * spacing));
            keys.Add(key);
        }
        // Walls, keys and barriers were filled in the same loop, so one index means the same wall
        // in all three. The panes wear the open look; the closed material travels along for
        // whoever locks a wall.
        return new KeyWallRow(root, walls, keys, look.KeyWallClosed, barriers);
    }

    /// <summary>A wall of bricks across the road (each a kinematic body), a trigger for the boss, and its "x1.5" label.</summary>
    public static BrickWallSpawn BrickWall(Transform parent, LevelLook look, Vector3 at, BrickWall wall)
    {
        var root = new SceneObject($"Brick Wall x{LevelFileReader.Show(wall.Rate)}", parent) { Layer = GameLayers.IgnoreRaycast };
        root.Transform.Position = at;
        const int columns = LevelLook.BrickColumns, rows = LevelLook.BrickRows;
        const float bw = LevelLook.BrickPitch, bh = LevelLook.BrickCourse;
        // Stands on the floor, 3 units taller than the bricks, and reaches 0.8 to either side of
        // the wall's centre along the road.
        root.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(TrackWidth, rows * bh + 3f, 1.6f); c.Center = new Vector3(0f, (rows * bh + 3f) * 0.5f, 0f); });
        var brickMat = look.BrickMaterial(wall.Gold, wall.Rate);
        var brickMesh = look.BrickMesh;
        var bricks = new List<RigidBody>(columns * rows);
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                // Odd rows move a quarter brick, and the constant -bw * 0.125 below shares that
                // out evenly. For a pitch of 1, even rows sit 0.125 to the left and odd rows 0.125
                // to the right, so the wall stays centred on the road.
                float shift = r % 2 == 0 ? 0f : bw * 0.25f;
                var brick = new SceneObject("Brick", root.Transform);
                brick.Transform.LocalPosition = new Vector3(-TrackWidth * 0.5f + (c + 0.5f) * bw + shift - bw * 0.125f, (r + 0.5f) * bh, 0f);
                brick.AddComponent<MeshRenderer>(m => { m.Mesh = brickMesh; m.SharedMaterial = brickMat; });
                // Parked until the wall breaks: the boss meets the wall's trigger before any brick, so a whole road of
                // bricks costs the physics nothing while the level runs.
                brick.AddComponent<BoxCollider>(b => { b.Size = LevelLook.BrickSize; b.Enabled = false; });
                // Bricks are listed row by row from the bottom, so brick (r, c) is at r * columns
                // + c. To let one fall, its collider and body must be enabled and the kinematic
                // flag cleared.
                bricks.Add(brick.AddComponent<RigidBody>(b => { b.IsKinematic = true; b.Mass = 0.5f; b.Enabled = false; }));
            }
        var labelObj = new SceneObject("Multiplier", root.Transform);
        labelObj.Transform.LocalPosition = new Vector3(0f, rows * bh + 0.7f, 0f);
        var label = labelObj.AddComponent<WorldText>(t =>
        {
            t.Value = "x" + LevelFileReader.Show(wall.Rate);
            t.FontSize = 0.8f;
            // Sixty labels down the road would stack into one smudge behind the boss.
            t.Crowd = "Brick Walls";
            t.CrowdSize = 4;
            t.BadgeColor = wall.Gold ? LevelLook.Gold : LevelLook.Ink.WithAlpha(0.8f);
            t.OutlineWidth = 0.06f;
        });
        // Both stay null for a plain wall, so users of the record must check them or IsGold first.
        SceneObject? goldObj = null;
        ParticleSystem? goldEffect = null;
        if (wall.Gold)
        {
            goldObj = new SceneObject("Gold", root.Transform);
            goldObj.Transform.LocalPosition = new Vector3(0f, rows * bh + 1.6f, 0f);
            var coin = Primitives.Cylinder(0.35f, 0.1f, 20);
            for (int i = 0; i < 3; i++)
                Part("Coin", goldObj.Transform, coin, look.GoldMat, new Vector3((i - 1) * 0.5f, i == 1 ? 0.25f : 0f, 0f), null, MathEx.Euler(90f, 0f, 0f));
            // Hung on the wall's root and not on the coins, so hiding the coins does not hide the
            // burst.
            var fx = new SceneObject("Gold Burst", root.Transform);
            fx.Transform.LocalPosition = new Vector3(0f, rows * bh * 0.5f, 0f);
            goldEffect = Bursts.Add(fx, 0.6f, 40, speed: (3f, 7f), lifetime: (0.6f, 1.1f), size: (0.2f, 0.35f),
                LevelLook.Gold, LevelLook.Gold.WithAlpha(0f), gravity: -8f);
        }
        return new BrickWallSpawn(root, wall.Rate, wall.Gold, bricks, label, goldObj, goldEffect);
    }

    /// <summary>The syringe the hub copies: needle tip at the origin pointing along −Z into the skin, barrel out along +Z.</summary>
    public static InjectorMini InjectorMiniTemplate(Transform parent, LevelLook look)
    {
        var o = new SceneObject("Injector Mini", parent) { Layer = GameLayers.IgnoreRaycast };
        // The syringe meshes run along Y; this quarter turn lays them along Z. Scale applies
        // before rotation, so the needle's middle value, 0.4, is its length along Z.
        var down = MathEx.Euler(90f, 0f, 0f);
        var liquid = Part("Mini Liquid", o.Transform, look.InjectorLiquid, look.Glow, new Vector3(0f, 0f, 0.36f), new Vector3(0.45f), down);
        var glass = Part("Mini Glass", o.Transform, look.InjectorGlass, look.GlassMat, new Vector3(0f, 0f, 0.36f), new Vector3(0.45f), down);
        var needle = Part("Mini Needle", o.Transform, look.InjectorNeedle, look.SteelMat, new Vector3(0f, 0f, 0.08f), new Vector3(0.8f, 0.4f, 0.8f), down);
        var plunger = Part("Mini Plunger", o.Transform, look.InjectorPlunger, look.SteelMat, new Vector3(0f, 0f, 0.66f), new Vector3(0.5f), down);
        o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.08f; c.Height = 0.7f; c.Axis = CapsuleAxis.Z; c.Center = new Vector3(0f, 0f, 0.35f); });
        var rb = o.AddComponent<RigidBody>(b => { b.IsKinematic = true; b.Mass = 0.05f; });
        // The liquid is left out of this array and handed over in a field of its own, so it can be
        // shown separately from the other three.
        MeshRenderer[] visible = [glass, needle, plunger];
        foreach (var r in visible) r.Enabled = false;
        liquid.Enabled = false;
        // Only the renderers are off; the object, its collider and its body stay active. Parking
        // it far behind the track keeps it from touching anything there.
        o.Transform.Position = new Vector3(0f, 0f, -1000f);
        return o.AddComponent<InjectorMini>(m =>
        {
            m.rb = rb;
            m.injectorInMesh = liquid;
            m.injectorMeshs = visible;
        });
    }
}
