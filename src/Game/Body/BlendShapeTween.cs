using SwoleSprint.Engine;

namespace SwoleSprint.Game;

static class BlendShapeTween
{
    /// <summary>Tweens one blend-shape weight from where it is now; the tween dies with the renderer.</summary>
    public static TweenHandle To(SkinnedMeshRenderer mesh, int index, float end, float duration) =>
        Tween.To(() => mesh.GetBlendShapeWeight(index), w => mesh.SetBlendShapeWeight(index, w), end, duration)
            .SetTarget(mesh);
}
