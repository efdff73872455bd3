using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>A spine bone that thickens with each hips growth step.</summary>
public class SpinePartController : Component
{
    public Vector3 wordScl;
    public Vector3 GrowthRate;

    protected override void Update() => wordScl = Transform.WorldScale;

    public void GrowParts(float steroidLevel) =>
        Tween.Scale(Transform, Transform.LocalScale + GrowthRate * steroidLevel, 0f);
}
