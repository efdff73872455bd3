/*
 * Each public method pairs one limb's particle effect with its cuff and hands both to Burst, which
 * plays the effect and hides the cuff; either may be null and is then skipped.
 */
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>The laboratory figure breaking free: its animation bursts each cuff in turn.</summary>
public class LabPlayerAnimController : Component
{
    public ParticleSystem? particalRightHand;
    public ParticleSystem? particalLeftHand;
    public ParticleSystem? particalRightFoot;
    public ParticleSystem? particalLeftFoot;
    public SceneObject? handCuffRightHand;
    public SceneObject? handCuffLeftHand;
    public SceneObject? handCuffRightFoot;
    public SceneObject? handCuffLeftFoot;

    public void RightHand() => Burst(particalRightHand, handCuffRightHand);

    public void LeftHand() => Burst(particalLeftHand, handCuffLeftHand);

    public void RightFoot() => Burst(particalRightFoot, handCuffRightFoot);

    public void LeftFoot() => Burst(particalLeftFoot, handCuffLeftFoot);

    static void Burst(ParticleSystem? effect, SceneObject? cuff)
    {
        effect?.Play();
        // Tested before the cuff is hidden, so a repeated call replays the effect without a second
        // sound.
        if (cuff is { ActiveSelf: true }) GameSound.Play(Sfx.CuffsBurst);
        cuff?.SetActive(false);
    }
}
