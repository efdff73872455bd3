using System.Collections;
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// A held injector: while the finger holds it, its needle points at the character and the limb under the
/// needle's tip is its target; on release it injects that limb, or drops and goes back to the tray.
/// </summary>
public class RayDedector : Component
{
    // Scene-set: the body, the aiming part, the limb layers and the injection animation.
    public RigidBody rb = null!;
    public SceneObject? player;
    public LookAtInjector lookAt = null!;
    public int layerMask;
    public Animator? injectorAnimator;
    public RaycastHit hit;
    public bool rayHit;
    public bool coroutineWorking;

    public const float RayLength = 50f;
    public const float StepSeconds = 0.5f;

    /// <summary>The needle's tip: a drop counts on the limb the camera sees under it.</summary>
    public Transform? tip;

    /// <summary>Where the needle's tip is; without a tip, the aiming part's place.</summary>
    public Vector3 TipPoint => (tip ?? lookAt.Transform).Position;

    protected override void Start()
    {
        player = SceneObject.Find("RayPoint");
        rb.IsKinematic = true;
    }

    protected override void Update()
    {
        if (coroutineWorking) return;
        if (Input.PointerUp)
        {
            Light(null);
            if (rayHit) StartSequence(MouseUp2());
            else Drop();
            return;
        }
        // The needle points at the figure wherever it is held; what it injects is what lies under its tip.
        if (player != null)
        {
            var to = player.Transform.Position - lookAt.Transform.Position;
            if (to.LengthSquared() > 1e-8f) lookAt.Transform.Forward = Vector3.Normalize(to);
        }
        rayHit = UnderTip(out var h);
        if (rayHit) hit = h;
        Light(rayHit ? h.Collider.Owner.GetComponent<LimbGlow>() : null);
    }

    LimbGlow? _lit;

    /// <summary>The limb the needle is over glows; the one it left goes dark.</summary>
    void Light(LimbGlow? limb)
    {
        if (limb == _lit) return;
        if (_lit is { IsAlive: true } old) old.Show(false);
        limb?.Show(true);
        _lit = limb;
    }

    protected override void OnDisable() => Light(null);

    /// <summary>
    /// The limb under the needle's tip as the player sees it: along the camera's line of sight through the tip.
    /// The ray used to lean 30 degrees down from the injector, so a drop with the needle plainly on an arm missed it.
    /// </summary>
    public bool UnderTip(out RaycastHit h)
    {
        var point = TipPoint;
        if (Camera.Main is { } cam)
        {
            var from = cam.Transform.Position;
            var sight = point - from;
            if (sight.LengthSquared() > 1e-8f)
                return Physics.Raycast(from, Vector3.Normalize(sight), out h, sight.Length() + RayLength, layerMask);
        }
        return Physics.Raycast(point, lookAt.Transform.Forward, out h, RayLength, layerMask);
    }

    /// <summary>Let go over nothing: it falls, its holder goes, and the tray shows it again.</summary>
    void Drop()
    {
        rb.IsKinematic = false;
        Enabled = false;
        SceneObject.Destroy(Transform.Parent?.Owner ?? Owner, 0.5f);
        if (BoxPanel.Instance is { IsAlive: true } tray) tray.Select(false);
    }

    /// <summary>The needle goes in and back, the limb takes the injection at 0.75 s, the injector drops at 1.25 s.</summary>
    public IEnumerator MouseUp2()
    {
        if (coroutineWorking) yield break;
        coroutineWorking = true;
        const float d = StepSeconds;
        var target = hit.Collider.Owner;
        Log.Info(target.Name);
        rb.IsKinematic = true;
        // On the head this is the injection itself: its count and the spent injector are one save.
        bool can = false;
        Prefs.Batch(() => can = CanInject(target));
        if (!can) Log.Info("Reached grow-up limit");
        var needle = lookAt.GetComponentInChildren<MeshRenderer>()?.Transform;
        if (needle != null) Tween.MoveZ(needle, needle.Position.Z + 0.15f, d);
        yield return PoolWaitForSeconds.Wait(d);

        injectorAnimator?.SetTrigger("Injector");
        GameSound.Play(Sfx.Inject);
        if (needle != null) Tween.MoveZ(needle, needle.Position.Z - 0.3f, d).SetDelay(d);
        yield return PoolWaitForSeconds.Wait(d * 0.5f);

        InjectFromStock(target);
        if (BoxPanel.Instance is { IsAlive: true } tray) tray.Select(false);
        yield return PoolWaitForSeconds.Wait(d);

        rb.IsKinematic = false;
        Enabled = false;
        SceneObject.Destroy(this, 0.01f);
        coroutineWorking = false;
    }

    /// <summary>The first limb manager on the object; on the head this is the injection itself.</summary>
    static bool CanInject(SceneObject limb)
    {
        if (limb.GetComponent<ArmManager>() is { } arm) return arm.CanInject();
        if (limb.GetComponent<LegManager>() is { } leg) return leg.CanInject();
        if (limb.GetComponent<HipsManager>() is { } hips) return hips.CanInject();
        if (limb.GetComponent<HeadManager>() is { } head) return head.CanInject();
        return false;
    }

    /// <summary>
    /// An injector of the stock goes into a limb: it swells, the market spends the injector, and the first
    /// level's tutorial moves on. False, spending nothing, at the limit or on anything else.
    /// </summary>
    public static bool InjectFromStock(SceneObject limb)
    {
        bool injected = false;
        // The limb's level, the spent injector and the tutorial step are one save.
        Prefs.Batch(() =>
        {
            if (!Injected(limb)) return;
            injected = true;
            if (MarketManager.instance is { IsAlive: true } market) market.injectorSystem(-1);
            if (Prefs.GetInt(SaveDataName.LEVEL, 1) == 1 && Prefs.GetInt(SaveDataName.TUTORIAL, 0) == 1)
            {
                Prefs.SetInt(SaveDataName.TUTORIAL, 2);
                if (TutorialManager.Instance is { IsAlive: true } tutorial) tutorial.ActiveHand(2);
            }
        });
        return injected;
    }

    /// <summary>One injection of an arm, leg or hips; false at the limit or on anything else.</summary>
    internal static bool Injected(SceneObject limb)
    {
        bool swelled = limb.GetComponent<ArmManager>() is { } arm ? arm.Injected()
            : limb.GetComponent<LegManager>() is { } leg ? leg.Injected()
            : limb.GetComponent<HipsManager>() is { } hips && hips.Injected();
        if (swelled) GameSound.Play(Sfx.Swell);
        return swelled;
    }
}
