using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// The built-in player. It is the world's input source and acts only by touching the screen, as a person
/// would: it taps to start, holds one finger and drags it to steer towards injectors, gems and enemies it
/// can beat and away from stronger enemies, blocks and edges, balances on poles, and taps the end panels'
/// buttons. It watches the scene to decide, and learns how far a drag moves the runner from what it sees.
/// </summary>
public sealed partial class AutoplayBot : IInputSource
{
    const int Finger = 0;
    const float Horizon = 22f;          // how far ahead it looks, in units
    const float LaneMargin = 0.45f;     // keeps clear of the bounds
    const int Lanes = 25;
    const float MaxStepFraction = 0.06f;    // of the screen width per frame
    const float NoSceneSeconds = 10f;
    const float FinishIdleSeconds = 15f;

    readonly ScriptedInput _input;
    readonly World _world;

    // What the scene holds, gathered once per load.
    readonly List<SceneObject> _pickups = new();
    readonly List<SceneObject> _hazards = new();
    readonly List<EnemyController> _enemies = new();
    readonly List<Seen> _seen = new();
    int _scannedLoad = -1;
    int _rescanAt;

    InteractionSystem? _hub;
    Vector2 _finger;
    float _homeX = 0.5f;            // where the finger goes down next, as a fraction of the width
    bool _down;
    int _tapFrames;
    float _sensitivity = 8f;        // units per screen width of drag, learnt
    float _poleGain = 0.05f;        // degrees of roll per pixel of drag, learnt
    float _lastDrag;
    float _lastX, _lastRoll;
    bool _measuring;
    float _targetX;
    double _idleSince = -1;

    public AutoplayBot(World world, int levels = 1, Vector2? screenSize = null, float skill = 1f)
    {
        _world = world;
        Levels = Math.Max(1, levels);
        Skill = Math.Clamp(skill, 0f, 1f);
        _input = new ScriptedInput(screenSize?.X ?? 1080f, screenSize?.Y ?? 1920f);
        _askedVideo = () => _askedAt = _world.Clock.RealNowPrecise;
        _leftWon = LeftWon;
        _leftLost = () => Left(RunSummary.Lost, 0f, 0);
    }

    /// <summary>Levels to play: the bot is done once it has left that many through next or retry.</summary>
    public int Levels { get; }

    /// <summary>Levels left by a retry or a next button so far.</summary>
    public int LevelsLeft { get; private set; }

    /// <summary>True once the last level has ended, or there is nothing left the bot can do.</summary>
    public bool Done { get; private set; }

    /// <summary>How the last level it left went ("lost", "won"), or "finish" when it was stuck at the end; none yet.</summary>
    public string? LastResult { get; private set; }

    /// <summary>The lane it steers for, in world X.</summary>
    public float TargetX => _targetX;

    /// <summary>What it has learnt a full-width drag moves the runner, in units.</summary>
    public float LearntSensitivity => _sensitivity;

    public Vector2 ScreenSize
    {
        get => _input.ScreenSize;
        set => _input.ScreenSize = value;
    }

    public void Poll(RawInput into)
    {
        FlushLedger();
        if (!Done) Think();
        _input.Poll(into);
    }

    void Think()
    {
        Scan();
        if (ThinkLab()) return;
        var hub = Hub();
        float now = _world.Clock.Now;
        if (Flow(CanvasManager.instance is { IsAlive: true } c ? c : null, hub)) return;
        if (hub == null)
        {
            Release();
            if (_idleSince < 0) _idleSince = now;
            if (now - _idleSince > NoSceneSeconds) Done = true;
            return;
        }

        if (hub.Dead)
        {
            Release();
            return;
        }

        var move = InputAndMove.Instance is { IsAlive: true } m ? m : null;
        if (BossState.Live is { end: true } duel)
        {
            if (Duel(duel))
            {
                _idleSince = -1;
                return;
            }
            Release();
            if (_idleSince < 0) _idleSince = now;
            if (now - _idleSince > FinishIdleSeconds)
            {
                LastResult = RunSummary.Finish;
                Done = true;
            }
            return;
        }
        _idleSince = -1;
        if (move == null) return;

        if (!move.MoveForward)
        {
            TapToStart();
            return;
        }
        switch (move.MoveType)
        {
            case MoveType.None:
                Release();
                break;
            case MoveType.Pole:
                Balance(hub.Transform);
                break;
            default:
                Steer(hub, move);
                break;
        }
    }

    // --- touches ---

    Vector2 Home => new(ScreenSize.X * _homeX, ScreenSize.Y * 0.22f);

    void Press(Vector2 at)
    {
        _homeX = 0.5f;
        _finger = at;
        _down = true;
        _input.Press(Finger, at);
        _measuring = false;
    }

    void Release()
    {
        if (_down) _input.Release(Finger);
        _down = false;
        _measuring = false;
    }

    void Drag(float dx)
    {
        if (!_down)
        {
            Press(Home);
            return;
        }
        float w = ScreenSize.X;
        // Near an edge of the screen: lift, and put the finger down again at the other side to go on.
        if (_finger.X + dx < w * 0.08f || _finger.X + dx > w * 0.92f)
        {
            Release();
            _homeX = dx > 0f ? 0.12f : 0.88f;
            return;
        }
        _finger.X += dx;
        _input.Move(Finger, _finger);
        _lastDrag = dx;
    }

    void TapToStart()
    {
        // Press for a few frames, lift for a few, until the run is on.
        _tapFrames++;
        if (_tapFrames % 12 < 6)
        {
            if (!_down) Press(Home);
        }
        else Release();
    }

    // --- poles ---

    void Balance(Transform runner)
    {
        float roll = runner.EulerAngles.Z;
        if (roll > 180f) roll -= 360f;
        if (!_down)
        {
            Press(Home);
            _lastRoll = roll;
            return;
        }
        // Learn how much roll a pixel of drag gives (a drag to the right rolls towards negative angles).
        if (_measuring && MathF.Abs(_lastDrag) > 0.5f)
        {
            float seen = (_lastRoll - roll) / _lastDrag;
            if (seen > 1e-6f) _poleGain = Math.Clamp(MathEx.Lerp(_poleGain, seen, 0.3f), 1e-5f, 5f);
        }
        float dx = MathF.Abs(roll) < 0.3f ? 0f : Math.Clamp(0.6f * roll / _poleGain, -ScreenSize.X * 0.1f, ScreenSize.X * 0.1f);
        _lastRoll = roll;
        if (dx == 0f)
        {
            _measuring = false;
            return;   // a finger held still keeps the balance
        }
        Drag(dx);
        _measuring = _down;
    }

    // --- steering ---

    void Steer(InteractionSystem hub, InputAndMove move)
    {
        var runner = hub.Transform;
        float x = runner.Position.X;
        float left = MathF.Min(move.LeftMax, move.RightMax), right = MathF.Max(move.LeftMax, move.RightMax);
        if (!_down)
        {
            Press(Home);
            _lastX = x;
            return;
        }
        float w = ScreenSize.X;
        bool atBound = x <= left + 0.02f || x >= right - 0.02f;
        if (_measuring && MathF.Abs(_lastDrag) > 1f && !atBound)
        {
            float seen = (x - _lastX) / (_lastDrag / w);
            if (seen > 0.05f) _sensitivity = Math.Clamp(MathEx.Lerp(_sensitivity, seen, 0.3f), 0.5f, 500f);
        }
        _lastX = x;

        _targetX = ChooseLane(hub, runner.Position, left, right);
        float aim = Math.Clamp(HandLane(_targetX), left, right);
        float error = aim - x;
        if (MathF.Abs(error) < 0.03f)
        {
            _measuring = false;
            return;
        }
        float dx = Math.Clamp(0.5f * error / _sensitivity * w, -w * MaxStepFraction, w * MaxStepFraction);
        Drag(dx);
        _measuring = _down;
    }

    float ChooseLane(InteractionSystem hub, Vector3 at, float left, float right)
    {
        float lo = left + LaneMargin, hi = right - LaneMargin;
        if (hi < lo) lo = hi = (left + right) * 0.5f;
        float level = hub.LevelController?.characterLevel ?? 0f;
        // A grown body is wider: the clearance counts from its edge, not its middle, and the margin past the
        // edge shrinks, so a wide body still threads a narrow gap.
        float wider = MathF.Max(0f, BodyRadius(hub) - BaseBodyRadius);
        float fall = 0.35f / (1f + wider);
        // What lies ahead is the same for every lane: only the sideways gap differs.
        _seen.Clear();
        foreach (var p in _pickups)
        {
            if (!p.ActiveInHierarchy || !Ahead(p, at, out float dz, out var min, out var max) || !Notices(p)) continue;
            _seen.Add(new Seen(min.X, max.X, PickupValue(p.Tag) * Near(dz), SeenKind.Prize, 0.45f));
        }
        foreach (var h in _hazards)
        {
            if (!h.ActiveInHierarchy || !Ahead(h, at, out float dz, out var min, out var max, 0.3f + wider)) continue;
            bool deadly = h.Tag == GameTags.Down || (int)(level * 0.8f) <= 0;
            _seen.Add(new Seen(min.X, max.X, (deadly ? 300f : 60f) * Urgent(dz), SeenKind.Danger, 0.5f + wider));
        }
        foreach (var e in _enemies)
        {
            var o = e.Owner;
            if (!o.ActiveInHierarchy || o.Layer == GameLayers.KnockedOut || !Ahead(o, at, out float dz, out var min, out var max, 0.3f + wider)) continue;
            if (e.myLevel > level) _seen.Add(new Seen(min.X, max.X, 300f * Urgent(dz), SeenKind.Danger, 0.6f + wider));
            else _seen.Add(new Seen(min.X, max.X, (4f + 0.1f * e.myLevel) * Near(dz), SeenKind.Prize, 0.35f));
        }

        float best = at.X, bestScore = float.NegativeInfinity;
        for (int i = 0; i < Lanes; i++)
        {
            float x = Lanes == 1 ? lo : lo + (hi - lo) * i / (Lanes - 1);
            float score = -0.05f * MathF.Abs(x - at.X) + 0.4f * Bell(x - _targetX, 0.5f);
            for (int k = 0; k < _seen.Count; k++)
            {
                var seen = _seen[k];
                float gap = x < seen.MinX ? seen.MinX - x : x > seen.MaxX ? x - seen.MaxX : 0f;
                if (seen.Kind == SeenKind.Prize) score += seen.Weight * Bell(gap, seen.Width);
                else score -= seen.Weight * Clear(gap, seen.Width, fall);
            }
            if (score > bestScore)
            {
                bestScore = score;
                best = x;
            }
        }
        return best;
    }

    enum SeenKind : byte { Prize, Danger }

    /// <summary>A thing ahead as every lane sees it: its sideways extent, its weight by distance, and how wide it counts.</summary>
    readonly record struct Seen(float MinX, float MaxX, float Weight, SeenKind Kind, float Width);

    const float BaseBodyRadius = 0.45f;

    /// <summary>The runner's body radius in the world: its capsule, as the growth has scaled it.</summary>
    static float BodyRadius(InteractionSystem hub)
    {
        if (hub.GetComponent<CapsuleCollider>() is not { } body) return BaseBodyRadius;
        var s = hub.Transform.WorldScale;
        return body.Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
    }

    static float PickupValue(string tag) => tag switch
    {
        GameTags.GreenPoint => 3f,
        GameTags.GreenPointBig => 7f,
        GameTags.Chicken => 6f,
        GameTags.GemBig => 2f,
        _ => 1f,
    };

    /// <summary>Weight of a prize by how far ahead it is.</summary>
    static float Near(float dz)
    {
        float k = dz / 6f;
        return 1f / (1f + k * k);
    }

    /// <summary>Weight of a danger: it matters once it is close, since a lane change takes a moment only.</summary>
    static float Urgent(float dz)
    {
        float k = dz / 3f;
        return 1f / (1f + k * k * k);
    }

    static float Bell(float gap, float width) => MathF.Exp(-(gap * gap) / (width * width));

    /// <summary>1 while the lane overlaps the thing (with room for the runner), falling off beyond.</summary>
    static float Clear(float gap, float room, float fall = 0.35f) => gap < room ? 1f : Bell(gap - room, fall);

    /// <summary>Whether a thing lies ahead within sight; its distance ahead and its box.</summary>
    static bool Ahead(SceneObject o, Vector3 at, out float dz, out Vector3 min, out Vector3 max, float behind = 0.3f)
    {
        Extent(o, out min, out max);
        dz = MathF.Max(0f, min.Z - at.Z);
        return max.Z > at.Z - behind && min.Z - at.Z < Horizon;
    }

    /// <summary>A box around the thing's collider, or around its position when it has none.</summary>
    static void Extent(SceneObject o, out Vector3 min, out Vector3 max)
    {
        var t = o.Transform;
        var p = t.Position;
        var s = t.WorldScale;
        Vector3 half;
        Vector3 center = p;
        if (o.GetComponent<BoxCollider>() is { } box)
        {
            center = t.TransformPoint(box.Center);
            half = Vector3.Abs(box.Size * s) * 0.5f;
        }
        else if (o.GetComponent<SphereCollider>() is { } sphere)
        {
            center = t.TransformPoint(sphere.Center);
            half = new Vector3(sphere.Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
        }
        else if (o.GetComponentInChildren<CapsuleCollider>() is { } capsule)
        {
            center = capsule.Transform.TransformPoint(capsule.Center);
            half = new Vector3(capsule.Radius * MathF.Max(s.X, s.Z));
        }
        else half = new Vector3(0.4f);
        min = center - half;
        max = center + half;
    }

    // --- the scene ---

    InteractionSystem? Hub()
    {
        if (_hub is { IsAlive: true } h && h.Owner.ActiveInHierarchy) return h;
        _hub = _world.FindObjectOfType<InteractionSystem>();
        return _hub;
    }

    void Scan()
    {
        int load = _world.Scenes.LoadCount;
        if (load == _scannedLoad && _world.Clock.FrameCount != _rescanAt) return;
        if (load != _scannedLoad)
        {
            _scannedLoad = load;
            _rescanAt = _world.Clock.FrameCount + 5;   // once more when everything has started
            _hub = null;
            _idleSince = -1;
            _targetX = 0f;
            ResetFlow();
            ResetHand();
            Release();
            if (_world.FindObjectOfType<InteractionSystem>() != null) LevelBegins();
        }
        _pickups.Clear();
        _hazards.Clear();
        _enemies.Clear();
        var objects = _world.Objects;
        for (int i = 0; i < objects.Count; i++)   // by index: the list's enumerator would be boxed
        {
            var o = objects[i];
            if (o.IsDestroyed) continue;
            switch (o.Tag)
            {
                case GameTags.GreenPoint or GameTags.GreenPointBig or GameTags.Gem or GameTags.GemBig or GameTags.Chicken:
                    _pickups.Add(o);
                    break;
                case GameTags.Block or GameTags.Down:
                    _hazards.Add(o);
                    break;
            }
            if (o.GetComponent<EnemyController>() is { isBoss: false } e) _enemies.Add(e);
        }
        _seen.EnsureCapacity(_pickups.Count + _hazards.Count + _enemies.Count);
    }
}
