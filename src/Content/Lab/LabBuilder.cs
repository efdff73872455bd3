/*
 * Builds the laboratory in one pass and returns it as a LabScene, through which the steps hand
 * objects to each other. Build makes the light and camera, the room, the figure and the tray, then
 * has LabCanvas add the screen, and ends with the tutorial and the keyboard. The order matters,
 * because later steps read fields such as lab.LeftArm that earlier ones fill. Layers sort what a
 * press can reach: limbs are on LabLimb, the two places to take an injector on LabTray, and the
 * room's scenery on IgnoreRaycast.
 */
using System.Numerics;
using SwoleSprint.Content.Characters;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Content.Lab;

/// <summary>
/// Scene 0, the laboratory: a bright room, the figure held in cuffs before a steel board, a rack of
/// injectors on a table in front of it, and the screen with the currencies, the shop, the tutorial hands
/// and the start button. The figure faces the camera, so its right arm is on the screen's left.
/// </summary>
public static class LabBuilder
{
    /// <summary>
    /// The rack is laid out for this number: slot positions run from -0.28 to 0.28 in steps of 0.14
    /// on a bar 0.72 wide. With another count the row is no longer centred unless the start and the
    /// bar change too.
    /// </summary>
    public const int SlotCount = 5;
    /// <summary>Where a taken injector is carried, a little in front of the figure.</summary>
    public const float HoldZ = -0.8f;

    /// <summary>
    /// The view runs along +Z and a little down, dropping 0.65 over 4.3 units, about 8.6 degrees.
    /// Whatever should stand between the viewer and the figure therefore needs a negative Z, like
    /// the rack at -1.5 and HoldZ at -0.8.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0f, 1.55f, -4.3f);
    public static readonly Vector3 CameraTarget = new(0f, 0.9f, 0f);
    public const float FieldOfView = 58f;

    /// <summary>The rack's middle, on the table in front of the figure.</summary>
    public static readonly Vector3 RackPosition = new(-0.12f, 0.4f, -1.5f);
    /// <summary>
    /// Level with the rack and to its right. The stand's press box starts at x 0.30 and the rack's
    /// ends at 0.28, so moving either one closer makes the two boxes overlap.
    /// </summary>
    public static readonly Vector3 QuickPosition = new(0.45f, 0.4f, -1.5f);

    public static LabScene Build(World world)
    {
        var lab = new LabScene();
        var look = new LabLook();
        Environment(lab);
        Room(lab, look);
        Figure(world, lab, look);
        Tray(lab, look);
        // Has to come before Tutorial, which reads lab.Hands and lab.BuyButton; none of the
        // methods below sets those two.
        LabCanvas.Build(lab, look);
        Tutorial(lab);
        new SceneObject("Lab Keyboard").AddComponent<LabKeyboard>(k =>
        {
            // The five limbs made through Limb in Figure. The head has a collider on the same
            // layer but is not in this list.
            k.limbs = [lab.LeftArm.Owner, lab.RightArm.Owner, lab.Hips.Owner, lab.LeftLeg.Owner, lab.RightLeg.Owner];
            k.layerMask = GameLayers.LabLimbMask;
        });
        return lab;
    }

    static void Environment(LabScene lab)
    {
        var env = new SceneObject("Environment");
        new SceneObject("Render Settings", env.Transform).AddComponent<RenderSettings>(s =>
        {
            // Sky and fog share the wall colour, so a gap past the geometry looks like more wall.
            // Fog starts at 20 units, beyond the room's far end, which is about 12 units from the
            // camera, so it does not tint the room itself.
            s.SkyTop = LabLook.Wall;
            s.SkyHorizon = LabLook.Wall;
            s.FogColor = LabLook.Wall;
            s.FogStart = 20f;
            s.FogEnd = 60f;
            s.AmbientColor = Color.FromHex("#A9BDE3");
        });
        var sun = new SceneObject("Ceiling Light", env.Transform);
        sun.Transform.Rotation = MathEx.Euler(55f, -25f, 0f);
        sun.AddComponent<Light>(l => l.Color = new Color(0.5f, 0.5f, 0.5f));

        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        // Position comes first: LookAt works out the rotation from where the camera stands at that
        // moment.
        cam.Transform.Position = CameraPosition;
        cam.Transform.LookAt(CameraTarget);
        lab.MainCamera = cam.AddComponent<Camera>(c => c.FieldOfView = FieldOfView);
    }

    // --- the room ---

    static void Room(LabScene lab, LabLook look)
    {
        // The root stays at the origin without rotation. Shelf, Counter and the board set world
        // positions while Solid sets local ones, and the two agree only as long as this root is
        // not moved.
        var room = new SceneObject("Room") { Layer = GameLayers.IgnoreRaycast };
        lab.Room = room.Transform;
        var t = room.Transform;

        // Tiled floor: pale tiles with blue grout, solid so dropped injectors land on it.
        var floor = Solid(t, "Floor", new Vector3(0f, -0.05f, 1f), new Vector3(14f, 0.1f, 14f), look.WallMat);
        // Replaces the wall material that Solid assigned, since the tiles need a texture of their
        // own. Solid adds no collider either, so the next line gives the floor one of the same
        // size; its upper face lies at y 0.
        floor.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Floor Tiles", Color.White) { Texture = FloorTiles(), TextureScale = new Vector2(7f, 7f) };
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(14f, 0.1f, 14f));

        Solid(t, "Back Wall", new Vector3(0f, 3f, 3.2f), new Vector3(14f, 6f, 0.2f), look.WallMat);
        // The back wall's front face is at z 3.1. The trim reaches from 3.05 to 3.11, so it stands
        // out from the wall by 0.05 and its back is sunk in, which keeps the two faces from
        // flickering in one plane.
        Solid(t, "Wall Trim", new Vector3(0f, 0.15f, 3.08f), new Vector3(14f, 0.3f, 0.06f), look.TrimMat);
        Solid(t, "Wall Stripe", new Vector3(0f, 1.9f, 3.08f), new Vector3(14f, 0.08f, 0.04f), look.TrimMat);
        foreach (float side in new[] { -1f, 1f })
        {
            // The wall's inner face is at 3.3 from the middle, and the trim below spans 3.25 to
            // 3.31, proud of the wall in the same way as at the back.
            Solid(t, side < 0 ? "Left Wall" : "Right Wall", new Vector3(side * 3.4f, 3f, 0f), new Vector3(0.2f, 6f, 8f), look.WallMat);
            Solid(t, "Side Trim", new Vector3(side * 3.28f, 0.15f, 0f), new Vector3(0.06f, 0.3f, 8f), look.TrimMat);
            Shelf(t, look, new Vector3(side * 1.9f, 1.75f, 3.0f), side);
            Counter(t, look, new Vector3(side * 2.2f, 0f, 2.4f));
        }
        // Lamps along the ceiling line.
        for (int i = -1; i <= 1; i++) Solid(t, "Lamp", new Vector3(i * 1.6f, 4.2f, 3.05f), new Vector3(1.1f, 0.12f, 0.06f), look.LampMat);

        // The board the figure is held against: steel, with a blue frame and four anchor plates.
        var board = new SceneObject("Restraint Board", t) { Layer = GameLayers.IgnoreRaycast };
        // Places the board behind the figure as the camera sees it. The parts below are local to
        // this point: the steel panel is 0.1 deep, so its front face is at z 0.37.
        board.Transform.Position = new Vector3(0f, 0f, 0.42f);
        var bt = board.Transform;
        // Just wider than the raised hands, so the variant tubes at the view's edges stand clear of it.
        Solid(bt, "Board", new Vector3(0f, 1.32f, 0f), new Vector3(1.9f, 2.5f, 0.1f), look.SteelMat);
        Solid(bt, "Frame Top", new Vector3(0f, 2.6f, 0f), new Vector3(2.05f, 0.12f, 0.16f), look.BlueMat);
        Solid(bt, "Frame Left", new Vector3(-1f, 1.32f, 0f), new Vector3(0.12f, 2.64f, 0.16f), look.BlueMat);
        Solid(bt, "Frame Right", new Vector3(1f, 1.32f, 0f), new Vector3(0.12f, 2.64f, 0.16f), look.BlueMat);
        Solid(bt, "Base", new Vector3(0f, 0.04f, -0.25f), new Vector3(2.05f, 0.08f, 0.7f), look.DarkSteelMat);
    }

    static Texture FloorTiles()
    {
        // Only the left and lower edges get grout, because the next repeat of the texture closes
        // the other two sides. The grout lines take LabLook.Tile and the tile faces LabLook.Floor,
        // so a change to Tile recolours the lines.
        var tex = Texture.Generate(64, 64, uv =>
        {
            bool grout = uv.X < 0.04f || uv.Y < 0.04f;
            return grout ? LabLook.Tile : LabLook.Floor;
        }, "Floor Tiles");
        return tex;
    }

    static void Shelf(Transform room, LabLook look, Vector3 at, float side)
    {
        var shelf = new SceneObject("Shelf", room) { Layer = GameLayers.IgnoreRaycast };
        shelf.Transform.Position = at;
        var s = shelf.Transform;
        for (int row = 0; row < 2; row++)
        {
            float y = row * 0.6f;
            Solid(s, "Board", new Vector3(0f, y, 0f), new Vector3(1.5f, 0.05f, 0.3f), look.SteelMat);
            for (int i = 0; i < 4; i++)
            {
                // Steps through the three colours along the row, and starts one further on for the
                // upper row and for the right-hand shelf. On the left shelf the lower row reads
                // liquid, blue, pink, liquid and the upper one blue, pink, liquid, blue.
                var mat = ((i + row + (side > 0 ? 1 : 0)) % 3) switch { 0 => look.LiquidMat, 1 => look.FlaskBlue, _ => look.FlaskPink };
                // Gives heights of 0.16, 0.22, 0.28 and 0.16 from left to right, in either row.
                float h = 0.16f + 0.06f * ((i * 7 + row * 3) % 3);
                var flask = new SceneObject("Flask", s) { Layer = GameLayers.IgnoreRaycast };
                // Half the board's thickness (0.025) plus half the flask's height puts its bottom
                // on the board: a flask 0.16 high has its centre 0.105 above the board's middle.
                // Change the board's 0.05 and this offset together.
                flask.Transform.LocalPosition = new Vector3(-0.54f + i * 0.36f, y + 0.025f + h * 0.5f, 0f);
                flask.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Cylinder(0.07f, h, 16); r.SharedMaterial = mat; });
                var glass = new SceneObject("Glass", flask.Transform) { Layer = GameLayers.IgnoreRaycast };
                // The glass is the liquid's cylinder scaled up, so the coloured core stays inside
                // it at each height. Equal sizes would put both surfaces in the same place.
                glass.Transform.LocalScale = new Vector3(1.25f, 1.15f, 1.25f);
                glass.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Cylinder(0.07f, h, 16); r.SharedMaterial = look.GlassMat; });
            }
        }
    }

    static void Counter(Transform room, LabLook look, Vector3 at)
    {
        var counter = new SceneObject("Counter", room) { Layer = GameLayers.IgnoreRaycast };
        counter.Transform.Position = at;
        // Stands on the floor: half of 0.9 is the 0.45 offset. The stripe below is centred 0.01 in
        // front of the cabinet's face at z -0.35, and the top overhangs both, out to -0.38.
        Solid(counter.Transform, "Cabinet", new Vector3(0f, 0.45f, 0f), new Vector3(1.6f, 0.9f, 0.7f), look.WallMat);
        Solid(counter.Transform, "Top", new Vector3(0f, 0.92f, 0f), new Vector3(1.7f, 0.05f, 0.76f), look.SteelMat);
        Solid(counter.Transform, "Stripe", new Vector3(0f, 0.6f, -0.36f), new Vector3(1.6f, 0.05f, 0.02f), look.TrimMat);
    }

    // --- the figure ---

    static void Figure(World world, LabScene lab, LabLook look)
    {
        // A saved 1 gives Fire and a 2 gives Ice; a missing key reads as 0 and, like any other
        // number, gives Normal.
        var variant = Prefs.GetInt(SaveDataName.PLAYER_TIP, 0) switch { 1 => CharacterVariant.Fire, 2 => CharacterVariant.Ice, _ => CharacterVariant.Normal };
        var rig = CharacterFactory.Build(world, CharacterBlueprint.LabFigure(variant));
        lab.Figure = rig;
        var root = rig.Root;
        // Faces the camera.
        root.Transform.Rotation = MathEx.Euler(0f, 180f, 0f);
        root.AddComponent<BlobShadow>(s => s.Radius = 0.7f);

        T Limb<T>(BodyPart part, Transform bone, Vector3 center, Vector3 size, Action<T>? more = null) where T : LimbGrowthManager, new()
        {
            // Turns a bone's own object into a limb: layer, box collider in the bone's space,
            // glow, then the growth manager. The shared settings are made first and the caller's
            // extra ones last, so an extra setting can override a shared one.
            var o = bone.Owner;
            o.Layer = GameLayers.LabLimb;
            o.AddComponent<BoxCollider>(c => { c.Center = center; c.Size = size; });
            Glow(o, center, size);
            return o.AddComponent<T>(m =>
            {
                m.isHumanoid = true;
                // The enum's number is the muscle id, so reordering BodyPart changes which id each
                // limb carries.
                m.musclesId = (int)part;
                m.GrowthRate = CharacterRig.SuggestedGrowthRate(part);
                m.myInjectorList.AddRange(rig.Injectors(part));
                more?.Invoke(m);
            });
        }

        // A glowing shell well around the limb's collider, lit while a needle is over it.
        void Glow(SceneObject limb, Vector3 center, Vector3 size)
        {
            var shell = new SceneObject("Glow", limb.Transform) { Layer = GameLayers.IgnoreRaycast };
            shell.Transform.LocalPosition = center;
            // Scales the collider's size by 1.7 about the same centre: the arm's box of 0.22 by
            // 0.46 by 0.24 gives a shell of about 0.37 by 0.78 by 0.41.
            shell.Transform.LocalScale = size * 1.7f;
            // Each limb gets its own copy of the material. With the shared one, a change for one
            // limb's glow would show on all the limbs.
            var material = new Material(look.LimbGlowMat);
            shell.AddComponent<MeshRenderer>(r => { r.Mesh = look.GlowShell; r.SharedMaterial = material; });
            limb.AddComponent<LimbGlow>(g => { g.glow = shell; g.material = material; });
        }

        // Shoulder to mid-forearm: its middle, where a finger aims, is the biceps.
        var armBox = new Vector3(0.22f, 0.46f, 0.24f);
        var legBox = new Vector3(0.24f, 0.8f, 0.28f);
        // The box hangs down the bone from y 0.03 to -0.43. The two arms are told apart by
        // different fields, isLeft here and rightArm on the other, so each must be set on its own
        // side.
        lab.LeftArm = Limb<ArmManager>(BodyPart.LeftArm, rig.GrowObject(BodyPart.LeftArm), new Vector3(0f, -0.2f, 0f), armBox, a => a.isLeft = true);
        lab.RightArm = Limb<ArmManager>(BodyPart.RightArm, rig.GrowObject(BodyPart.RightArm), new Vector3(0f, -0.2f, 0f), armBox, a => a.rightArm = true);
        // The leg box runs from the bone's origin down 0.8. Only the right leg sets a side flag;
        // the left one keeps the default of rightLeg.
        lab.LeftLeg = Limb<LegManager>(BodyPart.LeftLeg, rig.GrowObject(BodyPart.LeftLeg), new Vector3(0f, -0.4f, 0f), legBox, l =>
        {
            l.legEnd = rig.LeftLegEnd.Owner;
            l.col = rig.LeftLegCol;
        });
        lab.RightLeg = Limb<LegManager>(BodyPart.RightLeg, rig.GrowObject(BodyPart.RightLeg), new Vector3(0f, -0.4f, 0f), legBox, l =>
        {
            l.rightLeg = true;
            l.legEnd = rig.RightLegEnd.Owner;
            l.col = rig.RightLegCol;
        });
        // The legs refer to each other, so this link can be made only once both exist.
        lab.LeftLeg.nextLeg = lab.RightLeg.Owner;
        lab.RightLeg.nextLeg = lab.LeftLeg.Owner;
        // Besides its collider, the hips manager gets the neck, both shoulders and both spine
        // bones, the parts of the body carried above the hips.
        lab.Hips = Limb<HipsManager>(BodyPart.Hips, rig.GrowObject(BodyPart.Hips), new Vector3(0f, 0.24f, 0f), new Vector3(0.52f, 0.62f, 0.32f), h =>
        {
            h.head = rig.Neck.Owner;
            h.leftArm = rig.LeftShoulder.Owner;
            h.rightArm = rig.RightShoulder.Owner;
            h.spine1 = rig.Spine1.Owner;
            h.spine2 = rig.Spine2.Owner;
        });

        // Wired by hand rather than through Limb: the head takes a sphere instead of a box, and no
        // muscle id, growth rate or injector list is set. The glow's size of 0.4 is the sphere's
        // diameter, so it gets the same 1.7 margin as the limbs.
        var head = rig.Head.Owner;
        head.Layer = GameLayers.LabLimb;
        head.AddComponent<SphereCollider>(c => { c.Center = new Vector3(0f, 0.17f, 0f); c.Radius = 0.2f; });
        Glow(head, new Vector3(0f, 0.17f, 0f), new Vector3(0.4f));
        lab.Head = head.AddComponent<HeadManager>(h =>
        {
            h.headMesh = rig.HeadMesh;
            h.hearMesh = rig.Hair;
            h.headTrans = rig.Head;
        });

        foreach (var mount in rig.AllInjectors) mount.AddComponent<InjectorControl>();

        // Where an injector that aims at nothing points: the chest.
        var rayPoint = new SceneObject("RayPoint", rig.Spine2);
        // A child of the spine bone, so the point follows the chest when the body moves.
        rayPoint.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);

        // Collects the limb managers made above, so it has to come after the Limb calls; earlier,
        // these fields would still be unset. The head manager is not among them.
        lab.Body = root.AddComponent<ShapeSystem>(s =>
        {
            s.labPlayer = true;
            s.muscles = rig.Muscles;
            s.veins = rig.Veins;
            s.hipsManager = lab.Hips;
            s.leftLegManager = lab.LeftLeg;
            s.rightLegManager = lab.RightLeg;
            s.leftArmManager = lab.LeftArm;
            s.rightArmManager = lab.RightArm;
        });

        root.AddComponent<LabPlayerAnimController>(c =>
        {
            c.handCuffRightHand = rig.CuffRightHand;
            c.handCuffLeftHand = rig.CuffLeftHand;
            c.handCuffRightFoot = rig.CuffRightFoot;
            c.handCuffLeftFoot = rig.CuffLeftFoot;
            // The bursts are children of the hand and foot bones, so the splinters start where the
            // limb is at that moment of the animation.
            c.particalRightHand = CuffBurst("Right Hand Burst", rig.RightHand);
            c.particalLeftHand = CuffBurst("Left Hand Burst", rig.LeftHand);
            c.particalRightFoot = CuffBurst("Right Foot Burst", rig.RightFoot);
            c.particalLeftFoot = CuffBurst("Left Foot Burst", rig.LeftFoot);
        });
    }

    /// <summary>Steel splinters where a cuff bursts.</summary>
    static ParticleSystem CuffBurst(string name, Transform bone)
    {
        var o = new SceneObject(name, bone) { Layer = GameLayers.IgnoreRaycast };
        return o.AddComponent<ParticleSystem>(p =>
        {
            // Silent until a script plays it. One burst of 18 then leaves at time 0, within the
            // limit of 24, and the last splinter is gone after 0.6 seconds.
            p.PlayOnAwake = false;
            p.Duration = 0.4f;
            p.MaxParticles = 24;
            p.Bursts.Add(new ParticleBurst(0f, 18));
            p.MinLifetime = 0.3f; p.MaxLifetime = 0.6f;
            p.MinSpeed = 2f; p.MaxSpeed = 4.5f;
            p.MinSize = 0.05f; p.MaxSize = 0.1f; p.EndSize = 0.02f;
            p.StartColor = LabLook.Steel; p.EndColor = LabLook.Gold.WithAlpha(0f);
            p.Gravity = new Vector3(0f, -8f, 0f);
        });
    }

    // --- the tray ---

    static void Tray(LabScene lab, LabLook look)
    {
        var table = new SceneObject("Injector Table") { Layer = GameLayers.IgnoreRaycast };
        // Sunk by 0.1 so that the table's upper surface, at 0.5 in its own space, comes out at y
        // 0.4, the height in RackPosition and QuickPosition. Moving the table means moving those
        // two as well.
        table.Transform.Position = new Vector3(0.06f, -0.1f, -1.5f);
        var tt = table.Transform;
        Solid(tt, "Table Top", new Vector3(0f, 0.475f, 0f), new Vector3(1.3f, 0.05f, 0.42f), look.SteelMat);
        Solid(tt, "Table Edge", new Vector3(0f, 0.44f, -0.21f), new Vector3(1.3f, 0.05f, 0.02f), look.TrimMat);
        foreach (float x in new[] { -0.6f, 0.6f })
            Solid(tt, "Leg", new Vector3(x, 0.23f, 0f), new Vector3(0.05f, 0.46f, 0.05f), look.DarkSteelMat);

        // The rack: five upright injectors, one per slot.
        var rack = new SceneObject("Injector Rack") { Layer = GameLayers.IgnoreRaycast };
        rack.Transform.Position = RackPosition;
        // Pressed to take an injector; hidden while the stock is empty.
        var take = new SceneObject("Take Injector", rack.Transform) { Layer = GameLayers.LabTray };
        // The press area is an object apart from the bar and the slots, so it can be switched off
        // while the rack stays in view. It alone is on LabTray; the rack around it ignores rays.
        take.AddComponent<BoxCollider>(c => { c.Center = new Vector3(0f, 0.15f, 0f); c.Size = new Vector3(0.8f, 0.4f, 0.3f); });
        rack.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Box(new Vector3(0.72f, 0.06f, 0.14f)); r.SharedMaterial = look.BlueMat; });
        var slots = new List<SceneObject>();
        for (int i = 0; i < SlotCount; i++)
        {
            var slot = new SceneObject($"Slot {i}", rack.Transform) { Layer = GameLayers.IgnoreRaycast };
            // A height of 0.03 is half the bar's thickness, so each injector stands on top of the
            // bar.
            slot.Transform.LocalPosition = new Vector3(-0.28f + i * 0.14f, 0.03f, 0f);
            slot.Transform.LocalScale = new Vector3(0.65f);
            Syringe(slot.Transform, look, animated: false);
            slots.Add(slot);
        }

        var spawnerObj = new SceneObject("Injector Spawner") { Layer = GameLayers.IgnoreRaycast };
        // The disc is 0.01 thick, so raising its centre by 0.005 rests it on the table instead of
        // halfway in it.
        spawnerObj.Transform.Position = RackPosition + new Vector3(0f, 0.005f, 0f);
        spawnerObj.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Cylinder(0.5f, 0.01f, 32); r.SharedMaterial = look.GlowMat; });
        // Flattens the disc of radius 0.5 into an oval of 0.85 by 0.36, which shows around the bar
        // (0.72 by 0.14) and still fits the table's depth of 0.42.
        spawnerObj.Transform.LocalScale = new Vector3(0.85f, 1f, 0.36f);

        var templates = new SceneObject("Templates");
        var held = HeldInjector(look, templates.Transform);

        // Made before the drag bridge and the spawner, which both take lab.Tray.
        lab.Tray = rack.AddComponent<BoxPanel>(p =>
        {
            p.injectorPrefab = held;
            p.injButton = take;
            p.shapeSpawner = spawnerObj;
            p.injectors = slots;
        });

        // The second way: a stand with a blue ring; pressing it makes a model to drag onto a limb.
        var quick = new SceneObject("Quick Injector Stand") { Layer = GameLayers.LabTray };
        // On LabTray like the rack's press area, because the bridge and the spawner use the same
        // mask. The bridge knows its own place by takeSpot, and the ring and icon on top ignore
        // rays.
        quick.Transform.Position = QuickPosition;
        quick.AddComponent<BoxCollider>(c => { c.Center = new Vector3(0f, 0.15f, 0f); c.Size = new Vector3(0.3f, 0.4f, 0.3f); });
        quick.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Cylinder(0.12f, 0.04f, 24); r.SharedMaterial = look.DarkSteelMat; });
        var ring = new SceneObject("Ring", quick.Transform) { Layer = GameLayers.IgnoreRaycast };
        ring.Transform.LocalPosition = new Vector3(0f, 0.025f, 0f);
        ring.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Cylinder(0.15f, 0.01f, 24); r.SharedMaterial = look.QuickGlowMat; });
        var icon = new SceneObject("Icon", quick.Transform) { Layer = GameLayers.IgnoreRaycast };
        icon.Transform.LocalPosition = new Vector3(0f, 0.04f, 0f);
        icon.Transform.LocalScale = new Vector3(0.65f);
        Syringe(icon.Transform, look, animated: false, tint: look.BlueMat);

        var handle = new SceneObject("Quick Injector") { Layer = GameLayers.IgnoreRaycast };
        var home = new SceneObject("Quick Home");
        // The handle's resting place, above the stand and nearer the camera, at (0.45, 0.95,
        // -1.7). It is a separate object, so it stays put while the handle is dragged and the
        // bridge keeps a point to refer to.
        home.Transform.Position = QuickPosition + new Vector3(0f, 0.55f, -0.2f);
        handle.Transform.Position = home.Transform.Position;
        var model = new SceneObject("Quick Injector Model", handle.Transform) { Layer = GameLayers.IgnoreRaycast };
        // Leans towards the figure, needle first.
        model.Transform.LocalRotation = MathEx.Euler(70f, 0f, 0f);
        // Kinematic, so the model stays with its handle and does not fall until something releases
        // it.
        model.AddComponent<RigidBody>(b => { b.IsKinematic = true; b.Mass = 0.2f; });
        model.AddComponent<CapsuleCollider>(c => { c.Radius = 0.05f; c.Height = 0.5f; c.Center = new Vector3(0f, 0.12f, 0f); });
        Syringe(model.Transform, look, animated: false, tint: look.BlueMat);
        // Must follow Syringe: it marks only the renderers that exist when it is called.
        OverInterface(model);
        lab.Drag = handle.AddComponent<DragAndDrop>(d =>
        {
            d.layerMask = GameLayers.LabLimbMask;
            d.injectorModelPrefabby = model;
            d.mouseOffset = new Vector3(0f, 0.25f, 0f);
            d.forceValue = new Vector3(30f, 60f, -20f);
        });
        lab.DragBridge = handle.AddComponent<DragInjectorBridge>(b =>
        {
            b.drag = lab.Drag;
            b.takeSpot = quick;
            b.takeMask = GameLayers.LabTrayMask;
            b.home = home.Transform;
            b.tray = lab.Tray;
        });

        // Comes last because it needs both the tray and the bridge, the other way of taking an
        // injector.
        lab.Spawner = spawnerObj.AddComponent<InjectorSpawner>(s =>
        {
            s.tray = lab.Tray;
            s.takeMask = GameLayers.LabTrayMask;
            s.otherWay = lab.DragBridge;
            s.holdZ = HoldZ;
        });
    }

    /// <summary>The injector the tray hands out: handle, body, aiming part, syringe; parked and inactive.</summary>
    static SceneObject HeldInjector(LabLook look, Transform parent)
    {
        // Nested so that each level moves by itself: the root is carried, the body holds the
        // physics and the scripts, the aiming part turns, and the syringe only corrects the
        // model's direction. Turning the aim thus leaves the body's collider as it is.
        var root = new SceneObject("Held Injector Template", parent, active: false) { Layer = GameLayers.IgnoreRaycast };
        root.Transform.Position = new Vector3(0f, -50f, 0f);
        var body = new SceneObject("Injector", root.Transform) { Layer = GameLayers.IgnoreRaycast };
        var aim = new SceneObject("Look At", body.Transform) { Layer = GameLayers.IgnoreRaycast };
        var syringe = new SceneObject("Syringe", aim.Transform) { Layer = GameLayers.IgnoreRaycast };
        // The syringe is modelled along +Y; turned so its needle points along the aiming part's forward.
        syringe.Transform.LocalRotation = MathEx.Euler(90f, 0f, 0f);
        // The tip lies 0.52 up the syringe; at a scale of 1.5 and moved back by 0.2 it ends 0.58
        // ahead of the aiming part's origin.
        syringe.Transform.LocalPosition = new Vector3(0f, 0f, -0.2f);
        // Larger than the rack's, so the one in hand reads from the camera.
        syringe.Transform.LocalScale = new Vector3(1.5f);
        var tip = Syringe(syringe.Transform, look, animated: true);

        var lookAt = aim.AddComponent<LookAtInjector>();
        var rb = body.AddComponent<RigidBody>(b => { b.IsKinematic = true; b.Mass = 0.2f; });
        // Reaches forward only to z 0.275, so the needle sticks out of the collider and can enter
        // a limb before the box touches it.
        body.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.1f, 0.1f, 0.45f); c.Center = new Vector3(0f, 0f, 0.05f); });
        // Sits on the body, above the syringe, since the clips look for the parts named Plunger
        // and Liquid beneath it.
        var animator = body.AddComponent<Animator>(a => a.Controller = InjectorController());
        body.AddComponent<RayDedector>(r =>
        {
            r.rb = rb;
            r.lookAt = lookAt;
            r.layerMask = GameLayers.LabLimbMask;
            r.injectorAnimator = animator;
            r.tip = tip;
        });
        body.AddComponent<Injector>();
        root.AddComponent<InjectorOfset>(o => o.injector = body);
        OverInterface(root);
        return root;
    }

    /// <summary>An injector in the hand passes in front of the cards, not behind them.</summary>
    static void OverInterface(SceneObject held)
    {
        // Includes inactive objects, because the held template is inactive when this runs and its
        // parts would otherwise be passed over.
        foreach (var r in held.GetComponentsInChildren<Renderer>(includeInactive: true)) r.OverInterface = true;
    }

    /// <summary>A syringe standing on its plunger end, needle up: barrel, green fill, plunger, flange, needle; the needle's tip.</summary>
    static Transform Syringe(Transform parent, LabLook look, bool animated, Material? tint = null)
    {
        // Takes its layer from the parent, and the other parts copy it from the barrel, so a
        // syringe follows the layer of whatever it is put on.
        var barrel = new SceneObject("Barrel", parent) { Layer = parent.Owner.Layer };
        barrel.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        barrel.AddComponent<MeshRenderer>(r => { r.Mesh = look.Barrel; r.SharedMaterial = look.GlassMat; });
        // A child of the barrel with its own transform, so it can be scaled to empty without
        // shrinking the glass. The tint replaces this fill only; without one it is the green
        // liquid.
        var fill = new SceneObject("Liquid", barrel.Transform) { Layer = barrel.Layer };
        fill.AddComponent<MeshRenderer>(r => { r.Mesh = look.Fill; r.SharedMaterial = tint ?? look.LiquidMat; });
        // An empty holder for rod and cap, so one movement carries both. InjectorController finds
        // this object and Liquid by name, so a rename here needs the same rename there.
        var plunger = new SceneObject("Plunger", parent) { Layer = barrel.Layer };
        plunger.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        var rod = new SceneObject("Rod", plunger.Transform) { Layer = barrel.Layer };
        rod.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
        rod.AddComponent<MeshRenderer>(r => { r.Mesh = look.PlungerRod; r.SharedMaterial = look.PlungerMat; });
        var cap = new SceneObject("Cap", plunger.Transform) { Layer = barrel.Layer };
        cap.AddComponent<MeshRenderer>(r => { r.Mesh = look.PlungerCap; r.SharedMaterial = look.PlungerMat; });
        var flange = new SceneObject("Flange", parent) { Layer = barrel.Layer };
        flange.Transform.LocalPosition = new Vector3(0f, 0.055f, 0f);
        flange.AddComponent<MeshRenderer>(r => { r.Mesh = look.Flange; r.SharedMaterial = look.PlungerMat; });
        var hub = new SceneObject("Hub", parent) { Layer = barrel.Layer };
        hub.Transform.LocalPosition = new Vector3(0f, 0.365f, 0f);
        hub.AddComponent<MeshRenderer>(r => { r.Mesh = look.Hub; r.SharedMaterial = look.NeedleMat; });
        var needle = new SceneObject("Needle", parent) { Layer = barrel.Layer };
        needle.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
        needle.AddComponent<MeshRenderer>(r => { r.Mesh = look.NeedleMesh; r.SharedMaterial = look.NeedleMat; });
        var tip = new SceneObject("Needle Tip", needle.Transform) { Layer = barrel.Layer };
        tip.Transform.LocalPosition = new Vector3(0f, 0.07f, 0f);
        // The plunger is pulled back until the injection pushes it home.
        if (animated) plunger.Transform.LocalPosition = new Vector3(0f, -0.1f, 0f);
        return tip.Transform;
    }

    /// <summary>"Injector" pushes the plunger home and empties the barrel over half a second.</summary>
    static AnimatorController InjectorController()
    {
        // Holds the loaded pose with single keys. The plunger's -0.1 equals the start that Syringe
        // sets for an animated one and the first key of the push, so nothing jumps between them.
        var ready = new AnimationClip("Injector Ready", 1f, true);
        ready.Bone("Plunger").Move(0f, new Vector3(0f, -0.1f, 0f));
        ready.Bone("Liquid").Scale(0f, Vector3.One);
        ready.Done();
        var inject = new AnimationClip("Injector Push", 0.5f, false);
        // Moves the plunger 0.2 up in half a second while the fill shrinks to a twentieth of its
        // length. The clip does not loop, so it stops in the emptied pose.
        inject.Bone("Plunger").Move(0f, new Vector3(0f, -0.1f, 0f)).Move(0.5f, new Vector3(0f, 0.1f, 0f));
        inject.Bone("Liquid").Scale(0f, Vector3.One).Scale(0.5f, new Vector3(1f, 0.05f, 1f));
        inject.Done();
        var c = new AnimatorController("Injector").Parameter("Injector", AnimatorParameterType.Trigger);
        var idle = c.State("Ready", ready);
        var push = c.State("Push", inject);
        // The only transition: nothing leads out of Push, so an injector that has been used stays
        // empty.
        idle.To(push).WhenTrigger("Injector").Fade(0.05f);
        c.Validate();
        return c;
    }

    // --- the tutorial ---

    static void Tutorial(LabScene lab)
    {
        var o = new SceneObject("Tutorial");
        lab.Tutorial = o.AddComponent<TutorialManager>(t =>
        {
            // Needs the limbs and head from Figure as well as the hands and buy button from the
            // screen. The field snipe receives the hips.
            t.tutHands = lab.Hands;
            t.leftArm = lab.LeftArm.Owner;
            t.leftLeg = lab.LeftLeg.Owner;
            t.rigthLeg = lab.RightLeg.Owner;
            t.snipe = lab.Hips.Owner;
            t.head = lab.Head.Owner;
            t.steroidBuyButton = lab.BuyButton.Owner;
        });
    }

    static SceneObject Solid(Transform parent, string name, Vector3 at, Vector3 size, Material material)
    {
        // The size goes into the mesh and not into the scale, so children would not be stretched.
        // The position is local to the parent, and the box can be seen but has no collider.
        var o = new SceneObject(name, parent) { Layer = GameLayers.IgnoreRaycast };
        o.Transform.LocalPosition = at;
        o.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Box(size); r.SharedMaterial = material; });
        return o;
    }
}
