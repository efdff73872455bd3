using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// Points its virtual camera, from the approach to the throw, so that the boss with its badge and the runner fit
/// the strip of the screen the interface leaves open: under the top bar and over the power card. A flight camera
/// instead, from the throw on, holds the thrown boss large in the upper part of that strip, with the road it comes
/// down on below it. It keeps its camera's direction and only moves it nearer or farther, higher or lower.
/// </summary>
public class DuelFraming : Component
{
    /// <summary>From the subjects towards the camera: the side and height it films from.</summary>
    public Vector3 viewFrom = new(2.5f, 4f, -8f);

    /// <summary>The interface to keep clear of.</summary>
    public SceneObject? canvas;

    /// <summary>Frames the thrown boss instead of the duel.</summary>
    public bool flight;

    /// <summary>In flight, where the camera films from once the boss is down among the walls: steeper than <see cref="viewFrom"/>.</summary>
    public Vector3 landingFrom = new(2f, 12f, -5f);

    /// <summary>In flight, room under the top bar for the big multiplier, as a share of the screen's height.</summary>
    public float flightTopRoom = 0.12f;

    const float LandingHeight = 12f;

    /// <summary>In flight, the lowest the boss comes on the screen (share of its height from the top): the road shows below.</summary>
    public float flightBottom = 0.62f;

    /// <summary>Room kept between the subjects and the interface, as a share of the screen's height.</summary>
    public float margin = 0.025f;

    VirtualCamera? _cam;
    Transform? _aim;
    Transform? _runner;
    readonly InterfaceBand _band = new();
    bool _ready;
    Vector3 _bossMin, _bossMax, _runnerMin, _runnerMax;
    float _bossSize;
    float _flightTop;

    /// <summary>The box the camera framed last, in world units.</summary>
    public (Vector3 Min, Vector3 Max) Framed { get; private set; }

    protected override void Awake()
    {
        _cam = GetComponent<VirtualCamera>();
        MakeAhead();
    }

    /// <summary>Makes the camera's aim; the duel calls it when the level is built, as the flight camera wakes only at the throw.</summary>
    public void MakeAhead() => _aim ??= new SceneObject(Owner.Name + " Aim", Transform.Parent).Transform;

    protected override void LateUpdate()
    {
        if (_cam == null || _aim == null || BossState.Live is not { end: true } duel || float.IsNaN(duel.ThrownAt) == flight) return;
        if (!_ready && !Prepare(duel)) return;
        Vector3 min, max;
        if (flight)
        {
            if (duel.BossRigid is not { } body) return;
            // The tumbling ragdoll turns every way: frame a cube as big as the standing boss's longest side.
            var half = new Vector3(_bossSize * 0.5f);
            min = body.Position - half;
            max = body.Position + half;
        }
        else
        {
            min = _bossMin;
            max = _bossMax;
            if (_runner is { } runner && runner.Owner.IsAlive)
            {
                min = Vector3.Min(min, runner.Position + _runnerMin);
                max = Vector3.Max(max, runner.Position + _runnerMax);
            }
        }
        Framed = (min, max);
        var size = World.Input.ScreenSize;
        // In flight the coins and the big multiplier come and go over the view: the top bar as it was at the throw holds.
        var (top, bottom) = flight ? (_flightTop + flightTopRoom, flightBottom) : _band.Measure(size.Y);
        float aspect = size.Y > 0f ? size.X / size.Y : 9f / 16f;
        var from = viewFrom;
        if (flight && duel.launcher?.target is { } mark && duel.BossRigid is { } thrown)
        {
            // Coming down among the walls, the camera climbs to look down between them, or the nearer walls hide the boss.
            float height = MathEx.Clamp01((thrown.Position.Y - mark.Transform.Position.Y) / LandingHeight);
            from = Vector3.Lerp(landingFrom, viewFrom, height);
        }
        var (position, aim) = FrameFit.Fit(min, max, -from, _cam.FieldOfView, aspect, top + margin, bottom - margin);
        _aim.Position = aim;
        _cam.Follow = _aim;
        _cam.LookAt = _aim;
        _cam.OffsetInTargetSpace = false;
        _cam.FollowOffset = position - aim;
        _cam.LookAtOffset = Vector3.Zero;
    }

    bool Prepare(BossState duel)
    {
        if (duel.TheBoss is not { } boss || !RendererBounds.World(boss.Owner, out _bossMin, out _bossMax)) return false;
        var extent = _bossMax - _bossMin;
        _bossSize = MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z)) * 0.8f;
        AddBadge(boss.Owner, ref _bossMin, ref _bossMax);
        if (SceneObject.FindObjectOfType<ShapeSystem>() is { } player && RendererBounds.World(player.Owner, out var rMin, out var rMax))
        {
            AddBadge(player.Owner, ref rMin, ref rMax);
            _runner = player.Transform;
            _runnerMin = rMin - player.Transform.Position;
            _runnerMax = rMax - player.Transform.Position;
        }
        if (canvas != null) _band.Watch(canvas);
        _flightTop = _band.Measure(World.Input.ScreenSize.Y).Top;
        _ready = true;
        return true;
    }

    // A character's badge floats over its head: count it as part of the character.
    static void AddBadge(SceneObject character, ref Vector3 min, ref Vector3 max)
    {
        if (character.GetComponentInChildren<CharacterLevelController>() is not { levelText: { } badge }) return;
        var a = badge.Anchor;
        var half = new Vector3(badge.FontSize * 1.6f, badge.FontSize * 0.8f, 0.1f);
        min = Vector3.Min(min, a - half);
        max = Vector3.Max(max, a + half);
    }
}
