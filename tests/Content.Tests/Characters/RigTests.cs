/*
 * Builds characters from blueprints on a headless host and checks what game code relies on: named
 * bones in bind order, blend shape indices, mount points, ragdolls, layers and animation. The
 * first tests read the built object tree, while the later ones pose the skin twice, change one
 * weight or scale between the poses, and compare the vertices. The posing and bone helpers are
 * inherited from RigKit, as is the host whose steps drive the animators. BodyPart values double as
 * blend shape indices throughout, so the enum's order and the meshes' shape order have to change
 * together.
 */
using System.Numerics;
using SwoleSprint.Content.Characters;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Content.Tests.Characters;

public class RigTests : RigKit
{
    /// <summary>
    /// Each name here is turned into a blueprint by Blueprint, so a new look needs an arm there
    /// unless it ends in an enemy's digit.
    /// </summary>
    public static TheoryData<string> Looks => new() { "runner", "fire", "ice", "lab", "enemy0", "enemy1", "enemy2", "enemy3", "boss" };

    /// <summary>
    /// The fallback arm reads the last character as a digit: "enemy3" gives '3' - '0' = 3. A name
    /// without its own arm also lands there, and one ending in a letter such as 'a' would ask for
    /// enemy 49.
    /// </summary>
    static CharacterBlueprint Blueprint(string look) => look switch
    {
        "runner" => CharacterBlueprint.Runner(),
        "fire" => CharacterBlueprint.Runner(CharacterVariant.Fire),
        "ice" => CharacterBlueprint.Runner(CharacterVariant.Ice),
        "lab" => CharacterBlueprint.LabFigure(),
        "boss" => CharacterBlueprint.Boss(),
        _ => CharacterBlueprint.Enemy(look[^1] - '0'),
    };

    /// <summary>
    /// Runs once per look. What depends on the role, such as the ragdoll, the cuffs and the tag, is
    /// computed from the blueprint, so one body serves players, enemies, the boss and the lab
    /// figure.
    /// </summary>
    [Theory]
    [MemberData(nameof(Looks))]
    public void Every_look_has_the_bones_meshes_and_mount_points_the_game_needs(string look)
    {
        var blueprint = Blueprint(look);
        var rig = Build(blueprint);

        // Bones by name, each under its parent, in the meshes' bind order.
        Assert.Equal(BoneNames.All.Length, rig.Bones.Length);
        // Skin weights name bones by index, so bone i has to be the i-th name. The search from the
        // root has to reach the same transform too, which fails if another object of that name
        // comes earlier in the tree.
        for (int i = 0; i < rig.Bones.Length; i++)
        {
            Assert.Equal(BoneNames.All[i], rig.Bones[i].Owner.Name);
            Assert.Same(rig.Bones[i], FindBelow(rig.Root.Transform, BoneNames.All[i]));
        }
        Assert.Same(rig.Root.Transform, rig.Hips.Parent);
        Assert.True(rig.LeftHand.IsChildOf(rig.LeftUpperArm) && rig.LeftUpperArm.IsChildOf(rig.Spine2));
        Assert.True(rig.Head.IsChildOf(rig.Neck) && rig.Neck.IsChildOf(rig.Spine2));
        Assert.True(rig.RightFoot.IsChildOf(rig.RightUpperLeg) && rig.RightUpperLeg.IsChildOf(rig.Hips));
        // The hips' growth step renormalises the head and the arms: their objects sit above the limb managers'.
        Assert.True(rig.LeftUpperArm.IsChildOf(rig.LeftShoulder) && rig.Head.Parent == rig.Neck);

        foreach (var r in new[] { rig.Muscles, rig.Veins })
        {
            // Both skins use the same bones in the same order, with one bind pose per bone. A
            // missing or swapped entry would attach vertices to the wrong joint.
            Assert.Equal(rig.Bones, r.Bones);
            Assert.Equal(BoneNames.All.Length, r.SharedMesh!.BindPoses.Length);
        }
        // Head and hair ride on the head bone, so its scale grows them.
        Assert.All(new[] { rig.HeadMesh, rig.Hair }, r => Assert.Same(rig.Head, r.Transform.Parent));
        string[] parts = ["Hips", "LeftLeg", "RightLeg", "LeftArm", "RightArm"];
        // Other code casts a BodyPart straight to a shape index, so three orders must agree: the
        // enum, the muscle shapes and the vein shapes. "LeftArm", for instance, has to be 3 in all
        // of them.
        for (int i = 0; i < parts.Length; i++)
        {
            Assert.Equal(i, (int)Enum.Parse<BodyPart>(parts[i]));
            Assert.Equal(i, rig.Muscles.SharedMesh!.GetBlendShapeIndex(parts[i]));
            Assert.Equal(i, rig.Veins.SharedMesh!.GetBlendShapeIndex(parts[i]));
        }
        Assert.Equal(BodyShapes.PartCount, rig.Muscles.BlendShapeCount);
        Assert.Equal(2, rig.HeadMesh.BlendShapeCount);
        Assert.Equal(3, rig.Hair.BlendShapeCount);

        foreach (var part in Enum.GetValues<BodyPart>())
        {
            var grow = rig.GrowObject(part);
            // The grow object has to be one of the skin's own bones, otherwise scaling it would
            // leave the mesh as it is.
            Assert.Contains(grow, rig.Bones);
            // Checked apart from the loop below, because Assert.All passes on an empty collection.
            Assert.NotEmpty(rig.Injectors(part));
            Assert.All(rig.Injectors(part), m =>
            {
                Assert.False(m.ActiveSelf);           // the part's manager switches them on
                Assert.True(m.Transform.IsChildOf(grow));
                Assert.Empty(m.Components);
            });
        }
        foreach (var leg in new[] { BodyPart.LeftLeg, BodyPart.RightLeg })
        {
            Assert.True(rig.LegEnd(leg).IsChildOf(leg == BodyPart.LeftLeg ? rig.LeftFoot : rig.RightFoot));
            Assert.Same(rig.Root.Transform, rig.LegCol(leg).Transform.Parent);
            // Both at the sole: the collider object on the ground under the foot, the end below the ankle.
            var col = rig.LegCol(leg).Transform.LocalPosition;
            Assert.Equal(0f, col.Y);
            // Left is negative X and right is positive. A collider on the centre line has sign 0
            // and fails for either leg.
            Assert.Equal(leg == BodyPart.LeftLeg ? -1 : 1, Math.Sign(col.X));
            Assert.True(rig.LegEnd(leg).LocalPosition.Y < -0.09f);
        }
        // The clearance grows with the figure: at size 1 the label sits more than 0.4 above the
        // head bone, at size 2 more than 0.8.
        Assert.True(rig.LabelAnchor.Position.Y > rig.Head.Position.Y + 0.4f * blueprint.Size);
        // Mounts face out of the body: their forward points away from the bone they ride on.
        foreach (var part in Enum.GetValues<BodyPart>())
            Assert.All(rig.Injectors(part), m => Assert.True(Vector3.Dot(m.Transform.Forward, m.Transform.Position - m.Transform.Parent!.Position) > 0f, $"{m.Name} faces in"));
        Assert.Same(rig.Label, rig.LabelAnchor.Owner.GetComponent<WorldText>());

        bool ragdoll = blueprint.Role is CharacterRole.Enemy or CharacterRole.Boss;
        // The pattern is false for null as well, so a look without a ragdoll may have no puppet at
        // all. For enemies and bosses the puppet has to be built already, and the fall component
        // present but switched off.
        Assert.Equal(ragdoll, rig.Puppet is { IsBuilt: true });
        Assert.Equal(ragdoll, rig.Fall is { Enabled: false });
        Assert.Equal(blueprint.Role == CharacterRole.Lab, rig.CuffLeftHand != null && rig.CuffRightFoot != null);
        Assert.Equal(blueprint.Role switch { CharacterRole.Player => GameTags.Player, CharacterRole.Enemy => GameTags.Enemy, CharacterRole.Boss => GameTags.Boss, _ => "Untagged" }, rig.Root.Tag);
        // The animator drives the skeleton's bones, not the ragdoll parts named after them.
        rig.Animator.Play(rig.Animator.Controller!.States[^1].Name);
        // One step lets the animator write the pose of the state just started, here the last one
        // in its controller.
        Host.Step();
        // Ragdoll parts share names with bones, so a part below the hips could be picked up by a
        // search by name. Looks without a puppet check an empty list.
        Assert.All(rig.Puppet?.Parts ?? [], p => Assert.False(p.Transform.IsChildOf(rig.Hips)));
    }

    /// <summary>
    /// Depth-first search that tests the starting transform itself, then its children in order, and
    /// returns the first match or null. With duplicate names the child order decides which one is
    /// found.
    /// </summary>
    static Transform? FindBelow(Transform t, string name)
    {
        if (t.Owner.Name == name) return t;
        foreach (var c in t.Children)
            if (FindBelow(c, name) is { } found) return found;
        return null;
    }

    /// <summary>
    /// Copying a character has to redirect its inner references: the skin's bones and the
    /// animator's targets must belong to the copy and not to the rig it was made from.
    /// </summary>
    [Fact]
    public void A_copied_character_animates_and_skins_its_own_bones()
    {
        var rig = Build(CharacterBlueprint.Enemy(0));
        var copy = SceneObject.Instantiate(rig.Root);
        copy.Transform.Position = new Vector3(5f, 0f, 0f);
        Host.Step();
        var skin = copy.Transform.Find("Body")!.Owner.GetComponent<SkinnedMeshRenderer>()!;
        var copyHips = FindBelow(copy.Transform, BoneNames.Hips)!;
        // Being below the copy's root is not enough: the ragdoll parts are there too, under the
        // same names. Requiring the copied hips as an ancestor rules them out.
        Assert.All(skin.Bones, b => Assert.True(b.IsChildOf(copy.Transform) && b.IsChildOf(copyHips)));
        var animator = copy.GetComponent<Animator>()!;
        // Set on the copy alone. The source staying in "Idle 0" below shows that the two animators
        // do not share parameters or state.
        animator.SetBool("Run", true);
        Host.RunFor(0.5f);
        Assert.Equal("Run", animator.CurrentStateName);
        Assert.Equal("Idle 0", rig.Animator.CurrentStateName);
        // Compares the running copy's arm with the idling source's. More than 5 degrees between
        // them means the two skeletons are posed separately.
        Assert.True(MathEx.Angle(FindBelow(copy.Transform, BoneNames.LeftUpperArm)!.LocalRotation, rig.LeftUpperArm.LocalRotation) > 5f, "the copy's arm holds the idle pose");
        // The copy's skin follows the copy's skeleton, five units over.
        var pose = skin.GetPose().Vertices;
        // The copy stands at X = 5, so its first vertex should lie within a unit of that. A skin
        // still bound to the source's bones would come out near X = 0.
        Assert.InRange(skin.Transform.TransformPoint(pose[0]).X, 4f, 6f);
        Assert.False(FindBelow(copy.Transform, "Ragdoll")!.IsChildOf(copyHips));
    }

    /// <summary>
    /// BuildOn adds the character to an object that exists already, keeping its name, position and
    /// components. The event log sits on that same object, so it can receive what the attack
    /// animation raises.
    /// </summary>
    [Fact]
    public void A_character_built_onto_a_scene_object_animates_it_and_its_events_reach_its_components()
    {
        var runner = new SceneObject("Player") { Tag = GameTags.Player, Layer = 3 };
        runner.Transform.Position = new Vector3(0f, 0f, 10f);
        var log = runner.AddComponent<EventLog>();
        var rig = CharacterFactory.BuildOn(runner, CharacterBlueprint.Runner() with { Layer = 3 });
        Host.Step();
        Assert.Same(runner, rig.Root);
        Assert.Same(rig.Animator, runner.GetComponent<Animator>());
        Assert.Equal("Player", runner.Name);
        Assert.True(rig.Hips.IsChildOf(runner.Transform));
        Assert.Equal(3, rig.Hips.Owner.Layer);
        rig.Animator.SetTrigger("RightArmAttack");
        Host.RunFor(1f);
        // Exactly one: none would mean the event does not reach the root's components, and two
        // that it is raised twice in one attack.
        Assert.Equal(1, log.Count("Hit"));
        // The object was put at Z = 10 before the build, so skin beyond Z = 9 shows that the body
        // was built around it and not at the world's origin.
        Assert.True(rig.Muscles.Transform.TransformPoint(rig.Muscles.GetPose().Vertices[0]).Z > 9f);
        // A second build on the same object has to be refused, not stacked on top of the first.
        Assert.Throws<InvalidOperationException>(() => CharacterFactory.BuildOn(runner, CharacterBlueprint.Runner()));
    }

    /// <summary>
    /// The expected layer is written as 9 and not as the constant, so the test also pins the
    /// constant's value.
    /// </summary>
    [Fact]
    public void A_layer_in_the_spec_reaches_every_object_and_the_ragdoll_parts()
    {
        var rig = Build(CharacterBlueprint.Enemy(1) with { Layer = GameLayers.Enemy });
        var all = new List<Transform>();
        void Walk(Transform t) { all.Add(t); foreach (var c in t.Children) Walk(c); }
        Walk(rig.Root.Transform);
        Assert.All(all, t => Assert.Equal(9, t.Owner.Layer));
        // The parts are taken from the puppet's own list, so they are checked wherever they hang
        // in the scene.
        Assert.All(rig.Puppet!.Parts, p => Assert.Equal(9, p.Owner.Layer));
    }

    [Fact]
    public void The_boss_is_three_times_as_tall_as_the_runner_and_wears_a_crown()
    {
        var runner = Build(CharacterBlueprint.Runner());
        var boss = Build(CharacterBlueprint.Boss());
        // World height of the head mesh's highest posed vertex. It is an absolute Y, so it equals
        // the figure's height only while the root stands at Y = 0. The crown is a separate object
        // and does not count.
        float Height(CharacterRig r) => r.HeadMesh.Transform.TransformPoint(r.HeadMesh.GetPose().Vertices.MaxBy(v => v.Y)).Y;
        Assert.InRange(Height(runner), 1.7f, 1.95f);
        // A ratio, so it follows the runner: with a runner of 1.8 the boss may measure from 5.22
        // to 5.58.
        Assert.InRange(Height(boss) / Height(runner), 2.9f, 3.1f);
        Assert.NotNull(FindBelow(boss.Head, "Crown"));
        Assert.Null(runner.Head.Find("Crown"));
    }

    public static TheoryData<BodyPart> Parts => new(Enum.GetValues<BodyPart>());

    /// <summary>
    /// Poses the skin at weight 0 and at 100 and looks at each vertex that moved. It has to belong
    /// to the part's bones, and most of the moves have to follow the surface normal, so that the
    /// limb gets thicker and is not just shifted.
    /// </summary>
    [Theory]
    [MemberData(nameof(Parts))]
    public void Full_muscle_weight_on_a_part_swells_that_part_outward_and_nothing_else(BodyPart part)
    {
        var rig = Build(CharacterBlueprint.Runner());
        var mesh = rig.Muscles.SharedMesh!;
        var before = Pose(rig.Muscles);
        // Cloned so that the normals of the unswollen pose are kept whatever the next GetPose does
        // with its arrays.
        var normals = (Vector3[])rig.Muscles.GetPose().Normals.Clone();
        rig.Muscles.SetBlendShapeWeight((int)part, 100f);
        var after = Pose(rig.Muscles);

        var bones = BonesOf(part);
        int moved = 0, outward = 0;
        float most = 0f;
        for (int i = 0; i < before.Length; i++)
        {
            var d = after[i] - before[i];
            // Vertices that stay put, give or take rounding, are left out of both counts, so the
            // outward share is taken over moved vertices alone.
            if (d.Length() < 1e-5f) continue;
            Assert.True(Touches(mesh.BoneWeights[i], bones), $"vertex {i}, outside the {part}, moved by {d}");
            moved++;
            most = MathF.Max(most, d.Length());
            if (Vector3.Dot(d, normals[i]) > 0f) outward++;
        }
        Assert.True(moved > 200, $"only {moved} vertices moved");
        // A share and not all of them, since some vertices may slide sideways or inward: of 1000
        // moved, more than 850 must go outward.
        Assert.True(outward > moved * 0.85f, $"{outward} of {moved} moved vertices went outward");
        Assert.True(most > 0.07f, $"the largest move was {most}");
    }

    [Theory]
    [InlineData(BodyPart.LeftArm)]
    [InlineData(BodyPart.RightArm)]
    public void A_level_six_arm_is_about_twice_as_thick_as_a_level_zero_arm(BodyPart arm)
    {
        var rig = Build(CharacterBlueprint.Runner());
        string side = arm == BodyPart.LeftArm ? "Left" : "Right";
        // Shoulder and elbow are read once, before the growth, so both thickness measurements use
        // the same axis.
        var shoulder = Local(rig, rig.Bone(side + "UpperArm"));
        var elbow = Local(rig, rig.Bone(side + "LowerArm"));
        var bones = BonesOf(arm);
        var w = rig.Muscles.SharedMesh!.BoneWeights;

        // Mean distance of the upper arm's skin from the bone, at weights 0 and 100.
        float Thickness()
        {
            var v = rig.Muscles.GetPose().Vertices;
            float sum = 0f;
            int n = 0;
            for (int i = 0; i < v.Length; i++)
            {
                var ab = elbow - shoulder;
                float t = Vector3.Dot(v[i] - shoulder, ab) / ab.LengthSquared();
                // t runs from 0 at the shoulder to 1 at the elbow. Keeping 0.25 to 0.75 measures
                // the middle half of the upper arm, away from the joints where the skin blends
                // into its neighbours.
                if (t < 0.25f || t > 0.75f || !Touches(w[i], bones)) continue;
                sum += FromSegment(v[i], shoulder, elbow);
                n++;
            }
            // If no vertex passed the filter this would be 0 / 0, which is NaN, and the range
            // check at the end would fail.
            return sum / n;
        }
        var thin = Thickness();
        rig.SetGrowth(arm, 100f, 100f);
        var thick = Thickness();
        // A ratio of mean radii: a thin arm of 0.05 has to grow to between 0.09 and 0.13.
        Assert.InRange(thick / thin, 1.8f, 2.6f);
    }

    /// <summary>
    /// Tries the four combinations of muscle and vein weight at 0 and 100. The veins have to follow
    /// the muscles' swelling, or a grown muscle would swallow raised veins or leave hidden ones
    /// showing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Parts))]
    public void Veins_stay_under_the_skin_until_their_weight_raises_them_over_it(BodyPart part)
    {
        var rig = Build(CharacterBlueprint.Runner());
        var veins = rig.Veins.SharedMesh!;
        // The offsets this part's shape adds to each vein vertex at full weight. Their lengths
        // tell the ridge tops from the vertices that hardly rise.
        var rise = veins.BlendShapes[(int)part].GetDeltaVertices();
        // The ridge tops of this part's veins.
        float top = rise.Max(d => d.Length());
        // Keeps the vertices that rise more than 95 percent of the highest: with a top of 0.02,
        // those above 0.019. The flanks of a vein may stay in the skin and would blur the result.
        var tops = Enumerable.Range(0, rise.Length).Where(i => rise[i].Length() > top * 0.95f).ToArray();
        Assert.NotEmpty(tops);
        var centre = rig.Root.Transform.InverseTransformPoint(rig.GrowObject(part).Position);

        // How far a vein top stands out of the skin: its distance from the nearest skin vertex, signed by the skin's normal.
        float Standout(int i, Vector3[] skin, Vector3[] skinNormals, Vector3[] vein)
        {
            int nearest = 0;
            float best = float.MaxValue;
            for (int k = 0; k < skin.Length; k++)
            {
                // Squared distance is enough to rank the candidates and saves a square root in a
                // loop that runs over the whole skin for each vein top.
                float d = Vector3.DistanceSquared(skin[k], vein[i]);
                if (d < best) { best = d; nearest = k; }
            }
            // Positive when the vein lies on the normal's side of the nearest skin vertex,
            // negative when it is beneath the surface.
            return Vector3.Dot(vein[i] - skin[nearest], skinNormals[nearest]);
        }
        foreach (float muscles in new[] { 0f, 100f })
            foreach (float weight in new[] { 0f, 100f })
            {
                rig.SetGrowth(part, muscles, weight);
                Host.Step();   // the veins take the muscles' weight after the frame's tweens
                var skin = Pose(rig.Muscles);
                var skinNormals = (Vector3[])rig.Muscles.GetPose().Normals.Clone();
                var vein = Pose(rig.Veins);
                var standout = tops.Select(i => Standout(i, skin, skinNormals, vein)).OrderBy(x => x).ToArray();
                // The median lets a few tops disagree, such as those whose nearest vertex lies on
                // a fold. With 9 sorted values this is index 4, and with 10 it is index 5, the
                // upper of the middle two.
                float median = standout[standout.Length / 2];
                if (weight == 0f) Assert.True(median < 0f, $"muscles {muscles}: hidden veins stand {median} out of the skin");
                else Assert.True(median > 0.006f, $"muscles {muscles}: raised veins stand only {median} out of the skin");
            }
        Assert.True(centre != Vector3.Zero);
    }

    /// <summary>
    /// Compares the length of each triangle edge before and after the grow bone is scaled. Badly
    /// blended weights show up as a few edges that stretch or shrink far more than the scale
    /// itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(Parts))]
    public void Scaling_a_parts_grow_object_stretches_the_skin_smoothly(BodyPart part)
    {
        var rig = Build(CharacterBlueprint.Runner());
        // The muscles are swollen first, so the stretch is measured on the fully grown shape.
        rig.SetGrowth(part, 100f, 0f);
        var mesh = rig.Muscles.SharedMesh!;
        var before = Pose(rig.Muscles);
        var grow = rig.GrowObject(part);
        grow.LocalScale = new Vector3(1.6f, 1.3f, 1.6f);
        var after = Pose(rig.Muscles);

        // Edges stretch a little beyond the scale where the shoulder and hip blend into the limb, and none jumps, shrinks or tears.
        var t = mesh.Triangles;
        // Both start at 1, the ratio of an unchanged edge, so worst can only rise and least can
        // only fall.
        float worst = 1f, least = 1f;
        (int A, int B) worstEdge = default;
        for (int i = 0; i < t.Length; i += 3)
            for (int e = 0; e < 3; e++)
            {
                // The modulo closes the triangle: for e = 2 the second corner is t[i], the first
                // one again. An edge shared by two triangles is measured twice, which does not
                // alter a maximum or a minimum.
                int a = t[i + e], b = t[i + (e + 1) % 3];
                float l0 = Vector3.Distance(before[a], before[b]);
                // Corners at practically the same point would make the division below meaningless.
                if (l0 < 1e-4f) continue;
                float ratio = Vector3.Distance(after[a], after[b]) / l0;
                // Has to come before worst is updated, or the comparison would never succeed. If
                // no edge grows, the pair stays (0, 0), still a valid index for the message, which
                // is put together even when the assertion passes.
                if (ratio > worst) worstEdge = (a, b);
                worst = MathF.Max(worst, ratio);
                least = MathF.Min(least, ratio);
            }
        var wa = mesh.BoneWeights[worstEdge.A]; var wb = mesh.BoneWeights[worstEdge.B];
        Assert.True(worst < 2.2f, $"an edge stretched {worst} times: {before[worstEdge.A]} ({wa.Bone0}:{wa.Weight0} {wa.Bone1}:{wa.Weight1}) to {before[worstEdge.B]} ({wb.Bone0}:{wb.Weight0} {wb.Bone1}:{wb.Weight1})");
        Assert.True(least > 0.7f, $"an edge shrank to {least}");
        // Guards the two limits above: if the scale had no effect, each ratio would be 1 and both
        // would pass.
        Assert.True(after.Zip(before).Count(p => Vector3.Distance(p.First, p.Second) > 0.01f) > 300, "scaling barely moved the skin");
    }

    [Fact]
    public void Head_and_hair_shapes_swell_the_head_and_restyle_the_hair()
    {
        var rig = Build(CharacterBlueprint.Runner());
        // Each shape goes to 100 and back to 0 before the next, so its movement is measured by
        // itself.
        foreach (var (renderer, shape) in new[] { (rig.HeadMesh, 0), (rig.HeadMesh, 1), (rig.Hair, 0), (rig.Hair, 1), (rig.Hair, 2) })
        {
            var before = Pose(renderer);
            renderer.SetBlendShapeWeight(shape, 100f);
            var after = Pose(renderer);
            renderer.SetBlendShapeWeight(shape, 0f);
            float most = after.Zip(before).Max(p => Vector3.Distance(p.First, p.Second));
            Assert.True(most > 0.04f, $"{renderer.Name} shape {shape} moves at most {most}");
        }
        // Head count 4: the skull a half bigger.
        var head = rig.Head.Position;
        // Scaling the head bone grows the skull around the bone's own origin, so the bone's
        // position has to stay where it was.
        rig.SetHeadCount(4);
        Assert.Equal(new Vector3(1.5f), rig.Head.LocalScale);
        Assert.Equal(40f, rig.HeadMesh.GetBlendShapeWeight(BodyShapes.HeadCrown));
        Assert.Equal(100f, rig.HeadMesh.GetBlendShapeWeight(BodyShapes.HeadJaw));
        Assert.Equal(head, rig.Head.Position);
    }

    /// <summary>
    /// Meshes are shared between characters of one look, so changing a shared mesh would alter each
    /// of them, while a variant has a mesh of its own to carry its colours.
    /// </summary>
    [Fact]
    public void Characters_of_one_look_share_their_meshes_and_variants_differ_in_colour()
    {
        var a = Build(CharacterBlueprint.Runner());
        var b = Build(CharacterBlueprint.Runner());
        var fire = Build(CharacterBlueprint.Runner(CharacterVariant.Fire));
        var ice = Build(CharacterBlueprint.Runner(CharacterVariant.Ice));
        Assert.Same(a.Muscles.SharedMesh, b.Muscles.SharedMesh);
        Assert.NotSame(a.Muscles.SharedMesh, fire.Muscles.SharedMesh);
        // The shorts: the colour of the vertex at the middle of the crotch's height, in front.
        Color32 Shorts(CharacterRig r) => r.Muscles.SharedMesh!.Colors[Array.FindIndex(r.Muscles.SharedMesh.Vertices, v => v.Y is > 0.85f and < 0.9f && v.Z > 0.1f)];
        // Three distinct values mean that no two variants share a colour. Shorts needs a vertex in
        // its height band: FindIndex gives -1 otherwise, and the lookup throws.
        Assert.Equal(3, new[] { Shorts(a), Shorts(fire), Shorts(ice) }.Distinct().Count());
        Assert.Empty(a.VariantEffects);
        Assert.Equal(2, fire.VariantEffects.Count);
        Assert.NotEqual(fire.VariantEffects[0].StartColor, ice.VariantEffects[0].StartColor);
    }
}
