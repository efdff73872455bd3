namespace SwoleSprint.Content.Characters;

/// <summary>
/// The growable parts of a body. Each value is that part's blend-shape number on both the muscles mesh
/// and the veins mesh (the limb managers' <c>musclesId</c>).
/// </summary>
public enum BodyPart { Hips = 0, LeftLeg = 1, RightLeg = 2, LeftArm = 3, RightArm = 4 }

/// <summary>Blend-shape numbers of the character meshes. Weights run from 0 to 100.</summary>
public static class BodyShapes
{
    // Muscles and veins share this numbering.
    public const int Hips = (int)BodyPart.Hips;
    public const int LeftLeg = (int)BodyPart.LeftLeg;
    public const int RightLeg = (int)BodyPart.RightLeg;
    public const int LeftArm = (int)BodyPart.LeftArm;
    public const int RightArm = (int)BodyPart.RightArm;

    /// <summary>Muscle and vein shapes per mesh (the veins mesh keeps more, see <see cref="SwoleSprint.Game.VeinsFollowMuscles"/>).</summary>
    public const int PartCount = 5;

    /// <summary>Veins shape <c>FollowOffset + part</c> carries the veins along with that part's swelling muscles.</summary>
    public const int FollowOffset = 5;

    public static readonly string[] Names = ["Hips", "LeftLeg", "RightLeg", "LeftArm", "RightArm"];

    // Head mesh: two swellings.
    public const int HeadCrown = 0;
    public const int HeadJaw = 1;

    // Hair mesh: three styles, mixed by weight.
    public const int HairSpikes = 0;
    public const int HairQuiff = 1;
    public const int HairCrest = 2;
}

/// <summary>Names of the rig's bones, for clips and look-ups. Left is the character's own left (−X).</summary>
public static class BoneNames
{
    public const string Hips = "Hips";
    public const string Spine1 = "Spine1";
    public const string Spine2 = "Spine2";
    public const string Neck = "Neck";
    public const string Head = "Head";
    public const string LeftShoulder = "LeftShoulder";
    public const string LeftUpperArm = "LeftUpperArm";
    public const string LeftLowerArm = "LeftLowerArm";
    public const string LeftHand = "LeftHand";
    public const string RightShoulder = "RightShoulder";
    public const string RightUpperArm = "RightUpperArm";
    public const string RightLowerArm = "RightLowerArm";
    public const string RightHand = "RightHand";
    public const string LeftUpperLeg = "LeftUpperLeg";
    public const string LeftLowerLeg = "LeftLowerLeg";
    public const string LeftFoot = "LeftFoot";
    public const string RightUpperLeg = "RightUpperLeg";
    public const string RightLowerLeg = "RightLowerLeg";
    public const string RightFoot = "RightFoot";

    /// <summary>The skinned bones, in the order of every character mesh's bind poses.</summary>
    public static readonly string[] All =
    [
        Hips, Spine1, Spine2, Neck, Head,
        LeftShoulder, LeftUpperArm, LeftLowerArm, LeftHand,
        RightShoulder, RightUpperArm, RightLowerArm, RightHand,
        LeftUpperLeg, LeftLowerLeg, LeftFoot,
        RightUpperLeg, RightLowerLeg, RightFoot,
    ];
}
