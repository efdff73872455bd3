using System.Numerics;

namespace SwoleSprint.Engine;

/// <summary>
/// A ribbon through points that always turns its face to the camera: lasers, aim lines, ropes.
/// Points are in world space, or in the object's space when <see cref="UseWorldSpace"/> is false.
/// </summary>
public sealed class LineRenderer : Component
{
    Vector3[] _points = new Vector3[2];
    int _count;

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public float Width { set { StartWidth = value; EndWidth = value; } }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public Color Color { set { StartColor = value; EndColor = value; } }
    public Material? Material { get; set; }
    public bool UseWorldSpace { get; set; } = true;
    public bool Loop { get; set; }

    public int PositionCount
    {
        get => _count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "A line has 0 or more points.");
            if (value > _points.Length) Array.Resize(ref _points, Math.Max(value, _points.Length * 2));
            _count = value;
        }
    }

    public Vector3 GetPosition(int index) => _points[Check(index)];
    public void SetPosition(int index, Vector3 position) => _points[Check(index)] = position;

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_points);
    }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index) =>
        UseWorldSpace ? _points[Check(index)] : Transform.TransformPoint(_points[Check(index)]);

    int Check(int index) =>
        (uint)index < (uint)_count ? index : throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {_count} points.");

    protected override void OnEnable() => RenderList.Of(World).LineList.Add(this);
    protected override void OnDisable() => RenderList.Of(World).LineList.Remove(this);
}
