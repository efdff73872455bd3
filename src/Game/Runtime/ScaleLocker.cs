using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>Holds the object at a world scale of 1 / multi whatever its parents do (a growing limb).</summary>
public class ScaleLocker : Component
{
    public float multi = 4f;
    public Vector3 wordScl;

    protected override void Update()
    {
        wordScl = Transform.WorldScale;
        var local = MathEx.Divide(Transform.LocalScale, wordScl);
        Transform.LocalScale = local / multi;
    }
}
