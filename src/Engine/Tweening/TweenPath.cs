using System.Numerics;

namespace SwoleSprint.Engine;

/// <summary>
/// A Catmull-Rom curve through a start point and waypoints, walked at constant speed: the curve is sampled
/// <c>resolution</c> times per segment into a table of arc lengths, so a distance along it maps to a point.
/// The buffers go back to the tween runner with their tween and serve the next path, so they grow once and then stay.
/// </summary>
sealed class TweenPath
{
    Vector3[] _points = new Vector3[8];
    float[] _lengths = new float[64];
    int _pointCount;
    int _resolution;
    int _sampleCount;

    public float Length { get; private set; }

    public void Build(Vector3 start, ReadOnlySpan<Vector3> waypoints, int resolution)
    {
        _pointCount = waypoints.Length + 1;
        EnsureCapacity(ref _points, _pointCount);
        _points[0] = start;
        waypoints.CopyTo(_points.AsSpan(1));
        _resolution = resolution;

        int segments = _pointCount - 1;
        _sampleCount = segments * resolution + 1;
        EnsureCapacity(ref _lengths, _sampleCount);
        _lengths[0] = 0f;
        Vector3 previous = start;
        float total = 0f;
        for (int k = 1; k < _sampleCount; k++)
        {
            Vector3 p = Evaluate(k / resolution, (k % resolution) / (float)resolution);
            total += Vector3.Distance(previous, p);
            _lengths[k] = total;
            previous = p;
        }
        Length = total;
    }

    /// <summary>The point at a fraction of the arc length, and the direction of the curve there.</summary>
    public Vector3 PointAt(float fraction, out Vector3 direction)
    {
        int segments = _pointCount - 1;
        if (fraction >= 1f || Length <= 0f)
        {
            direction = Derivative(segments - 1, 1f);
            return _points[segments];
        }
        if (fraction <= 0f)
        {
            direction = Derivative(0, 0f);
            return _points[0];
        }

        float distance = fraction * Length;
        // Last sample at or below the distance.
        int lo = 0, hi = _sampleCount - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] <= distance) lo = mid; else hi = mid;
        }
        float span = _lengths[hi] - _lengths[lo];
        float along = span > 0f ? (distance - _lengths[lo]) / span : 0f;
        float param = (lo + along) / _resolution;
        int segment = Math.Min((int)param, segments - 1);
        float u = param - segment;
        direction = Derivative(segment, u);
        return Evaluate(segment, u);
    }

    Vector3 Control(int i)
    {
        // Beyond the ends the curve continues straight, so it leaves and arrives along its end segments.
        int last = _pointCount - 1;
        if (i < 0) return 2f * _points[0] - _points[1];
        if (i > last) return 2f * _points[last] - _points[last - 1];
        return _points[i];
    }

    Vector3 Evaluate(int segment, float u)
    {
        if (segment >= _pointCount - 1) return _points[_pointCount - 1];
        Vector3 p0 = Control(segment - 1), p1 = _points[segment], p2 = _points[segment + 1], p3 = Control(segment + 2);
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    Vector3 Derivative(int segment, float u)
    {
        Vector3 p0 = Control(segment - 1), p1 = _points[segment], p2 = _points[segment + 1], p3 = Control(segment + 2);
        return 0.5f * ((p2 - p0) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * u + 3f * (3f * p1 - p0 - 3f * p2 + p3) * u * u);
    }

    static void EnsureCapacity<T>(ref T[] buffer, int count)
    {
        if (buffer.Length < count) buffer = new T[Math.Max(count, buffer.Length * 2)];
    }
}
