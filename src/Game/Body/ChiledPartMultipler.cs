using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>Sheds what a part inherits from its parents, back to world scale 1, then enlarges it by a fixed step.</summary>
public class ChiledPartMultipler : Component
{
    public Vector3 wordScl;

    protected override void Update() => wordScl = Transform.WorldScale;

    public void GrowArmParts(float count, float limit)
    {
        // wordScl is last frame's world scale.
        var reset = MathEx.Divide(Transform.LocalScale, wordScl);
        Transform.LocalScale = reset;
        float b = count < limit ? 0.5f : 0.4f;
        Tween.Scale(Transform, reset + new Vector3(b), 0f);
    }
}
