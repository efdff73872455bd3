using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// A spell-like attack driven by the caster's animation: the cast places an effect at a spawn point, shakes
/// the camera and gives the body a fresnel look; a second event lights a lightning effect on the body.
/// The tap key (Return among them) casts it from the keyboard.
/// </summary>
public class MagicAttack : Component
{
    const float EffectSeconds = 5f;

    public Animator? anim;
    public SceneObject? cam;
    public SceneObject? attackFx;
    public SceneObject? lightningBuff;
    public ParticleSystem? onBodyFx;
    public SceneObject? spawnPoint;
    public AudioSource? castSound;
    public AudioSource? eSparkSound;
    public SceneObject? basemesh;
    public Material? fresnelMat;
    public SkinnedMeshRenderer? mesh;
    public Animator? camAnim;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        camAnim = cam?.GetComponent<Animator>();
        mesh = basemesh?.GetComponent<SkinnedMeshRenderer>();
        onBodyFx = lightningBuff?.GetComponent<ParticleSystem>();
        lightningBuff?.SetActive(false);
        camAnim?.SetBool("isShake", false);
    }

    protected override void Update()
    {
        if (Input.ActionDown(InputAction.Tap)) anim?.SetTrigger("isAttack");
    }

    public void spawnAttackFx()
    {
        castSound?.Play();
        // Nothing here stops the shake: the camera's own animation decides how long it lasts.
        camAnim?.SetBool("isShake", true);
        if (mesh != null && fresnelMat != null) mesh.SharedMaterial = fresnelMat;
        if (attackFx == null || spawnPoint == null) return;
        var fx = SceneObject.Instantiate(attackFx, spawnPoint.Transform.Position, System.Numerics.Quaternion.Identity);
        fx.SetActive(true);   // the template may be kept switched off in the scene
        SceneObject.Destroy(fx, EffectSeconds);
    }

    public void spawnFxOnBody()
    {
        eSparkSound?.Play();
        lightningBuff?.SetActive(true);
        onBodyFx?.Play();
    }
}
