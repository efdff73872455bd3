using System.Collections;
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// Moves the runner through a level: every frame a push forward at <see cref="Speed"/> and the first finger's
/// sideways drag (the arrow keys and a stick drag the same way), within <see cref="LeftMax"/> and <see cref="RightMax"/>.
/// The track pieces, the interaction hub and the boss duel switch its mode through the operations below; the
/// <see cref="Run"/>, <see cref="Jump"/> and <see cref="Pole"/> strategies do the geometry.
/// </summary>
public class InputAndMove : Component
{
    static readonly WorldSlot<InputAndMove> InstanceSlot = new();

    /// <summary>The current world's last one created; nothing clears it.</summary>
    public static InputAndMove? Instance => InstanceSlot.Current;

    MoveType _moveType = MoveType.None;

    /// <summary>The character's root object; <see cref="PlayerSellector"/> swaps in the chosen variant when it wakes.</summary>
    public SceneObject? Player;
    public float Speed;
    /// <summary>Master switch: while false nothing moves and touches are ignored.</summary>
    public bool MoveForward;

    float _rightStartMax;
    float _lefftStartMax;
    Touch _firstTouch;
    bool _firstStart = true;
    bool _isBack;
    bool _bound;

    Animator? _anim;
    RigidBody? _rigidbody;
    ShapeSystem? _shapeSystem;

    public Run? run;
    public Jump? jump;
    public Pole? pole;
    /// <summary>Kept hidden by the scene until <see cref="WallOpen"/>.</summary>
    public SceneObject? wall;

    float _poleSpeed;
    float _runSpeed;

    Action? _backDone;

    public MoveType MoveType
    {
        get => _moveType;
        set => _moveType = value;
    }

    public float RightMax { get; set; }
    public float LeftMax { get; set; }

    /// <summary>True while the runner is inside a side-wall section.</summary>
    public bool WallStart { get; private set; }

    /// <summary>The reach of the next attack; reading it makes the body pick that attack.</summary>
    public float ArmDist => Shape.GetAttackDistance().Z;

    ShapeSystem Shape
    {
        get
        {
            Bind();
            return _shapeSystem!;
        }
    }

    Animator? Anim
    {
        get
        {
            Bind();
            return _anim;
        }
    }

    protected override void Awake()
    {
        InstanceSlot.Set(World, this);
        _poleFollow = new PoleBarFollow(this);
        _backDone = BackDone;
    }

    // Start rather than OnEnable: every Awake of the scene has run by now, so the variant is chosen.
    protected override void Start() => Bind();

    /// <summary>Takes the runner's parts once; operations called before the first frame bind early.</summary>
    void Bind()
    {
        if (_bound) return;
        _bound = true;
        var player = Player!;
        // The rig may keep the animator on the model below the root.
        _anim = player.GetComponentInChildren<Animator>(includeInactive: true);
        _rigidbody = player.GetComponent<RigidBody>();
        _shapeSystem = player.GetComponent<ShapeSystem>();
        _poleSpeed = Speed * 0.35f;
        _runSpeed = Speed;
    }

    protected override void Update()
    {
        if (_isBack || !MoveForward) return;
        switch (_moveType)
        {
            case MoveType.Run:
            case MoveType.Ice:
                Anim?.SetFloat("RunSpeed", 1f);
                run!.MoveOnForward(Player!, Speed);
                TouchInputHorizontal();
                break;
            case MoveType.Pole:
                run!.MoveOnForward(Player!, Speed);
                TouchInputHorizontal();
                break;
            default:
                TouchInputHorizontal();
                break;
        }
    }

    void TouchInputHorizontal()
    {
        if (_moveType == MoveType.None) return;

        // Keys and sticks drag like a finger that moves; they add to a real finger's movement.
        float keyDrag = World.Input.VirtualDrag.X;
        bool touching = Input.TouchCount > 0;
        bool fingerMoved = false;
        if (touching)
        {
            _firstTouch = Input.GetTouch(0);
            fingerMoved = _firstTouch.Phase == TouchPhase.Moved;
        }

        if (fingerMoved || keyDrag != 0f)
        {
            var delta = new Vector2((fingerMoved ? _firstTouch.DeltaPosition.X : 0f) + keyDrag, fingerMoved ? _firstTouch.DeltaPosition.Y : 0f);
            if (_moveType == MoveType.Pole) pole!.MoveOnHorizontal(Player!, delta);
            else run!.MoveOnHorizontal(Player!, delta);
        }
        else if (touching)
        {
            if (_firstTouch.Phase == TouchPhase.Stationary && _moveType == MoveType.Run) run!.MoveStopDrag();
        }
        else if (_moveType == MoveType.Pole)
        {
            pole!.AutoRotate(Player!);
        }
    }

    // --- operations ---

    /// <summary>Starts the run, once; the scene's start control calls it.</summary>
    public void StartRuning()
    {
        if (!_firstStart) return;
        _firstStart = false;
        MoveForward = true;
        Anim?.SetFloat("RunSpeed", 1f);
        _moveType = MoveType.Run;
    }

    /// <summary>
    /// The knock-back from a block: five units back over a second, with no steering meanwhile, ending sideways
    /// at <paramref name="x"/> when given.
    /// </summary>
    public void Back(float? x = null)
    {
        _isBack = true;
        Shape.RunAnim(1001);
        Anim?.SetTrigger("Back");
        var t = Player!.Transform;
        Tween.MoveLocalZ(t, t.Position.Z - 5f, 1f).OnComplete(_backDone!);
        if (x is float side && side != t.Position.X) Tween.MoveX(t, side, 0.6f).SetEase(Ease.OutCubic);
    }

    void BackDone()
    {
        _isBack = false;
        Shape.RunAnim(0);
    }

    public void Jump(Vector3 startPos, Vector3 finishPos, bool isUpFinish, bool isFan, float upMax)
    {
        JumpGeneral(true);
        GameSound.Play(isFan ? Sfx.Fan : Sfx.RampTakeOff);
        jump!.MoveOnForward(Player!, startPos, finishPos, isUpFinish, isFan, upMax);
    }

    public void JumpGeneral(bool isActive)
    {
        CamManager.instance?.CineJump(isActive);
        if (isActive)
        {
            _moveType = MoveType.Jump;
            Shape.RunAnim(1001);
            Anim?.SetTrigger("Jump");
            jump!.RigidbodyOpen(Player!, false);
        }
        else
        {
            _moveType = MoveType.Run;
            Anim?.SetTrigger("JumpFinish");
            Shape.RunAnim(0);
            jump!.RigidbodyOpen(Player!, true);
        }
    }

    public void JumpFinish()
    {
        JumpGeneral(false);
        GameSound.Play(Sfx.RampLanding);
    }

    public void IceStart()
    {
        Speed = 9f;
        _moveType = MoveType.Ice;
        Shape.RunAnim(1001);
        Anim?.SetTrigger("Slide");
        GameSound.Play(Sfx.IceSlide);
        Shape.Ice(true);
    }

    public void IceFinish()
    {
        Speed = 6f;
        _moveType = MoveType.Run;
        Shape.RunAnim(0);
        Shape.Ice(false);
    }

    /// <summary>Slides onto the pole's line at <paramref name="posX"/> and walks it slowly, balancing.</summary>
    public void PoleStart(float posX)
    {
        Tween.MoveLocalX(Player!.Transform, posX, 0.5f);
        _moveType = MoveType.Pole;
        Bind();
        Speed = _poleSpeed;
        Shape.RunAnim(1001);
        Anim?.SetTrigger("Pole");
        GameSound.Play(Sfx.PoleGrab);
        var follow = _poleFollow is { Running: false } idle ? idle : _poleFollow = new PoleBarFollow(this);
        StartReusedSequence(follow.Begin());
        CamManager.instance?.CinePole(true);
    }

    /// <summary>Straightens the runner; it keeps the pole speed until <see cref="PoleFinishAnim"/>.</summary>
    public void PoleFinish()
    {
        Tween.Rotate(Player!.Transform, Vector3.Zero, 0.1f);
        _moveType = MoveType.Run;
        CamManager.instance?.CinePole(false);
        GameSound.Play(Sfx.PoleRelease);
    }

    public void PoleFinishAnim()
    {
        Bind();
        Speed = _runSpeed;
        Shape.RunAnim(0);
    }

    public void RopeStart()
    {
        Bind();
        if (_rigidbody != null) _rigidbody.UseGravity = false;
        Anim?.SetTrigger("RopeJump");
        GameSound.Play(Sfx.Rope);
        _moveType = MoveType.Rope;
        Shape.RunAnim(1001);
        CamManager.instance?.CinePole(true);
    }

    public void RopeFinish()
    {
        Bind();
        if (_rigidbody != null) _rigidbody.UseGravity = true;
        _moveType = MoveType.Run;
        Anim?.SetTrigger("RopeDown");
        Shape.RunAnim(0);
        CamManager.instance?.CinePole(false);
    }

    public void PlayerBossIdle() => Anim?.SetTrigger("ComboIdle");

    public void StartWall()
    {
        WallStart = true;
        GameSound.Play(Sfx.WallScrape);
        _rightStartMax = RightMax;
        _lefftStartMax = LeftMax;
    }

    public void FinishWallRightLeft()
    {
        WallStart = false;
        RightMax = _rightStartMax;
        LeftMax = _lefftStartMax;
    }

    public void WallOpen() => wall!.SetActive(true);

    /// <summary>Shows the balance bar while on the pole, its needle copying the runner's lean.</summary>
    // Kept for the next pole and made with the level: a routine begun at each pole would be made in play.
    PoleBarFollow? _poleFollow;

    /// <summary>The bar over the runner's head shows on the pole and turns with the runner's roll until the pole ends.</summary>
    sealed class PoleBarFollow(InputAndMove move) : IEnumerator
    {
        ShapeSystem? _shape;

        public bool Running { get; private set; }

        public object? Current => null;

        public PoleBarFollow Begin()
        {
            _shape = null;
            Running = true;
            return this;
        }

        public bool MoveNext()
        {
            if (!Running) return false;
            if (_shape == null)
            {
                _shape = move.Shape;
                _shape.poleBar!.SetActive(true);
            }
            if (move._moveType == MoveType.Pole)
            {
                _shape.poleBarArrow!.Rotation = MathEx.Euler(0f, 0f, move.Player!.Transform.EulerAngles.Z);
                return true;
            }
            _shape.poleBar!.SetActive(false);
            _shape = null;
            Running = false;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
