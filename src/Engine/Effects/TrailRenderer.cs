using System.Numerics;

namespace SwoleSprint.Engine;

/// <summary>
/// A fading ribbon behind a moving object. It records where the object was (in LateUpdate, so headless
/// runs record the same trail) and forgets points older than <see cref="Time"/> seconds.
/// </summary>
public sealed class TrailRenderer : Component
{
    // A ring of recorded points: oldest at _head, newest at _head + _count - 1.
    Vector3[] _points = new Vector3[64];
    float[] _times = new float[64];
    int _head, _count;

    /// <summary>Seconds a point stays on the trail.</summary>
    public float Time { get; set; } = 0.5f;
    public float StartWidth { get; set; } = 0.3f;
    public float EndWidth { get; set; }
    public float Width { set { StartWidth = value; EndWidth = 0f; } }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    public Material? Material { get; set; }

    /// <summary>A new point is recorded once the object has moved this far from the last one.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>While false the trail records nothing and the old points fade out.</summary>
    public bool Emitting { get; set; } = true;

    public int PointCount => _count;

    /// <summary>Point 0 is the oldest.</summary>
    public Vector3 GetPoint(int index) => _points[(_head + index) % _points.Length];

    /// <summary>Age of a point, 0 (new) to 1 (about to vanish).</summary>
    public float GetPointAge(int index)
    {
        float t = _times[(_head + index) % _times.Length];
        return Time > 0f ? MathEx.Clamp01((World.Clock.Now - t) / Time) : 1f;
    }

    public void Clear() => _head = _count = 0;

    protected override void OnEnable()
    {
        RenderList.Of(World).TrailList.Add(this);
        Clear();
    }

    protected override void OnDisable() => RenderList.Of(World).TrailList.Remove(this);

    protected override void LateUpdate()
    {
        float now = World.Clock.Now;
        while (_count > 0 && now - _times[_head] > Time)
        {
            _head = (_head + 1) % _points.Length;
            _count--;
        }
        if (!Emitting) return;
        var p = Transform.Position;
        // The newest point rides on the object; it stays behind once the object is far enough from the one before.
        if (_count >= 2)
        {
            int last = (_head + _count - 1) % _points.Length;
            int before = (_head + _count - 2) % _points.Length;
            if (Vector3.DistanceSquared(_points[before], p) < MinVertexDistance * MinVertexDistance)
            {
                _points[last] = p;
                _times[last] = now;
                return;
            }
        }
        if (_count == _points.Length) Grow();
        int slot = (_head + _count) % _points.Length;
        _points[slot] = p;
        _times[slot] = now;
        _count++;
    }

    void Grow()
    {
        var points = new Vector3[_points.Length * 2];
        var times = new float[_points.Length * 2];
        for (int i = 0; i < _count; i++)
        {
            points[i] = _points[(_head + i) % _points.Length];
            times[i] = _times[(_head + i) % _points.Length];
        }
        _points = points;
        _times = times;
        _head = 0;
    }
}
