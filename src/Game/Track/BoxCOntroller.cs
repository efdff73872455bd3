using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>A box on the track that falls apart when the character runs into it.</summary>
public class BoxCOntroller : Component
{
    /// <summary>The box's pieces, each with a rigid body that starts kinematic.</summary>
    public SceneObject[] pice = [];

    /// <summary>A burst of chips, hidden until the box breaks.</summary>
    public SceneObject? partical;

    // No one-shot flag: a second contact repeats steps that change nothing.
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(GameTags.Player)) return;
        partical?.SetActive(true);
        foreach (var piece in pice)
            if (piece?.GetComponent<RigidBody>() is { } body) body.IsKinematic = false;
    }
}
