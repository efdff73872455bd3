using SwoleSprint.Engine;

namespace SwoleSprint.Content.Characters;

/// <summary>
/// A built character: its root, bones by role, the objects the limb managers sit on, its four skinned
/// meshes, injection points, label, animator and (enemies and the boss) ragdoll. See docs/characters.md.
/// </summary>
public sealed class CharacterRig
{
    internal CharacterRig(CharacterBlueprint blueprint, SceneObject root) { Blueprint = blueprint; Root = root; }

    public CharacterBlueprint Blueprint { get; }

    /// <summary>The character's object: animator, puppet and the game's components go here.</summary>
    public SceneObject Root { get; }

    /// <summary>The skinned bones in bind-pose order (<see cref="BoneNames.All"/>).</summary>
    public Transform[] Bones { get; internal set; } = [];

    public Transform Bone(string name) => Bones[Array.IndexOf(BoneNames.All, name)];

    public Transform Hips => Bone(BoneNames.Hips);
    public Transform Spine1 => Bone(BoneNames.Spine1);
    public Transform Spine2 => Bone(BoneNames.Spine2);
    public Transform Neck => Bone(BoneNames.Neck);
    public Transform Head => Bone(BoneNames.Head);
    public Transform LeftShoulder => Bone(BoneNames.LeftShoulder);
    public Transform RightShoulder => Bone(BoneNames.RightShoulder);
    public Transform LeftUpperArm => Bone(BoneNames.LeftUpperArm);
    public Transform RightUpperArm => Bone(BoneNames.RightUpperArm);
    public Transform LeftLowerArm => Bone(BoneNames.LeftLowerArm);
    public Transform RightLowerArm => Bone(BoneNames.RightLowerArm);
    public Transform LeftHand => Bone(BoneNames.LeftHand);
    public Transform RightHand => Bone(BoneNames.RightHand);
    public Transform LeftUpperLeg => Bone(BoneNames.LeftUpperLeg);
    public Transform RightUpperLeg => Bone(BoneNames.RightUpperLeg);
    public Transform LeftLowerLeg => Bone(BoneNames.LeftLowerLeg);
    public Transform RightLowerLeg => Bone(BoneNames.RightLowerLeg);
    public Transform LeftFoot => Bone(BoneNames.LeftFoot);
    public Transform RightFoot => Bone(BoneNames.RightFoot);

    /// <summary>
    /// The object whose local scale a part's growth steps change (the limb manager's own object): the
    /// upper arm, the upper leg, or the hips. Everything below it grows with it, smoothly.
    /// </summary>
    public Transform GrowObject(BodyPart part) => part switch
    {
        BodyPart.Hips => Hips,
        BodyPart.LeftLeg => LeftUpperLeg,
        BodyPart.RightLeg => RightUpperLeg,
        BodyPart.LeftArm => LeftUpperArm,
        _ => RightUpperArm,
    };

    /// <summary>A suggested per-axis growth step for each part's manager (its GrowthRate).</summary>
    public static System.Numerics.Vector3 SuggestedGrowthRate(BodyPart part) => part switch
    {
        BodyPart.Hips => new(0.004f, 0.002f, 0.004f),
        BodyPart.LeftLeg or BodyPart.RightLeg => new(0.05f, 0.03f, 0.05f),
        _ => new(0.008f, 0.004f, 0.008f),
    };

    /// <summary>A suggested growth step for the two spine bones' part scalers.</summary>
    public static readonly System.Numerics.Vector3 SuggestedSpineGrowthRate = new(0.002f, 0.001f, 0.002f);

    /// <summary>The foot end of each leg (the leg manager's <c>legEnd</c>), on the sole under the foot bone.</summary>
    public Transform LeftLegEnd { get; internal set; } = null!;
    public Transform RightLegEnd { get; internal set; } = null!;

    /// <summary>The legs' collider objects (the leg manager's <c>col</c>): children of the root at the feet, without a collider yet.</summary>
    public SceneObject LeftLegCol { get; internal set; } = null!;
    public SceneObject RightLegCol { get; internal set; } = null!;

    public Transform LegEnd(BodyPart leg) => leg == BodyPart.LeftLeg ? LeftLegEnd : RightLegEnd;
    public SceneObject LegCol(BodyPart leg) => leg == BodyPart.LeftLeg ? LeftLegCol : RightLegCol;

    /// <summary>The body: blend shape <see cref="BodyPart"/> swells that part's muscles.</summary>
    public SkinnedMeshRenderer Muscles { get; internal set; } = null!;

    /// <summary>The vein ridges: blend shape <see cref="BodyPart"/> raises that part's veins.</summary>
    public SkinnedMeshRenderer Veins { get; internal set; } = null!;

    /// <summary>The head: shapes <see cref="BodyShapes.HeadCrown"/> and <see cref="BodyShapes.HeadJaw"/> swell it.</summary>
    public SkinnedMeshRenderer HeadMesh { get; internal set; } = null!;

    /// <summary>The hair: three style shapes (<see cref="BodyShapes.HairSpikes"/>, quiff, crest).</summary>
    public SkinnedMeshRenderer Hair { get; internal set; } = null!;

    internal readonly Dictionary<BodyPart, SceneObject[]> InjectorMounts = new();

    /// <summary>Empty mount objects for injectors on a part, inactive until the part's manager switches them on.</summary>
    public IReadOnlyList<SceneObject> Injectors(BodyPart part) => InjectorMounts[part];

    /// <summary>Every mount, hips first then legs then arms.</summary>
    public IEnumerable<SceneObject> AllInjectors => InjectorMounts.OrderBy(kv => kv.Key).SelectMany(kv => kv.Value);

    /// <summary>A point above the head for the level label; it rises as the body grows.</summary>
    public Transform LabelAnchor { get; internal set; } = null!;

    /// <summary>The badge on <see cref="LabelAnchor"/>, empty until a level is written into it.</summary>
    public WorldText Label { get; internal set; } = null!;

    public Animator Animator { get; internal set; } = null!;

    /// <summary>Enemies and the boss: the ragdoll, alive until killed.</summary>
    public RagdollPuppet? Puppet { get; internal set; }

    /// <summary>The puppet's fall behaviour, disabled (the boss's <c>fall</c>).</summary>
    public RagdollFallBehaviour? Fall { get; internal set; }

    /// <summary>The laboratory figure's cuffs on wrists and ankles; empty for other roles.</summary>
    public SceneObject? CuffLeftHand { get; internal set; }
    public SceneObject? CuffRightHand { get; internal set; }
    public SceneObject? CuffLeftFoot { get; internal set; }
    public SceneObject? CuffRightFoot { get; internal set; }

    /// <summary>The variant's effects on the fists (fire embers or ice flakes); empty for the normal look.</summary>
    public IReadOnlyList<ParticleSystem> VariantEffects { get; internal set; } = [];

    /// <summary>Sets a part's muscle and vein weights at once (0–100).</summary>
    public void SetGrowth(BodyPart part, float muscles, float veins)
    {
        Muscles.SetBlendShapeWeight((int)part, muscles);
        Veins.SetBlendShapeWeight((int)part, veins);
    }

    /// <summary>The head's look for a head count c (0–4): swellings c × 10 and c × 25, head scale c × 0.125 + 1.</summary>
    public void SetHeadCount(float count)
    {
        HeadMesh.SetBlendShapeWeight(BodyShapes.HeadCrown, count * 10f);
        HeadMesh.SetBlendShapeWeight(BodyShapes.HeadJaw, count * 25f);
        float s = count * 0.125f + 1f;
        Head.LocalScale = new System.Numerics.Vector3(s, s, s);
    }
}
