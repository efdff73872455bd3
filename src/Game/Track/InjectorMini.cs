using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>The little syringe that sticks in the body on a pickup and then drops off; the interaction hub pools them.</summary>
public class InjectorMini : Component
{
    public RigidBody? rb;
    public Renderer? injectorInMesh;
    public Renderer[] injectorMeshs = [];
    public Vector3 _startPos = new(0f, 0f, -1000f);

    /// <summary>Shows the syringe, or hides it and parks it far off the track.</summary>
    public void InjectorOpen(bool isActive)
    {
        for (int i = 0; i < injectorMeshs.Length; i++)
            if (injectorMeshs[i] != null) injectorMeshs[i].Enabled = isActive;
        if (isActive) return;
        // A parked syringe must stay parked: stop it falling on from where it dropped.
        if (rb != null)
        {
            rb.IsKinematic = true;
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        Transform.Position = _startPos;
    }

    /// <summary>Holds the syringe on the body with its liquid showing, or lets it fall empty.</summary>
    public void InjectorPlay(bool isActive)
    {
        if (rb != null) rb.IsKinematic = isActive;
        if (injectorInMesh != null) injectorInMesh.Enabled = isActive;
    }
}
