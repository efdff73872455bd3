using SwoleSprint.Engine;
using MeshTransformation;

namespace SwoleSprint.Game;

/// <summary>
/// Morphs the laboratory figure's body from the variant it shows to another over <see cref="Duration"/>
/// seconds, then puts the new variant's body on its renderer and drops the factor back to 0 in the same
/// frame, so the next change starts from the shape that is shown. The other meshes (veins, head, hair) do
/// not morph: they change half-way, where the body is nearest both shapes, so the old veins are not buried
/// in a growing body (nor left floating over a shrinking one) for the whole change.
/// </summary>
public class VariantMorph : Component
{
    /// <summary>The body's morph, on its skinned renderer.</summary>
    public TransformationMesh morph = null!;
    /// <summary>The body mesh of each variant (0 normal, 1 fire, 2 ice), all in one vertex order.</summary>
    public Mesh[] bodies = [];
    /// <summary>Further renderers (veins, head, hair) and their mesh per variant, swapped when the body arrives.</summary>
    public SkinnedMeshRenderer[] others = [];
    public Mesh[][] otherMeshes = [];
    public float Duration = 0.6f;
    /// <summary>The variant the renderers show.</summary>
    public int shown;

    TweenHandle _tween;
    int _target = -1;

    /// <summary>True from a change until the new shape is on the renderer.</summary>
    public bool IsMorphing => _target >= 0;

    /// <summary>Called whenever a variant's meshes have been put on the renderers.</summary>
    public event Action<int>? Arrived;

    /// <summary>Starts the morph towards <paramref name="variant"/>; a change already under way arrives first.</summary>
    public void Show(int variant)
    {
        if (variant < 0 || variant >= bodies.Length) return;
        if (IsMorphing) _tween.Complete();
        if (variant == shown) return;
        _target = variant;
        morph.NewMesh_ = bodies[variant];
        morph.Transformation = 0f;
        _tween = Tween.To(() => morph.Transformation, Morph, 1f, Duration)
            .SetEase(Ease.InOutSine).SetTarget(this).OnComplete(Arrive);
    }

    /// <summary>Puts a variant's meshes on at once, without a morph.</summary>
    public void Set(int variant)
    {
        if (IsMorphing) _tween.Kill();
        _target = variant;
        Arrive();
    }

    void Morph(float t)
    {
        morph.Transformation = t;
        if (t >= 0.5f && _target >= 0) ShowOthers(_target);
    }

    void ShowOthers(int v)
    {
        for (int i = 0; i < others.Length && i < otherMeshes.Length; i++)
            if (v < otherMeshes[i].Length && others[i].SharedMesh != otherMeshes[i][v]) others[i].SharedMesh = otherMeshes[i][v];
    }

    void Arrive()
    {
        int v = _target;
        _target = -1;
        if (v < 0 || v >= bodies.Length) return;
        var body = bodies[v];
        if (morph.SR != null) morph.SR.SharedMesh = body;
        morph.mesh = body;
        // Nothing to bake while the figure stands still.
        morph.NewMesh_ = null;
        morph.Transformation = 0f;
        ShowOthers(v);
        shown = v;
        Arrived?.Invoke(v);
    }
}
