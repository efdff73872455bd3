using System.Numerics;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Content.Characters;

/// <summary>
/// Builds characters from a <see cref="CharacterBlueprint"/>: skeleton, skinned body, veins, head and hair,
/// injection points, label, animator and, for enemies and the boss, the ragdoll. Meshes are made once
/// per build and colouring, then shared by every character that looks the same.
/// </summary>
public static class CharacterFactory
{
    static readonly Dictionary<string, CharacterMeshes> Meshes = new();

    /// <summary>
    /// How coarse the far meshes are, and from how far (in the character's own size) each is drawn. A software
    /// rasteriser fills the tiles a crowd of small characters stands in one by one, so their triangles cost
    /// the whole frame's time: the coarser the smaller they are on screen.
    /// </summary>
    internal static readonly (float Detail, float Distance)[] FarLevels = [(0.5f, 9f), (0.35f, 18f), (0.22f, 30f), (0.12f, 45f)];

    sealed record PartMeshes(Mesh Full, Lazy<Mesh>[] Far);
    sealed record CharacterMeshes(PartMeshes Body, PartMeshes Veins, PartMeshes Head, PartMeshes Hair, Material Material);
    static readonly Dictionary<BodyBuild, HumanoidMeshes> Builds = new();

    public static CharacterRig Build(World world, CharacterBlueprint blueprint, Transform? parent = null, AnimatorController? controller = null)
    {
        Check(blueprint);
        world.MakeCurrent();
        var root = new SceneObject(blueprint.Name, parent)
        {
            Tag = blueprint.Role switch { CharacterRole.Player => GameTags.Player, CharacterRole.Enemy => GameTags.Enemy, CharacterRole.Boss => GameTags.Boss, _ => "Untagged" },
            Layer = blueprint.Layer,
        };
        root.Transform.LocalScale = new Vector3(blueprint.Size, blueprint.Size, blueprint.Size);
        return Assemble(root, blueprint, controller);
    }

    /// <summary>
    /// Builds the character onto an object the scene already has (a runner with its collider and game
    /// components): its animator and puppet go on that object, the skeleton and meshes below it. The
    /// object keeps its name, tag and layer; its scale is multiplied by <see cref="CharacterBlueprint.Size"/>.
    /// </summary>
    public static CharacterRig BuildOn(SceneObject root, CharacterBlueprint blueprint, AnimatorController? controller = null)
    {
        Check(blueprint);
        if (root.GetComponent<Animator>() != null) throw new InvalidOperationException($"'{root.Name}' has an animator already.");
        root.World.MakeCurrent();
        root.Transform.LocalScale *= blueprint.Size;
        return Assemble(root, blueprint, controller);
    }

    static void Check(CharacterBlueprint blueprint)
    {
        if (!(blueprint.Size > 0f)) throw new ArgumentOutOfRangeException(nameof(blueprint), "A character's size lies above 0.");
        var b = blueprint.Build;
        if (!(b.Width > 0f && b.Limbs > 0f && b.Head > 0f)) throw new ArgumentOutOfRangeException(nameof(blueprint), $"A build's width, limbs and head lie above 0; got {b}.");
    }

    static CharacterRig Assemble(SceneObject root, CharacterBlueprint blueprint, AnimatorController? controller)
    {
        var geometry = GeometryOf(blueprint.Build);
        var layout = geometry.Layout;
        var meshes = MeshesOf(blueprint, geometry);
        var rig = new CharacterRig(blueprint, root);
        int firstChild = root.Transform.ChildCount;

        // The skeleton, every bone unrotated at bind time.
        var bones = new Transform[BoneNames.All.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            int p = HumanoidLayout.Parents[i];
            var o = new SceneObject(BoneNames.All[i], p < 0 ? root.Transform : bones[p]);
            o.Transform.LocalPosition = layout.Joints[i] - (p < 0 ? Vector3.Zero : layout.Joints[p]);
            bones[i] = o.Transform;
        }
        rig.Bones = bones;

        // One material for every character of a look: the colours are in the meshes. A look that changes
        // (fire, ice) swaps in a material of its own.
        var material = meshes.Material;
        SkinnedMeshRenderer Skin(string name, PartMeshes mesh, Transform parent, Transform[] by)
        {
            var o = new SceneObject(name, parent);
            return o.AddComponent<SkinnedMeshRenderer>(r =>
            {
                r.SharedMesh = mesh.Full;
                r.Bones = by;
                r.SharedMaterial = material;
                r.FarLevels = [.. mesh.Far.Select((m, i) => new DetailLevel(m, FarLevels[i].Distance * blueprint.Size))];
            });
        }
        rig.Muscles = Skin("Body", meshes.Body, root.Transform, bones);
        rig.Veins = Skin("Veins", meshes.Veins, root.Transform, bones);
        // Head and hair ride on the head bone whole; only their blend shapes change their shape.
        var head = bones[HumanoidLayout.Head];
        rig.HeadMesh = Skin("Head Mesh", meshes.Head, head, []);
        rig.Hair = Skin("Hair", meshes.Hair, head, []);
        rig.Veins.Owner.AddComponent<VeinsFollowMuscles>(v =>
        {
            v.Muscles = rig.Muscles; v.Veins = rig.Veins;
            v.Parts = BodyShapes.PartCount; v.FollowOffset = BodyShapes.FollowOffset;
        });
        if (blueprint.StartMuscles > 0f || blueprint.StartVeins > 0f)
            for (int part = 0; part < BodyShapes.PartCount; part++)
            {
                // Veins over a shirt would only show as lumps in it.
                bool covered = part == BodyShapes.Hips && blueprint.Shirt != null;
                rig.SetGrowth((BodyPart)part, blueprint.StartMuscles, covered ? 0f : blueprint.StartVeins);
            }
        VeinsFollowMuscles.Sync(rig.Muscles, rig.Veins, BodyShapes.PartCount, BodyShapes.FollowOffset);

        foreach (float s in new[] { -1f, 1f })
        {
            var end = new SceneObject(s < 0 ? "LeftLegEnd" : "RightLegEnd", bones[HumanoidLayout.Foot(s)]);
            end.Transform.LocalPosition = layout.LegEnd(s) - layout.Joints[HumanoidLayout.Foot(s)];
            var col = new SceneObject(s < 0 ? "LeftLegCol" : "RightLegCol", root.Transform);
            col.Transform.LocalPosition = layout.LegEnd(s);
            if (s < 0) { rig.LeftLegEnd = end.Transform; rig.LeftLegCol = col; }
            else { rig.RightLegEnd = end.Transform; rig.RightLegCol = col; }
        }

        AddInjectors(rig, geometry);

        var anchor = new SceneObject("Label Anchor", root.Transform);
        anchor.Transform.LocalPosition = new Vector3(0f, 2.22f, 0f);
        rig.LabelAnchor = anchor.Transform;
        rig.Label = anchor.AddComponent<WorldText>(t =>
        {
            t.FontSize = 0.3f * blueprint.Size;
            t.BadgeColor = Palette.Green;
            t.OutlineWidth = 0.05f;
        });
        var shadow = new SceneObject("Shadow", root.Transform);
        shadow.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        shadow.AddComponent<BlobShadow>(b => b.Radius = 0.5f * blueprint.Size * blueprint.Build.Width);

        CharacterExtras.Add(rig, geometry, material);

        rig.Animator = root.AddComponent<Animator>(a => a.Controller = controller ?? CharacterControllers.Create(blueprint.Role));

        for (int i = firstChild; i < root.Transform.ChildCount; i++) SetLayer(root.Transform.GetChild(i), blueprint.Layer);
        // Last, so the animator finds the bones before the ragdoll parts that share their names; the parts take the root's tag and layer.
        if (blueprint.Role is CharacterRole.Enemy or CharacterRole.Boss) CharacterRagdoll.Fit(rig, layout);
        return rig;
    }

    static void SetLayer(Transform t, int layer)
    {
        t.Owner.Layer = layer;
        foreach (var c in t.Children) SetLayer(c, layer);
    }

    internal static HumanoidMeshes GeometryOf(BodyBuild build)
    {
        lock (Builds)
        {
            if (!Builds.TryGetValue(build, out var g)) Builds[build] = g = new HumanoidMeshes(build);
            return g;
        }
    }

    static CharacterMeshes MeshesOf(CharacterBlueprint blueprint, HumanoidMeshes geometry)
    {
        var palette = CharacterPalette.Regions(blueprint);
        string key = geometry.Layout.Build + "|" + string.Join(",", palette.Select(c => c.ToString()));
        lock (Meshes)
        {
            if (!Meshes.TryGetValue(key, out var m))
            {
                // The far meshes are made when a window first draws a character of the look; a headless run never needs them.
                PartMeshes Part(Func<Color[], float, Mesh> make) => new(make(palette, 1f), [.. FarLevels.Select(l => new Lazy<Mesh>(() => make(palette, l.Detail)))]);
                Meshes[key] = m = new(Part(geometry.Body), Part(geometry.Veins), Part(geometry.Head), Part(geometry.Hair),
                    new Material(blueprint.Name + " Body", Color.White));
            }
            return m;
        }
    }

    static void AddInjectors(CharacterRig rig, HumanoidMeshes g)
    {
        // Half way up the swelling, so a syringe neither floats nor sinks at any level.
        SceneObject Mount(string name, Loft loft, float t, float outerDegrees, Transform bone)
        {
            float th = loft.Theta(outerDegrees);
            var at = loft.Surface(t, th) + loft.Muscle(t, th) * 0.5f;
            var n = loft.Normal(t, th);
            var o = new SceneObject(name, bone, active: false);
            o.Transform.Position = rig.Root.Transform.TransformPoint(at);
            // Forward points out of the skin: a syringe's barrel stands out along it, the needle goes in.
            o.Transform.Rotation = rig.Root.Transform.Rotation * FromTo(Vector3.UnitZ, n);
            return o;
        }
        var torso = g.Torso();
        rig.InjectorMounts[BodyPart.Hips] =
        [
            Mount("Hips Injector L", torso, HumanoidMeshes.TorsoT(0.88f), -115f, rig.Hips),
            Mount("Hips Injector R", torso, HumanoidMeshes.TorsoT(0.88f), 115f, rig.Hips),
        ];
        foreach (float s in new[] { -1f, 1f })
        {
            string side = s < 0 ? "Left" : "Right";
            var arm = g.Arm(s);
            var leg = g.Leg(s);
            rig.InjectorMounts[s < 0 ? BodyPart.LeftArm : BodyPart.RightArm] =
            [
                Mount(side + "Arm Injector 1", arm, 0.32f, 55f, rig.Bone(side + "UpperArm")),
                Mount(side + "Arm Injector 2", arm, 0.7f, 120f, rig.Bone(side + "LowerArm")),
            ];
            rig.InjectorMounts[s < 0 ? BodyPart.LeftLeg : BodyPart.RightLeg] =
            [
                Mount(side + "Leg Injector 1", leg, 0.4f, 150f, rig.Bone(side + "UpperLeg")),
                Mount(side + "Leg Injector 2", leg, 0.64f, 170f, rig.Bone(side + "LowerLeg")),
            ];
        }
    }

    static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        if (d > 0.9999f) return Quaternion.Identity;
        if (d < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }
}
