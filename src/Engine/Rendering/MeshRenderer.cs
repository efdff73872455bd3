using System.Numerics;

namespace SwoleSprint.Engine;

/// <summary>Draws a mesh at its object's transform, one material per sub-mesh.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    public override (Vector3 Center, float Radius) WorldBounds() =>
        Mesh is { VertexCount: > 0 } m ? Carry(m, Transform) : (Transform.Position, 0f);
}
