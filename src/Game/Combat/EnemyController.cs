using System.Collections;
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// An enemy on the track, or the boss (<see cref="isBoss"/>): runs at the approaching player, strikes when
/// the player's hub finds it stronger and close, or is knocked away as a ragdoll when the player beats it.
/// </summary>
public class EnemyController : Component
{
    public Material? fireMaterial;
    public List<SceneObject> fireParticals = new();
    public bool isBoss;
    public bool runForward;
    public bool stan;
    public ParticleSystem? hitPartical;
    public float myLevel;
    CharacterLevelController? _characterLevel;
    RagdollPuppet? _puppet;
    Animator? _anim;
    SceneObject? _player;
    public List<IceActive> iceActives = new();
    public bool isIce;

    TweenHandle _runTween;

    protected override void Start()
    {
        _puppet = GetComponentInChildren<RagdollPuppet>();
        _anim = GetComponentInChildren<Animator>();
        _characterLevel = GetComponent<CharacterLevelController>();
        if (isBoss && SceneObject.FindObjectOfType<InteractionSystem>() is { } hub) hub.boss = Owner;
        _player = SceneObject.FindObjectOfType<ShapeSystem>()?.Owner;
        if (_characterLevel != null) myLevel = _characterLevel.characterLevel;
        if (runForward) StartSequence(Run());
        PrepareInvoke(nameof(Close));
        PrepareInvoke(nameof(CamEnd));
        // A knock-out hangs the ragdoll beside its root: room for one beside each of the parent's children, so the
        // parent's list does not grow in play.
        if (Transform.Parent is { } parent) parent.ReserveChildren(parent.ChildCount);
    }

    IEnumerator Run()
    {
        var wait = new GameWait();
        // Polled every 0.1 s rather than every frame.
        while (runForward)
        {
            yield return wait.For(0.1f);
            if (!runForward || _player == null || !_player.IsAlive) continue;
            float z = Transform.LocalPosition.Z;
            if (MathF.Abs(_player.Transform.LocalPosition.Z - z) < EnemyTuning.RunTriggerDistance)
            {
                _runTween = Tween.MoveLocalZ(Transform, z - EnemyTuning.RunDistance, EnemyTuning.RunSpeed).SetSpeedBased();
                _anim?.SetBool("Run", true);
                yield break;
            }
        }
    }

    /// <summary>Stops running, faces <paramref name="target"/> and strikes; the boss never strikes.</summary>
    public void GiveHit(Vector3 target)
    {
        if (isBoss) return;
        runForward = false;
        _runTween.Kill();
        _anim?.SetBool("Run", false);
        // Face the player without tipping over when the two stand at different heights.
        Transform.LookAt(target with { Y = Transform.Position.Y });
        _anim?.SetTrigger("Hit");
    }

    /// <summary>Ends the forward run where the enemy stands.</summary>
    public void Stope()
    {
        runForward = false;
        _runTween.Kill();
    }

    /// <summary>Knocked away as a ragdoll, flung to its own side and away from the player; gone 3 s later.</summary>
    public void KillMe()
    {
        _runTween.Kill();
        runForward = false;
        hitPartical?.Play();
        HitFlash.On(Owner).Flash();
        // The blow lands: the camera gives a little towards it.
        if (World.CameraBrain is CameraBrain brain) brain.Nudge(Vector3.UnitZ, 0.25f, 0.2f);
        GameSound.KnockOut(myLevel);
        _anim?.SetTrigger("Down");
        PuppetDead();
        if (CanvasManager.HaptickIsOn) Haptics.SoftImpact();
        SetLayerRecursively(Owner, GameLayers.KnockedOut);

        var local = Transform.LocalPosition;
        bool right = local.X > 0f;
        float dx = right ? GameRandom.Range(2f, 3f) : GameRandom.Range(-3f, -2f);
        var end = local + new Vector3(dx, GameRandom.Range(2, 5), GameRandom.Range(6, 9));
        Tween.MoveLocalX(Transform, end.X, FlingSeconds);
        Tween.MoveLocalY(Transform, end.Y, FlingSeconds);
        Tween.MoveLocalZ(Transform, end.Z, FlingSeconds);
        float r = GameRandom.Range(-50, -20);
        Tween.Rotate(Transform, new Vector3(r, 180f, right ? 20f : -20f), 0.4f);
        var to = (Transform.Parent?.TransformPoint(end) ?? end) - Transform.Position;
        LetBodyFly(to, right);
        Invoke(nameof(Close), 3f);
    }

    const float FlingSeconds = 0.5f;
    const float BodyForwardSpeed = 8f;

    // The ragdoll, once knocked out, flies and lands on its own.
    SceneObject? _body;

    // Reused by every knock-out: a new list of colliders and shadows for each was garbage at once.
    static readonly List<Collider> FoundColliders = new();
    static readonly List<BlobShadow> FoundShadows = new();

    /// <summary>
    /// The beaten body leaves its root and flies by physics the way the root is flung, tumbling, then lies where it
    /// comes down until it is gone. Hung under the tweened root it was dragged up and away and stood back up.
    /// </summary>
    void LetBodyFly(Vector3 to, bool right)
    {
        if (_puppet?.FirstBody?.Transform.Parent is not { } ragdoll) return;
        if (_characterLevel?.levelText is { } badge) badge.Alpha = 0f;
        _body = ragdoll.Owner;
        ragdoll.SetParent(Transform.Parent, keepWorldPose: true);
        // The root's own body collider would stand in the way where the fling ends.
        Owner.GetComponentsInChildren(FoundColliders);
        foreach (var c in FoundColliders) c.Enabled = false;
        FoundColliders.Clear();
        // Its shadow stays with the root, which the body no longer follows.
        Owner.GetComponentsInChildren(FoundShadows);
        foreach (var shadow in FoundShadows) shadow.Enabled = false;
        FoundShadows.Clear();
        // Up as high as the fling goes, then down onto the road: a little aside, and forward faster than the runner
        // comes on, turning over as it goes.
        float g = MathF.Max(-Physics.Gravity.Y, 1f);
        float up = MathF.Sqrt(2f * g * MathF.Max(to.Y, 0.5f));
        float time = up / g + MathF.Sqrt(2f * (MathF.Max(to.Y, 0.5f) + 1f) / g);
        var velocity = new Vector3(0.6f * to.X / time, up, MathF.Max(to.Z / time, BodyForwardSpeed));
        var spin = new Vector3(-GameRandom.Range(6f, 10f), GameRandom.Range(-2f, 2f), right ? -4f : 4f);
        var parts = _puppet.Parts;
        for (int i = 0; i < parts.Count; i++)
        {
            parts[i].Velocity = velocity;
            parts[i].AngularVelocity = spin;
        }
    }

    /// <summary>The boss takes a blow: an effect only, the duel keeps no hit points.</summary>
    public void GetHit()
    {
        if (CanvasManager.HaptickIsOn) Haptics.SoftImpact();
        hitPartical?.Play();
        HitFlash.On(Owner).Flash();
        GameSound.Play(Sfx.Punch);
        _anim?.SetTrigger("TakeHit");
    }

    // A delayed call by name rather than a routine, which would be made at the duel.
    public void OnCombo() => Invoke(nameof(CamEnd), 0.1f);

    void CamEnd()
    {
        if (CamManager.instance is { IsAlive: true, cineCamBossFinish: { } cam }) cam.Priority = 30;
    }

    public void StanAnimation()
    {
        if (stan) return;
        stan = true;
        _anim?.SetTrigger("Stan");
    }

    /// <summary>Lets the body collapse as a ragdoll; ice-struck, it freezes over.</summary>
    public void PuppetDead()
    {
        if (_puppet != null)
        {
            _puppet.Mode = PuppetMode.Active;
            _puppet.State = PuppetState.Dead;
        }
        if (isIce) IceDied();
    }

    public void KillBoss() => SetLayerRecursively(Owner, GameLayers.KnockedOut);

    public void IceDied()
    {
        foreach (var ice in iceActives) ice.Open();
    }

    public void Close()
    {
        Owner.SetActive(false);
        _body?.SetActive(false);
    }

    public void SetLayerRecursively(SceneObject? obj, int newLayer)
    {
        if (obj == null) return;
        obj.Layer = newLayer;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) SetLayerRecursively(t.GetChild(i).Owner, newLayer);
    }
}
