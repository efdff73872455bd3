using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>On each player variant: lays the variant's element (fire or ice) on a struck enemy, and hands its power effects to the duel.</summary>
public class IceOrFire : Component
{
    const string DetailMix = Material.DetailMixProperty;

    public bool isFire;
    public bool isIce;
    public SceneObject? greenPartical;
    public SceneObject? redPartical;
    public SceneObject? yellowPartical;

    protected override void Start()
    {
        if (BossState.Live is not { } boss) return;
        boss.greenPowerPartical = greenPartical;
        boss.orangePowerPartical = yellowPartical;
        boss.redPowerPartical = redPartical;
    }

    public void SetIceOrFireEffect(EnemyController enemy)
    {
        if (isIce)
        {
            GameSound.Play(Sfx.IceStrike);
            enemy.isIce = true;
            return;
        }
        if (!isFire) return;
        GameSound.Play(Sfx.FireStrike);
        if (enemy.fireMaterial is { } mat) Glow(enemy, mat);
        foreach (var flame in enemy.fireParticals) flame.SetActive(true);
    }

    // Apart from the strike, so the closure its tweens capture is made only for a fire strike, not for every one.
    static void Glow(EnemyController enemy, Material mat)
    {
        // The property lives on the shared material: every enemy wearing it glows alike.
        Tween.To(() => mat.GetFloat(DetailMix), v => mat.SetFloat(DetailMix, v), 0.5f, 0f);
        Tween.To(() => mat.GetFloat(DetailMix), v => mat.SetFloat(DetailMix, v), 0.9f, 0.2f)
            .SetDelay(0.3f)
            .SetTarget(enemy.Owner)
            .OnStart(() =>
            {
                foreach (var skin in enemy.GetComponentsInChildren<SkinnedMeshRenderer>(true)) skin.SharedMaterial = mat;
            });
    }
}
