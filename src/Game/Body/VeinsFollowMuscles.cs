using SwoleSprint.Engine;

namespace SwoleSprint.Content.Characters;

/// <summary>
/// Keeps the vein ridges on the skin: copies each part's muscle weight into the veins mesh's follow
/// shape for that part, so whoever tweens the muscles need not know the veins ride on them. While no
/// vein is raised the veins renderer is switched off.
/// </summary>
public sealed class VeinsFollowMuscles : Component
{
    public SkinnedMeshRenderer? Muscles { get; set; }
    public SkinnedMeshRenderer? Veins { get; set; }

    // After the tweens and the animators, before anything is skinned for drawing.
    protected override void LateUpdate()
    {
        if (Muscles != null && Veins != null) Sync(Muscles, Veins);
    }

    public static void Sync(SkinnedMeshRenderer muscles, SkinnedMeshRenderer veins)
    {
        bool raised = false;
        for (int part = 0; part < BodyShapes.PartCount; part++)
        {
            veins.SetBlendShapeWeight(BodyShapes.FollowOffset + part, muscles.GetBlendShapeWeight(part));
            raised |= veins.GetBlendShapeWeight(part) > 0f;
        }
        // Sunk veins cannot be seen: skip skinning and drawing them until one is raised.
        if (veins.Enabled != raised) veins.Enabled = raised;
    }
}
