using System.Collections;
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// What every contact of the player's character means: injectors and chickens that raise its level, gems,
/// blocks and falls, and the enemies ahead that it strikes or that strike it. It also keeps the movement
/// controller's side bounds, ends the run on death and offers the hooks the animations and the boss duel call.
/// </summary>
public class InteractionSystem : Component
{
    /// <summary>Mini injectors kept ready for the pickups that fly to the body.</summary>
    public const int MiniInjectorPool = 15;
    const float SideRayLength = 10f;
    const float WallRayLength = 0.75f;
    const float LaneOffset = 0.35f;
    const float KnockDownRayLength = 2f;

    public Transform? rayPos;
    public int rayLayer;
    public float bAttaclY;
    public float bAttackTime;
    public SceneObject? boss;
    public SceneObject? _targetNpc;
    public EnemyController? _targetNpcT;
    public ParticleSystem? partical;
    public bool Dead;
    public bool control = true;
    public InjectorMini? injectorMini;

    IceOrFire? _iceOreFireController;
    CharacterLevelController? _levelController;
    BadgeJuice? _badge;
    CanvasManager? _canvasManager;
    ShapeSystem? _shapeManager;
    Animator? _anim;
    readonly List<InjectorMini> _injectorMinis = new(MiniInjectorPool);
    Transform? _poolParent;
    int _injectorCounter;
    readonly Stack<PickupSteps> _shows = new();

    public CharacterLevelController? LevelController => _levelController;
    public IReadOnlyList<InjectorMini> InjectorMinis => _injectorMinis;

    Vector3 RayOrigin => (rayPos ?? Transform).Position;

    protected override void Awake()
    {
        _iceOreFireController = GetComponent<IceOrFire>();
        _levelController = GetComponent<CharacterLevelController>();
        _anim = GetComponent<Animator>();
        _shapeManager = GetComponent<ShapeSystem>();
        _canvasManager = SceneObject.FindObjectOfType<CanvasManager>();
        if (_levelController != null) _badge = GetComponent<BadgeJuice>() ?? Owner.AddComponent<BadgeJuice>();
        // A syringe's show outlasts the next pickups: enough routines for a pool's worth at once, and the growth steps.
        for (int i = 0; i < MiniInjectorPool + 8; i++) _shows.Push(new PickupSteps(_shows));

        if (injectorMini == null) return;
        var parent = new SceneObject("Mini Injectors");
        _poolParent = parent.Transform;
        for (int i = 0; i < MiniInjectorPool; i++)
        {
            var copy = SceneObject.Instantiate(injectorMini.Owner, Vector3.Zero, Quaternion.Identity, parent.Transform);
            copy.SetActive(true);   // the template may be kept switched off in the scene
            var mini = copy.GetComponent<InjectorMini>()!;
            mini.InjectorOpen(false);
            _injectorMinis.Add(mini);
        }
    }

    protected override void Start()
    {
        if (BossState.Live is { } bossState) bossState.Interaction = this;
        if (CamManager.instance is { IsAlive: true } cams)
        {
            Aim(cams.cineCam);
            Aim(cams.cineCamBoss);
            Aim(cams.cinePole);
            Aim(cams.cineJump);
        }
        StartSequence(RayDedector());
        RightLeftCheck();
        // A syringe is parented to its injection point when it shows: room for a few at each, so none grows its list in play.
        if (_shapeManager != null)
            foreach (var point in _shapeManager.injectors) point.Transform.ReserveChildren(SyringesAtOnePoint);
    }

    const int SyringesAtOnePoint = 4;

    void Aim(VirtualCamera? cam)
    {
        if (cam == null) return;
        cam.Follow = Transform;
        cam.LookAt = Transform;
    }

    void RightLeftCheck()
    {
        var move = InputAndMove.Instance;
        if (move == null) return;
        var origin = RayOrigin;
        if (Physics.Raycast(origin, Transform.Right, out var hit, SideRayLength, GameLayers.SideMask)) move.RightMax = hit.Point.X;
        if (Physics.Raycast(origin, -Transform.Right, out hit, SideRayLength, GameLayers.SideMask)) move.LeftMax = hit.Point.X;
    }

    // --- contacts ---

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.Owner;
        if (obj.CompareTag(GameTags.GreenPoint))
        {
            InjectorOpen(1);
            obj.SetActive(false);
        }
        else if (obj.CompareTag(GameTags.GreenPointBig))
        {
            InjectorOpen(3);
            obj.SetActive(false);
        }
        else if (obj.CompareTag(GameTags.Gem)) GemGathered(obj, 1);
        else if (obj.CompareTag(GameTags.GemBig)) GemGathered(obj, 3);
        else if (obj.CompareTag(GameTags.Chicken)) ChickenGathered(obj, 0.1f);
        else if (obj.CompareTag(GameTags.Block)) BlockHit(obj);
        else if (obj.CompareTag(GameTags.Down)) PlayerDead(true);
    }

    void GemGathered(SceneObject gem, int count)
    {
        gem.SetActive(false);
        GameSound.Play(Sfx.Gem);
        if (_canvasManager is { IsAlive: true } canvas)
        {
            canvas.GemCollectingNew(count);
            canvas.GemPartical(gem.Transform.Position);
        }
        if (CanvasManager.HaptickIsOn) Haptics.SelectionTick();
    }

    // A block hits once: the knock-back used to land the runner facing the same block, which then hit it again
    // and again until it was knocked out.
    readonly HashSet<SceneObject> _blocksHit = new();

    /// <summary>Room between a knocked-back runner and the side of the block that hit it.</summary>
    const float BlockClearance = 0.7f;

    void BlockHit(SceneObject block)
    {
        if (Dead || !_blocksHit.Add(block)) return;
        GameSound.Play(Sfx.Block);
        if (_levelController == null) return;
        _levelController.characterLevel = (int)(_levelController.characterLevel * 0.8f);
        _levelController.PlayerLevel();
        _badge?.Shake();
        HitFlash.On(Owner).Flash();
        // Knocked out by a block the runner falls where it stands, like one beaten by an enemy, instead of through the road.
        if (_levelController.characterLevel > 0) InputAndMove.Instance?.Back(ClearOf(block));
        else PlayerDead(false);
    }

    /// <summary>Where the knock-back ends sideways: beside the block, on the nearer side that the track has room for.</summary>
    float ClearOf(SceneObject block)
    {
        float x = Transform.Position.X;
        if (block.GetComponent<BoxCollider>() is not { } box) return x;
        float centre = block.Transform.Position.X + box.Center.X * block.Transform.WorldScale.X;
        float half = box.Size.X * 0.5f * MathF.Abs(block.Transform.WorldScale.X);
        float left = centre - half - BlockClearance, right = centre + half + BlockClearance;
        float min = float.MinValue, max = float.MaxValue;
        if (InputAndMove.Instance is { } move && move.RightMax > move.LeftMax) { min = move.LeftMax; max = move.RightMax; }
        bool leftFits = left >= min, rightFits = right <= max;
        if (leftFits && (x <= centre || !rightFits)) return left;
        if (rightFits) return right;
        return x;
    }

    /// <summary>An injector pickup worth <paramref name="value"/> levels: a syringe and a level each, one growth step.</summary>
    public void InjectorOpen(int value)
    {
        partical?.Play();
        _badge?.Plus(value);
        GameSound.Injector();
        for (int i = 0; i < value; i++)
        {
            if (_shapeManager != null)
            {
                _shapeManager.collectedSteroidCount++;
                StartReusedSequence(NextSteps(grow: false));
            }
            if (_levelController != null)
            {
                _levelController.characterLevel += 1f;
                _levelController.PlayerLevel();
            }
        }
        StartReusedSequence(NextSteps(grow: true));
        if (CanvasManager.HaptickIsOn) Haptics.SoftImpact();
    }

    PickupSteps NextSteps(bool grow) => (_shows.Count > 0 ? _shows.Pop() : new PickupSteps(_shows)).Begin(this, grow);

    /// <summary>
    /// What follows a pickup, as a routine kept for the next one: after 0.25 s the body grows (<c>grow</c>), or
    /// one syringe shows on a random injection point, is let go 0.25 s later and put away a second after that.
    /// </summary>
    sealed class PickupSteps(Stack<PickupSteps> spares) : IEnumerator
    {
        readonly GameWait _wait = new();
        InteractionSystem _owner = null!;
        InjectorMini? _mini;
        bool _grow;
        int _step;

        public object? Current { get; private set; }

        public PickupSteps Begin(InteractionSystem owner, bool grow)
        {
            _owner = owner;
            _grow = grow;
            _step = 0;
            return this;
        }

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    if (!_grow && !_owner.ShowSyringe(out _mini)) return End();
                    Current = _wait.For(0.25f);
                    return true;
                case 1:
                    if (_grow)
                    {
                        _owner._shapeManager?.MeshManiplator();
                        return End();
                    }
                    // Back under the pool's parent at the world origin: it drops from where it is.
                    _mini!.Transform.SetParent(_owner._poolParent, true);
                    _mini.InjectorPlay(false);
                    Current = _wait.For(1f);
                    return true;
                default:
                    _mini!.InjectorOpen(false);
                    return End();
            }
        }

        bool End()
        {
            Current = null;
            _mini = null;
            _owner = null!;
            spares.Push(this);
            return false;
        }

        public void Reset() => _step = 0;
    }

    /// <summary>The next pooled syringe, shown in the hand of a random injection point; false when there is none.</summary>
    bool ShowSyringe(out InjectorMini? mini)
    {
        mini = null;
        var points = _shapeManager!.injectors;
        if (points.Count == 0 || _injectorMinis.Count == 0) return false;
        var point = points[GameRandom.Range(0, points.Count)];
        mini = _injectorMinis[_injectorCounter];
        var t = mini.Transform;
        t.SetParent(point.Transform, false);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        mini.InjectorOpen(true);
        mini.InjectorPlay(true);
        _injectorCounter = (_injectorCounter + 1) % _injectorMinis.Count;
        return true;
    }

    public void ChickenGathered(SceneObject other, float multiplier)
    {
        SceneObject.Destroy(other);
        partical?.Play();
        GameSound.Play(Sfx.Chicken);
        Tween.Scale(Transform, Transform.LocalScale + new Vector3(multiplier), 0f);
        if (_levelController != null) _levelController.characterLevel += 10f;
    }

    // --- enemies ahead ---

    IEnumerator RayDedector()
    {
        var wait = new GameWait();
        while (true)
        {
            var bossState = BossState.Live;
            if (bossState == null)
            {
                control = false;
                yield break;
            }
            float reach = _shapeManager != null ? _shapeManager.GetAttackDistance().Z : 1f;
            float level = _levelController?.characterLevel ?? 0f;
            var origin = RayOrigin;
            if (bossState.bossMode)
            {
                if (Physics.Raycast(origin, Vector3.UnitZ, out var hit, reach + 1.5f, rayLayer)
                    && hit.SceneObject.GetComponentInParent<EnemyController>() is { } enemy && enemy.myLevel > level)
                    enemy.GiveHit(Transform.Position);
            }
            else if (CastAhead(origin, reach + 2f, out var hit))
            {
                var enemy = hit.SceneObject.GetComponentInParent<EnemyController>();
                if (enemy != null)
                {
                    _targetNpcT = enemy;
                    _targetNpc = enemy.Owner;
                    if (enemy.myLevel > level)
                    {
                        if (Vector3.DistanceSquared(Transform.Position, hit.Transform.Position) < EnemyTuning.StrikeRange * EnemyTuning.StrikeRange)
                        {
                            enemy.GiveHit(Transform.Position);
                            enemy.Stope();
                        }
                    }
                    else if (hit.SceneObject.CompareTag(GameTags.Enemy))
                    {
                        if (_shapeManager != null && _shapeManager.animAttackKeyKod.Length > 0)
                            _anim?.SetTrigger(_shapeManager.animAttackKeyKod);
                        _iceOreFireController?.SetIceOrFireEffect(enemy);
                        _anim?.SetFloat("HitSpeed", 1f);
                        _targetNpc = hit.SceneObject;
                        yield return wait.For(1f);
                    }
                }
            }
            if (InputAndMove.Instance is { WallStart: true }) WallStopLeftRight();
            if (!control) yield break;
            yield return wait.For(0.01f);
            if (!control) yield break;
        }
    }

    /// <summary>Straight ahead, then a little to the right, then to the left; the first hit counts.</summary>
    bool CastAhead(Vector3 origin, float length, out RaycastHit hit)
    {
        if (Physics.Raycast(origin, Vector3.UnitZ, out hit, length, rayLayer)) return true;
        if (Physics.Raycast(origin + new Vector3(LaneOffset, 0f, 0f), Vector3.UnitZ, out hit, length, rayLayer)) return true;
        return Physics.Raycast(origin - new Vector3(LaneOffset, 0f, 0f), Vector3.UnitZ, out hit, length, rayLayer);
    }

    void WallStopLeftRight()
    {
        var move = InputAndMove.Instance!;
        var origin = RayOrigin;
        float x = Transform.Position.X;
        if (Physics.Raycast(origin, Transform.Right, out _, WallRayLength, GameLayers.SideMask)) move.RightMax = x;
        if (Physics.Raycast(origin, -Transform.Right, out _, WallRayLength, GameLayers.SideMask)) move.LeftMax = x;
    }

    // --- hooks of the animations and the boss duel ---

    /// <summary>The player's strike lands (an attack animation's event).</summary>
    public void Hit()
    {
        // The duel's combo lands on the boss too: a blow on it is a boss hit, never a knock-out, or the boss
        // would vanish mid-throw and its level go to the runner.
        if (BossState.Live is { bossMode: true } || _targetNpcT is { isBoss: true })
        {
            boss?.GetComponentInParent<EnemyController>()?.GetHit();
            return;
        }
        if (_targetNpc == null) return;
        var target = _targetNpc;
        GameSound.Play(Sfx.Strike);
        // One strike counts once: a second event of the same swing must not add the level again.
        _targetNpc = null;
        target.GetComponentInParent<EnemyController>()?.KillMe();
        if (_levelController != null && target.GetComponentInParent<CharacterLevelController>() is { } other)
            _levelController.GetOtherLevels(other);
    }

    public void BodyAttack() => Tween.MoveY(Transform, Transform.Position.Y + bAttaclY, bAttackTime);

    public void BossAttackAnimation()
    {
        int r = GameRandom.Range(0, 2);
        _anim?.SetFloat("HitSpeed", 2f);
        float left = _shapeManager?.leftArmManager?.Transform.LocalScale.X ?? 1f;
        float right = _shapeManager?.rightArmManager?.Transform.LocalScale.X ?? 1f;
        bool useLeft = left > right || (left == right && r != 1);
        _anim?.SetTrigger(useLeft ? "BossHitL" : "BossHitR");
    }

    public void BackToIdle() => _anim?.SetFloat("RunSpeed", 0f);

    public void BossCombat()
    {
        _anim?.SetTrigger("Combo");
        _anim?.SetInteger("ArmId", 10);
        var enemy = boss?.GetComponentInParent<EnemyController>();
        if (enemy == null) return;
        enemy.OnCombo();
        _iceOreFireController?.SetIceOrFireEffect(enemy);
    }

    public void BossIdle() => _anim?.SetTrigger("ComboIdle");

    /// <summary>The knock-down check an enemy's strike starts: anything still right ahead kills the character.</summary>
    public IEnumerator KillMe()
    {
        GameSound.Play(Sfx.RunnerHit);
        HitFlash.On(Owner).Flash();
        if (Physics.Raycast(RayOrigin, Vector3.UnitZ, out _, KnockDownRayLength, rayLayer)) PlayerDead(false);
        yield break;
    }

    /// <summary>Kills the character: a fall when <paramref name="isDown"/>, else knocked down where it stands.</summary>
    public void PlayerDead(bool isDown)
    {
        // A second death (a fall zone met while already falling) would send the fail event again.
        if (Dead) return;
        Dead = true;
        control = false;
        GameSound.Play(isDown ? Sfx.FallOff : Sfx.RunnerKnockOut);
        _anim?.SetInteger("ArmId", 8);
        if (InputAndMove.Instance is { } move) move.MoveForward = false;
        if (isDown)
        {
            Tween.MoveY(Transform, Transform.Position.Y - 1000f, 10f).SetSpeedBased();
        }
        else
        {
            _anim?.SetTrigger("Down");
            Tween.MoveZ(Transform, Transform.Position.Z - 1.5f, 0.5f);
        }
        if (CanvasManager.HaptickIsOn) Haptics.SoftImpact();
        if (CamManager.instance is { IsAlive: true } cams) cams.GameFaild();
        Invoke(nameof(FailPanel), 0.5f);
    }

    void FailPanel() => CanvasManager.EnableEndPanel(false);
}
