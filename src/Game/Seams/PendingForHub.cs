using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

// Stand-ins for the track's small pieces that are being built elsewhere; the real ones replace everything
// in this file. Each keeps only the members the interaction hub and the enemies use, doing what those
// members are meant to do, so the hub can be played and tested before the rest arrives.

/// <summary>Stand-in: the small syringe shown stuck in the body after a pickup.</summary>
public class InjectorMini : Component
{
    public RigidBody? rb;
    public Renderer? injectorInMesh;
    public Renderer[] injectorMeshs = Array.Empty<Renderer>();
    Vector3 _startPos = new(0f, 0f, -1000f);

    public void InjectorOpen(bool isActive)
    {
        foreach (var r in injectorMeshs) r.Enabled = isActive;
        if (!isActive) Transform.Position = _startPos;
    }

    public void InjectorPlay(bool isActive)
    {
        if (rb != null) rb.IsKinematic = isActive;
        if (injectorInMesh != null) injectorInMesh.Enabled = isActive;
    }
}

/// <summary>Stand-in: an ice piece that grows into view when a frozen enemy dies.</summary>
public class IceActive : Component
{
    public void Open() => Tween.Scale(Transform, 1f, 0.4f);
}
