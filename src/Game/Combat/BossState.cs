using System.Collections;
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// The boss duel at the end of a level: the run stops and the player walks up to the boss, the power bar
/// comes up, the tap on it sets the multiplier, a slow-motion close-up, the combo, and the boss thrown down
/// the road as far as the multiplier times the saved power reaches; the win panel follows 7 s later.
/// The duel cannot be lost.
/// </summary>
public class BossState : Component
{
    static readonly WorldSlot<BossState> InstanceSlot = new();

    /// <summary>The current world's last one created; nothing clears it, so readers check that it is still alive.</summary>
    public static BossState? instance => InstanceSlot.Current;

    Boss? _boss;

    /// <summary>Road-end index used only when the computed one comes out negative.</summary>
    public int fIndex;

    public VirtualCamera? vCamGame;
    public VirtualCamera? vCamBoss;
    public VirtualCamera? vCamBossEnd;
    public SceneObject? holdBarPanel;
    public HoldBar? holdBar;

    public SceneObject? greenPowerPartical;
    public SceneObject? orangePowerPartical;
    public SceneObject? redPowerPartical;

    /// <summary>Set in the scene: the hub then aims its strikes at the boss.</summary>
    public bool bossMode;

    /// <summary>True from the start of the approach to the boss on.</summary>
    public bool end;

    public InteractionSystem? Interaction { get; set; }

    /// <summary>Latch: the hold-bar panel has been shown.</summary>
    public bool isPlayerAttack;

    public WallOpen? wallOpen;

    /// <summary>The thrower and the landing marks of the road's end.</summary>
    public launchertest? launcher;
    public RoadEndData? roadEnd;

    TweenHandle _approach;
    readonly List<BlobShadow> _bossShadows = new(8);

    /// <summary>The live manager of the running scene, or none.</summary>
    public static BossState? Live => instance is { IsAlive: true } b ? b : null;

    public Boss? TheBoss => _boss;

    /// <summary>The boss's body the launch throws: the first rigid body among the boss's children.</summary>
    public RigidBody? BossRigid => _boss?.GetComponentInChildren<RigidBody>();

    /// <summary>The road-end index and the wall count of the last throw, once thrown.</summary>
    public int FlightIndex { get; private set; } = -1;
    public int WallCount { get; private set; } = -1;

    /// <summary>The game time of the final blow's step, when the boss is thrown.</summary>
    public float ThrownAt { get; private set; } = float.NaN;

    // The duel's steps are made with the level, so the duel itself makes nothing; a duel run again makes its own.
    RoutineAhead _stopAhead, _idleAhead, _endAhead;
    readonly GameWait _stopWait = new(), _idleWait = new(), _endWait = new();

    // The approach's tween callbacks, made once, and what they read.
    readonly Action _approachStep, _approachDone;
    Transform? _approachBoss, _approachRunner;
    float _approachStopZ;
    InputAndMove? _approachMove;

    public BossState()
    {
        _approachStep = ApproachStep;
        _approachDone = ApproachDone;
    }

    protected override void Awake()
    {
        InstanceSlot.Set(World, this);
        _boss = SceneObject.FindObjectOfType<Boss>();
        MakeFinishAhead();
        _stopAhead.Make(this, StopPlayer(FinishDelay, _stopWait));
        _idleAhead.Make(this, IdleForEnd(_idleWait));
        _endAhead.Make(this, BossEnd(_endWait));
    }

    const float FinishDelay = 0.1f;

    /// <summary>
    /// What the finish brings on in play is made with the level: the key walls that drop in, and, for the brick walls a
    /// throw can reach (short of the first locked key wall), the bricks' shapes and spare bodies for the walls one
    /// throw breaks.
    /// </summary>
    void MakeFinishAhead()
    {
        wallOpen?.MakeAhead();
        holdBar?.ShowPower();
        foreach (var framing in SceneObject.FindObjectsOfType<DuelFraming>(includeInactive: true)) framing.MakeAhead();
        float reach = wallOpen?.ReachZ ?? float.PositiveInfinity;
        int bricks = 0, walls = 0;
        foreach (var wall in SceneObject.FindObjectsOfType<BrickWaillController>())
        {
            if (wall.Transform.Position.Z > reach) continue;
            bricks = Math.Max(bricks, wall.MakeAhead());
            walls++;
        }
        if (bricks > 0) PhysicsWorld.Install(World).KeepSpareBodies(bricks * Math.Min(walls, FinishTuning.WallsBurstAhead));
    }

    /// <summary>The finish trigger was reached: the approach begins shortly after.</summary>
    public void Finish()
    {
        MusicDirector.To(Tune.Duel);
        StartReusedSequence(_stopAhead.Take(this) ?? StopPlayer(FinishDelay, new GameWait()));
    }

    IEnumerator StopPlayer(float waitTime, GameWait wait)
    {
        var player = SceneObject.FindObjectOfType<ShapeSystem>();
        _boss = SceneObject.FindObjectOfType<Boss>();
        yield return wait.For(waitTime);
        var move = InputAndMove.Instance is { IsAlive: true } m ? m : null;
        if (move != null) move.MoveForward = false;
        if (player != null && _boss != null)
        {
            if (player.leftArmManager?.GetComponent<BoxCollider>() is { } arm) arm.IsTrigger = true;
            float posX = ((player.rightArmManager?.Transform.LocalScale.Y ?? 1f) + (player.leftArmManager?.Transform.LocalScale.Y ?? 1f)) * 0.5f;
            var runner = player.Transform;
            var boss = _boss.Transform;
            float targetZ = boss.Position.Z - posX;
            (_approachBoss, _approachRunner, _approachStopZ, _approachMove) = (boss, runner, targetZ, move);
            _approach = Tween.Move(runner, new Vector3(-0.1f, runner.Position.Y, targetZ), move?.Speed ?? RunTuning.Speed)
                .SetSpeedBased()
                .SetEase(Ease.Linear)
                .OnUpdate(_approachStep)
                .OnComplete(_approachDone);
            CamManager.instance?.BossCamTranspoze(posX);
            BossEnemy?.StanAnimation();
        }
        end = true;
    }

    void ApproachStep()
    {
        // The stop point's Z plus 1 is far more than any approach, so the bar shows on the first step.
        if (!isPlayerAttack && Vector3.Distance(_approachBoss!.Position, _approachRunner!.Position) < _approachStopZ + 1f) ShowHoldBar();
    }

    void ApproachDone()
    {
        Interaction?.BackToIdle();
        _approachMove?.PlayerBossIdle();
    }

    void ShowHoldBar()
    {
        isPlayerAttack = true;
        holdBarPanel?.SetActive(true);
    }

    EnemyController? BossEnemy => _boss?.GetComponent<EnemyController>() ?? _boss?.GetComponentInParent<EnemyController>();

    /// <summary>The tap on the power bar: the arrow stops and the final blow and the throw follow.</summary>
    public void BossAttack()
    {
        StartReusedSequence(_idleAhead.Take(this) ?? IdleForEnd(new GameWait()));
        StartReusedSequence(_endAhead.Take(this) ?? BossEnd(new GameWait()));
        string result = holdBar?.StopAnim() ?? HoldBar.Green;
        var effect = result switch
        {
            HoldBar.Green => greenPowerPartical,
            HoldBar.Orange => orangePowerPartical,
            _ => redPowerPartical,
        };
        effect?.SetActive(true);
    }

    IEnumerator IdleForEnd(GameWait wait)
    {
        if (vCamBossEnd != null) vCamBossEnd.Priority = DuelTuning.CloseUpPriority;
        Interaction?.BossIdle();
        Time.Scale = DuelTuning.BlowSlowScale;
        GameSound.Play(Sfx.SlowMotion);
        yield return wait.For(DuelTuning.BlowSlowSeconds);
        Time.Scale = 1f;
        if (vCamBossEnd != null) vCamBossEnd.Priority = DuelTuning.CloseUpRestPriority;
        yield return wait.For(0.3f);
        holdBarPanel?.SetActive(false);
    }

    IEnumerator BossEnd(GameWait wait)
    {
        yield return wait.For(0.1f);
        end = true;
        yield return wait.For(0.8f);
        Interaction?.BossCombat();

        float a = Power(holdBar?.attackMultiplier ?? 2f, Prefs.GetInt(SaveDataName.POWERLEVEL, LabTuning.StartPower), fIndex, out int index);
        FlightIndex = index;
        WallCount = (int)a;
        ThrownAt = Time.Now;
        var marks = roadEnd ?? SceneObject.FindObjectOfType<RoadEndData>();
        var thrower = launcher ?? SceneObject.FindObjectOfType<launchertest>();
        if (thrower != null && marks != null && index < marks.Datas.Count)
        {
            thrower.target = marks.Datas[index];
            thrower.Launch();
            FlightShow.Live?.Thrown();
        }
        BossEnemy?.PuppetDead();
        // The shadow stays on the boss's stand; without this it is left on the road as the boss flies off.
        if (_boss != null)
        {
            _boss.Owner.GetComponentsInChildren(_bossShadows);
            foreach (var shadow in _bossShadows) shadow.Enabled = false;
            _bossShadows.Clear();
        }
        wallOpen?.WallColliderOpen(WallCount);
        VCamManager();

        yield return wait.For(DuelTuning.WinPanelDelay);
        FlightShow.Live?.Hide();
        CanvasManager.EnableEndPanel(true);
    }

    /// <summary>
    /// How far the boss flies: the multiplier times the saved power, capped at 61 (a negative one falls back to
    /// <paramref name="fallback"/> when above 1, else 1); the road-end index is that rounded, halves to even.
    /// </summary>
    public static float Power(float multiplier, int power, int fallback, out int index)
    {
        float a = MathF.Min(multiplier * power, DuelTuning.MaxFlightIndex);
        if (a < 0f) a = fallback > 1 ? fallback : 1;
        index = (int)MathF.Round(a, MidpointRounding.ToEven);
        return a;
    }

    /// <summary>From the run's camera to the one that follows the thrown boss.</summary>
    public void VCamManager()
    {
        vCamGame?.Owner.SetActive(false);
        vCamBoss?.Owner.SetActive(true);
    }

    /// <summary>Lets the boss's ragdoll fall.</summary>
    public void FallOpen()
    {
        if (_boss?.fall is { } fall) fall.Enabled = true;
    }
}
