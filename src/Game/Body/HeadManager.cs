using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>The head's steroid count (0 to 4, saved under "HeadStroid"): a bigger, swollen head and a new hairstyle per injection.</summary>
public class HeadManager : Component
{
    // Scene-set: the head mesh (shapes 0 and 1 swell it), the hair mesh (shapes 0, 1, 2 pick the style), the head bone.
    public SkinnedMeshRenderer headMesh = null!;
    public SkinnedMeshRenderer hearMesh = null!;
    public Transform headTrans = null!;
    float headStreoidCount;

    /// <summary>Head injections taken so far.</summary>
    public float HeadStreoidCount => headStreoidCount;

    protected override void Start()
    {
        headStreoidCount = Prefs.GetFloat(SaveDataName.HEAD_STREOID_COUNT, 0f);
        StartSize();
    }

    /// <summary>Shows the look of the current count at once.</summary>
    void StartSize()
    {
        float c = headStreoidCount;
        headMesh.SetBlendShapeWeight(0, c * 10f);
        headMesh.SetBlendShapeWeight(1, c * 25f);
        Tween.Scale(headTrans, c * 0.125f + 1f, 0f);
        // No count and the full head keep the hair the scene gave.
        if (c is 1f or 2f or 3f)
        {
            var (a, b, d) = HairOf(c);
            hearMesh.SetBlendShapeWeight(0, a);
            hearMesh.SetBlendShapeWeight(1, b);
            hearMesh.SetBlendShapeWeight(2, d);
        }
    }

    /// <summary>
    /// The laboratory's drop on the head: takes the injection while the count is below 4 and spends one injector.
    /// It answers true even at the limit, so a fifth drop changes and spends nothing, and nothing is logged.
    /// </summary>
    public bool CanInject()
    {
        if (headStreoidCount > CharacterTuning.MaxHeadInjections - 1) return true;
        StartSize();
        headStreoidCount++;
        Prefs.SetFloat(SaveDataName.HEAD_STREOID_COUNT, headStreoidCount);
        BlendShapeTween.To(headMesh, 0, headMesh.GetBlendShapeWeight(0) + 10f, 1f).SetEase(Ease.OutElastic);
        BlendShapeTween.To(headMesh, 1, headMesh.GetBlendShapeWeight(1) + 25f, 1f).SetEase(Ease.OutElastic);
        Tween.Scale(headTrans, headStreoidCount * 0.125f + 1f, 1f).SetEase(Ease.OutElastic);
        HearUpgrade();
        MarketManager.instance.injectorSystem(-1);
        return true;
    }

    void HearUpgrade()
    {
        var (a, b, c) = HairOf(headStreoidCount);
        BlendShapeTween.To(hearMesh, 0, a, 1f).SetEase(Ease.OutElastic);
        BlendShapeTween.To(hearMesh, 1, b, 1f).SetEase(Ease.OutElastic);
        BlendShapeTween.To(hearMesh, 2, c, 1f).SetEase(Ease.OutElastic);
    }

    /// <summary>The three hair weights of a count; the full head (4) goes bald.</summary>
    static (float, float, float) HairOf(float count) => count switch
    {
        1f => (60f, 50f, 20f),
        2f => (90f, 100f, 100f),
        3f => (100f, 0f, 0f),
        _ => (0f, 0f, 0f),
    };
}
