using System.Numerics;

namespace SwoleSprint.Engine;

/// <summary>Draws a mesh at its object's transform, one material per sub-mesh.</summary>
public sealed class MeshRenderer : Renderer
{
    Mesh? _mesh;

    public Mesh? Mesh
    {
        get => _mesh;
        set { _mesh = value; BoundsMoved(); }
    }

    internal override Mesh? BoundsMesh => _mesh;

    public override (Vector3 Center, float Radius) WorldBounds() =>
        Mesh is { VertexCount: > 0 } m ? Carry(m, Transform) : (Transform.Position, 0f);
}
