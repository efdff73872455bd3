using System.Collections;
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// The variant tubes of the laboratory: shows them as "Pot" unlocks them, and on a purchase places a copy
/// of the bought tube, bursts particles and switches the laboratory figure to the new variant.
/// </summary>
public class TubeManager : Component
{
    // Scene-set.
    public SceneObject? fireTube, iceTube, normalTube, zombiTube;
    public SceneObject? fireTubeButtonActif, iceTubeButtonActif, normalButtonActive;
    public SceneObject? fireTubePrefab, iceTubePrefab, normalTubePrefab;
    public SceneObject? normalPlayer, firePlayer, icePlayer;
    public Transform? particalPoint;
    public ParticleSystem? changePartical, changeParticalIce, changeParticalNormal;
    public int potNumber;

    /// <summary>The figure whose body morphs into the variant shown; none leaves the switch to the three player objects.</summary>
    public VariantMorph? labFigure;


    protected override void Awake() => Starter();

    protected override void Start()
    {
        fireTube?.SetActive(false);
        iceTube?.SetActive(false);
        normalTube?.SetActive(false);
        fireTubeButtonActif?.SetActive(false);
        iceTubeButtonActif?.SetActive(false);
        normalButtonActive?.SetActive(false);
        zombiTube?.SetActive(false);
    }

    protected override void Update()
    {
        potNumber = Prefs.GetInt(SaveKeys.Pot, 0);
        if (potNumber > 1)
        {
            Show(iceTubeButtonActif);
            Show(iceTube);
        }
        if (potNumber > 0)
        {
            Show(fireTubeButtonActif);
            Show(fireTube);
            Show(normalButtonActive);
            Show(normalTube);
            if (potNumber > 2) Show(zombiTube);
        }
    }

    static void Show(SceneObject? o)
    {
        if (o != null && !o.ActiveSelf) o.SetActive(true);
    }

    void Starter()
    {
        int tip = Prefs.GetInt(MarketManager.PlayerTipKey, 0);
        Show(tip == 1 ? firePlayer : tip == 2 ? icePlayer : normalPlayer);
    }

    public void FireTubeButton() => Buy(fireTubePrefab, fireTube, 1);

    public void IceTubeButton() => Buy(iceTubePrefab, iceTube, 2);

    public void NormalTubeButton() => Buy(normalTubePrefab, normalTube, 0);

    void Buy(SceneObject? prefab, SceneObject? tube, int tip)
    {
        var copy = prefab != null ? SceneObject.Instantiate(prefab, tube?.Transform.Position ?? Vector3.Zero, Quaternion.Identity) : null;
        // Templates wait hidden in the scene.
        copy?.SetActive(true);
        GameSound.Play(Sfx.VariantChange);
        StartSequence(tip switch { 1 => ChangeForFire(copy, LabTuning.ChangeDelay), 2 => ChangeForIce(copy, LabTuning.ChangeDelay), _ => ChangeForNormal(copy, LabTuning.ChangeDelay) });
        var market = MarketManager.instance;
        market.PlayerTips = tip;
        SaveController.Instance!.Gold -= tip switch { 1 => market.FireCost, 2 => market.IceCost, _ => market.NormalCost };
        market.OtherButtonActive();
    }

    // Hide the other two before showing the chosen one, so a scene with one figure for every variant keeps it shown.
    public void ChangeFirePlayer() => ShowPlayer(firePlayer, normalPlayer, icePlayer, 1);

    public void ChangeIcePlayer() => ShowPlayer(icePlayer, normalPlayer, firePlayer, 2);

    public void ChangeNormalPlayer() => ShowPlayer(normalPlayer, firePlayer, icePlayer, 0);

    void ShowPlayer(SceneObject? shown, SceneObject? hidden1, SceneObject? hidden2, int tip)
    {
        hidden1?.SetActive(false);
        hidden2?.SetActive(false);
        shown?.SetActive(true);
        labFigure?.Show(tip);
    }

    IEnumerator ChangeForFire(SceneObject? tube, float duration) => Change(tube, duration, changePartical, ChangeFirePlayer);

    IEnumerator ChangeForIce(SceneObject? tube, float duration) => Change(tube, duration, changeParticalIce, ChangeIcePlayer);

    IEnumerator ChangeForNormal(SceneObject? tube, float duration) => Change(tube, duration, changeParticalNormal, ChangeNormalPlayer);

    static IEnumerator Change(SceneObject? tube, float duration, ParticleSystem? burst, Action change)
    {
        yield return PoolWaitForSeconds.Wait(duration);
        burst?.Play();
        yield return PoolWaitForSeconds.Wait(0.25f);
        change();
        yield return PoolWaitForSeconds.Wait(1f);
        if (tube != null) SceneObject.Destroy(tube);
    }
}
