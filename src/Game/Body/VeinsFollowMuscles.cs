using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// Keeps the vein ridges on the skin: copies each part's muscle weight into the veins mesh's follow
/// shape for that part, so whoever tweens the muscles need not know the veins ride on them. While no
/// vein is raised the veins renderer is switched off. The character builder says how its meshes number the shapes.
/// </summary>
public sealed class VeinsFollowMuscles : Component
{
    public SkinnedMeshRenderer? Muscles { get; set; }
    public SkinnedMeshRenderer? Veins { get; set; }

    /// <summary>Muscle shapes 0 to <c>Parts - 1</c>; veins shape <c>FollowOffset + part</c> follows muscle shape <c>part</c>.</summary>
    public int Parts { get; set; }
    public int FollowOffset { get; set; }

    // After the tweens and the animators, before anything is skinned for drawing.
    protected override void LateUpdate()
    {
        if (Muscles != null && Veins != null) Sync(Muscles, Veins, Parts, FollowOffset);
    }

    public static void Sync(SkinnedMeshRenderer muscles, SkinnedMeshRenderer veins, int parts, int followOffset)
    {
        bool raised = false;
        for (int part = 0; part < parts; part++)
        {
            veins.SetBlendShapeWeight(followOffset + part, muscles.GetBlendShapeWeight(part));
            raised |= veins.GetBlendShapeWeight(part) > 0f;
        }
        // Sunk veins cannot be seen: skip skinning and drawing them until one is raised.
        if (veins.Enabled != raised) veins.Enabled = raised;
    }
}
