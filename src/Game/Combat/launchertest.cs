using System.Collections;
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

#pragma warning disable CS8981 // the launcher's given name is all lower case
/// <summary>
/// Throws the beaten boss down the road: a high arc that tops out <see cref="h"/> above the boss and comes
/// down on <see cref="target"/>. For the first second the boss's body is re-aimed every frame; the flight
/// stays on the track's centre line and stops going forward once the boss is over the target.
/// </summary>
public class launchertest : Component
#pragma warning restore CS8981
{
    const float StopDistance = 2.5f;
    const float SteerSeconds = 1f;
    const int PathSegments = 30;

    RigidBody? _bossRigid;

    /// <summary>The landing point, set by the boss duel just before it calls <see cref="work"/>.</summary>
    public SceneObject? target;

    /// <summary>Height of the arc's top above the boss.</summary>
    public float h = 25f;

    /// <summary>Vertical gravity of the flight, and of the whole scene from the launch on.</summary>
    public float gravity = -18f;

    /// <summary>Time for the ragdoll to go limp before it is thrown.</summary>
    public float waitBeforeForce = 0.25f;

    /// <summary>Where <see cref="DrawPath"/> draws the predicted arc; optional, for looking at a throw.</summary>
    public LineRenderer? pathLine;

    /// <summary>The body the launch drives.</summary>
    public RigidBody? BossBody => _bossRigid;

    // The boss stands still until it is thrown.
    protected override void Start()
    {
        _bossRigid = BossState.instance is { IsAlive: true } duel ? duel.BossRigid : null;
        if (_bossRigid != null) _bossRigid.UseGravity = false;
        _workAhead.Make(this, work());
        _thudAhead.Make(this, LandingThud());
    }

    // The throw and its landing are made with the level; a second throw makes its own.
    RoutineAhead _workAhead, _thudAhead;

    public void BossPunchEffect() => Launch();

    public void Launch() => StartReusedSequence(_workAhead.Take(this) ?? work());

    public IEnumerator work()
    {
        if (BossState.instance is { IsAlive: true } duel) duel.FallOpen();
        yield return PoolWaitForSeconds.Wait(waitBeforeForce);
        var body = _bossRigid;
        if (body == null || target == null) yield break;
        Physics.Gravity = new Vector3(0f, gravity, 0f);
        body.UseGravity = true;
        GameSound.Play(Sfx.Throw);
        float clock = 0f;
        while (true)
        {
            if (MathF.Abs(body.Position.Z - target.Transform.Position.Z) <= StopDistance)
            {
                // Over the target: from here the boss only drops. The limbs hanging on the driven body would
                // drag it on past the mark, so the whole ragdoll stops.
                body.Velocity = Vector3.Zero;
                if (body.GetComponentInParent<RagdollPuppet>() is { } puppet)
                    for (int i = 0; i < puppet.Parts.Count; i++)
                    {
                        var part = puppet.Parts[i];
                        part.Velocity = Vector3.Zero;
                        part.AngularVelocity = Vector3.Zero;
                    }
                XPosStatic();
                StartReusedSequence(_thudAhead.Take(this) ?? LandingThud());
                yield break;
            }
            if (clock < SteerSeconds) body.Velocity = CalculateLaunchData(clock).initialVelocity;
            clock += Time.Delta;
            XPosStatic();
            yield return null;
        }
    }

    // The landing sounds when the dropping body meets the road and its fall stops.
    IEnumerator LandingThud()
    {
        var body = _bossRigid!;
        bool falling = false;
        for (float waited = 0f; waited < 4f; waited += Time.Delta)
        {
            yield return null;
            if (body.Velocity.Y < -2f) falling = true;
            else if (falling && body.Velocity.Y > -0.5f) break;
        }
        GameSound.Play(Sfx.Landing);
        FlightShow.Live?.Landed(body.Position);
    }

    /// <summary>The throw from the boss's body where it is now to the target. With −1 the flight time is the computed one.</summary>
    public LaunchData CalculateLaunchData(float _time) =>
        CalculateLaunchData(_bossRigid!.Position, target!.Transform.Position, h, gravity, _time);

    /// <summary>
    /// The ballistic throw from <paramref name="from"/> to <paramref name="to"/> over an apex <paramref name="h"/> above
    /// the start, under vertical gravity <paramref name="g"/>. With −1 for <paramref name="_time"/> the flight time is the
    /// computed one, otherwise it is <paramref name="_time"/>; the velocity is the same either way.
    /// </summary>
    public static LaunchData CalculateLaunchData(Vector3 from, Vector3 to, float h, float g, float _time)
    {
        float dy = to.Y - from.Y;
        var across = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        float up = MathF.Sqrt(-2f * h / g);
        // A target above the apex has no way down to it: aim to pass over it at the apex instead of at NaN.
        float down = MathF.Sqrt(MathF.Max(0f, 2f * (dy - h) / g));
        float time = up + down;
        float vUp = MathF.Sqrt(-2f * g * h);
        var velocity = across / time - Vector3.UnitY * vUp * (g >= 0f ? 1f : -1f);
        return new LaunchData(velocity, _time == -1f ? time : _time);
    }

    /// <summary>Keeps the flight on the track's centre line.</summary>
    public void XPosStatic()
    {
        if (_bossRigid == null) return;
        var p = _bossRigid.Position;
        _bossRigid.Position = new Vector3(0f, p.Y, p.Z);
    }

    /// <summary>Draws the predicted arc into <see cref="pathLine"/> as 30 segments.</summary>
    public void DrawPath()
    {
        if (pathLine == null || _bossRigid == null || target == null) return;
        var data = CalculateLaunchData(-1f);
        var start = _bossRigid.Position;
        pathLine.PositionCount = PathSegments + 1;
        pathLine.Color = Color.FromHex("#2FCB5A");
        pathLine.SetPosition(0, start);
        for (int i = 1; i <= PathSegments; i++)
        {
            float s = data.timeToTarget * i / PathSegments;
            pathLine.SetPosition(i, start + data.initialVelocity * s + 0.5f * new Vector3(0f, gravity, 0f) * s * s);
        }
    }
}
